/*
 * Replaces sound and vibration hardware in tests with objects that only keep records. A source
 * made by the backend counts its own plays and sends one-shots back to its owner's list, so a test
 * reads results from the backend. Clip loads are queued with their callbacks until the test calls
 * CompleteLoads, which lets it look at the state before a clip arrives. The haptics recorder needs
 * no such step: it appends to a list that the caller supplies.
 */
using Tessera.Engine.Audio;

namespace Tessera.Game.Tests.Shell;

/// <summary>An audio backend that records what would be heard. Loads complete when <see cref="CompleteLoads"/> runs.</summary>
internal sealed class FakeAudioBackend : IAudioBackend
{
    public sealed record Clip(string name) : IAudioClip
    {
        public float length => 1;
    }

    public sealed class Source(string name, FakeAudioBackend owner) : IAudioSource
    {
        public string name { get; } = name;
        public float volume { get; set; } = 1;
        public bool loop { get; set; }
        public IAudioClip? clip { get; set; }
        public bool isPlaying { get; private set; }
        public int plays;

        public void Play()
        {
            // A source without a clip does not start, and the attempt is left out of the count.
            isPlaying = clip != null;
            if (isPlaying) plays++;
        }

        public void Stop() => isPlaying = false;

        /// <summary>
        /// Records effective loudness: a source at volume 0.5 with scale 0.5 gives 0.25.
        /// </summary>
        public void PlayOneShot(IAudioClip clip, float volumeScale) => owner.OneShots.Add((clip.name, volume * volumeScale));
    }

    public readonly Dictionary<string, Source> Sources = new();
    public readonly List<(string clip, float loudness)> OneShots = new();
    public readonly List<string> LoadRequests = new();
    public readonly HashSet<string> Missing = new();
    private readonly List<(string address, Action<IAudioClip?> done)> pending = new();

    public IAudioSource CreateSource(string name) => Sources[name] = new Source(name, this);

    public void LoadClip(string address, Action<IAudioClip?> done)
    {
        LoadRequests.Add(address);
        pending.Add((address, done));
    }

    public void CompleteLoads()
    {
        // Copied and cleared first, so a callback that requests another clip queues it for the
        // next call instead of changing the list under enumeration.
        var now = pending.ToList();
        pending.Clear();
        foreach (var (address, done) in now) done(Missing.Contains(address) ? null : new Clip(address));
    }

    public void Update() { }
}

/// <summary>A vibration device that writes each request into a list.</summary>
internal sealed class RecordingHaptics(List<string> log) : IHapticsDevice
{
    public bool Supported => true;
    public bool Enabled { get; set; } = true;
    public void Initialize() { }
    public void Constant(float amplitude, float frequency, float seconds, string fallbackPreset) => log.Add("constant");
    public void Preset(string preset) => log.Add(preset);
    public void Update(float deltaTime) { }
}
