/*
 * Tests the parts of the time code that live in the frame loop: the manager's driver, the
 * countdown coroutine, the debug overlay and the screen-to-world mapping. A HeadlessHost steps
 * frames on a fake clock, while fetches run in real time in the background. Device time, monotonic
 * time and frame time are therefore separate, and a test has to move each one it depends on.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;
using Tessera.Game.Timing;
using Timer = Tessera.Game.Timing.Timer;

namespace Tessera.Game.Tests.Time;

public class TimeDriverTests
{
    /// <summary>Steps frames of the fake clock, giving background network work real time to finish.</summary>
    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        // The limit is in real time, because the fake clock says nothing about how long the
        // network has had.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("condition not reached");
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void TheFrameLoopStartsTicksAndRefetchesTheTrustedTimeOnResume()
    {
        using var env = new TimeEnv();
        using var server = CraftedNtpServer.Good();
        env.UseServers(server.Port, "127.0.0.1");
        using var host = new HeadlessHost();
        var driver = new GameObject("time").AddComponent<TimeManagerDriver>();
        driver.manager = env.Manager();
        int frames = 0, seconds = 0;
        TimeManager.UpdateEV += _ => frames++;
        TimeManager.OneSecondEV += _ => seconds++;

        StepUntil(host, TimeManager.IsReady);
        Assert.Same(driver.manager, Tessera.Game.Shell.EM.Time);
        Assert.Equal(TimeState.Fetched, driver.manager.Source);
        Assert.Equal(CraftedNtpServer.DefaultTime, driver.manager.GetTime());

        int before = frames;
        seconds = 0;
        float start = host.world.time; // wherever the fetch left the clock
        host.StepSeconds(3f);
        // Three seconds in 180 frames is the host's default of 60 frames a second.
        Assert.Equal(180, frames - before);
        // One tick for each whole second the clock crossed: three, give or take the float sum.
        Assert.Equal((int)MathF.Floor(host.world.time) - (int)MathF.Floor(start), seconds);
        // The equality above would also hold for a stopped clock with no ticks, so the count
        // itself is bounded.
        Assert.InRange(seconds, 2, 4);

        host.Pause(true);
        host.Pause(false);
        // The first request came from the start and the second from the resume; waiting for
        // FetchingTime to clear lets that fetch finish before the server is disposed.
        StepUntil(host, () => server.Requests == 2 && !CastleTime.FetchingTime);
    }

    private sealed class Countdown : MonoBehaviour
    {
        public readonly List<string> labels = new();
        public bool finished;
        public DateTime end;
        public IDeviceClock? clock;

        /// <summary>
        /// The coroutine takes end and clock as they are when Start runs, so the test sets both
        /// before its first step.
        /// </summary>
        protected override void Start() => StartCoroutine(Timer.RunTimerWriting(end, labels.Add, () => finished = true, clock));
    }

    [Fact]
    public void ACountdownRoutineUpdatesItsLabelUntilTheEndAndThenCallsBack()
    {
        using var env = new TimeEnv();
        Extensions.Texts = EnglishTimeTexts.Instance;
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var device = new ManualDeviceClock(new DateTime(2025, 6, 1, 10, 0, 0, DateTimeKind.Utc));
        var countdown = new GameObject("label").AddComponent<Countdown>();
        countdown.clock = device;
        countdown.end = device.LocalNow().AddSeconds(3);

        // Twenty frames of 0.25 s allow 5 seconds for a 3 second countdown, so a routine that
        // never ends fails the test instead of hanging it.
        for (int i = 0; i < 20 && !countdown.finished; i++)
        {
            host.Step();
            // The device clock moves by the same 0.25 s as the frame, which keeps the end time and
            // the coroutine's waits in step.
            device.Advance(TimeSpan.FromSeconds(0.25));
        }

        Assert.True(countdown.finished);
        // The whole list is compared, so a label written twice or left out fails too; with 3
        // seconds to go the first label is 4s.
        Assert.Equal(new[] { "4s", "3s", "2s", "" }, countdown.labels);
    }

    [Fact]
    public void TheOverlayTogglesOnItsKeyAndItsTrustedTimeIgnoresTheDeviceClock()
    {
        using var env = new TimeEnv();
        using var host = new HeadlessHost();
        // A stored time lets the offline manager start at a known moment; the monotonic clock is
        // never advanced here, so trusted time stays at 09:00:00.
        env.Store.SetDate(TimeManager.LastKnownLegitTimeKey, new DateTime(2025, 5, 31, 9, 0, 0, DateTimeKind.Utc));
        var manager = env.Manager(online: false);
        manager.Start();
        var overlay = TimeDebugOverlay.Create(manager);
        host.Step();
        Assert.False(overlay.visible);

        host.Input.TapKey(KeyCode.F3);
        host.Step(2);
        Assert.True(overlay.visible);
        string before = overlay.label!.text;
        Assert.Contains("Trusted time (UTC): 2025-05-31 09:00:00", before);
        Assert.Contains("Source: last fetched time", before);
        Assert.Contains("Device clock (UTC): 2025-06-01 12:00:00", before);
        Assert.StartsWith("Frames: measuring\n", before);   // a headless host records no frames

        // The window host's frame timing: one second at 50 fps, 6 ms per frame of which 5 ms updating and drawing.
        for (int i = 0; i <= 50; i++) host.world.frameTiming.Record(i * 0.02, 0.006, 0.005);
        env.Device.Advance(TimeSpan.FromDays(1));
        host.StepSeconds(0.5f);
        string after = overlay.label.text;
        Assert.Contains("Trusted time (UTC): 2025-05-31 09:00:00", after);
        Assert.Contains("Device clock (UTC): 2025-06-02 12:00:00", after);
        // From 31 May 09:00 to 2 June 12:00 is 2 days and 3 hours.
        Assert.Contains("Device minus trusted: +2d 03:00:00", after);
        Assert.StartsWith("Frames: 50.0 fps\nMain thread: 6.00 ms/frame, 5.00 ms update+draw\n", after);

        host.Input.TapKey(KeyCode.F3);
        host.Step(2);
        Assert.False(overlay.visible);
    }

    [Fact]
    public void ScreenPointsMapOntoThePlaneInFrontOfTheMainCamera()
    {
        using var host = new HeadlessHost(200, 100);
        var camera = new GameObject("camera").AddComponent<Camera>();
        camera.orthographicSize = 5;
        camera.transform.localPosition = new Vector3(10, 20, -10);

        var world = Extensions.ScreenToWorld(new Vector3(150, 25, 99));

        // Size 5 makes the view 10 units high over 100 pixels, or 0.1 unit per pixel. Pixel x 150
        // is 50 right of the centre, so 10 + 5 = 15; y counts down from the top, so 25 is 25 above
        // the centre and gives 20 + 2.5. The z of 99 is ignored, and the result lies one unit in
        // front of the camera.
        Assert.Equal(new Vector3(15, 22.5f, -9), world);
    }
}
