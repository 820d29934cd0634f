namespace Tessera.Game.Timing;

/// <summary>The device's own wall clock and time zone: untrusted, the user may change both.</summary>
public interface IDeviceClock
{
    DateTime UtcNow { get; }
    TimeZoneInfo TimeZone { get; }
}
