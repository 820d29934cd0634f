namespace Tessera.Engine.Audio;

/// <summary>What the audio manager needs of the machine: sources and clip loading by address.</summary>
public interface IAudioBackend
{
    IAudioSource CreateSource(string name);
    /// <summary>Loads the clip at <paramref name="address"/> ("Audio/SFX/Tap_1.wav"); calls back once with the clip or null.</summary>
    void LoadClip(string address, Action<IAudioClip?> done);
    /// <summary>Called once per frame (stops finished one-shots, applies changes).</summary>
    void Update();
}
