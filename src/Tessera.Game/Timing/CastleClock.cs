namespace Tessera.Game.Timing;

/// <summary>
/// The monotonic clock the trusted time runs on. <see cref="Source"/> is the operating system's
/// boot-time clock unless replaced (tests); a failing read propagates to the caller.
/// </summary>
public static class CastleClock
{
    public static IMonotonicClock Source { get; set; } = new BootTimeClock();

    public static long GetElapsedTime() => Source.GetElapsedTime();

    public static TimeSpan GetElapsedTimespan() => TimeSpan.FromMilliseconds(GetElapsedTime());
}
