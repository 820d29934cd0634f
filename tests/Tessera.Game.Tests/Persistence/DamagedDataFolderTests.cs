/*
 * Prepares one data folder with progress, sign-in, an own picture and other saved files, then
 * starts the headless game on a fresh copy for each pair of file and damage. Populated builds the
 * folder and proves that it starts cleanly, CopyFolder and Damage make a case, and Start runs the
 * game and returns what was seen as a Run. The test compares each Run with the known progress and
 * collects the failures. The game keeps its state in statics, so Start resets them before and
 * after each run and cases must not overlap.
 */
using System.Text.Json;
using Tessera.Engine.Core;
using Tessera.Game.Cloud;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Shell;
using Tessera.Game.Timing;
using Xunit.Abstractions;

namespace Tessera.Game.Tests.Persistence;

/// <summary>
/// The damaged-file table: a data folder a player has used, then every file in it flipped,
/// truncated, emptied or replaced by a folder, one at a time; each time the whole game starts in
/// it (headless) and must reach its first screen without an unhandled error, keep the progress the
/// damaged file did not hold, and tell the player when what the file held is lost.
/// </summary>
public sealed class DamagedDataFolderTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// Populated stores these coins and full progress of 100 for this level; any other value after
    /// a damaged start counts as lost progress.
    /// </summary>
    private const int Coins = 750;
    private const string Level = "1_0";
    private readonly TempFolder root = new();

    public void Dispose()
    {
        StaticState.ResetAll();
        root.Dispose();
    }

    /// <summary>
    /// Records each message and passes it on to the notice it wraps, so the game still behaves as
    /// it would without the recorder.
    /// </summary>
    private sealed class Notices(IPlayerNotice inner) : IPlayerNotice
    {
        public readonly List<string> shown = new();

        public void Show(string message)
        {
            shown.Add(message);
            inner.Show(message);
        }
    }

    /// <summary>
    /// Copies out what the test needs, because the save manager and the host are already shut down
    /// when Start returns.
    /// </summary>
    private sealed record Run(bool Started, IReadOnlyList<string> Notices, IReadOnlyList<string> Crashes, int Coins, int LevelProgress, bool OwnPictureShown);

    /// <summary>Starts the game in <paramref name="dataFolder"/> as the desktop does, until its first screen settles, and quits.</summary>
    private static Run Start(string dataFolder)
    {
        // Statics left by the previous case would otherwise leak into this one, and remembered
        // progress could hide a loss.
        StaticState.ResetAll();
        CloudSaveManager.ResetStatics();
        var host = new HeadlessHost(540, 960);
        using var log = new LogCapture();
        Notices? notices = null;
        MainScene? main = null;
        try
        {
            SaveManager.Open(dataFolder);
            EM.SetAge(30);
            string assets = RepoFiles.Assets();
            Tessera.Engine.Assets.Assets.root = assets;
            GameLaunch.Start(new GameLaunchOptions
            {
                assetsRoot = assets,
                dataFolder = dataFolder,
                regionLookupUrl = "",
                sound = false,
                mainSceneBuilt = m => main = m,
            });
            // Wraps the notice that is in place after the launch, so messages from the frames
            // stepped below are recorded.
            notices = new Notices(EM.Notice);
            EM.Notice = notices;
            bool started = host.StepUntil(() => main != null && main.IsSettled, 60);
            // Background answers (sign-in, sync, remote values) arrive on the next frames.
            host.StepSeconds(3);
            // Has to be read here, before the finally block shuts the save manager down.
            int coins = SaveManager.GetIntValue("SoftCurrency"), progress = SaveManager.GetIntValue(Level);
            // What the works page shows for the own picture.
            bool ownShown = OwnPictures.Keys().All(key => OwnPictures.Texture(key) != null);
            // Only an exception that reached a catch-all carries its stack trace into the log.
            var crashes = log.At(LogLevel.Error).Where(line => line.Contains("\n   at ", StringComparison.Ordinal)).ToList();
            return new Run(started, notices.shown, crashes, coins, progress, ownShown);
        }
        finally
        {
            // Runs after an exception too, so a failed start does not leave an open store or a
            // live host to the next case.
            SaveManager.Shutdown();
            ShellWorld.TearDown(host);
            StaticState.ResetAll();
        }
    }

    /// <summary>A folder with progress, a signed-in profile with its cloud save, a kept notification and remote values.</summary>
    private string Populated()
    {
        string folder = Path.Combine(root.Path, "played");
        SaveManager.Open(folder);
        SaveManager.SaveValue(LevelIdMigration.DoneKey, 1);
        SaveManager.SetValue(100, Level);
        SaveManager.SetString("AllLevelsPlayed", Level);
        SaveManager.SetString(PlayedList.Key, Level);
        SaveManager.SetValue(Coins, "SoftCurrency");
        SaveManager.SetValue(1, LocalSaveHelper.CompletedLevelsKey);
        // The picture is added to the folder named here, so this assignment has to come before
        // Add.
        OwnPictures.dataFolder = folder;
        OwnPictures.Add(Palette.Pictures.PixelArt(32, 5, seed: 26));
        // No time server outside this machine is asked; nothing answers on the discard port.
        foreach (var key in new[] { NtpSettings.ChinaHostKey, NtpSettings.KoreaHostKey, NtpSettings.GlobalHostKey, NtpSettings.FirstHostKey, NtpSettings.SecondHostKey })
            SaveManager.Secure.SetString(key, "127.0.0.1");
        SaveManager.Secure.SetInt(NtpSettings.PortKey, 9);
        // Closes the store before the plain files are added and before Start opens the same folder
        // again.
        SaveManager.Shutdown();
        File.WriteAllText(Path.Combine(folder, PlayerProfile.FileName),
            JsonSerializer.Serialize(new { SignedIn = true, CloudFolder = (string?)null }));
        File.WriteAllText(Path.Combine(folder, "remote-config.json"), """{ "RateMeAtLevel": 11 }""");
        File.WriteAllText(Path.Combine(folder, DesktopNotifications.PendingName),
            """[{"data":{"title":"t","body":"b","firetime":"2099-01-01T00:00:00Z","icon":"i","color":"#FFF","notificationID":"c"},"badge":1,"unit":null}]""");
        // This undamaged start is the control: without it, a fault in the prepared folder would
        // look like the effect of damage. Files that the game creates on its first start also join
        // the folder here and are damaged later with the rest.
        var first = Start(folder);
        Assert.True(first.Started && first.Crashes.Count == 0, "the undamaged folder did not start cleanly:\n" + string.Join("\n", first.Crashes));
        Assert.Equal((Coins, 100, true), (first.Coins, first.LevelProgress, first.OwnPictureShown));
        return folder;
    }

    /// <summary>
    /// Folders are created first because File.Copy does not create missing parents. It also refuses
    /// to overwrite, so the target must be new.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }

    /// <summary>
    /// Changes one file in place, and random is used only by "flipped". An unknown name falls into
    /// the default branch and is treated as "folder".
    /// </summary>
    private static void Damage(string path, string how, Random random)
    {
        byte[] bytes = File.ReadAllBytes(path);
        switch (how)
        {
            case "flipped":
                // Flips one random bit, ten times over: bit 3 turns 0x41 into 0x49. The same bit
                // may be hit twice and so restored, and an empty file stays as it is.
                for (int i = 0; i < 10 && bytes.Length > 0; i++) bytes[random.Next(bytes.Length)] ^= (byte)(1 << random.Next(8));
                File.WriteAllBytes(path, bytes);
                break;
            case "truncated":
                // The half is rounded down, so a file of 7 bytes keeps 3 and a file of 1 byte
                // becomes empty.
                File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]);
                break;
            case "emptied":
                File.WriteAllBytes(path, []);
                break;
            default:
                File.Delete(path);
                Directory.CreateDirectory(path);
                // The file inside keeps the folder from being empty, so a plain non-recursive
                // delete cannot clear it out of the way.
                File.WriteAllText(Path.Combine(path, "inside"), "not the file");
                break;
        }
    }

    [Fact]
    public void EveryFileOfAPlayedFolderDamagedEveryWayStillStartsAndTellsThePlayerWhatWasLost()
    {
        string played = Populated();
        // The list is taken after the control start. Ordinal sorting keeps the order of cases, and
        // with it the use of the seeded random numbers, independent of the file system and
        // culture.
        var files = Directory.GetFiles(played, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(played, f))
            .Where(f => f != DataFolderLock.FileName)
            .Order(StringComparer.Ordinal).ToList();
        // Guards the table itself: if the sign-in files were no longer written, their cases would
        // silently disappear.
        Assert.Contains(PlayerProfile.FileName, files);
        Assert.Contains(Path.Combine("cloud", FolderGameServices.AccountFile), files);

        var random = new Random(26);
        int tried = 0, survived = 0, lost = 0, toldOfLoss = 0;
        var failures = new List<string>();
        foreach (var file in files)
        {
            foreach (var how in new[] { "flipped", "truncated", "emptied", "folder" })
            {
                // Every case gets its own numbered copy, so neither the damage nor the game's
                // repairs reach the next case.
                string folder = Path.Combine(root.Path, $"case-{tried++:D3}");
                CopyFolder(played, folder);
                Damage(Path.Combine(folder, file), how, random);
                var run = Start(folder);
                string name = $"{file} {how}";
                // A start that failed is reported once and not examined for losses, since its
                // values mean little.
                if (!run.Started || run.Crashes.Count > 0)
                {
                    failures.Add($"{name}: " + (run.Started ? "unhandled error\n" + string.Join("\n", run.Crashes) : "never reached its first screen"));
                    continue;
                }
                survived++;
                bool progressLost = run.Coins != Coins || run.LevelProgress != 100;
                // Sign-in loss is decided by which file was damaged, not measured: any damage to
                // the profile or the account file calls for a notice.
                bool signInLost = file is PlayerProfile.FileName || file.EndsWith(FolderGameServices.AccountFile, StringComparison.Ordinal);
                if (!progressLost && !signInLost && run.OwnPictureShown) continue;
                lost++;
                // One notice of any wording is enough. When several things are lost, the failure
                // names progress first, then the sign-in, then the picture.
                if (run.Notices.Count > 0) toldOfLoss++;
                else failures.Add($"{name}: {(progressLost ? "progress" : signInLost ? "the sign-in" : "the own picture")} lost without a notice");
            }
        }
        output.WriteLine(string.Join(", ", files));
        output.WriteLine($"{files.Count} files, {tried} damaged starts: {survived} started cleanly, {lost} lost something, {toldOfLoss} of those told the player");
        // Asserting only after the loop lets one run report every failing combination.
        Assert.True(failures.Count == 0, string.Join("\n", failures));
    }
}
