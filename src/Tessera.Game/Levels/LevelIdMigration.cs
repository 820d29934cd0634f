using System.Globalization;
using System.Text.RegularExpressions;
using Tessera.Game.Persistence;

namespace Tessera.Game.Levels;

/// <summary>
/// Category level IDs count from 0, so a new player's first level is level 0 of the first category.
/// They used to count from 1: a returning player's stored progress under those keys ("3_1",
/// "3_1_progress", "3_1_rewarded", "LastLevel" and the played list) moves once to the key of the
/// same picture today (3_0). Daily and picture-file keys are left as they are.
/// </summary>
public static partial class LevelIdMigration
{
    /// <summary>Set once the stored keys follow the numbering from 0.</summary>
    public const string DoneKey = "LevelIDsFromZero";

    [GeneratedRegex(@"^(\d+)_(\d+)(_progress|_rewarded)?$", RegexOptions.CultureInvariant)]
    private static partial Regex CategoryKeyPattern();

    public static void Run()
    {
        if (SaveManager.GetIntValue(DoneKey) != 0) return;
        // A new player has nothing stored under the old numbering.
        if (SaveManager.VarExists(PlayedList.Key)) MoveKeys();
        SaveManager.SaveValue(DoneKey, 1);
    }

    private static void MoveKeys()
    {
        using var batch = SaveManager.BatchKeyLists();
        var moves = new List<(int level, string from, string to, bool isString)>();
        foreach (var (key, isString) in RegisteredKeys())
            if (Renamed(key) is { } to) moves.Add((LevelOf(key), key, to, isString));

        // Lowest first: 1 moves to 0 before 2 moves to 1.
        foreach (var (_, from, to, isString) in moves.OrderBy(m => m.level))
        {
            if (SaveManager.VarExists(from))
            {
                if (isString) SaveManager.SetString(to, SaveManager.GetString(from));
                else SaveManager.SaveValue(to, SaveManager.GetIntValue(from));
            }
            SaveManager.DeleteData(from);
        }

        string last = SaveManager.GetString(GameManager.LastLevelKey);
        if (Renamed(last) is { } lastNow) SaveManager.SetString(GameManager.LastLevelKey, lastNow);

        var played = PlayedList.Parse(SaveManager.GetString(PlayedList.Key));
        SaveManager.SetString(PlayedList.Key, string.Join(", ", played.Select(k => Renamed(k) ?? k)));
    }

    // The registered string and int keys, each with whether it holds a string.
    private static List<(string key, bool isString)> RegisteredKeys() =>
        SaveManager.stringKeys.Select(k => (k, true)).Concat(SaveManager.intKeys.Select(k => (k, false))).ToList();

    /// <summary>The key under the numbering from 0, or null for a key that is not a category level's.</summary>
    internal static string? Renamed(string key)
    {
        var m = CategoryKeyPattern().Match(key);
        if (!m.Success || LevelKeys.IsDailyKey(key)) return null;
        if (!int.TryParse(m.Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level < 1) return null;
        return m.Groups[1].Value + "_" + (level - 1).ToString(CultureInfo.InvariantCulture) + m.Groups[3].Value;
    }

    private static int LevelOf(string key) =>
        int.Parse(CategoryKeyPattern().Match(key).Groups[2].Value, NumberStyles.None, CultureInfo.InvariantCulture);
}
