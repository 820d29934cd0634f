/*
 * Drives gamepad vibration as short timed pulses. Constant and Preset both go through Rumble,
 * which starts the motors and stores the time left; Update must then be called regularly, since it
 * counts that time down and switches the motors off.
 */
using Microsoft.Xna.Framework.Input;

namespace Tessera.Engine.Audio;

/// <summary>Rumble on the first connected gamepad that can vibrate; nothing without one.</summary>
public sealed class GamePadHaptics : IHapticsDevice
{
    private static readonly Dictionary<string, (float amplitude, float seconds)> presets = new(StringComparer.Ordinal)
    {
        ["LightImpact"] = (0.35f, 0.04f),
        ["Selection"] = (0.6f, 0.08f),
    };

    private int pad = -1;
    /// <summary>
    /// Seconds left of the current pulse. A new pulse overwrites it rather than adding to it.
    /// </summary>
    private float remaining;

    public bool Supported => FindPad() >= 0;
    public bool Enabled { get; set; } = true;

    public void Initialize() => pad = FindPad();

    /// <summary>
    /// The frequency and the fallback preset are ignored; both motors get the same amplitude.
    /// </summary>
    public void Constant(float amplitude, float frequency, float seconds, string fallbackPreset) => Rumble(amplitude, seconds);

    public void Preset(string preset)
    {
        if (presets.TryGetValue(preset, out var p)) Rumble(p.amplitude, p.seconds);
    }

    public void Update(float deltaTime)
    {
        if (remaining <= 0) return;
        remaining -= deltaTime;
        // Sends the stop once, on the step that crosses zero: 0.08 seconds with steps of 0.03 ends
        // on the third update.
        if (remaining <= 0 && pad >= 0) Try(() => GamePad.SetVibration(pad, 0f, 0f));
    }

    private void Rumble(float amplitude, float seconds)
    {
        // Blocks new pulses only; one already running is still timed out by Update.
        if (!Enabled) return;
        // Searches again while no pad is known, so one connected after Initialize can be picked
        // up.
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
