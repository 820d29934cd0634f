namespace Tessera.Game.Shell;

/// <summary>
/// What the game and the reward server agree on: the redemption's path, its headers and the longest
/// code. The server compiles this same file, so each value is stated once.
/// </summary>
internal static class RewardProtocol
{
    public const string Path = "/rewarded.php";
    /// <summary>The shared key.</summary>
    public const string KeyHeader = "X-Unity-Auth";
    /// <summary>The player's id; every redemption needs one.</summary>
    public const string PlayerHeader = "X-Player-Id";
    /// <summary>The game's id for one redemption, sent again on a retry: the same id gets the same answer.</summary>
    public const string RequestHeader = "X-Tessera-Request-Id";
    /// <summary>The game refuses a longer code before asking; the server accepts and stores none longer.</summary>
    public const int MaxCodeLength = 20;
    /// <summary>How long the server's rate limit lasts, as the game tells a player who met it.</summary>
    public const double RateWindowSeconds = 60;
}
