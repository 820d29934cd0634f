using Tessera.Game.Foundation;

namespace Tessera.Game.Shell;

/// <summary>
/// Calls the level flow makes into services that other subsystems own (music, analytics, adverts,
/// cloud upload, economy, daily login). Each defaults to doing nothing; the owners plug in here.
/// </summary>
public static class LevelServices
{
    public static Action<string, float> PlayMusicFade { get => LevelHooks.Of.PlayMusicFade; set => LevelHooks.Of.PlayMusicFade = value; }
    public static Action<string> LevelStart { get => LevelHooks.Of.LevelStart; set => LevelHooks.Of.LevelStart = value; }
    public static Action<string> LevelReset { get => LevelHooks.Of.LevelReset; set => LevelHooks.Of.LevelReset = value; }
    public static Action<string> LevelEnd { get => LevelHooks.Of.LevelEnd; set => LevelHooks.Of.LevelEnd = value; }
    public static Action LoadInterstitial { get => LevelHooks.Of.LoadInterstitial; set => LevelHooks.Of.LoadInterstitial = value; }
    public static Action CloudUpload { get => LevelHooks.Of.CloudUpload; set => LevelHooks.Of.CloudUpload = value; }
    public static Action InstallSourceEvent { get => LevelHooks.Of.InstallSourceEvent; set => LevelHooks.Of.InstallSourceEvent = value; }
    public static Action CheckDailyLogin { get => LevelHooks.Of.CheckDailyLogin; set => LevelHooks.Of.CheckDailyLogin = value; }
    public static Action SubscribeMinutePlay { get => LevelHooks.Of.SubscribeMinutePlay; set => LevelHooks.Of.SubscribeMinutePlay = value; }
    /// <summary>Sets the power-up stock of a new player: magic wands, bombs, buckets.</summary>
    public static Action<int, int, int> SetStartingStock { get => LevelHooks.Of.SetStartingStock; set => LevelHooks.Of.SetStartingStock = value; }
    public static Func<string, int, int> GetRemoteInt { get => LevelHooks.Of.GetRemoteInt; set => LevelHooks.Of.GetRemoteInt = value; }
    /// <summary>A whole-number remote value with its one built-in default as the fallback.</summary>
    public static int RemoteInt(string key) => GetRemoteInt(key, RemoteDefaults.Int(key));
    public static Action<string> PlaySound2D { get => LevelHooks.Of.PlaySound2D; set => LevelHooks.Of.PlaySound2D = value; }
    /// <summary>Raises an achievement counter by name ("TilesPainted", "CompletedLevels", ...).</summary>
    public static Action<string, int> UpdateAchievement { get => LevelHooks.Of.UpdateAchievement; set => LevelHooks.Of.UpdateAchievement = value; }
    /// <summary>Puts every hook back to doing nothing (tests).</summary>

    public static void Reset() => LevelHooks.Reset();
}

/// <summary>The state of <see cref="LevelServices"/> in the current game context.</summary>
internal sealed class LevelHooks
{
    public static LevelHooks Of => GameContext.Current.Slot<LevelHooks>();

    public Action<string, float> PlayMusicFade = (_, _) => { };
    public Action<string> LevelStart = _ => { };
    public Action<string> LevelReset = _ => { };
    public Action<string> LevelEnd = _ => { };
    public Action LoadInterstitial = () => { };
    public Action CloudUpload = () => { };
    public Action InstallSourceEvent = () => { };
    public Action CheckDailyLogin = () => { };
    public Action SubscribeMinutePlay = () => { };
    public Action<int, int, int> SetStartingStock = (_, _, _) => { };
    public Func<string, int, int> GetRemoteInt = (_, fallback) => fallback;
    public Action<string> PlaySound2D = _ => { };
    public Action<string, int> UpdateAchievement = (_, _) => { };

    public static void Reset() => GameContext.Current.Reset<LevelHooks>();
}
