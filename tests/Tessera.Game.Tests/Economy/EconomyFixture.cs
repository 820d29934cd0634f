/*
 * Builds a headless host and then an in-memory save store for one economy test, and takes them
 * down in reverse: SaveManager is shut down before the host is disposed. Tests therefore dispose
 * it to end the static save state they share.
 */
using Tessera.Engine.Core;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Game.Tests.Economy;

/// <summary>A headless world over a memory store with fresh economy statics.</summary>
internal sealed class EconomyFixture : IDisposable
{
    public readonly HeadlessHost host;
    public readonly MemoryPreferenceStore store;

    public EconomyFixture(float frameSeconds = 1f / 60f)
    {
        host = new HeadlessHost(frameSeconds: frameSeconds);
        store = SaveManager.InitInMemory();
    }

    public void Dispose()
    {
        SaveManager.Shutdown();
        host.Dispose();
    }

    /// <summary>
    /// The reward list holds one soft-currency entry, so Tier(type, 5) means goal 5 for 10 coins.
    /// </summary>
    public static AchievementData Tier(AchievementType type, int goal, int coins = 10, string id = "") => new()
    {
        achievementType = type,
        goalValue = goal,
        servicesAchievementID = id,
        reward = new RewardConfig { rewards = [new DailyRewardValues { currency = CurrencyType.SoftCurrency, amount = coins }] },
    };
}
