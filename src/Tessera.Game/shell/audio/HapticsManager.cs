using Microsoft.Xna.Framework.Input;

namespace Tessera.Game.Shell;

/// <summary>A device that can vibrate: constant vibrations and named presets.</summary>
public interface IHapticsDevice
{
    bool Supported { get; }
    /// <summary>Prepares the device; the game enables or disables it afterwards.</summary>
    void Initialize();
    bool Enabled { get; set; }
    void Constant(float amplitude, float frequency, float seconds, string fallbackPreset);
    void Preset(string preset);
    /// <summary>Called once per frame with the frame time (ends running vibrations).</summary>
    void Update(float deltaTime);
}

/// <summary>Short vibrations at two strengths, honouring the "VibrationsOn" setting.</summary>
public sealed class HapticsManager
{
#pragma warning disable CS8981 // the members keep their configured names
    public enum strength { touch = 0, tap = 1, move = 2, strong = 3, earthquake = 4 }
#pragma warning restore CS8981

    public const string VibrationsKey = "VibrationsOn";

    private readonly IHapticsDevice device;
    private readonly IPlainPreferences preferences;
    private bool initialised;

    public HapticsManager(IHapticsDevice device, IPlainPreferences preferences)
    {
        this.device = device;
        this.preferences = preferences;
    }

    public bool SupportVibrations() => device.Supported;

    /// <summary>
    /// A missing key reads as 1, so vibrations start out switched on.
    /// </summary>
    private bool VibrationsOn => preferences.GetInt(VibrationsKey, 1) == 1;

    public void Initialize()
    {
        // On an unsupported device initialised stays false, which makes HapticsSwitch do nothing.
        if (!SupportVibrations()) return;
        device.Initialize();
        initialised = true;
        device.Enabled = VibrationsOn;
    }

    /// <summary>Re-applies the setting after it changed.</summary>
    public void HapticsSwitch()
    {
        if (initialised) device.Enabled = VibrationsOn;
    }

    public void Shake(strength value)
    {
        if (preferences.GetInt(VibrationsKey, 1) == 0) return;
        // Only touch has its own pulse; tap and earthquake, for example, both play "Selection".
        if (value == strength.touch) device.Constant(1.0f, 0.0f, 0.03f, "LightImpact");
        else device.Preset("Selection");
    }

    /// <summary>A named preset, honouring the setting like <see cref="Shake"/>.</summary>
    public void Preset(string preset)
    {
        if (preferences.GetInt(VibrationsKey, 1) == 0) return;
        device.Preset(preset);
    }

    public void Update(float deltaTime) => device.Update(deltaTime);
}

/// <summary>Rumble on the first connected gamepad that can vibrate; nothing without one.</summary>
public sealed class GamePadHaptics : IHapticsDevice
{
    private static readonly Dictionary<string, (float amplitude, float seconds)> presets = new(StringComparer.Ordinal)
    {
        ["LightImpact"] = (0.35f, 0.04f),
        ["Selection"] = (0.6f, 0.08f),
    };

    private int pad = -1;
    private float remaining;

    public bool Supported => FindPad() >= 0;
    public bool Enabled { get; set; } = true;

    public void Initialize() => pad = FindPad();

    public void Constant(float amplitude, float frequency, float seconds, string fallbackPreset) => Rumble(amplitude, seconds);

    public void Preset(string preset)
    {
        if (presets.TryGetValue(preset, out var p)) Rumble(p.amplitude, p.seconds);
    }

    public void Update(float deltaTime)
    {
        if (remaining <= 0) return;
        remaining -= deltaTime;
        if (remaining <= 0 && pad >= 0) Try(() => GamePad.SetVibration(pad, 0f, 0f));
    }

    private void Rumble(float amplitude, float seconds)
    {
        if (!Enabled) return;
        if (pad < 0) pad = FindPad();
        if (pad < 0) return;
        if (Try(() => GamePad.SetVibration(pad, amplitude, amplitude))) remaining = seconds;
    }

    private static int FindPad()
    {
        int found = -1;
        Try(() =>
        {
            for (int i = 0; i < GamePad.MaximumGamePadCount && found < 0; i++)
            {
                var caps = GamePad.GetCapabilities(i);
                if (caps.IsConnected && (caps.HasLeftVibrationMotor || caps.HasRightVibrationMotor)) found = i;
            }
        });
        return found;
    }

    /// <summary>Gamepad calls need the platform layer; before the window exists they are skipped.</summary>
    private static bool Try(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            return false;
        }
    }
}
