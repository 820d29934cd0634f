namespace Tessera.Game.Shell;

/// <summary>The expected type of a remote value; a document value of another type is ignored.</summary>
public enum RemoteValueKind { Integer, Text, MailAddress }

/// <summary>One whole-number remote value: its built-in default and the range a remote document may set.</summary>
public readonly record struct RemoteInt(string key, int value, int min, int max)
{
    public bool Allows(long v) => v >= min && v <= max;
}

/// <summary>
/// The built-in remote values and their kinds: the one home of every default a remote value has.
/// Callers read <see cref="Int"/> as their fallback, so a stopped service gives the same value.
/// </summary>
public static class RemoteDefaults
{
    public static readonly int[] WinRewards = [30, 40, 50, 70, 90, 100, 120];
    public static readonly int[] WinThresholds = [500, 750, 1000, 1500, 2000, 3000, 1000000];
    // After the tier arrays, which it reads.
    public static readonly IReadOnlyDictionary<string, RemoteInt> Ints = BuildInts();

    private static Dictionary<string, RemoteInt> BuildInts()
    {
        // Ranges keep a document from minting currency (negative prices, huge rewards) or stopping play.
        RemoteInt[] ints =
        [
            new("Interstitials_FirstAfterXLevels", 3, 0, 1000),
            new("Interstitials_Recurrence", 2, 0, 1000),
            new("RateMeAtLevel", 3, 0, 100000),
            new("StartingMagicWands", 3, 0, 100),
            new("StartingBombs", 3, 0, 100),
            new("StartingBuckets", 3, 0, 100),
            new("POWCostMagicWands", 500, 1, 1000000),
            new("POWCostBombs", 250, 1, 1000000),
            new("POWCostBuckets", 100, 1, 1000000),
            new("AdPOWReward", 2, 1, 100),
            new("AdPOWLength", 120, 5, 86400),
            new("AdPOWWait_0", 30, 0, 86400),
            new("AdPOWWait_1", 300, 10, 86400),
            new("FreeDailyGems", 150, 0, 10000),
            new("GemsAd", 300, 0, 10000),
            new("GemsAd_WaitTime", 90, 1, 10080),
            new("GemCostMagicWands", 300, 1, 1000000),
            new("GemCostBombs", 150, 1, 1000000),
            new("GemCostBuckets", 60, 1, 1000000),
            new("GemCostUnlock", 100, 1, 1000000),
            new("CraneGrabCost", 3, 0, 10000),
            new("CraneFreeGrabs", 3, 0, 100),
            new("MergeLevelCoins", 5, 0, 1000),
        ];
        var d = ints.ToDictionary(i => i.key, StringComparer.Ordinal);
        for (int i = 0; i < WinRewards.Length; i++)
        {
            d["WinReward_" + i] = new("WinReward_" + i, WinRewards[i], 0, 10000);
            d["WinThreshold_" + i] = new("WinThreshold_" + i, WinThresholds[i], 1, 100000000);
        }
        for (int i = 0; i < 3; i++) d["AdPOWChance_" + i] = new("AdPOWChance_" + i, 33, 0, 1000);
        return d;
    }

    /// <summary>The built-in default of a whole-number remote value; 0 (and an error) for a key that has none.</summary>
    public static int Int(string key)
    {
        if (Ints.TryGetValue(key, out var entry)) return entry.value;
        DLog.LogError("Remote value " + key + " has no built-in default; 0 is used");
        return 0;
    }

    public const string SupportEmailKey = "SupportEmail";

    /// <summary>Every built-in value with its kind; the support address is the game's configured one.</summary>
    public static IReadOnlyDictionary<string, (RemoteValueKind kind, object value)> Table(string supportEmail)
    {
        var table = new Dictionary<string, (RemoteValueKind, object)>(StringComparer.Ordinal);
        foreach (var (key, entry) in Ints) table[key] = (RemoteValueKind.Integer, (long)entry.value);
        table[SupportEmailKey] = (RemoteValueKind.MailAddress, supportEmail);
        return table;
    }
}
