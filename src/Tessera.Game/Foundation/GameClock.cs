namespace Tessera.Game.Foundation;

/// <summary>
/// The game's one clock: every "now" the game reads comes from <see cref="Provider"/> (the system's
/// clock unless a test or tool sets another). The build bans reading DateTime's Now and UtcNow
/// anywhere else in the game library (BannedSymbols.txt).
/// </summary>
public static class GameClock
{
    public static TimeProvider Provider { get; set; } = TimeProvider.System;

    public static DateTime UtcNow => Provider.GetUtcNow().UtcDateTime;

    /// <summary>The local date and time in the provider's zone, of kind <see cref="DateTimeKind.Local"/>.</summary>
    public static DateTime LocalNow => DateTime.SpecifyKind(Provider.GetLocalNow().DateTime, DateTimeKind.Local);

    internal static void Reset() => Provider = TimeProvider.System;
}
