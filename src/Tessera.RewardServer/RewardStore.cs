using System.Data;
using System.Data.Common;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tessera.RewardServer;

/// <summary>One reward code as the table holds it. <see cref="MaxUses"/> null: once per player, any number of players.</summary>
public sealed record RewardCode(string Code, IReadOnlyList<KeyValuePair<string, int>> Rewards, int? MaxUses, int Uses, bool Revoked);

public enum RedeemOutcome { Granted, AlreadyRedeemed, Unknown, UsedUp }

public readonly record struct RedeemResult(RedeemOutcome Outcome, IReadOnlyList<KeyValuePair<string, int>> Rewards)
{
    public bool Success => Outcome is RedeemOutcome.Granted or RedeemOutcome.AlreadyRedeemed;
}

/// <summary>
/// Codes, rewards and redemptions in SQLite or PostgreSQL. Every statement is plain SQL both
/// understand, with parameters only; a redemption is one transaction, so the use count can never
/// pass the code's limit however many requests race.
/// </summary>
public sealed class RewardStore
{
    public const string Sqlite = "sqlite", Postgres = "postgres";

    private readonly Func<DbConnection> open;
    private readonly bool sqlite;

    public RewardStore(string provider, string connectionString)
    {
        sqlite = provider.Equals(Sqlite, StringComparison.OrdinalIgnoreCase);
        if (sqlite)
        {
            // WAL lets readers go on beside the one writer; the busy timeout makes racing writers wait their turn.
            var b = new SqliteConnectionStringBuilder(connectionString) { Pooling = true, DefaultTimeout = 30 };
            string cs = b.ToString();
            open = () => new SqliteConnection(cs);
        }
        else if (provider.Equals(Postgres, StringComparison.OrdinalIgnoreCase))
        {
            var source = NpgsqlDataSource.Create(connectionString);
            open = source.CreateConnection;
        }
        else throw new ArgumentException($"Unknown database provider \"{provider}\" (use {Sqlite} or {Postgres}).");
        CreateSchema();
    }

    private DbConnection Open()
    {
        var c = open();
        c.Open();
        if (sqlite) Exec(c, null, "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;");
        return c;
    }

    private void CreateSchema()
    {
        using var c = Open();
        Exec(c, null, """
            CREATE TABLE IF NOT EXISTS reward_codes (
                code TEXT PRIMARY KEY,
                rewards TEXT NOT NULL,
                max_uses INTEGER NULL,
                uses INTEGER NOT NULL DEFAULT 0,
                revoked INTEGER NOT NULL DEFAULT 0,
                created_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS redemptions (
                code TEXT NOT NULL,
                player TEXT NOT NULL,
                redeemed_at TEXT NOT NULL,
                PRIMARY KEY (code, player));
            """);
    }

    /// <summary>Adds a code (stored in lower case, as the game sends it); false when it exists already.</summary>
    public bool Add(string code, IReadOnlyList<KeyValuePair<string, int>> rewards, int? maxUses)
    {
        using var c = Open();
        int n = Exec(c, null, "INSERT INTO reward_codes (code, rewards, max_uses, uses, revoked, created_at) VALUES (@code, @rewards, @max, 0, 0, @at) ON CONFLICT (code) DO NOTHING",
            ("code", Normalise(code)), ("rewards", RewardsJson(rewards)), ("max", maxUses), ("at", Now()));
        return n == 1;
    }

    /// <summary>Revokes a code; redemptions already made stay. False when there is no such code.</summary>
    public bool Revoke(string code)
    {
        using var c = Open();
        return Exec(c, null, "UPDATE reward_codes SET revoked = 1 WHERE code = @code", ("code", Normalise(code))) == 1;
    }

    public List<RewardCode> List()
    {
        using var c = Open();
        using var cmd = Command(c, null, "SELECT code, rewards, max_uses, uses, revoked FROM reward_codes ORDER BY code");
        using var r = cmd.ExecuteReader();
        var list = new List<RewardCode>();
        while (r.Read())
            list.Add(new RewardCode(r.GetString(0), ParseRewards(r.GetString(1)), r.IsDBNull(2) ? null : Convert.ToInt32(r.GetValue(2)),
                Convert.ToInt32(r.GetValue(3)), Convert.ToInt32(r.GetValue(4)) != 0));
        return list;
    }

    /// <summary>
    /// Redeems <paramref name="code"/> for <paramref name="player"/>. A player who redeemed it before
    /// gets the same reward again without a new use, so a game that lost the first answer is paid.
    /// </summary>
    public RedeemResult Redeem(string code, string player)
    {
        code = Normalise(code);
        using var c = Open();
        // SQLite: BEGIN IMMEDIATE, one writer at a time. PostgreSQL: read committed, the row lock orders racers.
        using var tx = sqlite ? c.BeginTransaction() : c.BeginTransaction(IsolationLevel.ReadCommitted);
        string? rewards = Scalar(c, tx, "SELECT rewards FROM reward_codes WHERE code = @code AND revoked = 0", ("code", code)) as string;
        if (rewards == null) return new(RedeemOutcome.Unknown, []);
        if (Scalar(c, tx, "SELECT 1 FROM redemptions WHERE code = @code AND player = @player", ("code", code), ("player", player)) != null)
            return new(RedeemOutcome.AlreadyRedeemed, ParseRewards(rewards));
        // The conditional increment is the gate: it locks the row, and a racing request re-reads the count after this commits.
        if (Exec(c, tx, "UPDATE reward_codes SET uses = uses + 1 WHERE code = @code AND revoked = 0 AND (max_uses IS NULL OR uses < max_uses)", ("code", code)) != 1)
            return new(RedeemOutcome.UsedUp, []);
        if (Exec(c, tx, "INSERT INTO redemptions (code, player, redeemed_at) VALUES (@code, @player, @at) ON CONFLICT (code, player) DO NOTHING",
                ("code", code), ("player", player), ("at", Now())) != 1)
        {
            // The same player's other request won the race: undo this use, answer as a repeat.
            tx.Rollback();
            return new(RedeemOutcome.AlreadyRedeemed, ParseRewards(rewards));
        }
        tx.Commit();
        return new(RedeemOutcome.Granted, ParseRewards(rewards));
    }

    public static string Normalise(string code) => code.Trim().ToLowerInvariant();

    private static string Now() => DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);

    internal static string RewardsJson(IReadOnlyList<KeyValuePair<string, int>> rewards)
    {
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms))
        {
            w.WriteStartObject();
            foreach (var (name, amount) in rewards) w.WriteNumber(name, amount);
            w.WriteEndObject();
        }
        return System.Text.Encoding.UTF8.GetString(ms.ToArray());
    }

    internal static List<KeyValuePair<string, int>> ParseRewards(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.EnumerateObject().Select(p => new KeyValuePair<string, int>(p.Name, p.Value.GetInt32())).ToList();
    }

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            p.Value = value ?? DBNull.Value;
            if (value == null) p.DbType = DbType.Int32;
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static int Exec(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static object? Scalar(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }
}
