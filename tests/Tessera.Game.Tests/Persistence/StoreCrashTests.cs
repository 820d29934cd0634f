/*
 * Kills a real writer process in the middle of its work and checks that the save it leaves is
 * whole. Each attempt starts the helper on the data folder, reads the round numbers it prints,
 * kills it, then opens the same folder with `SaveManager`. A printed round is the least that must
 * be found; a later one is allowed. The folder is kept between attempts, so each writer starts
 * from what the last kill left, and `SaveManager` is shut down before the next one runs.
 */
using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Persistence;

public class StoreCrashTests : SaveManagerTestBase
{
    /// <summary>
    /// Passed to the writer as an argument and used in the checks, so both sides agree on the
    /// numbers 0 to 299.
    /// </summary>
    private const int Keys = 300;

    [Fact]
    public void AProcessKilledWhileWritingLeavesAReadableConsistentStore()
    {
        using var dir = new TempFolder();
        int lastSeen = 0;
        for (int attempt = 0; attempt < 3; attempt++)
        {
            // Waiting for 3, 4, then 5 rounds moves the moment of the kill.
            int printed = RunWriterAndKill(dir.Path, rounds: 3 + attempt);
            // A higher number than the last one read shows that the new writer went on from the
            // stored round.
            Assert.True(printed > lastSeen, $"the writer made no progress in attempt {attempt}");

            Assert.Equal("ok", IntegrityCheck(dir.File(SqlitePreferenceStore.FileName)));
            SaveManager.Open(dir.Path);
            Assert.Empty(SaveManager.IntegrityReports);
            int round = SaveManager.GetIntValue("gen");
            // A printed round was committed; the writer may have gone on before the kill landed.
            Assert.True(round >= printed, $"round {round} lost, {printed} was committed");
            // Every key of one round is committed together: all old or all new.
            Assert.Equal(round.ToString(CultureInfo.InvariantCulture), SaveManager.GetString("text")[..^400]);
            // Each plain value carries its round before a colon, so in round 7 all 300 must begin
            // with "7:".
            for (int i = 0; i < Keys; i++)
                Assert.Equal(round.ToString(CultureInfo.InvariantCulture), PlainPreferences.GetString("k" + i).Split(':')[0]);
            SaveManager.Shutdown();
            lastSeen = round;
        }
    }

    [Fact]
    public void AProcessKilledWhileApplyingACloudRecordLeavesOneWholeRecord()
    {
        using var dir = new TempFolder();
        for (int attempt = 0; attempt < 4; attempt++)
        {
            int printed = RunWriterAndKill(dir.Path, rounds: 2 + attempt, "apply");

            SaveManager.Open(dir.Path);
            int round = SaveManager.GetIntValue("gen");
            Assert.True(round >= printed, $"round {round} lost, {printed} was committed");
            // Odd rounds write the "a" names and even rounds the "b" names. After round 5, a0 to
            // a299 hold 5 and no b name may remain.
            string side = round % 2 == 1 ? "a" : "b", other = round % 2 == 1 ? "b" : "a";
            Assert.StartsWith(side + round.ToString(CultureInfo.InvariantCulture) + "x", SaveManager.GetDataValue("text"));
            for (int i = 0; i < Keys; i++)
            {
                string n = i.ToString(CultureInfo.InvariantCulture);
                Assert.Equal(round, SaveManager.GetIntValue(side + n));
                Assert.False(SaveManager.VarExists(other + n), $"{other}{n} of the previous record survived round {round}");
            }
            // The 300 numbered keys plus "gen" make 301; a leftover of the previous record would
            // raise the count.
            Assert.Equal(Keys + 1, SaveManager.intKeys.Count);
            SaveManager.Shutdown();
        }
    }

    /// <summary>Runs the writer until it has committed a few more rounds, kills it mid-loop and returns the last round it printed.</summary>
    private static int RunWriterAndKill(string dataDir, int rounds, string mode = "")
    {
        string writer = Path.Combine(AppContext.BaseDirectory, "Tessera.PrefsWriter.dll");
        Assert.True(File.Exists(writer), "the writer helper is built beside the tests");
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "exec", writer, dataDir, Keys.ToString(CultureInfo.InvariantCulture), mode }) info.ArgumentList.Add(arg);

        using var process = Process.Start(info)!;
        int first = -1, last = -1;
        try
        {
            while (process.StandardOutput.ReadLine() is { } line)
            {
                last = int.Parse(line, CultureInfo.InvariantCulture);
                if (first < 0) first = last;
                // Rounds are counted from the first one printed: with `rounds` 3 and a first line
                // of 8, reading stops at 10.
                if (last - first + 1 >= rounds) break;
            }
        }
        finally
        {
            // Runs even if a line fails to parse, so no writer lives on. Waiting for the exit
            // ensures it has let go of the database before the caller opens it.
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        // The message is built on success too, so the error stream is read each time; that ends
        // because the process is dead.
        Assert.True(last > 0, "writer printed nothing: " + process.StandardError.ReadToEnd());
        return last;
    }

    /// <summary>
    /// SQLite answers with the single row "ok" when it finds nothing wrong, otherwise with
    /// descriptions of problems, of which this returns the first.
    /// </summary>
    private static string IntegrityCheck(string path)
    {
        using var conn = new SqliteConnection($"Data Source={path};Pooling=False");
        conn.Open();
        using var cmd = conn.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check;";
        return (string)cmd.ExecuteScalar()!;
    }
}
