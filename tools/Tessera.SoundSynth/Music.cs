/*
 * Composes and renders three looping songs from chord tables. All hands each Song to Render, which
 * fills separate pad, bass, lead and drum layers bar by bar, treats some of them and sums them
 * into one levelled buffer. Notes are mixed with wrap, so tails that run past the end continue at
 * the start and the loop joins up. One Random per song drives the melody, the plucks and the
 * percussion noise, so an added or removed draw changes what follows it.
 */
using static Tessera.SoundSynth.Dsp;

namespace Tessera.SoundSynth;

/// <summary>Three seamless music loops: pad chords, bass, a plucked melody and soft percussion.</summary>
internal static class Music
{
    /// <summary>
    /// Root is a MIDI note number, Brightness the cutoff in Hz of the pad's low-pass, and Chords
    /// holds one entry per bar, which sets the song's length.
    /// </summary>
    private sealed record Song(string Name, double Bpm, int Root, int[][] Chords, int Seed, double Brightness, bool Drums);

    // Chords as semitones above the root; one chord per bar, 8 bars.
    private static readonly int[] I = { 0, 4, 7 }, ii = { 2, 5, 9 }, iii = { 4, 7, 11 }, IV = { 5, 9, 12 }, V = { 7, 11, 14 }, vi = { 9, 12, 16 };

    public static IEnumerable<(string file, float[] samples)> All()
    {
        var songs = new[]
        {
            new Song("Menu", 80, 60, new[] { I, vi, IV, V, I, vi, ii, V }, 101, 1800, false),
            new Song("Gameplay", 88, 65, new[] { I, iii, IV, I, vi, IV, ii, V }, 202, 1500, true),
            new Song("DailyLevel", 96, 62, new[] { I, V, vi, IV, I, V, IV, V }, 303, 2200, true),
        };
        foreach (var song in songs) yield return (song.Name, Render(song));
    }

    private static float[] Render(Song song)
    {
        var random = new Random(song.Seed);
        double beat = 60.0 / song.Bpm;
        double bar = 4 * beat;
        int bars = song.Chords.Length;
        // At 80 beats per minute a bar lasts 3 s, so eight bars make 24 s or 529200 samples.
        var mix = new float[Samples(bar * bars)];

        var pad = new float[mix.Length];
        var bass = new float[mix.Length];
        var lead = new float[mix.Length];
        var drums = new float[mix.Length];

        for (int b = 0; b < bars; b++)
        {
            int[] chord = song.Chords[b];
            // Computed from the bar number rather than by adding rounded lengths, so rounding
            // errors don't build up.
            int start = Samples(b * bar);

            // Pads sound an octave below the root, and each release overlaps the next bar.
            foreach (int interval in chord)
                Mix(pad, PadNote(Midi(song.Root + interval - 12), bar), start, 0.22, wrap: true);

            for (int q = 0; q < 4; q++)
            {
                int note = song.Root - 24 + chord[0] + (q == 2 ? 7 : 0);
                Mix(bass, BassNote(Midi(note), beat * 0.9), start + Samples(q * beat), q == 0 ? 0.5 : 0.38, wrap: true);
            }

            // Melody: eighth notes drawn from the chord and the scale, with rests.
            int[] scale = { 0, 2, 4, 7, 9, 12, 14, 16 };
            for (int e = 0; e < 8; e++)
            {
                // Rests are rarer on the beat (20%) than between beats (50%).
                if (random.NextDouble() < (e % 2 == 0 ? 0.2 : 0.5)) continue;
                // The first and fifth eighths take a chord note, so the melody agrees with the
                // harmony there; the others draw from a scale fixed to the song's root.
                int step = e % 4 == 0
                    ? chord[random.Next(chord.Length)]
                    : scale[random.Next(scale.Length)];
                double f = Midi(song.Root + 12 + step);
                double length = beat * (random.NextDouble() < 0.3 ? 1.5 : 0.8);
                Mix(lead, Pluck(f, length, random, 0.997), start + Samples(e * beat / 2), 0.3, wrap: true);
            }

            if (song.Drums)
                for (int q = 0; q < 8; q++)
                {
                    int at = start + Samples(q * beat / 2);
                    // Counting in eighths, the kick falls on beats 1 and 3, the snare on 2 and 4,
                    // and the hat on each eighth, louder on the beat.
                    if (q % 4 == 0) Mix(drums, Kick(), at, 0.55, wrap: true);
                    if (q % 4 == 2) Mix(drums, Snare(random), at, 0.22, wrap: true);
                    Mix(drums, Hat(random), at, q % 2 == 0 ? 0.08 : 0.05, wrap: true);
                }
        }

        // Filter and echo run before the layers are summed, so bass and drums stay untouched by
        // them.
        LowPass(pad, song.Brightness);
        Echo(lead, beat * 0.75, 0.35, 0.5, wrap: true);
        Mix(mix, pad, 0, 1);
        Mix(mix, bass, 0, 1);
        Mix(mix, lead, 0, 1);
        Mix(mix, drums, 0, 1);
        // One gain for the whole buffer leaves the loop seam intact; end fades such as Declick
        // would put a dip there.
        Normalise(mix, 0.6);
        return mix;
    }

    private static float[] PadNote(double f, double seconds)
    {
        // The extra 0.8 s matches the release time below, so the note reaches silence before its
        // buffer ends.
        var buffer = new float[Samples(seconds + 0.8)];
        double p1 = 0, p2 = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            // Two saws tuned 0.3% above and below the note drift in and out of step, giving a slow
            // shimmer.
            p1 += f * 1.003 / Rate;
            p2 += f * 0.997 / Rate;
            double env = Adsr(t, seconds, 0.35, 0.4, 0.75, 0.8);
            buffer[i] = (float)((SoftSaw(p1, 6) + SoftSaw(p2, 6)) * 0.5 * env);
        }
        return buffer;
    }

    private static float[] BassNote(double f, double seconds)
    {
        // The extra 0.05 s holds the release, as in PadNote.
        var buffer = new float[Samples(seconds + 0.05)];
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            phase += f / Rate;
            double env = Adsr(t, seconds, 0.008, 0.15, 0.6, 0.05);
            buffer[i] = (float)((Sine(phase) + 0.3 * Triangle(phase * 2)) * env);
        }
        return buffer;
    }

    private static float[] Kick()
    {
        var buffer = new float[Samples(0.3)];
        double phase = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            // The pitch falls from about 140 Hz towards 50 Hz, so the phase must be accumulated.
            phase += (50 + 90 * Exp(t, 0.03)) / Rate;
            buffer[i] = (float)(Sine(phase) * Math.Min(1, t / 0.002) * Exp(t, 0.09));
        }
        return buffer;
    }

    private static float[] Snare(Random random)
    {
        var buffer = new float[Samples(0.2)];
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            // The tone under the noise has a fixed 180 Hz pitch, so its phase can come straight
            // from t.
            buffer[i] = (float)((random.NextDouble() * 2 - 1) * Exp(t, 0.05) + 0.4 * Sine(180 * t) * Exp(t, 0.04));
        }
        LowPass(buffer, 4000);
        return buffer;
    }

    private static float[] Hat(Random random)
    {
        var buffer = new float[Samples(0.05)];
        double last = 0;
        for (int i = 0; i < buffer.Length; i++)
        {
            double t = (double)i / Rate;
            double n = random.NextDouble() * 2 - 1;
            buffer[i] = (float)((n - last) * 0.5 * Exp(t, 0.012)); // differenced noise: a high-passed hiss
            last = n;
        }
        return buffer;
    }
}
