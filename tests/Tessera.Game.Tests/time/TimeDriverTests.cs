/*
 * Drives the trusted-time manager and a countdown coroutine through a headless engine host, where
 * frames pass only when a test steps them. The first test fetches time from a local NTP server
 * over real sockets, so it mixes stepped frames with short real sleeps. The second replaces the
 * device clock too and advances it by hand in pace with the frames.
 */
using System.Collections;
using Tessera.Engine.Core;
using Tessera.Game.Time;
using Timer = Tessera.Game.Time.Timer;

namespace Tessera.Game.Tests.Time;

public class TimeDriverTests
{
    /// <summary>Steps frames of the fake clock, giving background network work real time to finish.</summary>
    private static void StepUntil(HeadlessHost host, Func<bool> done)
    {
        // The limit is wall-clock time, because the awaited reply arrives on a real socket however
        // many frames are stepped.
        var until = DateTime.UtcNow.AddSeconds(15);
        while (!done())
        {
            if (DateTime.UtcNow > until) throw new TimeoutException("condition not reached");
            host.Step();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void The_frame_loop_starts_ticks_and_refetches_the_trusted_time_on_resume()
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
        Assert.Equal(TimeState.Fetched, driver.manager.Source);
        Assert.Equal(CraftedNtpServer.DefaultTime, driver.manager.GetTime());

        int before = frames;
        // Only seconds is reset; frames is compared with its earlier value. Three seconds make 180
        // frames at 60 a second, and a part-second already gathered may bring a fourth tick.
        seconds = 0;
        host.StepSeconds(3f);
        Assert.Equal(180, frames - before);
        Assert.InRange(seconds, 3, 4);

        host.Pause(true);
        host.Pause(false);
        // The wait is itself the assertion: without a second request after the resume it throws.
        StepUntil(host, () => server.Requests == 2 && !CastleTime.FetchingTime);
    }

    private sealed class Countdown : MonoBehaviour
    {
        public readonly List<string> labels = new();
        public bool finished;
        public DateTime end;
        public IDeviceClock? clock;

        /// <summary>
        /// Start reads end and clock, so both must be set between AddComponent and the first step.
        /// </summary>
        protected override void Start() => StartCoroutine(Timer.RunTimer(end, labels.Add, () => finished = true, clock));
    }

    [Fact]
    public void A_countdown_routine_updates_its_label_until_the_end_and_then_calls_back()
    {
        using var env = new TimeEnv();
        Extensions.Texts = EnglishTimeTexts.Instance;
        using var host = new HeadlessHost(frameSeconds: 0.25f);
        var device = new ManualDeviceClock(new DateTime(2025, 6, 1, 10, 0, 0, DateTimeKind.Utc));
        var countdown = new GameObject("label").AddComponent<Countdown>();
        countdown.clock = device;
        countdown.end = device.LocalNow().AddSeconds(3);

        // Twenty steps of 0.25 s cap the run at 5 s, so a countdown that never ends fails the
        // assertion below and does not hang.
        for (int i = 0; i < 20 && !countdown.finished; i++)
        {
            host.Step();
            device.Advance(TimeSpan.FromSeconds(0.25));
        }

        Assert.True(countdown.finished);
        Assert.Equal(new[] { "4s", "3s", "2s", "" }, countdown.labels);
    }
}
