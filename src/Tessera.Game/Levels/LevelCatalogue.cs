/*
 * Turns the catalogue JSON into two in-memory lists, categories of levels and months of daily
 * pictures, checking each entry on the way. LoadFromFolder reads the text and hands it to Parse,
 * which walks the document through ReadCategories and ReadCalendar; these fill the lists of the
 * new catalogue directly. Rejected entries are logged and skipped so the rest still loads, except
 * that a calendar day without a picture keeps an empty slot, because its position is its date.
 * Both readers rely on PictureExists to keep references to existing files inside the assets
 * folder.
 */
using System.Text.Json;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// The catalogue read from assets/catalogue.json: categories of levels and months of daily pictures.
/// Bad entries (a category key of daily length, a missing picture, a repeated key or month, a malformed
/// record) are logged and left out; a broken file yields an empty catalogue. Loading never throws.
/// </summary>
public sealed class LevelCatalogue
{
    public const string FileName = "catalogue.json";

    public List<CategoryLevels> categories { get; } = new();
    public List<MonthlyLevels> dailyCalendar { get; } = new();

    /// <summary>Reads the catalogue file from an assets folder.</summary>
    public static LevelCatalogue LoadFromFolder(string assetsRoot)
    {
        string path = Path.Combine(assetsRoot, FileName);
        string text;
        try
        {
            // A missing file or folder also raises an IOException, so it ends in the empty
            // catalogue below like an unreadable one.
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogError($"Catalogue not readable at {path}: {e.Message}");
            return new LevelCatalogue();
        }
        return Parse(text, assetsRoot);
    }

    /// <summary>Parses catalogue text; picture references are checked against files under assetsRoot.</summary>
    public static LevelCatalogue Parse(string json, string assetsRoot)
    {
        var catalogue = new LevelCatalogue();
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, JsonEntries.DocumentOptions);
        }
        catch (JsonException e)
        {
            DLog.LogError($"Catalogue is not valid JSON, no levels loaded: {e.Message}");
            return catalogue;
        }
        // The elements read below are views into this document and are unusable once it is
        // disposed, so the readers copy out strings and numbers, never elements.
        using (doc)
        {
            // TryGetProperty throws on anything but an object, so the kind is checked first here
            // and for each entry further down.
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                DLog.LogError("Catalogue root is not an object, no levels loaded.");
                return catalogue;
            }
            if (doc.RootElement.TryGetProperty("categories", out var cats) && cats.ValueKind == JsonValueKind.Array)
                ReadCategories(cats, assetsRoot, catalogue.categories);
            else
                DLog.LogWarning("Catalogue has no \"categories\" list.");
            // A missing calendar is passed over without a log line, unlike missing categories;
            // dailyCalendar then stays empty.
            if (doc.RootElement.TryGetProperty("dailyCalendar", out var cal) && cal.ValueKind == JsonValueKind.Array)
                ReadCalendar(cal, assetsRoot, catalogue.dailyCalendar);
        }
        return catalogue;
    }

    private static void ReadCategories(JsonElement cats, string assetsRoot, List<CategoryLevels> into)
    {
        // Shared by all categories, so a key may appear only once in the whole catalogue, not just
        // once per category.
        var seenKeys = new HashSet<string>(StringComparer.Ordinal);
        foreach (var c in cats.EnumerateArray())
        {
            if (c.ValueKind != JsonValueKind.Object || !TryInt(c, "categoryID", out int categoryID))
            {
                DLog.LogError("Catalogue category without a numeric \"categoryID\" left out.");
                continue;
            }
            var category = new CategoryLevels
            {
                categoryID = categoryID,
                categoryName = TryString(c, "categoryName") ?? "Category",
            };
            if (c.TryGetProperty("levels", out var levels) && levels.ValueKind == JsonValueKind.Array)
            {
                foreach (var l in levels.EnumerateArray())
                {
                    if (l.ValueKind != JsonValueKind.Object || !TryInt(l, "levelID", out int levelID))
                    {
                        DLog.LogError($"Catalogue level without a numeric \"levelID\" in category {categoryID} left out.");
                        continue;
                    }
                    string key = LevelKeys.CategoryKey(categoryID, levelID);
                    // Daily levels are recognised by the form of their key, so a category level
                    // with such a key would be taken for a day of the calendar.
                    if (LevelKeys.IsDailyKey(key))
                    {
                        DLog.LogError($"Catalogue level {key} left out: a category key may not be {LevelKeys.DailyKeyLength} characters long.");
                        continue;
                    }
                    // The key is claimed before the picture is checked: if the first entry's
                    // picture is missing, a later entry with the same key is still refused as a
                    // repeat.
                    if (!seenKeys.Add(key))
                    {
                        DLog.LogError($"Catalogue level {key} left out: the key is listed twice.");
                        continue;
                    }
                    string? reference = TryString(l, "textureReference");
                    if (!PictureExists(assetsRoot, reference))
                    {
                        DLog.LogError($"Catalogue level {key} left out: picture \"{reference}\" not found.");
                        continue;
                    }
                    // Only a literal JSON true sets isAd; a missing field, 1 or the text "true"
                    // leaves the level without the advert lock.
                    category.levels.Add(new LevelAssetEntry
                    {
                        levelID = levelID,
                        textureReference = reference!,
                        date = TryString(l, "date") ?? "",
                        isAd = l.TryGetProperty("isAd", out var ad) && ad.ValueKind == JsonValueKind.True,
                    });
                }
            }
            // Added even when its levels list is absent or every level was refused, so code using
            // categories must cope with an empty one.
            into.Add(category);
        }
    }

    private static void ReadCalendar(JsonElement cal, string assetsRoot, List<MonthlyLevels> into)
    {
        var seenMonths = new HashSet<string>(StringComparer.Ordinal);
        foreach (var m in cal.EnumerateArray())
        {
            // An entry that is not an object yields a null key and is refused by the month check
            // just below.
            string? monthKey = m.ValueKind == JsonValueKind.Object ? TryString(m, "categoryName") : null;
            if (!LevelKeys.IsMonthKey(monthKey))
            {
                DLog.LogError($"Catalogue month \"{monthKey}\" left out: its name is not a month key (yyyy-MM).");
                continue;
            }
            if (!seenMonths.Add(monthKey!))
            {
                DLog.LogError($"Catalogue month {monthKey} left out: the month is listed twice.");
                continue;
            }
            var month = new MonthlyLevels { categoryName = monthKey!, date = TryString(m, "date") ?? "" };
            if (m.TryGetProperty("levels", out var days) && days.ValueKind == JsonValueKind.Array)
            {
                // Counts from 1 and serves the log message only; the date itself comes from the
                // list position, index 0 being day 1.
                int day = 0;
                foreach (var d in days.EnumerateArray())
                {
                    day++;
                    string? reference = d.ValueKind == JsonValueKind.Object ? TryString(d, "textureReference") : null;
                    // A day keeps its slot even without a picture, so later days keep their dates.
                    if (!PictureExists(assetsRoot, reference))
                    {
                        DLog.LogError($"Catalogue daily level {monthKey} day {day}: picture \"{reference}\" not found, the day has no level.");
                        reference = null;
                    }
                    // With the second of three pictures missing, the list holds picture, null,
                    // picture, and the third stays on day 3. Readers of a month must therefore
                    // expect null references.
                    month.levels.Add(new LevelAssetEntry_Daily { textureReference = reference });
                }
            }
            into.Add(month);
        }
    }

    /// <summary>
    /// True when the reference names an existing file inside the assets folder. Rooted references and
    /// references that climb out of the folder are refused.
    /// </summary>
    public static bool PictureExists(string assetsRoot, string? reference)
    {
        // Path.Combine drops the root when the second part is rooted, and GetFullPath rejects a
        // null character, so both are refused before any path is built.
        if (string.IsNullOrWhiteSpace(reference) || reference.Contains('\0') || Path.IsPathRooted(reference)) return false;
        string root = Path.GetFullPath(assetsRoot);
        // GetFullPath resolves ".." parts, so the comparison below sees where the reference really
        // leads.
        string full = Path.GetFullPath(Path.Combine(root, reference));
        // The closing separator stops a sibling folder with the same beginning: from root
        // /game/assets, "../assets2/a.png" becomes /game/assets2/a.png, which starts with the bare
        // root but not with "/game/assets/".
        string rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(rootWithSep, StringComparison.Ordinal) && File.Exists(full);
    }

    private static bool TryInt(JsonElement e, string name, out int value)
    {
        value = 0;
        // TryGetInt32 throws on a value that is not a number, hence the kind check before it. It
        // returns false for a fraction such as 1.5 or a value beyond the int range such as
        // 3000000000, so those count as missing.
        return e.TryGetProperty(name, out var p) && p.ValueKind == JsonValueKind.Number && p.TryGetInt32(out value);
    }

    // A string with a lone surrogate escape cannot be read as text; it counts as absent.
    private static string? TryString(JsonElement e, string name)
    {
        // Absent, null and non-string values all give null; callers then use a default, or refuse
        // the entry where the field is required.
        if (!e.TryGetProperty(name, out var p) || p.ValueKind != JsonValueKind.String) return null;
        try
        {
            return p.GetString();
        }
        catch (InvalidOperationException)
        {
            DLog.LogError($"Catalogue field \"{name}\" is not valid text; treated as missing.");
            return null;
        }
    }
}
