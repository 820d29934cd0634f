using System.Globalization;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>The win reward: seven size tiers from remote configuration, paid once per level.</summary>
public static class WinRewards
{
    public const string RewardedSuffix = PictureProgress.RewardedSuffix;

    private static string RewardedKey(string levelKey) => levelKey + RewardedSuffix;

    /// <summary>The tier bounds and rewards as remote configuration has them now.</summary>
    public static (int[] tilesThreshold, int[] rewardthreshold) Read()
    {
        var tiles = new int[RemoteDefaults.WinThresholds.Length];
        var rewards = new int[RemoteDefaults.WinRewards.Length];
        for (int i = 0; i < tiles.Length; i++)
        {
            string n = i.ToString(CultureInfo.InvariantCulture);
            rewards[i] = LevelServices.RemoteInt("WinReward_" + n);
            tiles[i] = LevelServices.RemoteInt("WinThreshold_" + n);
        }
        return (tiles, rewards);
    }

    /// <summary>The reward of the first tier whose bound is above the cell count; 0 past the last.</summary>
    public static int For(int cells, int[] tilesThreshold, int[] rewardthreshold)
    {
        for (int i = 0; i < tilesThreshold.Length && i < rewardthreshold.Length; i++)
            if (cells < tilesThreshold[i]) return rewardthreshold[i];
        return 0;
    }

    public static bool Rewarded(string levelKey) => SaveManager.VarExists(RewardedKey(levelKey));

    public const string OwedKey = "WinRewardsOwed";

    /// <summary>Win rewards owed since their picture's finish and not yet paid by its popup.</summary>
    public static readonly OwedRewards Owed = new(OwedKey);

    /// <summary>
    /// The finish of a picture: marks it rewarded and owes its reward (written, not committed: the
    /// caller commits them with the finished progress). Nothing when it was rewarded before.
    /// </summary>
    public static void Owe(string levelKey, int cells, int[] tilesThreshold, int[] rewardthreshold)
    {
        if (Rewarded(levelKey)) return;
        SaveManager.SaveValue(RewardedKey(levelKey), 1);
        Owed.Add(CurrencyType.SoftCurrency, For(cells, tilesThreshold, rewardthreshold));
    }

    /// <summary>
    /// Pays what the finish owes (owing it first when the finish did not), the payment and its
    /// removal committed together. Null when the picture was paid before.
    /// </summary>
    public static int? Pay(string levelKey, int cells, int[] tilesThreshold, int[] rewardthreshold)
    {
        Owe(levelKey, cells, tilesThreshold, rewardthreshold);
        var paid = Owed.PayAll();
        return paid.Count == 0 ? null : paid.Sum(p => p.amount);
    }

    /// <summary>Pays rewards owed by finishes whose popup never opened (the run ended first); how many.</summary>
    public static int PayLeftOwed()
    {
        int paid = Owed.PayAll().Count;
        if (paid > 0) DLog.Log(paid + " win rewards owed from the last run were paid");
        return paid;
    }
}

/// <summary>When an interstitial advert is due, and what a shown one resets.</summary>
public static class InterstitialCadence
{
    /// <summary>
    /// Due once the completed levels reach "Interstitials_FirstAfterXLevels" and the level starts
    /// since the last shown one reach "Interstitials_Recurrence".
    /// </summary>
    public static bool Due() =>
        AchievementsManager.GetAchievementProgress(AchievementType.CompletedLevels) >= LevelServices.RemoteInt("Interstitials_FirstAfterXLevels")
        && SaveManager.GetIntValue(GameManager.LevelsWithoutInterstitialKey) >= LevelServices.RemoteInt("Interstitials_Recurrence");

    /// <summary>An interstitial's completion: only one that was shown starts the count again.</summary>
    public static void Completed(bool shown)
    {
        if (shown) SaveManager.SaveValue(GameManager.LevelsWithoutInterstitialKey, 0);
    }

    /// <summary>Requests an interstitial at a placement when one is due; true when requested.</summary>
    public static bool ShowIfDue(string placement, Action<bool> callback)
    {
        if (!Due()) return false;
        EM.Ads.ShowInterstitialVideo(callback, placement);
        return true;
    }
}
