namespace Tessera.Engine.Audio;

/// <summary>A loaded sound.</summary>
public interface IAudioClip
{
    string name { get; }
    float length { get; }
}
