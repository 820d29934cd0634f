using System.Text.Json.Serialization;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Economy;

/// <summary>How a reward button's reward is paid for.</summary>
public enum ChargeType { Free = 0, Ad = 1, SoftCurrency = 2 }

/// <summary>One reward: a currency and an amount.</summary>
public sealed class DailyRewardValues
{
    [JsonConverter(typeof(JsonStringEnumConverter<CurrencyType>))]
    public CurrencyType currency { get; set; }
    public int amount { get; set; }

    /// <summary>Pays this reward when it is soft or hard currency, flying icons from <paramref name="from"/>; other kinds are ignored.</summary>
    internal bool PayCurrency(System.Numerics.Vector2? from)
    {
        if (currency is not (CurrencyType.SoftCurrency or CurrencyType.HardCurrency)) return false;
        Grant(from);
        return true;
    }

    /// <summary>Grants this reward, flying its icons from <paramref name="from"/> to the shown counter of its kind.</summary>
    public void Grant(System.Numerics.Vector2? from)
    {
        if (from is { } start && EM.Particles != null && CurrencyTargets.Current((int)currency) is { } target)
            EM.Particles!.SpawnParticles(start, UIPoints.ScreenCenter(target), amount, (int)currency);
        EconomyManager.GrantCurrency(currency, amount);
    }
}

/// <summary>The rewards of one day of the weekly calendar.</summary>
public sealed class DailyRewardValuesArray
{
    public List<DailyRewardValues> values { get; set; } = new();
}

/// <summary>The weekly login calendar: one entry per day of the cycle.</summary>
public sealed class WeeklyRewardsConfig
{
    public const string FileName = "weekly_rewards.json";
    public List<DailyRewardValuesArray> rewards { get; set; } = new();

    public static WeeklyRewardsConfig Load(string path) => ConfigFile.Load<WeeklyRewardsConfig>(path, "Reward table");
}

/// <summary>The day-by-day window: one reward per day.</summary>
public sealed class DailyRewardConfig
{
    public const string FileName = "daily_rewards.json";
    public List<DailyRewardValues> rewards { get; set; } = new();

    public static DailyRewardConfig Load(string path) => ConfigFile.Load<DailyRewardConfig>(path, "Reward table");

    /// <summary>The reward of day <paramref name="day"/>, wrapped by the number configured; null when none is.</summary>
    public DailyRewardValues? RewardOfDay(int day) => rewards.Count == 0 ? null : rewards[DayMath.Mod(day, rewards.Count)];

    /// <summary>Pays the reward of day <paramref name="value"/> (soft and hard currency only).</summary>
    public void PayReward(int value, System.Numerics.Vector2? from = null) => RewardOfDay(value)?.PayCurrency(from);
}

/// <summary>Rewards paid together.</summary>
public sealed class RewardConfig : IAlertReward
{
    public List<DailyRewardValues> rewards { get; set; } = new();

    /// <summary>The first entry's currency as its number; 0 when there is none.</summary>
    public int GetRewardTypeInt() => rewards.Count > 0 ? (int)rewards[0].currency : 0;

    /// <summary>The first entry's amount; 0 when there is none.</summary>
    public int GetRewardAmount() => rewards.Count > 0 ? rewards[0].amount : 0;

    /// <summary>Pays every soft and hard currency entry in order; other entries are ignored.</summary>
    public void PayReward() => PayReward(null);

    public void PayReward(System.Numerics.Vector2? from)
    {
        foreach (var reward in rewards) reward.PayCurrency(from);
    }
}
