using System.Data;
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Tessera.RewardServer;

/// <summary>
/// One reward code as the table holds it. <see cref="MaxUses"/> null: once per player, any number of
/// players. <see cref="Expires"/> (UTC): from that moment on the code is refused.
/// </summary>
public sealed record RewardCode(string Code, IReadOnlyList<KeyValuePair<string, int>> Rewards, int? MaxUses, int Uses, bool Revoked, DateTime? Expires = null);

/// <summary>
/// <see cref="Repeat"/>: the same request again (same player, same request id), answered as the first
/// time. <see cref="AlreadyUsed"/>: a new request of a player who redeemed the code before.
/// </summary>
public enum RedeemOutcome { Granted, Repeat, AlreadyUsed, Unknown, UsedUp, Expired }

public readonly record struct RedeemResult(RedeemOutcome Outcome, IReadOnlyList<KeyValuePair<string, int>> Rewards)
{
    public bool Success => Outcome is RedeemOutcome.Granted or RedeemOutcome.Repeat;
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
    private readonly TimeProvider time;
    private readonly NpgsqlDataSource? source;

    public RewardStore(string provider, string connectionString, TimeProvider? time = null, bool createSchema = true)
    {
        this.time = time ?? TimeProvider.System;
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
            source = NpgsqlDataSource.Create(connectionString);
            open = source.CreateConnection;
        }
        else throw new ArgumentException($"Unknown database provider \"{provider}\" (use {Sqlite} or {Postgres}).");
        if (createSchema) CreateSchema();
    }

    private const string SqlitePragmas = "PRAGMA journal_mode=WAL; PRAGMA synchronous=NORMAL; PRAGMA busy_timeout=30000;";

    private DbConnection Open()
    {
        var c = open();
        c.Open();
        if (sqlite) Exec(c, null, SqlitePragmas);
        return c;
    }

    private async Task<DbConnection> OpenAsync(CancellationToken cancel)
    {
        var c = open();
        await c.OpenAsync(cancel);
        if (sqlite) await ExecAsync(c, null, cancel, SqlitePragmas);
        return c;
    }

    /// <summary>True when the database answers.</summary>
    public async Task<bool> Reachable(CancellationToken cancel)
    {
        try
        {
            await using var c = await OpenAsync(cancel);
            return await ScalarAsync(c, null, cancel, "SELECT 1") != null;
        }
        catch (Exception e) when (e is DbException or InvalidOperationException or TimeoutException) { return false; }
    }

    private void CreateSchema()
    {
        using var c = Open();
        Exec(c, null, """
            CREATE TABLE IF NOT EXISTS reward_codes (
                code TEXT PRIMARY KEY,
                rewards TEXT NOT NULL,
                max_uses INTEGER NULL,
                uses INTEGER NOT NULL DEFAULT 0, -- counted for limited codes only: the gate of their limit
                revoked INTEGER NOT NULL DEFAULT 0,
                created_at TEXT NOT NULL);
            CREATE TABLE IF NOT EXISTS redemptions (
                code TEXT NOT NULL,
                player TEXT NOT NULL,
                redeemed_at TEXT NOT NULL,
                PRIMARY KEY (code, player));
            """);
        // Columns added since the first release; older databases gain them here.
        AddColumnIfMissing(c, "reward_codes", "expires_at", "TEXT NULL");
        AddColumnIfMissing(c, "redemptions", "request_id", "TEXT NULL");
    }

    private void AddColumnIfMissing(DbConnection c, string table, string column, string type)
    {
        string probe = sqlite
            ? "SELECT 1 FROM pragma_table_info(@table) WHERE name = @column"
            : "SELECT 1 FROM information_schema.columns WHERE table_schema = current_schema() AND table_name = @table AND column_name = @column";
        if (Scalar(c, null, probe, ("table", table), ("column", column)) != null) return;
        // Names come from this class only, never from outside.
        Exec(c, null, $"ALTER TABLE {table} ADD COLUMN {column} {type}");
    }

    /// <summary>
    /// Adds a code (stored in lower case, as the game sends it); false when it exists already.
    /// <paramref name="expires"/> (UTC): the moment from which it is refused.
    /// </summary>
    public bool Add(string code, IReadOnlyList<KeyValuePair<string, int>> rewards, int? maxUses, DateTime? expires = null)
    {
        using var c = Open();
        int n = Exec(c, null, "INSERT INTO reward_codes (code, rewards, max_uses, uses, revoked, created_at, expires_at) VALUES (@code, @rewards, @max, 0, 0, @at, @expires) ON CONFLICT (code) DO NOTHING",
            ("code", Normalise(code)), ("rewards", RewardsJson(rewards)), ("max", maxUses), ("at", Stamp(Now())), ("expires", expires is { } e ? Stamp(e) : new TypedNull(DbType.String)));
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
        using var cmd = Command(c, null, "SELECT code, rewards, max_uses, (SELECT COUNT(*) FROM redemptions r WHERE r.code = c.code), revoked, expires_at FROM reward_codes c ORDER BY code");
        using var r = cmd.ExecuteReader();
        var list = new List<RewardCode>();
        while (r.Read())
            list.Add(new RewardCode(r.GetString(0), ParseRewards(r.GetString(1)), r.IsDBNull(2) ? null : Convert.ToInt32(r.GetValue(2)),
                Convert.ToInt32(r.GetValue(3)), Convert.ToInt32(r.GetValue(4)) != 0, r.IsDBNull(5) ? null : ParseStamp(r.GetString(5))));
        return list;
    }

    /// <summary>
    /// Redeems <paramref name="code"/> for <paramref name="player"/>. The same request again (the same
    /// <paramref name="requestId"/>, not empty) gets the first answer and its reward without a new use,
    /// so a game that lost the answer is paid once; any other request of a player who has the code
    /// already gets <see cref="RedeemOutcome.AlreadyUsed"/> and nothing.
    /// </summary>
    public RedeemResult Redeem(string code, string player, string requestId = "") =>
        RedeemAsync(code, player, requestId, CancellationToken.None).GetAwaiter().GetResult();

    public async Task<RedeemResult> RedeemAsync(string code, string player, string requestId, CancellationToken cancel)
    {
        code = Normalise(code);
        await using var c = await OpenAsync(cancel);
        // SQLite: one writer at a time. PostgreSQL: read committed, the row lock of the increment orders racers.
        await using var tx = await c.BeginTransactionAsync(sqlite ? IsolationLevel.Serializable : IsolationLevel.ReadCommitted, cancel);
        string? rewards = null, expires = null;
        bool limited = false;
        await using (var cmd = Command(c, tx, "SELECT rewards, expires_at, max_uses FROM reward_codes WHERE code = @code AND revoked = 0", ("code", code)))
        await using (var r = await cmd.ExecuteReaderAsync(cancel))
            if (await r.ReadAsync(cancel))
            {
                rewards = r.GetString(0);
                expires = r.IsDBNull(1) ? null : r.GetString(1);
                limited = !r.IsDBNull(2);
            }
        if (rewards == null) return new(RedeemOutcome.Unknown, []);
        var earlier = await PreviousRequest(c, tx, code, player, cancel);
        if (earlier != null) return Again(earlier, requestId, rewards);
        if (expires != null && ParseStamp(expires) <= Now()) return new(RedeemOutcome.Expired, []);
        // A limited code's conditional increment is the gate: it locks the row, and a racing request re-reads
        // the count after this commits. An unlimited code needs no gate (the redemption's key keeps one per
        // player), so its redemptions never queue on one row.
        if (limited && await ExecAsync(c, tx, cancel, "UPDATE reward_codes SET uses = uses + 1 WHERE code = @code AND revoked = 0 AND uses < max_uses", ("code", code)) != 1)
            return new(RedeemOutcome.UsedUp, []);
        if (await ExecAsync(c, tx, cancel, "INSERT INTO redemptions (code, player, redeemed_at, request_id) VALUES (@code, @player, @at, @request) ON CONFLICT (code, player) DO NOTHING",
                ("code", code), ("player", player), ("at", Stamp(Now())), ("request", requestId)) != 1)
        {
            // The same player's other request won the race: undo this use and answer as that one was.
            await tx.RollbackAsync(cancel);
            await using var tx2 = await c.BeginTransactionAsync(cancel);
            return Again(await PreviousRequest(c, tx2, code, player, cancel) ?? "", requestId, rewards);
        }
        await tx.CommitAsync(cancel);
        return new(RedeemOutcome.Granted, ParseRewards(rewards));
    }

    /// <summary>The request id of the player's redemption of the code ("" for one made without), null when there is none.</summary>
    private static async Task<string?> PreviousRequest(DbConnection c, DbTransaction tx, string code, string player, CancellationToken cancel)
    {
        await using var cmd = Command(c, tx, "SELECT request_id FROM redemptions WHERE code = @code AND player = @player", ("code", code), ("player", player));
        await using var r = await cmd.ExecuteReaderAsync(cancel);
        if (!await r.ReadAsync(cancel)) return null;
        return r.IsDBNull(0) ? "" : r.GetString(0);
    }

    private static RedeemResult Again(string earlierRequest, string requestId, string rewards) =>
        requestId.Length > 0 && earlierRequest == requestId ? new(RedeemOutcome.Repeat, ParseRewards(rewards)) : new(RedeemOutcome.AlreadyUsed, []);

    public static string Normalise(string code) => code.Trim().ToLowerInvariant();

    private DateTime Now() => time.GetUtcNow().UtcDateTime;

    private const string StampFormat = "yyyy-MM-dd HH:mm:ss.fff";

    private static string Stamp(DateTime utc) => utc.ToString(StampFormat, CultureInfo.InvariantCulture);

    private static DateTime ParseStamp(string text) =>
        DateTime.ParseExact(text, StampFormat, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal);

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

    /// <summary>A null parameter of a given column type (PostgreSQL will not take an untyped null for text).</summary>
    private sealed record TypedNull(DbType Type);

    private static DbCommand Command(DbConnection c, DbTransaction? tx, string sql, params (string name, object? value)[] args)
    {
        var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = sql;
        foreach (var (name, value) in args)
        {
            var p = cmd.CreateParameter();
            p.ParameterName = "@" + name;
            if (value is TypedNull n)
            {
                p.Value = DBNull.Value;
                p.DbType = n.Type;
            }
            else
            {
                p.Value = value ?? DBNull.Value;
                if (value == null) p.DbType = DbType.Int32;
            }
            cmd.Parameters.Add(p);
        }
        return cmd;
    }

    private static int Exec(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        return cmd.ExecuteNonQuery();
    }

    private static async Task<int> ExecAsync(DbConnection c, DbTransaction? tx, CancellationToken cancel, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        return await cmd.ExecuteNonQueryAsync(cancel);
    }

    private static async Task<object?> ScalarAsync(DbConnection c, DbTransaction? tx, CancellationToken cancel, string sql, params (string, object?)[] args)
    {
        await using var cmd = Command(c, tx, sql, args);
        var v = await cmd.ExecuteScalarAsync(cancel);
        return v is DBNull ? null : v;
    }

    private static object? Scalar(DbConnection c, DbTransaction? tx, string sql, params (string, object?)[] args)
    {
        using var cmd = Command(c, tx, sql, args);
        var v = cmd.ExecuteScalar();
        return v is DBNull ? null : v;
    }
}
