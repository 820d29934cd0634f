/*
 * Synthesises the short sound effects and pairs each with a name. All yields them lazily, so a
 * sound is computed when the caller reaches it. An effect is typically layered from Sweep or
 * Render buffers with Mix, and each one passes through Finish last to set its level and soften its
 * ends. Effects with noise or scattered notes create their own Random with a fixed seed, so their
 * results depend on the order of draws inside the effect but not on other effects.
 */
using static Tessera.SoundSynth.Dsp;

namespace Tessera.SoundSynth;

/// <summary>The one-shot sound effects. Each is a pure function of its parameters (noise is seeded).</summary>
internal static class Effects
{
    public static IEnumerable<(string file, float[] samples)> All()
    {
        yield return ("Tap_1", Tap(1250));
        yield return ("Tap_2", Tap(1400));
        yield return ("Pop_1", Pop(420, 980));
        yield return ("Pop_2", Pop(480, 1100));
        yield return ("Close", Close());
        yield return ("Switch", Switch());
        yield return ("Coin", Coin());
        yield return ("ColorSwap_1", ColorSwap(76));
        yield return ("ColorSwap_2", ColorSwap(79));
        yield return ("Win", Win());
        yield return ("PaintAll", PaintAll());
        yield return ("PaintFlood", PaintFlood());
        yield return ("Bomb", Bomb());
        yield return ("Warning", Warning());
    }

    /// <summary>
    /// Calls f once per sample in time order, which the noise lambdas rely on because each call
    /// draws from their Random.
    /// </summary>
    private static float[] Render(double seconds, Func<double, double> f)
    {
        var buffer = new float[Samples(seconds)];
        for (int i = 0; i < buffer.Length; i++) buffer[i] = (float)f((double)i / Rate);
        return buffer;
    }

    /// <summary>Renders with a running phase so that pitch sweeps stay smooth.</summary>
    private static float[] Sweep(double seconds, Func<double, double> frequency, Func<double, double> wave, Func<double, double> envelope)
    {
        var buffer = new float[Samples(seconds)];
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            // Adding up small steps keeps the wave continuous while the frequency changes;
            // multiplying the current frequency by t would bend the pitch wrongly.
            phase += frequency(t) / Rate;
            buffer[i] = (float)(wave(phase) * envelope(t));
        }
        return buffer;
    }

    private static float[] Finish(float[] buffer, double peak)
    {
        // Levels first and fades second, so the fades can only lower samples and the result stays
        // within peak. The buffer is changed in place and returned for chaining.
        Normalise(buffer, peak);
        Declick(buffer, 0.002);
        return buffer;
    }

    /// <summary>
    /// The pitch slides down to 85% of f by the end, so 1250 Hz finishes near 1060 Hz.
    /// </summary>
    private static float[] Tap(double f) =>
        Finish(Sweep(0.06, t => f * (1 - 2.5 * t), Sine, t => Exp(t, 0.012)), 0.7);

    /// <summary>
    /// The pitch climbs for 0.06 s and then holds at its target while the sound decays.
    /// </summary>
    private static float[] Pop(double from, double to) =>
        Finish(Sweep(0.14, t => from + (to - from) * Math.Min(1, t / 0.06), p => Sine(p) + 0.2 * Sine(2 * p),
            t => Math.Min(1, t / 0.004) * Exp(t, 0.035)), 0.7);

    /// <summary>
    /// Falls from 820 Hz to about 308 Hz; the slope would pass zero after 0.256 s, so a longer
    /// sound needs a gentler one.
    /// </summary>
    private static float[] Close() =>
        Finish(Sweep(0.16, t => 820 - 3200 * t, Triangle, t => Math.Min(1, t / 0.004) * Exp(t, 0.045)), 0.6);

    private static float[] Switch()
    {
        var buffer = new float[Samples(0.09)];
        Mix(buffer, Sweep(0.03, _ => 1600, p => SoftSquare(p, 4), t => Exp(t, 0.006)), 0, 1);
        // The second click starts 5 ms after the first has ended.
        Mix(buffer, Sweep(0.04, _ => 1100, p => SoftSquare(p, 4), t => Exp(t, 0.008)), Samples(0.035), 0.8);
        return Finish(buffer, 0.6);
    }

    private static float[] Coin()
    {
        var buffer = new float[Samples(0.45)];
        Mix(buffer, Sweep(0.08, _ => Midi(83), p => SoftSquare(p, 5), _ => 1), 0, 0.8);
        // The second note starts where the first stops, and 0.08 + 0.37 fills the 0.45 s buffer
        // exactly.
        Mix(buffer, Sweep(0.37, _ => Midi(88), p => SoftSquare(p, 5), t => Exp(t, 0.12)), Samples(0.08), 0.8);
        LowPass(buffer, 6000);
        return Finish(buffer, 0.55);
    }

    /// <summary>
    /// The pitch wobbles by 1% either way, 30 times a second.
    /// </summary>
    private static float[] ColorSwap(double note) =>
        Finish(Sweep(0.18, t => Midi(note) * (1 + 0.01 * Math.Sin(2 * Math.PI * 30 * t)), p => Sine(p) + 0.3 * Sine(3 * p),
            t => Math.Min(1, t / 0.005) * Exp(t, 0.05)), 0.55);

    private static float[] Win()
    {
        var random = new Random(7);
        var buffer = new float[Samples(1.9)];
        double[] notes = { 72, 76, 79, 84, 88 };
        for (int i = 0; i < notes.Length; i++)
        {
            // Notes start 0.11 s apart and the last one rings longer, from 0.44 to 1.64 s, inside
            // the 1.9 s buffer.
            double length = i == notes.Length - 1 ? 1.2 : 0.5;
            Mix(buffer, Pluck(Midi(notes[i]), length, random, 0.998), Samples(0.11 * i), 0.6);
            Mix(buffer, Sweep(length, _ => Midi(notes[i]), Sine, t => Math.Min(1, t / 0.01) * Exp(t, 0.3)), Samples(0.11 * i), 0.35);
        }
        // Shares the Random already used by the plucks, which draw one value per sample of their
        // period, so changing the notes also changes the sparkles.
        var sparkle = Sparkles(1.4, 9, random, 1800, 4200);
        Mix(buffer, sparkle, Samples(0.45), 0.25);
        return Finish(buffer, 0.75);
    }

    private static float[] PaintAll()
    {
        var random = new Random(11);
        // Rises from 500 to 1900 Hz while the level swells for 0.15 s and reaches zero at the end.
        var buffer = Sweep(1.2, t => 500 + 1400 * t / 1.2, p => Sine(p) + 0.4 * Sine(2.01 * p),
            t => Math.Min(1, t / 0.15) * Math.Max(0, 1 - t / 1.2) * 0.5);
        Mix(buffer, Sparkles(1.2, 14, random, 1500, 5000), 0, 0.5);
        return Finish(buffer, 0.7);
    }

    private static float[] PaintFlood()
    {
        var random = new Random(13);
        var buffer = new float[Samples(0.8)];
        for (int i = 0; i < 4; i++)
        {
            double start = 0.12 * i;
            // Each drop starts 70 Hz lower and a little quieter than the one before, from 520 Hz
            // at 0.7 down to 310 Hz at 0.4.
            double f0 = 520 - 70 * i;
            Mix(buffer, Sweep(0.22, t => f0 * (1 + 1.2 * t), Sine, t => Math.Min(1, t / 0.01) * Exp(t, 0.06)), Samples(start), 0.7 - 0.1 * i);
        }
        // The half sine is zero at both ends, so the noise swells to the middle and dies away.
        var wash = Render(0.8, t => (random.NextDouble() * 2 - 1) * Math.Sin(Math.PI * t / 0.8) * 0.25);
        LowPass(wash, 900);
        Mix(buffer, wash, 0, 1);
        return Finish(buffer, 0.7);
    }

    private static float[] Bomb()
    {
        var random = new Random(17);
        var noise = Render(1.3, t => (random.NextDouble() * 2 - 1) * Math.Min(1, t / 0.005) * Exp(t, 0.28));
        LowPass(noise, 700);
        // A second pass in series cuts the high end more steeply than one filter alone.
        LowPass(noise, 1200);
        // The pitch drops quickly from 120 Hz towards 40 Hz beneath the noise.
        var boom = Sweep(1.3, t => 40 + 80 * Exp(t, 0.12), Sine, t => Math.Min(1, t / 0.004) * Exp(t, 0.35));
        Mix(noise, boom, 0, 0.9);
        return Finish(noise, 0.85);
    }

    private static float[] Warning()
    {
        var buffer = new float[Samples(0.42)];
        // Each beep holds until 0.12 s and then fades to zero by 0.15 s, leaving a 0.05 s gap
        // before the second.
        for (int i = 0; i < 2; i++)
            Mix(buffer, Sweep(0.15, _ => 196, p => SoftSquare(p, 6), t => Math.Min(1, t / 0.005) * (t < 0.12 ? 1 : Math.Max(0, 1 - (t - 0.12) / 0.03))), Samples(0.2 * i), 0.7);
        LowPass(buffer, 2500);
        return Finish(buffer, 0.6);
    }

    private static float[] Sparkles(double seconds, int count, Random random, double low, double high)
    {
        var buffer = new float[Samples(seconds)];
        for (int i = 0; i < count; i++)
        {
            double f = low + random.NextDouble() * (high - low);
            // Leaves room for a whole 0.15 s ping, so seconds must be at least that long or the
            // offset could turn negative.
            double at = random.NextDouble() * (seconds - 0.15);
            Mix(buffer, Sweep(0.15, _ => f, Sine, t => Math.Min(1, t / 0.003) * Exp(t, 0.03)), Samples(at), 0.6);
        }
        return buffer;
    }
}
