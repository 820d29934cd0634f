/*
 * Passes the dates and whole numbers that TimeManager keeps to SaveManager's static calls, with
 * dates handed over and returned as UTC.
 */
using Tessera.Game.Persistence;

namespace Tessera.Game.Timing;

/// <summary>The time values in the secure preferences, registered in the key lists.</summary>
public sealed class SaveManagerTimeStore : ITimeStore
{
    public DateTime GetDate(string key, DateTime defaultValue)
    {
        DateTime value = default;
        SaveManager.GetValue(ref value, key, defaultValue);
        // ToUniversalTime would take an unspecified kind for local time and shift it by the zone's
        // offset, so such a value is only relabelled.
        return value.Kind == DateTimeKind.Unspecified ? DateTime.SpecifyKind(value, DateTimeKind.Utc) : value.ToUniversalTime();
    }

    /// <summary>
    /// Only a local value is shifted; an unspecified 10:00 is stored as 10:00 UTC.
    /// </summary>
    public void SetDate(string key, DateTime value) =>
        SaveManager.SetValue(value.Kind == DateTimeKind.Local ? value.ToUniversalTime() : DateTime.SpecifyKind(value, DateTimeKind.Utc), key);

    public int GetInt(string key, int defaultValue)
    {
        int value = 0;
        return SaveManager.GetValue(ref value, key, defaultValue);
    }

    public void SetInt(string key, int value) => SaveManager.SetValue(value, key);
}
