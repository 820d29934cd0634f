using System.Globalization;
using Tessera.Game.Foundation;

namespace Tessera.Game.Timing;

/// <summary>
/// The clocks of the daily rewards: the device's own clock and zone (calendar days, cooldowns) and
/// the trusted clock (<see cref="TimeSource.Current"/>, which <c>EM.Time</c> views) for the
/// day-by-day window. Tests replace <see cref="Device"/>.
/// </summary>
public static class DailyClock
{
    public static IDeviceClock Device { get => DailyClockDevice.Of.Device; set => DailyClockDevice.Of.Device = value; }
    public static DateTime DeviceUtcNow => DateTime.SpecifyKind(Device.UtcNow, DateTimeKind.Utc);
    public static DateTime DeviceLocalNow => Device.LocalNow();
    public static DateTime TrustedUtcNow => TimeSource.Current.GetCurrentTime();
    public static bool TrustedReady => TrustedUtcNow.Year > 2000;

    /// <summary>The tick count of <paramref name="localDay"/>'s date at the given time of day (a calendar day's stamp).</summary>
    public static long Stamp(DateTime localDay, int hour, int minute, int second) =>
        localDay.Date.AddHours(hour).AddMinutes(minute).AddSeconds(second).Ticks;

    /// <summary>A stored tick string; null (and a log line) when it is not a whole number in the range of dates.</summary>
    public static long? ParseTicks(string key, string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        if (long.TryParse(stored, NumberStyles.Integer, CultureInfo.InvariantCulture, out long ticks)
            && ticks >= 0 && ticks <= DateTime.MaxValue.Ticks) return ticks;
        DLog.LogWarning("Stored \"" + key + "\" is not a tick count (" + stored + "); treated as absent");
        return null;
    }

    public static string FormatTicks(long ticks) => ticks.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// The first moment after <paramref name="utc"/> at which the device's zone shows
    /// <paramref name="hour"/>:00, as UTC.
    /// </summary>
    public static DateTime NextLocalHour(DateTime utc, int hour)
    {
        var zone = Device.TimeZone;
        var u = DateTime.SpecifyKind(utc, DateTimeKind.Utc);
        var local = TimeZoneInfo.ConvertTimeFromUtc(u, zone);
        var candidate = local.Date.AddHours(hour);
        if (candidate <= local) candidate = candidate.AddDays(1);
        return LocalToUtc(candidate);
    }

    /// <summary>A wall-clock moment of the device's zone as UTC (a moment skipped by a clock change moves forward).</summary>
    public static DateTime LocalToUtc(DateTime local)
    {
        var zone = Device.TimeZone;
        var unspecified = DateTime.SpecifyKind(local, DateTimeKind.Unspecified);
        while (zone.IsInvalidTime(unspecified)) unspecified = unspecified.AddMinutes(30);
        return TimeZoneInfo.ConvertTimeToUtc(unspecified, zone);
    }

    public static void ResetStatics() => Device = new SystemDeviceClock();
}

public static class DayMath
{
    /// <summary>The modulo that is never negative (day −1 of a seven-day cycle is day 6).</summary>
    public static int Mod(int value, int count) => count <= 0 ? 0 : ((value % count) + count) % count;
}

/// <summary>The state of <see cref="DailyClock"/> in the current game context.</summary>
internal sealed class DailyClockDevice
{
    public static DailyClockDevice Of => GameContext.Current.Slot<DailyClockDevice>();

    public IDeviceClock Device = new SystemDeviceClock();

    public static void Reset() => GameContext.Current.Reset<DailyClockDevice>();
}
