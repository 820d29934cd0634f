namespace Tessera.Game.Timing;

/// <summary>
/// A clock that counts milliseconds since the machine booted, keeps counting while it sleeps
/// and is never set by the user.
/// </summary>
public interface IMonotonicClock
{
    long GetElapsedTime();
}
