/*
 * Draws objects for five categories, each with its own table of names and private drawing methods
 * instead of one common list. A method chooses its colours, builds the object from overlapping
 * shapes in back-to-front order and ends with Outline(Ink), so new details belong before that
 * call. Only and Free limit shading and patterns to one colour already on the canvas; a missing
 * Free would leave the shapes after it masked as well. Wheel is a helper for the vehicles, while
 * Pot, Petals and Both come from the shared kit.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>More motifs for the object categories: food, plants, vehicles, sea life and holidays.</summary>
internal static class MoreThings
{
    public static readonly Motif[] Food =
    {
        new("pear", Pear), new("grapes", Grapes), new("pineapple", Pineapple), new("croissant", Croissant),
    };

    public static readonly Motif[] Plants =
    {
        new("lavender", Lavender), new("water lily", WaterLily), new("bonsai", Bonsai), new("pinecone", Pinecone),
    };

    public static readonly Motif[] Vehicles =
    {
        new("fire engine", FireEngine), new("tractor", Tractor), new("bicycle", Bicycle), new("helicopter", Helicopter),
    };

    public static readonly Motif[] Sea =
    {
        new("stingray", Stingray), new("submarine", Submarine), new("anchor", Anchor), new("lobster", Lobster),
    };

    public static readonly Motif[] Holidays =
    {
        new("balloons", Balloons), new("kite", Kite), new("lantern", Lantern),
    };

    /// <summary>
    /// Shared by the vehicles; the tractor takes only Tyre and paints its own yellow hubs.
    /// </summary>
    private const int Tyre = 0x2E2E36, Hub = 0xC8CCD4;

    private static void Pear(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0xB8D84A, 0xE8C84A, 0x9AC85A });
        c.Circle(50, 66, 30, skin);
        c.Circle(50, 36, 17, skin);
        // Bridges the two circles. Its corners lie close to their edges, for instance 22 against
        // about 20.3 at height 62, so the outline runs on without a step.
        c.Poly(skin, 34, 40, 66, 40, 78, 62, 22, 62);
        c.Only(skin);
        // Shades only the lower right; the mask stops the dither from spilling past the skin.
        c.Dither((u, v) => u > 58 && v > 50, Dk(skin, 0.25), 0.5);
        c.Ellipse(38, 62, 6, 10, Lt(skin, 0.4), 10);
        c.Free();
        c.Line(50, 20, 54, 6, 3, 0x6D4C41);
        c.Ellipse(62, 12, 9, 4.5, 0x4E9A40, -25);
        c.Outline(Ink);
    }

    private static void Grapes(Canvas c, Rng r)
    {
        int grape = r.Pick(new[] { 0x7A3A9A, 0x9AC84A, 0xB83A5A });
        c.Line(50, 6, 50, 22, 3, 0x6D4C41);
        c.Ellipse(34, 16, 14, 7, 0x4E9A40, -15);
        int[] rows = { 5, 4, 4, 3, 2, 1 };
        for (int row = 0; row < rows.Length; row++)
            for (int k = 0; k < rows[row]; k++)
            {
                // Centres each row on 50. A row of five starts at 20 and a row of four at 27.5.
                // Dividing by 2.0 matters, since integer division would push the even rows off
                // centre.
                double x = 50 + (k - (rows[row] - 1) / 2.0) * 15, y = 28 + row * 12.5;
                c.Circle(x, y, 8, grape);
                c.Dot(x - 3, y - 3, Lt(grape, 0.5), 2);
            }
        c.Outline(Ink);
    }

    private static void Pineapple(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0xE8A83A, 0xF0C050 }), leaf = 0x3E9A4A;
        // The middle leaf is tallest, with its tip at 4, and the outer tips spread to 26 and 74 at
        // height 16. The fruit is drawn afterwards and covers the leaf bases.
        for (int k = -2; k <= 2; k++) c.Poly(leaf, 50 + k * 5, 38, 50 + k * 12, 4 + Math.Abs(k) * 6, 50 + k * 5 + 4, 38);
        c.Ellipse(50, 66, 24, 31, skin);
        c.Only(skin);
        // Two families of diagonals, where u + v or u - v is 5 modulo 10, cross into diamonds. The
        // extra + 10 and second % 10 handle negative differences: u = 40, v = 65 gives -25, then
        // -5, then 5, which is on a line.
        c.Fill((u, v) => Math.Abs(((u + v) % 10 + 10) % 10 - 5) < 0.9 || Math.Abs(((u - v) % 10 + 10) % 10 - 5) < 0.9, Dk(skin, 0.3));
        c.Free();
        c.Outline(Ink);
    }

    private static void Croissant(Canvas c, Rng r)
    {
        int crust = r.Pick(new[] { 0xD8903A, 0xE8A84A });
        c.Pose(false, r.J(8));
        for (int k = 0; k < 5; k++)
        {
            // Five segments lie on an arc from 200 to 340 degrees, smallest at the ends and
            // largest in the middle. Adding 90 degrees to the tilt sets each one along the arc.
            double a = (200 + k * 35) * Math.PI / 180, rad = k is 0 or 4 ? 9 : k is 1 or 3 ? 13 : 16;
            c.Ellipse(50 + 30 * Math.Cos(a), 70 + 30 * Math.Sin(a), rad, rad * 1.2, k % 2 == 0 ? crust : Lt(crust, 0.2), a * 180 / Math.PI + 90);
        }
        // Segments 1 and 3 have the lighter colour, so this mask leaves them unshaded and the
        // dither falls on the other three.
        c.Only(crust);
        c.Dither((u, v) => v > 56, Dk(crust, 0.25), 0.4);
        c.Free();
        c.Outline(Ink);
    }

    private static void Lavender(Canvas c, Rng r)
    {
        int flower = r.Pick(new[] { 0x9A7AD8, 0xB88AE0 }), pot = 0xC8704A;
        for (int k = 0; k < 5; k++)
        {
            // The middle stem is tallest, with its top at 10, and the outer ones start at 22. All
            // of them meet at (50, 66), where the pot, drawn later, hides their ends.
            double x = 30 + k * 10, top = 10 + Math.Abs(k - 2) * 6;
            c.Line(x, top + 10, 50, 66, 1.8, 0x5A9A4A);
            for (int b = 0; b < 5; b++) c.Ellipse(x + (b % 2 == 0 ? -1.5 : 1.5), top + b * 5, 3, 3.4, b % 2 == 0 ? flower : Dk(flower, 0.2));
        }
        c.Pot(pot, 30, 70, 66, 96, 0.2);
        c.Outline(Ink);
    }

    private static void WaterLily(Canvas c, Rng r)
    {
        int petal = r.Pick(new[] { 0xF4A6C8, 0xFCF4F8, 0xF8D06A });
        c.Ellipse(50, 72, 46, 22, 0x4AA0D0);
        // The lily pad is an ellipse of 30 by 14 minus a slit 4 units wide, running from its
        // centre to the upper edge and leaning right: at v = 62 it is centred on u = 32. The water
        // painted before shows through.
        c.Fill((u, v) => (u - 30) * (u - 30) / 900.0 + (v - 72) * (v - 72) / 196.0 < 1 && !(v < 72 && Math.Abs(u - 30 - (v - 72) * -0.2) < 2), 0x4E9A40);
        c.Ellipse(74, 78, 18, 9, 0x3E8A3A);
        // The darker outer petals go down first. The inner ring starts at -90 degrees, so one
        // petal points straight up, and the yellow centre covers the inner ends.
        c.Petals(54, 58, 8, 12, 11, 5, Dk(petal, 0.12), 22);
        c.Petals(54, 56, 6, 8, 10, 4.5, petal, -90);
        c.Circle(54, 56, 5, 0xF2C23A);
        c.Outline(Ink);
    }

    private static void Bonsai(Canvas c, Rng r)
    {
        int leaf = r.Pick(new[] { 0x3E8A4A, 0x5AA040 });
        c.RoundRect(18, 80, 82, 94, 3, 0x3A5A8A);
        c.Rect(14, 76, 86, 82, 0x2A4A7A);
        c.Path(6, 0x6D4C41, 50, 78, 44, 62, 56, 48, 46, 34);
        c.Path(3.5, 0x6D4C41, 52, 52, 72, 44);
        c.Path(3.5, 0x6D4C41, 46, 60, 26, 52);
        // Each clump sits over the end of the trunk or of a branch and hides it, so branch ends
        // and clumps must be moved together.
        foreach (var (x, y, w) in new[] { (46.0, 26.0, 20.0), (74.0, 38.0, 14.0), (24.0, 46.0, 14.0) })
        {
            c.Ellipse(x, y, w, w * 0.55, leaf);
            // The mask is released inside the loop because the next clump has to be painted over
            // areas that are not leaf coloured.
            c.Only(leaf); c.Ellipse(x - w * 0.2, y - w * 0.2, w * 0.6, w * 0.25, Lt(leaf, 0.3)); c.Free();
        }
        c.Outline(Ink);
    }

    private static void Pinecone(Canvas c, Rng r)
    {
        int scale = r.Pick(new[] { 0x9A6A3A, 0x8A5A30 });
        c.Line(50, 4, 50, 16, 3, 0x6D4C41);
        for (int row = 0; row < 7; row++)
        {
            // Rows hold 2, 3, 4, 4, 4, 3 and 2 scales, which gives the cone its bulge; odd rows
            // are shifted by 2 so that the scales do not line up.
            int n = row is 0 or 6 ? 2 : row is 1 or 5 ? 3 : 4;
            for (int k = 0; k < n; k++)
            {
                double x = 50 + (k - (n - 1) / 2.0) * 13 + (row % 2) * 2, y = 20 + row * 11;
                // A larger dark ellipse goes under each scale, set 2 units lower than the light
                // one, so a shadow is left along the bottom edge.
                c.Ellipse(x, y + 1.5, 8, 7, Dk(scale, 0.35));
                c.Ellipse(x, y - 0.5, 6.6, 5.4, scale);
                c.Dot(x - 2, y - 2, Lt(scale, 0.3));
            }
        }
        c.Outline(Ink);
    }

    /// <summary>
    /// The centre is the axle, so a wheel on the lower edge of a body sticks out by rad below it.
    /// The hub scales along: 4.5 for a radius of 10.
    /// </summary>
    private static void Wheel(Canvas c, double x, double y, double rad)
    {
        c.Circle(x, y, rad, Tyre);
        c.Circle(x, y, rad * 0.45, Hub);
    }

    private static void FireEngine(Canvas c, Rng r)
    {
        int red = 0xD8282E;
        c.Rect(4, 40, 70, 80, red);
        c.RoundRect(66, 30, 96, 80, 5, red);
        c.Rect(72, 36, 92, 52, 0x9AD0F0);
        // One stripe runs across body and cab and ties the two red parts together.
        c.Only(red); c.Rect(4, 62, 96, 66, White); c.Free();
        c.Rect(8, 30, 62, 36, 0xC8CCD4);
        for (int k = 0; k < 6; k++) c.Line(10 + k * 9, 30, 10 + k * 9, 36, 1.2, 0x8A8E9A);
        c.Rect(74, 24, 84, 30, 0x3A8AF0);
        c.Rect(10, 44, 26, 58, 0xF2C23A);
        foreach (double x in new[] { 20.0, 52, 82 }) Wheel(c, x, 80, 10);
        c.Outline(Ink);
    }

    private static void Tractor(Canvas c, Rng r)
    {
        int body = r.Pick(new[] { 0x3A9A4A, 0xD8402E, 0x3A6AC8 });
        c.Rect(34, 18, 68, 24, Dk(body, 0.3));
        c.Rect(38, 24, 64, 56, 0x9AD0F0);
        // Colours the top of the glass as a roof band. The two posts follow, leaving a window from
        // 41 to 61, and the bonnet then covers its lower edge.
        c.Only(0x9AD0F0); c.Rect(38, 24, 64, 30, body); c.Free();
        c.Rect(38, 24, 41, 56, body); c.Rect(61, 24, 64, 56, body);
        c.RoundRect(24, 52, 94, 74, 4, body);
        c.Rect(84, 34, 88, 52, 0x5A5A64);
        // The wheels differ in size but stand on nearly the same ground line: 74 + 22 = 96 and 82
        // + 13 = 95.
        c.Circle(36, 74, 22, Tyre);
        c.Circle(36, 74, 10, 0xF2C23A);
        c.Circle(82, 82, 13, Tyre);
        c.Circle(82, 82, 6, 0xF2C23A);
        c.Outline(Ink);
    }

    private static void Bicycle(Canvas c, Rng r)
    {
        int frame = r.Pick(new[] { 0xE8402E, 0x2A8AD0, 0x3AB05A, 0xF2A030 });
        foreach (double x in new[] { 24.0, 76 })
        {
            c.Ring(x, 66, 16, 20, Tyre);
            for (int k = 0; k < 6; k++)
            {
                double a = k * Math.PI / 3;
                // Six spokes, 60 degrees apart, end at 16, the inner radius of the tyre ring.
                c.Line(x, 66, x + 16 * Math.Cos(a), 66 + 16 * Math.Sin(a), 0.8, Hub);
            }
        }
        // The frame starts and ends on the wheel centres (24, 66) and (76, 66). The next path
        // shares the joints (44, 40) and (70, 40), so a moved joint has to be changed in every
        // line that uses it.
        c.Path(3, frame, 24, 66, 44, 40, 70, 40, 76, 66);
        c.Path(3, frame, 44, 40, 50, 66, 70, 40);
        c.Line(24, 66, 50, 66, 3, frame);
        c.Line(44, 40, 42, 30, 3, frame);
        c.RoundRect(34, 26, 50, 31, 2, 0x3A3A44);
        c.Line(70, 40, 72, 26, 3, frame);
        c.Line(66, 26, 80, 24, 3, 0x3A3A44);
        c.Circle(50, 66, 4, 0x8A8E9A);
        c.Outline(Ink);
    }

    private static void Helicopter(Canvas c, Rng r)
    {
        int body = r.Pick(new[] { 0xF2C23A, 0xE8402E, 0x3A8AD0 });
        c.Line(4, 18, 84, 18, 2.4, 0x3A3A44);
        c.Line(44, 18, 44, 30, 2.4, 0x3A3A44);
        c.Line(10, 50, 36, 50, 6, body);
        c.Line(8, 42, 8, 58, 2.6, 0x3A3A44);
        c.Ellipse(54, 52, 24, 20, body);
        // An ellipse of 16 by 12 cut off at u = 56 gives the cockpit glass a straight rear edge.
        // It lies wholly inside the body, so no mask is needed.
        c.Fill((u, v) => (u - 60) * (u - 60) / 256.0 + (v - 48) * (v - 48) / 144.0 < 1 && u > 56, 0x9AD0F0);
        c.Line(34, 84, 80, 84, 2.4, 0x3A3A44);
        c.Line(44, 70, 40, 84, 2, 0x3A3A44);
        c.Line(66, 70, 70, 84, 2, 0x3A3A44);
        c.Outline(Ink);
    }

    private static void Stingray(Canvas c, Rng r)
    {
        int top = r.Pick(new[] { 0x6A8AA8, 0x8A7A9A, 0x5A9AA0 });
        c.Poly(top, 50, 14, 96, 46, 56, 70, 50, 66, 44, 70, 4, 46);
        c.Path(2, top, 50, 66, 56, 84, 70, 96);
        c.Only(top);
        // The spots cycle through heights 40, 44 and 48, so they do not form a straight row.
        for (int k = 0; k < 7; k++) c.Dot(30 + k * 7, 40 + (k % 3) * 4, Lt(top, 0.35), 2);
        c.Free();
        Both(X => c.Eye(X(44), 30, 2.4, Black));
        c.Outline(Ink);
    }

    private static void Submarine(Canvas c, Rng r)
    {
        int hull = r.Pick(new[] { 0xF2C23A, 0xE8702E });
        // The corner radius of 17 is half the hull's height of 34, which makes both ends fully
        // round.
        c.RoundRect(6, 44, 88, 78, 17, hull);
        c.RoundRect(36, 28, 62, 48, 5, hull);
        c.Line(54, 28, 54, 12, 2.6, 0x5A5A64);
        c.Line(54, 12, 62, 12, 2.6, 0x5A5A64);
        c.Poly(Dk(hull, 0.25), 86, 52, 96, 44, 96, 78, 86, 70);
        foreach (double x in new[] { 24.0, 44, 64 })
        {
            c.Circle(x, 61, 6, 0x5A5A64);
            c.Circle(x, 61, 4, 0x9AD0F0);
        }
        c.Outline(Ink);
    }

    private static void Anchor(Canvas c, Rng r)
    {
        int metal = r.Pick(new[] { 0x5A6A7A, 0x3A4A6A });
        c.Ring(50, 14, 5, 9, metal);
        c.Line(50, 22, 50, 88, 7, metal);
        c.Line(32, 32, 68, 32, 6, metal);
        // The inner radius puts the bottom of the curve at 60 + 28 = 88, exactly where the shank
        // ends.
        c.Arc(50, 60, 28, 35, 20, 160, metal);
        Both(X => c.Poly(metal, X(14), 62, X(22), 56, X(16), 72));
        c.Only(metal);
        c.Line(48, 24, 48, 84, 1.6, Lt(metal, 0.35));
        c.Free();
        // The rope starts in the middle of the ring and comes after the highlight, so it passes
        // over the metal.
        c.Path(2.6, 0xC8A060, 50, 14, 30, 26, 40, 46, 62, 52, 70, 72, 58, 86);
        c.Outline(Ink);
    }

    private static void Lobster(Canvas c, Rng r)
    {
        int shell = r.Pick(new[] { 0xD8402E, 0x2A6AB0 });
        // Four tail segments narrow from 11 to 6.5 and alternate in shade, so the joints stay
        // visible.
        for (int k = 0; k < 4; k++) c.Ellipse(50, 50 + k * 9, 11 - k * 1.5, 6, k % 2 == 0 ? shell : Dk(shell, 0.15));
        c.Poly(shell, 50, 82, 38, 96, 62, 96);
        c.Ellipse(50, 32, 12, 16, shell);
        Both(X =>
        {
            c.Path(3, shell, X(42), 30, X(28), 22, X(24), 12);
            // Mirroring x does not mirror an angle, so the claw's tilt has to change sign by hand.
            // X(0) is 0 in the plain pass and 100 in the mirrored one, which tells the sides
            // apart.
            c.Ellipse(X(20), 8, 9, 6, shell, X(0) < 50 ? -30 : 30);
            c.Line(X(46), 18, X(30), 2, 1, Dk(shell, 0.3));
            for (int k = 0; k < 3; k++) c.Line(X(40), 44 + k * 8, X(24), 50 + k * 9, 1.8, shell);
            c.Eye(X(45), 22, 2.2, Black);
        });
        c.Outline(Ink);
    }

    private static void Balloons(Canvas c, Rng r)
    {
        int[] colours = { 0xE8402E, 0x3A8AD0, 0xF2C23A, 0x3AB05A, 0xC85AD0 };
        // Four balloons take the first four of five shuffled colours, so no two are alike. The
        // list must not become shorter than spots.
        r.Shuffle(colours);
        var spots = new[] { (30.0, 30.0), (54.0, 20.0), (74.0, 36.0), (46.0, 46.0) };
        // All strings are drawn in a loop of their own before any balloon, so none crosses a
        // balloon in front. They start at the balloons' lower edges and meet at (52, 96).
        for (int k = 0; k < spots.Length; k++)
        {
            var (x, y) = spots[k];
            c.Path(1, 0x6A6A74, x, y + 16, (x + 52) / 2, 76, 52, 96);
        }
        for (int k = 0; k < spots.Length; k++)
        {
            var (x, y) = spots[k];
            c.Ellipse(x, y, 13, 16, colours[k]);
            c.Poly(colours[k], x - 3, y + 18, x + 3, y + 18, x, y + 14);
            c.Ellipse(x - 5, y - 6, 3, 5, Lt(colours[k], 0.5), 20);
        }
        c.Outline(Ink);
    }

    private static void Kite(Canvas c, Rng r)
    {
        // The two lists have no colour in common, so a and b always differ and the quarters stay
        // distinct.
        int a = r.Pick(new[] { 0xE8402E, 0x3A8AD0 }), b = r.Pick(new[] { 0xF2C23A, 0x3AB05A });
        c.Pose(false, r.Range(-20, -8));
        c.Poly(a, 50, 4, 76, 32, 50, 70, 24, 32);
        c.Only(a);
        // Recolours two opposite quarters, upper right and lower left; the spars drawn next run
        // along the seams.
        c.Poly(b, 50, 4, 76, 32, 50, 32);
        c.Poly(b, 50, 32, 50, 70, 24, 32);
        c.Free();
        c.Line(50, 4, 50, 70, 1.2, 0x6A4A34);
        c.Line(24, 32, 76, 32, 1.2, 0x6A4A34);
        c.Path(1.2, 0x6A4A34, 50, 70, 44, 80, 54, 88, 46, 98);
        foreach (double y in new[] { 80.0, 90 }) c.Poly(y < 85 ? a : b, 44, y - 3, 52, y, 44, y + 3);
        c.Outline(Ink);
    }

    private static void Lantern(Canvas c, Rng r)
    {
        int paper = r.Pick(new[] { 0xE8402E, 0xF2A030 });
        c.Rect(40, 6, 60, 14, 0x3A3A44);
        c.Line(50, 0, 50, 6, 1.6, 0x3A3A44);
        c.Ellipse(50, 50, 34, 36, paper);
        c.Only(paper);
        // Ribs where the paper folds, closer together towards the sides.
        c.Fill((u, v) =>
        {
            // Half the lantern's width at this height, from an ellipse of 34 by 36 (1296 is 36
            // squared). Max keeps the root away from negative values above and below the paper,
            // and the 0.1 prevents division by zero. Since t is a share of the width, the ribs
            // follow the curve: at v = 50 they lie about 14.3 and 27.2 from the centre.
            double half = 34 * Math.Sqrt(Math.Max(0, 1 - (v - 50) * (v - 50) / 1296.0));
            double t = Math.Abs(u - 50) / Math.Max(half, 0.1);
            return Math.Abs(t - 0.42) < 0.07 || Math.Abs(t - 0.8) < 0.06;
        }, Dk(paper, 0.22));
        c.Ellipse(42, 40, 5, 12, Lt(paper, 0.4));
        c.Free();
        c.Rect(40, 84, 60, 90, 0x3A3A44);
        c.Path(1.6, 0xF2C23A, 50, 90, 50, 99);
        c.Outline(Ink);
    }
}
