namespace Tessera.SoundSynth;

/// <summary>
/// Writes every sound of the game as 22 050 Hz mono 16-bit WAV files:
/// effects to &lt;out&gt;/SFX, music loops to &lt;out&gt;/Music. The output is the same on every run.
/// Usage: Tessera.SoundSynth [output folder, default assets/sounds]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        string output = args.Length > 0 ? args[0] : Path.Combine("assets", "sounds");
        foreach (var (name, samples) in Effects.All()) Write(Path.Combine(output, "SFX", name + ".wav"), samples);
        foreach (var (name, samples) in Music.All()) Write(Path.Combine(output, "Music", name + ".wav"), samples);
        return 0;
    }

    private static void Write(string path, float[] samples)
    {
        Dsp.WriteWav(path, samples);
        Console.WriteLine($"{path}  {samples.Length / (double)Dsp.Rate:0.00} s");
    }
}
