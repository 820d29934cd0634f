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
}
