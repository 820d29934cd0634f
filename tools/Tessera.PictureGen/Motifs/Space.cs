/*
 * Draws planets, spacecraft and whole space scenes on a grid of about 0 to 100 with y running
 * downwards. All maps names to drawing methods, and the planets share one method, Planet, told
 * apart by a kind from 0 to 7. Objects are painted back to front, with Only and Free around
 * details that must stay inside one colour, and are finished with Outline. View stands apart from
 * All: it wraps DrawView, which seeds a generator from the view number, paints stars, then draws
 * planets and sometimes a shuttle on small canvases of their own and pastes them in.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>Planets, moons and the things people send up to them.</summary>
internal static class Space
{
    /// <summary>
    /// Each planet kind appears once, through a lambda because Planet takes a third argument. Views
    /// are not listed here; they come from View.
    /// </summary>
    public static readonly Motif[] All =
    {
        new("sun", Sun), new("ringed planet", (c, r) => Planet(c, r, 1)), new("astronaut", Astronaut),
        new("ufo", Ufo), new("crescent moon", Crescent), new("gas giant", (c, r) => Planet(c, r, 0)),
        new("comet", Comet), new("satellite", Satellite), new("alien", Alien),
        new("cratered moon", (c, r) => Planet(c, r, 2)), new("earth", (c, r) => Planet(c, r, 3)),
        new("moon lander", Lander), new("telescope", Telescope), new("lava planet", (c, r) => Planet(c, r, 4)),
        new("space station", Station), new("ice planet", (c, r) => Planet(c, r, 5)), new("planet with moons", (c, r) => Planet(c, r, 6)),
        new("galaxy", Galaxy), new("space shuttle", Shuttle), new("storm planet", (c, r) => Planet(c, r, 7)),
    };

    /// <summary>A planet of one of eight kinds, centred, radius 40.</summary>
    public static void Planet(Canvas c, Rng r, int kind)
    {
        // Kinds 1 and 6 use the smaller radius to leave room for the ring, which reaches 48 from
        // the centre, and for the moons.
        double cx = 50, cy = 50, rad = kind is 1 or 6 ? 30 : 42;
        // Entry 0 fills the disc, acts as the mask colour and is darkened for the night side; the
        // others colour the markings. The last arm takes kind 7 and any other number, as does the
        // default case further down.
        int[] body = kind switch
        {
            0 => new[] { 0xE8B878, 0xC8844A, 0xF4DCB0, 0xA86434 },
            1 => new[] { 0xF2D48A, 0xD8A85A, 0xFCECC0, 0xB88A44 },
            2 => new[] { 0xB8B8C0, 0x8E8E98, 0xD8D8DE, 0x6E6E78 },
            3 => new[] { 0x2E7AD0, 0x3AAA5A, 0xF4F8FC, 0x1E5AA8 },
            4 => new[] { 0x4A2A2A, 0xF0602A, 0xFFC23A, 0x2A1A1A },
            5 => new[] { 0xBEE4F4, 0x8AC4E8, 0xF4FCFF, 0x5A9AC8 },
            6 => new[] { 0xC88AD8, 0x9A5AB8, 0xEACCF2, 0x7A3A98 },
            _ => new[] { 0x6AB8C8, 0x3A8AA8, 0xC8ECF0, 0xE8704A },
        };
        // Drawn for every kind, not just the ringed one. Moving it inside the kind test would
        // shift the random draws that follow for the other planets.
        double ringTilt = r.Range(-24, -12);
        if (kind == 1)   // ring behind the planet
            c.Fill((u, v) => Ring(u, v, cx, cy, ringTilt, 36, 48) && v < cy, 0xC89A6A);
        c.Circle(cx, cy, rad, body[0]);
        c.Only(body[0]);
        switch (kind)
        {
            case 0 or 1 or 6:
                for (int b = 0; b < 6; b++)
                {
                    // Centres of six equal strips, with some jitter. At radius 42 the strips are
                    // 14 high and the first centre is at y 15; each band covers about 7.6 of its
                    // strip, so the base colour shows between them.
                    double y = cy - rad + (b + 0.5) * rad * 2 / 6 + r.J(2);
                    c.Fill((u, v) => Math.Abs(v - y - 2 * Math.Sin(u / 9 + b)) < rad * 0.09, b % 2 == 0 ? body[1] : body[2]);
                }
                if (kind == 0) c.Ellipse(cx + 12, cy + 10, 9, 5, body[3]);
                break;
            case 2:
                for (int k = 0; k < 8; k++)
                {
                    double x = cx + r.Range(-30, 30), y = cy + r.Range(-30, 30), s = r.Range(3, 8);
                    c.Circle(x, y, s, body[1]);
                    // The dark floor is smaller and shifted down and right, which leaves a lighter
                    // rim on the upper left. Craters can land past the planet's edge, where the
                    // mask cuts them.
                    c.Circle(x + s * 0.25, y + s * 0.25, s * 0.7, body[3]);
                }
                break;
            case 3:
                // Continents: lumpy blobs of land.
                foreach (var (lx, ly, lr) in new[] { (34.0, 36.0, 14.0), (62.0, 58.0, 16.0), (40.0, 70.0, 9.0) })
                    c.Fill((u, v) =>
                    {
                        double a = Math.Atan2(v - ly, u - lx);
                        // The radius varies between 0.6 and 1.4 times lr, and the blob's own
                        // centre sets the phase, so the three differ in shape. The factors 3 and 5
                        // must stay whole numbers, or the coast would show a step where Atan2
                        // jumps from 180 to -180 degrees.
                        double edge = lr * (1 + 0.25 * Math.Sin(a * 3 + lx) + 0.15 * Math.Sin(a * 5 + ly));
                        return (u - lx) * (u - lx) + (v - ly) * (v - ly) < edge * edge;
                    }, body[1]);
                c.Circle(30, 60, 3, 0x8AB84A);
                // Ice caps follow the land so that they cover it: at radius 42 they lie above y
                // 16.4 and below about 84.4.
                c.Fill((u, v) => v < cy - rad * 0.8 || v > cy + rad * 0.82, body[2]);
                break;
            case 4:
                c.Fill((u, v) => Math.Abs(Math.Sin(u / 6 + Math.Sin(v / 5) * 2)) < 0.18, body[1]);
                // Same curve as the line above with a tighter limit, so the bright core runs along
                // the middle of each crack. Both formulas must change together, and the narrow one
                // must come second.
                c.Fill((u, v) => Math.Abs(Math.Sin(u / 6 + Math.Sin(v / 5) * 2)) < 0.07, body[2]);
                break;
            case 5:
                // The sine is near zero along lines of equal u - v, which gives diagonal streaks
                // about 19 apart in u.
                c.Fill((u, v) => Math.Abs(Math.Sin((u - v) / 6)) < 0.2, body[1]);
                c.Circle(cx - 14, cy - 12, 8, body[2]);
                break;
            default:
                c.Fill((u, v) => Math.Abs(v - cy - 8 * Math.Sin(u / 8)) < 5, body[1]);
                c.Ellipse(cx - 10, cy + 16, 11, 6, body[3]);
                c.Ellipse(cx - 10, cy + 16, 5, 2.5, body[2]);
                break;
        }
        // Night side.
        c.Dither((u, v) => (u - cx - rad * 0.5) * (u - cx - rad * 0.5) + (v - cy - rad * 0.4) * (v - cy - rad * 0.4) > rad * rad * 0.9, Dk(body[0], 0.35), 0.5);
        // The dither picks points outside a circle shifted to the lower right, which also takes in
        // the background, so the mask may only be lifted after it.
        c.Free();
        // The near half is painted over the disc, while the far half shows only where it is clear
        // of the disc. That makes the ring seem to pass behind the planet.
        if (kind == 1) c.Fill((u, v) => Ring(u, v, cx, cy, ringTilt, 36, 48) && (v >= cy || (u - cx) * (u - cx) + (v - cy) * (v - cy) > rad * rad), 0xC89A6A);
        if (kind == 1) c.Fill((u, v) => Ring(u, v, cx, cy, ringTilt, 40, 43) && (v >= cy || (u - cx) * (u - cx) + (v - cy) * (v - cy) > rad * rad), 0x8A6A48);
        if (kind == 6)
        {
            // The moons lie outside the disc, so they have to wait until the mask is lifted.
            c.Circle(84, 22, 8, 0xD8D8E0);
            c.Circle(14, 80, 6, 0xF2C28A);
            c.Circle(86, 84, 4, 0x9AD0E8);
        }
        c.Outline(Ink);
    }

    /// <summary>
    /// Tells whether a point lies in a tilted ring seen at an angle. It rotates the point into the
    /// ring's own axes and stretches y by 3.2, so a plain distance test gives a flat ellipse: r1 =
    /// 48 reaches 48 along the ring but only 15 across it. With tilt 0, a point 12 below the centre
    /// counts as 38.4 and is inside 36 to 48. Both limits are inclusive.
    /// </summary>
    private static bool Ring(double u, double v, double cx, double cy, double tiltDeg, double r0, double r1)
    {
        double a = tiltDeg * Math.PI / 180, dx = u - cx, dy = v - cy;
        double x = dx * Math.Cos(a) + dy * Math.Sin(a), y = (-dx * Math.Sin(a) + dy * Math.Cos(a)) * 3.2;
        double d = Math.Sqrt(x * x + y * y);
        return d >= r0 && d <= r1;
    }

    private static void Sun(Canvas c, Rng r)
    {
        int rays = r.Pick(new[] { 10, 12, 14 });
        c.Star(50, 50, 48, 34, rays, 0, 0xF49A2A);
        // Turned by half a step, so these rays fall between the first set: with 12 rays they are
        // 30 degrees apart and the shift is 15.
        c.Star(50, 50, 40, 32, rays, 180.0 / rays, 0xF8C03A);
        c.Circle(50, 50, 30, 0xFCDC4A);
        c.Only(0xFCDC4A);
        c.Dither((u, v) => (u - 40) * (u - 40) + (v - 40) * (v - 40) < 300, 0xFFF08A, 0.5);
        c.Free();
        Both(X => { c.Eye(X(40), 46, 3.2, 0x5A3A1A); c.Circle(X(34), 56, 4, 0xF49A6A); });
        c.Arc(50, 52, 9, 11.5, 20, 160, 0x5A3A1A);
        c.Outline(Ink);
    }

    private static void Crescent(Canvas c, Rng r)
    {
        // A disc of radius 44 with a second disc cut out at the upper right, so what is left, and
        // the face on it, sits at the lower left.
        c.Fill((u, v) => (u - 50) * (u - 50) + (v - 50) * (v - 50) < 44 * 44 && (u - 66) * (u - 66) + (v - 40) * (v - 40) > 36 * 36, 0xF8E08A);
        c.Only(0xF8E08A);
        c.Circle(24, 60, 4, 0xE0C060); c.Circle(34, 80, 3, 0xE0C060); c.Circle(18, 40, 2.6, 0xE0C060);
        c.Free();
        c.Eye(28, 48, 2.6, 0x5A4A2A);
        // The sweep runs from 300 through 0 to 20 degrees, 80 in all.
        c.Arc(24, 62, 4, 5.6, 300, 20, 0x5A4A2A);
        c.Circle(84, 84, 2.4, 0xF8E08A);
        c.Star(82, 16, 7, 3, 5, r.J(10), 0xFCEB8A);
        c.Outline(Ink);
    }

    private static void Astronaut(Canvas c, Rng r)
    {
        int suit = 0xF2F2F4, trim = r.Pick(new[] { 0xE8502E, 0x2E7AD8, 0xF2B83A });
        c.RoundRect(28, 48, 72, 86, 10, suit);
        Both(X => { c.Line(X(30), 56, X(16), 72, 9, suit); c.Circle(X(15), 74, 6, 0xB8B8C4); });
        // Only the centre is mirrored and the 7 is added afterwards, so the edges stay in left to
        // right order: 25 to 39 on one side, 61 to 75 on the other.
        Both(X => { c.RoundRect(X(32) - 7, 80, X(32) + 7, 98, 3, suit); c.Rect(X(32) - 7, 92, X(32) + 7, 98, 0x8A8A98); });
        c.Circle(50, 30, 24, suit);
        c.Ellipse(50, 32, 17, 13, 0x2A3A6A);
        c.Only(0x2A3A6A);
        c.Ellipse(43, 27, 6, 4, 0x6A8AC8);
        c.Free();
        c.RoundRect(40, 58, 60, 72, 3, 0xC8CCD8);
        c.Rect(43, 61, 48, 64, trim);
        c.Rect(51, 61, 57, 64, 0x3AB05A);
        c.Rect(28, 76, 72, 79, trim);
        c.Outline(Ink);
    }

    private static void Ufo(Canvas c, Rng r)
    {
        int hull = r.Pick(new[] { 0x9AA4B8, 0x8AC48A, 0xC8A0D8 });
        c.Poly(0xFCF0A0, 36, 60, 64, 60, 84, 98, 16, 98);
        c.Ellipse(50, 34, 18, 16, 0x9AE0F0);
        c.Only(0x9AE0F0); c.Ellipse(44, 28, 5, 4, White); c.Free();
        // The hull goes over the dome and the top of the beam, hiding where they meet; the pilot
        // comes later, in front of it.
        c.Ellipse(50, 48, 44, 12, hull);
        c.Only(hull); c.Ellipse(50, 52, 44, 8, Dk(hull, 0.25)); c.Free();
        for (int k = 0; k < 5; k++) c.Circle(18 + k * 16, 50, 2.8, k % 2 == 0 ? 0xF2D23A : 0xF0602A);
        c.Ellipse(50, 40, 8, 6, 0x6AC86A);
        Both(X => c.Eye(X(47), 39, 1.6, Black));
        c.Outline(Ink);
    }

    private static void Comet(Canvas c, Rng r)
    {
        // Three nested tails, widest first, each ending nearer the head. The head then covers
        // their broad ends.
        c.Poly(0x7AC8F0, 70, 16, 86, 32, 10, 96);
        c.Poly(0xB8E4F8, 72, 22, 80, 30, 26, 84);
        c.Poly(White, 74, 26, 78, 30, 44, 68);
        c.Circle(76, 26, 14, 0xFCEB8A);
        c.Circle(76, 26, 9, White);
        foreach (var (x, y) in new[] { (20.0, 24.0), (40.0, 14.0), (90.0, 70.0), (60.0, 86.0) }) c.Star(x, y, 4, 1.6, 4, 0, 0xFCEB8A);
        c.Outline(Ink);
    }

    private static void Satellite(Canvas c, Rng r)
    {
        // Set before any drawing so that panels, body and dish tilt as one.
        c.Pose(false, r.Range(-25, -10));
        Both(X =>
        {
            c.Rect(X(4), 38, X(34), 62, 0x2A4A9A);
            c.Only(0x2A4A9A);
            for (int k = 1; k < 3; k++) c.Line(X(4 + k * 10), 38, X(4 + k * 10), 62, 1.2, 0x6A8AD8);
            c.Line(X(4), 50, X(34), 50, 1.2, 0x6A8AD8);
            c.Free();
            c.Line(X(34), 50, X(40), 50, 2.4, 0x8A8A98);
        });
        c.RoundRect(40, 34, 60, 66, 3, 0xE8C04A);
        c.Only(0xE8C04A); c.Rect(40, 46, 60, 54, 0xC89A2A); c.Free();
        c.Line(50, 34, 50, 20, 1.8, 0x8A8A98);
        c.Arc(50, 20, 6, 8, 180, 360, 0xC8CCD8);
        c.Circle(50, 20, 2, 0xE8502E);
        c.Outline(Ink);
    }

    private static void Alien(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0x7AD05A, 0x9A7AE0, 0x5AC8C0 });
        Both(X => { c.Line(X(40), 22, X(30), 6, 2, skin); c.Circle(X(30), 6, 4, 0xF2D23A); });
        c.Ellipse(50, 38, 28, 22, skin);
        c.RoundRect(34, 54, 66, 90, 10, skin);
        Both(X => { c.Line(X(36), 62, X(20), 76, 6, skin); c.Line(X(42), 86, X(40), 98, 6, skin); });
        c.Ellipse(50, 34, 8, 9, White);
        c.Circle(50, 35, 4.5, Black);
        c.Dot(48, 33, White);
        Both(X => c.Eye(X(34), 36, 3.5, Black));
        c.Arc(50, 44, 6, 8, 30, 150, Dk(skin, 0.5));
        c.Circle(50, 72, 5, Lt(skin, 0.4));
        c.Outline(Ink);
    }

    private static void Lander(Canvas c, Rng r)
    {
        int foil = 0xE8B83A;
        Both(X => { c.Line(X(34), 58, X(14), 92, 2.6, 0x9A9AA8); c.Rect(X(14) - 6, 92, X(14) + 6, 96, 0x9A9AA8); });
        c.Poly(foil, 28, 50, 72, 50, 66, 70, 34, 70);
        // The mask keeps the shading of the right half on the foil, off the leg and the
        // background.
        c.Only(foil); c.Dither((u, v) => u > 50, 0xC8902A, 0.5); c.Free();
        c.Poly(0xD8DCE4, 32, 50, 40, 22, 60, 22, 68, 50);
        c.Poly(0x2A3A6A, 44, 30, 56, 30, 58, 40, 42, 40);
        c.Line(60, 22, 66, 8, 1.4, 0x9A9AA8);
        c.Circle(66, 8, 3, 0xC8CCD8);
        c.Poly(0x6A6A78, 44, 70, 56, 70, 60, 80, 40, 80);
        c.Outline(Ink);
    }

    private static void Telescope(Canvas c, Rng r)
    {
        int tube = r.Pick(new[] { 0x3A5AB8, 0xB83A4A, 0x3A8A5A });
        Both(X => c.Line(50, 60, X(24), 98, 3, 0x8A5A3A));
        c.Line(50, 60, 50, 98, 3, 0x8A5A3A);
        // The legs are drawn before this so they stay upright while the tube tilts. The angle goes
        // back to 0 before the star is added.
        c.Pose(false, -32);
        c.RoundRect(10, 42, 84, 60, 4, tube);
        c.Rect(84, 38, 94, 64, Dk(tube, 0.3));
        c.Rect(4, 46, 10, 56, 0x8A8A98);
        c.Only(tube); c.Rect(40, 42, 46, 60, 0xE8C04A); c.Free();
        c.Pose(false, 0);
        c.Star(86, 10, 6, 2.4, 5, 0, 0xFCEB8A);
        c.Outline(Ink);
    }

    private static void Station(Canvas c, Rng r)
    {
        c.Line(4, 50, 96, 50, 3, 0x9A9AA8);
        foreach (double x in new[] { 10.0, 24, 76, 90 })
        {
            c.Rect(x - 5, 26, x + 5, 46, 0x2A4A9A);
            c.Rect(x - 5, 54, x + 5, 74, 0x2A4A9A);
            // One line serves both panels; the mask stops it from crossing the gap between them,
            // where the truss runs.
            c.Only(0x2A4A9A); c.Line(x, 26, x, 74, 0.9, 0x6A8AD8); c.Free();
        }
        c.RoundRect(36, 40, 64, 60, 6, 0xE4E4EA);
        c.RoundRect(44, 26, 56, 74, 4, 0xD0D2DA);
        foreach (double y in new[] { 32.0, 50, 68 }) c.Circle(50, y, 2.6, 0x3A5A9A);
        c.Outline(Ink);
    }

    private static void Galaxy(Canvas c, Rng r)
    {
        c.Circle(50, 50, 48, 0x140E34);
        c.Dither((u, v) => (u - 50) * (u - 50) + (v - 50) * (v - 50) < 30 * 30, 0x2A1A5A, 0.6);
        for (int arm = 0; arm < 2; arm++)
            c.Fill((u, v) =>
            {
                double dx = u - 50, dy = (v - 50) * 1.4, d = Math.Sqrt(dx * dx + dy * dy);
                // Taking off d / 11 turns the angle further as the distance grows, which winds the
                // arm into a spiral. The second arm is half a turn on. Cos hides the jump in
                // Atan2.
                double a = Math.Atan2(dy, dx) + arm * Math.PI - d / 11;
                // The limit falls from 0.75 at the centre to about 0.37 at the edge, so the arms
                // widen outwards. With y stretched by 1.4, they reach 46 sideways but only about
                // 33 up and down.
                return d < 46 && Math.Cos(a) > 0.75 - d / 120;
            }, arm == 0 ? 0x9A7AE8 : 0xE87AC8);
        c.Ellipse(50, 50, 10, 7, 0xFCEBC0);
        c.Ellipse(50, 50, 5, 3.5, White);
        for (int k = 0; k < 26; k++) c.Dot(r.Range(8, 92), r.Range(8, 92), k % 3 == 0 ? 0xFCEB8A : White);
        c.Outline(0x140E34);
    }

    private static void Shuttle(Canvas c, Rng r)
    {
        c.Pose(false, r.Range(-8, 8));
        // The flame goes first so that the hull covers its upper part and just the tip shows
        // below.
        c.Poly(0xF08A2A, 40, 90, 50, 99, 60, 90);
        c.RoundRect(42, 16, 58, 88, 7, White);
        c.Poly(White, 42, 56, 22, 86, 42, 86);
        c.Poly(White, 58, 56, 78, 86, 58, 86);
        c.Poly(0x3A3A48, 42, 80, 22, 86, 42, 86);
        c.Poly(0x3A3A48, 58, 80, 78, 86, 58, 86);
        c.Poly(0x3A3A48, 44, 24, 50, 8, 56, 24);
        c.Rect(45, 28, 55, 34, 0x2A3A6A);
        c.Line(50, 40, 50, 72, 1.4, 0xC8CCD8);
        c.Outline(Ink);
    }

    /// <summary>A full-frame view of space with a few planets; member i picks their kinds and places.</summary>
    public static Motif View(int i) => new($"space view {i + 1}", (c, _) => DrawView(c, i)) { MinSize = 44 };

    private static void DrawView(Canvas c, int i)
    {
        // View discards the generator it is handed, so the scene follows from i alone. The stars,
        // planets and ship draw from this one in turn, so adding a draw changes everything after
        // it.
        var r = Rng.From("space view", i);
        Scenes.Stars.Draw(c, r);
        // A large planet of kind i % 8 in one of four corners (by i / 8), smaller ones across the sky.
        int count = 2 + i / 32 % 2;
        // For i = 45 the large planet is of kind 5, on the right (45 / 8 = 5, odd) and low (45 /
        // 16 = 2, even), with two smaller ones as 45 / 32 is 1. Kinds, corner and count repeat
        // after 64 views.
        bool left = i / 8 % 2 == 0, low = i / 16 % 2 == 0;
        for (int k = 0; k < count; k++)
        {
            // Planet draws at the centre of its canvas, so each one gets its own, sized 62, 26 or
            // 32 percent of the view. The floor of 12 matters for small views: 26 percent of 44 is
            // under 12.
            var own = new Canvas(Math.Max(12, c.Size * (k == 0 ? 62 : 20 + 6 * k) / 100));
            Planet(own, r, k == 0 ? i % 8 : (i * 3 + k * 5 + 1) % 8);
            // The jitter belongs to the smaller planets only, since + binds tighter than the
            // conditional. They are centred on the opposite side and height from the large one,
            // which stays fixed.
            double x = k == 0 ? (left ? 30 : 70) : (left ? 60 : 40) + r.J(24);
            double y = k == 0 ? (low ? 68 : 32) : (low ? 24 : 76) + r.J(12);
            c.Paste(own, x, y, false);
        }
        if (i % 3 == 1)
        {
            // A canvas of its own keeps the shuttle's tilt and outline away from the view. It is
            // pasted last, so it flies in front of the planets.
            var ship = new Canvas(Math.Max(12, c.Size * 30 / 100));
            Shuttle(ship, r);
            c.Paste(ship, r.Range(15, 85), r.Range(20, 80), false);
        }
    }
}
