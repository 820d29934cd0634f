using Tessera.Engine.Audio;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;

namespace Tessera.Game.Shell;

/// <summary>
/// One music track, one ambient track and any number of one-shot effects, by name, with channel
/// volumes from the plain preferences multiplied by the master volume. Call <see cref="Update"/>
/// once per frame with the frame time; fades and delayed starts advance there.
/// </summary>
public sealed class AudioManager
{
    public enum AudioChannel { Master = 0, Music = 1, Ambient = 2, fx = 3 }

    public const string MasterVolumeKey = "volumeMaster";
    public const string MusicVolumeKey = "volumeBGM";
    public const string EffectsVolumeKey = "volumeSFX";

    public static AudioManager? Instance
    {
        get => GameContext.Current.Instance<AudioManager>();
        private set => GameContext.Current.SetInstance(value);
    }

    public float masterVolume = 1, musicVolume = 1, ambientVolume = 1, fxVolume = 1;
    public bool MusicIsLooping = true, AmbientIsLooping = true;
    public bool FadeRun;
    public string musicPlaying = "";

    public readonly IAudioSource musicSource, ambientSource, fxSource;
    public readonly SoundLibrary soundLibrary;
    public readonly MusicLibrary musicLibrary, ambientLibrary;

    private readonly IAudioBackend backend;
    private Func<float, bool>? musicRoutine;
    private Func<float, bool>? ambientRoutine;
    private int musicGeneration, ambientGeneration;

    public AudioManager(IAudioBackend backend, IPlainPreferences preferences, AudioLibraryConfig libraries, Random? random = null)
    {
        this.backend = backend;
        if (Instance == null) Instance = this;

        masterVolume = preferences.GetFloat(MasterVolumeKey, 0.7f);
        musicVolume = preferences.GetFloat(MusicVolumeKey, 1f);
        ambientVolume = preferences.GetFloat(MusicVolumeKey, 1f) * 0.5f;
        fxVolume = preferences.GetFloat(EffectsVolumeKey, 1f);

        soundLibrary = new SoundLibrary(libraries.SoundGroups(), backend, random);
        musicLibrary = new MusicLibrary(libraries.MusicGroups(), backend, MusicLibrary.MusicFolder);
        ambientLibrary = new MusicLibrary(libraries.AmbientGroups(), backend, MusicLibrary.AmbientFolder);

        fxSource = backend.CreateSource("2D fx source");
        musicSource = backend.CreateSource("Music source");
        musicSource.loop = MusicIsLooping;
        ambientSource = backend.CreateSource("Ambient source");
        ambientSource.loop = AmbientIsLooping;

        SetVolume(masterVolume, AudioChannel.Master);
        SetVolume(fxVolume, AudioChannel.fx);
        SetVolume(musicVolume, AudioChannel.Music);
        SetVolume(ambientVolume, AudioChannel.Ambient);
    }

    /// <summary>Forgets the registered instance (tests, and a replaced manager).</summary>
    public static void ClearInstance() => Instance = null;

    /// <summary>Sets one channel and re-applies every source's volume; nothing is stored.</summary>
    public void SetVolume(float volumePercent, AudioChannel channel)
    {
        switch (channel)
        {
            case AudioChannel.Master: masterVolume = volumePercent; break;
            case AudioChannel.Music: musicVolume = volumePercent; break;
            case AudioChannel.Ambient: ambientVolume = volumePercent; break;
            case AudioChannel.fx: fxVolume = volumePercent; break;
        }
        fxSource.volume = masterVolume * fxVolume;
        musicSource.volume = masterVolume * musicVolume;
        ambientSource.volume = masterVolume * ambientVolume;
        // a running fade ends at (or a fade-out restores) the volume just set, not the one it started with
        if (musicRoutine != null) musicTarget = musicSource.volume;
    }

    // The volume the running fade moves towards (fade in) or restores after stopping (fade out).
    private float musicTarget;

    /// <summary>Plays one variant of the named effect once. Unknown names play nothing; an unloaded variant plays once loaded.</summary>
    public void PlaySound2D(string soundName)
    {
        if (!soundLibrary.Has(soundName)) return;
        var clip = soundLibrary.GetClipFromName(soundName);
        if (clip != null)
        {
            PlayEffect(clip);
            return;
        }
        soundLibrary.LoadClipFromName(soundName, loaded =>
        {
            if (loaded != null) PlayEffect(loaded);
        });
    }

    private void PlayEffect(IAudioClip clip) => fxSource.PlayOneShot(clip, masterVolume * fxVolume);

    /// <summary>Switches to the named track, fading it in over <paramref name="duration"/> seconds.
    /// Ignored when that track is the one last started this way.</summary>
    public void PlayMusicFade(string musicName, float duration)
    {
        if (musicName == musicPlaying) return;
        musicPlaying = musicName;
        int generation = ++musicGeneration;

        FadeRun = true;
        musicTarget = musicSource.volume;
        musicSource.volume = 0;
        musicSource.Stop();
        StartTrack(musicSource, musicLibrary, musicName, () => generation == musicGeneration);

        float elapsed = 0;
        musicRoutine = dt =>
        {
            if (elapsed >= duration)
            {
                FadeRun = false;
                musicSource.volume = musicTarget;
                return false;
            }
            elapsed += dt;
            musicSource.volume = musicTarget * Clamp01(duration > 0 ? elapsed / duration : 1);
            if (elapsed >= duration) FadeRun = false;
            return elapsed < duration;
        };
        if (duration <= 0)
        {
            musicSource.volume = musicTarget;
            FadeRun = false;
            musicRoutine = null;
        }
    }

    /// <summary>Fades the music out over <paramref name="duration"/> seconds, stops it and restores its volume.</summary>
    public void StopMusicFade(float duration)
    {
        ++musicGeneration;
        FadeRun = false;
        musicTarget = musicSource.volume;
        float elapsed = 0;
        musicRoutine = dt =>
        {
            elapsed += dt;
            if (elapsed >= duration)
            {
                musicSource.Stop();
                musicSource.volume = musicTarget;
                return false;
            }
            musicSource.volume = musicTarget * (1 - Clamp01(elapsed / duration));
            return true;
        };
    }

    /// <summary>Sets the named track and plays it after <paramref name="delay"/> seconds.</summary>
    public void PlayMusic(string musicName, float delay = 0)
    {
        int generation = ++musicGeneration;
        musicRoutine = Delayed(delay, () => StartTrack(musicSource, musicLibrary, musicName, () => generation == musicGeneration));
        if (delay <= 0) musicRoutine = null;
    }

    public void StopMusic()
    {
        ++musicGeneration;
        musicRoutine = null;
        musicSource.Stop();
    }

    public void PlayAmbient(string ambientName, float delay)
    {
        int generation = ++ambientGeneration;
        ambientRoutine = Delayed(delay, () => StartTrack(ambientSource, ambientLibrary, ambientName, () => generation == ambientGeneration));
        if (delay <= 0) ambientRoutine = null;
    }

    public void StopAmbient()
    {
        ++ambientGeneration;
        ambientRoutine = null;
        ambientSource.Stop();
    }

    /// <summary>Advances fades and delayed starts by <paramref name="deltaTime"/> seconds.</summary>
    public void Update(float deltaTime)
    {
        if (musicRoutine != null && !musicRoutine(deltaTime)) musicRoutine = null;
        if (ambientRoutine != null && !ambientRoutine(deltaTime)) ambientRoutine = null;
        backend.Update();
    }

    private Func<float, bool> Delayed(float delay, Action action)
    {
        if (delay <= 0)
        {
            action();
            return _ => false;
        }
        float waited = 0;
        return dt =>
        {
            waited += dt;
            if (waited < delay) return true;
            action();
            return false;
        };
    }

    /// <summary>Plays the library's clip at once, or loads it and plays it on arrival while <paramref name="stillWanted"/>.
    /// A name without a group leaves the source without a clip.</summary>
    private static void StartTrack(IAudioSource source, MusicLibrary library, string name, Func<bool> stillWanted)
    {
        var clip = library.GetClipFromName(name);
        source.clip = clip;
        if (clip != null)
        {
            source.Play();
            return;
        }
        source.Stop();
        if (!library.Has(name)) return;
        library.LoadClipFromName(name, loaded =>
        {
            if (loaded == null || !stillWanted()) return;
            source.clip = loaded;
            source.Play();
        });
    }

    private static float Clamp01(float v) => v < 0 ? 0 : v > 1 ? 1 : v;
}
