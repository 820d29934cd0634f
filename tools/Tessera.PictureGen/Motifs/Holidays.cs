/*
 * Holds a set of holiday pictures, each a method that paints one motif on a canvas measured from 0
 * to 100, with v growing downwards. The shapes are fixed, and the Rng mostly picks colours. A
 * typical method paints the large shapes, masks one colour with Only to add shading or pattern
 * inside it, lifts the mask with Free, adds details and ends with an outline. Order matters
 * throughout, because later shapes hide the joins of earlier ones and a mask depends on the
 * colours already painted.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

internal static class Holidays
{
    public static readonly Motif[] All =
    {
        new("snowman", Snowman), new("christmas tree", ChristmasTree), new("jack-o'-lantern", Pumpkin), new("gift", Gift),
        new("candy cane", CandyCane), new("easter egg", EasterEgg), new("heart", Heart), new("snowflake", Snowflake),
        new("ghost", Ghost), new("bells", Bells), new("umbrella", Umbrella), new("birthday cake", Cake),
        new("fireworks", Fireworks) { Bare = Bursts },
    };

    private static void Snowman(Canvas c, Rng r)
    {
        int scarf = r.Pick(new[] { 0xE53935, 0x1E88E5, 0x43A047 });
        int snow = 0xF4F8FC, shade = 0xC8D8EA;
        c.Circle(50, 74, 24, snow);
        c.Circle(50, 38, 17, snow);
        c.Only(snow);
        // The shade circle reaches almost 30 from the body's centre, past its radius of 24, so the
        // mask trims it. The snow circle of radius 20 then covers most of it and leaves a crescent
        // at the lower right.
        c.Circle(60, 80, 18, shade);
        c.Circle(50, 74, 20, snow);
        c.Free();
        c.Path(2.4, 0x6D4C41, 28, 62, 14, 50, 8, 52);
        c.Path(2.4, 0x6D4C41, 72, 62, 86, 50, 92, 50);
        c.Rect(32, 20, 68, 24, 0x2A2A34);
        c.Rect(38, 2, 62, 22, 0x2A2A34);
        c.Rect(38, 15, 62, 19, scarf);
        Both(X => c.Eye(X(44), 34, 2.6, Black));
        c.Poly(0xF57C00, 49, 38, 52, 38, 66, 43, 49, 42);
        // The head ends at 55 and the body starts at 50, so the scarf, drawn after both, hides the
        // overlap.
        c.Rect(34, 50, 66, 56, scarf);
        c.Rect(54, 54, 62, 70, scarf);
        foreach (double y in new[] { 66.0, 76.0, 86.0 }) c.Circle(50, y, 2.4, 0x2A2A34);
        c.Outline(Ink);
    }

    private static void ChristmasTree(Canvas c, Rng r)
    {
        int green = r.Pick(new[] { 0x2E7D32, 0x388E3C });
        c.Rect(44, 84, 56, 96, 0x795548);
        // The three tiers overlap and share one green, so they merge into a single shape and the
        // mask below covers the whole tree.
        c.Poly(green, 50, 10, 70, 36, 30, 36);
        c.Poly(green, 50, 24, 78, 60, 22, 60);
        c.Poly(green, 50, 42, 88, 86, 12, 86);
        c.Only(green);
        c.Path(2.4, 0xFDD835, 34, 34, 64, 46);
        c.Path(2.4, 0xFDD835, 28, 60, 74, 70);
        c.Free();
        var baubles = new[] { 0xE53935, 0x1E88E5, 0xFDD835, 0xF06292 };
        var spots = new[] { (44.0, 28.0), (58.0, 50.0), (38.0, 50.0), (50.0, 62.0), (30.0, 78.0), (66.0, 78.0), (48.0, 80.0) };
        // One draw is made per bauble, so colours are chosen independently and neighbours may
        // match. Adding a spot also shifts later draws from r.
        for (int i = 0; i < spots.Length; i++) c.Circle(spots[i].Item1, spots[i].Item2, 3.2, baubles[(i + r.Next(4)) % 4]);
        c.Star(50, 10, 9, 4, 5, 0, 0xFFD54F);
        c.Outline(Ink);
    }

    private static void Pumpkin(Canvas c, Rng r)
    {
        int skin = 0xF57C00, rib = 0xD35400;
        c.Path(5, 0x5D8A2E, 50, 26, 52, 10, 58, 6);
        // The side lobes come first in the darker rib colour and the middle lobe last, so it
        // overlaps both.
        foreach (var (x, rx) in new[] { (28.0, 22.0), (72.0, 22.0), (50.0, 26.0) })
            c.Ellipse(x, 58, rx, 34, x == 50 ? skin : rib);
        c.Only(rib);
        // Smaller lobes in the skin colour leave a dark rim on the side lobes, 4 units wide at the
        // sides and 2 at top and bottom, which reads as the ribs.
        c.Ellipse(28, 58, 18, 32, skin);
        c.Ellipse(72, 58, 18, 32, skin);
        c.Free();
        int glow = 0xFFD54F;
        Both(X => c.Poly(glow, X(30), 52, X(42), 52, X(36), 40));
        c.Poly(glow, 46, 60, 54, 60, 50, 54);
        // The mouth narrows from a half-width of 24 at the top to about 15.6 at the bottom. In its
        // upper 6 units the odd 8-wide columns are left out as teeth: 34 to 42, 50 to 58 and 66 to
        // 74. The width test keeps u above 26, so the truncated column number is not negative.
        c.Fill((u, v) => v > 66 && v < 80 && Math.Abs(u - 50) < 24 - (v - 66) * 0.6 && !(v < 72 && ((int)((u - 26) / 8)) % 2 == 1), glow);
        c.Outline(Ink);
    }

    private static void Gift(Canvas c, Rng r)
    {
        var p = r.Pal(new[] { 0xE53935, 0xFDD835 }, new[] { 0x1E88E5, 0xF48FB1 }, new[] { 0x43A047, 0xE53935 }, new[] { 0x8E24AA, 0xFFD54F });
        int box = p[0], ribbon = p[1];
        // The bow loops are painted before the lid, which then covers their lower ends; the knot
        // is painted last, over the join.
        c.Ellipse(36, 18, 14, 9, ribbon, 25);
        c.Ellipse(64, 18, 14, 9, ribbon, -25);
        c.Ellipse(36, 18, 6, 3.5, Dk(ribbon, 0.25), 25);
        c.Ellipse(64, 18, 6, 3.5, Dk(ribbon, 0.25), -25);
        c.Rect(12, 44, 88, 96, box);
        c.Rect(6, 28, 94, 44, Lt(box, 0.15));
        c.Rect(43, 28, 57, 96, ribbon);
        // The ribbon is already down when the mask is set, so the lid's shadow darkens the box on
        // either side of it and leaves the ribbon as it is.
        c.Only(box);
        c.Rect(12, 44, 88, 50, Dk(box, 0.25));
        c.Free();
        c.Circle(50, 26, 6, Dk(ribbon, 0.1));
        c.Outline(Ink);
    }

    private static void CandyCane(Canvas c, Rng r)
    {
        int stripe = r.Pick(new[] { 0xE53935, 0x43A047 });
        c.Fill((u, v) =>
        {
            double d = Math.Sqrt((u - 50) * (u - 50) + (v - 30) * (v - 30));
            // The hook is a half ring with radii 14 and 28 about (50, 30). The stick spans 64 to
            // 78, the same two radii to the right of 50, so the edges meet without a step.
            bool hook = v <= 30 && d >= 14 && d <= 28;
            bool stick = u >= 64 && u <= 78 && v >= 30 && v <= 96;
            return hook || stick;
        }, White);
        c.Only(White);
        // Diagonal stripes come from u + v in bands 9 wide; the doubled remainder gives 0 or 1
        // even for a negative sum.
        c.Fill((u, v) => (((int)Math.Floor((u + v) / 9)) % 2 + 2) % 2 == 0, stripe);
        c.Free();
        // The end of the hook is whitened after the stripes, so they do not run through the
        // rounded tip.
        c.Fill((u, v) => u > 22 && u < 36 && v > 28 && v < 32, White);
        c.Ellipse(29, 31, 7, 3, White);
        c.Ellipse(44, 14, 6, 3, 0xFFEBEE, -20);
        c.Outline(Ink);
    }

    private static void EasterEgg(Canvas c, Rng r)
    {
        var p = r.Pal(new[] { 0x81D4FA, 0xF48FB1, 0xFFF176, 0xFFFFFF }, new[] { 0xCE93D8, 0xA5D6A7, 0xFFCC80, 0xFFFFFF }, new[] { 0xFFAB91, 0x80CBC4, 0xFFF59D, 0x7E57C2 });
        c.Fill((u, v) =>
        {
            // Two half ellipses share the row v = 56 and the half-width 34, so they join smoothly:
            // the narrower top reaches up to 12 and the bottom down to 92.
            double ry = v < 56 ? 44 : 36;
            return (u - 50) * (u - 50) / (34.0 * 34) + (v - 56) * (v - 56) / (ry * ry) <= 1;
        }, p[0]);
        c.Only(p[0]);
        c.Fill((u, v) => v > 36 && v < 46 + 3 * Math.Sin(u / 3), p[1]);
        // The absolute remainder is a zigzag from 0 to 1 with a period of 20. Both edges use it,
        // so the band stays 10 thick: 62 to 72 at u = 50, and 70 to 80 at u = 60.
        c.Fill((u, v) => v > 62 + 4 * Math.Abs(((u / 10) % 2) - 1) * 2 && v < 72 + 4 * Math.Abs(((u / 10) % 2) - 1) * 2, p[2]);
        foreach (double x in new[] { 30.0, 50.0, 70.0 }) c.Circle(x, 54, 3, p[3]);
        c.Circle(38, 26, 3, p[1]);
        c.Circle(60, 24, 3, p[1]);
        c.Circle(50, 84, 3, p[1]);
        c.Free();
        c.Outline(Ink);
    }

    private static void Heart(Canvas c, Rng r)
    {
        int red = r.Pick(new[] { 0xE53950, 0xF06292, 0xD81B60 });
        int dark = Dk(red, 0.25);
        // The heart is built twice from the same two circles and triangle. The second, brighter
        // copy is moved 4 up and left within the mask of the first, leaving a dark edge at the
        // lower right without spilling over the upper left.
        void Shape(double d, int colour)
        {
            c.Circle(30 + d, 34 + d, 24, colour);
            c.Circle(70 + d, 34 + d, 24, colour);
            c.Poly(colour, 8 + d, 42 + d, 92 + d, 42 + d, 50 + d, 94 + d);
        }
        Shape(0, dark);
        c.Only(dark);
        Shape(-4, red);
        c.Free();
        c.Ellipse(26, 30, 4, 6, Lt(red, 0.45), 30);
        c.Arc(30, 34, 15, 18.5, 200, 260, Lt(red, 0.45));
        c.Outline(Ink);
    }

    private static void Snowflake(Canvas c, Rng r)
    {
        int ice = r.Pick(new[] { 0x4FC3F7, 0x90CAF9, 0x80DEEA });
        int tip = Dk(ice, 0.3);
        for (int i = 0; i < 6; i++)
        {
            // Arms are 60 degrees apart, and the -90 makes the first one point straight up.
            double a = (i * 60 - 90) * Math.PI / 180, ca = Math.Cos(a), sa = Math.Sin(a);
            c.Line(50, 50, 50 + 46 * ca, 50 + 46 * sa, 5, ice);
            foreach (double t in new[] { 20.0, 34.0 })
            {
                // The outer twigs are shorter, 9 against 12, so the arm tapers. The comparison of
                // doubles is exact because t comes straight from the literals in the loop.
                double bx = 50 + t * ca, by = 50 + t * sa, len = t == 20 ? 12 : 9;
                foreach (int s in new[] { -1, 1 })
                {
                    double b = a + s * Math.PI / 3;
                    c.Line(bx, by, bx + len * Math.Cos(b), by + len * Math.Sin(b), 3.6, ice);
                }
            }
            c.Circle(50 + 46 * ca, 50 + 46 * sa, 3, tip);
        }
        // The hub is drawn after the arms and covers the place where all six meet.
        c.Star(50, 50, 13, 7, 6, 0, White);
        c.Circle(50, 50, 4, tip);
        c.Outline(Ink);
    }

    private static void Ghost(Canvas c, Rng r)
    {
        int sheet = 0xF4F6FA;
        c.Fill((u, v) =>
        {
            // The dome's radius and the body's half-width are both 34, so the sides continue
            // straight down from it.
            if (v < 40) return (u - 50) * (u - 50) + (v - 40) * (v - 40) <= 34 * 34;
            if (Math.Abs(u - 50) > 34) return false;
            // The hem makes two full waves over the 68 units of width and swings between 78 and
            // 94.
            return v < 86 + 8 * Math.Sin((u - 16) / 68 * 4 * Math.PI);
        }, sheet);
        c.Only(sheet);
        c.Fill((u, v) => u > 66, 0xCFD8E6);
        c.Free();
        Both(X => c.Ellipse(X(40), 38, 5, 7, Black));
        c.Ellipse(50, 56, 6, 8, Black);
        Both(X => c.Circle(X(30), 50, 4, 0xF8BBD0));
        // The arms follow the shading, so the right one stays bright where it crosses the grey
        // strip.
        c.Path(7, sheet, 18, 56, 6, 44);
        c.Path(7, sheet, 82, 56, 94, 44);
        c.Outline(Ink);
    }

    private static void Bells(Canvas c, Rng r)
    {
        int gold = 0xFBC02D, dark = 0xC78A10;
        int bow = r.Pick(new[] { 0xE53935, 0x43A047 });
        foreach (var (x, y) in new[] { (28.0, 0.0), (72.0, 4.0) })
        {
            // The clapper is drawn first, so the rim of the bell covers its top.
            c.Circle(x, 84 + y, 5, dark);
            c.Circle(x, 46 + y, 13, gold);
            c.Poly(gold, x - 13, 46 + y, x + 13, 46 + y, x + 17, 72 + y, x - 17, 72 + y);
            c.Ellipse(x, 74 + y, 21, 6, gold);
            // On the second pass the mask also takes in the first bell's gold, but the band then
            // starts at 50 and the first rim ends at 49, so that bell keeps its own band.
            c.Only(gold);
            c.Rect(x - 22, 66 + y, x + 22, 69 + y, dark);
            c.Ellipse(x - 6, 46 + y, 3, 8, Lt(gold, 0.5));
            c.Free();
        }
        c.Ellipse(36, 22, 14, 8, bow, 20);
        c.Ellipse(64, 22, 14, 8, bow, -20);
        c.Path(4, bow, 50, 24, 36, 38);
        c.Path(4, bow, 50, 24, 64, 38);
        c.Circle(50, 24, 6, Dk(bow, 0.2));
        c.Outline(Ink);
    }

    private static void Umbrella(Canvas c, Rng r)
    {
        var p = r.Pal(new[] { 0xE53935, 0xFDD835 }, new[] { 0x1E88E5, 0x81D4FA }, new[] { 0x8E24AA, 0xF48FB1 });
        foreach (var (x, y) in new[] { (10.0, 64.0), (24.0, 86.0), (84.0, 70.0), (92.0, 90.0), (70.0, 92.0), (16.0, 12.0), (88.0, 14.0) })
            c.Ellipse(x, y, 1.6, 3.4, 0x4FC3F7);
        // The shaft and handle go down before the canopy, which hides the top of the shaft.
        c.Line(50, 40, 50, 84, 2.6, 0x5D4037);
        c.Path(2.6, 0x5D4037, 50, 84, 52, 90, 58, 90, 60, 84);
        c.Fill((u, v) =>
        {
            if (v > 46) return false;
            if ((u - 50) * (u - 50) / (44.0 * 44) + (v - 46) * (v - 46) / (36.0 * 36) > 1) return false;
            // Two sine periods folded by Abs make four scallops, each 22 wide. At u = 17 the edge
            // rises to 44; where two scallops meet it would be 48, but the first test stops it at
            // 46.
            double scallop = 46 - 4 * Math.Abs(Math.Sin((u - 6) / 88 * 4 * Math.PI));
            return v < scallop + 2;
        }, p[0]);
        c.Only(p[0]);
        c.Fill((u, v) => Math.Abs(u - 50) < 8 || (Math.Abs(u - 50) > 26 && Math.Abs(u - 50) < 36), p[1]);
        c.Free();
        c.Line(50, 6, 50, 10, 2.4, 0x5D4037);
        c.Outline(Ink);
    }

    private static void Cake(Canvas c, Rng r)
    {
        var p = r.Pal(new[] { 0xF8BBD0, 0x8D5A3C }, new[] { 0xFFF3E0, 0xF06292 }, new[] { 0xB3E5FC, 0xFFF3E0 });
        int icing = p[0], sponge = p[1];
        c.Ellipse(50, 92, 46, 6, 0xCFD8DC);
        c.RoundRect(10, 52, 90, 90, 4, sponge);
        c.RoundRect(20, 30, 80, 54, 4, sponge);
        // The filling runs the full width of the canvas, and the mask confines it to the sponge.
        c.Only(sponge);
        c.Rect(0, 68, 100, 72, icing);
        c.Free();
        // The icing starts 2 above its tier and its lower edge drips between 53 and 59, one wave
        // about every 22 units. The upper tier repeats this 22 higher.
        c.Fill((u, v) => u >= 10 && u <= 90 && v >= 50 && v < 56 + 3 * Math.Sin(u / 3.5), icing);
        c.Fill((u, v) => u >= 20 && u <= 80 && v >= 28 && v < 34 + 3 * Math.Sin(u / 3.5), icing);
        var candles = new[] { 0xE53935, 0x42A5F5, 0x66BB6A };
        for (int i = 0; i < 3; i++)
        {
            // Candles stand at 32, 50 and 68. They are drawn after the icing and reach 2 units
            // into it, so no gap shows beneath them.
            double x = 32 + i * 18;
            c.Rect(x - 2.5, 12, x + 2.5, 30, candles[i]);
            c.Ellipse(x, 7, 2.6, 4.5, 0xFFB300);
            c.Dot(x, 8, 0xFFF59D);
        }
        foreach (var (x, y) in new[] { (26.0, 80.0), (50.0, 82.0), (74.0, 80.0), (38.0, 44.0), (62.0, 44.0) }) c.Circle(x, y, 2.4, 0xE53935);
        c.Outline(Ink);
    }

    private static void Fireworks(Canvas c, Rng r)
    {
        c.All(0x141A3A);
        c.Rect(-1, 80, 101, 101, 0x1E2648);
        // The bursts take 48 draws from the same Rng before the stars do, so changing the number
        // of rays also moves the stars.
        Bursts(c, r);
        for (int i = 0; i < 10; i++) c.Dot(r.Range(2, 98), r.Range(2, 78), 0xFFF9C4);
        // The buildings come last and cover whatever reaches the skyline; their roofs lie at 90 -
        // h, so the tallest tops out at 74.
        foreach (var (x, h) in new[] { (8.0, 8.0), (20.0, 14.0), (34.0, 10.0), (50.0, 16.0), (66.0, 9.0), (80.0, 13.0), (94.0, 7.0) })
            c.Rect(x - 6, 100 - h - 10, x + 6, 101, 0x0C1028);
    }

    // The bursts alone, for a scene that brings its own sky.
    private static void Bursts(Canvas c, Rng r)
    {
        // Fireworks and the motif's Bare variant share these bursts, so this method must not paint
        // a background.
        var bursts = new (double x, double y, double rad, int col)[]
        {
            (30, 30, 20, 0xFF5252), (70, 24, 16, 0xFFD740), (62, 58, 18, 0x69F0AE), (22, 66, 12, 0x40C4FF),
        };
        foreach (var b in bursts)
        {
            int n = 12;
            for (int i = 0; i < n; i++)
            {
                // Rays are 30 degrees apart and the jitter adds at most 0.2 radians, about 11.5
                // degrees, so they look uneven but cannot cross or change order.
                double a = i * 2 * Math.PI / n + r.Range(0, 0.2);
                // Each ray starts at 30% of the radius, leaving a gap around the centre spark, and
                // its lighter dot sits 3 units beyond the end.
                c.Line(b.x + b.rad * 0.3 * Math.Cos(a), b.y + b.rad * 0.3 * Math.Sin(a), b.x + b.rad * Math.Cos(a), b.y + b.rad * Math.Sin(a), 1.6, b.col);
                c.Dot(b.x + (b.rad + 3) * Math.Cos(a), b.y + (b.rad + 3) * Math.Sin(a), Lt(b.col, 0.5));
            }
            c.Circle(b.x, b.y, 2.4, White);
        }
    }
}
