using Tessera.Game.Shell;

namespace Tessera.Game.Economy;

/// <summary>
/// The prices and mini-game pay that remote configuration tunes, each read with the built-in
/// value of <see cref="RemoteDefaults"/> as its fallback.
/// </summary>
public static class Prices
{
    public const string CraneGrabCost = "CraneGrabCost", CraneFreeGrabs = "CraneFreeGrabs";
    public const string MergeLevelCoins = "MergeLevelCoins", GemCostUnlock = "GemCostUnlock";

    public static int Read(string key) => LevelServices.GetRemoteInt(key, RemoteDefaults.Int(key));

    /// <summary>Coins for one grab of the claw once the refill's free grabs are used.</summary>
    public static int GrabCost => Math.Max(0, Read(CraneGrabCost));

    /// <summary>Free grabs each refill of a claw machine brings.</summary>
    public static int FreeGrabs => Math.Max(0, Read(CraneFreeGrabs));

    /// <summary>Coins for reaching a new highest animal <paramref name="level"/> in the merge game (level × the remote value).</summary>
    public static int MergeLevelReward(int level) => level <= 0 ? 0 : (int)Math.Min((long)level * Math.Max(0, Read(MergeLevelCoins)), 100_000);

    /// <summary>Gems that unlock an advert-locked day or level.</summary>
    public static int UnlockGems => Math.Max(1, Read(GemCostUnlock));

    /// <summary>The gem price of one item of a power-up stock.</summary>
    public static int PowerUpGems(CurrencyType stock) => Math.Max(1, Read(stock switch
    {
        CurrencyType.MagicWand => "GemCostMagicWands",
        CurrencyType.Bomb => "GemCostBombs",
        _ => "GemCostBuckets",
    }));
}
