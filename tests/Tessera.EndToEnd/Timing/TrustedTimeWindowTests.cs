/*
 * Opens a game window inside the test process and checks that the time taken from a local time
 * server ignores changes to the device clock. The test points the clock's settings at that server
 * and builds the scene, then game.Run blocks while the Probe coroutine does the work: wait for the
 * fetch, take a snapshot, wind the device clock, take another, exit. The assertions then compare
 * the two snapshots. The time classes keep static state, so it is reset before the test and again
 * in Dispose.
 */
using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Tessera.Engine.Core;
using Tessera.Engine.Hosting;
using Tessera.Engine.UI;
using Tessera.Game.Tests.Time;
using Tessera.Game.Timing;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.EndToEnd.Time;

/// <summary>
/// The trusted time in a real window: the clock reaches the loopback time server, the debug
/// overlay shows it, and winding the device clock a day ahead moves neither it nor a countdown.
/// </summary>
public sealed class TrustedTimeWindowTests : IClassFixture<ChronyServer>, IDisposable
{
    private readonly ChronyServer chrony;
    private readonly TempFolder temp = new("tessera-time-window-");
    private string folder => temp.Path;

    public TrustedTimeWindowTests(ChronyServer chrony)
    {
        // A server that could not start is reported as text in Problem, and the test then fails
        // with that reason instead of a later timeout.
        Assert.True(chrony.Problem == null, chrony.Problem);
        this.chrony = chrony;
    }

    public void Dispose()
    {
        // The settings are static and would otherwise keep pointing later tests in this process at
        // the loopback server.
        CastleTime.Reset();
        TimeManager.ResetStatics();
        CastleTime.Settings = new NtpSettings();
        temp.Dispose();
    }

    private sealed class Snapshot
    {
        public string overlay = "";
        public string countdown = "";
        /// <summary>
        /// The machine's own UTC time, read together with the texts. It is the yardstick for the
        /// trusted time, since the manual device clock is wound on purpose.
        /// </summary>
        public DateTime realUtc;
        public string screenshot = "";
    }

    /// <summary>Waits for the trusted time, takes a snapshot, winds the device clock a day ahead, takes another, closes the window.</summary>
    private sealed class Probe : MonoBehaviour
    {
        public MonoGameHost? game;
        public TimeManager? manager;
        public TimeDebugOverlay? overlay;
        public ManualDeviceClock? device;
        public Text? countdown;
        public string folder = "";
        public readonly List<Snapshot> snapshots = new();
        public string? failure;
        /// <summary>
        /// Keeps its default value until Run has the fetched time; Update takes that as "no
        /// countdown yet".
        /// </summary>
        private DateTime deadline;

        protected override void Start() => StartCoroutine(Run());

        protected override void Update()
        {
            if (countdown != null && TimeManager.IsReady() && deadline != default)
                countdown.text = Extensions.GetRemainingTimeForSpan(manager!.RemainingTime(deadline));
        }

        private IEnumerator Run()
        {
            var started = Stopwatch.StartNew();
            // Being ready is not enough: the source must also be the network, or the snapshots
            // would say nothing about fetched time. Each yield hands a frame back to the window.
            while (!TimeManager.IsReady() || manager!.Source != TimeState.Fetched)
            {
                if (started.Elapsed > TimeSpan.FromSeconds(20))
                {
                    // The failure is stored and the window closed, so that game.Run returns and
                    // the test can report it.
                    failure = "the trusted time was not fetched: " + manager!.Source;
                    game!.Exit();
                    yield break;
                }
                yield return null;
            }
            // One hour from the trusted time. After the one second pause the countdown has dropped
            // just below the hour, to about 59m 59s.
            deadline = manager.GetTime().AddHours(1);
            yield return new WaitForSecondsRealtime(1f);
            yield return Take("before.png");
            device!.Advance(TimeSpan.FromDays(1));
            // Gives Update time to rewrite the countdown after the jump, so a countdown that
            // followed the device clock would show it in the second snapshot.
            yield return new WaitForSecondsRealtime(1f);
            yield return Take("after.png");
            game!.Exit();
        }

        private IEnumerator Take(string name)
        {
            // Refreshes first so the label holds the present time. The texts and realUtc are then
            // read without a yield between them, which keeps them comparable.
            overlay!.Refresh();
            var snapshot = new Snapshot
            {
                overlay = overlay.label!.text,
                countdown = countdown!.text,
                realUtc = DateTime.UtcNow,
                screenshot = Path.Combine(folder, name),
            };
            // Null means that the callback has not come yet. The loop yields frames meanwhile,
            // because the running window has to produce the picture.
            bool? saved = null;
            game!.RequestScreenshot(snapshot.screenshot, ok => saved = ok);
            while (saved == null) yield return null;
            if (saved != true) failure = "screenshot " + name + " was not saved";
            snapshots.Add(snapshot);
        }
    }

    [Fact]
    public void TheOverlayShowsTheFetchedTimeAndADeviceClockADayAheadMovesNeitherItNorACountdown()
    {
        using var screen = new Xvfb();
        Environment.SetEnvironmentVariable("DISPLAY", screen.Display);
        Environment.SetEnvironmentVariable("ALSOFT_DRIVERS", "null");
        CastleTime.Reset();
        TimeManager.ResetStatics();
        // The regional hosts and the list all name the loopback address, so whichever one the
        // clock picks, it asks the test's server.
        CastleTime.Settings = new NtpSettings
        {
            GlobalHost = "127.0.0.1",
            ChinaHost = "127.0.0.1",
            KoreaHost = "127.0.0.1",
            Hosts = new[] { "127.0.0.1", "127.0.0.1" },
            Port = chrony.Port,
        };
        var device = new ManualDeviceClock(DateTime.UtcNow);
        var manager = new TimeManager(new MemoryTimeStore(), device, () => true, "US");
        Probe? probe = null;
        MonoGameHost? window = null;

        // The callback reads window, which is assigned once the constructor has returned. The host
        // therefore has to call it later, or the probe would have no game to close.
        using (var game = window = new MonoGameHost(new MonoGameHostOptions { width = 640, height = 360, title = "Tessera trusted time" }, host =>
        {
            new GameObject("Time").AddComponent<TimeManagerDriver>().manager = manager;
            var overlay = TimeDebugOverlay.Create(manager, visible: true);
            var canvas = new GameObject("Countdown");
            canvas.AddComponent<Canvas>();
            var label = new GameObject("Label", canvas.transform).AddComponent<Text>();
            label.color = Color.white;
            label.fontSize = 28;
            label.rectTransform.Anchor(new Vector2(0.5f, 0), new Vector2(400, 40), new Vector2(0, 20));
            probe = new GameObject("Probe").AddComponent<Probe>();
            probe.manager = manager;
            probe.overlay = overlay;
            probe.device = device;
            probe.countdown = label;
            probe.folder = folder;
            probe.game = window;
        }))
        {
            game.Run();
        }

        Assert.NotNull(probe);
        // Checked before the snapshot count, so a failed fetch is reported by its cause and not as
        // a wrong number.
        Assert.True(probe.failure == null, probe.failure);
        Assert.Equal(2, probe.snapshots.Count);
        var (before, after) = (probe.snapshots[0], probe.snapshots[1]);

        var trustedBefore = Field(before.overlay, "Trusted time (UTC): ");
        var trustedAfter = Field(after.overlay, "Trusted time (UTC): ");
        Assert.Contains("Source: network time", after.overlay);
        // The overlay shows whole seconds, so a reading at 12:00:05.9 appears as 12:00:05 and is
        // 0.9 s off; two seconds leave room for that. A time that followed the device clock would
        // be 86,400 s off.
        Assert.InRange((trustedBefore - before.realUtc).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.InRange((trustedAfter - after.realUtc).Duration(), TimeSpan.Zero, TimeSpan.FromSeconds(2));
        Assert.InRange(Field(after.overlay, "Device clock (UTC): ") - Field(before.overlay, "Device clock (UTC): "),
            TimeSpan.FromDays(1), TimeSpan.FromDays(1) + TimeSpan.FromSeconds(1));
        // Accepts 59m 50s to 59m 59s. A countdown moved by a day would be long past its one hour
        // deadline.
        Assert.Matches(@"^59m 5\ds$", before.countdown.Trim());
        Assert.Matches(@"^59m 5\ds$", after.countdown.Trim());

        foreach (var shot in new[] { before, after })
        {
            var image = ImageResult.FromMemory(File.ReadAllBytes(shot.screenshot), ColorComponents.RedGreenBlue);
            Assert.True(BrightPixels(image, 8, 8, 560, 190) > 200, "no overlay text drawn in " + shot.screenshot);
        }
    }

    private static DateTime Field(string overlay, string label)
    {
        string line = overlay.Split('\n').Single(l => l.StartsWith(label, StringComparison.Ordinal));
        // The two styles read the text as UTC and keep it so. Otherwise the result would be
        // shifted to local time and the comparison with realUtc would be off by the zone's offset.
        return DateTime.ParseExact(line[label.Length..].Trim(), "yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal);
    }

    private static int BrightPixels(ImageResult image, int x0, int y0, int width, int height)
    {
        int count = 0;
        // The region is given as a corner and a size, and is cut at the picture's edges so the
        // index stays inside the data.
        for (int y = y0; y < Math.Min(image.Height, y0 + height); y++)
            for (int x = x0; x < Math.Min(image.Width, x0 + width); x++)
            {
                // Three bytes per pixel, row by row: in a 640 pixel wide shot, pixel (8, 8) starts
                // at (8 * 640 + 8) * 3 = 15384.
                int i = (y * image.Width + x) * 3;
                if (image.Data[i] > 200 && image.Data[i + 1] > 200 && image.Data[i + 2] > 200) count++;
            }
        return count;
    }
}
