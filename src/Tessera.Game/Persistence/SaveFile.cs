using System.Globalization;

namespace Tessera.Game.Persistence;

/// <summary>
/// A player's whole persistent state as one record: a summary for the sync dialogs, every
/// registered value in its map, the identity of the device and player that built it, and a
/// checksum over its text form (<see cref="SaveFileText"/>, <see cref="SaveIntegrity"/>).
/// Members are declared in the order of the text form.
/// </summary>
public sealed class SaveFile
{
    public string? LastPlayerDeviceID = "";
    public string? SaveDate = "";
    public int TotalLevelsBeaten;
    public int PlayTime;
    public int TotalWands;
    public int TotalBuckets;
    public int TotalBombs;
    public int TotalSoftCurrency;
    public int TotalHardCurrency;
    /// <summary>Values of any JSON type, kept as their compact JSON text; empty in records the game builds.</summary>
    public OrderedDictionary<string, string> Objects = new(StringComparer.Ordinal);
    public OrderedDictionary<string, int> Ints = new(StringComparer.Ordinal);
    public OrderedDictionary<string, float> Floats = new(StringComparer.Ordinal);
    public OrderedDictionary<string, double> Doubles = new(StringComparer.Ordinal);
    public OrderedDictionary<string, string?> Strings = new(StringComparer.Ordinal);
    public OrderedDictionary<string, bool> Bools = new(StringComparer.Ordinal);
    /// <summary>Date values as <see cref="DateText"/>.</summary>
    public OrderedDictionary<string, string?> Dates = new(StringComparer.Ordinal);
    /// <summary>32 upper-case hexadecimal digits; empty while it is being computed.</summary>
    public string? Checksum = "";
    public string? GameServicesUserID = "";
    public string? GameServicesUserName = "";
    /// <summary>1 marks a cloud record that counts as absent.</summary>
    public int isDeleted;

    /// <summary>Registered play counters start with this; they only ever grow.</summary>
    public const string CounterPrefix = "total_";

    /// <summary>
    /// This record holds less play than <paramref name="other"/>: none of its play counters (finished
    /// pictures, minutes played and every counter under <see cref="CounterPrefix"/>) is higher and
    /// at least one is lower.
    /// </summary>
    public bool HasLessProgressThan(SaveFile other)
    {
        bool lower = false;
        foreach (var (mine, theirs) in Counters(this, other))
        {
            if (mine > theirs) return false;
            lower |= mine < theirs;
        }
        return lower;
    }

    private static IEnumerable<(int mine, int theirs)> Counters(SaveFile a, SaveFile b)
    {
        yield return (a.TotalLevelsBeaten, b.TotalLevelsBeaten);
        yield return (a.PlayTime, b.PlayTime);
        foreach (string name in a.Ints.Keys.Concat(b.Ints.Keys).Where(k => k.StartsWith(CounterPrefix, StringComparison.Ordinal)).Distinct())
            yield return (a.Ints.GetValueOrDefault(name), b.Ints.GetValueOrDefault(name));
    }

    /// <summary>A copy whose maps are new maps with the same entries in the same order.</summary>
    public SaveFile Clone()
    {
        var copy = (SaveFile)MemberwiseClone();
        copy.Objects = new OrderedDictionary<string, string>(Objects, StringComparer.Ordinal);
        copy.Ints = new OrderedDictionary<string, int>(Ints, StringComparer.Ordinal);
        copy.Floats = new OrderedDictionary<string, float>(Floats, StringComparer.Ordinal);
        copy.Doubles = new OrderedDictionary<string, double>(Doubles, StringComparer.Ordinal);
        copy.Strings = new OrderedDictionary<string, string?>(Strings, StringComparer.Ordinal);
        copy.Bools = new OrderedDictionary<string, bool>(Bools, StringComparer.Ordinal);
        copy.Dates = new OrderedDictionary<string, string?>(Dates, StringComparer.Ordinal);
        return copy;
    }
}

/// <summary>
/// The date text of save records and "LastSaveTime": "yyyy-MM-dd HH:mm:ss", Gregorian, ASCII
/// digits, no fraction and no zone, whatever the device's language or calendar.
/// </summary>
public static class DateText
{
    public const string Format = "yyyy-MM-dd HH:mm:ss";

    public static string Write(DateTime value) => value.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Parses the exact form; false for anything else.</summary>
    public static bool TryParse(string? text, out DateTime value) =>
        DateTime.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out value);
}
