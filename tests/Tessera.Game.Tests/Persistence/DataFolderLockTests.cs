/*
 * Checks that a data folder serves one process at a time, and that a folder which cannot be made
 * gets a readable explanation. The lock is first tried twice inside this process, then across
 * processes by starting the writer program twice on one folder. SaveManager is static, so each
 * test that opens it shuts it down again before its temporary folder is disposed, and the base
 * class closes it even when an assertion fails first.
 */
using System.Diagnostics;
using System.Globalization;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Persistence;

public class DataFolderLockTests : SaveManagerTestBase
{
    [Fact]
    public void OneHolderAtATimeAndTheLockIsFreeAgainWhenReleased()
    {
        using var dir = new TempFolder();
        using (var first = DataFolderLock.TryAcquire(dir.Path, out bool firstInUse))
        {
            Assert.NotNull(first);
            Assert.False(firstInUse);
            Assert.Null(DataFolderLock.TryAcquire(dir.Path, out bool secondInUse));
            Assert.True(secondInUse);
            // The store of this process opens under the lock it already holds.
            SaveManager.Open(dir.Path);
            Assert.True(SaveManager.IsPersistent);
            SaveManager.Shutdown();
            // Closing the store does not give up the lock: the folder counts as held until the
            // using block disposes its holder.
            Assert.True(DataFolderLock.IsHeld(dir.Path));
        }
        using var again = DataFolderLock.TryAcquire(dir.Path, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void ASecondProcessOnTheSameDataFolderIsRefusedAndWritesNothing()
    {
        using var dir = new TempFolder();
        using var first = StartWriter(dir.Path);
        // Blocks until the first writer prints a round number, so the second one starts only when
        // the first is already at work.
        int firstRound = int.Parse(first.StandardOutput.ReadLine()!, CultureInfo.InvariantCulture);
        try
        {
            using var second = StartWriter(dir.Path);
            Assert.True(second.WaitForExit(30_000), "the second writer kept running");
            string errors = second.StandardError.ReadToEnd();
            Assert.NotEqual(0, second.ExitCode);
            Assert.Contains("already running", errors);
            Assert.Equal("", second.StandardOutput.ReadToEnd());
        }
        finally
        {
            // Killed in the middle of its work, so the checks below see whatever was stored by
            // then. Waiting for the exit comes before this process opens the same folder.
            first.Kill(entireProcessTree: true);
            first.WaitForExit();
        }

        // Only the first writer's rounds are stored: the second never started counting from its own read.
        SaveManager.Open(dir.Path);
        int round = SaveManager.GetIntValue("gen");
        Assert.True(round >= firstRound, $"round {round} is behind the first writer's {firstRound}");
        // The text is the round number followed by 400 more characters. In round 12 it has 402,
        // and cutting off 400 leaves "12", so both values must come from the same round.
        Assert.Equal(round.ToString(CultureInfo.InvariantCulture), SaveManager.GetString("text")[..^400]);
        Assert.Contains("gen", SaveManager.intKeys);
        SaveManager.Shutdown();
    }

    [Fact]
    public void AFolderBelowAFileIsExplained()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("plain"), "");
        string wanted = Path.Combine(dir.File("plain"), "data");
        var error = Assert.ThrowsAny<IOException>(() => DataFolder.Ensure(wanted));
        // The message names the file that is in the way, not the folder that was asked for.
        Assert.Equal($"{dir.File("plain")} is a file, not a folder", DataFolder.CreateProblem(wanted, error));
    }

    private static Process StartWriter(string dataDir)
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Tessera.PrefsWriter.dll");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", writer, dataDir, "3" }) info.ArgumentList.Add(arg);
        return Process.Start(info)!;
    }
}
