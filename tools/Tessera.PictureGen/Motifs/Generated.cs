/*
 * Draws two numbered series of pictures, ring mandalas and landscapes, on a canvas measured from 0
 * to 100 each way with v growing downwards. Mandala and Landscape wrap a drawing method in a
 * Motif; their lambdas ignore the Rng they are handed, and the drawing methods seed their own from
 * a fixed word and i. Arithmetic on i picks the structure and that Rng supplies sizes and
 * positions, so adding, dropping or moving a draw changes what comes after it in the picture. Both
 * work from back to front, later shapes covering earlier ones.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>
/// Endless families: member <c>i</c> takes its structure (layers, symmetry, layout, palette) from
/// <c>i</c> alone, so two members differ in build and not just in a few jittered numbers.
/// </summary>
internal static class Generated
{
    // The pattern palettes and four more.
    private static readonly int[][] Palettes = Patterns.Palettes.Concat(new[]
    {
        new[] { 0x283618, 0x606C38, 0xFEFAE0, 0xDDA15E, 0xBC6C25, 0x9B2226 },
        new[] { 0x03045E, 0x0077B6, 0x00B4D8, 0x90E0EF, 0xFFB703, 0xFB8500 },
        new[] { 0x6D2E46, 0xA26769, 0xD5B9B2, 0xECE2D0, 0x3A6EA5, 0x1F2041 },
        new[] { 0x2B2D42, 0x8D99AE, 0xEDF2F4, 0xEF233C, 0xD90429, 0xF9C74F },
    }).ToArray();

    private static double Dist(double u, double v) => Math.Sqrt((u - 50) * (u - 50) + (v - 50) * (v - 50));
    /// <summary>
    /// Degrees from -180 to 180, with 0 to the right and 90 straight down because v grows
    /// downwards. Callers bring the negative half into range before they rely on a remainder.
    /// </summary>
    private static double Ang(double u, double v) => Math.Atan2(v - 50, u - 50) * 180 / Math.PI;

    /// <summary>A round mandala built of rings; member i picks its symmetry and ring kinds.</summary>
    public static Motif Mandala(int i) => new($"mandala {i + 1}", (c, r) => DrawMandala(c, i)) { MinSize = 40 };

    private static void DrawMandala(Canvas c, int i)
    {
        var r = Rng.From("mandala", i);
        // A palette needs at least six colours here: p[0] is the ground and the outline, the rings
        // cycle through p[1] to p[5], and p[5] doubles as the accent.
        var p = Palettes[i % Palettes.Length];
        int n = new[] { 6, 8, 10, 12, 16, 9, 7, 14 }[(i / Palettes.Length + i) % 8];
        double step = 360.0 / n;
        c.Circle(50, 50, 48, p[0]);
        double outer = 47;
        int layer = 0;
        // Rings go from the rim inwards. Each pass takes at least 7 off outer or leaves it at 6 or
        // less, so the loop ends, with a radius between 4 and 10 left for the centre pieces.
        while (outer > 10)
        {
            int col = p[1 + (layer + i) % 5];
            double width = r.Range(7, 13);
            // The floor of 6 keeps the last ring clear of the centre: outer 11 with width 13 would
            // otherwise give -2.
            double inner = Math.Max(outer - width, 6);
            // Odd layers turn by half a sector, so their figures fall between those of the ring
            // outside them.
            double off = layer % 2 == 0 ? 0 : step / 2;
            switch ((r.Next(6) + layer) % 6)
            {
                case 0: // petals pointing out
                    c.Fill((u, v) =>
                    {
                        // C# keeps the sign in %, so step is added and the remainder taken again
                        // to get a place from 0 to 1 within the sector. With step 60 and no
                        // offset, -20 becomes 40 and then 0.67.
                        double d = Dist(u, v), a = ((Ang(u, v) + off) % step + step) % step / step;
                        // The weight is 1 in the middle of a sector and 0 at its edges, so each
                        // petal peaks mid-sector; the power 0.7 below fattens its sides.
                        double w = 1 - Math.Abs(a - 0.5) * 2;
                        return d > inner && d < inner + (outer - inner) * Math.Pow(w, 0.7);
                    }, col);
                    break;
                case 1: // scallops
                    c.Fill((u, v) =>
                    {
                        double d = Dist(u, v), a = ((Ang(u, v) + off) % step + step) % step / step;
                        // The edge reaches outer in mid-sector, where the sine is 1, and dips to
                        // half the ring's thickness where two scallops meet.
                        return d > inner && d < outer - (outer - inner) * 0.5 * (1 - Math.Sin(a * Math.PI));
                    }, col);
                    break;
                case 2: // dots on a band
                    c.Ring(50, 50, inner, outer, col);
                    for (int k = 0; k < n * 2; k++)
                    {
                        double a = (k * step / 2 + off) * Math.PI / 180, rr = (inner + outer) / 2;
                        c.Circle(50 + rr * Math.Cos(a), 50 + rr * Math.Sin(a), (outer - inner) * 0.3, p[5]);
                    }
                    break;
                case 3: // star
                    c.Star(50, 50, outer, inner, n, off, col);
                    break;
                case 4: // checkered band
                    c.Fill((u, v) =>
                    {
                        double d = Dist(u, v);
                        // Adding 360 keeps the value positive, so the remainder is 0 or 1. The
                        // circle holds 2n cells, an even number, so the pattern closes even for n
                        // = 7 or 9, and the half-sector offset swaps filled and empty cells.
                        return d > inner && d < outer && (int)Math.Floor((Ang(u, v) + 360 + off) / (step / 2)) % 2 == 0;
                    }, col);
                    break;
                default: // leaves between spokes
                    for (int k = 0; k < n; k++)
                    {
                        // A leaf's half-width is a quarter of the spacing between spokes at
                        // mid-ring, so about half of each gap stays open: n = 8 at radius 40 gives
                        // 7.9. The floor of 1.6 keeps leaves near the centre visible.
                        double a = k * step + off, rad = a * Math.PI / 180, rr = (inner + outer) / 2;
                        c.Ellipse(50 + rr * Math.Cos(rad), 50 + rr * Math.Sin(rad), (outer - inner) / 2, Math.Max(1.6, rr * Math.PI / n * 0.5), col, a);
                    }
                    break;
            }
            if (r.Chance(0.5)) c.Ring(50, 50, inner - 0.8, inner + 0.6, p[5]);
            outer = inner - r.Range(0, 2);
            layer++;
        }
        c.Circle(50, 50, outer, p[(i + 3) % 6]);
        c.Star(50, 50, outer * 0.9, outer * 0.45, n / 2 + 2, 0, p[(i + 1) % 6]);
        c.Circle(50, 50, outer * 0.3, p[5]);
        c.Outline(p[0]);
    }

    /// <summary>
    /// DrawLandscape compares these names as strings, so renaming a mood drops its special cases.
    /// hills runs from the far ridge to the near one and needs three entries; sky may have more
    /// than three.
    /// </summary>
    private static readonly (string name, int[] sky, int[] hills, int sun, int water)[] Moods =
    {
        ("morning", new[] { 0x5AB0E8, 0x8ACDF2, 0xC8E8F8 }, new[] { 0x9AC86A, 0x6AAA4A, 0x3E7A3A }, 0xFFE066, 0x3A8ED0),
        ("sunset", new[] { 0x3E2A6A, 0x9A4A88, 0xEE7A6A, 0xFFC07A }, new[] { 0x6A3A6A, 0x4A2A52, 0x2A1A36 }, 0xFFF0A0, 0x5A4A8A),
        ("autumn", new[] { 0x6AA8D8, 0xA8CCE6, 0xF0E0C0 }, new[] { 0xE0A040, 0xC06A30, 0x8A4428 }, 0xFFE8A0, 0x4A80B0),
        ("winter", new[] { 0x8AA6D2, 0xB8CCE8, 0xE4ECF6 }, new[] { 0xF4F8FC, 0xC8D6EA, 0x8A9EC0 }, 0xFFF6D0, 0x6A8AB8),
        ("night", new[] { 0x0E1436, 0x1C2A5E, 0x34427E }, new[] { 0x2A3A5E, 0x1E2A48, 0x121A30 }, 0xFFF2A8, 0x1A2A58),
        ("desert", new[] { 0x4AA0E0, 0x88C4EE, 0xF4E4C4 }, new[] { 0xF0C878, 0xDC9A50, 0xB46A3A }, 0xFFF4B0, 0x3A9AC8),
        ("spring", new[] { 0x7CC8F0, 0xB0E0F6, 0xF6E6F0 }, new[] { 0xB8E07A, 0x7CC05A, 0xE88AB0 }, 0xFFE88A, 0x4AA8D8),
        ("storm", new[] { 0x4A5468, 0x6A7488, 0x9AA2B2 }, new[] { 0x5E7A5A, 0x3E5A44, 0x2A3E30 }, 0xDCE0E8, 0x4A6278),
    };

    /// <summary>A full-frame landscape; member i picks the mood, the kind of ground and what stands on it.</summary>
    public static Motif Landscape(int i) => new($"landscape {i + 1}", (c, r) => DrawLandscape(c, i, 0)) { MinSize = 44 };

    /// <summary>The same builder with more layers and things, for large detailed pictures.</summary>
    public static void DrawLandscape(Canvas c, int i, int extra)
    {
        // The seed leaves extra out, but extra lengthens the loops that draw random numbers. The
        // horizon stays the same for a given i, while whatever is drawn after the first such loop
        // moves.
        var r = Rng.From("landscape", i);
        var mood = Moods[i % Moods.Length];
        int form = (i / Moods.Length + i / 32) % 4;   // 0 mountains, 1 hills, 2 lake, 3 coast: each mood meets each form
        double horizon = r.Range(48, 62);
        c.Gradient(0, horizon + 4, mood.sky);
        bool night = mood.name == "night";
        // Stars and snowflakes share this loop. It runs before the sun's position is drawn, so in
        // these two moods extra also moves the sun.
        if (night || mood.name == "winter")
            for (int k = 0; k < 20 + extra * 10; k++) c.Dot(r.Range(1, 99), r.Range(1, horizon - 6), night ? (k % 4 == 0 ? 0xFFF2A8 : White) : White);
        double sx = r.Range(14, 86), sy = r.Range(10, horizon - 14);
        c.Circle(sx, sy, 6 + r.Range(0, 4), mood.sun);
        // A disc of sky colour, set up and to the right, bites into the moon and leaves a
        // crescent.
        if (night) c.Circle(sx + 3.5, sy - 2.5, 6.5, mood.sky[0]);
        if (!night)
            for (int k = 0; k < 2 + extra; k++)
            {
                double x = r.Range(-5, 85), y = r.Range(8, horizon - 18), s = r.Range(0.6, 1.1);
                int cloud = mood.name == "storm" ? 0x5A6478 : White;
                c.Circle(x, y, 5 * s, cloud); c.Circle(x + 6 * s, y - 3 * s, 6 * s, cloud); c.Circle(x + 12 * s, y, 4.5 * s, cloud);
                c.Rect(x, y, x + 12 * s, y + 4 * s, cloud);
            }
        if (form == 0)
        {
            int peaks = 2 + r.Next(3) + extra;
            for (int k = 0; k < peaks; k++)
            {
                double x = r.Range(0, 100), h = r.Range(24, 40), w = r.Range(20, 34);
                // Alternate peaks mix in 35% or 45% of sky colour, so neighbours that overlap stay
                // distinct.
                int rock = Mix(mood.hills[2], mood.sky[0], 0.35 + 0.1 * (k % 2));
                c.Poly(rock, x - w, horizon + 2, x, horizon - h, x + w, horizon + 2);
                // The cap's lower corners lie just outside the slopes and the mask trims them.
                // With h and w both 30, the slope is 8.4 from the axis at 9 below the summit,
                // while the corner is at 9.
                c.Only(rock);
                c.Poly(mood.name == "desert" ? Lt(rock, 0.2) : White, x, horizon - h, x + w * 0.3, horizon - h * 0.7, x + w * 0.08, horizon - h * 0.74, x - w * 0.1, horizon - h * 0.66, x - w * 0.3, horizon - h * 0.7);
                c.Free();
            }
        }
        // Ridge fills everything below its line, so the ridges must be drawn from far to near;
        // this first one also covers the feet of the mountains.
        Ridge(c, r, horizon, form == 1 ? 6 : 3, mood.hills[0]);
        if (form == 2 || form == 3)
        {
            // A lake is a band 12 to 20 high whose half-width shrinks from 46 by 0.6 per unit of
            // depth. A coast spans the full width and runs past the bottom edge.
            double top = horizon + 4, bottom = form == 2 ? horizon + r.Range(16, 24) : 101;
            c.Fill((u, v) => v > top && v < bottom && (form == 3 || Math.Abs(u - 50) < 46 - (v - top) * 0.6), mood.water);
            c.Only(mood.water);
            for (int k = 0; k < 8 + extra * 6; k++)
            {
                // The range stops one unit inside the water and, for a coast whose bottom is 101,
                // inside the frame as well.
                double x = r.Range(0, 96), y = r.Range(top + 1, Math.Min(bottom, 100) - 1);
                c.Line(x, y, x + r.Range(3, 8), y, 1, Lt(mood.water, 0.4));
            }
            // The glitter lies in a column under the sun, which is why sx is kept from the sky
            // stage.
            c.Dither((u, v) => Math.Abs(u - sx) < 5 && v > top, Lt(mood.sun, 0.1), 0.35);
            c.Free();
            if (form == 3)
            {
                // The shore is painted after the mask is lifted, over water and glints alike, with
                // sine waves bending both its top and its right edge.
                c.Fill((u, v) => v > 78 + 6 * Math.Sin(u / 14) && u < 60 + 10 * Math.Sin(v / 9), mood.hills[1]);
                for (int k = 0; k < 2 + extra; k++)
                {
                    double bx = r.Range(6, 94), by = horizon + r.Range(6, 14);
                    c.Poly(White, bx, by - 4, bx, by, bx + 3, by);
                    c.Rect(bx - 2, by, bx + 3, by + 1.2, 0x8D5A3C);
                }
            }
        }
        if (form != 3)
        {
            Ridge(c, r, horizon + 18, 4, mood.hills[1]);
            Ridge(c, r, horizon + 32, 3, mood.hills[2]);
            c.Only(mood.hills[2]);
            c.Dither((u, v) => true, Mix(mood.hills[2], mood.hills[1], 0.5), 0.25);
            c.Free();
        }
        // Trees, houses or cacti along the ridges.
        int things = 3 + r.Next(4) + extra * 3;
        for (int k = 0; k < things; k++)
        {
            double x = r.Range(4, 96), y = horizon + r.Range(16, 40);
            // The point is the foot of the thing. One that lands on plain water is dropped without
            // a replacement, so a scene can hold fewer than things.
            if (c.At(x, y) == mood.water) continue;
            // Things lower in the frame count as nearer and grow: 16 below the horizon gives a
            // height of 11.6, and 40 below gives 20.
            double h = 6 + (y - horizon) * 0.35;
            // Stepping the kind with k mixes the scene: any five in a row offer two firs or cacti,
            // a round tree, a house and a flower patch.
            switch ((i + k) % 5)
            {
                case 0 or 1:
                    if (mood.name == "desert")
                    {
                        c.RoundRect(x - 1.4, y - h, x + 1.4, y, 1.4, 0x3E8E41);
                        c.RoundRect(x - 4, y - h * 0.7, x - 2.4, y - h * 0.35, 0.8, 0x3E8E41);
                        c.Rect(x - 4, y - h * 0.45, x, y - h * 0.35, 0x3E8E41);
                    }
                    else
                    {
                        int tree = mood.name == "winter" ? 0x2E5A4A : mood.name == "autumn" ? 0x8A5A2A : 0x2E6B3A;
                        c.Rect(x - 0.7, y - h * 0.25, x + 0.7, y, 0x5D4037);
                        c.Poly(tree, x, y - h, x + h * 0.3, y - h * 0.2, x - h * 0.3, y - h * 0.2);
                        // The white tip follows the fir's slope: 0.28h below the top the tree is
                        // 0.105h wide to each side, and the tip 0.1h.
                        if (mood.name == "winter") c.Poly(White, x, y - h, x + h * 0.1, y - h * 0.72, x - h * 0.1, y - h * 0.72);
                    }
                    break;
                case 2:
                    int crown = mood.name == "autumn" ? 0xD9572B : mood.name == "spring" ? 0xF4A6C8 : 0x4E9A40;
                    c.Rect(x - 0.8, y - h * 0.5, x + 0.8, y, 0x6D4C41);
                    c.Circle(x, y - h * 0.6, h * 0.32, crown);
                    break;
                case 3:
                    int wall = r.Pick(new[] { 0xF2E6D0, 0xE8C8A0, 0xD0D8E8 });
                    c.Rect(x - h * 0.3, y - h * 0.45, x + h * 0.3, y, wall);
                    c.Poly(0xA83A2A, x - h * 0.4, y - h * 0.42, x, y - h * 0.8, x + h * 0.4, y - h * 0.42);
                    c.Rect(x - h * 0.08, y - h * 0.3, x + h * 0.08, y - h * 0.15, night ? 0xFFD54F : 0x5A6A8A);
                    break;
                default:
                    for (int f = 0; f < 3; f++)
                        c.Dot(x + f * 1.6 - 1.6, y - f % 2, f % 2 == 0 ? 0xF48FB1 : 0xFFF176);
                    break;
            }
        }
    }

    private static int Mix(int a, int b, double t) => ColorMath.Mix(a, b, t);

    /// <summary>
    /// Adds a slow wave and a faster one at 30% of its height, so the edge stays within 1.3 times
    /// amp of baseY: amp 6 gives at most 7.8 either way. Each call takes four random draws.
    /// </summary>
    private static void Ridge(Canvas c, Rng r, double baseY, double amp, int colour)
    {
        double f1 = r.Range(0.8, 2), f2 = r.Range(2.5, 5), p1 = r.Range(0, 6.3), p2 = r.Range(0, 6.3);
        c.Fill((u, v) => v >= baseY + amp * Math.Sin(u * f1 / 100 * 2 * Math.PI + p1) + amp * 0.3 * Math.Sin(u * f2 / 100 * 2 * Math.PI + p2), colour);
    }
}
