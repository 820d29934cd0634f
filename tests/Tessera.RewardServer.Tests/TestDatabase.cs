using Npgsql;

namespace Tessera.RewardServer.Tests;

/// <summary>
/// A database of its own for one test: a SQLite file in a temporary folder, or, when the environment
/// names a PostgreSQL server (TESSERA_TEST_POSTGRES, a connection string to its maintenance database),
/// a database made on it for this test and dropped after.
/// </summary>
public sealed class TestDatabase : IDisposable
{
    public const string PostgresVariable = "TESSERA_TEST_POSTGRES";
    private readonly TempFolder temp = new("reward-db-");
    public string folder => temp.Path;
    public readonly string provider;
    public readonly string connectionString;
    private readonly string? admin, name;

    public static bool OnPostgres => Environment.GetEnvironmentVariable(PostgresVariable) is { Length: > 0 };

    public TestDatabase() : this(Environment.GetEnvironmentVariable(PostgresVariable)) { }

    /// <summary>On the PostgreSQL server <paramref name="postgres"/> names (its maintenance database), or SQLite when null or empty.</summary>
    public TestDatabase(string? postgres)
    {
        admin = postgres;
        if (string.IsNullOrEmpty(admin))
        {
            admin = null;
            provider = RewardStore.Sqlite;
            connectionString = "Data Source=" + Path.Combine(folder, "rewards.db");
            return;
        }
        provider = RewardStore.Postgres;
        name = "t_" + Guid.NewGuid().ToString("N");
        Run(admin, $"CREATE DATABASE {name}");
        connectionString = new NpgsqlConnectionStringBuilder(admin) { Database = name }.ToString();
    }

    /// <summary>The settings that point the server or the admin command at this database.</summary>
    public string[] Args => ["--Database:Provider=" + provider, "--ConnectionStrings:Rewards=" + connectionString];

    private static void Run(string connection, string sql)
    {
        using var c = new NpgsqlConnection(connection);
        c.Open();
        using var cmd = new NpgsqlCommand(sql, c);
        cmd.ExecuteNonQuery();
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (admin != null)
        {
            NpgsqlConnection.ClearAllPools();
            Run(admin, $"DROP DATABASE IF EXISTS {name} WITH (FORCE)");
        }
        temp.Dispose();
    }
}
