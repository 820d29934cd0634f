/*
 * Keeps callers working without audio: loads answer null inside the call, and sources merely
 * remember their settings.
 */
namespace Tessera.Engine.Audio;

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
        /// <summary>
        /// Follows Play and Stop alone: with a clip set it stays true until Stop, whatever the
        /// clip's length.
        /// </summary>
        public void Play() => isPlaying = clip != null;
        public void Stop() => isPlaying = false;
        public void PlayOneShot(IAudioClip clip, float volumeScale) { }
    }

    public IAudioSource CreateSource(string name) => new Source(name);
    public void LoadClip(string address, Action<IAudioClip?> done) => done(null);
    public void Update() { }
}
