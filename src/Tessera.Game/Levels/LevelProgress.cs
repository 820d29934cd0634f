using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>The level being played, its progress string, and the played list, most recent first.</summary>
public static class LevelProgress
{
    public const string LastLevelKey = "LastLevel";

    /// <summary>Key of the level being started or played; "" until the first start.</summary>
    public static string nextLevel { get => LevelProgressState.Of.nextLevel; set => LevelProgressState.Of.nextLevel = value; }
    /// <summary>Progress string of that level; kept current by painting.</summary>
    public static string levelData { get => LevelProgressState.Of.levelData; set => LevelProgressState.Of.levelData = value; }
    public static List<string> allPlayedLevels { get => LevelProgressState.Of.allPlayedLevels; set => LevelProgressState.Of.allPlayedLevels = value; }
    /// <summary>Reads the played list from the store.</summary>
    public static void ReloadPlayedList() => allPlayedLevels = PlayedList.Parse(SaveManager.GetString(PlayedList.Key));

    /// <summary>
    /// Stores a level's progress string and percentage and moves it to the front of the played list,
    /// as one commit. A finished level drops its string and is uploaded once all of that is stored.
    /// </summary>
    public static void Save(string level, string progress, int percentage)
    {
        if (string.IsNullOrEmpty(level))
        {
            DLog.LogError("Progress saved with no level started; ignored.");
            return;
        }
        if (percentage < 100 && SaveManager.GetString(level) is { Length: > 0 } stored && stored.Length == progress.Length && stored != progress)
        {
            // Cells merged in from another device while this board was open stay painted.
            progress = PictureProgress.Combine(stored, progress)!;
            percentage = PictureProgress.Percentage(progress.Count(c => c == '1'), progress.Length);
        }
        using (SaveManager.Secure.Store.DeferSaves())
        {
            if (percentage < 100) SaveManager.SetString(level, progress);
            else SaveManager.DeleteData(level);
            SaveManager.SaveValue(LevelKeys.ProgressKey(level), percentage);
            if (!LevelKeys.IsDailyKey(level)) SaveManager.SetString(LastLevelKey, level);
            if (allPlayedLevels.Count == 0 || allPlayedLevels[0] != level)
            {
                allPlayedLevels.Remove(level);
                allPlayedLevels.Insert(0, level);
                SaveManager.SetString(PlayedList.Key, string.Join(", ", allPlayedLevels));
            }
        }
        SaveManager.SavePrefs();
        if (percentage >= 100) LevelServices.CloudUpload();
    }

    /// <summary>Erases a level's progress and takes it out of the played list unless it leads it.</summary>
    public static void Erase(string level)
    {
        SaveManager.DeleteData(level);
        SaveManager.DeleteData(LevelKeys.ProgressKey(level));
        if (allPlayedLevels.Count > 0 && allPlayedLevels[0] != level)
        {
            allPlayedLevels.Remove(level);
            SaveManager.SetString(PlayedList.Key, string.Join(",", allPlayedLevels));
        }
    }

    /// <summary>
    /// The catalogue picture the "keep painting" card offers: the last one saved, else the most recent
    /// in the played list, started and unfinished. Own and file pictures and daily ones are passed over.
    /// </summary>
    public static string? ContinueKey(CatalogueIndex catalogue) =>
        allPlayedLevels.Select(k => k.Trim()).Prepend(SaveManager.GetString(LastLevelKey))
            .FirstOrDefault(k => k.Length > 0 && !LevelKeys.IsDailyKey(k)
                && SaveManager.GetIntValue(LevelKeys.ProgressKey(k)) is > 0 and < 100 && catalogue.ReferenceOfKey(k) != null);

    public static void Reset()
    {
        nextLevel = "";
        levelData = "";
        allPlayedLevels = new List<string>();
    }
}

/// <summary>The state of <see cref="LevelProgress"/> in the current game context.</summary>
internal sealed class LevelProgressState
{
    public static LevelProgressState Of => GameContext.Current.Slot<LevelProgressState>();

    public string nextLevel = "";
    public string levelData = "";
    public List<string> allPlayedLevels = new();

    public static void Reset() => GameContext.Current.Reset<LevelProgressState>();
}
