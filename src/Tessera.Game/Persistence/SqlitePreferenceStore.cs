using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.Game.Persistence;

/// <summary>
/// The preference store in one SQLite database file. All values are read into memory on open;
/// writes are buffered and committed together in one transaction by <see cref="Save"/>, or by
/// <see cref="SaveIfDue"/> once they have waited <see cref="AutoSaveDelay"/>. A process killed at
/// any point leaves every key with its old or its new value and the file readable.
/// </summary>
public sealed class SqlitePreferenceStore : CachedPreferenceStore, IDisposable
{
    public const string FileName = "prefs.db";

    private readonly Dictionary<string, PreferenceValue?> pending = new(StringComparer.Ordinal);
    private bool clearPending;
    private long dirtySince;
    private SqliteConnection? connection;

    /// <summary>The database file, or null when the store fell back to memory only.</summary>
    public string? Path { get; }

    /// <summary>How long a write may wait in memory before the next write or <see cref="SaveIfDue"/> commits it.</summary>
    public TimeSpan AutoSaveDelay { get; set; } = TimeSpan.FromSeconds(1);

    /// <summary>Number of transactions committed (for benchmarks and tests).</summary>
    public int CommitCount { get; private set; }

    public bool IsPersistent => connection is not null;

    /// <summary>Where an unreadable database was moved aside when this store was opened; null when none was.</summary>
    public string? DamagedKeptAs { get; private set; }

    private SqlitePreferenceStore(string? path, SqliteConnection? connection)
    {
        Path = path;
        this.connection = connection;
    }

    /// <summary>
    /// Opens or creates the database at <paramref name="path"/>. A file that cannot be read as a
    /// preference database is moved aside (kept for recovery) and a new one started; when even that
    /// fails, the store works in memory only. Never throws.
    /// </summary>
    public static SqlitePreferenceStore Open(string path)
    {
        try
        {
            return OpenOrThrow(path);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            DLog.LogError($"Preference store {path} unreadable ({e.Message}); moving it aside and starting a new one");
        }

        try
        {
            string stamp = GameClock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            string aside = $"{path}.damaged-{stamp}";
            foreach (var suffix in new[] { "", "-wal", "-shm" })
            {
                if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix);
            }
            var store = OpenOrThrow(path);
            if (File.Exists(aside)) store.DamagedKeptAs = System.IO.Path.GetFullPath(aside);
            return store;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            DLog.LogError($"Preference store {path} cannot be created ({e.Message}); preferences will not be kept");
            return new SqlitePreferenceStore(null, null);
        }
    }

    private static SqlitePreferenceStore OpenOrThrow(string path)
    {
        string? dir = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        var builder = new SqliteConnectionStringBuilder
        {
            DataSource = path,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
            DefaultTimeout = 5,
        };
        if (!File.Exists(path) && !OperatingSystem.IsWindows())
        {
            // An empty file is a new database; SQLite gives its journal files the same mode.
            var create = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = OwnerReadWrite };
            new FileStream(path, create).Dispose();
        }
        var conn = new SqliteConnection(builder.ToString());
        try
        {
            conn.Open();
            Execute(conn, "PRAGMA journal_mode=WAL;");
            Execute(conn, "PRAGMA synchronous=NORMAL;");
            Execute(conn, "PRAGMA busy_timeout=5000;");
            Execute(conn, "PRAGMA journal_size_limit=1048576;");
            Execute(conn, "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;");
            foreach (var suffix in new[] { "", "-wal", "-shm" }) OwnerOnly(path + suffix);
            var store = new SqlitePreferenceStore(path, conn);
            store.LoadAll();
            return store;
        }
        catch
        {
            conn.Dispose();
            throw;
        }
    }

    // Plain preferences hold personal settings; the journal files take the database's mode.
    private const UnixFileMode OwnerReadWrite = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private static void OwnerOnly(string path)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path)) return;
        if ((File.GetUnixFileMode(path) & ~OwnerReadWrite) != 0) File.SetUnixFileMode(path, OwnerReadWrite);
    }

    private static void Execute(SqliteConnection conn, string sql)
    {
        using var cmd = conn.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private void LoadAll()
    {
        using var cmd = connection!.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM prefs;";
        using var reader = cmd.ExecuteReader();
        while (reader.Read())
        {
            string key = reader.GetString(0);
            long kind = reader.GetInt64(1);
            PreferenceValue? value = (kind, reader.IsDBNull(2) ? null : reader.GetValue(2)) switch
            {
                ((long)PreferenceKind.Int, long l) when l is >= int.MinValue and <= int.MaxValue => PreferenceValue.FromInt((int)l),
                ((long)PreferenceKind.Float, double d) => PreferenceValue.FromFloat((float)d),
                ((long)PreferenceKind.Float, long l) => PreferenceValue.FromFloat(l),
                ((long)PreferenceKind.String, string s) => PreferenceValue.FromString(s),
                _ => null,
            };
            if (value is null)
            {
                DLog.LogWarning($"Preference \"{key}\" has an unreadable stored value; it reads as its default");
                continue;
            }
            values[key] = value.Value;
        }
    }

    protected override void Changed(string key, PreferenceValue? value)
    {
        pending[key] = value;
        MarkDirty();
    }

    protected override void Cleared()
    {
        pending.Clear();
        clearPending = true;
        MarkDirty();
    }

    private void MarkDirty()
    {
        if (dirtySince == 0) dirtySince = Stopwatch.GetTimestamp();
        else SaveIfDue();
    }

    private int deferrals;

    public override IDisposable DeferSaves()
    {
        deferrals++;
        return new Deferral(this);
    }

    private sealed class Deferral(SqlitePreferenceStore store) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            store.deferrals--;
        }
    }

    public override void SaveIfDue()
    {
        if (deferrals > 0) return;
        if (dirtySince != 0 && Stopwatch.GetElapsedTime(dirtySince) >= AutoSaveDelay) Save();
    }

    public override void Save()
    {
        if (dirtySince == 0) return;
        if (connection is null)
        {
            ForgetPending();
            return;
        }

        try
        {
            using var tx = connection.BeginTransaction();
            if (clearPending)
            {
                using var clear = connection.CreateCommand();
                clear.Transaction = tx;
                clear.CommandText = "DELETE FROM prefs;";
                clear.ExecuteNonQuery();
            }

            using var upsert = connection.CreateCommand();
            upsert.Transaction = tx;
            upsert.CommandText = "INSERT INTO prefs (key, kind, value) VALUES ($key, $kind, $value) " +
                                 "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, value = excluded.value;";
            var uKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var uKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var uValue = upsert.Parameters.Add("$value", SqliteType.Blob);

            using var delete = connection.CreateCommand();
            delete.Transaction = tx;
            delete.CommandText = "DELETE FROM prefs WHERE key = $key;";
            var dKey = delete.Parameters.Add("$key", SqliteType.Text);

            foreach (var (key, value) in pending)
            {
                if (value is { } v)
                {
                    uKey.Value = key;
                    uKind.Value = (long)v.Kind;
                    switch (v.Kind)
                    {
                        case PreferenceKind.Int: uValue.SqliteType = SqliteType.Integer; uValue.Value = v.Integer; break;
                        case PreferenceKind.Float: uValue.SqliteType = SqliteType.Real; uValue.Value = v.Real; break;
                        default: uValue.SqliteType = SqliteType.Text; uValue.Value = v.Text ?? ""; break;
                    }
                    upsert.ExecuteNonQuery();
                }
                else
                {
                    dKey.Value = key;
                    delete.ExecuteNonQuery();
                }
            }
            tx.Commit();
            CommitCount++;
            ForgetPending();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            // Pending changes stay buffered and are tried again on the next save.
            DLog.LogError($"Preference store {Path}: saving failed ({e.Message}); will retry");
            dirtySince = Stopwatch.GetTimestamp();
        }
    }

    private void ForgetPending()
    {
        pending.Clear();
        clearPending = false;
        dirtySince = 0;
    }

    /// <summary>Saves what is pending and closes the file. Later writes stay in memory.</summary>
    public void Dispose()
    {
        if (connection is null) return;
        Save();
        connection.Dispose();
        connection = null;
    }
}
