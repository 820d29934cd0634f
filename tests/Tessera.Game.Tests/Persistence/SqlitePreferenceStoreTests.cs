/*
 * Tests the SQLite preference store against real files in temporary folders, and for shared
 * behaviour runs the in-memory store through the same cases. Reads see pending writes that are not
 * yet on disk, so a test that asks what was saved either reopens the file or counts rows over a
 * separate connection. Other tests put a damaged file or odd rows in place first and check that
 * opening still yields a usable store. One goes through the static `SaveManager` to follow the
 * damage notice up to the game.
 */
using Microsoft.Data.Sqlite;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Persistence;

public class SqlitePreferenceStoreTests
{
    [Fact]
    public void EveryTypeSurvivesReopening()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        using (var store = SqlitePreferenceStore.Open(path))
        {
            store.SetInt("max", int.MaxValue);
            store.SetInt("min", int.MinValue);
            store.SetFloat("volume", 0.35f);
            // `float.Epsilon` is the smallest positive float, which a lossy conversion on the way
            // to disk would turn into 0.
            store.SetFloat("tiny", float.Epsilon);
            // Quotes and SQL text would break the statement if the value were pasted into it, and
            // the emoji takes two UTF-16 units, so it checks the encoding as well.
            store.SetString("name", "Zoë 🎨 \"quoted\"; DROP TABLE prefs; --");
            store.SetString("empty", "");
            store.SetInt("gone", 7);
            store.DeleteKey("gone");
            store.Save();
        }

        // `File.GetUnixFileMode` throws on Windows. Elsewhere the mode must match exactly: read
        // and write for the owner, nothing for group or others.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal(int.MaxValue, reopened.GetInt("max"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(0.35f, reopened.GetFloat("volume"));
        Assert.Equal(float.Epsilon, reopened.GetFloat("tiny"));
        Assert.Equal("Zoë 🎨 \"quoted\"; DROP TABLE prefs; --", reopened.GetString("name"));
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "fallback"));
        Assert.False(reopened.HasKey("gone"));
        Assert.Equal(-1, reopened.GetInt("gone", -1));
    }

    public static TheoryData<string> StoreKinds => new() { "sqlite", "memory" };

    /// <summary>
    /// Both kinds come back as their common base type, so callers cast to `IDisposable` to close
    /// the store. They do so before the folder goes, since `dir` is disposed at the end of the
    /// test.
    /// </summary>
    private static CachedPreferenceStore Make(string kind, TempFolder dir) =>
        kind == "sqlite" ? SqlitePreferenceStore.Open(dir.File("prefs.db")) : new MemoryPreferenceStore();

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void WrongTypeOrMissingKeyReadsTheDefault(string kind)
    {
        using var dir = new TempFolder();
        var store = Make(kind, dir);
        // Both values could be converted, "12" to the int 12 and 12 to the float 12, so getting
        // the defaults shows that a type mismatch is treated like a missing key.
        store.SetString("s", "12");
        store.SetInt("i", 12);
        Assert.Equal(5, store.GetInt("s", 5));
        Assert.Equal(2.5f, store.GetFloat("i", 2.5f));
        Assert.Equal("d", store.GetString("i", "d"));
        Assert.Equal(9, store.GetInt("absent", 9));
        (store as IDisposable)?.Dispose();
    }

    [Theory]
    [MemberData(nameof(StoreKinds))]
    public void DeleteAllThenWriteKeepsOnlyTheNewKey(string kind)
    {
        using var dir = new TempFolder();
        var store = Make(kind, dir);
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        // Saving first puts "a" and "b" on disk, so `DeleteAll` has to remove committed rows and
        // not just drop pending writes.
        store.Save();
        store.DeleteAll();
        // The clear and this write are saved together and must take effect in that order, or "c"
        // would be deleted too.
        store.SetInt("c", 3);
        store.Save();
        Assert.Equal(["c"], store.Keys.ToArray());
        (store as IDisposable)?.Dispose();
        if (kind == "sqlite")
        {
            using var reopened = SqlitePreferenceStore.Open(dir.File("prefs.db"));
            Assert.Equal(["c"], reopened.Keys.ToArray());
            Assert.Equal(3, reopened.GetInt("c"));
        }
    }

    [Fact]
    public void WritesAreBufferedUntilSaveAndCommittedInOneTransaction()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        using var store = SqlitePreferenceStore.Open(path);
        // An hour keeps the timed save out of the test, so only the explicit `Save` can commit.
        store.AutoSaveDelay = TimeSpan.FromHours(1);
        for (int i = 0; i < 500; i++) store.SetInt("k" + i, i);
        store.DeleteKey("k0");

        // The cache already answers while the file has no rows. Keys k0 to k499 are 500 writes,
        // less the deleted k0, which leaves the 499 rows counted after the save.
        Assert.Equal(499, store.GetInt("k499"));
        Assert.Equal(0, CountRowsOnDisk(path));

        store.Save();
        Assert.Equal(1, store.CommitCount);
        Assert.Equal(499, CountRowsOnDisk(path));

        // With nothing pending, `Save` makes no commit, so the count stays at 1.
        store.Save();
        Assert.Equal(1, store.CommitCount);
    }

    [Fact]
    public void WritesOlderThanTheDelayAreSavedWithoutAnExplicitSave()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        using var store = SqlitePreferenceStore.Open(path);
        // With no delay a write is due at once, so `SaveIfDue` has no reason to put it off.
        store.AutoSaveDelay = TimeSpan.Zero;
        store.SetInt("a", 1);
        store.SaveIfDue();
        Assert.Equal(1, CountRowsOnDisk(path));
    }

    [Fact]
    public void UnsavedWritesAreSavedOnDispose()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        using (var store = SqlitePreferenceStore.Open(path))
        {
            // The long delay rules out a timed save, leaving the end of the block as the only
            // thing that can write the value.
            store.AutoSaveDelay = TimeSpan.FromHours(1);
            store.SetString("a", "kept");
        }
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal("kept", reopened.GetString("a"));
    }

    [Fact]
    public void ADamagedFileIsKeptAsideAndANewStoreStarted()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        string path = dir.File("prefs.db");
        // SQLite knows its files by a fixed 16-byte header that begins "SQLite format 3"; this
        // text does not match it.
        File.WriteAllText(path, "this is not a database, just some text that fills the header and more");

        using (var store = SqlitePreferenceStore.Open(path))
        {
            // Opening does not throw: the store handed back is empty but still writes to disk, as
            // the reopening below confirms.
            Assert.True(store.IsPersistent);
            Assert.Empty(store.Keys);
            store.SetInt("fresh", 1);
            store.Save();
        }

        Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.damaged-*"));
        Assert.True(log.Any("unreadable"));
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal(1, reopened.GetInt("fresh"));
        // The path is set only by the open that moved a damaged file away; this open found a
        // readable one.
        Assert.Null(reopened.DamagedKeptAs);
    }

    [Fact]
    public void TheGameIsToldOnceWhereADamagedStoreWasKept()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // The formula gives the same 4096 bytes on every run: i = 0 gives 0, which already differs
        // from the header's first letter, and i = 1 gives 7919 >> 3 = 989, cut to the byte 221.
        File.WriteAllBytes(dir.File(SqlitePreferenceStore.FileName), Enumerable.Range(0, 4096).Select(i => (byte)(i * 7919 >> 3)).ToArray());
        try
        {
            SaveManager.Open(dir.Path);
            var (key, args) = Assert.Single(SaveManager.TakeNotices());
            Assert.Equal("Notice_PrefsDamaged", key);
            string kept = (string)Assert.Single(args);
            Assert.Equal(Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.damaged-*")), kept);
            Assert.True(File.Exists(kept));
            // Taking the notices empties the list, so the game shows each one once.
            Assert.Empty(SaveManager.TakeNotices());

            SaveManager.Open(dir.Path); // the next start reads the new store: nothing to tell
            Assert.Empty(SaveManager.TakeNotices());
        }
        finally
        {
            SaveManager.Shutdown();
        }
    }

    [Fact]
    public void RowsOfUnknownShapeReadAsDefaults()
    {
        using var dir = new TempFolder();
        string path = dir.File("prefs.db");
        using (var store = SqlitePreferenceStore.Open(path))
        {
            store.SetInt("ok", 4);
            store.SetInt("big", 1);
            store.Save();
        }
        using (var conn = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // 99999999999 is beyond `int.MaxValue` (2147483647), so "big" reads as the default and
            // is not cut to fit. The inserted row has 42 in its middle column, a shape the store
            // does not know, and counts as absent.
            cmd.CommandText = "UPDATE prefs SET value = 99999999999 WHERE key = 'big'; INSERT INTO prefs VALUES ('odd', 42, 'x');";
            cmd.ExecuteNonQuery();
        }
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal(4, reopened.GetInt("ok"));
        Assert.Equal(-1, reopened.GetInt("big", -1));
        Assert.False(reopened.HasKey("odd"));
    }

    /// <summary>
    /// Opens its own read-only connection, so it sees committed rows only and can run while the
    /// store is still open. The table must exist, or the query throws. SQLite returns the count as
    /// a `long`, hence the conversion.
    /// </summary>
    internal static int CountRowsOnDisk(string path)
    {
        using var conn = new SqliteConnection($"Data Source={path};Mode=ReadOnly;Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "SELECT COUNT(*) FROM prefs;";
        return Convert.ToInt32(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }
}
