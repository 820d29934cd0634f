/*
 * Draws seven animals, reached through the All table, which pairs names with private drawing
 * methods. Each method picks its colours from the random source, paints overlapping shapes from
 * back to front and finishes with Outline(Ink), which has to follow the last shape. Parts in the
 * same colour merge into one body, and Only and Free confine markings to the colour they lie on.
 * Both runs a drawing twice, the second time with x mirrored to 100 - x.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>More animals: faces and whole bodies, each with a shape of its own.</summary>
internal static class MoreAnimals
{
    public static readonly Motif[] All =
    {
        new("mouse", Mouse), new("lion", Lion), new("sheep", Sheep), new("elephant", Elephant),
        new("koala", Koala), new("hedgehog", Hedgehog), new("snail", Snail),
    };

    private static void Mouse(Canvas c, Rng r)
    {
        int fur = r.Pick(new[] { 0xA8A4AE, 0xC8B49A, 0xE8E4DE });
        Both(X =>
        {
            // Ears come before the head so that it overlaps their inner edges. Only centre
            // positions go through X; radii stay as they are.
            c.Circle(X(22), 30, 18, fur);
            c.Circle(X(22), 30, 11, Pink);
        });
        c.Ellipse(50, 60, 30, 27, fur);
        // The triangle has the colour of the head and pulls the round face down into a pointed
        // snout, with the nose near its tip at 92.
        c.Poly(fur, 26, 60, 74, 60, 50, 92);
        Both(X => c.Eye(X(39), 56, 4, Black));
        c.Circle(50, 88, 4, 0xE86A8A);
        Both(X =>
        {
            c.Line(X(44), 82, X(20), 76, 1.2, Dk(fur, 0.45));
            c.Line(X(44), 85, X(22), 88, 1.2, Dk(fur, 0.45));
        });
        c.Outline(Ink);
    }

    private static void Lion(Canvas c, Rng r)
    {
        // The order inside a palette is fixed: face, mane, muzzle. Picking whole palettes keeps
        // the three colours matched.
        var p = r.Pal(new[] { 0xE8A840, 0xB8602A, 0xF6D89A }, new[] { 0xF0C060, 0xA8502A, 0xFCE8B8 });
        int face = p[0], mane = p[1], muzzle = p[2];
        c.Star(50, 52, 47, 36, 14, r.J(6), mane);
        // The radius of 38 is just above the star's inner radius of 36, so the disc fills the
        // notches and only the tufts stand out.
        c.Circle(50, 52, 38, mane);
        Both(X => c.Circle(X(30), 30, 7, face));
        c.Circle(50, 54, 28, face);
        c.Ellipse(50, 66, 14, 10, muzzle);
        Both(X => c.Eye(X(39), 48, 3.6, Black));
        c.Poly(0x6A3A2A, 44, 58, 56, 58, 50, 64);
        // Both mouth strokes meet at (50, 68); the first one also draws the stem down from the
        // nose.
        c.Path(1.8, 0x6A3A2A, 50, 64, 50, 68, 45, 71);
        c.Path(1.8, 0x6A3A2A, 50, 68, 55, 71);
        c.Outline(Ink);
    }

    private static void Sheep(Canvas c, Rng r)
    {
        int wool = r.Pick(new[] { 0xF6F4EE, 0xE8E0D4 }), face = r.Pick(new[] { 0x3A3234, 0x6A5A50 });
        foreach (double x in new[] { 28.0, 40, 60, 72 }) c.Rect(x - 3, 66, x + 3, 92, face);
        for (int k = 0; k < 9; k++)
        {
            // Nine puffs, 40 degrees apart, sit on an ellipse round the body's centre and give the
            // bumpy edge. The large ellipse after them fills the middle.
            double a = k * 40 * Math.PI / 180;
            c.Circle(46 + 24 * Math.Cos(a), 54 + 14 * Math.Sin(a), 12, wool);
        }
        c.Ellipse(46, 54, 28, 18, wool);
        c.Only(wool);
        for (int k = 0; k < 6; k++) c.Arc(30 + k * 7, 50 + (k % 2) * 8, 3, 4.2, 180, 360, Dk(wool, 0.12));
        c.Free();
        c.Ellipse(82, 44, 10, 12, face, -20);
        c.Ellipse(74, 36, 7, 3.5, face, -30);
        // This tuft is drawn after Free and after the head, so it lies on top of the face instead
        // of being masked by the wool.
        c.Circle(80, 32, 7, wool);
        c.Circle(86, 42, 2.8, White);
        c.Eye(86.5, 42, 1.6, Black);
        c.Outline(Ink);
    }

    private static void Elephant(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0x9AA0B4, 0xA8B0C4, 0x8E96A8 });
        int dark = Dk(skin, 0.2);
        Both(X => c.Ellipse(X(20), 46, 20, 26, dark));
        Both(X => c.Ellipse(X(22), 46, 13, 19, 0xE8B0BC));
        c.Ellipse(50, 44, 26, 28, skin);
        // The trunk uses the head's colour so that the two merge without a seam.
        c.Path(11, skin, 50, 56, 50, 76, 56, 88, 64, 90);
        c.Only(skin);
        // The trunk swings to the right lower down, so the last wrinkle, at 82, would stick out on
        // the left without the mask.
        for (int k = 0; k < 4; k++) c.Line(45, 64 + k * 6, 55, 64 + k * 6, 1, dark);
        c.Free();
        Both(X => c.Poly(White, X(40), 62, X(36), 74, X(42), 66));
        Both(X => c.Eye(X(40), 42, 3.6, Black));
        c.Outline(Ink);
    }

    private static void Koala(Canvas c, Rng r)
    {
        int fur = r.Pick(new[] { 0x9A9CA8, 0xB0AEB4 });
        Both(X =>
        {
            c.Circle(X(20), 34, 17, fur);
            c.Circle(X(20), 34, 10, 0xF2E6EA);
        });
        c.Ellipse(50, 56, 32, 30, fur);
        c.Ellipse(50, 60, 9, 13, 0x3A3440);
        c.Dot(47, 54, White);
        Both(X => c.Eye(X(34), 50, 3.6, Black));
        c.Ellipse(50, 84, 14, 5, Lt(fur, 0.4));
        c.Outline(Ink);
    }

    private static void Hedgehog(Canvas c, Rng r)
    {
        int spines = r.Pick(new[] { 0x6A4A34, 0x7A5A40 }), face = 0xE8C8A0;
        // The pose is set before the first shape so that it holds for the whole animal.
        c.Pose(r.Chance(0.5), 0);
        for (int k = 0; k < 12; k++)
        {
            // Twelve spikes fan from 160 to 347 degrees, which with v pointing down runs from the
            // low left over the back to the right. Their bases lie at radius 22, inside the body
            // ellipse of 34 by 24 drawn next, so only the tips show.
            double a = (160 + k * 17) * Math.PI / 180;
            c.Poly(spines, 44 + 22 * Math.Cos(a + 0.14), 62 + 22 * Math.Sin(a + 0.14), 44 + 44 * Math.Cos(a), 62 + 44 * Math.Sin(a),
                44 + 22 * Math.Cos(a - 0.14), 62 + 22 * Math.Sin(a - 0.14));
        }
        c.Ellipse(44, 62, 34, 24, spines);
        c.Poly(face, 62, 48, 96, 72, 62, 84);
        c.Ellipse(64, 68, 12, 16, face);
        c.Circle(95, 72, 3, Black);
        c.Eye(72, 62, 2.6, Black);
        foreach (double x in new[] { 30.0, 54 }) c.Ellipse(x, 86, 5, 3, 0x4A3424);
        c.Only(spines);
        for (int k = 0; k < 7; k++) c.Line(20 + k * 6, 46 + (k % 2) * 6, 24 + k * 6, 56 + (k % 2) * 6, 1, Lt(spines, 0.3));
        c.Free();
        c.Outline(Ink);
    }

    private static void Snail(Canvas c, Rng r)
    {
        int shell = r.Pick(new[] { 0xE8A040, 0xD86A5A, 0x9A7AC8 }), body = 0xC8D88A;
        c.RoundRect(10, 72, 94, 88, 8, body);
        c.Line(80, 74, 86, 48, 7, body);
        // Scaling dx by 0.3 at the foot keeps the stalks close together below and spreads them at
        // the top, at 81 and 88.
        foreach (double dx in new[] { -3.0, 4 }) { c.Line(84 + dx * 0.3, 50, 84 + dx, 36, 1.4, body); c.Circle(84 + dx, 35, 2.2, Black); }
        c.Circle(44, 52, 30, shell);
        c.Only(shell);
        // A spiral: the radius shifts by 9 for each full turn, the same as the modulus, so the
        // line joins up where Atan2 jumps from pi to -pi. Adding 100 keeps the remainder positive.
        // Straight to the right of the centre the line lies at distances 3.5, 12.5 and 21.5, and
        // it is 2.8 wide.
        c.Fill((u, v) =>
        {
            double dx = u - 44, dy = v - 52, d = Math.Sqrt(dx * dx + dy * dy), a = Math.Atan2(dy, dx);
            return Math.Abs((d - a / (2 * Math.PI) * 9 + 100) % 9 - 4.5) < 1.4;
        }, Dk(shell, 0.35));
        c.Free();
        c.Eye(88, 58, 2.4, Black);
        c.Outline(Ink);
    }
}
