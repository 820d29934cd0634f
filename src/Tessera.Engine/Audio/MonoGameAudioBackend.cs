/*
 * Plays WAV files through MonoGame sound effects. Create probes for an audio device and returns
 * either this backend or a silent one. LoadClip turns an address into a Clip, which a Source made
 * by CreateSource then plays, as its single held instance or as a one-shot. Sources share their
 * owner's failed flag: once Fail sets it, loads answer null and playback requests do nothing, so
 * callers need no error handling of their own for a lost device.
 */
using Microsoft.Xna.Framework.Audio;
using Tessera.Engine.Core;

namespace Tessera.Engine.Audio;

/// <summary>
/// Sound through MonoGame: WAV files loaded at run time from the sounds folder, which stands for the
/// "Audio/" root of clip addresses. Any audio failure turns the backend silent and is logged once.
/// </summary>
public sealed class MonoGameAudioBackend : IAudioBackend
{
    private const string AddressRoot = "Audio/";
    private readonly string soundsFolder;
    private readonly List<Source> sources = new();
    /// <summary>
    /// Set by Fail and not reset, so silence lasts for the life of the backend.
    /// </summary>
    private bool failed;

    private MonoGameAudioBackend(string soundsFolder) => this.soundsFolder = soundsFolder;

    /// <summary>The MonoGame backend, or a silent one when no audio device can be opened.</summary>
    public static IAudioBackend Create(string soundsFolder)
    {
        try
        {
            // Making a sound opens the device; without one this is where it fails.
            using (new SoundEffect(new byte[4], 22050, AudioChannels.Mono)) { }
            SoundEffect.MasterVolume = 1f;
            return new MonoGameAudioBackend(soundsFolder);
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or InvalidOperationException or DllNotFoundException)
        {
            EngineLog.Warning("No audio device could be opened (" + e.GetType().Name + "): the game runs without sound.");
            return new SilentAudioBackend();
        }
    }

    public IAudioSource CreateSource(string name)
    {
        var source = new Source(this, name);
        sources.Add(source);
        return source;
    }

    public void LoadClip(string address, Action<IAudioClip?> done)
    {
        if (failed)
        {
            done(null);
            return;
        }
        string? path = Resolve(address);
        if (path == null)
        {
            EngineLog.Error("Sound address outside the sounds folder: " + address);
            done(null);
            return;
        }
        // A missing, unreadable or malformed file costs only this clip: it is logged, the caller
        // gets null and later loads still run. Only the missing-hardware case below silences the
        // whole backend.
        try
        {
            using var stream = File.OpenRead(path);
            var effect = SoundEffect.FromStream(stream);
            done(new Clip(Path.GetFileNameWithoutExtension(path), effect));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or InvalidOperationException or NotSupportedException)
        {
            EngineLog.Error("Sound " + address + " could not be loaded: " + e.Message);
            done(null);
        }
        catch (Exception e) when (e is NoAudioHardwareException)
        {
            Fail(e);
            done(null);
        }
    }

    public void Update() { }

    /// <summary>
    /// Maps an address to a file path: "Audio/SFX/Tap_1.wav" loses its prefix and becomes
    /// SFX/Tap_1.wav under the sounds folder. An address without the prefix is taken as already
    /// relative.
    /// </summary>
    private string? Resolve(string address)
    {
        string relative = address.StartsWith(AddressRoot, StringComparison.Ordinal) ? address[AddressRoot.Length..] : address;
        // A rooted path must be refused because Path.Combine would then drop soundsFolder. Only a
        // whole ".." part is refused, so a name such as "a..b.wav" passes.
        if (relative.Length == 0 || Path.IsPathRooted(relative) || relative.Split('/', '\\').Any(part => part == ".."))
            return null;
        return Path.Combine(soundsFolder, relative.Replace('/', Path.DirectorySeparatorChar));
    }

    private void Fail(Exception e)
    {
        if (failed) return;
        failed = true;
        EngineLog.Warning("Audio output failed (" + e.Message + "): the game continues without sound.");
    }

    private sealed class Clip(string name, SoundEffect effect) : IAudioClip
    {
        public string name { get; } = name;
        public float length => (float)effect.Duration.TotalSeconds;
        public SoundEffect effect { get; } = effect;
    }

    private sealed class Source(MonoGameAudioBackend owner, string name) : IAudioSource
    {
        private SoundEffectInstance? instance;
        /// <summary>
        /// Kept as set, unclamped, so the getter returns the same value and one-shot scaling starts
        /// from it.
        /// </summary>
        private float sourceVolume = 1;

        public string name { get; } = name;
        /// <summary>
        /// Read only in Play, like clip, so a change during playback takes effect at the next Play.
        /// </summary>
        public bool loop { get; set; }
        public IAudioClip? clip { get; set; }

        public float volume
        {
            get => sourceVolume;
            set
            {
                sourceVolume = value;
                // Reaches the running instance at once; one-shots already started keep the volume
                // they began with.
                Guard(() => { if (instance != null) instance.Volume = Clamp(value); });
            }
        }

        public bool isPlaying => instance is { State: SoundState.Playing };

        public void Play()
        {
            // Runs before the clip check, so Play without a usable clip still ends the previous
            // sound.
            Stop();
            if (clip is not Clip c || owner.failed) return;
            Guard(() =>
            {
                instance = c.effect.CreateInstance();
                instance.IsLooped = loop;
                instance.Volume = Clamp(sourceVolume);
                instance.Play();
            });
        }

        public void Stop()
        {
            // The field is cleared first, so isPlaying is false even if stopping the old instance
            // throws.
            var old = instance;
            instance = null;
            if (old != null) Guard(() => { old.Stop(); old.Dispose(); });
        }

        public void PlayOneShot(IAudioClip oneShot, float volumeScale)
        {
            if (oneShot is not Clip c || owner.failed) return;
            // Clamped after multiplying: volume 2 with scale 0.4 plays at 0.8, not 0.4.
            float v = Clamp(sourceVolume * volumeScale);
            if (v <= 0) return;
            // No instance is kept for a one-shot, so Stop and isPlaying do not cover it.
            Guard(() => c.effect.Play(v, 0f, 0f));
        }

        private void Guard(Action action)
        {
            if (owner.failed) return;
            try
            {
                action();
            }
            catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException)
            {
                // Too many sounds at once drops only this one; the other caught errors silence the
                // backend.
                if (e is InstancePlayLimitException) return;
                owner.Fail(e);
            }
        }

        /// <summary>
        /// MonoGame throws ArgumentOutOfRangeException for an instance volume outside 0 to 1, which
        /// Guard does not catch.
        /// </summary>
        private static float Clamp(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
    }
}
