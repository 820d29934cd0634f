using System.Text.Json.Serialization;
using Tessera.Game.Cloud;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Economy;

/// <summary>The counters of play that achievements are measured on.</summary>
public enum AchievementType
{
    DaysPlayed = 0,
    TimePlayed = 1,
    CompletedLevels = 2,
    TilesPainted = 3,
    BucketUses = 4,
    WandUses = 5,
    BombUses = 6,
    AdsViewed = 7,
    CompleteDailyLevels = 8,
    CompleteAllMonthLevels = 9,
    FinishTutorial = 10,
    FindDiscord = 11,
    UseRoulette = 12,
    BuyitemsInStore = 13,
}

/// <summary>One tier: the counter, the goal that unlocks it, its game-services id and its reward.</summary>
public sealed class AchievementData
{
    [JsonConverter(typeof(JsonStringEnumConverter<AchievementType>))]
    public AchievementType achievementType { get; set; }
    public int goalValue { get; set; }
    public string servicesAchievementID { get; set; } = "";
    public RewardConfig reward { get; set; } = new();

    public override string ToString() => achievementType + " " + goalValue;
}

/// <summary>Where unlocks and counter increments are reported on the platform's game services.</summary>
public interface IAchievementServices
{
    void UnlockAchievement(string id);
    void IncrementEvent(string id, int amount);
}

/// <summary>Reports through the cloud save's game services; a log line when there are none.</summary>
public sealed class CloudAchievementServices : IAchievementServices
{
    public void UnlockAchievement(string id)
    {
        if (CloudSaveManager.Instance is { } cloud) cloud.UnlockAchievement(id);
        else DLog.Log("Game services: achievement " + id + " unlocked");
    }

    public void IncrementEvent(string id, int amount)
    {
        if (amount <= 0) return;
        if (CloudSaveManager.Instance is { } cloud) cloud.IncrementEvent(id, (uint)amount);
        else DLog.Log("Game services: event " + id + " +" + amount);
    }
}

/// <summary>
/// The counters ("total_" + name) and the tiers still locked per counter ("finished_" + name
/// counts the unlocked ones). A tier's reward is owed from the moment it unlocks: it is kept in
/// the store ("AchievementRewardsPending", in unlock order) until its toast pays it, and owed
/// rewards left by a run that ended early are paid at the next start.
/// </summary>
public static class AchievementsManager
{
    /// <summary>A counter's cap: the balances' cap, so any stored count stays well inside an int.</summary>
    public const int MaxValue = EconomyManager.MaxBalance;
    public const string TotalPrefix = "total_";
    public const string FinishedPrefix = "finished_";

    private static readonly AchievementType[] members = Enum.GetValues<AchievementType>();
    /// <summary>The counters and tiers read from the store, one per game context.</summary>
    private sealed class Counters
    {
        public readonly Dictionary<AchievementType, int> achievementValues = new();
        public readonly Dictionary<AchievementType, List<AchievementData>> achievements = new();
        public readonly Dictionary<AchievementType, List<AchievementData>> totalAchievements = new();
        public bool loaded;
        public Action<AchievementData>? OnAchievementUnlocked;
    }

    private static Counters A => GameContext.Current.Slot<Counters>();

    private static Dictionary<AchievementType, int> achievementValues => A.achievementValues;
    private static Dictionary<AchievementType, List<AchievementData>> achievements => A.achievements;
    private static Dictionary<AchievementType, List<AchievementData>> totalAchievements => A.totalAchievements;
    private static bool loaded { get => A.loaded; set => A.loaded = value; }

    public static event Action<AchievementData>? OnAchievementUnlocked { add => A.OnAchievementUnlocked += value; remove => A.OnAchievementUnlocked -= value; }

    public static IAchievementServices Services { get => AchievementServicesSlot.Of.Services; set => AchievementServicesSlot.Of.Services = value; }
    public static IReadOnlyList<AchievementType> Members => members;

    private static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        foreach (var member in members)
        {
            achievementValues[member] = ReadTotal(member);
            achievements[member] = new List<AchievementData>();
            totalAchievements[member] = new List<AchievementData>();
        }
    }

    private static int ReadTotal(AchievementType type) => Math.Clamp(SaveManager.GetIntValue(TotalPrefix + type), 0, MaxValue);

    public static int GetAchievementProgress(AchievementType type)
    {
        EnsureLoaded();
        if (!achievementValues.TryGetValue(type, out int value)) achievementValues[type] = value = 0;
        return value;
    }

    public static void UpdateAchievement(AchievementType type, int amount)
    {
        UpdateServicesEvents(type, amount);
        Store(type, (long)GetAchievementProgress(type) + amount);
    }

    /// <summary>By the counter's name, for callers outside the economy ("TilesPainted", ...); unknown names are logged.</summary>
    public static void UpdateAchievement(string name, int amount)
    {
        if (Enum.TryParse<AchievementType>(name, out var type) && Enum.IsDefined(type)) UpdateAchievement(type, amount);
        else DLog.LogError("Unknown achievement counter " + name);
    }

    public static void SetAchievement(AchievementType type, int value) => Store(type, value);

    /// <summary>Clamps in 64 bits, so a sum past the range never wraps.</summary>
    private static void Store(AchievementType type, long value)
    {
        EnsureLoaded();
        int clamped = (int)Math.Clamp(value, 0L, MaxValue);
        achievementValues[type] = clamped;
        SaveManager.SaveValue(TotalPrefix + type, clamped);
        CheckForAchievementUnlock(type, clamped);
    }

    public static void UpdateServicesEvents(AchievementType type, int amount)
    {
        string? id = GameServicesIds.EventFor(type);
        if (id != null) Services.IncrementEvent(id, amount);
    }

    /// <summary>Unlocks the counter's next tier when <paramref name="currentValue"/> reached its goal; at most one per call.</summary>
    public static void CheckForAchievementUnlock(AchievementType type, int currentValue)
    {
        EnsureLoaded();
        var pending = achievements[type];
        if (pending.Count == 0 || currentValue < pending[0].goalValue) return;
        var tier = pending[0];
        pending.RemoveAt(0);
        string finishedKey = FinishedPrefix + type;
        SaveManager.SaveValue(finishedKey, SaveManager.GetIntValue(finishedKey) + 1);
        // Every tier owes one entry, so each toast pays its own.
        AddPendingReward((CurrencyType)tier.reward.GetRewardTypeInt(), tier.reward.GetRewardAmount());
        // The unlock and its reward, still owed, reach the disk together before any toast is shown.
        SaveManager.SavePrefs();
        Tessera.Engine.Core.EngineLog.Log("Achievement Unlocked: " + type);
        A.OnAchievementUnlocked?.Invoke(tier);
    }

    public const string PendingRewardsKey = "AchievementRewardsPending";

    /// <summary>The tiers' rewards owed since their unlock, in unlock order.</summary>
    public static readonly OwedRewards Pending = new(PendingRewardsKey);

    /// <summary>The rewards owed, oldest first.</summary>
    public static List<(CurrencyType currency, int amount)> PendingRewards() => Pending.List();

    private static void AddPendingReward(CurrencyType currency, int amount) => Pending.Add(currency, amount);

    /// <summary>Pays the oldest owed reward; false when none is owed. The payment and its removal are committed together.</summary>
    public static bool PayNextPendingReward() => Pending.PayNext();

    /// <summary>Pays every owed reward (a run ended while toasts were waiting); how many were paid.</summary>
    public static int PayAllPendingRewards() => Pending.PayAll().Count;

    /// <summary>
    /// Builds the tier lists from <paramref name="tiers"/>. Loading again replaces the lists, so
    /// nothing is registered twice.
    /// </summary>
    public static void LoadAchievements(IEnumerable<AchievementData> tiers)
    {
        EnsureLoaded();
        foreach (var member in members) totalAchievements[member].Clear();
        foreach (var tier in tiers)
        {
            if (!totalAchievements.TryGetValue(tier.achievementType, out var list))
            {
                DLog.LogError("Achievement tier with unknown counter " + (int)tier.achievementType + " ignored");
                continue;
            }
            list.Add(tier);
        }
        RebuildPending();
    }

    /// <summary>The locked tiers per counter: all tiers by goal, less the "finished_" count.</summary>
    private static void RebuildPending()
    {
        foreach (var member in members)
        {
            var pending = achievements[member];
            pending.Clear();
            // A stable sort: equal goals keep their load order.
            pending.AddRange(totalAchievements[member].OrderBy(t => t.goalValue));
            int finished = SaveManager.GetIntValue(FinishedPrefix + member);
            pending.RemoveRange(0, Math.Clamp(finished, 0, pending.Count));
        }
    }

    /// <summary>Re-reads the counters and unlocked counts from the store (after a save record was applied).</summary>
    public static void ReloadFromStore()
    {
        EnsureLoaded();
        foreach (var member in members) achievementValues[member] = ReadTotal(member);
        RebuildPending();
    }

    /// <summary>The counter's next locked tier; its last tier when all are unlocked; null without tiers.</summary>
    public static AchievementData? GetFinalOrNextAchievement(AchievementType type)
    {
        EnsureLoaded();
        var pending = achievements[type];
        if (pending.Count > 0) return pending[0];
        var all = totalAchievements[type];
        return all.Count > 0 ? all[^1] : null;
    }

    /// <summary>"i/n": the shown tier's place among the counter's tiers (load order), of n.</summary>
    public static string GetCurrentAndFinalAchievementIterators(AchievementType type)
    {
        EnsureLoaded();
        var all = totalAchievements[type];
        var shown = GetFinalOrNextAchievement(type);
        int i = shown == null ? all.Count : all.IndexOf(shown);
        return Shown.Fraction(i, all.Count);
    }

    /// <summary>All tiers of a counter, in load order.</summary>
    public static IReadOnlyList<AchievementData> TiersOf(AchievementType type)
    {
        EnsureLoaded();
        return totalAchievements[type];
    }

    /// <summary>Forgets every counter, tier and handler (a new store, in tests).</summary>
    public static void ResetStatics()
    {
        loaded = false;
        achievementValues.Clear();
        achievements.Clear();
        totalAchievements.Clear();
        A.OnAchievementUnlocked = null;
        Services = new CloudAchievementServices();
    }
}

/// <summary>The tier table in assets/config/achievements.json.</summary>
public static class AchievementTiers
{
    public const string FileName = "achievements.json";

    private sealed class TierFile
    {
        public List<AchievementData> tiers { get; set; } = new();
    }

    /// <summary>The tiers of the file; a missing or broken file is logged and gives none.</summary>
    public static List<AchievementData> Load(string path) => ConfigFile.Load<TierFile>(path, "Achievement tiers").tiers;
}

/// <summary>The state of <see cref="AchievementsManager"/> in the current game context.</summary>
internal sealed class AchievementServicesSlot
{
    public static AchievementServicesSlot Of => GameContext.Current.Slot<AchievementServicesSlot>();

    public IAchievementServices Services = new CloudAchievementServices();

    public static void Reset() => GameContext.Current.Reset<AchievementServicesSlot>();
}
