using Tessera.Engine.Audio;
using Tessera.Game.Persistence;

namespace Tessera.Game.Shell;

/// <summary>A named effect with one or more variants; a slot stays empty until its clip is loaded.</summary>
public sealed class SoundGroup
{
    public string name = "";
    public string[] address = Array.Empty<string>();
    public IAudioClip?[] clip = Array.Empty<IAudioClip?>();
}

/// <summary>A named music or ambient track.</summary>
public sealed class MusicGroup
{
    public string name = "";
    public string address = "";
    public IAudioClip? clip;
}

/// <summary>Resolves effect names to clips, loading from "Audio/SFX/" on first use.</summary>
public sealed class SoundLibrary
{
    public const string Folder = "Audio/SFX/";
    public SoundGroup[] groups;
    public int lastAudioItt;
    private readonly Dictionary<string, SoundGroup> groupDict = new(StringComparer.Ordinal);
    private readonly IAudioBackend backend;
    private readonly Random random;

    public SoundLibrary(SoundGroup[] groups, IAudioBackend backend, Random? random = null)
    {
        this.groups = groups;
        this.backend = backend;
        this.random = random ?? new Random();
        foreach (var group in groups)
        {
            if (group.clip.Length != group.address.Length) Array.Resize(ref group.clip, group.address.Length);
            if (!groupDict.TryAdd(group.name, group)) DLog.LogError("Sound group " + group.name + " is configured twice");
        }
    }

    public bool Has(string name) => groupDict.ContainsKey(name);

    /// <summary>Picks a variant at random and returns its clip, or null when the name is unknown or the clip not loaded yet.</summary>
    public IAudioClip? GetClipFromName(string name)
    {
        if (!groupDict.TryGetValue(name, out var group) || group.address.Length == 0) return null;
        lastAudioItt = random.Next(group.address.Length);
        return group.clip[lastAudioItt];
    }

    /// <summary>Loads the variant chosen last by <see cref="GetClipFromName"/>; a failed load leaves the slot empty.</summary>
    public void LoadClipFromName(string name, Action<IAudioClip?> done)
    {
        if (!groupDict.TryGetValue(name, out var group) || lastAudioItt >= group.address.Length)
        {
            done(null);
            return;
        }
        int slot = lastAudioItt;
        backend.LoadClip(Folder + group.address[slot], clip =>
        {
            if (clip != null) group.clip[slot] = clip;
            done(clip);
        });
    }
}

/// <summary>Resolves music ("Audio/Music/") or ambient ("Audio/Ambient/") names to clips.</summary>
public sealed class MusicLibrary
{
    public const string MusicFolder = "Audio/Music/";
    public const string AmbientFolder = "Audio/Ambient/";
    public MusicGroup[] groups;
    private readonly string folder;
    private readonly Dictionary<string, MusicGroup> groupDict = new(StringComparer.Ordinal);
    private readonly IAudioBackend backend;

    public MusicLibrary(MusicGroup[] groups, IAudioBackend backend, string folder)
    {
        this.groups = groups;
        this.backend = backend;
        this.folder = folder;
        foreach (var group in groups)
            if (!groupDict.TryAdd(group.name, group)) DLog.LogError("Music group " + group.name + " is configured twice");
    }

    public bool Has(string name) => groupDict.ContainsKey(name);

    public IAudioClip? GetClipFromName(string name) => groupDict.TryGetValue(name, out var g) ? g.clip : null;

    public void LoadClipFromName(string name, Action<IAudioClip?> done)
    {
        if (!groupDict.TryGetValue(name, out var group))
        {
            done(null);
            return;
        }
        backend.LoadClip(folder + group.address, clip =>
        {
            if (clip != null) group.clip = clip;
            done(clip);
        });
    }
}

/// <summary>The configured groups of the three libraries (assets/config/audio.json).</summary>
public sealed class AudioLibraryConfig
{
    public sealed class Effect { public string name { get; set; } = ""; public string[] address { get; set; } = Array.Empty<string>(); }
    public sealed class Track { public string name { get; set; } = ""; public string address { get; set; } = ""; }

    public Effect[] sfx { get; set; } = Array.Empty<Effect>();
    public Track[] music { get; set; } = Array.Empty<Track>();
    public Track[] ambient { get; set; } = Array.Empty<Track>();

    public SoundGroup[] SoundGroups() => sfx.Select(e => new SoundGroup { name = e.name, address = e.address, clip = new IAudioClip?[e.address.Length] }).ToArray();
    public MusicGroup[] MusicGroups() => music.Select(t => new MusicGroup { name = t.name, address = t.address }).ToArray();
    public MusicGroup[] AmbientGroups() => ambient.Select(t => new MusicGroup { name = t.name, address = t.address }).ToArray();

    /// <summary>Reads the file; a missing or broken file is logged and gives empty libraries.</summary>
    public static AudioLibraryConfig Load(string path) => ConfigFile.Load<AudioLibraryConfig>(path, "Audio library");
}
