using System.Globalization;
using Tessera.Game.Foundation;

namespace Tessera.Game.Shell;

/// <summary>
/// The player's settings in the plain preferences, with their defaults, and the changes both settings
/// screens make. Whoever uses a setting reads it when needed (vibrations per request, particles and
/// camera assistance in the painting screen, notifications when they are scheduled).
/// </summary>
public static class DeviceSettings
{
    public const string MusicVolume = AudioManager.MusicVolumeKey;
    public const string EffectsVolume = AudioManager.EffectsVolumeKey;
    public const string Notifications = Services.NotificationsManager.SwitchKey;
    public const string Vibrations = HapticsManager.VibrationsKey;
    public const string Particles = "ParticlesOn";
    public const string CameraAssist = "CameraAssistOn";
    /// <summary>A pattern per colour on its cells and palette button; numbers in high contrast. Both off until turned on.</summary>
    public const string ColorPatterns = "ColorPatterns";
    public const string HighContrastNumbers = "HighContrastNumbers";

    /// <summary>Who hears a switch change, one per game context.</summary>
    private sealed class Switches
    {
        public Action<string>? SwitchChanged;
    }

    private static Switches W => GameContext.Current.Slot<Switches>();

    /// <summary>A switch was stored (its key); whoever shows the setting applies it at once.</summary>
    public static event Action<string>? SwitchChanged { add => W.SwitchChanged += value; remove => W.SwitchChanged -= value; }

    /// <summary>A switch's stored value is 1 (every switch is on until turned off).</summary>
    public static bool IsOn(string key) => IsOn(key, byDefault: true);

    public static bool IsOn(string key, bool byDefault) => EM.Prefs.GetInt(key, byDefault ? 1 : 0) == 1;

    public static void SetSwitch(string key, int value)
    {
        EM.Prefs.SetInt(key, value);
        W.SwitchChanged?.Invoke(key);
    }

    internal static void ResetEvents() => W.SwitchChanged = null;

    /// <summary>A stored volume, 1 when absent; a value outside 0..1 is brought back into it.</summary>
    public static float Volume(string key)
    {
        float v = EM.Prefs.GetFloat(key, 1f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;
    }

    /// <summary>Stores the music volume and applies it to music and, at half of it, to the ambient track.</summary>
    public static void SetMusicVolume(float value)
    {
        EM.Prefs.SetFloat(MusicVolume, value);
        EM.Audio?.SetVolume(value, AudioManager.AudioChannel.Music);
        EM.Audio?.SetVolume(value * 0.5f, AudioManager.AudioChannel.Ambient);
    }

    public static void SetEffectsVolume(float value)
    {
        EM.Prefs.SetFloat(EffectsVolume, value);
        EM.Audio?.SetVolume(value, AudioManager.AudioChannel.fx);
    }

    /// <summary>A volume as the small window shows it: ten times the slider with at most one decimal, in the language's marks (0.75 gives 7.5, in German 7,5).</summary>
    public static string ReadOut(float value) => Shown.Decimal(value * 10f, 1);

    /// <summary>"v 1.2.0(0) ~2": the version, the install mode and the network reachability code.</summary>
    public static string VersionLine()
    {
        var d = EM.Device;
        return "v " + d.Version + "(" + d.InstallMode.ToString(CultureInfo.InvariantCulture) + ") ~" +
               d.NetworkReachability.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The small window's line: "v 1.2.0~2".</summary>
    public static string ShortVersionLine() =>
        "v " + EM.Device.Version + "~" + EM.Device.NetworkReachability.ToString(CultureInfo.InvariantCulture);
}
