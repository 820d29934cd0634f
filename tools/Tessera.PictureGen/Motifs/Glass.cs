/*
 * Paints leaded windows and turns other motifs into tile mosaics. For a window, Outline gives the
 * silhouette as a point test, DrawWindow scatters seeds over it and Pane colours each seed from
 * its position, so the subject appears through whole panes and not through drawn shapes. Colours
 * also serve as masks there: the silhouette is filled with Lead, the panes are opened in p[5], and
 * each pane then gets its own colour, so that order has to stay. A mosaic draws its subject on a
 * small canvas first and enlarges each pixel to a tile.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>Stained-glass windows (panes between dark lead lines) and tile mosaics of other motifs.</summary>
internal static class Glass
{
    private const int Lead = 0x24202A;

    /// <summary>
    /// Entries 0 to 4 are glass. Entry 5 marks panes not yet coloured, and Pane does not return it,
    /// so a finished pane is not mistaken for an open one.
    /// </summary>
    private static readonly int[][] Palettes =
    {
        new[] { 0xC8283A, 0x2A5AB8, 0xF2C23A, 0x3A9A5A, 0x7A3AA8, 0xF4E8C8 },
        new[] { 0x1E6AB0, 0x4AB0E0, 0x9AD8F0, 0xF2D23A, 0xE8702A, 0xF4F0E4 },
        new[] { 0x8A1E3A, 0xD84A6A, 0xF49AB0, 0xF2C23A, 0x3A7A5A, 0xFCEEDC },
        new[] { 0x2A7A4A, 0x6AB85A, 0xC8E07A, 0xE8A03A, 0x8A4A2A, 0xF6F2DC },
        new[] { 0x4A2A8A, 0x8A5AD8, 0xC8A8F0, 0x2AA8A8, 0xF2D23A, 0xF2ECF8 },
        new[] { 0xB8402A, 0xE8803A, 0xF8C86A, 0x2A6A9A, 0x1E3A5A, 0xFCF0D8 },
    };

    private static readonly string[] Shapes = { "arched", "round", "pointed", "triple", "diamond" };
    private static readonly string[] Subjects = { "shards", "flower", "sun", "tree", "heart", "diamonds", "waves" };

    /// <summary>
    /// Static fields are initialised in textual order and Window reads Shapes and Subjects, so this
    /// field must stay below both.
    /// </summary>
    public static readonly Motif[] All = Enumerable.Range(0, 20).Select(Window).ToArray();

    /// <summary>Window i: its outline, subject and glass colours all follow from i.</summary>
    public static Motif Window(int i)
    {
        // Each round of five shapes moves the subject on by 8, which is 1 modulo 7. The arched
        // windows 0, 5, 10 and 15 therefore show shards, flower, sun and tree.
        int shape = i % Shapes.Length, subject = (i / Shapes.Length * 3 + i) % Subjects.Length;
        return new($"{Shapes[shape]} {Subjects[subject]} window {i + 1}", (c, _) => DrawWindow(c, i, shape, subject, 0)) { MinSize = 40 };
    }

    /// <summary>
    /// In the arched shape a half circle of radius 34 sits on a rectangle 68 wide. The pointed one
    /// intersects two circles of radius 56, the window's width, each centred on the opposite
    /// shoulder.
    /// </summary>
    private static Func<double, double, bool> Outline(int shape) => shape switch
    {
        0 => (u, v) => u > 16 && u < 84 && (v > 34 ? v < 98 : (u - 50) * (u - 50) + (v - 34) * (v - 34) < 34 * 34),
        1 => (u, v) => (u - 50) * (u - 50) + (v - 50) * (v - 50) < 48 * 48,
        2 => (u, v) => u > 22 && u < 78 && v < 98 && (v > 44 || ((u - 78) * (u - 78) + (v - 44) * (v - 44) < 56 * 56 && (u - 22) * (u - 22) + (v - 44) * (v - 44) < 56 * 56)),
        3 => (u, v) => v < 98 && Lancet(u, v, 4, 32, 30) || Lancet(u, v, 34, 66, 4) || Lancet(u, v, 68, 96, 30),
        _ => (u, v) => Math.Abs(u - 50) + Math.Abs(v - 50) < 49,
    };

    private static bool Lancet(double u, double v, double x0, double x1, double top)
    {
        // The arch springs 0.8 of the width below top: a light from 4 to 32 with top 30 springs at
        // 52.4. Above that line a point must lie in both circles, each centred on one shoulder.
        double w = x1 - x0, spring = top + w * 0.8;
        if (u <= x0 || u >= x1 || v >= 98 || v < top) return false;
        return v > spring || ((u - x1) * (u - x1) + (v - spring) * (v - spring) < w * w && (u - x0) * (u - x0) + (v - spring) * (v - spring) < w * w);
    }

    public static void DrawWindow(Canvas c, int i, int shape, int subject, int extra)
    {
        var r = Rng.From("window", i);
        var p = Palettes[i % Palettes.Length];
        var inside = Outline(shape);
        c.Fill(inside, Lead);
        c.Only(Lead);
        // Panes: Voronoi cells over seeds laid out by the subject.
        // Seeds on a jittered grid keep the panes of even size, so the subject reads.
        var seeds = new List<(double x, double y, int colour)>();
        // A canvas of 40 pixels gives 5 by 5 seeds, and from 84 pixels the base stays at 12. The
        // colouring pass compares seeds with seeds for each pixel, so its cost climbs steeply with
        // this number.
        int grid = Math.Clamp(c.Size / 7, 5, 12) + extra * 2;
        for (int k = 0; k < grid * grid; k++)
        {
            // Jitter stays between 0.15 and 0.85 of a cell, so seeds in neighbouring cells keep at
            // least 0.3 of a cell apart.
            double x = (k % grid + r.Range(0.15, 0.85)) * 100 / grid, y = (k / grid + r.Range(0.15, 0.85)) * 100 / grid;
            int colour = Pane(subject, x, y, p, r);
            // Large windows mix in a second set of glass colours.
            int at = Array.IndexOf(p, colour);
            // Fixed or lightened colours are not in the palette, give -1 and are kept; the others
            // swap to the same position in the next palette.
            if (extra > 0 && at >= 0 && r.Chance(0.5)) colour = Palettes[(i + 1) % Palettes.Length][at];
            seeds.Add((x, y, colour));
        }
        // 50 / Size is half a pixel in canvas units, so the lines stay visible on small canvases:
        // 2.45 at 40 pixels, 1.7 at 100.
        double lead = 1.2 + 50.0 / c.Size;
        c.Fill((u, v) =>
        {
            double best = double.MaxValue, second = double.MaxValue;
            foreach (var s in seeds)
            {
                double d = Math.Sqrt((u - s.x) * (u - s.x) + (v - s.y) * (v - s.y));
                if (d < best) { second = best; best = d; } else if (d < second) second = d;
            }
            // The difference between the two nearest distances is zero on the border of two cells
            // and grows by 2 per unit moved towards a seed, so the lead is about as wide as lead
            // at its narrowest.
            return second - best > lead;
        }, p[5]);
        c.Free();
        foreach (var s in seeds)
        {
            var seed = s;
            // The mask is set again for each seed, so panes that already have their colour are
            // left out of it.
            c.Only(p[5]);
            c.Fill((u, v) =>
            {
                double d0 = (u - seed.x) * (u - seed.x) + (v - seed.y) * (v - seed.y);
                foreach (var o in seeds)
                    if ((u - o.x) * (u - o.x) + (v - o.y) * (v - o.y) < d0) return false;
                return true;
            }, seed.colour);
        }
        c.Free();
        c.Outline(Lead);
    }

    /// <summary>
    /// The tests run from the front of the picture to the back and the first match wins, so their
    /// order is part of the drawing.
    /// </summary>
    private static int Pane(int subject, double x, double y, int[] p, Rng r)
    {
        double dx = x - 50, dy = y - 50, d = Math.Sqrt(dx * dx + dy * dy), a = Math.Atan2(dy, dx);
        switch (Subjects[subject])
        {
            case "flower":
                if (d < 10) return p[2];
                // The cosine repeats six times round the circle, and the threshold -0.2 makes each
                // petal about 34 of its 60 degrees.
                if (d < 30 && Math.Cos(a * 6) > -0.2) return p[0];
                return d < 34 ? p[3] : r.Pick(new[] { p[1], p[4] });
            case "sun":
                if (d < 16) return p[2];
                return Math.Sin(a * 8) > 0 ? p[3] : p[1];
            case "tree":
                // The trunk is tested before the crown, which reaches down to y = 70, so the trunk
                // shows in front of it from 56.
                if (Math.Abs(dx) < 6 && y > 56) return 0x6D4C41;
                if ((x - 50) * (x - 50) + (y - 40) * (y - 40) < 30 * 30) return r.Pick(new[] { 0x3A9A4A, 0x6AB85A, 0x2A7A3A });
                return y > 86 ? 0x8AC860 : r.Pick(new[] { p[1], Lt(p[1], 0.3) });
            case "heart":
                // The sign of hy is flipped because y grows downwards and the heart curve expects
                // up to be positive. On the centre line the heart runs from about 24.5 to 67.5.
                double hx = Math.Abs(dx) / 34, hy = -(y - 46) / 34;
                bool inHeart = Math.Pow(hx * hx + hy * hy - 0.4, 3) - hx * hx * hy * hy * hy < 0;
                return inHeart ? r.Pick(new[] { p[0], Lt(p[0], 0.25) }) : r.Pick(new[] { p[2], p[3], p[1] });
            case "diamonds":
                return ((int)Math.Floor((Math.Abs(dx) + Math.Abs(dy)) / 12) % 3) switch { 0 => p[2], 1 => p[0], _ => p[1] };
            case "waves":
                // Near the top the sine can push the band number to -1; Abs folds it back to 1 so
                // the remainder is not negative.
                return (Math.Abs((int)Math.Floor((y + 6 * Math.Sin(x / 10)) / 12)) % 4) switch { 0 => p[1], 1 => p[3], 2 => p[2], _ => p[4] };
            default:
                return p[r.Next(5)];
        }
    }

    /// <summary>A tile mosaic of another motif over a patterned ground; member i picks motif and tiles.</summary>
    public static Motif Mosaic(int i, IReadOnlyList<Motif> subjects)
    {
        // The index wraps round, so subjects must not be empty: a count of zero would throw.
        var subject = subjects[i % subjects.Count];
        return new($"mosaic {subject.Name}", (c, r) => DrawMosaic(c, r, i, subject), subject.Name) { MinSize = 56 };
    }

    private static void DrawMosaic(Canvas c, Rng r, int i, Motif subject)
    {
        int tile = c.Size >= 44 ? 4 : 3;              // pixels per tile, the last row and column its shadow
        int cells = c.Size / tile;
        // At 56 pixels there are 14 cells; five sixths of that is 11, raised to 12, which leaves a
        // border of one tile.
        var small = new Canvas(Math.Max(12, cells * 5 / 6));
        subject.Draw(small, r);
        var ground = Palettes[i % Palettes.Length];
        int ox = (cells - small.Size) / 2, oy = (cells - small.Size) / 2;
        for (int ty = 0; ty < cells; ty++)
            for (int tx = 0; tx < cells; tx++)
            {
                int sx = tx - ox, sy = ty - oy;
                int colour = sx >= 0 && sy >= 0 && sx < small.Size && sy < small.Size ? small.Get(sx, sy) : Canvas.Empty;
                if (colour == Canvas.Empty)
                {
                    // Ground tiles in square bands of two colours, broken up a little.
                    int band = Math.Max(Math.Abs(tx - cells / 2), Math.Abs(ty - cells / 2)) / 3;
                    colour = band % 2 == 0 ? ground[1] : ground[2];
                    // Accent tiles come from arithmetic and use no random draws. Along a row they
                    // are 11 tiles apart.
                    if (((tx * 7 + ty * 13 + i) % 11) == 0) colour = ground[4];
                }
                double u0 = tx * tile * c.Px, v0 = ty * tile * c.Px, s = tile * c.Px, e = (tile - 1) * c.Px;
                // The whole tile is painted dark first and a face one pixel smaller goes on top,
                // leaving the shadow at the right and bottom. Taking off 0.01 ends each rectangle
                // just short of the next boundary.
                c.Rect(u0, v0, u0 + s - 0.01, v0 + s - 0.01, Dk(colour, 0.35));
                c.Rect(u0, v0, u0 + e - 0.01, v0 + e - 0.01, colour);
            }
        // The pixels past the last whole tile.
        c.Fill((u, v) => c.At(u, v) == Canvas.Empty, Dk(ground[1], 0.35));
    }
}
