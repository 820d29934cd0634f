namespace Tessera.Game.Levels;

/// <summary>
/// Calls the level flow makes into services that other subsystems own (music, analytics, adverts,
/// cloud upload, economy, daily login). Each defaults to doing nothing; the owners plug in here.
/// </summary>
public static class LevelServices
{
    public static Action<string, float> PlayMusicFade { get; set; } = (_, _) => { };
    public static Action<string> LevelStart { get; set; } = _ => { };
    public static Action<string> LevelReset { get; set; } = _ => { };
    public static Action<string> LevelEnd { get; set; } = _ => { };
    public static Action LoadInterstitial { get; set; } = () => { };
    public static Action CloudUpload { get; set; } = () => { };
    public static Action InstallSourceEvent { get; set; } = () => { };
    public static Action CheckDailyLogin { get; set; } = () => { };
    public static Action SubscribeMinutePlay { get; set; } = () => { };
    /// <summary>Sets the power-up stock of a new player: magic wands, bombs, buckets.</summary>
    public static Action<int, int, int> SetStartingStock { get; set; } = (_, _, _) => { };
    public static Func<string, int, int> GetRemoteInt { get; set; } = (_, fallback) => fallback;
    /// <summary>A whole-number remote value with its one built-in default as the fallback.</summary>
    public static int RemoteInt(string key) => GetRemoteInt(key, Services.RemoteDefaults.Int(key));
    public static Action<string> PlaySound2D { get; set; } = _ => { };
    /// <summary>Raises an achievement counter by name ("TilesPainted", "CompletedLevels", ...).</summary>
    public static Action<string, int> UpdateAchievement { get; set; } = (_, _) => { };

    /// <summary>Puts every hook back to doing nothing (tests).</summary>
    public static void Reset()
    {
        PlayMusicFade = (_, _) => { };
        LevelStart = _ => { };
        LevelReset = _ => { };
        LevelEnd = _ => { };
        LoadInterstitial = () => { };
        CloudUpload = () => { };
        InstallSourceEvent = () => { };
        CheckDailyLogin = () => { };
        SubscribeMinutePlay = () => { };
        SetStartingStock = (_, _, _) => { };
        GetRemoteInt = (_, fallback) => fallback;
        PlaySound2D = _ => { };
        UpdateAchievement = (_, _) => { };
    }
}
