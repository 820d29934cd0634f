using System.Globalization;

namespace Tessera.Engine.Core;

/// <summary>
/// Frames per second and the main thread's milliseconds per frame, averaged over windows of about
/// <see cref="WindowSeconds"/>. The window host records each frame's time on the main thread from
/// its first update to the end of presenting, and the part of it spent updating and drawing (the
/// rest is the driver finishing the frame); a host that records nothing leaves them at zero.
/// </summary>
public sealed class FrameTiming
{
    public const double WindowSeconds = 1.0;

    private double windowStart = double.NaN, workInWindow, updateDrawInWindow;
    private int framesInWindow;

    /// <summary>Frames per second over the last full window.</summary>
    public double framesPerSecond { get; private set; }
    /// <summary>Average main-thread time per frame over the last full window, presenting included, in milliseconds.</summary>
    public double mainThreadMilliseconds { get; private set; }
    /// <summary>The part of <see cref="mainThreadMilliseconds"/> spent in the world's update and in drawing.</summary>
    public double updateDrawMilliseconds { get; private set; }
    /// <summary>Full windows measured so far.</summary>
    public int windows { get; private set; }

    /// <summary>Raised after each full window, with the new figures.</summary>
    public event Action<FrameTiming>? WindowEnded;

    /// <summary>
    /// One frame ended at <paramref name="nowSeconds"/> (a monotonic clock) after
    /// <paramref name="workSeconds"/> on the main thread, <paramref name="updateDrawSeconds"/> of them updating and drawing.
    /// </summary>
    public void Record(double nowSeconds, double workSeconds, double updateDrawSeconds)
    {
        if (double.IsNaN(windowStart))
        {
            // The first frame's end opens the first window; frames ending after it are counted.
            windowStart = nowSeconds;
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
        windows++;
        windowStart = nowSeconds;
        framesInWindow = 0;
        workInWindow = updateDrawInWindow = 0;
        WindowEnded?.Invoke(this);
    }

    /// <summary>"59.9 fps, 9.41 ms main thread per frame (2.40 ms update and draw)", or a dash before the first window.</summary>
    public string Describe() => windows == 0
        ? "- fps (measuring)"
        : string.Create(CultureInfo.InvariantCulture, $"{framesPerSecond:F1} fps, {mainThreadMilliseconds:F2} ms main thread per frame ({updateDrawMilliseconds:F2} ms update and draw)");
}
