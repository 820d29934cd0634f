using Tessera.Game.Foundation;

namespace Tessera.Game.Timing;

/// <summary>
/// The monotonic clock the trusted time runs on. <see cref="Source"/> is the operating system's
/// boot-time clock unless replaced (tests); a failing read propagates to the caller.
/// </summary>
public static class CastleClock
{
    public static IMonotonicClock Source { get => CastleClockSource.Of.Source; set => CastleClockSource.Of.Source = value; }
    public static long GetElapsedTime() => Source.GetElapsedTime();

    public static TimeSpan GetElapsedTimespan() => TimeSpan.FromMilliseconds(GetElapsedTime());
}

/// <summary>The state of <see cref="CastleClock"/> in the current game context.</summary>
internal sealed class CastleClockSource
{
    public static CastleClockSource Of => GameContext.Current.Slot<CastleClockSource>();

    public IMonotonicClock Source = new BootTimeClock();

    public static void Reset() => GameContext.Current.Reset<CastleClockSource>();
}
