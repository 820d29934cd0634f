/*
 * Draws sea animals on a Canvas, on a grid of about 0 to 100 with y running downwards. All pairs
 * each name with a private drawing method, which takes its random choices from the Rng and paints
 * from back to front, so later shapes hide the joins of earlier ones. Only(colour) confines the
 * painting that follows to areas of that colour until Free lifts the limit. Both runs its callback
 * for the left and the right side, with X mapping a left-hand x to the current side. Outline comes
 * last in each method, once the whole figure is there.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

internal static class SeaLife
{
    /// <summary>
    /// The drawing methods are private, so callers reach them through this table; a new animal
    /// needs an entry here as well as a method.
    /// </summary>
    public static readonly Motif[] All =
    {
        new("fish", Fish), new("octopus", Octopus), new("crab", Crab), new("whale", Whale),
        new("jellyfish", Jellyfish), new("starfish", Starfish), new("turtle", Turtle), new("seashell", Shell),
        new("shark", Shark), new("pufferfish", Puffer), new("dolphin", Dolphin), new("seahorse", Seahorse),
    };

    private static void Fish(Canvas c, Rng r)
    {
        var p = r.Pal(new[] { 0xF57C00, 0xFFFFFF }, new[] { 0x29B6F6, 0xFFEB3B }, new[] { 0xAB47BC, 0xFFCC80 }, new[] { 0xEF5350, 0xFFF59D });
        int body = p[0], stripe = p[1];
        // Tail and fins go first, in a darker shade: the body then covers their inner ends, and
        // the mask on the body colour leaves them out.
        c.Poly(Dk(body, 0.15), 70, 50, 96, 26, 90, 50, 96, 74);
        c.Poly(Dk(body, 0.15), 36, 28, 56, 12, 62, 30);
        c.Poly(Dk(body, 0.15), 40, 70, 54, 86, 58, 70);
        c.Ellipse(42, 50, 36, 24, body);
        c.Only(body);
        // The stripes reach 26 from the middle and the body at most 24, so the mask is what trims
        // them to the curved edge.
        foreach (double x in new[] { 32.0, 52.0 }) c.Ellipse(x, 50, 4, 26, stripe);
        c.Free();
        c.Eye(20, 44, 4.5, Black);
        c.Path(1.6, Ink, 8, 56, 12, 58);
        c.Ellipse(44, 58, 7, 4, Dk(body, 0.15), 20);
        c.Outline(Ink);
    }

    private static void Octopus(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0xE57373, 0xBA68C8, 0xFF8A65 });
        for (int i = 0; i < 6; i++)
        {
            double x0 = 24 + i * 10.4, dir = i < 3 ? -1 : 1;
            // Arms 0 to 2 lean left and 3 to 5 right, by 8, 11 or 14: arm 0 goes from x 24 to 16,
            // arm 5 from 76 to 90. The last path point turns back by 6 to curl the tip.
            double x1 = x0 + dir * (8 + (i % 3) * 3);
            c.Path(7, skin, x0, 50, x0 + dir * 2, 70, x1, 86, x1 - dir * 6, 94);
        }
        c.Ellipse(50, 34, 30, 28, skin);
        c.Ellipse(50, 52, 28, 10, skin);
        c.Only(skin);
        c.Ellipse(40, 22, 7, 5, Lt(skin, 0.4));
        foreach (var (x, y) in new[] { (64.0, 24.0), (70.0, 34.0), (32.0, 38.0) }) c.Circle(x, y, 2.2, Dk(skin, 0.2));
        c.Free();
        Both(X =>
        {
            c.Circle(X(40), 40, 6, White);
            c.Eye(X(41), 41, 3.4, Black);
            c.Circle(X(30), 50, 3, 0xF48FB1);
        });
        c.Path(1.8, Ink, 46, 52, 50, 55, 54, 52);
        c.Outline(Ink);
    }

    private static void Crab(Canvas c, Rng r)
    {
        int shell = r.Pick(new[] { 0xE53935, 0xF57C00 });
        Both(X =>
        {
            for (int i = 0; i < 3; i++) c.Path(3, shell, X(30), 64 + i * 6, X(14), 70 + i * 8, X(10), 80 + i * 8);
            c.Path(4, shell, X(28), 52, X(16), 40, X(16), 30);
            c.Circle(X(16), 24, 11, shell);
            // The wedge starts at the claw's centre and reaches y 8, past the claw's top at 24 -
            // 11 = 13. It must follow the circle to open the pincer.
            c.Poly(-1, X(16), 24, X(10), 8, X(22), 8);
            c.Path(2, Dk(shell, 0.3), X(42), 44, X(40), 28);
            c.Circle(X(40), 26, 5, White);
            c.Eye(X(40), 26, 2.6, Black);
        });
        // Painted after legs, arms and eye stalks so that their inner ends vanish under the body.
        c.Ellipse(50, 60, 30, 20, shell);
        c.Only(shell);
        c.Ellipse(42, 54, 8, 4, Lt(shell, 0.35));
        c.Free();
        c.Path(1.8, Ink, 42, 66, 50, 70, 58, 66);
        c.Outline(Ink);
    }

    private static void Whale(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0x3F7FC8, 0x5C6BC0, 0x4A90A8 });
        c.Path(3, 0x81D4FA, 30, 24, 30, 10);
        c.Path(2.4, 0x81D4FA, 30, 12, 22, 4);
        c.Path(2.4, 0x81D4FA, 30, 12, 38, 4);
        c.Path(10, skin, 62, 58, 80, 52, 88, 36);
        c.Poly(skin, 88, 40, 76, 24, 86, 30, 96, 20, 94, 36);
        c.Ellipse(40, 56, 36, 24, skin);
        c.Only(skin);
        // The belly is the skin below y 62. Its colour then becomes the mask for the grooves, so
        // the value must be the same in both calls.
        c.Fill((u, v) => v > 62, 0xD8EEF8);
        c.Free();
        c.Only(0xD8EEF8);
        for (int i = 0; i < 4; i++) c.Line(16 + i * 10, 66, 18 + i * 10, 78, 1, 0xA8CCE0);
        c.Free();
        c.Eye(24, 54, 3.5, Black);
        c.Ellipse(42, 66, 9, 4, Dk(skin, 0.2), 25);
        c.Outline(Ink);
    }

    private static void Jellyfish(Canvas c, Rng r)
    {
        int bell = r.Pick(new[] { 0xCE93D8, 0xF48FB1, 0x80DEEA });
        for (int i = 0; i < 5; i++)
        {
            double x = 26 + i * 12;
            // Each tentacle is the band within 1.8 of a sine curve around column x, and i shifts
            // the phase so neighbours sway differently. Odd ones end at 86 instead of 94. They
            // start at 44, above the bell's lower edge at 46, so no gap shows.
            c.Fill((u, v) => v > 44 && v < 94 - (i % 2) * 8 && Math.Abs(u - (x + 3 * Math.Sin(v / 6 + i))) < 1.8, Dk(bell, 0.2));
        }
        // Keeping v up to 46 leaves the top half of a circle of radius 38, so the dome peaks at y
        // 8.
        c.Fill((u, v) => v <= 46 && (u - 50) * (u - 50) / (38.0 * 38) + (v - 46) * (v - 46) / (38.0 * 38) <= 1, bell);
        // The hem's depth below 44 swings between 4 and 8, which gives the scalloped edge.
        c.Fill((u, v) => v > 44 && v < 52 && Math.Abs(u - 50) < 38 && (v - 44) < 6 + 2 * Math.Sin(u / 3), Dk(bell, 0.12));
        c.Only(bell);
        c.Ellipse(34, 22, 8, 5, Lt(bell, 0.5), -30);
        c.Free();
        Both(X => c.Eye(X(40), 34, 3.2, Black));
        c.Path(1.6, Ink, 46, 40, 50, 42, 54, 40);
        c.Outline(Ink);
    }

    private static void Starfish(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0xFF8A65, 0xFFB74D, 0xF06292 });
        // One angle serves both stars and the rows of dots; separate draws would turn them out of
        // line.
        double rot = r.J(10);
        c.Star(50, 54, 46, 20, 5, rot, skin);
        c.Only(skin);
        c.Star(50, 54, 34, 12, 5, rot, Lt(skin, 0.3));
        for (int i = 0; i < 5; i++)
        {
            // Arms are 72 degrees apart, and -90 points the first one up. With rot 0, its dots
            // fall at (50, 45), (50, 36) and (50, 27).
            double a = (rot - 90 + i * 72) * Math.PI / 180;
            for (int k = 1; k <= 3; k++) c.Dot(50 + Math.Cos(a) * k * 9, 54 + Math.Sin(a) * k * 9, Dk(skin, 0.2));
        }
        c.Free();
        Both(X => c.Eye(X(44), 52, 2.6, Black));
        c.Outline(Ink);
    }

    private static void Turtle(Canvas c, Rng r)
    {
        int shell = r.Pick(new[] { 0x6D8B3A, 0x8D6E3C, 0x4A8A6A });
        int skin = 0x9CCC65;
        Both(X =>
        {
            // X mirrors positions but not angles, so the tilt is switched by hand, using X(0) to
            // tell which side is being drawn.
            c.Ellipse(X(26), 34, 12, 7, skin, X(0) < 50 ? -35 : 35);
            c.Ellipse(X(26), 74, 12, 7, skin, X(0) < 50 ? 35 : -35);
        });
        c.Poly(skin, 46, 86, 54, 86, 50, 96);
        c.Ellipse(50, 14, 10, 11, skin);
        Both(X => c.Eye(X(46), 12, 2, Black));
        c.Ellipse(50, 54, 30, 34, shell);
        c.Only(shell);
        int plate = Lt(shell, 0.25);
        c.Poly(plate, 50, 40, 60, 46, 60, 60, 50, 66, 40, 60, 40, 46);
        foreach (var (x, y) in new[] { (34.0, 40.0), (66.0, 40.0), (34.0, 68.0), (66.0, 68.0), (50.0, 28.0), (50.0, 80.0) })
            c.Circle(x, y, 7, plate);
        c.Free();
        c.Outline(Ink);
    }

    private static void Shell(Canvas c, Rng r)
    {
        int shell = r.Pick(new[] { 0xF8BBD0, 0xFFCC80, 0xFFE0B2 });
        int rib = Dk(shell, 0.22);
        c.Fill((u, v) => v <= 74 && (u - 50) * (u - 50) + (v - 74) * (v - 74) <= 46 * 46 && v >= 74 - 46, shell);
        c.Fill((u, v) => v > 70 && v < 90 && Math.Abs(u - 50) < 14 - (v - 70) * 0.2, shell);
        // Laid down before the mask is set, so the ribs break off at this darker band.
        c.Rect(30, 74, 70, 80, Dk(shell, 0.1));
        c.Only(shell);
        for (int i = -3; i <= 3; i++)
        {
            double a = (-90 + i * 22) * Math.PI / 180;
            // Ribs aim at radius 50 while the fan ends at 46, so the mask cuts them flush with the
            // rim.
            c.Line(50, 86, 50 + 50 * Math.Cos(a), 74 + 50 * Math.Sin(a), 2, rib);
        }
        c.Free();
        c.Outline(Ink);
    }

    private static void Shark(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0x78909C, 0x607D9B });
        c.Poly(skin, 40, 40, 52, 10, 60, 40);
        c.Poly(skin, 80, 46, 98, 24, 92, 50, 98, 74, 80, 54);
        c.Poly(Dk(skin, 0.15), 40, 58, 30, 80, 52, 60);
        c.Ellipse(46, 50, 40, 15, skin);
        c.Only(skin);
        // The belly line slopes from about y 50 at the snout to 54 at the tail end of the body.
        // The tail shares the skin colour, so its lower lobe turns pale too; the darker side fin
        // does not.
        c.Fill((u, v) => v > 52 + 0.05 * (u - 40), 0xECEFF1);
        c.Free();
        c.Eye(20, 46, 2.8, Black);
        for (int i = 0; i < 3; i++) c.Line(34 + i * 5, 44, 32 + i * 5, 52, 1, Dk(skin, 0.3));
        c.Path(1.6, Ink, 10, 54, 18, 57, 24, 56);
        foreach (double x in new[] { 12.0, 16.0, 20.0 }) c.Poly(White, x, 55, x + 2, 55, x + 1, 58);
        c.Outline(Ink);
    }

    private static void Puffer(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0xFFD54F, 0xFFB74D, 0xAED581 });
        for (int i = 0; i < 16; i++)
        {
            double a = i * 22.5 * Math.PI / 180;
            double x = 46 + 34 * Math.Cos(a), y = 50 + 34 * Math.Sin(a);
            // The base runs 4 units each way along the tangent at the rim, and the tip lies at
            // radius 44. For i = 0 that is (80, 54), (80, 46) and (90, 50). The body circle
            // repeats this centre and radius 34, so change them together.
            c.Poly(Dk(skin, 0.3), x - 4 * Math.Sin(a), y + 4 * Math.Cos(a), x + 4 * Math.Sin(a), y - 4 * Math.Cos(a), 46 + 44 * Math.Cos(a), 50 + 44 * Math.Sin(a));
        }
        c.Poly(Dk(skin, 0.15), 76, 50, 96, 36, 96, 64);
        c.Circle(46, 50, 34, skin);
        c.Only(skin);
        c.Fill((u, v) => v > 60, Lt(skin, 0.55));
        c.Free();
        c.Circle(34, 42, 7, White);
        c.Eye(32, 42, 4, Black);
        c.Circle(58, 42, 7, White);
        c.Eye(56, 42, 4, Black);
        c.Circle(45, 62, 4, 0xE57373);
        c.Circle(45, 62, 2, 0x8A2A2A);
        c.Outline(Ink);
    }

    private static void Dolphin(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0x64B5F6, 0x90A4AE, 0x4FC3F7 });
        const double cx = 54, cy = 84, rad = 40;
        c.Poly(skin, 46, 36, 56, 20, 62, 36);
        c.Fill((u, v) =>
        {
            double d = Math.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy));
            double a = Math.Atan2(v - cy, u - cx) * 180 / Math.PI;
            if (!Canvas.AngleIn(a, 185, 330)) return false;
            // Atan2 gives the top of the arc as -90 and % keeps the sign in C#, hence the added
            // 360: -90 becomes 85, and t is 85 / 145, about 0.59.
            double t = ((a - 185) % 360 + 360) % 360 / 145.0;
            // Half the body's thickness: about 6.5 at the head, 11 at t = 0.375 and 0 at the tail,
            // where the extra 1.5 below keeps it from vanishing.
            double thick = 11 * Math.Sin(Math.PI * Math.Clamp(0.2 + t * 0.8, 0, 1));
            return Math.Abs(d - rad) < thick + 1.5;
        }, skin);
        c.Poly(skin, 86, 60, 98, 50, 96, 70);
        c.Poly(skin, 16, 76, 8, 90, 20, 84);
        c.Only(skin);
        // Skin closer than 37 to the arc's centre is the underside of the leap, so only that side
        // turns pale.
        c.Fill((u, v) => Math.Sqrt((u - cx) * (u - cx) + (v - cy) * (v - cy)) < rad - 3, 0xE3F2FD);
        c.Free();
        c.Poly(Dk(skin, 0.15), 38, 56, 30, 70, 46, 62);
        c.Eye(22, 68, 2.6, Black);
        c.Fill((u, v) => v >= 92 + 2 * Math.Sin(u / 5) && v <= 99, 0x1E88E5);
        c.Outline(Ink);
    }

    private static void Seahorse(Canvas c, Rng r)
    {
        int skin = r.Pick(new[] { 0xFFB74D, 0xF48FB1, 0xFFD54F });
        c.Path(9, skin, 50, 60, 46, 74, 50, 86, 60, 90, 64, 84, 58, 80);
        c.Ellipse(50, 48, 16, 22, skin, 10);
        c.Ellipse(48, 24, 14, 12, skin);
        c.Path(6, skin, 40, 26, 24, 30);
        c.Poly(skin, 52, 12, 56, 4, 60, 14);
        // The back fin has its own darker shade, which keeps the stripes off it; the other parts
        // share the skin colour and form one mask.
        c.Poly(Dk(skin, 0.2), 62, 40, 76, 36, 72, 54, 62, 56);
        c.Only(skin);
        for (int i = 0; i < 6; i++) c.Line(40, 34 + i * 8, 54, 38 + i * 8, 1.2, Dk(skin, 0.2));
        c.Ellipse(44, 50, 7, 12, Lt(skin, 0.35), 10);
        c.Free();
        c.Eye(48, 22, 3, Black);
        c.Outline(Ink);
    }
}
