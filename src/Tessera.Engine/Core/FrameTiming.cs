using System.Globalization;

namespace Tessera.Engine.Core;

/// <summary>
/// Frames per second and the main thread's milliseconds per frame, averaged over windows of about
/// <see cref="WindowSeconds"/>. The window host records each frame's time on the main thread from
/// its first update to the end of presenting, and the part of it spent updating and drawing (the
/// rest is the driver finishing the frame); a host that records nothing leaves them at zero. Wall
/// time includes waits (for the driver, for other threads); <see cref="mainThreadCpuMilliseconds"/>
/// is what the thread itself spent, read from <see cref="threadCpuSeconds"/> where the host has it.
/// </summary>
public sealed class FrameTiming
{
    public const double WindowSeconds = 1.0;

    /// <summary>The calling thread's CPU time in seconds (the host sets it; Record is called on the main thread).</summary>
    public Func<double>? threadCpuSeconds;

    private double windowStart = double.NaN, workInWindow, updateDrawInWindow, cpuAtWindowStart, cpuAtLastFrame = double.NaN;
    private int framesInWindow;

    /// <summary>Frames per second over the last full window.</summary>
    public double framesPerSecond { get; private set; }
    /// <summary>Average main-thread time per frame over the last full window, presenting included, in milliseconds.</summary>
    public double mainThreadMilliseconds { get; private set; }
    /// <summary>The part of <see cref="mainThreadMilliseconds"/> spent in the world's update and in drawing.</summary>
    public double updateDrawMilliseconds { get; private set; }
    /// <summary>The main thread's CPU time per frame over the last full window, in milliseconds; NaN where the host cannot read it.</summary>
    public double mainThreadCpuMilliseconds { get; private set; } = double.NaN;
    /// <summary>Full windows measured so far.</summary>
    public int windows { get; private set; }

    /// <summary>Raised after each full window, with the new figures.</summary>
    public event Action<FrameTiming>? WindowEnded;

    /// <summary>
    /// Raised after every frame but the first with its main-thread milliseconds (presenting
    /// included) and the thread's CPU milliseconds since the previous frame ended (NaN where the
    /// host cannot read them). The CPU clock is read per frame only while someone listens.
    /// </summary>
    public event Action<double, double>? FrameEnded;

    /// <summary>
    /// One frame ended at <paramref name="nowSeconds"/> (a monotonic clock) after
    /// <paramref name="workSeconds"/> on the main thread, <paramref name="updateDrawSeconds"/> of them updating and drawing.
    /// </summary>
    public void Record(double nowSeconds, double workSeconds, double updateDrawSeconds)
    {
        if (FrameEnded is { } frameEnded)
        {
            double now = threadCpuSeconds?.Invoke() ?? double.NaN;
            if (!double.IsNaN(windowStart)) frameEnded(workSeconds * 1000.0, (now - cpuAtLastFrame) * 1000.0);
            cpuAtLastFrame = now;
        }
        if (double.IsNaN(windowStart))
        {
            // The first frame's end opens the first window; frames ending after it are counted.
            windowStart = nowSeconds;
            cpuAtWindowStart = threadCpuSeconds?.Invoke() ?? double.NaN;
            return;
        }
        framesInWindow++;
        workInWindow += workSeconds;
        updateDrawInWindow += updateDrawSeconds;
        double span = nowSeconds - windowStart;
        if (span < WindowSeconds) return;
        framesPerSecond = framesInWindow / span;
        mainThreadMilliseconds = workInWindow * 1000.0 / framesInWindow;
        updateDrawMilliseconds = updateDrawInWindow * 1000.0 / framesInWindow;
        double cpu = threadCpuSeconds?.Invoke() ?? double.NaN;
        mainThreadCpuMilliseconds = (cpu - cpuAtWindowStart) * 1000.0 / framesInWindow;
        cpuAtWindowStart = cpu;
        windows++;
        windowStart = nowSeconds;
        framesInWindow = 0;
        workInWindow = updateDrawInWindow = 0;
        WindowEnded?.Invoke(this);
    }

    /// <summary>
    /// "59.9 fps, 9.41 ms main thread per frame (2.40 ms update and draw), 4.40 ms CPU", the CPU part
    /// where it is known; a dash before the first window.
    /// </summary>
    public string Describe() => windows == 0
        ? "- fps (measuring)"
        : string.Create(CultureInfo.InvariantCulture, $"{framesPerSecond:F1} fps, {mainThreadMilliseconds:F2} ms main thread per frame ({updateDrawMilliseconds:F2} ms update and draw)")
          + (double.IsFinite(mainThreadCpuMilliseconds) ? string.Create(CultureInfo.InvariantCulture, $", {mainThreadCpuMilliseconds:F2} ms CPU") : "");
}
