using System.Runtime.InteropServices;

namespace Tessera.Game.Time;

/// <summary>
/// A clock that counts milliseconds since the machine booted, keeps counting while it sleeps
/// and is never set by the user.
/// </summary>
public interface IMonotonicClock
{
    long GetElapsedTime();
}

/// <summary>The device's own wall clock and time zone: untrusted, the user may change both.</summary>
public interface IDeviceClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo TimeZone { get; }
}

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

/// <summary>The operating system's clocks.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public DateTime UtcNow => DateTime.UtcNow;

    public TimeZoneInfo TimeZone
    {
        get
        {
            TimeZoneInfo.ClearCachedData(); // follow a zone the user changed while running
            return TimeZoneInfo.Local;
        }
    }
}

/// <summary>
/// The boot-time clock of the operating system: CLOCK_BOOTTIME on Linux, the continuous
/// monotonic clock on macOS, the tick count (which includes sleep) on Windows.
/// </summary>
public sealed class BootTimeClock : IMonotonicClock
{
    private const int ClockBootTimeLinux = 7;
    private const int ClockMonotonicMac = 6;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime", SetLastError = true)]
    private static extern int ClockGetTime(int clockId, out TimeSpec time);

    private readonly int clockId = OperatingSystem.IsLinux() ? ClockBootTimeLinux
        : OperatingSystem.IsMacOS() ? ClockMonotonicMac : -1;

    public long GetElapsedTime()
    {
        if (clockId < 0) return Environment.TickCount64;
        if (ClockGetTime(clockId, out var t) != 0)
            throw new InvalidOperationException("clock_gettime failed with error " + Marshal.GetLastPInvokeError());
        return t.Seconds * 1000 + t.Nanoseconds / 1_000_000;
    }
}

/// <summary>A monotonic clock that moves only when told to (tests).</summary>
public sealed class ManualMonotonicClock : IMonotonicClock
{
    public long Milliseconds { get; set; }

    public ManualMonotonicClock(long startMilliseconds = 1_000_000) => Milliseconds = startMilliseconds;

    public long GetElapsedTime() => Milliseconds;

    public void Advance(TimeSpan span) => Milliseconds += (long)span.TotalMilliseconds;
}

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
