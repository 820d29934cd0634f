namespace Tessera.Game.Timing;

/// <summary>A device clock that is set by hand (tests). Setting it models the user changing the date.</summary>
public sealed class ManualDeviceClock : IDeviceClock
{
    public DateTime UtcNow { get; set; }
    public TimeZoneInfo TimeZone { get; set; }

    public ManualDeviceClock(DateTime utcNow, TimeZoneInfo? zone = null)
    {
        UtcNow = DateTime.SpecifyKind(utcNow, DateTimeKind.Utc);
        TimeZone = zone ?? TimeZoneInfo.Utc;
    }

    /// <summary>A fixed zone <paramref name="hours"/> east of UTC (negative for west), without daylight saving.</summary>
    public static TimeZoneInfo FixedZone(double hours) =>
        TimeZoneInfo.CreateCustomTimeZone("UTC" + hours.ToString("+0.##;-0.##", System.Globalization.CultureInfo.InvariantCulture),
            TimeSpan.FromHours(hours), "fixed", "fixed");

    public void Advance(TimeSpan span) => UtcNow += span;
}
