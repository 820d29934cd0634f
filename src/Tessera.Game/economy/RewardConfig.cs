using System.Text.Json.Serialization;
using Tessera.Game.Shell;

namespace Tessera.Game.Economy;

/// <summary>One reward: a currency and an amount.</summary>
public sealed class DailyRewardValues
{
    [JsonConverter(typeof(JsonStringEnumConverter<CurrencyType>))]
    public CurrencyType currency { get; set; }
    public int amount { get; set; }
}

/// <summary>Rewards paid together.</summary>
public sealed class RewardConfig : IAlertReward
{
    public List<DailyRewardValues> rewards { get; set; } = new();

    /// <summary>The first entry's currency as its number; 0 when there is none.</summary>
    public int GetRewardTypeInt() => rewards.Count > 0 ? (int)rewards[0].currency : 0;

    /// <summary>The first entry's amount; 0 when there is none.</summary>
    public int GetRewardAmount() => rewards.Count > 0 ? rewards[0].amount : 0;

    public void PayReward()
    {
        foreach (var reward in rewards) EconomyManager.GrantCurrency(reward.currency, reward.amount);
    }
}
