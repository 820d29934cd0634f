/*
 * Builds the large, many-coloured pictures from three kinds of source: Busy scenes that paste
 * catalogue motifs on a backdrop, calls into the landscape, window, mosaic and space drawers, and
 * a Skyline painted here for evening or night. Pictures holds the plain list, and All wraps each
 * entry so that drawing it runs the picture first and the bevel after. The catalogue is asked only
 * while a picture is drawn, not while the lists are being built.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>Large pictures with many colours: busy scenes of several motifs, rich landscapes, windows, skylines.</summary>
internal static class Detailed
{
    /// <summary>Several motifs on one backdrop: (motif name, centre x, ground or centre y, share of the frame).</summary>
    private static Motif Busy(string name, Backdrop backdrop, params (string motif, double x, double y, double share)[] cast) =>
        new(name, (c, r) =>
        {
            backdrop.Draw(c, r);
            int k = 0;
            foreach (var (motif, x, y, share) in cast)
            {
                // Each member gets a canvas of its own, sized by its share but at least 12 pixels:
                // with a Size of 64, a share of 0.3 gives 19, while 0.14 gives 9 and is raised to
                // 12.
                var own = new Canvas(Math.Max(12, (int)Math.Round(c.Size * share)));
                own.Pose(k++ % 2 == 1, r.Range(-4, 4), 0.95);
                // The members draw from the same r as the backdrop, so adding or moving one
                // changes the random choices of those after it.
                Catalogue.Find(motif).Draw(own, r);
                // The flag picks how y is read: as the ground line when it is past 60, else as the
                // centre. On the reef even the crab at 88 is placed by its centre.
                c.Paste(own, x, y, y > 60 && backdrop != Scenes.Reef);
            }
        });

    /// <summary>Every detailed picture is lit from the upper left, which gives its colours lit and shaded tones.</summary>
    public static readonly Motif[] All = Pictures.Select(m => m with
    {
        Draw = (c, r) =>
        {
            m.Draw(c, r);
            // The test is on the name's text, so renaming a mosaic so that it loses this word
            // would turn the bevel on.
            if (!m.Name.Contains("mosaic")) c.Bevel(0.22, 0.2);
        },
    }).ToArray();

    /// <summary>
    /// This has to be a property, because static field initialisers run in textual order: a field
    /// placed here would still be null when All is built.
    /// </summary>
    private static Motif[] Pictures => new[]
    {
        Busy("coral reef", Scenes.Reef, ("fish", 26, 24, 0.3), ("turtle", 70, 34, 0.36), ("octopus", 30, 66, 0.34),
            ("crab", 76, 88, 0.24), ("starfish", 52, 92, 0.16), ("jellyfish", 86, 70, 0.2), ("seahorse", 10, 56, 0.2)),
        new("alpine lake", (c, _) => Generated.DrawLandscape(c, 200, 1)),
        Busy("farmyard", Scenes.Meadow, ("pig", 24, 92, 0.3), ("chick", 48, 96, 0.18), ("windmill", 76, 80, 0.42),
            ("rabbit", 58, 94, 0.2), ("hen", 14, 98, 0.2)),
        new("great rose window", (c, _) => Glass.DrawWindow(c, 201, 1, 1, 1)),
        new("evening skyline", (c, r) => Skyline(c, r, false)),
        new("autumn valley", (c, _) => Generated.DrawLandscape(c, 202, 1)),
        Busy("flower garden", Scenes.Meadow, ("sunflower", 16, 98, 0.4), ("tulip", 40, 96, 0.26), ("rose", 62, 98, 0.28),
            ("daisies", 86, 98, 0.26), ("butterfly", 60, 26, 0.24), ("ladybug", 36, 40, 0.14)),
        new("harbour mosaic", (c, r) => Glass.Mosaic(3, new[] { Catalogue.Find("sailboat") }).Draw(c, r)),
        new("starry planets", (c, r) => Space.View(500).Draw(c, r)),
        Busy("winter village", Scenes.Snow, ("house", 22, 86, 0.34), ("christmas tree", 54, 88, 0.34), ("snowman", 80, 96, 0.3),
            ("house", 84, 70, 0.2)),
        new("desert dunes", (c, _) => Generated.DrawLandscape(c, 205, 1)),
        new("lancet triptych", (c, _) => Glass.DrawWindow(c, 203, 3, 3, 1)),
        Busy("picnic", Scenes.Picnic, ("watermelon", 24, 78, 0.3), ("burger", 68, 72, 0.28), ("cupcake", 48, 96, 0.22),
            ("cherries", 84, 96, 0.2), ("apple", 16, 98, 0.18)),
        new("lagoon at dusk", (c, _) => Generated.DrawLandscape(c, 209, 1)),
        new("night skyline", (c, r) => Skyline(c, r, true)),
        Busy("bird feeder", Scenes.Autumn, ("robin", 24, 40, 0.3), ("blue jay", 74, 30, 0.32), ("cardinal", 52, 74, 0.3),
            ("owl", 86, 80, 0.2)),
        new("pointed window", (c, _) => Glass.DrawWindow(c, 204, 2, 0, 1)),
        new("spring meadow", (c, _) => Generated.DrawLandscape(c, 214, 1)),
        Busy("space walk", Scenes.Stars, ("earth", 30, 34, 0.44), ("astronaut", 72, 64, 0.34), ("satellite", 74, 18, 0.24),
            ("comet", 20, 80, 0.22)),
        new("winter peaks", (c, _) => Generated.DrawLandscape(c, 219, 1)),
        Busy("rainy street", Scenes.Rain, ("umbrella", 30, 50, 0.36), ("bus", 70, 90, 0.42), ("car", 26, 96, 0.3)),
        new("reef mosaic", (c, r) => Glass.Mosaic(0, new[] { Catalogue.Find("pufferfish") }).Draw(c, r)),
    };

    /// <summary>A city by the water: towers of several shapes with lit windows, mirrored in the river.</summary>
    private static void Skyline(Canvas c, Rng r, bool night)
    {
        if (night) c.Gradient(0, 66, 0x0C1030, 0x1C2458, 0x3A3A7A, 0x6A4A8A);
        else c.Gradient(0, 66, 0x3A4A8A, 0x8A5A9A, 0xE8786A, 0xF8B86A, 0xFCE0A0);
        c.Circle(r.Range(20, 80), night ? 16 : 58, 8, night ? 0xFFF2A8 : 0xFFF0C0);
        // The reflection step recognises walls and lit windows by these exact values, so a tower
        // painted in another colour would cast no reflection.
        int[] walls = night ? new[] { 0x2A2E4A, 0x4A3A6A, 0x22384E, 0x5A4A5E, 0x2E4A3E } : new[] { 0x4A3A5A, 0x6A4A7A, 0x3A3050, 0x7A4A52, 0x3A4A6A };
        int lit = night ? 0xFFD86A : 0xFCE0A0, dark = night ? 0x161A2A : 0x2A2238;
        double x = -2;
        int k = 0;
        while (x < 100)
        {
            double w = r.Range(8, 15), top = r.Range(16, 48);
            int wall = walls[k % walls.Length];
            // Remainders 0 and 2 keep a flat roof. Both palettes hold five colours, so roof shape
            // and wall colour repeat together.
            switch (k % 5)
            {
                case 1: c.Poly(wall, x, top, x + w / 2, top - 10, x + w, top); break;
                case 3: c.Circle(x + w / 2, top, w / 2, wall); break;
                case 4: c.Line(x + w / 2, top, x + w / 2, top - 12, 1, wall); break;
            }
            c.Rect(x, top, x + w, 68, wall);
            c.Only(wall);
            for (double y = top + 3; y < 64; y += 4)
                for (double wx = x + 2; wx < x + w - 2; wx += 3)
                    c.Rect(wx, y, wx + 1.2, y + 1.6, r.Chance(night ? 0.55 : 0.3) ? lit : dark);
            c.Free();
            x += w + r.Range(-1, 1.5);
            k++;
        }
        c.Rect(-1, 68, 101, 101, night ? 0x141C3A : 0x3A3A6A);
        // Reflections: the row above mirrored and broken into ripples.
        for (int y = 0; y < c.Size; y++)
        {
            double v = (y + 0.5) * c.Px;
            if (v <= 68) continue;
            // Heights are squeezed by 1.3: the water at v 78 shows what stands at v 55, and the
            // bottom at 100 shows about v 26.
            double mirrorV = 68 - (v - 68) * 1.3;
            // One ripple band in four stays plain water: v 76 gives 228 % 4 = 0 and is skipped, v
            // 78 gives 234 % 4 = 2 and is drawn.
            if (mirrorV < 0 || ((int)(v * 3) % 4) == 0) continue;
            for (int px = 0; px < c.Size; px++)
            {
                double u = (px + 0.5) * c.Px + Math.Sin(v * 1.7) * 1.2;
                int above = c.At(u, mirrorV);
                if (above == lit) c.Dot((px + 0.5) * c.Px, v, Dk(lit, 0.2));
                else if (Array.IndexOf(walls, above) >= 0 && (px + y) % 2 == 0) c.Dot((px + 0.5) * c.Px, v, night ? 0x20284A : 0x4A3A62);
            }
        }
        c.Rect(-1, 94, 101, 101, night ? 0x0A0E20 : 0x2A2040);
    }
}
