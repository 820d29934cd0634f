using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tessera.Game.Foundation;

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
    /// preference database, or that fails SQLite's integrity check, is moved aside (kept for
    /// recovery) and a new one started with every value that could still be read; when even that
    /// fails, the store works in memory only. Never throws.
    /// </summary>
    public static SqlitePreferenceStore Open(string path)
    {
        try
        {
            var store = OpenOrThrow(path);
            string? problem = store.IntegrityProblem();
            if (problem is null) return store;
            DLog.LogError($"Preference store {path} is damaged ({problem}); moving it aside and carrying its readable values over");
            var readable = new Dictionary<string, PreferenceValue>(store.values, StringComparer.Ordinal);
            store.connection!.Dispose();
            return Replace(path, readable);
        }
        catch (SqliteException e) when (e.SqliteErrorCode is SqliteCorrupt or SqliteNotADatabase)
        {
            DLog.LogError($"Preference store {path} unreadable ({e.Message}); moving it aside and starting a new one");
            return Replace(path, Salvage(path));
        }
        catch (Exception e) when (File.Exists(path) && e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            // A sound file that cannot be opened for writing (a full disk, no room for its journal) stays as it is.
            DLog.LogError($"Preference store {path} cannot be opened for writing ({e.Message}); reading it only, nothing new will be kept");
            var readOnly = OpenReadOnly(path);
            readOnly.OpenedReadOnlyBecause = e is SqliteException { SqliteErrorCode: SqliteFull or SqliteIoError } || e.HResult == NoSpace
                ? StoreProblemKind.DiskFull : StoreProblemKind.SaveFailed;
            return readOnly;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Replace(path, new Dictionary<string, PreferenceValue>());
        }
    }

    private const int SqliteIoError = 10, SqliteCorrupt = 11, SqliteNotADatabase = 26, NoSpace = 28;

    /// <summary>Why a store in a writable folder could only be read; null when it opened for writing (or the folder is read-only).</summary>
    public StoreProblemKind? OpenedReadOnlyBecause { get; private set; }

    /// <summary>
    /// Reads the database at <paramref name="path"/> without writing beside it (a folder that cannot
    /// be written): the values are kept in memory and nothing is saved. Never throws.
    /// </summary>
    public static SqlitePreferenceStore OpenReadOnly(string path)
    {
        var store = new SqlitePreferenceStore(null, null) { ReadOnly = true };
        foreach (var (key, value) in Salvage(path)) store.values[key] = value;
        return store;
    }

    /// <summary>The store was opened read-only: it shows what is stored and keeps nothing new.</summary>
    public bool ReadOnly { get; private init; }

    /// <summary>Moves the damaged files aside and starts a new database holding <paramref name="readable"/>.</summary>
    private static SqlitePreferenceStore Replace(string path, IReadOnlyDictionary<string, PreferenceValue> readable)
    {
        try
        {
            string aside = MoveAside(path);
            var store = OpenOrThrow(path);
            foreach (var (key, value) in readable) store.Put(key, value);
            store.Save();
            if (File.Exists(aside)) store.DamagedKeptAs = System.IO.Path.GetFullPath(aside);
            store.CarriedOver = readable.Count;
            return store;
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            DLog.LogError($"Preference store {path} cannot be created ({e.Message}); preferences will not be kept");
            var memory = new SqlitePreferenceStore(null, null);
            foreach (var (key, value) in readable) memory.values[key] = value;
            return memory;
        }
    }

    /// <summary>How many values of the damaged database were carried into this one.</summary>
    public int CarriedOver { get; private set; }

    private static string AsideName(string path) =>
        $"{path}.damaged-{GameClock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture)}";

    private static string MoveAside(string path)
    {
        string aside = AsideName(path);
        foreach (var suffix in new[] { "", "-wal", "-shm" })
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, aside + suffix, overwrite: true);
        }
        return aside;
    }

    /// <summary>
    /// Every row that can still be read from the database at <paramref name="path"/>, read from a
    /// copy in a temporary folder so that nothing is written beside the original.
    /// </summary>
    private static Dictionary<string, PreferenceValue> Salvage(string path)
    {
        var found = new Dictionary<string, PreferenceValue>(StringComparer.Ordinal);
        if (!File.Exists(path)) return found;
        string temp = Directory.CreateTempSubdirectory("tessera-prefs-").FullName;
        try
        {
            string copy = System.IO.Path.Combine(temp, FileName);
            File.Copy(path, copy);
            if (File.Exists(path + "-wal")) File.Copy(path + "-wal", copy + "-wal");
            using var conn = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = copy, Pooling = false }.ToString());
            conn.Open();
            ReadRows(conn, found);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            DLog.LogWarning($"Preference store {path}: {found.Count} value(s) could be read ({e.Message})");
        }
        finally
        {
            try { Directory.Delete(temp, recursive: true); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return found;
    }

    /// <summary>
    /// Saves, then writes a whole copy of the database beside it under the name a damaged one is kept
    /// as; returns that copy's full path, or null when it could not be written.
    /// </summary>
    public string? CopyAside()
    {
        if (connection is null || Path is null) return null;
        Save();
        string aside = AsideName(Path);
        try
        {
            using var cmd = connection.CreateCommand();
            cmd.CommandText = "VACUUM INTO $file;";
            cmd.Parameters.AddWithValue("$file", aside);
            cmd.ExecuteNonQuery();
            OwnerOnly(aside);
            return System.IO.Path.GetFullPath(aside);
        }
        catch (SqliteException e)
        {
            DLog.LogError($"Preference store {Path}: no copy kept ({e.Message})");
            return null;
        }
    }

    /// <summary>Null when SQLite finds the database sound, else its first complaint.</summary>
    private string? IntegrityProblem()
    {
        try
        {
            using var cmd = connection!.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check(1);";
            string? answer = cmd.ExecuteScalar() as string;
            return answer == "ok" ? null : answer ?? "no answer";
        }
        catch (SqliteException e)
        {
            return e.Message;
        }
    }

    private static SqlitePreferenceStore OpenOrThrow(string path)
    {
        var conn = Connect(path);
        try
        {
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

    private static SqliteConnection Connect(string path)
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
            return conn;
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

    private void LoadAll() => ReadRows(connection!, values);

    /// <summary>Reads every row into <paramref name="into"/>; rows read before a failure stay there.</summary>
    private static void ReadRows(SqliteConnection conn, Dictionary<string, PreferenceValue> into)
    {
        using var cmd = conn.CreateCommand();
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
            into[key] = value.Value;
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
            // Pending changes stay buffered and are tried again on the next save; each kind of failure is logged once.
            if (told.Count == 0) DLog.LogError($"Preference store {Path}: saving failed ({e.Message}); will retry");
            dirtySince = Stopwatch.GetTimestamp();
            if (e is SqliteException { SqliteErrorCode: SqliteFull }) Tell(new StoreProblem(StoreProblemKind.DiskFull, null));
            else if (!recovering && IntegrityProblem() is { } damage) Recover(damage);
            else Tell(new StoreProblem(StoreProblemKind.SaveFailed, null));
            return;
        }
        told.Clear();
    }

    private const int SqliteFull = 13;

    /// <summary>
    /// Raised when saving fails, once per kind of problem until a save succeeds again (the pending
    /// changes are kept and retried), and when a damaged database was replaced while running.
    /// </summary>
    public event Action<StoreProblem>? Problem;

    private readonly HashSet<StoreProblemKind> told = new();
    private bool recovering;

    private void Tell(StoreProblem problem)
    {
        if (told.Add(problem.Kind)) Problem?.Invoke(problem);
    }

    /// <summary>The database went bad while running: it is moved aside and every value in memory written to a new one.</summary>
    private void Recover(string damage)
    {
        DLog.LogError($"Preference store {Path} is damaged ({damage}); moving it aside and writing every value to a new one");
        recovering = true;
        try
        {
            connection!.Dispose();
            connection = null;
            string aside = MoveAside(Path!);
            connection = Connect(Path!);
            pending.Clear();
            foreach (var (key, value) in values) pending[key] = value;
            clearPending = false;
            Save();
            DamagedKeptAs = System.IO.Path.GetFullPath(aside);
            Tell(new StoreProblem(StoreProblemKind.Replaced, DamagedKeptAs));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            DLog.LogError($"Preference store {Path} cannot be replaced ({e.Message}); will retry");
            Tell(new StoreProblem(StoreProblemKind.SaveFailed, null));
        }
        finally
        {
            recovering = false;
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

public enum StoreProblemKind
{
    /// <summary>Saving failed because the disk is full.</summary>
    DiskFull,
    /// <summary>Saving failed for another reason.</summary>
    SaveFailed,
    /// <summary>The database was damaged and replaced by a new one holding every value; <see cref="StoreProblem.KeptAs"/> names the old one.</summary>
    Replaced,
}

/// <summary>Something the player should hear about the preference store.</summary>
public readonly record struct StoreProblem(StoreProblemKind Kind, string? KeptAs);
