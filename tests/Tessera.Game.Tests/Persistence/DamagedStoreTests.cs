/*
 * Tests how saved progress survives a damaged key, a damaged database file and a database spoiled
 * while it is open, and what the player is told. The key and integrity tests go through
 * SaveManager with a shutdown and reopening around the damage, as the game does between runs. The
 * test of a running store uses SqlitePreferenceStore directly and listens to its Problem event.
 * Helpers spoil the database with plain SQLite connections or raw bytes, and the last test checks
 * the translated notices.
 */
using Microsoft.Data.Sqlite;
using Tessera.Game.Cloud;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Shell;

namespace Tessera.Game.Tests.Persistence;

/// <summary>A damaged key or database: the player is told, the old files are kept, nothing readable is dropped.</summary>
public class DamagedStoreTests : SaveManagerTestBase
{
    private readonly TempFolder dir = new();

    /// <summary>
    /// The base class cleans up first, and only then is the folder deleted.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        dir.Dispose();
    }

    /// <summary>Plays a little in the data folder and quits; returns the key it was written with.</summary>
    private byte[] Played()
    {
        // Shutdown comes before the key is read, so the files are closed and complete when the
        // caller starts to damage them. Progress goes through SaveManager and the music volume
        // through PlainPreferences, because the two should fare differently when the key is lost.
        SaveManager.Open(dir.Path);
        SaveManager.SetValue(250, "SoftCurrency");
        SaveManager.SetString(SaveSyncManager.PlayedListKey, "1_1");
        PlainPreferences.SetInt("MusicVolume", 3);
        LocalSaveHelper.Save(new DateTime(2026, 1, 2, 3, 4, 5));
        SaveManager.Shutdown();
        return File.ReadAllBytes(dir.File(InstallationKey.FileName));
    }

    [Theory]
    [InlineData("flipped")]
    [InlineData("truncated")]
    [InlineData("emptied")]
    [InlineData("a folder")]
    public void ADamagedKeyStartsAfreshAndNamesTheOldKeyAndStoreInANotice(string damage)
    {
        byte[] original = Played();
        string keyPath = dir.File(InstallationKey.FileName);
        // Only the key file is touched here, while the store stays intact. That is why the kept
        // store can later be read with the original key bytes.
        switch (damage)
        {
            case "flipped": File.WriteAllBytes(keyPath, Flip(original)); break;
            case "truncated": File.WriteAllBytes(keyPath, original[..16]); break;
            case "emptied": File.WriteAllBytes(keyPath, []); break;
            default: File.Delete(keyPath); Directory.CreateDirectory(keyPath); break;
        }

        // The notice arguments are the paths of the kept key and the kept store, in that order. A
        // folder found in the key's place is kept too, so either kind may exist at the first path.
        SaveManager.Open(dir.Path);
        var (notice, args) = Assert.Single(SaveManager.TakeNotices());
        Assert.Equal("Notice_KeyDamaged", notice);
        string keptKey = (string)args[0], keptStore = (string)args[1];
        Assert.True(File.Exists(keptKey) || Directory.Exists(keptKey), keptKey);
        Assert.StartsWith(keyPath + ".damaged-", keptKey);
        // The kept store is the whole old one: with the right key every value comes back.
        using (var old = SqlitePreferenceStore.Open(keptStore))
            Assert.Equal(250, new SecurePreferences(old, original).GetInt("SoftCurrency"));

        // Settings stay; progress starts afresh and the device no longer claims a local save.
        Assert.Equal(3, PlainPreferences.GetInt("MusicVolume"));
        Assert.Equal(0, SaveManager.GetIntValue("SoftCurrency"));
        Assert.False(PlainPreferences.HasKey(LocalSaveHelper.LastSaveTimeKey));

        // What is played from now on is kept with the new key, and the next start has nothing to tell.
        SaveManager.SetValue(7, "SoftCurrency");
        // Reopening proves that the new key was written to disk: with a key held only in memory,
        // the 7 could not be read back.
        SaveManager.Shutdown();
        SaveManager.Open(dir.Path);
        Assert.Empty(SaveManager.TakeNotices());
        Assert.Empty(SaveManager.IntegrityReports);
        Assert.Equal(7, SaveManager.GetIntValue("SoftCurrency"));
    }

    private static byte[] Flip(byte[] key)
    {
        // Works on a copy, because the caller still needs the unchanged key to open the kept
        // store.
        var flipped = key.ToArray();
        flipped[5] ^= 0x10;
        return flipped;
    }

    [Fact]
    public void AStoreThatLoadsButFailsItsIntegrityCheckIsReplacedWithEveryReadableValue()
    {
        SaveManager.Open(dir.Path);
        // Each value equals its index, so a lost or swapped entry shows up in the comparison after
        // the repair.
        for (int i = 0; i < 40; i++) SaveManager.SetValue(i, "level_" + i);
        SaveManager.Shutdown();
        string path = dir.File(SqlitePreferenceStore.FileName);
        DamageATableBesidePrefs(path);
        // Confirms that the damage took effect; otherwise the test could pass on a sound database.
        Assert.NotEqual("ok", IntegrityCheck(path));

        SaveManager.Open(dir.Path);
        var (notice, args) = Assert.Single(SaveManager.TakeNotices());
        Assert.Equal("Notice_PrefsRepaired", notice);
        // Exactly one damaged file may be kept, and the notice must name that one.
        Assert.Equal(Assert.Single(Directory.GetFiles(dir.Path, "prefs.db.damaged-*")), args[0]);
        Assert.Empty(SaveManager.IntegrityReports);
        for (int i = 0; i < 40; i++) Assert.Equal(i, SaveManager.GetIntValue("level_" + i));

        // The new file is sound and keeps what is saved next.
        SaveManager.SetValue(99, "level_0");
        SaveManager.Shutdown();
        Assert.Equal("ok", IntegrityCheck(path));
        SaveManager.Open(dir.Path);
        Assert.Equal(99, SaveManager.GetIntValue("level_0"));
        Assert.Empty(SaveManager.TakeNotices());
    }

    [Fact]
    public void AStoreDamagedWhileRunningIsReplacedOnTheFailedWriteWithEveryValueInMemory()
    {
        string path = dir.File(SqlitePreferenceStore.FileName);
        using var store = SqlitePreferenceStore.Open(path);
        var problems = new List<StoreProblem>();
        store.Problem += problems.Add;
        // "kept" is on disk before the damage, "next" belongs to the write that fails, and "after"
        // follows the replacement. Together they show that the new file is filled from memory and
        // that the store stays usable.
        store.SetInt("kept", 1);
        store.Save();
        // Another program spoils the table's definition under the running game.
        using (var conn = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // writable_schema allows the stored table definition to be overwritten with broken
            // SQL. Changing schema_version makes the open store read the schema again; otherwise
            // it could go on with its cached definition and the write would succeed.
            cmd.CommandText = "PRAGMA writable_schema = ON; UPDATE sqlite_master SET sql = 'CREATE TABLE prefs (' WHERE name = 'prefs'; PRAGMA schema_version = 99;";
            cmd.ExecuteNonQuery();
        }

        store.SetInt("next", 2);
        store.Save();
        var replaced = Assert.Single(problems);
        Assert.Equal(StoreProblemKind.Replaced, replaced.Kind);
        Assert.True(File.Exists(replaced.KeptAs), replaced.KeptAs);
        store.SetInt("after", 3);
        // No Save follows "after", so finding 3 in the reopened store shows that Dispose writes
        // pending values.
        store.Dispose();

        Assert.Equal("ok", IntegrityCheck(path));
        using var reopened = SqlitePreferenceStore.Open(path);
        Assert.Equal((1, 2, 3), (reopened.GetInt("kept"), reopened.GetInt("next"), reopened.GetInt("after")));
    }

    /// <summary>Adds a table of its own to the database and spoils its first page: the preferences still load.</summary>
    private static void DamageATableBesidePrefs(string path)
    {
        long root;
        using (var conn = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            conn.Open();
            using var cmd = conn.CreateCommand();
            // The checkpoint moves the new pages from the write-ahead log into the main file.
            // Without it, the bytes spoiled below could be hidden by newer copies in the log.
            cmd.CommandText = "CREATE TABLE extra (n INTEGER, pad BLOB); " +
                              "WITH RECURSIVE c(n) AS (SELECT 1 UNION ALL SELECT n + 1 FROM c WHERE n < 200) INSERT INTO extra SELECT n, randomblob(200) FROM c; " +
                              "PRAGMA wal_checkpoint(TRUNCATE);";
            cmd.ExecuteNonQuery();
            cmd.CommandText = "SELECT rootpage FROM sqlite_master WHERE name = 'extra';";
            root = (long)cmd.ExecuteScalar()!;
        }
        using var file = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        // SQLite numbers its pages from 1, so root page 5 starts at byte 16384. This relies on a
        // page size of 4096. The 64 bytes cover the page header of the extra table and leave the
        // pages of prefs alone.
        file.Position = (root - 1) * 4096;
        file.Write(Enumerable.Repeat((byte)0x5a, 64).ToArray());
    }

    private static string IntegrityCheck(string path)
    {
        // Opens read-only and unpooled, so the check changes nothing and keeps no handle on the
        // file afterwards.
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False;Mode=ReadOnly");
        conn.Open();
        using var cmd = conn.CreateCommand();
        // The limit of 1 stops at the first problem. A sound database gives the single row "ok",
        // anything else a description.
        cmd.CommandText = "PRAGMA integrity_check(1);";
        return (string)cmd.ExecuteScalar()!;
    }

    [Theory]
    [InlineData(StoreProblemKind.DiskFull, "en", "Your progress cannot be saved: the disk is full")]
    [InlineData(StoreProblemKind.DiskFull, "es", "No se puede guardar tu progreso: el disco está lleno")]
    [InlineData(StoreProblemKind.SaveFailed, "en", "Your progress cannot be saved right now; the game keeps trying")]
    [InlineData(StoreProblemKind.Replaced, "en", "Your saved progress was damaged and has been written to a new file; nothing was lost. The damaged file was kept as /d/prefs.db.damaged-1")]
    public void AStoreProblemReachesThePlayerInTheirLanguage(StoreProblemKind kind, string language, string text)
    {
        var notice = new RecordingNotice();
        EM.Notice = notice;
        // The language has to be current before StoreNotice runs, since the text is looked up
        // then. The path is only text here, and of these messages only the one for Replaced
        // contains it.
        Localization.Load(RepoFiles.Assets("localisation"), null, language).MakeCurrent();
        GameLaunch.StoreNotice(new StoreProblem(kind, "/d/prefs.db.damaged-1"));
        Assert.Equal([text], notice.shown);
    }
}
