namespace Tessera.Game.Timing;

public static class DeviceClockExtensions
{
    /// <summary>The device's local time now.</summary>
    public static DateTime LocalNow(this IDeviceClock clock) => clock.ToLocal(clock.UtcNow);

    /// <summary>A UTC moment in the device's time zone; the ends of the calendar stay where they are.</summary>
    public static DateTime ToLocal(this IDeviceClock clock, DateTime utc)
    {
        var u = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        long ticks = u.Ticks + (long)clock.TimeZone.GetUtcOffset(u).Ticks;
        ticks = Math.Clamp(ticks, DateTime.MinValue.Ticks, DateTime.MaxValue.Ticks);
        return new DateTime(ticks, DateTimeKind.Local);
    }
}
