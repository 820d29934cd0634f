/*
 * Plays vibrations on a haptics device as long as the stored setting allows them. Initialize
 * starts the device only where vibration is supported and copies the setting into its Enabled
 * flag; HapticsSwitch copies it again after a change. Shake and Preset read the setting on each
 * call, so they fall silent without waiting for HapticsSwitch. Update hands the frame time on to
 * the device.
 */
using Tessera.Engine.Audio;
using Tessera.Game.Persistence;

namespace Tessera.Game.Shell;

/// <summary>Short vibrations at two strengths, honouring the "VibrationsOn" setting.</summary>
public sealed class HapticsManager
{
#pragma warning disable CS8981, IDE1006 // the members keep their configured names
    public enum strength { touch = 0, tap = 1, move = 2, strong = 3, earthquake = 4 }
#pragma warning restore CS8981, IDE1006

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
    /// A missing key reads as 1, so vibration is on until another value is stored.
    /// </summary>
    private bool VibrationsOn => preferences.GetInt(VibrationsKey, 1) == 1;

    public void Initialize()
    {
        if (!SupportVibrations()) return;
        device.Initialize();
        // Stays false on unsupported devices, which turns HapticsSwitch into a no-op there.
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
