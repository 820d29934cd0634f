namespace Tessera.Game.Timing;

/// <summary>The trusted clock: current UTC time and deadline tests.</summary>
public interface ITimeSource
{
    /// <summary>Trusted UTC now; a year of 2000 or earlier means not known yet.</summary>
    DateTime GetCurrentTime();
    bool HasTimePassed(DateTime utc);
    TimeSpan RemainingTime(DateTime utc);
}

/// <summary>The device's UTC clock, until the trusted clock serves.</summary>
public sealed class DeviceTimeSource : ITimeSource
{
    public Func<DateTime> utcNow = () => GameClock.UtcNow;
    public DateTime GetCurrentTime() => utcNow();
    public bool HasTimePassed(DateTime utc) => utcNow() >= utc;
    public TimeSpan RemainingTime(DateTime utc) => utc - utcNow();
}

/// <summary>
/// The trusted clock the game reads in the current context (<c>EM.Time</c> is a view onto it): the
/// device's clock until a <see cref="TimeManagerDriver"/> starts its manager.
/// </summary>
public static class TimeSource
{
    public static ITimeSource Current { get => GameContext.Current.Slot<Slot>().source; set => GameContext.Current.Slot<Slot>().source = value; }

    private sealed class Slot
    {
        public ITimeSource source = new DeviceTimeSource();
    }
}
