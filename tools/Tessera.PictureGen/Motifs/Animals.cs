/*
 * Paints animal pictures from simple shapes on a grid about 100 units across, with x = 50 as the
 * middle line and y growing downwards. The motif array is the way in: it pairs a name with a
 * private drawing method, which runs when that motif is drawn. A method picks its colours from the
 * generator, paints from back to front so that later shapes hide the edges of earlier ones, and
 * finishes with the outline. The methods share no state of their own, only the canvas and
 * generator handed to them.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>
/// Both runs its body once per side, with X mapping an x to that side, so 14 becomes 86 on the
/// mirrored pass. X mirrors positions but not angles, so tilted shapes test X(0) &lt; 50 and flip
/// the sign themselves. Only limits painting to pixels of one colour until Free lifts the limit; a
/// missing Free would clip the shapes that follow.
/// </summary>
internal static class Animals
{
    /// <summary>
    /// The drawing methods are private, so a new animal can be reached only once it is listed here.
    /// Where a CategoryDef takes this array as its Motifs, the position also sets the picture size,
    /// since SizeOf works from the index.
    /// </summary>
    public static readonly Motif[] All =
    {
        new("cat", Cat), new("dog", Dog), new("owl", Owl), new("rabbit", Rabbit), new("fox", Fox),
        new("pig", Pig), new("bear", Bear), new("frog", Frog), new("chick", Chick), new("penguin", Penguin),
        new("ladybug", Ladybug), new("butterfly", Butterfly), new("panda", Panda),
    };

    private static void Cat(Canvas c, Rng r)
    {
        // The entries are read by position as fur, markings, muzzle and iris, so a new row needs
        // four colours in that order.
        var p = r.Pal(
            new[] { 0xF0A040, 0xC8702A, 0xFFE4B8, 0x7BC043 },
            new[] { 0x9EA3AD, 0x62666F, 0xEDEDF2, 0xF2C230 },
            new[] { 0x3C3C48, 0x24242C, 0x8E8EA0, 0x8BD14F },
            new[] { 0xE9DCC8, 0xA48C70, 0xFFFFFF, 0x5BA7E0 });
        int fur = p[0], dark = p[1], light = p[2], iris = p[3];
        // The same offset goes through X on both sides, so the ear tips move symmetrically: 2 puts
        // them at 22 and 78.
        double tilt = r.J(3);
        Both(X =>
        {
            c.Poly(fur, X(14), 44, X(20 + tilt), 6, X(46), 28);
            c.Poly(Pink, X(21), 36, X(23 + tilt), 16, X(37), 28);
        });
        // The head goes on after the ears and hides their lower edges, so the triangles need not
        // follow its curve.
        c.Ellipse(50, 56, 38, 31, fur);
        c.Only(fur);
        // Three forehead stripes at x = 42, 50 and 58. Subtracting -2 lengthens the middle one,
        // which ends at y = 38 while its neighbours end at 34. The limit to fur keeps them inside
        // the head.
        for (int i = 0; i < 3; i++) c.Line(42 + i * 8, 26, 42 + i * 8, 36 - (i == 1 ? -2 : 2), 3.2, dark);
        c.Free();
        c.Ellipse(50, 71, 16, 11, light);
        Both(X =>
        {
            c.Ellipse(X(34), 52, 6.5, 8, iris);
            c.Ellipse(X(34), 52, 2.2, 6, Black);
            c.Dot(X(36), 48, White);
            // The whiskers start on the face and end at x = 6, beyond the head's edge at 12, so
            // they must be drawn without a colour limit.
            c.Line(X(30), 69, X(6), 64, 1.6, dark);
            c.Line(X(30), 73, X(6), 76, 1.6, dark);
        });
        c.Poly(Pink, 44, 63, 56, 63, 50, 69);
        c.Line(50, 69, 50, 73, 1.8, dark);
        c.Line(50, 73, 44, 77, 1.8, dark);
        c.Line(50, 73, 56, 77, 1.8, dark);
        c.Outline(Ink);
    }

    private static void Dog(Canvas c, Rng r)
    {
        var p = r.Pal(
            new[] { 0xC58A4E, 0x7A4A26, 0xF4DDBA },
            new[] { 0xE9C58E, 0xA06A34, 0xFFF3DD },
            new[] { 0x8C8C94, 0x4A4A52, 0xE6E6EA },
            new[] { 0xF2EEE6, 0x5A3A22, 0xFFFFFF });
        int fur = p[0], ear = p[1], light = p[2];
        c.Ellipse(50, 50, 31, 33, fur);
        // Painted after the head, so the ears hang in front of it, unlike the cat's, which are
        // tucked behind.
        Both(X => c.Ellipse(X(20), 48, 10, 25, ear, X(0) < 50 ? 18 : -18));
        c.Only(fur);
        // The optional eye patch comes before the eyes, which must stay on top of it, and is
        // limited to fur so that it cannot spill past the head.
        if (r.Chance(0.6)) c.Ellipse(36, 42, 11, 12, ear);
        c.Free();
        c.Ellipse(50, 68, 18, 14, light);
        Both(X => c.Eye(X(37), 44, 4.5, Black));
        c.Ellipse(50, 61, 8, 5.5, Black);
        c.Dot(47, 60, White);
        c.Line(50, 65, 50, 71, 1.8, Black);
        c.Path(1.8, Black, 41, 70, 46, 73, 50, 71, 54, 73, 59, 70);
        // The tongue covers the middle of the mouth line and reaches y = 86, just below the chin
        // at 83.
        c.RoundRect(45, 73, 55, 86, 5, 0xE8596A);
        c.Line(50, 75, 50, 83, 1.6, 0xB83A4C);
        c.Outline(Ink);
    }

    private static void Owl(Canvas c, Rng r)
    {
        var p = r.Pal(
            new[] { 0x9A6A3E, 0x6B4424, 0xE8C89A, 0xF2A93B },
            new[] { 0x8A8F9C, 0x555A66, 0xDCDDE4, 0xF2C230 },
            new[] { 0xC7783A, 0x844A22, 0xF6D8AE, 0x6FC2E8 });
        int body = p[0], wing = p[1], belly = p[2], iris = p[3];
        c.Rect(8, 86, 92, 91, 0x6B4A2E);
        Both(X => c.Poly(body, X(22), 32, X(24), 8, X(38), 24));
        c.Ellipse(50, 52, 30, 36, body);
        c.Ellipse(50, 62, 19, 22, belly);
        // The feather marks must be drawn while the belly is still the top layer there, and the
        // limit trims those that cross its rim.
        c.Only(belly);
        // Odd rows shift by half a step of 8, which staggers the marks like scales. Even rows run
        // from x = 34 to 66 and odd ones from 38 to 70, past the belly's edge at 69.
        for (int row = 0; row < 4; row++)
            for (int k = -2; k <= 2; k++)
                c.Arc(50 + k * 8 + (row % 2) * 4, 50 + row * 8, 2.4, 3.8, 20, 160, wing);
        c.Free();
        Both(X => c.Ellipse(X(22), 58, 9, 22, wing, X(0) < 50 ? 12 : -12));
        Both(X =>
        {
            c.Circle(X(38), 36, 11, White);
            c.Circle(X(38), 36, 7, iris);
            c.Eye(X(38), 36, 4, Black);
        });
        c.Poly(0xE8A030, 45, 44, 55, 44, 50, 53);
        // The toes come after the body and the branch, so they show as gripping its top edge at y
        // = 86.
        Both(X => c.Path(2.4, 0xE8A030, X(40), 87, X(42), 84, X(44), 87));
        c.Outline(Ink);
    }

    private static void Rabbit(Canvas c, Rng r)
    {
        var p = r.Pal(
            new[] { 0xF4F1EC, 0xC9C3BA },
            new[] { 0xC9A27A, 0x8E6A48 },
            new[] { 0xA9A6AE, 0x6E6A74 });
        int fur = p[0], shade = p[1];
        // Added with the same sign on both sides, so the ears sway together instead of mirroring:
        // 3 turns the angles -8 and 8 into -5 and 11.
        double lean = r.J(4);
        Both(X =>
        {
            c.Ellipse(X(36), 26, 9, 23, fur, X(0) < 50 ? -8 + lean : 8 + lean);
            c.Ellipse(X(36), 27, 4, 16, Pink, X(0) < 50 ? -8 + lean : 8 + lean);
        });
        c.Ellipse(50, 64, 32, 27, fur);
        c.Only(fur);
        // This ellipse reaches y = 98 while the head ends at 91, so without the limit to fur the
        // shading would hang below the chin.
        c.Ellipse(50, 88, 30, 10, shade);
        c.Free();
        Both(X =>
        {
            c.Eye(X(37), 60, 4.5, Black);
            c.Circle(X(28), 71, 5, 0xF7B8C4);
        });
        c.Poly(0xE26A86, 46, 68, 54, 68, 50, 72);
        c.Line(50, 72, 50, 75, 1.6, Ink);
        c.Rect(46.5, 75, 53.5, 81, White);
        // The line in the shade colour splits the white block into two teeth, so it has to follow
        // the rectangle.
        c.Line(50, 75, 50, 81, 1.0, shade);
        c.Outline(Ink);
    }

    private static void Fox(Canvas c, Rng r)
    {
        var p = r.Pal(
            new[] { 0xE8772E, 0xB04E1A },
            new[] { 0xD9613A, 0x8E3818 },
            new[] { 0xC9CCD6, 0x7E8290 });
        int fur = p[0], dark = p[1];
        Both(X =>
        {
            c.Poly(fur, X(10), 48, X(14), 6, X(42), 30);
            c.Poly(0x3A2A2A, X(17), 36, X(18), 16, X(34), 30);
        });
        // The wedge gives the pointed jaw and the ellipse after it rounds the crown; both use the
        // fur colour and merge into one head.
        c.Poly(fur, 8, 44, 92, 44, 82, 62, 50, 92, 18, 62);
        c.Ellipse(50, 44, 38, 20, fur);
        // The two cheeks share the edge at x = 50 from y = 62 to 92, as X leaves the middle where
        // it is, so they join without a gap.
        Both(X => c.Poly(White, X(12), 52, X(50), 62, X(50), 92, X(30), 72));
        c.Only(fur);
        // The blaze has a flat top at y = 24, where the crown already curves away, so the limit to
        // fur trims its corners.
        c.Poly(Lt(fur, 0.25), 42, 24, 58, 24, 50, 48);
        c.Free();
        Both(X =>
        {
            c.Ellipse(X(35), 48, 4, 5.5, Black);
            c.Dot(X(36), 46, White);
        });
        c.Ellipse(50, 88, 6, 4.5, Black);
        // Outlined in the palette's dark fur tone, where the other animals here use Ink.
        c.Outline(dark);
    }

    private static void Pig(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0xF7A8B8, 0xF2B7A2, 0xE9A0C8 });
        // The ear, snout, nostril and mouth colours are worked out from skin, so a new skin colour
        // needs no matching row of shades.
        int dark = Dk(skin, 0.25);
        Both(X => c.Poly(skin, X(14), 40, X(18), 10, X(42), 24));
        Both(X => c.Poly(dark, X(19), 32, X(21), 16, X(34), 25));
        c.Ellipse(50, 56, 38, 33, skin);
        c.Ellipse(50, 66, 17, 12, Lt(skin, 0.3));
        Both(X => c.Ellipse(X(44), 66, 3.2, 5, Dk(skin, 0.5)));
        Both(X =>
        {
            c.Eye(X(32), 48, 4.5, Black);
            c.Circle(X(22), 64, 5, 0xF07A96);
        });
        c.Path(2, Dk(skin, 0.5), 42, 82, 50, 85, 58, 82);
        c.Outline(Ink);
    }

    private static void Bear(Canvas c, Rng r)
    {
        var p = r.Pal(
            new[] { 0x9A6036, 0x6A3E1E, 0xD9B088 },
            new[] { 0xC08A50, 0x845A2C, 0xF0D4A8 },
            new[] { 0x5E4838, 0x3A2A20, 0xB09478 });
        int fur = p[0], dark = p[1], light = p[2];
        Both(X =>
        {
            c.Circle(X(22), 24, 14, fur);
            c.Circle(X(22), 24, 7, light);
        });
        // Covers the lower part of the ear circles, leaving round ears that rise from behind the
        // head.
        c.Ellipse(50, 56, 38, 34, fur);
        c.Ellipse(50, 70, 17, 13, light);
        Both(X => c.Eye(X(34), 52, 4.5, Black));
        c.Ellipse(50, 64, 7, 5, dark);
        c.Dot(48, 63, White);
        c.Line(50, 68, 50, 73, 1.8, dark);
        c.Path(1.8, dark, 43, 75, 50, 73, 57, 75);
        c.Outline(Ink);
    }

    private static void Panda(Canvas c, Rng r)
    {
        int bamboo = r.Pick(new[] { 0x6CBF4A, 0x9ED15A });
        Both(X => c.Circle(X(22), 24, 14, Black));
        c.Ellipse(50, 56, 38, 33, White);
        Both(X =>
        {
            // The patches lean opposite ways, and the eye sits one unit nearer the nose than the
            // patch's centre.
            c.Ellipse(X(34), 52, 9, 12, Black, X(0) < 50 ? 35 : -35);
            c.Eye(X(35), 51, 3.5, 0x6A5040);
        });
        c.Ellipse(50, 66, 7, 5, Black);
        c.Path(1.8, Black, 43, 76, 50, 73, 57, 76);
        c.Line(82, 98, 96, 40, 6, bamboo);
        c.Line(88, 62, 98, 56, 2, bamboo);
        c.Ellipse(92, 50, 8, 3, Dk(bamboo, 0.2), -35);
        // The chin shadow spans y = 70 to 90 and would run over the nose and mouth already drawn,
        // so it may replace white only.
        c.Only(White);
        c.Ellipse(50, 80, 30, 10, 0xDCDCE4);
        c.Free();
        c.Outline(Ink);
    }

    private static void Frog(Canvas c, Rng r)
    {
        var p = r.Pal(new[] { 0x6CC04A, 0x3E8A2A, 0xC8EE9A }, new[] { 0x4FB8A0, 0x2A7A68, 0xB6EEDC }, new[] { 0x9CCB3B, 0x5E8A1E, 0xE2F2A8 });
        int skin = p[0], dark = p[1], belly = p[2];
        Both(X => c.Circle(X(28), 30, 15, skin));
        // The head hides the lower half of the eye bumps; the white eyeballs come later and lie
        // over both.
        c.Ellipse(50, 60, 42, 28, skin);
        c.Ellipse(50, 74, 26, 13, belly);
        Both(X =>
        {
            c.Circle(X(28), 29, 10, White);
            c.Eye(X(29), 30, 5.5, Black);
            c.Circle(X(18), 66, 5, 0xF28AA0);
            c.Dot(X(46), 52, dark);
        });
        c.Path(2.4, dark, 28, 62, 38, 68, 50, 70, 62, 68, 72, 62);
        c.Outline(Ink);
    }

    private static void Chick(Canvas c, Rng r)
    {
        int feather = r.Pick(new[] { 0xFFD93B, 0xFFE45C, 0xF7C63A });
        int shell = 0xF6F0E2;
        c.Circle(50, 44, 28, feather);
        c.Poly(feather, 44, 18, 48, 8, 52, 18);
        c.Poly(feather, 50, 18, 58, 10, 56, 20);
        Both(X => c.Eye(X(40), 40, 4, Black));
        c.Poly(0xF28A1E, 44, 48, 56, 48, 50, 57);
        Both(X => c.Ellipse(X(26), 54, 7, 11, Dk(feather, 0.12), X(0) < 50 ? 30 : -30));
        // The shell goes over the body and wings so that the chick seems to sit inside. Its broken
        // edge zigzags between y = 52 and 62, and the low point at x = 50 leaves the beak, which
        // ends at 57, in view.
        c.Poly(shell, 14, 60, 24, 52, 32, 62, 42, 52, 50, 62, 58, 52, 68, 62, 76, 52, 86, 60,
            84, 80, 70, 92, 30, 92, 16, 80);
        c.Only(shell);
        c.Ellipse(34, 80, 5, 3, 0xE2D4B8);
        c.Ellipse(64, 72, 4, 2.5, 0xE2D4B8);
        c.Free();
        c.Outline(Ink);
    }

    private static void Penguin(Canvas c, Rng r)
    {
        int back = r.Pick(new[] { 0x22283A, 0x2A3550 });
        int scarf = r.Pick(new[] { 0xE84A4A, 0x3AA0E0, 0x4ABE6A });
        Both(X => c.Ellipse(X(22), 58, 8, 20, back, X(0) < 50 ? 25 : -25));
        c.Ellipse(50, 54, 26, 38, back);
        c.Ellipse(50, 62, 18, 28, White);
        c.Ellipse(50, 30, 17, 13, White);
        // The cap rises to y = 9, above the top of the body at 16. Limited to the white face, it
        // shapes the brow without making the head taller.
        c.Only(White);
        c.Ellipse(50, 18, 22, 9, back);
        c.Rect(47, 14, 53, 30, back);
        c.Free();
        Both(X => c.Eye(X(43), 30, 3, Black));
        c.Poly(0xF29A2A, 45, 36, 55, 36, 50, 42);
        // The band is drawn far wider than the bird and cut to the white front, so its ends follow
        // the belly's curve. The hanging end comes after Free because it needs no cut.
        c.Only(White);
        c.Rect(20, 44, 80, 49, scarf);
        c.Free();
        c.Rect(55, 46, 61, 60, scarf);
        Both(X => c.Ellipse(X(40), 92, 9, 4, 0xF29A2A));
        c.Outline(Ink);
    }

    private static void Ladybug(Canvas c, Rng r)
    {
        int shell = r.Pick(new[] { 0xE53935, 0xF08A24, 0xF2C230 });
        Both(X =>
        {
            c.Path(2, Black, X(34), 46, X(16), 40, X(10), 30);
            c.Path(2, Black, X(30), 60, X(10), 62, X(6), 70);
            c.Path(2, Black, X(36), 76, X(18), 84, X(14), 94);
            c.Path(1.6, Black, X(44), 20, X(38), 8, X(32), 6);
        });
        // The head and then the shell cover the inner ends of the legs and feelers drawn before
        // them.
        c.Ellipse(50, 24, 17, 12, Black);
        Both(X => c.Dot(X(44), 21, White, 2));
        c.Ellipse(50, 58, 32, 34, shell);
        c.Line(50, 26, 50, 92, 2.2, Black);
        var spots = new (double x, double y, double r)[] { (36, 42, 6), (30, 64, 5), (40, 80, 5) };
        double shift = r.J(4);
        // One shift moves the whole pattern, and Both keeps the halves matched: a shift of 4 puts
        // the first spot at x = 37.2 and 62.8, y = 46.
        foreach (var s in spots) Both(X => c.Circle(X(s.x + shift * 0.3), s.y + shift, s.r, Black));
        // The highlight overlaps the upper left spot, so it is limited to the shell colour and the
        // spot stays black.
        c.Only(shell);
        c.Ellipse(34, 36, 5, 3, Lt(shell, 0.45), -30);
        c.Free();
        c.Outline(Ink);
    }

    private static void Butterfly(Canvas c, Rng r)
    {
        var p = r.Pal(
            new[] { 0x3AA0E8, 0x1E5AA8, 0xFFE066 },
            new[] { 0xF28A24, 0x8A3A10, 0xFFF2C8 },
            new[] { 0xD05AD0, 0x6A2A8A, 0x9FE870 },
            new[] { 0xF25A7A, 0x8A2040, 0xFFD0DA });
        int wing = p[0], dark = p[1], dot = p[2];
        Both(X =>
        {
            // Each dark ellipse is 5 units larger in both radii than the coloured one on it, which
            // leaves an even rim. Upper and lower wings tilt opposite ways, so they spread apart
            // from the body.
            c.Ellipse(X(28), 34, 24, 20, dark, X(0) < 50 ? -25 : 25);
            c.Ellipse(X(28), 34, 19, 15, wing, X(0) < 50 ? -25 : 25);
            c.Ellipse(X(32), 68, 16, 18, dark, X(0) < 50 ? 25 : -25);
            c.Ellipse(X(32), 68, 11, 13, wing, X(0) < 50 ? 25 : -25);
            c.Circle(X(24), 32, 6, dot);
            c.Circle(X(32), 70, 4, dot);
            c.Circle(X(12), 22, 2.5, White);
        });
        // Drawn after the wings to cover the place where the two sides meet.
        c.Ellipse(50, 52, 4.5, 28, Black);
        Both(X => c.Path(1.6, Black, X(49), 26, X(42), 12, X(38), 8));
        c.Outline(Ink);
    }
}
