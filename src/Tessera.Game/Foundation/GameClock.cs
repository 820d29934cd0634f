namespace Tessera.Game.Foundation;

/// <summary>
/// The game's one clock: every "now" the game reads comes from the context's <see cref="GameContext.Clock"/>
/// (the system's clock unless a test or tool sets another). The build bans reading DateTime's Now
/// and UtcNow anywhere else in the game library (BannedSymbols.txt).
/// </summary>
public static class GameClock
{
    public static TimeProvider Provider
    {
        get => GameContext.Current.Clock;
        set => GameContext.Current.Clock = value;
    }

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    /// <summary>The local date and time in the provider's zone, of kind <see cref="DateTimeKind.Local"/>.</summary>
    public static DateTime LocalNow => DateTime.SpecifyKind(Provider.GetLocalNow().DateTime, DateTimeKind.Local);
}
