namespace Tessera.Game.Shell;

/// <summary>The trusted clock: current UTC time and deadline tests.</summary>
public interface ITimeSource
{
    /// <summary>Trusted UTC now; a year of 2000 or earlier means not known yet.</summary>
    DateTime GetCurrentTime();
    bool HasTimePassed(DateTime utc);
    TimeSpan RemainingTime(DateTime utc);
}
