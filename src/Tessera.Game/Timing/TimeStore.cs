using System.Globalization;

namespace Tessera.Game.Timing;

/// <summary>The persistent values the time manager keeps (dates as UTC, ints).</summary>
public interface ITimeStore
{
    DateTime GetDate(string key, DateTime defaultValue);
    void SetDate(string key, DateTime value);
    int GetInt(string key, int defaultValue);
    void SetInt(string key, int value);
}

/// <summary>A time store held in memory (tests, and until the preference store is open).</summary>
public sealed class MemoryTimeStore : ITimeStore
{
    public readonly Dictionary<string, DateTime> Dates = new(StringComparer.Ordinal);
    public readonly Dictionary<string, int> Ints = new(StringComparer.Ordinal);

    public DateTime GetDate(string key, DateTime defaultValue) => Dates.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetDate(string key, DateTime value) => Dates[key] = value;
    public int GetInt(string key, int defaultValue) => Ints.TryGetValue(key, out var v) ? v : defaultValue;
    public void SetInt(string key, int value) => Ints[key] = value;

    public override string ToString() =>
        string.Join(", ", Dates.Select(d => d.Key + "=" + d.Value.ToString("o", CultureInfo.InvariantCulture))
            .Concat(Ints.Select(i => i.Key + "=" + i.Value.ToString(CultureInfo.InvariantCulture))));
}
