/*
 * Draws round mandalas and repeating tile patterns on a canvas measured in units from 0 to 100,
 * with its centre at (50, 50). A drawing method first picks a six-colour palette, then paints from
 * back to front, so later shapes cover earlier ones and the order of calls is part of the picture.
 * Shapes come from Canvas calls or from Fill, whose test says whether the point (u, v) takes the
 * colour. The round motifs call Outline last, while the tiled ones cover the frame and do without
 * it. Nothing is kept between calls.
 */
namespace Tessera.PictureGen.Motifs;

/// <summary>Mandalas (round, empty corners) and tiled patterns (full frame).</summary>
internal static class Patterns
{
    public static readonly Motif[] All =
    {
        new("flower mandala", FlowerMandala), new("quilt", Quilt), new("sun mandala", SunMandala), new("chevrons", Chevrons),
        new("star mandala", StarMandala), new("kaleidoscope", Kaleidoscope), new("lotus mandala", LotusMandala),
        new("honeycomb", Honeycomb), new("rose window", RoseWindow), new("argyle", Argyle), new("spiral", Spiral),
        new("polka tiles", PolkaTiles),
    };

    /// <summary>
    /// Every palette needs six entries, because the motifs index p[0] to p[5] directly. Colours
    /// chooses among neighbouring palettes from lean onwards and wraps at the end: lean 7 with a
    /// draw of 2 gives (7 + 2) % 8 = 1.
    /// </summary>
    internal static readonly int[][] Palettes =
    {
        new[] { 0x264653, 0x2A9D8F, 0xE9C46A, 0xF4A261, 0xE76F51, 0xFDF6E3 },
        new[] { 0x3D348B, 0x7678ED, 0xF7B801, 0xF18701, 0xF35B04, 0xFFF4E0 },
        new[] { 0x0B3954, 0x087E8B, 0xBFD7EA, 0xFF5A5F, 0xC81D25, 0xFFFFFF },
        new[] { 0x5F0F40, 0x9A031E, 0xFB8B24, 0xE36414, 0x0F4C5C, 0xFFF1D6 },
        new[] { 0x22577A, 0x38A3A5, 0x57CC99, 0x80ED99, 0xC7F9CC, 0x1B2B34 },
        new[] { 0x3A0CA3, 0x4361EE, 0x4CC9F0, 0xF72585, 0xB5179E, 0xFFF0F8 },
        new[] { 0x1D3557, 0x457B9D, 0xA8DADC, 0xF1FAEE, 0xE63946, 0xF4A261 },
        new[] { 0x7B2CBF, 0xC77DFF, 0xE0AAFF, 0xFFD166, 0x06D6A0, 0x240046 },
    };

    // Each motif leans to its own palettes so neighbouring levels differ in colour as well as in shape.
    private static int[] Colours(Rng r, int lean) => Palettes[(lean + r.Next(3)) % Palettes.Length];

    /// <summary>
    /// Distance from the frame centre in units: 50 reaches the middle of an edge, and a corner lies
    /// at about 70.7.
    /// </summary>
    private static double Dist(double u, double v) => Math.Sqrt((u - 50) * (u - 50) + (v - 50) * (v - 50));
    /// <summary>
    /// Angle about the centre in radians, from -π to π, with 0 to the right. As v grows downwards,
    /// positive angles turn clockwise. The jump from π to -π on the left is a seam that the
    /// callers' formulas have to close.
    /// </summary>
    private static double Ang(double u, double v) => Math.Atan2(v - 50, u - 50);

    private static void FlowerMandala(Canvas c, Rng r)
    {
        var p = Colours(r, 0);
        c.Circle(50, 50, 48, p[0]);
        // Sixteen petals stand 22.5 degrees apart, so 11.25 is half a step. The beads in the loop
        // below add the same 11.25 to stay in line with them.
        c.Petals(50, 50, 16, 36, 10, 5, p[1], 11.25);
        c.Petals(50, 50, 8, 28, 14, 8, p[2]);
        c.Petals(50, 50, 8, 28, 8, 4, p[3]);
        c.Petals(50, 50, 8, 16, 9, 6, p[4], 22.5);
        c.Circle(50, 50, 9, p[5]);
        c.Circle(50, 50, 5, p[3]);
        for (int i = 0; i < 16; i++)
        {
            double a = (i * 22.5 + 11.25) * Math.PI / 180;
            c.Circle(50 + 45 * Math.Cos(a), 50 + 45 * Math.Sin(a), 2, p[5]);
        }
        c.Outline(p[0]);
    }

    private static void SunMandala(Canvas c, Rng r)
    {
        var p = Colours(r, 2);
        int rays = r.Pick(new[] { 12, 16 });
        c.Star(50, 50, 48, 34, rays, 0, p[4]);
        // Half the angle between two points, so these points fall in the gaps of the star behind:
        // with 12 rays, 15 degrees against a spacing of 30.
        c.Star(50, 50, 40, 30, rays, 180.0 / rays, p[3]);
        c.Circle(50, 50, 30, p[2]);
        c.Ring(50, 50, 24, 27, p[1]);
        // The sine runs through one wave per ray, which gives as many wedges as rays between
        // radius 12 and 22. A whole number of rays keeps the wedges unbroken across the seam of
        // Ang.
        c.Fill((u, v) => Dist(u, v) < 22 && Math.Sin(Ang(u, v) * rays) > 0.2 && Dist(u, v) > 12, p[0]);
        c.Circle(50, 50, 9, p[4]);
        c.Circle(50, 50, 4, p[5]);
        c.Outline(p[0]);
    }

    private static void StarMandala(Canvas c, Rng r)
    {
        var p = Colours(r, 4);
        c.Circle(50, 50, 48, p[5]);
        c.Ring(50, 50, 44, 48, p[0]);
        c.Star(50, 50, 44, 22, 6, 0, p[1]);
        // A turn of 30 degrees is half the 60 between points, so the two stars together show
        // twelve tips.
        c.Star(50, 50, 44, 22, 6, 30, p[2]);
        c.Star(50, 50, 30, 16, 6, 0, p[3]);
        c.Star(50, 50, 20, 10, 6, 30, p[4]);
        c.Circle(50, 50, 7, p[0]);
        for (int i = 0; i < 12; i++)
        {
            double a = i * 30 * Math.PI / 180;
            c.Circle(50 + 46 * Math.Cos(a), 50 + 46 * Math.Sin(a), 2.2, p[3]);
        }
        c.Outline(p[0]);
    }

    private static void LotusMandala(Canvas c, Rng r)
    {
        var p = Colours(r, 6);
        c.Circle(50, 50, 48, p[0]);
        for (int layer = 0; layer < 3; layer++)
        {
            // The layers have 12, 10 and 8 petals and reach 46, 34 and 22 units. The largest must
            // be painted first, or it would bury the others.
            int n = 12 - layer * 2;
            double len = 46 - layer * 12, off = layer * 15;
            c.Fill((u, v) =>
            {
                double d = Dist(u, v), a = Ang(u, v) * 180 / Math.PI + off;
                // Position within a petal's sector, from 0 to 1. The second remainder is needed
                // because % keeps the sign in C#: with 30-degree sectors, -10 becomes 20 and seg
                // is 0.667.
                double seg = ((a % (360.0 / n)) + 360.0 / n) % (360.0 / n) / (360.0 / n);
                double width = 1 - Math.Abs(seg - 0.5) * 2;
                // The edge swings between 55% of len where petals meet and all of it at mid-petal,
                // so the first layer runs from 25.3 to 46 units.
                return d < len * (0.55 + 0.45 * Math.Pow(width, 0.6));
            }, p[1 + layer]);
        }
        c.Circle(50, 50, 12, p[4]);
        c.Petals(50, 50, 6, 6, 4, 2.5, p[5]);
        c.Outline(p[0]);
    }

    private static void RoseWindow(Canvas c, Rng r)
    {
        var p = Colours(r, 0);
        int lead = 0x2A2A34;
        // The count has to be even. Sectors alternate by parity, and with an odd count the first
        // and last would meet in the same colour.
        int n = r.Pick(new[] { 8, 10, 12 });
        c.Circle(50, 50, 48, lead);
        c.Fill((u, v) =>
        {
            double d = Dist(u, v);
            if (d > 45) return false;
            double a = (Ang(u, v) + Math.PI) / (2 * Math.PI) * n;
            // Adding the ring number shifts the parity by one from ring to ring, which turns plain
            // wedges into a chequerboard. The second Fill repeats this sum and takes the other
            // parity, so the two must change together.
            int ring = d < 14 ? 0 : d < 30 ? 1 : 2;
            return ((int)Math.Floor(a) + ring) % 2 == 0;
        }, p[1]);
        c.Fill((u, v) =>
        {
            double d = Dist(u, v);
            if (d > 45) return false;
            double a = (Ang(u, v) + Math.PI) / (2 * Math.PI) * n;
            int ring = d < 14 ? 0 : d < 30 ? 1 : 2;
            return ((int)Math.Floor(a) + ring) % 2 == 1;
        }, ring2(p));
        // Only limits painting to pixels of the given colour until Free. Here it recolours just
        // the p[1] panes outside radius 30; the next block does the same for the p[2] panes inside
        // 14.
        c.Only(p[1]);
        c.Fill((u, v) => Dist(u, v) > 30, p[3]);
        c.Free();
        c.Only(ring2(p));
        c.Fill((u, v) => Dist(u, v) < 14, p[4]);
        c.Free();
        for (int i = 0; i < n; i++)
        {
            // Panes are counted from -π and spokes from 0, yet both fall on the same angles
            // because n is even and half a turn is then a whole number of sectors.
            double a = i * 2 * Math.PI / n;
            c.Line(50 + 6 * Math.Cos(a), 50 + 6 * Math.Sin(a), 50 + 45 * Math.Cos(a), 50 + 45 * Math.Sin(a), 1.4, lead);
        }
        // The two rings cover the colour changes at radius 14 and 30.
        c.Ring(50, 50, 13.5, 15, lead);
        c.Ring(50, 50, 29.5, 31, lead);
        c.Circle(50, 50, 6, p[5]);
        c.Outline(lead);

        static int ring2(int[] p) => p[2];
    }

    private static void Spiral(Canvas c, Rng r)
    {
        var p = Colours(r, 2);
        int arms = r.Pick(new[] { 3, 4, 5 });
        c.Fill((u, v) =>
        {
            double d = Dist(u, v);
            if (d > 47) return false;
            double a = Ang(u, v) / (2 * Math.PI);
            double k = ((a * arms + d / 14) % 1 + 1) % 1;
            return true && k >= 0;
        }, p[5]);
        for (int arm = 0; arm < arms; arm++)
        {
            int col = p[arm % 5];
            // A for variable is shared by the lambdas that capture it, so each pass takes its own
            // copy.
            int a0 = arm;
            c.Fill((u, v) =>
            {
                double d = Dist(u, v);
                if (d > 47) return false;
                double a = Ang(u, v) / (2 * Math.PI);
                // Every 40 units outwards shift the arms by a full turn, which bends them into a
                // spiral. With 4 arms, a = 0 and d = 10 give 0.25 * 4 = 1, so arm 1; a = -0.25 and
                // d = 0 give -1, which wraps to arm 3.
                double k = ((a + d / 40) * arms % arms + arms) % arms;
                return (int)Math.Floor(k) == a0;
            }, col);
        }
        c.Circle(50, 50, 4, p[5]);
        c.Outline(p[0]);
    }

    private static void Quilt(Canvas c, Rng r)
    {
        var p = Colours(r, 5);
        const int cells = 4;
        double s = 100.0 / cells;
        for (int gy = 0; gy < cells; gy++)
            for (int gx = 0; gx < cells; gx++)
            {
                double x0 = gx * s, y0 = gy * s;
                int bg = p[(gx + gy) % 2 == 0 ? 5 : 3], fg = p[(gx * 3 + gy) % 3];
                // The background overhangs its cell by one unit on each side, so rounding to
                // pixels leaves no slit between cells.
                c.Rect(x0 - 1, y0 - 1, x0 + s + 1, y0 + s + 1, bg);
                bool flip = (gx + gy) % 2 == 1;
                // Both triangles share the diagonal from top right to bottom left; odd cells fill
                // the half above it and even cells the half below.
                if (flip) c.Poly(fg, x0, y0, x0 + s, y0, x0, y0 + s);
                else c.Poly(fg, x0 + s, y0, x0 + s, y0 + s, x0, y0 + s);
                c.Rect(x0 + s * 0.35, y0 + s * 0.35, x0 + s * 0.65, y0 + s * 0.65, p[4]);
            }
        for (int i = 1; i < cells; i++)
        {
            c.Line(i * s, 0, i * s, 100, 1, p[0]);
            c.Line(0, i * s, 100, i * s, 1, p[0]);
        }
    }

    private static void Chevrons(Canvas c, Rng r)
    {
        var p = Colours(r, 7);
        double band = r.Pick(new[] { 10.0, 12.5 });
        // This base stays visible as the sixth band, since the loop paints only bands 0 to 4.
        c.Fill((u, v) => true, p[5]);
        for (int i = 0; i < 5; i++)
        {
            int col = p[i];
            int k = i;
            c.Fill((u, v) =>
            {
                // A triangle wave with a period of 50 units: 12 at u = 0, 0 at u = 25 and 12 again
                // at u = 50.
                double zig = Math.Abs(((u / 25) % 2 + 2) % 2 - 1) * 12;
                // With a band of 10, the point (25, 35) gives 3, while (50, 35) gives 47 / 10 and
                // so 4: the stripe climbs as zig grows.
                int b = (int)Math.Floor((v + zig) / band);
                return ((b % 6) + 6) % 6 == k;
            }, col);
        }
    }

    private static void Kaleidoscope(Canvas c, Rng r)
    {
        var p = Colours(r, 1);
        const int g = 8;
        var cell = new int[g, g];
        // Only one triangle of the grid is drawn at random and the other mirrors it, so cell[x, y]
        // equals cell[y, x].
        for (int y = 0; y < g; y++)
            for (int x = 0; x <= y; x++)
                cell[x, y] = cell[y, x] = r.Next(6);
        c.Fill((u, v) => true, p[0]);
        for (int colour = 1; colour < 6; colour++)
        {
            int col = p[colour], k = colour;
            c.Fill((u, v) =>
            {
                // Folding both axes about the centre repeats one quadrant four times; with the
                // mirrored grid this makes an eightfold symmetry. Index 0 lies at the centre and 7
                // at the border.
                double fx = Math.Abs(u - 50) / 50 * g, fy = Math.Abs(v - 50) / 50 * g;
                // At u = 0 the value is exactly 8, which would overrun the grid without the clamp.
                int x = Math.Min(g - 1, (int)fx), y = Math.Min(g - 1, (int)fy);
                return cell[x, y] == k;
            }, col);
        }
    }

    private static void Honeycomb(Canvas c, Rng r)
    {
        var p = r.Pick(new[] { new[] { 0x6A3C0C, 0xF9A825, 0xFFCA28, 0xFFE082, 0xF57F17, 0xFFF8E1 }, new[] { 0x4E342E, 0xFFB300, 0xFFD54F, 0xFF8F00, 0xFFE9A8, 0xFFFDE7 } });
        const double size = 15;
        double w = size * Math.Sqrt(3);
        // Nearest and second-nearest centres of a hexagonal lattice: cells are hexagons, walls where both are close.
        (double d1, double d2, int row, int col) Near(double u, double v)
        {
            double d1 = double.MaxValue, d2 = double.MaxValue;
            int br = 0, bc = 0;
            // Rounding gives only a guess at the row, and likewise at the column, so two
            // neighbours on each side are searched for the true nearest centres.
            int row = (int)Math.Round(v / (size * 1.5));
            for (int rr = row - 2; rr <= row + 2; rr++)
            {
                // Odd rows shift by half a column. The & test also gives 1 for negative odd rows,
                // where % would give -1.
                double off = (rr & 1) * w / 2;
                int col0 = (int)Math.Round((u - off) / w);
                for (int cc = col0 - 2; cc <= col0 + 2; cc++)
                {
                    double cx = cc * w + off, cy = rr * size * 1.5;
                    double d = Math.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
                    if (d < d1) { d2 = d1; d1 = d; br = rr; bc = cc; }
                    else if (d < d2) d2 = d;
                }
            }
            return (d1, d2, br, bc);
        }
        c.All(p[0]);
        for (int k = 0; k < 4; k++)
        {
            int kk = k;
            c.Fill((u, v) =>
            {
                var (d1, d2, row, col) = Near(u, v);
                // The distances are equal on a border and differ by twice the way in from it, so
                // 2.6 leaves a wall about 2.6 units thick. Touching cells differ by 1, 2 or 3 in
                // the colour sum modulo 4 and therefore never share a colour.
                return d2 - d1 > 2.6 && (((row * 2 + col * 3) % 4) + 4) % 4 == kk;
            }, p[1 + k]);
        }
    }

    private static void Argyle(Canvas c, Rng r)
    {
        var p = Colours(r, 5);
        c.Fill((u, v) => true, p[5]);
        c.Fill((u, v) =>
        {
            // Coordinates from the middle of a 25 by 33.3 cell. The test below describes a diamond
            // that just touches the four cell edges.
            double x = ((u % 25) + 25) % 25 - 12.5, y = ((v % 33.3) + 33.3) % 33.3 - 16.65;
            return Math.Abs(x) / 12.5 + Math.Abs(y) / 16.65 <= 1;
        }, p[1]);
        c.Fill((u, v) =>
        {
            int ix = (int)Math.Floor(u / 25), iy = (int)Math.Floor(v / 33.3);
            double x = ((u % 25) + 25) % 25 - 12.5, y = ((v % 33.3) + 33.3) % 33.3 - 16.65;
            return (ix + iy) % 2 == 0 && Math.Abs(x) / 12.5 + Math.Abs(y) / 16.65 <= 1;
        }, p[2]);
        c.Fill((u, v) =>
        {
            // The slope of 0.75 nearly matches the diamond edges (12.5 / 16.65), and 33.3 * 0.75
            // is almost 25, so the lines cross close to the diamond centres in each row.
            double a = ((u + v * 0.75) % 25 + 25) % 25, b = ((u - v * 0.75) % 25 + 25) % 25;
            return a < 1.3 || b < 1.3;
        }, p[0]);
    }

    private static void PolkaTiles(Canvas c, Rng r)
    {
        var p = Colours(r, 7);
        const int n = 4;
        double s = 100.0 / n;
        for (int gy = 0; gy < n; gy++)
            for (int gx = 0; gx < n; gx++)
            {
                double x0 = gx * s, y0 = gy * s, cx = x0 + s / 2, cy = y0 + s / 2;
                int bg = p[(gx + gy) % 2 == 0 ? 0 : 1];
                c.Rect(x0 - 1, y0 - 1, x0 + s + 1, y0 + s + 1, bg);
                // A step right changes the index by 1 and a step down by 2, modulo 3, so discs
                // side by side or one above the other differ in colour.
                c.Circle(cx, cy, s * 0.4, p[2 + (gx + 2 * gy) % 3]);
                c.Circle(cx, cy, s * 0.22, p[5]);
                c.Petals(cx, cy, 4, s * 0.42, 2.4, 2.4, p[5], 45);
            }
    }
}
