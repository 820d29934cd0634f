using Tessera.Engine.Core;

namespace Tessera.Engine.Tests;

public class FrameTimingTests
{
    [Fact]
    public void FiguresAreAveragedOverWholeWindowsAndReportedAfterEach()
    {
        var timing = new FrameTiming();
        var reports = new List<string>();
        timing.WindowEnded += t => reports.Add(t.Describe());
        Assert.Equal("- fps (measuring)", timing.Describe());

        // The first frame only opens the window (its start is unknown): its time is not counted.
        timing.Record(0, 0.5, 0.5);
        // Then 50 frames at 50 fps, alternating 4 ms and 8 ms on the main thread, 1 ms of which in presenting.
        double now = 0;
        for (int i = 1; i <= 50; i++)
        {
            if (i == 50) Assert.Empty(reports);   // 49 frames, 0.98 s: the window is still open
            double work = i % 2 == 0 ? 0.008 : 0.004;
            timing.Record(now += 0.02, work, work - 0.001);
        }
        Assert.Equal(1, timing.windows);
        Assert.Equal(50.0, timing.framesPerSecond, 6);
        Assert.Equal(6.0, timing.mainThreadMilliseconds, 6);
        Assert.Equal(5.0, timing.updateDrawMilliseconds, 6);
        Assert.Equal(new[] { "50.0 fps, 6.00 ms main thread per frame (5.00 ms update and draw)" }, reports);

        // A slow second window stands on its own.
        for (int i = 0; i < 10; i++) timing.Record(now += 0.1, 0.09, 0.02);
        Assert.Equal(2, timing.windows);
        Assert.Equal(10.0, timing.framesPerSecond, 6);
        Assert.Equal(90.0, timing.mainThreadMilliseconds, 6);
    }

    [Fact]
    public void The_main_threads_cpu_time_per_frame_is_reported_beside_its_wall_time()
    {
        double cpu = 10;
        var timing = new FrameTiming { threadCpuSeconds = () => cpu };
        timing.Record(0, 0.016, 0.016);
        // 60 frames of 16 ms wall time in which the thread itself ran 4.4 ms each.
        for (int i = 1; i <= 60; i++)
        {
            cpu += 0.0044;
            timing.Record(i / 60.0 + 1e-9, 0.016, 0.012);
        }
        Assert.Equal(1, timing.windows);
        Assert.Equal(16.0, timing.mainThreadMilliseconds, 6);
        Assert.Equal(4.4, timing.mainThreadCpuMilliseconds, 6);
        Assert.EndsWith("(12.00 ms update and draw), 4.40 ms CPU", timing.Describe());

        // The real clock of this thread moves forward while it works.
        double before = ThreadCpuClock.Seconds();
        double sum = 0;
        for (int i = 0; i < 5_000_000; i++) sum += Math.Sqrt(i);
        Assert.True(sum > 0 && ThreadCpuClock.Seconds() > before, "thread CPU clock did not move");
    }

    [Fact]
    public void Each_frame_reports_its_own_wall_and_cpu_time_so_a_single_slow_frame_shows()
    {
        double cpu = 0;
        var timing = new FrameTiming { threadCpuSeconds = () => cpu };
        var frames = new List<(double wall, double cpu)>();
        timing.FrameEnded += (wall, c) => frames.Add((wall, c));
        timing.Record(0, 0.5, 0.5);   // opens the first window: its start is unknown, so nothing is reported
        double[] cpuPerFrame = { 0.004, 0.004, 0.021, 0.004 };
        for (int i = 0; i < cpuPerFrame.Length; i++)
        {
            cpu += cpuPerFrame[i];
            timing.Record((i + 1) / 60.0, cpuPerFrame[i] + 0.002, cpuPerFrame[i]);
        }
        Assert.Equal(new[] { 6.0, 6.0, 23.0, 6.0 }, frames.Select(f => Math.Round(f.wall, 6)));
        Assert.Equal(new[] { 4.0, 4.0, 21.0, 4.0 }, frames.Select(f => Math.Round(f.cpu, 6)));
    }
}
