/*
 * Supplies the stateless signal tools that the effects and the music are built from: pitch and
 * envelope maths, waveforms, a plucked string, filters, mixing and WAV output. Waveforms take a
 * phase in cycles, so callers add frequency / Rate per sample. LowPass, Normalise, Declick and
 * Echo change the buffer they are given, and Mix adds into its target, so the order of these calls
 * shapes the result. Buffers are mono at Rate samples per second.
 */
namespace Tessera.SoundSynth;

/// <summary>Mono float buffers and the small building blocks the sounds are made of.</summary>
internal static class Dsp
{
    public const int Rate = 22050;

    public static int Samples(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>
    /// Note 69 is 440 Hz and 12 steps double the pitch, so note 81 gives 880 Hz.
    /// </summary>
    public static double Midi(double note) => 440.0 * Math.Pow(2, (note - 69) / 12.0);

    /// <summary>Attack, decay to sustain, hold, release; t and the result in seconds and 0..1.</summary>
    public static double Adsr(double t, double length, double attack, double decay, double sustain, double release)
    {
        // The release begins at length, so the sound lasts length + release and the caller's
        // buffer needs room for both. The release falls from the sustain level, so attack + decay
        // should fit within length to avoid a jump.
        if (t < 0) return 0;
        if (t < attack) return t / attack;
        if (t < attack + decay) return 1 - (1 - sustain) * (t - attack) / decay;
        if (t < length) return sustain;
        double r = (t - length) / release;
        return r >= 1 ? 0 : sustain * (1 - r);
    }

    /// <summary>
    /// Falls to about 0.37 of its start after each span of time, without quite reaching zero.
    /// </summary>
    public static double Exp(double t, double time) => Math.Exp(-t / time);

    public static double Sine(double phase) => Math.Sin(2 * Math.PI * phase);

    public static double Triangle(double phase)
    {
        // Taking off the floor wraps any phase into one cycle, which runs from -1 at 0 up to 1 at
        // 0.5 and back.
        double p = phase - Math.Floor(phase);
        return p < 0.5 ? 4 * p - 1 : 3 - 4 * p;
    }

    /// <summary>A band-limited-ish saw: a few harmonics are enough at these pitches.</summary>
    public static double SoftSaw(double phase, int harmonics = 8)
    {
        double s = 0;
        for (int h = 1; h <= harmonics; h++) s += Math.Sin(2 * Math.PI * phase * h) / h;
        return s * 0.55;
    }

    public static double SoftSquare(double phase, int harmonics = 7)
    {
        double s = 0;
        // Steps through odd harmonics only, so harmonics is how many are summed: 4 gives 1, 3, 5
        // and 7.
        for (int h = 1; h <= harmonics * 2; h += 2) s += Math.Sin(2 * Math.PI * phase * h) / h;
        return s * 0.9;
    }

    /// <summary>One-pole low-pass in place.</summary>
    public static void LowPass(float[] buffer, double cutoff)
    {
        // Converts the cutoff in Hz to the share of the gap closed per sample; 3500 Hz gives about
        // 0.63, and lower cutoffs give less and so smooth more.
        double a = 1 - Math.Exp(-2 * Math.PI * cutoff / Rate);
        double y = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            y += a * (buffer[i] - y);
            buffer[i] = (float)y;
        }
    }

    /// <summary>A plucked string (Karplus–Strong) of the given pitch and length.</summary>
    public static float[] Pluck(double frequency, double seconds, Random random, double damping = 0.996)
    {
        // The delay line holds one cycle of the string, so the pitch is rounded to whole samples:
        // 440 Hz gives 50 samples, which sounds at 441 Hz. At least two are kept so that each
        // sample has a neighbour to average with.
        int period = Math.Max(2, (int)Math.Round(Rate / frequency));
        var line = new double[period];
        for (int i = 0; i < period; i++) line[i] = random.NextDouble() * 2 - 1;
        var output = new float[Samples(seconds)];
        int p = 0;
        for (int i = 0; i < output.Length; i++)
        {
            int next = (p + 1) % period;
            double v = line[p];
            // Averaging neighbours wears away the high harmonics first, and damping below 1 makes
            // the whole string fade.
            line[p] = damping * 0.5 * (line[p] + line[next]);
            output[i] = (float)v;
            p = next;
        }
        LowPass(output, 3500);
        return output;
    }

    /// <summary>Adds <paramref name="source"/> at <paramref name="offset"/>; with wrap, samples past the end start over (seamless loops).</summary>
    public static void Mix(float[] target, float[] source, int offset, double gain, bool wrap = false)
    {
        for (int i = 0; i < source.Length; i++)
        {
            int j = offset + i;
            if (j >= target.Length)
            {
                // Without wrap the tail is dropped. With it, 20 samples mixed at 90 into a target
                // of 100 fill 90 to 99 and then 0 to 9.
                if (!wrap) break;
                j %= target.Length;
            }
            target[j] += (float)(source[i] * gain);
        }
    }

    /// <summary>Scales the buffer so its peak is <paramref name="peak"/>.</summary>
    public static void Normalise(float[] buffer, double peak)
    {
        float max = 0;
        foreach (float v in buffer) max = Math.Max(max, Math.Abs(v));
        // A silent buffer is left alone, which avoids dividing by zero.
        if (max <= 0) return;
        float k = (float)(peak / max);
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= k;
    }

    /// <summary>Short linear fades against clicks at both ends.</summary>
    public static void Declick(float[] buffer, double seconds = 0.004)
    {
        // Capping at half the buffer keeps the two fades from overlapping; the first and last
        // samples become exactly zero.
        int n = Math.Min(Samples(seconds), buffer.Length / 2);
        for (int i = 0; i < n; i++)
        {
            float k = (float)i / n;
            buffer[i] *= k;
            buffer[buffer.Length - 1 - i] *= k;
        }
    }

    /// <summary>A simple feedback echo, wrapping for loops.</summary>
    public static void Echo(float[] buffer, double delaySeconds, double feedback, double mix, bool wrap)
    {
        int d = Samples(delaySeconds);
        var wet = new float[buffer.Length];
        // When wrapping, the first pass reads a wet tail that is still zero. The second pass
        // starts from the tail the first one left, so repeats carry across the loop seam. The
        // delay must not exceed the buffer, because the length is added back just once.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < buffer.Length; i++)
            {
                int src = i - d;
                if (src < 0)
                {
                    if (!wrap) continue;
                    src += buffer.Length;
                }
                // Feeding wet back in makes each repeat weaker by feedback: 0.35, then about 0.12.
                wet[i] = (float)((buffer[src] + wet[src]) * feedback);
            }
        for (int i = 0; i < buffer.Length; i++) buffer[i] += (float)(wet[i] * mix);
    }

    public static void WriteWav(string path, float[] buffer)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write);
        using var w = new BinaryWriter(stream);
        int dataBytes = buffer.Length * 2;
        w.Write("RIFF"u8.ToArray());
        // The RIFF size leaves out its own first 8 bytes: 4 for WAVE, 24 for the format chunk and
        // 8 for the data header make 36.
        w.Write(36 + dataBytes);
        w.Write("WAVE"u8.ToArray());
        w.Write("fmt "u8.ToArray());
        w.Write(16);
        w.Write((short)1);
        w.Write((short)1);
        w.Write(Rate);
        w.Write(Rate * 2);
        w.Write((short)2);
        w.Write((short)16);
        w.Write("data"u8.ToArray());
        w.Write(dataBytes);
        // Clamping makes samples beyond full scale saturate instead of wrapping to the opposite
        // sign.
        foreach (float v in buffer)
            w.Write((short)Math.Clamp((int)Math.Round(v * 32767.0), -32768, 32767));
    }
}
