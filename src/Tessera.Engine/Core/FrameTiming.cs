using System.Globalization;

namespace Tessera.Engine.Core;

/// <summary>
/// Frames per second and the main thread's milliseconds per frame, averaged over windows of about
/// <see cref="WindowSeconds"/>. The window host records each frame's work (world step and drawing);
/// a host that records nothing leaves both at zero.
/// </summary>
public sealed class FrameTiming
{
    public const double WindowSeconds = 1.0;

    private double windowStart = double.NaN, workInWindow;
    private int framesInWindow;

    /// <summary>Frames per second over the last full window.</summary>
    public double framesPerSecond { get; private set; }
    /// <summary>Average main-thread work per frame over the last full window, in milliseconds.</summary>
    public double mainThreadMilliseconds { get; private set; }
    /// <summary>Full windows measured so far.</summary>
    public int windows { get; private set; }

    /// <summary>Raised after each full window, with the new figures.</summary>
    public event Action<FrameTiming>? WindowEnded;

    /// <summary>One frame ended at <paramref name="nowSeconds"/> (a monotonic clock) after <paramref name="workSeconds"/> of main-thread work.</summary>
    public void Record(double nowSeconds, double workSeconds)
    {
        if (double.IsNaN(windowStart)) windowStart = nowSeconds;
        framesInWindow++;
        workInWindow += workSeconds;
        double span = nowSeconds - windowStart;
        if (span < WindowSeconds) return;
        framesPerSecond = framesInWindow / span;
        mainThreadMilliseconds = workInWindow * 1000.0 / framesInWindow;
        windows++;
        windowStart = nowSeconds;
        framesInWindow = 0;
        workInWindow = 0;
        WindowEnded?.Invoke(this);
    }

    /// <summary>"59.9 fps, 2.41 ms main thread per frame", or a dash before the first window.</summary>
    public string Describe() => windows == 0
        ? "- fps (measuring)"
        : string.Create(CultureInfo.InvariantCulture, $"{framesPerSecond:F1} fps, {mainThreadMilliseconds:F2} ms main thread per frame");
}
