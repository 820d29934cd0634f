namespace Tessera.Game.Levels;

/// <summary>
/// The preference calls the level and painting code makes, in one place. Secure values go through
/// the game's registry; the plain ones are the device settings read by the board.
/// </summary>
internal static class LevelPrefs
{
    private static readonly Dictionary<string, object> memory = new(StringComparer.Ordinal);

    public static bool VarExists(string key) => memory.ContainsKey(key);
    public static string GetString(string key, string defaultValue = "") =>
        memory.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    public static void SetString(string key, string value) => memory[key] = value;
    public static int GetInt(string key) => memory.TryGetValue(key, out var v) && v is int i ? i : 0;
    public static void SetInt(string key, int value) => memory[key] = value;
    public static void DeleteData(string key) => memory.Remove(key);
    public static void SavePrefs() { }
    public static void SaveAllLists() { }
    public static int GetPlainInt(string key, int defaultValue) =>
        memory.TryGetValue("plain:" + key, out var v) && v is int i ? i : defaultValue;
    public static void SetPlainInt(string key, int value) => memory["plain:" + key] = value;
    internal static void ClearForTests() => memory.Clear();
}
