using Tessera.Engine.Core;

namespace Tessera.Game.Tests;

public static class HostExtensions
{
    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, giving background work (file loads)
    /// real time to finish; false after <paramref name="seconds"/> of wall-clock time.
    /// </summary>
    public static bool StepUntil(this HeadlessHost host, Func<bool> condition, double seconds = 10)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > end) return false;
            host.Step();
            Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Steps frames for a stretch of wall-clock time (lets background loads land).</summary>
    public static void StepFor(this HeadlessHost host, double seconds)
    {
        var end = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < end)
        {
            host.Step();
            Thread.Sleep(1);
        }
    }
}
