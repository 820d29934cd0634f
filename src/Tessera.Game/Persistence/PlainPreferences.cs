using Tessera.Game.Persistence;

namespace Tessera.Game.Persistence;

/// <summary>
/// Device settings and identities written in the clear, beside the secure game state: never
/// registered, never in a save file, never replaced by a cloud save. Uses the store that
/// <see cref="SaveManager"/> was set up with.
/// </summary>
public static class PlainPreferences
{
    public static int GetInt(string key, int defaultValue = 0) => Valid(key) ? SaveManager.Plain.GetInt(key, defaultValue) : defaultValue;
    public static float GetFloat(string key, float defaultValue = 0f) => Valid(key) ? SaveManager.Plain.GetFloat(key, defaultValue) : defaultValue;
    public static string GetString(string key, string defaultValue = "") => Valid(key) ? SaveManager.Plain.GetString(key, defaultValue) : defaultValue;
    public static bool HasKey(string key) => Valid(key) && SaveManager.Plain.HasKey(key);

    public static void SetInt(string key, int value)
    {
        if (Valid(key)) SaveManager.Plain.SetInt(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        if (Valid(key)) SaveManager.Plain.SetFloat(key, value);
    }

    public static void SetString(string key, string value)
    {
        if (Valid(key)) SaveManager.Plain.SetString(key, value);
    }

    public static void DeleteKey(string key)
    {
        if (Valid(key)) SaveManager.Plain.DeleteKey(key);
    }

    public static void Save() => SaveManager.Plain.Save();

    /// <summary>These settings as an <see cref="IPlainPreferences"/> (what <c>EM.Prefs</c> serves).</summary>
    public static IPlainPreferences Device { get; } = new DeviceSettings();

    private sealed class DeviceSettings : IPlainPreferences
    {
        public bool HasKey(string key) => PlainPreferences.HasKey(key);
        public int GetInt(string key, int defaultValue = 0) => PlainPreferences.GetInt(key, defaultValue);
        public void SetInt(string key, int value) => PlainPreferences.SetInt(key, value);
        public float GetFloat(string key, float defaultValue = 0f) => PlainPreferences.GetFloat(key, defaultValue);
        public void SetFloat(string key, float value) => PlainPreferences.SetFloat(key, value);
        public string GetString(string key, string defaultValue = "") => PlainPreferences.GetString(key, defaultValue);
        public void SetString(string key, string value) => PlainPreferences.SetString(key, value);
        public void DeleteKey(string key) => PlainPreferences.DeleteKey(key);
        public void Flush() => Save();
    }

    // Stored names of secure values start with the wrapper's prefix; a plain key must not reach them.
    private static bool Valid(string key)
    {
        if (!string.IsNullOrEmpty(key) && !key.StartsWith(SecurePreferences.RowPrefix, StringComparison.Ordinal)) return true;
        DLog.LogError($"Plain preference key \"{key}\" refused");
        return false;
    }
}
