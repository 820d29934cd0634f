namespace Tessera.PictureGen;

/// <summary>
/// A square drawing surface addressed in units 0..100 on both axes (y down), rasterised at
/// <see cref="Size"/> pixels by sampling pixel centres. Pixels hold 0xRRGGBB or -1 for empty.
/// A one-pixel border outside the drawing area lets an outline grow past the motif's edge.
/// </summary>
public sealed class Canvas
{
    public const int Empty = -1;

    public int Size { get; }
    private readonly int stride;
    private readonly int[] px;

    // Drawing is limited to pixels that currently hold this colour (Empty = no limit) ...
    private int clipColour = Empty;
    // ... or to pixels that hold any colour.
    private bool clipToMotif;

    // Pose: every shape is mirrored, turned and scaled about the centre (50, 50).
    private bool posed, mirror;
    private double cosT = 1, sinT, zoom = 1;

    public Canvas(int size)
    {
        Size = size;
        stride = size + 2;
        px = new int[stride * stride];
        Array.Fill(px, Empty);
    }

    /// <summary>Units per pixel.</summary>
    public double Px => 100.0 / Size;

    public int Get(int x, int y) => px[(y + 1) * stride + x + 1];
    private void Set(int x, int y, int c) => px[(y + 1) * stride + x + 1] = c;

    /// <summary>Draws everything after this mirrored, turned by <paramref name="tiltDeg"/> and scaled about the centre.</summary>
    public void Pose(bool mirrored, double tiltDeg, double scale = 1)
    {
        double a = tiltDeg * Math.PI / 180;
        (mirror, cosT, sinT, zoom) = (mirrored, Math.Cos(a), Math.Sin(a), scale);
        posed = mirrored || tiltDeg != 0 || scale != 1;
    }

    // Canvas point -> point in the motif's own units.
    private (double, double) ToMotif(double u, double v)
    {
        double du = (u - 50) / zoom, dv = (v - 50) / zoom;
        double x = du * cosT + dv * sinT, y = -du * sinT + dv * cosT;
        return (50 + (mirror ? -x : x), 50 + y);
    }

    // Point in the motif's units -> canvas point.
    private (double, double) FromMotif(double u, double v)
    {
        if (!posed) return (u, v);
        double x = mirror ? 50 - u : u - 50, y = v - 50;
        return (50 + (x * cosT - y * sinT) * zoom, 50 + (x * sinT + y * cosT) * zoom);
    }

    /// <summary>Colour at a point given in units, or Empty.</summary>
    public int At(double u, double v)
    {
        (u, v) = FromMotif(u, v);
        int x = (int)Math.Floor(u / Px), y = (int)Math.Floor(v / Px);
        return x < 0 || y < 0 || x >= Size || y >= Size ? Empty : Get(x, y);
    }

    public void Only(int colour) { clipColour = colour; clipToMotif = false; }
    public void OnMotif() { clipToMotif = true; clipColour = Empty; }
    public void Free() { clipColour = Empty; clipToMotif = false; }

    private bool Allowed(int x, int y)
    {
        int cur = Get(x, y);
        if (clipColour != Empty) return cur == clipColour;
        if (clipToMotif) return cur != Empty;
        return true;
    }

    /// <summary>Paints every pixel whose centre lies inside the region; colour Empty erases.</summary>
    public void Fill(Func<double, double, bool> inside, int colour)
    {
        double p = Px;
        for (int y = 0; y < Size; y++)
        {
            double v = (y + 0.5) * p;
            for (int x = 0; x < Size; x++)
            {
                double u = (x + 0.5) * p;
                bool hit = posed ? Inside(inside, u, v) : inside(u, v);
                if (hit && Allowed(x, y)) Set(x, y, colour);
            }
        }
    }

    private bool Inside(Func<double, double, bool> inside, double u, double v)
    {
        var (mu, mv) = ToMotif(u, v);
        return inside(mu, mv);
    }

    // 4x4 ordered-dither thresholds.
    private static readonly int[] Bayer = { 0, 8, 2, 10, 12, 4, 14, 6, 3, 11, 1, 9, 15, 7, 13, 5 };

    /// <summary>Threshold in [0, 1) of the ordered-dither matrix at a pixel.</summary>
    public static double DitherAt(int x, int y) => (Bayer[(y & 3) * 4 + (x & 3)] + 0.5) / 16;

    /// <summary>
    /// Vertical gradient through <paramref name="colours"/> from <paramref name="y0"/> to <paramref name="y1"/>
    /// (units, unposed), blended between neighbouring colours by ordered dithering.
    /// </summary>
    public void Gradient(double y0, double y1, params int[] colours)
    {
        for (int y = 0; y < Size; y++)
        {
            double v = (y + 0.5) * Px;
            if (v < y0 || v > y1) continue;
            double t = (v - y0) / (y1 - y0) * (colours.Length - 1);
            int i = Math.Min((int)t, colours.Length - 2);
            double f = t - i;
            for (int x = 0; x < Size; x++)
                if (Allowed(x, y)) Set(x, y, f > DitherAt(x, y) ? colours[i + 1] : colours[i]);
        }
    }

    /// <summary>Paints a dithered share (0..1) of the pixels inside a region: texture and soft shading.</summary>
    public void Dither(Func<double, double, bool> inside, int colour, double share)
    {
        double p = Px;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                double u = (x + 0.5) * p, v = (y + 0.5) * p;
                bool hit = posed ? Inside(inside, u, v) : inside(u, v);
                if (hit && share > DitherAt(x, y) && Allowed(x, y)) Set(x, y, colour);
            }
    }

    /// <summary>
    /// Copies the drawn pixels of another canvas (its outline border included) so that the bounding box
    /// of its motif is centred at <paramref name="cx"/> and, when <paramref name="bottom"/> is set, rests on
    /// that line, otherwise is centred at <paramref name="cy"/> (all in units of this canvas).
    /// </summary>
    public void Paste(Canvas src, double cx, double cy, bool bottom)
    {
        int minX = int.MaxValue, minY = int.MaxValue, maxX = -1, maxY = -1;
        for (int y = 0; y < src.stride; y++)
            for (int x = 0; x < src.stride; x++)
                if (src.px[y * src.stride + x] != Empty)
                {
                    minX = Math.Min(minX, x); maxX = Math.Max(maxX, x);
                    minY = Math.Min(minY, y); maxY = Math.Max(maxY, y);
                }
        if (maxX < 0) return;
        int w = maxX - minX + 1, h = maxY - minY + 1;
        int ox = (int)Math.Round(cx / Px - w / 2.0);
        int oy = bottom ? (int)Math.Round(cy / Px) - h : (int)Math.Round(cy / Px - h / 2.0);
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int c = src.px[(y + minY) * src.stride + x + minX];
                int tx = ox + x, ty = oy + y;
                if (c != Empty && tx >= 0 && ty >= 0 && tx < Size && ty < Size) Set(tx, ty, c);
            }
    }

    /// <summary>
    /// Light from the upper left: a cell whose lower-right diagonal neighbour belongs to another region is
    /// darkened by <paramref name="dark"/>, one whose upper-left neighbour does is lightened by
    /// <paramref name="light"/>. Every shape gets a lit and a shaded rim; dithered areas, whose diagonal
    /// neighbours match, are left alone.
    /// </summary>
    public void Bevel(double dark, double light)
    {
        var next = (int[])px.Clone();
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                int c = Get(x, y);
                if (c == Empty) continue;
                bool Other(int dx, int dy) => Get(x + dx, y + dy) != c && (Get(x + dx, y) != c || Get(x, y + dy) != c);
                int shaded = x < Size - 1 && y < Size - 1 && Other(1, 1) ? ColorMath.Darken(c, dark)
                    : x > 0 && y > 0 && Other(-1, -1) ? ColorMath.Lighten(c, light) : c;
                next[(y + 1) * stride + x + 1] = shaded;
            }
        Array.Copy(next, px, px.Length);
    }

    public void All(int colour) => Fill((_, _) => true, colour);

    public void Circle(double cx, double cy, double r, int colour) =>
        Fill((u, v) => (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r, colour);

    public void Ellipse(double cx, double cy, double rx, double ry, int colour, double angleDeg = 0)
    {
        double a = angleDeg * Math.PI / 180, ca = Math.Cos(a), sa = Math.Sin(a);
        Fill((u, v) =>
        {
            double dx = u - cx, dy = v - cy;
            double x = dx * ca + dy * sa, y = -dx * sa + dy * ca;
            return x * x / (rx * rx) + y * y / (ry * ry) <= 1;
        }, colour);
    }

    public void Ring(double cx, double cy, double r0, double r1, int colour) =>
        Fill((u, v) =>
        {
            double d = (u - cx) * (u - cx) + (v - cy) * (v - cy);
            return d >= r0 * r0 && d <= r1 * r1;
        }, colour);

    /// <summary>Ring sector between two angles (degrees, 0 = right, clockwise on screen).</summary>
    public void Arc(double cx, double cy, double r0, double r1, double fromDeg, double toDeg, int colour) =>
        Fill((u, v) =>
        {
            double d = Math.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
            if (d < r0 || d > r1) return false;
            return AngleIn(Math.Atan2(v - cy, u - cx) * 180 / Math.PI, fromDeg, toDeg);
        }, colour);

    public static bool AngleIn(double a, double from, double to)
    {
        double span = ((to - from) % 360 + 360) % 360;
        double off = ((a - from) % 360 + 360) % 360;
        return off <= span;
    }

    public void Rect(double x0, double y0, double x1, double y1, int colour) =>
        Fill((u, v) => u >= x0 && u <= x1 && v >= y0 && v <= y1, colour);

    public void RoundRect(double x0, double y0, double x1, double y1, double r, int colour)
    {
        r = Math.Min(r, Math.Min(x1 - x0, y1 - y0) / 2);
        Fill((u, v) =>
        {
            if (u < x0 || u > x1 || v < y0 || v > y1) return false;
            double cx = Math.Clamp(u, x0 + r, x1 - r), cy = Math.Clamp(v, y0 + r, y1 - r);
            return (u - cx) * (u - cx) + (v - cy) * (v - cy) <= r * r;
        }, colour);
    }

    /// <summary>Filled polygon from x,y pairs (even-odd rule).</summary>
    public void Poly(int colour, params double[] xy)
    {
        int n = xy.Length / 2;
        Fill((u, v) =>
        {
            bool inside = false;
            for (int i = 0, j = n - 1; i < n; j = i++)
            {
                double xi = xy[2 * i], yi = xy[2 * i + 1], xj = xy[2 * j], yj = xy[2 * j + 1];
                if ((yi > v) != (yj > v) && u < (xj - xi) * (v - yi) / (yj - yi) + xi) inside = !inside;
            }
            return inside;
        }, colour);
    }

    /// <summary>A thick segment with round ends; width at least one pixel.</summary>
    public void Line(double x0, double y0, double x1, double y1, double width, int colour)
    {
        double hw = Math.Max(width, Px * 1.05) / 2;
        double dx = x1 - x0, dy = y1 - y0, len2 = dx * dx + dy * dy;
        Fill((u, v) =>
        {
            double t = len2 == 0 ? 0 : Math.Clamp(((u - x0) * dx + (v - y0) * dy) / len2, 0, 1);
            double ex = x0 + t * dx - u, ey = y0 + t * dy - v;
            return ex * ex + ey * ey <= hw * hw;
        }, colour);
    }

    /// <summary>Line through a list of points.</summary>
    public void Path(double width, int colour, params double[] xy)
    {
        for (int i = 0; i + 3 < xy.Length; i += 2) Line(xy[i], xy[i + 1], xy[i + 2], xy[i + 3], width, colour);
    }

    public void Star(double cx, double cy, double rOut, double rIn, int points, double rotDeg, int colour)
    {
        var xy = new double[points * 4];
        for (int i = 0; i < points * 2; i++)
        {
            double a = (rotDeg - 90 + i * 180.0 / points) * Math.PI / 180;
            double r = i % 2 == 0 ? rOut : rIn;
            xy[2 * i] = cx + r * Math.Cos(a);
            xy[2 * i + 1] = cy + r * Math.Sin(a);
        }
        Poly(colour, xy);
    }

    /// <summary>Sets the single pixel under a point, or a square of <paramref name="n"/> pixels.</summary>
    public void Dot(double u, double v, int colour, int n = 1)
    {
        (u, v) = FromMotif(u, v);
        int x = (int)Math.Floor(u / Px), y = (int)Math.Floor(v / Px);
        int o = (n - 1) / 2;
        for (int yy = y - o; yy < y - o + n; yy++)
            for (int xx = x - o; xx < x - o + n; xx++)
                if (xx >= 0 && yy >= 0 && xx < Size && yy < Size && Allowed(xx, yy)) Set(xx, yy, colour);
    }

    /// <summary>Eye with a one-pixel highlight; sized in pixels so it survives small canvases.</summary>
    public void Eye(double u, double v, double r, int colour, int shine = 0xFFFFFF)
    {
        if (r / Px < 1.2) { Dot(u, v, colour, Math.Max(1, (int)Math.Round(2 * r / Px))); }
        else Circle(u, v, r, colour);
        if (r / Px >= 1.0) Dot(u - r * 0.35, v - r * 0.35, shine);
    }

    /// <summary>Paints every empty pixel that touches the motif (4-neighbourhood) with a colour.</summary>
    public void Outline(int colour)
    {
        var add = new List<int>();
        for (int y = 0; y < stride; y++)
            for (int x = 0; x < stride; x++)
            {
                int i = y * stride + x;
                if (px[i] != Empty) continue;
                bool touch = (x > 0 && px[i - 1] != Empty) || (x < stride - 1 && px[i + 1] != Empty)
                    || (y > 0 && px[i - stride] != Empty) || (y < stride - 1 && px[i + stride] != Empty);
                if (touch) add.Add(i);
            }
        foreach (int i in add) px[i] = colour;
    }

    /// <summary>Draws a line of <paramref name="colour"/> where the motif meets a given colour region edge.</summary>
    public void Edge(int region, int colour)
    {
        var add = new List<int>();
        for (int y = 1; y < stride - 1; y++)
            for (int x = 1; x < stride - 1; x++)
            {
                int i = y * stride + x;
                if (px[i] != region) continue;
                int[] n = { px[i - 1], px[i + 1], px[i - stride], px[i + stride] };
                if (n.Any(c => c != region && c != colour && c != Empty)) add.Add(i);
            }
        foreach (int i in add) px[i] = colour;
    }

    /// <summary>Pixels of the whole surface including the border, row by row.</summary>
    internal (int[] pixels, int width, int height) Raw() => ((int[])px.Clone(), stride, stride);
}
