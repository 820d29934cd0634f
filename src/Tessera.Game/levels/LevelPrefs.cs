using Tessera.Game.Persistence;

namespace Tessera.Game.Levels;

/// <summary>
/// The preference calls the level and painting code makes, in one place. Secure values go through
/// the game's registry; the plain ones are the device settings read by the board.
/// </summary>
internal static class LevelPrefs
{
    public static bool VarExists(string key) => SaveManager.VarExists(key);
    public static string GetString(string key, string defaultValue = "") => SaveManager.GetString(key, defaultValue);
    public static void SetString(string key, string value) => SaveManager.SetString(key, value);
    public static int GetInt(string key) => SaveManager.GetIntValue(key);
    public static void SetInt(string key, int value) => SaveManager.SaveValue(key, value);
    public static void DeleteData(string key) => SaveManager.DeleteData(key);
    public static void SavePrefs() => SaveManager.SavePrefs();
    /// <summary>The registered string and int keys, each with whether it holds a string.</summary>
    public static List<(string key, bool isString)> RegisteredKeys() =>
        SaveManager.stringKeys.Select(k => (k, true)).Concat(SaveManager.intKeys.Select(k => (k, false))).ToList();
    public static void SaveAllLists() => SaveManager.SaveAllLists();
    public static int GetPlainInt(string key, int defaultValue) => PlainPreferences.GetInt(key, defaultValue);
    public static void SetPlainInt(string key, int value) => PlainPreferences.SetInt(key, value);
    /// <summary>A fresh memory store whose keys already follow today's level numbering (tests).</summary>
    internal static MemoryPreferenceStore ClearForTests()
    {
        var store = SaveManager.InitInMemory();
        SetInt(LevelIdMigration.DoneKey, 1);
        return store;
    }
}
