/*
 * Checks how the haptics manager turns strengths and the player's vibration setting into device
 * requests. Each test builds a manager over a recording device and an in-memory preference store,
 * calls it, then reads the device's list and flags. The device records whatever reaches it, even
 * while disabled, so an empty list shows that the manager itself held the request back.
 */
using Tessera.Engine.Audio;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

public class HapticsManagerTests
{
    private sealed class FakeDevice : IHapticsDevice
    {
        public bool Supported { get; set; } = true;
        public bool Enabled { get; set; }
        public bool initialised;
        public readonly List<string> requests = new();
        public void Initialize() => initialised = true;
        public void Constant(float amplitude, float frequency, float seconds, string fallbackPreset) => requests.Add($"constant {amplitude} {seconds} {fallbackPreset}");
        public void Preset(string preset) => requests.Add(preset);
        public void Update(float deltaTime) { }
    }

    /// <summary>
    /// Shake is called without Initialize and with no stored setting, and one request still goes
    /// out, so vibrations count as on by default. Touch alone asks for a constant buzz; the other
    /// three strengths listed share one preset.
    /// </summary>
    [Theory]
    [InlineData(HapticsManager.strength.touch, "constant 1 0.03 LightImpact")]
    [InlineData(HapticsManager.strength.tap, "Selection")]
    [InlineData(HapticsManager.strength.strong, "Selection")]
    [InlineData(HapticsManager.strength.earthquake, "Selection")]
    public void StrengthsMapToRequests(HapticsManager.strength strength, string expected)
    {
        var device = new FakeDevice();
        new HapticsManager(device, new MemoryPreferenceStore()).Shake(strength);
        Assert.Equal(new[] { expected }, device.requests);
    }

    [Fact]
    public void TheSettingTurnsVibrationsOffAndOn()
    {
        var device = new FakeDevice();
        var prefs = new MemoryPreferenceStore();
        // Stored before Initialize, which reads it: 0 must leave the device initialised but
        // disabled.
        prefs.SetInt("VibrationsOn", 0);
        var haptics = new HapticsManager(device, prefs);
        haptics.Initialize();
        Assert.True(device.initialised);
        Assert.False(device.Enabled);
        haptics.Shake(HapticsManager.strength.touch);
        Assert.Empty(device.requests);

        prefs.SetInt("VibrationsOn", 1);
        // The switch takes its state from the stored preference, so the new value has to be
        // written before this call.
        haptics.HapticsSwitch();
        Assert.True(device.Enabled);
        haptics.Shake(HapticsManager.strength.strong);
        Assert.Single(device.requests);
    }

    [Fact]
    public void AnUnsupportedDeviceStaysUninitialisedButStillGetsRequests()
    {
        var device = new FakeDevice { Supported = false };
        var haptics = new HapticsManager(device, new MemoryPreferenceStore());
        haptics.Initialize();
        Assert.False(device.initialised);
        haptics.Shake(HapticsManager.strength.touch);
        Assert.Single(device.requests);
    }
}
