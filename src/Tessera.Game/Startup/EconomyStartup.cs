using Tessera.Game.Economy;
using Tessera.Game.Foundation;
using Tessera.Game.Services;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Startup;

/// <summary>
/// Connects remote configuration, analytics, currencies and achievements to the rest of the game:
/// the desktop service in the data folder, and the hooks of the level flow and the controls.
/// </summary>
public static class EconomyStartup
{
    /// <summary>The remote backend started, one per game context; stopped with its game.</summary>
    private sealed class Started : IDisposable
    {
        public DesktopRemoteServices? Backend;

        public void Dispose()
        {
            Backend?.Dispose();
            Backend = null;
        }
    }

    private static Started E => GameContext.Current.Slot<Started>();

    /// <summary>The desktop service, once <see cref="Install"/> made it.</summary>
    public static DesktopRemoteServices? Backend { get => E.Backend; private set => E.Backend = value; }

    /// <summary>Installs the desktop service over the data folder (settings from the assets' config folder), then the hooks.</summary>
    public static void Install(string assetsRoot, string dataFolder)
    {
        var settings = RemoteSettings.Load(Path.Combine(assetsRoot, "config", RemoteSettings.FileName));
        Backend = new DesktopRemoteServices(dataFolder, settings);
        Backend.Crashes.Install();
        RemoteServicesManager.Install(Backend);
        DailyRewardScreens.Load(assetsRoot);
        ConnectHooks();
    }

    /// <summary>Plugs the economy and analytics into the level flow, the board and the controls.</summary>
    public static void ConnectHooks()
    {
        var analytics = new AnalyticsManager();
        EM.Analytics = analytics;
        LevelServices.GetRemoteInt = (key, fallback) => RemoteServicesManager.Instance.GetRemoteInt(key, fallback);
        GameConfigData.RemoteString = (key, fallback) => RemoteServicesManager.Instance.GetRemoteString(key, fallback);
        LevelServices.LevelStart = analytics.LevelStart;
        LevelServices.LevelEnd = analytics.LevelEnd;
        LevelServices.LevelReset = analytics.LevelReset;
        LevelServices.SetStartingStock = (wands, bombs, buckets) =>
        {
            EconomyManager.SetCurrency(CurrencyType.MagicWand, wands);
            EconomyManager.SetCurrency(CurrencyType.Bomb, bombs);
            EconomyManager.SetCurrency(CurrencyType.Bucket, buckets);
        };
        LevelServices.UpdateAchievement = AchievementsManager.UpdateAchievement;
        BasicButton.GrantSoftCurrency = amount => EconomyManager.GrantCurrency(CurrencyType.SoftCurrency, amount);
        LevelServices.CheckDailyLogin = PlayCounters.CheckDailyLogin;
        LevelServices.SubscribeMinutePlay = PlayCounters.SubscribeMinutePlay;
        BasicButton.FoundCommunity = () => AchievementsManager.UpdateAchievement(AchievementType.FindDiscord, 1);
    }

    /// <summary>A save record was written over the store: balances, counters and tiers are read again.</summary>
    public static void RecordApplied()
    {
        EconomyManager.HardUpdateEvents();
        AchievementsManager.ReloadFromStore();
    }

    /// <summary>Forgets the economy's static state and the remote service (a new store, in tests).</summary>
    public static void ResetStatics()
    {
        EconomyManager.ResetStatics();
        AchievementsManager.ResetStatics();
        CurrencyTargets.ResetStatics();
        DailyClock.ResetStatics();
        RemoteServicesManager.ResetStatics();
        ResetBackend();
    }

    /// <summary>Closes the desktop service <see cref="Install"/> made.</summary>
    internal static void ResetBackend()
    {
        Backend?.Dispose();
        Backend = null;
    }
}
