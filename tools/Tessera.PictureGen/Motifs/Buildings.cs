/*
 * Paints twelve small pictures of buildings and vehicles, each by a private method that takes a
 * Canvas and an Rng and is listed by name in All. Coordinates run from about 0 to 100 with v
 * growing downward, so 96 is near the ground. Later shapes cover earlier ones, which makes the
 * order of calls part of each drawing. Only(colour) confines what follows to areas of that colour
 * until Free lifts it, so the two must stay paired and the colour must match the painted one
 * exactly. Each method closes with Outline(Ink).
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

internal static class Buildings
{
    /// <summary>
    /// Detailed asks Catalogue.Find for "house", "windmill", "sailboat", "bus" and "car", so
    /// renaming one of these entries means changing its scenes as well.
    /// </summary>
    public static readonly Motif[] All =
    {
        new("house", House), new("castle", Castle), new("lighthouse", Lighthouse), new("windmill", Windmill),
        new("car", Car), new("bus", Bus), new("sailboat", Sailboat), new("rocket", Rocket),
        new("airplane", Airplane), new("steam train", Train), new("hot-air balloon", Balloon), new("skyscrapers", Skyline),
    };

    private const int Glass = 0x9ED8F0, Tyre = 0x2A2A32, Hub = 0xB0B4BE;

    private static void Window(Canvas c, double x0, double y0, double x1, double y1, int frame)
    {
        c.Rect(x0, y0, x1, y1, Glass);
        c.Line((x0 + x1) / 2, y0, (x0 + x1) / 2, y1, 1, frame);
        c.Line(x0, (y0 + y1) / 2, x1, (y0 + y1) / 2, 1, frame);
    }

    private static void House(Canvas c, Rng r)
    {
        int wall = r.Pick(new[] { 0xF2D9A8, 0xF4B6A0, 0xBFD8F0, 0xF2F0E6 });
        int roof = r.Pick(new[] { 0xC0392B, 0x5A6A8A, 0x6B4A3A });
        // The chimney goes down before the roof, whose slope hides its foot: the roof edge is near
        // v 24 at u 66 and v 33 at u 76, both above the chimney's end at 36.
        c.Rect(66, 12, 76, 36, 0x8A5A44);
        c.Rect(14, 46, 86, 94, wall);
        c.Poly(roof, 4, 50, 50, 10, 96, 50);
        c.Rect(42, 66, 58, 94, 0x8D5A3C);
        c.Dot(54, 80, 0xFFD54F);
        Window(c, 20, 56, 34, 70, White);
        Window(c, 66, 56, 80, 70, White);
        c.Circle(50, 34, 6, Glass);
        c.Rect(6, 94, 94, 98, 0x6DBE45);
        c.Outline(Ink);
    }

    private static void Castle(Canvas c, Rng r)
    {
        int stone = r.Pick(new[] { 0xB8B8C4, 0xD8C8A8 });
        int flag = r.Pick(new[] { 0xE53935, 0x1E88E5, 0xFDD835 });
        int dark = Dk(stone, 0.2);
        c.Rect(20, 40, 80, 96, stone);
        for (int i = 0; i < 5; i++) c.Rect(20 + i * 13, 34, 27 + i * 13, 40, stone);
        foreach (double x in new[] { 6.0, 76.0 })
        {
            c.Rect(x, 26, x + 18, 96, dark);
            c.Poly(0x5A4A8A, x - 3, 27, x + 9, 6, x + 21, 27);
            c.Rect(x + 7, 40, x + 11, 48, 0x2A2A3A);
        }
        c.Line(50, 14, 50, 34, 1.4, 0x5A4A3A);
        c.Poly(flag, 50, 14, 62, 18, 50, 22);
        // The doorway is 20 wide, and above v 78 it is bounded by a circle of radius 10 round (50,
        // 78), so the arch peaks at v 68.
        c.Fill((u, v) => Math.Abs(u - 50) <= 10 && v >= 68 && (v >= 78 || (u - 50) * (u - 50) + (v - 78) * (v - 78) <= 100), 0x6B4A2E);
        c.Only(0x6B4A2E);
        for (int i = -2; i <= 2; i++) c.Line(50 + i * 4, 66, 50 + i * 4, 96, 1, 0x4A3220);
        c.Free();
        c.Rect(32, 50, 37, 58, 0x2A2A3A);
        c.Rect(63, 50, 68, 58, 0x2A2A3A);
        c.Only(stone);
        for (int row = 0; row < 4; row++) c.Line(22, 62 + row * 9, 38, 62 + row * 9, 1, dark);
        c.Free();
        c.Outline(Ink);
    }

    private static void Lighthouse(Canvas c, Rng r)
    {
        int stripe = r.Pick(new[] { 0xE53935, 0x1E6AC8 });
        c.Poly(0x8A8A96, 6, 98, 20, 84, 80, 84, 94, 98);
        c.Poly(White, 36, 86, 64, 86, 58, 30, 42, 30);
        // The stripes are full-width bands (38 to 47, 56 to 65, 74 to 83) that the mask trims to
        // the tapering tower, so they must come before anything else is painted White.
        c.Only(White);
        for (int i = 0; i < 3; i++) c.Rect(0, 38 + i * 18, 100, 47 + i * 18, stripe);
        c.Free();
        c.Rect(38, 26, 62, 31, 0x3A3A46);
        c.Rect(42, 14, 58, 26, 0xFFE066);
        c.Line(50, 14, 50, 26, 1.2, 0x3A3A46);
        c.Poly(stripe, 38, 15, 50, 4, 62, 15);
        c.Poly(0xFFF3B0, 58, 18, 84, 12, 84, 24, 58, 22);
        c.Poly(0xFFF3B0, 42, 18, 16, 12, 16, 24, 42, 22);
        c.Fill((u, v) => v >= 94 + 1.5 * Math.Sin(u / 4) && v <= 100, 0x2A9AD0);
        c.Rect(46, 70, 54, 86, 0x3A3A46);
        c.Outline(Ink);
    }

    private static void Windmill(Canvas c, Rng r)
    {
        int body = r.Pick(new[] { 0xE8D8B8, 0xC8A070, 0xF0F0F0 });
        int sail = 0x8D6E63;
        c.Poly(body, 34, 96, 66, 96, 60, 34, 40, 34);
        c.Poly(0xC0392B, 36, 36, 50, 18, 64, 36);
        c.Rect(44, 80, 56, 96, 0x6B4A2E);
        c.Circle(50, 52, 5, Glass);
        double rot = r.Range(0, 40);
        for (int i = 0; i < 4; i++)
        {
            double a = (rot + i * 90) * Math.PI / 180;
            double ex = 50 + 44 * Math.Cos(a), ey = 30 + 44 * Math.Sin(a);
            // (px, py) is the blade's direction turned by a quarter, which gives the cloth its
            // width of 10. With a = 0 the spar runs from (50, 30) to (94, 30) and the cloth fills
            // u 62 to 94, v 30 to 40.
            double px = -Math.Sin(a), py = Math.Cos(a);
            double sx = 50 + 12 * Math.Cos(a), sy = 30 + 12 * Math.Sin(a);
            c.Poly(0xF4ECD8, sx, sy, ex, ey, ex + px * 10, ey + py * 10, sx + px * 10, sy + py * 10);
            c.Line(50, 30, ex, ey, 2.4, sail);
        }
        c.Circle(50, 30, 4, 0x5A4A3A);
        c.Rect(0, 96, 100, 100, 0x6DBE45);
        c.Outline(Ink);
    }

    private static void Car(Canvas c, Rng r)
    {
        int paint = r.Pick(new[] { 0xE53935, 0x1E88E5, 0xFDD835, 0x43A047 });
        c.RoundRect(4, 46, 96, 76, 8, paint);
        // The cabin reaches 2 units into the body, which starts at v 46, so no gap shows between
        // them.
        c.Poly(paint, 22, 48, 32, 24, 68, 24, 80, 48);
        c.Poly(Glass, 28, 46, 36, 29, 48, 29, 48, 46);
        c.Poly(Glass, 53, 46, 53, 29, 65, 29, 74, 46);
        c.Only(paint);
        c.Rect(4, 60, 96, 63, Dk(paint, 0.25));
        c.Free();
        c.Rect(88, 52, 96, 58, 0xFFF3B0);
        c.Rect(4, 52, 9, 58, 0xE57373);
        foreach (double x in new[] { 26.0, 74.0 })
        {
            c.Circle(x, 76, 12, Tyre);
            c.Circle(x, 76, 5, Hub);
        }
        c.Outline(Ink);
    }

    private static void Bus(Canvas c, Rng r)
    {
        int paint = r.Pick(new[] { 0xFDD835, 0xE53935, 0x43A047 });
        c.RoundRect(4, 18, 96, 82, 6, paint);
        for (int i = 0; i < 4; i++) c.Rect(8 + i * 18, 26, 22 + i * 18, 46, Glass);
        c.Rect(80, 26, 92, 66, Glass);
        c.Line(86, 26, 86, 66, 1, paint);
        c.Only(paint);
        c.Rect(4, 54, 80, 58, Dk(paint, 0.3));
        c.Free();
        c.Rect(90, 70, 96, 76, 0xFFF3B0);
        foreach (double x in new[] { 22.0, 72.0 })
        {
            c.Circle(x, 82, 11, Tyre);
            c.Circle(x, 82, 4.5, Hub);
        }
        c.Outline(Ink);
    }

    private static void Sailboat(Canvas c, Rng r)
    {
        int hull = r.Pick(new[] { 0xC0392B, 0x1E5AA8, 0x8D5A3C });
        int sail2 = r.Pick(new[] { 0xF4ECD8, 0xFFD54F, 0xF48FB1 });
        c.Line(50, 6, 50, 72, 2.4, 0x6B4A2E);
        c.Poly(White, 52, 8, 52, 66, 88, 66);
        c.Poly(sail2, 47, 16, 47, 66, 16, 66);
        c.Poly(0xE53935, 51, 6, 62, 9, 51, 12);
        c.Poly(hull, 6, 70, 94, 70, 80, 88, 20, 88);
        c.Only(hull);
        c.Rect(0, 70, 100, 74, Lt(hull, 0.5));
        c.Free();
        // The water's edge moves between v 86 and 90, so its crests lap over the hull's bottom
        // edge at 88.
        c.Fill((u, v) => v >= 88 + 2 * Math.Sin(u / 6) && v <= 96, 0x2A9AD0);
        c.Outline(Ink);
    }

    private static void Rocket(Canvas c, Rng r)
    {
        int fin = r.Pick(new[] { 0xE53935, 0x1E88E5, 0x8E24AA });
        c.Poly(0xFFB300, 40, 80, 60, 80, 50, 98);
        c.Poly(0xFFF176, 44, 80, 56, 80, 50, 92);
        c.Poly(fin, 34, 56, 20, 82, 36, 78);
        c.Poly(fin, 66, 56, 80, 82, 64, 78);
        c.Fill((u, v) =>
        {
            if (v < 4 || v > 80) return false;
            // Above v 40 the nose is half an ellipse, 16 to each side and 36 high; below that the
            // half-width stays 16. At v 22 it is 16 * sqrt(0.75), about 13.9, and at v 4 it is 0.
            // Max keeps the root's argument from going below 0.
            double half = v < 40 ? 16 * Math.Sqrt(Math.Max(0, 1 - (40 - v) * (40 - v) / (36.0 * 36))) : 16;
            return Math.Abs(u - 50) <= half;
        }, 0xECEFF4);
        c.Only(0xECEFF4);
        c.Rect(0, 0, 100, 16, fin);
        c.Rect(62, 0, 70, 100, 0xC8CDD8);
        c.Free();
        c.Circle(50, 40, 8, 0x3A5A8A);
        c.Circle(50, 40, 5.5, Glass);
        c.Dot(48, 38, White);
        c.Rect(46, 76, 54, 80, 0x5A5A66);
        c.Outline(Ink);
    }

    private static void Airplane(Canvas c, Rng r)
    {
        int paint = r.Pick(new[] { 0xECEFF4, 0xFFD54F, 0xE53935 });
        // A red plane takes a white stripe and the other two take blue, so the stripe shows
        // against the paint.
        int accent = paint == 0xE53935 ? 0xFFFFFF : 0x1E6AC8;
        c.Poly(Dk(paint, 0.15), 40, 48, 62, 48, 36, 90, 26, 90);
        c.Poly(Dk(paint, 0.15), 80, 46, 90, 46, 96, 30, 88, 30);
        c.RoundRect(4, 40, 96, 56, 8, paint);
        c.Ellipse(92, 48, 6, 8, paint);
        c.Poly(paint, 44, 46, 62, 46, 44, 8, 34, 8);
        c.Only(paint);
        c.Rect(4, 50, 96, 53, accent);
        c.Free();
        for (int i = 0; i < 6; i++) c.Dot(28 + i * 9, 45, 0x3A5A8A, 2);
        c.Poly(Glass, 6, 44, 14, 42, 14, 48, 6, 48);
        c.Outline(Ink);
    }

    private static void Train(Canvas c, Rng r)
    {
        int paint = r.Pick(new[] { 0x2E7D32, 0xC62828, 0x1565C0 });
        c.Rect(8, 30, 36, 74, paint);
        c.Rect(4, 24, 40, 30, 0x3A3A46);
        c.Rect(12, 36, 32, 50, Glass);
        c.RoundRect(34, 44, 90, 74, 6, Dk(paint, 0.15));
        c.Rect(58, 26, 70, 46, 0x3A3A46);
        c.Rect(55, 22, 73, 27, 0x3A3A46);
        c.Circle(66, 14, 6, 0xD8DCE4);
        c.Circle(76, 8, 5, 0xE8ECF2);
        c.Poly(0x3A3A46, 90, 66, 98, 80, 88, 80);
        c.Rect(86, 50, 92, 56, 0xFFD54F);
        // The factor 0.15 must equal the one the boiler was painted with, or the mask would look
        // for another colour. The mask keeps the band off the headlamp, which already covers u 86
        // to 92.
        c.Only(Dk(paint, 0.15));
        c.Line(34, 52, 90, 52, 1.2, 0xFDD835);
        c.Free();
        foreach (var (x, rr) in new[] { (18.0, 10.0), (46.0, 8.0), (70.0, 8.0) })
        {
            c.Circle(x, 80, rr, Tyre);
            c.Circle(x, 80, rr * 0.45, 0xD32F2F);
        }
        c.Line(18, 80, 70, 80, 2, Hub);
        c.Rect(0, 90, 100, 93, 0x6D5A4A);
        c.Outline(Ink);
    }

    private static void Balloon(Canvas c, Rng r)
    {
        var sets = new[] { new[] { 0xE53935, 0xFDD835 }, new[] { 0x1E88E5, 0xFFFFFF }, new[] { 0x8E24AA, 0xFB8C00 }, new[] { 0x43A047, 0xFDD835 } };
        var p = r.Pick(sets);
        c.Fill((u, v) =>
        {
            if (v < 4 || v > 66) return false;
            // The top is half an ellipse, 34 to each side and 30 high; below v 34 the sides run
            // straight inward, down to a half-width of 34 * 0.2 = 6.8 at v 66.
            double half = v < 34 ? 34 * Math.Sqrt(Math.Max(0, 1 - (34 - v) * (34 - v) / (30.0 * 30))) : 34 * (1 - (v - 34) / 40);
            return Math.Abs(u - 50) <= half;
        }, p[0]);
        c.Only(p[0]);
        // t runs from about -1 to 1 across the envelope, and each step of a third starts a new
        // stripe. At v 34, u 51 gives 10, which is even and takes the second colour; u 62 gives
        // 11, which is odd and keeps the first. The divisor shrinks away from v 34, so the stripes
        // narrow towards top and bottom.
        c.Fill((u, v) => { double t = (u - 50) / Math.Max(1, 34 - Math.Abs(v - 34) * 0.2); return ((int)Math.Floor(t * 3 + 10)) % 2 == 0; }, p[1]);
        c.Free();
        c.Line(34, 64, 40, 80, 1.2, 0x5A4A3A);
        c.Line(66, 64, 60, 80, 1.2, 0x5A4A3A);
        c.RoundRect(38, 80, 62, 96, 3, 0xA0703A);
        c.Only(0xA0703A);
        c.Line(38, 86, 62, 86, 1.2, 0x7A5228);
        c.Free();
        c.Outline(Ink);
    }

    private static void Skyline(Canvas c, Rng r)
    {
        // Neighbouring towers overlap by 2 units, the later one in front. Each has a colour of its
        // own, which lets Only(t.colour) keep the windows on one tower.
        var towers = new (double x0, double x1, double top, int colour)[]
        {
            (4, 24, 44, 0x6A8AB8), (22, 40, 20, 0x4A6A98), (38, 56, 52, 0x8AA4C8), (54, 74, 8, 0x3A5A88), (72, 96, 36, 0x5A7AA8),
        };
        foreach (var t in towers)
        {
            c.Rect(t.x0, t.top, t.x1, 96, t.colour);
            c.Only(t.colour);
            // The first tower gets columns at 7, 12 and 17 and rows from 48 to 90 in steps of 7,
            // so 21 windows, each lit or dark by its own draw.
            for (double y = t.top + 4; y < 92; y += 7)
                for (double x = t.x0 + 3; x < t.x1 - 3; x += 5)
                    c.Rect(x, y, x + 2.2, y + 3, r.Chance(0.7) ? 0xFFE082 : 0x2A3A58);
            c.Free();
        }
        c.Line(64, 0, 64, 8, 1.4, 0x3A5A88);
        c.Rect(0, 94, 100, 100, 0x4A4A52);
        c.Outline(Ink);
    }
}
