using Tessera.Game.Persistence;

namespace Tessera.Game.Persistence;

/// <summary>
/// Settings written in the clear (volumes, vibrations, the chosen language, privacy flags): what the
/// game reads and writes without the encrypting wrapper. Every preference store is one; the game's
/// own is <see cref="PlainPreferences.Device"/>, and a <see cref="MemoryPreferenceStore"/> is the fake.
/// </summary>
public interface IPlainPreferences
{
    bool HasKey(string key);
    int GetInt(string key, int defaultValue = 0);
    void SetInt(string key, int value);
    float GetFloat(string key, float defaultValue = 0f);
    void SetFloat(string key, float value);
    string GetString(string key, string defaultValue = "");
    void SetString(string key, string value);
    void DeleteKey(string key);
    /// <summary>Writes pending changes to permanent storage.</summary>
    void Flush();
}
