namespace Tessera.Game.Shell;

/// <summary>A loaded sound.</summary>
public interface IAudioClip
{
    string name { get; }
    float length { get; }
}

/// <summary>A player of one clip at a time (music, ambient) or of overlapping one-shots (effects).</summary>
public interface IAudioSource
{
    string name { get; }
    float volume { get; set; }
    bool loop { get; set; }
    IAudioClip? clip { get; set; }
    bool isPlaying { get; }
    /// <summary>Starts the clip from the beginning.</summary>
    void Play();
    void Stop();
    /// <summary>Plays a clip once beside whatever plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    void PlayOneShot(IAudioClip clip, float volumeScale);
}

/// <summary>What the audio manager needs of the machine: sources and clip loading by address.</summary>
public interface IAudioBackend
{
    IAudioSource CreateSource(string name);
    /// <summary>Loads the clip at <paramref name="address"/> ("Audio/SFX/Tap_1.wav"); calls back once with the clip or null.</summary>
    void LoadClip(string address, Action<IAudioClip?> done);
    /// <summary>Called once per frame (stops finished one-shots, applies changes).</summary>
    void Update();
}

/// <summary>No sound at all; used when no audio device could be opened.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    private sealed class Source(string name) : IAudioSource
    {
        public string name { get; } = name;
        public float volume { get; set; } = 1;
        public bool loop { get; set; }
        public IAudioClip? clip { get; set; }
        public bool isPlaying { get; private set; }
        public void Play() => isPlaying = clip != null;
        public void Stop() => isPlaying = false;
        public void PlayOneShot(IAudioClip clip, float volumeScale) { }
    }

    public IAudioSource CreateSource(string name) => new Source(name);
    public void LoadClip(string address, Action<IAudioClip?> done) => done(null);
    public void Update() { }
}
