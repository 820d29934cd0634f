using Tessera.Game.Foundation;

namespace Tessera.Game.Timing;

/// <summary>The operating system's clocks.</summary>
public sealed class SystemDeviceClock : IDeviceClock
{
    public DateTime UtcNow => GameClock.UtcNow;

    public TimeZoneInfo TimeZone
    {
        get
        {
            TimeZoneInfo.ClearCachedData(); // follow a zone the user changed while running
            return TimeZoneInfo.Local;
        }
    }
}
