namespace VexelFramework;

/// <summary>
/// A map the asset serialiser can store: only <see cref="keys"/> and <see cref="values"/> are
/// written, filled from the map before writing and read back into it after reading.
/// </summary>
public class VexelSerializableDictionary<TKey, TValue> : Dictionary<TKey, TValue> where TKey : notnull
{
    public List<TKey> keys = new();
    public List<TValue> values = new();

    public void OnBeforeSerialize()
    {
        keys.Clear();
        values.Clear();
        foreach (var (key, value) in this)
        {
            keys.Add(key);
            values.Add(value);
        }
    }

    /// <exception cref="InvalidOperationException">The two lists differ in length.</exception>
    /// <exception cref="ArgumentException">A key is repeated.</exception>
    public void OnAfterDeserialize()
    {
        Clear();
        if (keys.Count != values.Count)
            throw new InvalidOperationException(string.Format(System.Globalization.CultureInfo.InvariantCulture,
                "there are {0} keys and {1} values after deserialization. Make sure that both key and value types are serializable.",
                keys.Count, values.Count));
        for (int i = 0; i < keys.Count; i++) Add(keys[i], values[i]);
    }
}
