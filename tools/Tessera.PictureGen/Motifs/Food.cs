/*
 * Paints thirteen foods, each by a private method listed by name in All. The usual path is to lay
 * the silhouette, switch on Only(colour) to keep shading, seeds or toppings inside it, lift that
 * with Free, and finish with an outline. Curved bodies are given to Fill as tests on a point (u,
 * v), in a frame of about 0 to 100 with v growing downward. Banana, Burger, FriedEgg and Cheese
 * take nothing from the Rng and keep fixed colours and shapes; the others draw colours or toppings
 * from it.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

internal static class Food
{
    public static readonly Motif[] All =
    {
        new("apple", Apple), new("cherries", Cherries), new("strawberry", Strawberry), new("banana", Banana),
        new("watermelon", Watermelon), new("pizza", Pizza), new("burger", Burger), new("ice cream", IceCream),
        new("cupcake", Cupcake), new("donut", Donut), new("carrot", Carrot), new("fried egg", FriedEgg),
        new("cheese", Cheese),
    };

    private const int Leaf = 0x4CAF50;

    private static void Apple(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0xE53935, 0x8BC34A, 0xF2C94C });
        c.Circle(34, 56, 28, skin);
        c.Circle(66, 56, 28, skin);
        c.Ellipse(50, 72, 30, 22, skin);
        // Cuts the dip between the two cheeks with -1, which is no 24-bit colour, over u 42 to 58
        // above v 34. It has to come before the stem, which passes through that strip.
        c.Fill((u, v) => v < 34 && Math.Abs(u - 50) < 8, -1);
        c.Only(skin);
        c.Ellipse(70, 70, 16, 18, Dk(skin, 0.18));
        c.Ellipse(30, 46, 5, 10, Lt(skin, 0.5), 20);
        c.Free();
        c.Path(4, 0x6D4C2E, 50, 36, 50, 24, 54, 12);
        c.Ellipse(66, 18, 12, 6, Leaf, -25);
        c.Only(Leaf);
        c.Line(57, 22, 76, 14, 1.2, 0x2E7D32);
        c.Free();
        c.Outline(Ink);
    }

    private static void Cherries(Canvas c, Rng r)
    {
        int fruit = r.Pick(new[] { 0xD32F2F, 0xB71C4C });
        c.Path(3, 0x5D8A2E, 30, 70, 40, 40, 58, 12);
        c.Path(3, 0x5D8A2E, 72, 74, 66, 40, 58, 12);
        c.Ellipse(70, 14, 12, 6, Leaf, -15);
        foreach (var (x, y) in new[] { (28.0, 74.0), (72.0, 76.0) })
        {
            c.Circle(x, y, 19, fruit);
            c.Only(fruit);
            // The shade reaches 6 * sqrt(2) + 12, about 20.5, from the fruit's centre, past the
            // fruit's radius of 19, so the mask has to trim it.
            c.Circle(x + 6, y + 6, 12, Dk(fruit, 0.25));
            c.Ellipse(x - 7, y - 6, 4, 6, Lt(fruit, 0.5), 30);
            c.Free();
        }
        c.Outline(Ink);
    }

    private static void Strawberry(Canvas c, Rng r)
    {
        int berry = r.Pick(new[] { 0xE53935, 0xF0506E });
        c.Fill((u, v) =>
        {
            double half;
            if (v < 20 || v > 96) return false;
            // The shoulders are half an ellipse, with a half-width of 34.6 at v 31. From v 42 down
            // the berry tapers by a power, to 23.8 at v 70. Stopping at v 96 matters: past 98 Pow
            // would get a negative base and return NaN.
            if (v < 42) half = 40 * Math.Sqrt(Math.Max(0, 1 - (42 - v) * (42 - v) / (22.0 * 22)));
            else half = 40 * Math.Pow(1 - (v - 42) / 56, 0.75);
            return Math.Abs(u - 50) <= half;
        }, berry);
        c.Only(berry);
        for (int row = 0; row < 6; row++)
            for (int k = -3; k <= 3; k++)
                c.Dot(50 + k * 10 + (row % 2) * 5, 32 + row * 10, 0xFFE27A);
        c.Ellipse(64, 60, 8, 20, Dk(berry, 0.18), -20);
        c.Free();
        c.Petals(50, 22, 6, 10, 10, 4, Leaf, -90);
        c.Line(50, 16, 54, 4, 3, 0x2E7D32);
        c.Outline(Ink);
    }

    private static void Banana(Canvas c, Rng r)
    {
        int skin = 0xFFD54F;
        c.Fill((u, v) =>
        {
            double d = Math.Sqrt((u - 38) * (u - 38) + (v - 22) * (v - 22));
            double a = Math.Atan2(v - 22, u - 38);
            // Works in polar form round (38, 22), with a being 0 to the right and growing
            // downward. Thickness follows a sine along the arc: about 3 at either end, and 27 in
            // the middle, which d < 70 cuts to 24.
            return d > 46 && d < 70 && a > -0.05 && a < 1.9 && d - 46 < 24 * Math.Sin(Math.Clamp((a + 0.05) / 1.95, 0, 1) * Math.PI) + 3;
        }, skin);
        c.Only(skin);
        c.Fill((u, v) => Math.Sqrt((u - 38) * (u - 38) + (v - 22) * (v - 22)) < 52, 0xF2B93B);
        c.Free();
        c.Line(92, 22, 96, 8, 5, 0x7A5A2A);
        c.Circle(20, 77, 2.5, 0x5A3A1A);
        c.Outline(Ink);
    }

    private static void Watermelon(Canvas c, Rng r)
    {
        int flesh = r.Pick(new[] { 0xF0475A, 0xFF6F7A });
        // Three half-discs share one centre and go down largest first: radii 46, 41 and 37 leave 5
        // units of rind and 4 of pale edge.
        c.Fill((u, v) => v >= 30 && (u - 50) * (u - 50) + (v - 30) * (v - 30) <= 46 * 46, 0x2E8B3E);
        c.Fill((u, v) => v >= 30 && (u - 50) * (u - 50) + (v - 30) * (v - 30) <= 41 * 41, 0xC8EE9A);
        c.Fill((u, v) => v >= 30 && (u - 50) * (u - 50) + (v - 30) * (v - 30) <= 37 * 37, flesh);
        c.Only(flesh);
        foreach (var (x, y) in new[] { (30.0, 40.0), (50.0, 46.0), (70.0, 40.0), (40.0, 56.0), (60.0, 56.0), (50.0, 34.0) })
            c.Ellipse(x, y, 1.8, 3, 0x2A1A1A);
        c.Free();
        c.Outline(Ink);
    }

    private static void Pizza(Canvas c, Rng r)
    {
        c.Poly(0xF7C948, 50, 96, 10, 16, 90, 16);
        c.Rect(6, 8, 94, 20, 0xD9963A);
        c.Ellipse(50, 14, 44, 8, 0xD9963A);
        c.Only(0xF7C948);
        foreach (var (x, y) in new[] { (36.0, 32.0), (62.0, 30.0), (50.0, 52.0), (40.0, 66.0) })
        {
            c.Circle(x, y, 7, 0xD84335);
            c.Circle(x - 2, y - 2, 2, 0xF07060);
        }
        if (r.Chance(0.6))
            foreach (var (x, y) in new[] { (52.0, 36.0), (34.0, 48.0), (62.0, 50.0) }) c.Ellipse(x, y, 3, 1.6, 0x3E8E41, 30);
        c.Free();
        // Painted after Free because it hangs over the slice: at v 70 the slice ends at u 63 and
        // this drip reaches 65.
        c.Ellipse(62, 70, 3, 6, 0xF7C948);
        c.Outline(Ink);
    }

    private static void Burger(Canvas c, Rng r)
    {
        int bun = 0xE8A04A;
        c.Fill((u, v) => v <= 40 && (u - 50) * (u - 50) / (42.0 * 42) + (v - 40) * (v - 40) / (30.0 * 30) <= 1, bun);
        c.Only(bun);
        foreach (var (x, y) in new[] { (34.0, 22.0), (50.0, 18.0), (64.0, 24.0), (44.0, 30.0), (58.0, 32.0), (74.0, 32.0), (26.0, 32.0) })
            c.Ellipse(x, y, 2.6, 1.4, 0xFFF3D6);
        c.Free();
        // The fillings go down from top to bottom, each starting above the end of the one before,
        // so no gap opens: 40 to 50, 46 to 56, 50 to 64, 62 to 66.
        c.Poly(0x6CC04A, 6, 40, 94, 40, 90, 48, 80, 44, 70, 50, 60, 44, 50, 50, 40, 44, 30, 50, 20, 44, 10, 48);
        c.Poly(0xF7C531, 8, 46, 92, 46, 86, 56, 80, 50, 14, 50);
        c.RoundRect(8, 50, 92, 64, 6, 0x6B3A1E);
        c.Rect(10, 62, 90, 66, 0xE53935);
        c.RoundRect(8, 66, 92, 82, 6, bun);
        c.Only(bun);
        c.Rect(8, 76, 92, 82, Dk(bun, 0.15));
        c.Free();
        c.Outline(Ink);
    }

    private static void IceCream(Canvas c, Rng r)
    {
        var scoops = new[] { 0xF8BBD0, 0xFFF3E0, 0x8D5A3C, 0xB2EBF2, 0xC5E1A5 };
        // The step of 1 to 3 past a is never a full turn of 5, so the two scoops differ. With a at
        // index 4 and Next giving 1, (4 + 1 + 1) % 5 picks index 1.
        int a = r.Pick(scoops), b = scoops[(Array.IndexOf(scoops, a) + 1 + r.Next(3)) % scoops.Length];
        c.Poly(0xE0A458, 30, 52, 70, 52, 50, 98);
        c.Only(0xE0A458);
        for (int i = -4; i <= 4; i++)
        {
            c.Line(30 + i * 9, 52, 50 + i * 9, 98, 1.2, 0xB07830);
            c.Line(70 + i * 9, 52, 50 + i * 9, 98, 1.2, 0xB07830);
        }
        c.Free();
        c.Circle(50, 46, 20, a);
        c.Circle(50, 26, 17, b);
        c.Only(a);
        c.Fill((u, v) => v > 56 && v < 62, Dk(a, 0.15));
        c.Free();
        c.Circle(50, 9, 5, 0xE53935);
        c.Line(50, 4, 54, -2, 1.2, 0x3E7D2E);
        c.Dot(44, 20, Lt(b, 0.6), 2);
        c.Outline(Ink);
    }

    private static void Cupcake(Canvas c, Rng r)
    {
        int icing = r.Pick(new[] { 0xF8BBD0, 0xB39DDB, 0xFFF8E1, 0x81D4FA });
        int wrap = r.Pick(new[] { 0x4FC3F7, 0xF06292, 0xFFB74D });
        c.Poly(wrap, 20, 58, 80, 58, 72, 96, 28, 96);
        c.Only(wrap);
        for (int i = 0; i < 6; i++) c.Line(24 + i * 10.4, 58, 30 + i * 8.2, 96, 2, Dk(wrap, 0.2));
        c.Free();
        c.Ellipse(50, 56, 34, 10, icing);
        c.Ellipse(50, 44, 28, 12, icing);
        c.Ellipse(50, 32, 18, 10, icing);
        c.Ellipse(50, 22, 8, 8, icing);
        c.Only(icing);
        c.Ellipse(40, 42, 10, 3, Lt(icing, 0.5));
        var sprinkles = new[] { 0xE53935, 0xFFD54F, 0x43A047, 0x1E88E5 };
        // The scatter is fixed, not drawn from r: i = 1 lands at (63, 43). i = 0, at (26, 30),
        // lies off the icing, and the mask drops it.
        for (int i = 0; i < 10; i++)
            c.Dot(26 + (i * 37) % 50, 30 + (i * 13) % 28, sprinkles[i % 4], 1);
        c.Free();
        c.Circle(54, 10, 6, 0xD32F2F);
        c.Outline(Ink);
    }

    private static void Donut(Canvas c, Rng r)
    {
        int icing = r.Pick(new[] { 0xF48FB1, 0x8D5A3C, 0xFFF3E0, 0xB39DDB });
        c.Ring(50, 50, 14, 44, 0xE0A458);
        c.Only(0xE0A458);
        c.Fill((u, v) =>
        {
            double a = Math.Atan2(v - 50, u - 50);
            double d = Math.Sqrt((u - 50) * (u - 50) + (v - 50) * (v - 50));
            // The outer edge waves between 35 and 41 and the inner between 15.5 and 18.5, so
            // dough, which spans 14 to 44, shows on both sides. Whole multiples of a make the
            // waves join up where Atan2 jumps from pi to -pi.
            return d < 38 + 3 * Math.Sin(a * 7) && d > 17 - 1.5 * Math.Sin(a * 5);
        }, icing);
        c.Free();
        c.Only(icing);
        var sprinkles = new[] { 0xFFFFFF, 0xFFD54F, 0x43A047, 0x1E88E5, 0xE53935 };
        for (int i = 0; i < 16; i++)
        {
            // d stays within 22 to 34 (i = 2 gives 22 + 14 % 13 = 23), but a sprinkle 2.5 long can
            // still cross the icing's edge, hence the mask.
            double a = i * 2.4, d = 22 + (i * 7) % 13;
            double x = 50 + d * Math.Cos(a), y = 50 + d * Math.Sin(a);
            c.Line(x, y, x + 2.5 * Math.Cos(a * 3), y + 2.5 * Math.Sin(a * 3), 1.8, sprinkles[i % 5]);
        }
        c.Free();
        c.Outline(Ink);
    }

    private static void Carrot(Canvas c, Rng r)
    {
        int orange = r.Pick(new[] { 0xF57C00, 0xFB8C00 });
        c.Ellipse(44, 16, 6, 16, 0x43A047, -20);
        c.Ellipse(56, 14, 6, 16, 0x66BB6A, 15);
        c.Ellipse(50, 12, 5, 12, 0x43A047);
        c.Poly(orange, 34, 30, 66, 30, 52, 98, 48, 98);
        c.Ellipse(50, 32, 16, 6, orange);
        c.Only(orange);
        foreach (var (y, x0, x1) in new[] { (44.0, 36.0, 46.0), (56.0, 54.0, 62.0), (68.0, 42.0, 50.0), (80.0, 52.0, 56.0) })
            c.Line(x0, y, x1, y + 1, 1.4, Dk(orange, 0.25));
        c.Free();
        c.Outline(Ink);
    }

    private static void FriedEgg(Canvas c, Rng r)
    {
        c.Fill((u, v) =>
        {
            double a = Math.Atan2(v - 50, u - 50);
            double d = Math.Sqrt((u - 50) * (u - 50) + (v - 50) * (v - 50));
            // The radius of 38 varies by at most 9 either way, so it stays between 29 and 47 and
            // the white fits the frame.
            return d < 38 + 6 * Math.Sin(a * 3 + 0.5) + 3 * Math.Sin(a * 5);
        }, 0xFFFDF7);
        c.OnMotif();
        c.Ellipse(60, 64, 24, 16, 0xEDE6D8);
        c.Free();
        c.Circle(46, 46, 15, 0xFFB300);
        c.Only(0xFFB300);
        c.Circle(50, 50, 10, 0xF59300);
        c.Free();
        c.Ellipse(41, 40, 4, 3, 0xFFE082);
        c.Outline(0x8A7A66);
    }

    private static void Cheese(Canvas c, Rng r)
    {
        int top = 0xFFE07A, side = 0xF7C531, face = 0xE8A820;
        c.Poly(top, 6, 44, 78, 18, 96, 44);
        c.Poly(side, 6, 44, 96, 44, 96, 82, 6, 82);
        // The faces share corners: (96, 44) occurs in all three, so moving it in one means moving
        // its copies, or the block comes apart.
        c.Poly(face, 78, 18, 96, 44, 96, 82, 92, 78);
        c.Only(side);
        foreach (var (x, y, rr) in new[] { (24.0, 58.0, 6.0), (48.0, 70.0, 4.0), (66.0, 56.0, 7.0), (36.0, 76.0, 3.0), (84.0, 72.0, 4.0) })
            c.Circle(x, y, rr, 0xD39A1A);
        c.Free();
        c.Only(top);
        c.Ellipse(50, 36, 5, 2.4, 0xEDC24A);
        c.Free();
        c.Outline(0x6A4A1A);
    }
}
