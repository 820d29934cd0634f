/*
 * Puts the store, the log and the real game on small tmpfs mounts that are filled or remounted
 * read-only, and checks what stays readable and what is reported. SaveManager and DLog are static,
 * so the tests share them and each opening is paired with a shutdown. Reopening the same folder
 * shows what really reached the disk. Where a whole start is tested, GameProcess runs the game on
 * the fixture's display and its log is searched.
 */
using Tessera.Desktop;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.EndToEnd;

/// <summary>The data folder on a full disk and on a read-only one (small file systems mounted by the test).</summary>
public sealed class FullDiskTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;

    public FullDiskTests(XvfbFixture x) => this.x = x;

    public void Dispose()
    {
        // A failed assertion can leave the store open. The test's tmpfs is already unmounted by
        // now, as its using ends with the method; the lazy umount allows for files still open.
        SaveManager.Shutdown();
        DLog.CloseFile();
    }

    [MountFact]
    public void SavesThatFailOnAFullDiskAreToldOnceAndKeptWhenThereIsRoomAgain()
    {
        using var disk = new Tmpfs(600);
        var problems = new List<StoreProblem>();
        SaveManager.StoreProblem += problems.Add;
        try
        {
            DLog.OpenInDataFolder(disk.Path);
            SaveManager.Open(disk.Path);
            SaveManager.SetValue(1, "round");
            SaveManager.SavePrefs();
            string filler = disk.Fill();

            // Every save fails (each writes more than the disk could ever take back); the log goes on without a word.
            for (int round = 2; round <= 30; round++)
            {
                SaveManager.SetValue(round, "round");
                // The letter changes with the round (2 gives 'c', 26 gives 'a', 30 gives 'e'), so
                // each save has a new value to write.
                SaveManager.SetString("strokes", new string((char)('a' + round % 26), 20_000));
                SaveManager.SavePrefs();
                DLog.Log("a log line the full disk cannot take " + new string('x', 2000));
            }
            // 29 failed saves, one report: the lengths are compared too, so a repeated problem
            // fails here.
            Assert.Equal([StoreProblemKind.DiskFull], problems.Select(p => p.Kind));

            File.Delete(filler);
            // Nothing is set after the room returns, so this save must write what the failed ones
            // left in memory. Reading 1 below would mean that only the save before the filling
            // survived.
            SaveManager.SavePrefs();
            SaveManager.Shutdown();
            SaveManager.Open(disk.Path);
            Assert.Equal(30, SaveManager.GetIntValue("round"));
            Assert.Empty(SaveManager.TakeNotices());
        }
        finally
        {
            // This delegate equals the one added (same list, same method), so it is removed; left
            // on the static event, it would collect problems from later tests.
            SaveManager.StoreProblem -= problems.Add;
            SaveManager.Shutdown();
            DLog.CloseFile();
        }
    }

    [MountFact]
    public void AStartOnAFullDiskShowsTheProgressAndLeavesTheStoreAsItWas()
    {
        using var disk = new Tmpfs(600);
        SaveManager.Open(disk.Path);
        SaveManager.SetValue(250, "SoftCurrency");
        SaveManager.Shutdown();
        string filler = disk.Fill();

        SaveManager.Open(disk.Path);
        Assert.Equal(250, SaveManager.GetIntValue("SoftCurrency"));
        Assert.Equal([("Notice_DiskFull", 0)], SaveManager.TakeNotices().Select(n => (n.key, n.args.Length)));
        SaveManager.Shutdown();
        // A full disk must not be mistaken for a damaged store and the file set aside.
        Assert.Empty(Directory.GetFiles(disk.Path, SqlitePreferenceStore.FileName + ".damaged-*"));

        File.Delete(filler);
        SaveManager.Open(disk.Path);
        Assert.Equal(250, SaveManager.GetIntValue("SoftCurrency"));
        Assert.Empty(SaveManager.TakeNotices());
    }

    [MountFact]
    public void AFirstStartOnAFullDiskSaysSoAndStopsWithItsOwnCode()
    {
        using var disk = new Tmpfs(600);
        string data = Directory.CreateDirectory(Path.Combine(disk.Path, "data")).FullName;
        disk.Fill();
        using var game = new GameProcess(x.Screen.Display, data);
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(30)), "the game did not stop\n" + game.Log);
        Assert.Equal(Program.ExitNoKey, game.ExitCode);
        Assert.Contains($"Tessera cannot start: the installation key {Path.Combine(data, InstallationKey.FileName)} cannot be written: the disk is full.", game.Log);
    }

    [MountFact]
    public void AReadOnlyDataFolderShowsItsProgressAndSaysNothingNewWillBeKept()
    {
        using var disk = new Tmpfs(4096);
        SaveManager.Open(disk.Path);
        SaveManager.SetValue(250, "SoftCurrency");
        SaveManager.SetString("AllLevelsPlayed", "1_1");
        SaveManager.SetValue(40, "1_1_progress");
        SaveManager.Shutdown();
        var before = Directory.GetFiles(disk.Path).ToDictionary(f => f, File.ReadAllBytes);
        // Needs the shutdown above: Linux refuses a read-only remount while a file is open for
        // writing.
        disk.MakeReadOnly();

        SaveManager.Open(disk.Path);
        Assert.True(SaveManager.IsReadOnly);
        Assert.Equal(250, SaveManager.GetIntValue("SoftCurrency"));
        Assert.Equal(40, SaveManager.GetIntValue("1_1_progress"));
        var (notice, args) = Assert.Single(SaveManager.TakeNotices());
        Assert.Equal("Notice_ReadOnlyFolder", notice);
        Assert.Equal(disk.Path, args[0]);
        // Play goes on in memory; nothing reaches the folder.
        SaveManager.SetValue(300, "SoftCurrency");
        SaveManager.SavePrefs();
        SaveManager.Shutdown();
        // Names are compared first because the byte check below covers only the earlier files and
        // would miss a new one.
        Assert.Equal(before.Keys.Order(), Directory.GetFiles(disk.Path).Order());
        Assert.All(before, f => Assert.Equal(f.Value, File.ReadAllBytes(f.Key)));

        // The real game opens on it and tells the player.
        using var game = new GameProcess(x.Screen.Display, disk.Path, "--age", "30");
        // Stops early if the game exits, so a crash fails at the assertion below without waiting
        // out the minute.
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!game.Log.Contains("your progress is shown, but nothing new will be kept") && !game.HasExited && DateTime.UtcNow < until) Thread.Sleep(200);
        Assert.Contains($"The data folder {disk.Path} cannot be written: your progress is shown, but nothing new will be kept", game.Log);
    }
}
