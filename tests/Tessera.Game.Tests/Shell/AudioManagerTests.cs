/*
 * Checks AudioManager against a fake backend: volumes, sound effects, music fades and late loads.
 * Loads stay pending until a test calls CompleteLoads, which lets it look at the state between
 * request and arrival. Fades and delays advance only through Update, which Tick calls in small
 * steps. The last test leaves the fakes and compares the shipped library with the sounds the game
 * names and the files on disk.
 */
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

public class AudioManagerTests
{
    private readonly FakeAudioBackend backend = new();
    private readonly MemoryPreferenceStore prefs = new();

    private static AudioLibraryConfig Libraries() => new()
    {
        sfx = new[]
        {
            new AudioLibraryConfig.Effect { name = "Tap", address = new[] { "Tap_1.wav" } },
            new AudioLibraryConfig.Effect { name = "Pop", address = new[] { "Pop_1.wav", "Pop_2.wav", "Pop_3.wav", "Pop_4.wav" } },
        },
        music = new[]
        {
            new AudioLibraryConfig.Track { name = "Menu", address = "Menu.wav" },
            new AudioLibraryConfig.Track { name = "Gameplay", address = "Gameplay.wav" },
        },
    };

    private AudioManager Create(int seed = 1) => new(backend, prefs, Libraries(), new Random(seed));

    private FakeAudioBackend.Source Music => backend.Sources["Music source"];

    private static void Tick(AudioManager audio, float seconds, float step = 0.05f)
    {
        // The small tolerance stops rounding in the summed steps from adding an extra update: 1 s
        // at 0.05 gives 20 calls.
        for (float t = 0; t < seconds - 1e-4f; t += step) audio.Update(step);
    }

    [Fact]
    public void StoredVolumesSetTheSourcesAndEffectsPlayAtTheSquare()
    {
        // Must come before Create, since the stored volumes are applied when the manager is built.
        prefs.SetFloat("volumeBGM", 0.8f);
        var audio = Create();
        Assert.Equal(0.7f, audio.masterVolume);
        // Master times channel: 0.7 * 0.8 = 0.56 for music, and 0.7 * 0.4 = 0.28 for the ambient
        // source.
        Assert.Equal(0.7f * 0.8f, Music.volume, 4);
        Assert.Equal(0.7f * 0.4f, backend.Sources["Ambient source"].volume, 4);
        Assert.True(Music.loop);

        audio.PlaySound2D("Tap");
        backend.CompleteLoads();
        audio.PlaySound2D("Tap");
        // Two sounds from one load: the first call plays when its clip arrives, the second
        // straight from the loaded clip. The loudness 0.49 is 0.7 * 0.7.
        Assert.Equal(new[] { 0.49f, 0.49f }, backend.OneShots.Select(s => (float)Math.Round(s.loudness, 4)));
        Assert.Single(backend.LoadRequests, "Audio/SFX/Tap_1.wav");

        audio.SetVolume(0, AudioManager.AudioChannel.fx);
        audio.PlaySound2D("Tap");
        Assert.Equal(0f, backend.OneShots[^1].loudness);
        Assert.Equal(0.7f, prefs.GetFloat("volumeSFX", 0.7f));
    }

    [Fact]
    public void UnknownAndFailedEffectsPlayNothingAndAFailedLoadIsTriedAgain()
    {
        var audio = Create();
        audio.PlaySound2D("Nope");
        // A name that is not in the library stops before the backend is asked for anything.
        Assert.Empty(backend.LoadRequests);

        backend.Missing.Add("Audio/SFX/Tap_1.wav");
        audio.PlaySound2D("Tap");
        backend.CompleteLoads();
        Assert.Empty(backend.OneShots);

        // The file can be found from here on. A failure must not be remembered, or the next call
        // would never request the clip again.
        backend.Missing.Clear();
        audio.PlaySound2D("Tap");
        backend.CompleteLoads();
        Assert.Single(backend.OneShots);
    }

    [Fact]
    public void VariantsAreDrawnAtRandomAndOnlyUnloadedOnesAreLoaded()
    {
        var audio = Create(seed: 5);
        var drawn = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            int before = backend.OneShots.Count;
            audio.PlaySound2D("Pop");
            drawn.Add(audio.soundLibrary.lastAudioItt);
            bool wasLoaded = backend.OneShots.Count > before;
            // Read before CompleteLoads, so it tells whether the drawn variant was already loaded.
            // Only then may the sound have played at once; otherwise it plays when the load
            // completes, and both ways add exactly one.
            bool hadClip = audio.soundLibrary.groups[1].clip[drawn[^1]] != null;
            Assert.Equal(hadClip, wasLoaded);
            backend.CompleteLoads();
            Assert.Equal(before + 1, backend.OneShots.Count);
        }
        Assert.Equal(4, drawn.Distinct().Count());
        Assert.Equal(4, backend.LoadRequests.Distinct().Count());
        // As many requests as distinct files, so no variant was loaded twice in 40 plays.
        Assert.Equal(4, backend.LoadRequests.Count);
    }

    [Fact]
    public void MusicFadesInToTheSourceVolumeAndARepeatedNameIsIgnored()
    {
        var audio = Create();
        float full = Music.volume;
        audio.PlayMusicFade("Menu", 1f);
        Assert.True(audio.FadeRun);
        // The fade is already running at volume 0, but the source does not play until the clip has
        // loaded.
        Assert.Equal(0f, Music.volume);
        Assert.False(Music.isPlaying);
        backend.CompleteLoads();
        Assert.True(Music.isPlaying);

        Tick(audio, 0.5f);
        Assert.Equal(full * 0.5f, Music.volume, 2);
        Tick(audio, 0.6f);
        Assert.Equal(full, Music.volume, 4);
        Assert.False(audio.FadeRun);

        audio.StopMusicFade(0.5f);
        Tick(audio, 0.25f);
        Assert.Equal(full * 0.5f, Music.volume, 2);
        Tick(audio, 0.3f);
        Assert.False(Music.isPlaying);
        // Stopping puts the source volume back to full once it is silent, because the next fade
        // takes its target from there.
        Assert.Equal(full, Music.volume, 4);

        audio.PlayMusicFade("Menu", 0.25f);
        // The name of the last track survives the stop, so asking for Menu again counts as a
        // repeat and starts nothing.
        Assert.False(Music.isPlaying);
        Assert.Equal("Menu", audio.musicPlaying);
    }

    [Fact]
    public void AnInterruptedFadeCapsTheNextFadeAtItsPartialVolume()
    {
        var audio = Create();
        float full = Music.volume;
        audio.PlayMusicFade("Menu", 1f);
        backend.CompleteLoads();
        Tick(audio, 0.3f);
        float partial = Music.volume;
        Assert.Equal(full * 0.3f, partial, 2);

        audio.PlayMusicFade("Gameplay", 0.5f);
        Assert.False(Music.isPlaying);
        backend.CompleteLoads();
        Assert.Equal("Audio/Music/Gameplay.wav", Music.clip!.name);
        Tick(audio, 1f);
        // The second fade takes the source's volume at its start as its target. The first was cut
        // off at 30 percent, so the music stays at that level even though the second fade ran to
        // its end.
        Assert.Equal(partial, Music.volume, 4);

        // The cached clip of a track plays at once the next time.
        audio.PlayMusicFade("Menu", 0.5f);
        Assert.True(Music.isPlaying);
        Assert.Equal("Audio/Music/Menu.wav", Music.clip!.name);
    }

    /// <summary>
    /// Runs the same volume change during a fade in and during a fade out, since both have a stored
    /// level to return to.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AVolumeSetDuringAFadeIsWhereTheMusicEndsUp(bool fadingOut)
    {
        var audio = Create();
        audio.PlayMusicFade("Menu", 1f);
        backend.CompleteLoads();
        if (fadingOut)
        {
            Tick(audio, 1.1f);
            audio.StopMusicFade(1f);
        }
        Tick(audio, 0.4f);
        audio.SetVolume(0f, AudioManager.AudioChannel.Music);
        // Goes past the end of the 1 s fade, so a target remembered from before the change would
        // show up here as a volume above 0.
        Tick(audio, 1.2f);
        Assert.Equal(0f, Music.volume);
        audio.SetVolume(0.5f, AudioManager.AudioChannel.Music);
        Assert.Equal(0.7f * 0.5f, Music.volume, 4);
    }

    [Fact]
    public void ALateLoadOfAReplacedTrackDoesNotStartIt()
    {
        var audio = Create();
        audio.PlayMusicFade("Menu", 0.5f);
        audio.PlayMusicFade("Gameplay", 0.5f);
        backend.CompleteLoads();
        Assert.Equal("Audio/Music/Gameplay.wav", Music.clip!.name);
        // Both loads complete, but only the track requested last may start, so the source was
        // played once.
        Assert.Equal(1, Music.plays);

        // An unknown track does not leave the previous one running: the clip is cleared and the
        // source stops.
        audio.PlayMusicFade("Nothing", 0.5f);
        Assert.Null(Music.clip);
        Assert.False(Music.isPlaying);
    }

    [Fact]
    public void DelayedMusicStartsAfterItsDelay()
    {
        var audio = Create();
        audio.PlayMusic("Menu", 1f);
        Tick(audio, 0.9f);
        // The delay holds back the load as well as the playback, so nothing is requested at 0.9 s.
        Assert.Empty(backend.LoadRequests);
        Tick(audio, 0.2f);
        backend.CompleteLoads();
        Assert.True(Music.isPlaying);
        audio.StopMusic();
        Assert.False(Music.isPlaying);
    }

    [Fact]
    public void ShippedLibraryNamesEveryGameSoundAndItsFilesExist()
    {
        var config = AudioLibraryConfig.Load(RepoFiles.Assets("config", "audio.json"));
        string[] effects = { "Tap", "Pop", "Close", "Switch", "Coin", "ColorSwap", "Win", "PaintAll", "PaintFlood", "Bomb", "Warning" };
        // Both sides are sorted, so order does not matter, but the sets must match exactly: a
        // sound added to or removed from the config needs the same change in this list.
        Assert.Equal(effects.OrderBy(x => x), config.sfx.Select(e => e.name).OrderBy(x => x));
        Assert.Equal(new[] { "DailyLevel", "Gameplay", "Menu" }, config.music.Select(m => m.name).OrderBy(x => x));
        // Checks each variant file; the path is passed as the message, so a failure names the
        // missing one.
        foreach (var file in config.sfx.SelectMany(e => e.address))
            Assert.True(File.Exists(RepoFiles.Assets("sounds", "SFX", file)), file);
        foreach (var track in config.music)
            Assert.True(File.Exists(RepoFiles.Assets("sounds", "Music", track.address)), track.address);
    }
}
