namespace Tessera.Game.Shell;

/// <summary>
/// Where reward codes are redeemed and the codes testers use on the device. Part of the game's
/// configuration ("rewardCodes" in assets/config/game.json); the environment variables
/// TESSERA_REWARD_URL, TESSERA_REWARD_KEY and TESSERA_REWARD_CERT_SHA256 override the server's three.
/// </summary>
public sealed class RewardSettings
{
    public string url = "https://127.0.0.1:5443" + RewardProtocol.Path;
    /// <summary>Sent in the auth header; never logged or shown. Its value is the shipped configuration's, nowhere else.</summary>
    public string serverKey = "";
    /// <summary>
    /// The SHA-256 fingerprint (hex, colons allowed) of the one certificate the game accepts from the
    /// server, for a server with a self-signed certificate; empty: the system's usual checks.
    /// </summary>
    public string certificateSha256 = "";
    public string wipeDeviceDataCode = "WipeDeviceData";
    public string provokeSyncClashesCode = "ProvokeSyncClashes";
    public string turnTesterModeCode = "TurnTesterMode";

    /// <summary>A copy with the environment's overrides applied.</summary>
    public RewardSettings WithEnvironment(Func<string, string?>? read = null)
    {
        read ??= Environment.GetEnvironmentVariable;
        var copy = (RewardSettings)MemberwiseClone();
        if (read("TESSERA_REWARD_URL") is { Length: > 0 } u) copy.url = u;
        if (read("TESSERA_REWARD_KEY") is { Length: > 0 } k) copy.serverKey = k;
        if (read("TESSERA_REWARD_CERT_SHA256") is { } c) copy.certificateSha256 = c;
        return copy;
    }
}
