using Tessera.Game.Persistence;

namespace Tessera.Game.Persistence;

/// <summary>
/// The device's key-value preference store: typed values under string keys. Reads never fail: a key
/// that holds nothing, or a value of another type, reads as the given default. Writes may stay in
/// memory until <see cref="Save"/>; reads always see them.
/// </summary>
public interface IPreferenceStore : IPlainPreferences
{
    void DeleteAll();

    /// <summary>Every key that holds a value, in no particular order.</summary>
    IReadOnlyCollection<string> Keys { get; }

    /// <summary>Writes every pending change to permanent storage, all or nothing.</summary>
    void Save();

    /// <summary>Saves when changes have been pending for a while; cheap to call every frame.</summary>
    void SaveIfDue();

    /// <summary>
    /// Holds back automatic saves until the returned handle is disposed, so that a group of writes
    /// reaches permanent storage together through the next <see cref="Save"/>.
    /// </summary>
    IDisposable DeferSaves() => NoDeferral.Instance;
}

internal sealed class NoDeferral : IDisposable
{
    public static readonly NoDeferral Instance = new();
    public void Dispose() { }
}

/// <summary>The type a stored value was written with.</summary>
public enum PreferenceKind
{
    Int = 0,
    Float = 1,
    String = 2,
}

/// <summary>One stored value.</summary>
public readonly record struct PreferenceValue(PreferenceKind Kind, long Integer, double Real, string? Text)
{
    public static PreferenceValue FromInt(int value) => new(PreferenceKind.Int, value, 0, null);
    public static PreferenceValue FromFloat(float value) => new(PreferenceKind.Float, 0, value, null);
    public static PreferenceValue FromString(string value) => new(PreferenceKind.String, 0, 0, value);
}

/// <summary>
/// A store whose values all live in a dictionary. Subclasses persist the changes they are told of.
/// </summary>
public abstract class CachedPreferenceStore : IPreferenceStore
{
    protected readonly Dictionary<string, PreferenceValue> values = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Keys => values.Keys;

    public int GetInt(string key, int defaultValue = 0) =>
        TryGet(key, PreferenceKind.Int, out var v) ? (int)v.Integer : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        TryGet(key, PreferenceKind.Float, out var v) ? (float)v.Real : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        TryGet(key, PreferenceKind.String, out var v) ? v.Text ?? defaultValue : defaultValue;

    public void SetInt(string key, int value) => Put(key, PreferenceValue.FromInt(value));
    public void SetFloat(string key, float value) => Put(key, PreferenceValue.FromFloat(value));

    public void SetString(string key, string value)
    {
        if (value is null)
        {
            DLog.LogWarning($"Preference \"{key}\": null string stored as empty");
            value = "";
        }
        Put(key, PreferenceValue.FromString(value));
    }

    public bool HasKey(string key) => key is not null && values.ContainsKey(key);

    public void DeleteKey(string key)
    {
        if (key is not null && values.Remove(key)) Changed(key, null);
    }

    public void DeleteAll()
    {
        values.Clear();
        Cleared();
    }

    public abstract void Save();
    public abstract void SaveIfDue();
    public void Flush() => Save();
    public virtual IDisposable DeferSaves() => NoDeferral.Instance;

    /// <summary>A key now holds <paramref name="value"/>, or nothing when it is null.</summary>
    protected abstract void Changed(string key, PreferenceValue? value);

    /// <summary>Every key was deleted.</summary>
    protected abstract void Cleared();

    private bool TryGet(string key, PreferenceKind kind, out PreferenceValue value)
    {
        if (key is null || !values.TryGetValue(key, out value)) { value = default; return false; }
        return value.Kind == kind;
    }

    protected void Put(string key, PreferenceValue value)
    {
        if (key is null)
        {
            DLog.LogError("Preference write with no key ignored");
            return;
        }
        values[key] = value;
        Changed(key, value);
    }
}

/// <summary>A store that keeps everything in memory and forgets it with the process (tests, fallback).</summary>
public sealed class MemoryPreferenceStore : CachedPreferenceStore
{
    /// <summary>How many times <see cref="Save"/> found changes to write.</summary>
    public int SaveCount { get; private set; }

    private bool dirty;

    public override void Save()
    {
        if (!dirty) return;
        dirty = false;
        SaveCount++;
    }

    public override void SaveIfDue() { }
    protected override void Changed(string key, PreferenceValue? value) => dirty = true;
    protected override void Cleared() => dirty = true;
}
