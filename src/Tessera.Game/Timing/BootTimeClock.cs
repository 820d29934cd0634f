using System.Runtime.InteropServices;

namespace Tessera.Game.Timing;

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
