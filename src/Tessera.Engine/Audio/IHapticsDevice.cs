namespace Tessera.Engine.Audio;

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
