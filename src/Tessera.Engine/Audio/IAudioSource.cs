namespace Tessera.Engine.Audio;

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
