/*
 * Adapts the static PlainPreferences to the IPlainPreferences interface, so that classes such as
 * the audio and haptics managers can be handed their settings store. It keeps no state of its own,
 * so separate instances read and write the same values.
 */
using Tessera.Game.Persistence;

namespace Tessera.Game.Shell;

/// <summary>Plain preferences in the device preference store.</summary>
public sealed class StorePlainPreferences : IPlainPreferences
{
    public bool HasKey(string key) => PlainPreferences.HasKey(key);
    public int GetInt(string key, int defaultValue) => PlainPreferences.GetInt(key, defaultValue);
    public void SetInt(string key, int value) => PlainPreferences.SetInt(key, value);
    public float GetFloat(string key, float defaultValue) => PlainPreferences.GetFloat(key, defaultValue);
    public void SetFloat(string key, float value) => PlainPreferences.SetFloat(key, value);
    public string GetString(string key, string defaultValue) => PlainPreferences.GetString(key, defaultValue);
    public void SetString(string key, string value) => PlainPreferences.SetString(key, value);
    public void DeleteKey(string key) => PlainPreferences.DeleteKey(key);
    /// <summary>
    /// Forwards to Save; the setters above do not call it themselves.
    /// </summary>
    public void Flush() => PlainPreferences.Save();
}
