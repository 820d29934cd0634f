using Tessera.Game.Economy;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;

namespace Tessera.Game.MiniGames;

/// <summary>The merge game's tuning, read from config/MergeConfig.json.</summary>
public sealed class MergeConfig
{
    public const string FileName = "MergeConfig.json";

    /// <summary>Merge counts at which spots unlock, one entry per spot.</summary>
    public int[] fusionsPerSpace { get; set; } = { 0, 0, 0, 0, 0, 0, 3, 10, 20, 35, 55, 80 };
    public int specialGiftEveryXFusions { get; set; } = 25;
    public int secondsPerNewBox { get; set; } = 11;
    /// <summary>Collection items by animal level: entry i is unlocked on first reaching level i + 1; −1 for none.</summary>
    public int[] levelItems { get; set; } = { 0, 1, 2, 3, 4, 5, 6, 7 };

    /// <summary>Usable spots after <paramref name="merges"/> merges.</summary>
    public int GetTotalSpaces(int merges) => fusionsPerSpace.Count(f => f <= merges);

    /// <summary>The file's tuning; the defaults (logged) when it is missing or unreadable.</summary>
    public static MergeConfig Load(string configFolder)
    {
        var config = ConfigFile.Load<MergeConfig>(Path.Combine(configFolder, FileName), "Merge tuning", c =>
            c.fusionsPerSpace != null && c.secondsPerNewBox > 0 && c.specialGiftEveryXFusions > 0 ? null : "values out of range");
        config.levelItems ??= Array.Empty<int>();
        return config;
    }
}

/// <summary>The merge game's counters, kept in the secure store; each write raises its event.</summary>
public static class MergeGameData
{
    public const int MaxCount = AchievementsManager.MaxValue;

    /// <summary>Who hears the counters change, one per game context.</summary>
    private sealed class Events
    {
        public Action<int>? BoxOpenChange;
        public Action<int>? MergeChange;
        public Action<int>? BoxTapsChange;
    }

    private static Events Ev => GameContext.Current.Slot<Events>();

    public static event Action<int>? BoxOpenChange { add => Ev.BoxOpenChange += value; remove => Ev.BoxOpenChange -= value; }
    public static event Action<int>? MergeChange { add => Ev.MergeChange += value; remove => Ev.MergeChange -= value; }
    public static event Action<int>? BoxTapsChange { add => Ev.BoxTapsChange += value; remove => Ev.BoxTapsChange -= value; }

    public static int BoxOpen { get => Read("totalBoxOpen"); set => Write("totalBoxOpen", value, Ev.BoxOpenChange); }
    public static int Merges { get => Read("totalMerges"); set => Write("totalMerges", value, Ev.MergeChange); }
    public static int BoxTaps { get => Read("totalBoxTaps"); set => Write("totalBoxTaps", value, Ev.BoxTapsChange); }

    public static void OpenBox() => BoxOpen = (int)Math.Min((long)BoxOpen + 1, MaxCount);
    public static void Merge() => Merges = (int)Math.Min((long)Merges + 1, MaxCount);
    public static void TapBox() => BoxTaps = (int)Math.Min((long)BoxTaps + 1, MaxCount);

    private static int Read(string key)
    {
        int value = SaveManager.Secure.GetInt(key, 0);
        if (value >= 0) return value;
        SaveManager.SetValue(0, key);
        return 0;
    }

    private static void Write(string key, int value, Action<int>? changed)
    {
        value = Math.Clamp(value, 0, MaxCount);
        SaveManager.SetValue(value, key);
        changed?.Invoke(value);
    }

    internal static void ResetEvents()
    {
        Ev.BoxOpenChange = null;
        Ev.MergeChange = null;
        Ev.BoxTapsChange = null;
    }
}
