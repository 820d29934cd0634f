using System.Collections.Concurrent;
using StbImageWriteSharp;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;

namespace Tessera.EndToEnd;

/// <summary>
/// The real game killed with SIGKILL at random moments around a stroke and around the win, on
/// several virtual screens at once, and its store read back the way the next start reads it.
/// </summary>
public sealed partial class PaintingOnScreenTests
{
    private const int KillTrials = 20, KillScreens = 4;
    // Released this long before the kill, the game has seen the release even on a loaded machine
    // (a frame is 17 ms; the trials show the release kept from about 20 ms on).
    private static readonly TimeSpan SurelySeen = TimeSpan.FromMilliseconds(400);
    private static readonly object StoreGate = new();
    private int startedAgain;

    /// <summary>The outcome of one trial: the kill's moment against the release (or the press), and what the store held.</summary>
    private sealed record Trial(int Index, TimeSpan KilledAfter, string Outcome, bool Lost, string Detail);

    /// <summary>Runs the trials on <see cref="KillScreens"/> screens side by side; each gets its own folder.</summary>
    /// <param name="prepare">Writes more of the returning player's profile, with the store open.</param>
    /// <param name="trial">Plays and kills one game; its last argument starts the game again on the same folder.</param>
    private List<Trial> RunKillTrials(Action? prepare, Func<Window, string, int, Random, Func<Window>, Trial> trial)
    {
        var results = new ConcurrentBag<Trial>();
        var failures = new ConcurrentBag<string>();
        int next = -1;
        var screens = Enumerable.Range(0, KillScreens).Select(_ => new Xvfb()).ToList();
        try
        {
            var workers = screens.Select((screen, s) => new Thread(() =>
            {
                var random = new Random(1000 + s);
                for (int i = Interlocked.Increment(ref next); i < KillTrials; i = Interlocked.Increment(ref next))
                {
                    string root = Path.Combine(dir, "kill-" + i);
                    try
                    {
                        string data = Path.Combine(root, "data");
                        lock (StoreGate)
                        {
                            Profiles.Returning(data);
                            if (prepare != null) ReadBack(data, () => { prepare(); return 0; });
                        }
                        string shots = Path.Combine(root, "shots");
                        void Shots(System.Diagnostics.ProcessStartInfo psi) => psi.Environment["TESSERA_SCREENSHOT_DIR"] = shots;
                        using var w = new Window(screen.Display, data, shots, Shots, "--level", Path.Combine(dir, "kill.png"));
                        results.Add(trial(w, data, i, random, () => new Window(screen.Display, data, shots, Shots)));
                    }
                    catch (Exception e)
                    {
                        failures.Add($"trial {i}: {e}");
                    }
                }
            })).ToList();
            foreach (var t in workers) t.Start();
            foreach (var t in workers) t.Join();
        }
        finally
        {
            foreach (var screen in screens) screen.Dispose();
        }
        Assert.True(failures.IsEmpty, string.Join("\n", failures));
        var all = results.OrderBy(r => r.Index).ToList();
        Console.WriteLine($"kill trials: {all.Count} tried, {all.Count(r => !r.Lost)} survived, {all.Count(r => r.Lost)} lost");
        foreach (var r in all) Console.WriteLine($"  {r.Index,2}: killed {r.KilledAfter.TotalMilliseconds,6:0} ms after: {r.Outcome}");
        return all;
    }

    private static void WriteKillPicture(string path, int width, int height, Func<int, int, (byte r, byte g, byte b)> colourAt)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < width * height; i++)
        {
            var c = colourAt(i % width, i / width);
            rgba[i * 4] = c.r; rgba[i * 4 + 1] = c.g; rgba[i * 4 + 2] = c.b; rgba[i * 4 + 3] = 255;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = File.Create(path);
        new ImageWriter().WritePng(rgba, width, height, ColorComponents.RedGreenBlueAlpha, f);
    }

    /// <summary>The store of a killed game, opened as its next start opens it.</summary>
    private static T ReadBack<T>(string data, Func<T> read)
    {
        lock (StoreGate)
        {
            SaveManager.Open(data);
            try { return read(); }
            finally { SaveManager.Shutdown(); }
        }
    }

    [Fact]
    public void KilledAroundAStrokeTheStoreKeepsEveryReleasedStroke()
    {
        string picture = Path.Combine(dir, "kill.png");
        WriteKillPicture(picture, 12, 12, (_, y) => y < 6 ? Red : Blue);
        string key = PictureFileLevel.LevelKey(picture);
        var trials = RunKillTrials(null, (w, data, i, random, _) =>
        {
            var selected = SelectColour(w, Red, quick: false);
            var row = selected.Box(SelectedGrey, 60, BarTop, 480, BarBottom)!.Value;
            int y = (row.y0 + row.y1) / 2, x0 = Math.Max(row.x0 + 8, 70);
            // From 150 ms before the release (the button still held) to 600 ms after it.
            var offset = TimeSpan.FromMilliseconds(random.Next(-150, 601));
            w.Press(x0, y);
            w.MoveBy(Math.Min(row.x1 - 8, x0 + 200) - x0);
            if (offset < TimeSpan.Zero)
            {
                Thread.Sleep(-offset);
                w.KillHolding();
            }
            else w.LiftAndKill(offset);

            var (progress, percent) = ReadBack(data, () => (SaveManager.GetDataValue(key), SaveManager.GetIntValue(LevelKeys.ProgressKey(key))));
            int painted = progress.Count(c => c == '1');
            bool kept = painted > 0;
            // A kept stroke is kept whole and with its percentage; one never released is not kept.
            bool consistent = kept ? percent == PaintManager.Percentage(painted, progress.Length) : percent == 0;
            bool lost = !consistent || (offset >= SurelySeen && !kept) || (offset < TimeSpan.Zero && kept);
            return new Trial(i, offset, kept ? $"kept ({painted} cells, {percent} %)" : "not kept", lost, w.Log);
        });
        Assert.All(trials, t => Assert.False(t.Lost, $"trial {t.Index}, killed {t.KilledAfter.TotalMilliseconds} ms after the release: {t.Outcome}\n{t.Detail}"));
    }

    [Fact]
    public void KilledAroundTheWinTheRewardIsPaidExactlyOnce()
    {
        string picture = Path.Combine(dir, "kill.png");
        // One red cell, then one blue: the tap on the blue one finishes the picture, and only it.
        WriteKillPicture(picture, 2, 1, (x, _) => x == 0 ? Red : Blue);
        string key = PictureFileLevel.LevelKey(picture);
        var (tiles, rewards) = WinRewards.Read();
        int reward = WinRewards.For(2, tiles, rewards);
        // Every tier already unlocked: the only coins are the win's.
        var trials = RunKillTrials(() =>
        {
            foreach (var counter in Enum.GetValues<Tessera.Game.Economy.AchievementType>())
                SaveManager.SaveValue(Tessera.Game.Economy.AchievementsManager.FinishedPrefix + counter, 10000);
        }, (w, data, i, random, startAgain) =>
        {
            var selected = SelectColour(w, Red, quick: false);
            var red = selected.Box(SelectedGrey, 0, BarTop, 540, BarBottom)!.Value;
            int redX = red.x0 + (red.x1 - red.x0) / 4, cy = (red.y0 + red.y1) / 2;
            // Red done, the palette moves on to blue by itself: its cell turns grey, right of the red one.
            w.Click(redX, cy);
            var shot = w.WaitFor(s => s.Count(Red, 0, BarTop, 540, BarBottom) > 1000 && s.Box(SelectedGrey, redX + 20, BarTop, 540, BarBottom) != null, "the blue cell selected");
            var blue = shot.Box(SelectedGrey, redX + 20, BarTop, 540, BarBottom)!.Value;
            // The press on the last cell finishes the picture. The kill comes from then (a third of the
            // trials within the frames around the finish) to past the win box's opening.
            var offset = TimeSpan.FromMilliseconds(random.Next(3) == 0 ? random.Next(0, 61) : random.Next(60, 1901));
            const int held = 150;
            w.Press((blue.x0 + blue.x1) / 2, (blue.y0 + blue.y1) / 2, (int)Math.Min(offset.TotalMilliseconds, held));
            if (offset.TotalMilliseconds < held) w.KillHolding();
            else w.LiftAndKill(offset - TimeSpan.FromMilliseconds(held));

            var (percent, rewarded, coins, owed) = ReadBack(data, () => (
                SaveManager.GetIntValue(LevelKeys.ProgressKey(key)), WinRewards.Rewarded(key),
                SaveManager.GetIntValue("SoftCurrency"), WinRewards.Owed.List().Sum(o => o.amount)));
            bool finished = percent == 100;
            // Finished: marked, and the reward paid or owed, once. Not finished: nothing of it.
            bool once = finished ? rewarded && coins + owed == reward : !rewarded && coins == 0 && owed == 0;
            string next = "";
            if (owed > 0 && once && Interlocked.Exchange(ref startedAgain, 1) == 0)
            {
                // The next start pays what is owed, once.
                using (var again = startAgain())
                {
                    var until = DateTime.UtcNow.AddSeconds(60);
                    while (!again.Log.Contains("win rewards owed from the last run were paid") && DateTime.UtcNow < until) Thread.Sleep(200);
                }
                var (paidLater, owedLater) = ReadBack(data, () => (SaveManager.GetIntValue("SoftCurrency"), WinRewards.Owed.List().Count));
                once = paidLater == reward && owedLater == 0;
                next = $", then {paidLater} paid at the next start ({owedLater} left owed)";
            }
            bool lost = !once || (offset >= SurelySeen && !finished);
            string outcome = !finished ? $"not finished ({percent} %)" : owed > 0 ? $"finished, {owed} owed" : $"finished, {coins} paid";
            return new Trial(i, offset, outcome + next + (once ? "" : $" (marked {rewarded}, coins {coins}, owed {owed})"), lost, w.Log);
        });
        Assert.All(trials, t => Assert.False(t.Lost, $"trial {t.Index}, killed {t.KilledAfter.TotalMilliseconds} ms after the last press: {t.Outcome}\n{t.Detail}"));
    }
}
