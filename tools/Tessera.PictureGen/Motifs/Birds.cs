/*
 * Draws a whole set of birds with one routine, steered by a table of colours, proportions, beak,
 * tail and pose. The table is turned into motifs, whose delegates call the routine with their own
 * row. The routine works out the body's axis and the head's place, then paints support, tail,
 * legs, neck, body, wing, head, beak and eye in that order, so that nearer parts hide the roots of
 * those behind. Colour limits set with Only are lifted by Free before the next part, and the
 * outline comes last.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>Birds in side view, facing right, each species built from its own shapes, marks and pose.</summary>
internal static class Birds
{
    /// <summary>
    /// Every value has its own case in the beak switch of Draw; a new value without one would
    /// compile and leave the bird without a beak.
    /// </summary>
    private enum Beak { Cone, Hook, Long, Big, Flat, Pouch }
    private enum Tail { Short, Long, Fork, Up, Fan }
    /// <summary>
    /// The pose picks the support and the body's height, and also decides whether there are legs
    /// and whether the wing is folded or raised. Fly, Swim and Cling have no legs.
    /// </summary>
    private enum Pose { Perch, Stand, Fly, Swim, Tall, Cling, Swing, Post }

    // Tilt: the body's long axis in degrees, negative raises the front (an upright bird is near -60).
    private sealed record Species(string Name, int Body, int Belly, int Wing, int Head, int BeakColour, Beak Beak, Tail Tail, Pose Pose,
        double Tilt, int Crest = -1, int Mask = -1, int Cheek = -1, double Neck = 0, double Plump = 1, double HeadSize = 1);

    /// <summary>
    /// Colours are 0xRRGGBB, and -1 in Crest, Mask or Cheek means that the bird has none. Draw also
    /// compares some names, such as "peacock", "hen" and "puffin", so renaming a row silently drops
    /// its special parts.
    /// </summary>
    private static readonly Species[] List =
    {
        new("robin", 0x8A6A4E, 0xE8683A, 0x6E5440, 0x8A6A4E, 0x3A3030, Beak.Cone, Tail.Short, Pose.Perch, -28, Plump: 1.15, HeadSize: 1.05),
        new("bluebird", 0x3A7AD8, 0xE89A5A, 0x2A5AB0, 0x3A7AD8, 0x2A2A30, Beak.Cone, Tail.Long, Pose.Post, -6, Plump: 0.85, HeadSize: 0.95),
        new("cardinal", 0xD8282E, 0xE8484A, 0xA81E24, 0xD8282E, 0xF2A03A, Beak.Cone, Tail.Long, Pose.Perch, -42, Crest: 0xD8282E, Mask: 0x1A1A20),
        new("canary", 0xFAD84A, 0xFCEB8A, 0xE8B830, 0xFAD84A, 0xF2A060, Beak.Cone, Tail.Short, Pose.Swing, -14, Plump: 1.2, HeadSize: 1.2),
        new("parrot", 0x3AB04A, 0xF2D23A, 0x2A70D8, 0xE8402E, 0x2A2A30, Beak.Hook, Tail.Long, Pose.Perch, -62, Cheek: 0xF4F0E0, HeadSize: 1.1),
        new("toucan", 0x1E1E26, 0x1E1E26, 0x2E2E38, 0x1E1E26, 0xF49A2A, Beak.Big, Tail.Short, Pose.Perch, -40, Cheek: 0xFCE8A0),
        new("flamingo", 0xF48AA8, 0xF8AEC4, 0xE0607E, 0xF48AA8, 0x2A2A30, Beak.Hook, Tail.Short, Pose.Tall, -4, Neck: 1, HeadSize: 0.8),
        new("duck", 0x9A8A7A, 0xB8A890, 0x6A5A4E, 0x2E8A4A, 0xF2B83A, Beak.Flat, Tail.Up, Pose.Swim, 0, Cheek: White),
        new("swan", 0xF4F4F0, 0xFFFFFF, 0xDCDCE4, 0xF4F4F0, 0xF07A2A, Beak.Flat, Tail.Up, Pose.Swim, 4, Neck: 0.8, Mask: 0x1A1A20, HeadSize: 0.8),
        new("hen", 0xC8783A, 0xE09A5A, 0x9A5228, 0xC8783A, 0xF2B83A, Beak.Cone, Tail.Fan, Pose.Stand, -8, Crest: 0xE0302E, Plump: 1.25),
        new("puffin", 0x1E1E26, 0xF8F8F4, 0x2A2A34, 0x1E1E26, 0xF0602A, Beak.Big, Tail.Short, Pose.Stand, -70, Cheek: 0xF4F4F0, Plump: 1.1, HeadSize: 1.15),
        new("kingfisher", 0x2A8AD0, 0xF09040, 0x1A6AB0, 0x2A8AD0, 0x1A1A20, Beak.Long, Tail.Short, Pose.Post, -20, Cheek: 0xF09040, HeadSize: 1.25),
        new("blue jay", 0x5A9AE0, 0xE8ECF2, 0x3A6AC0, 0x5A9AE0, 0x1A1A20, Beak.Cone, Tail.Long, Pose.Perch, -18, Crest: 0x5A9AE0, Mask: 0x1A1A20),
        new("hummingbird", 0x3AB070, 0xE0F0E0, 0x2A8A58, 0xD83A6A, 0x1A1A20, Beak.Long, Tail.Fork, Pose.Fly, -30, Plump: 0.8),
        new("crow", 0x2A2A36, 0x3A3A4C, 0x4A4A5E, 0x2A2A36, 0x3A3A44, Beak.Long, Tail.Long, Pose.Stand, -4, HeadSize: 0.9),
        new("pelican", 0xECECEC, 0xFFFFFF, 0xB8B8C4, 0xECECEC, 0xF2B83A, Beak.Pouch, Tail.Short, Pose.Swim, 0, Plump: 1.2),
        new("eagle", 0x6A4426, 0x5A3A20, 0x4A2E18, 0xFAFAF4, 0xF2C230, Beak.Hook, Tail.Fan, Pose.Fly, -6),
        new("woodpecker", 0x1E1E26, 0xF4F4F0, 0x3A3A46, 0xF4F4F0, 0x3A3A44, Beak.Long, Tail.Long, Pose.Cling, -78, Crest: 0xE0302E, Mask: 0x1E1E26),
        new("budgie", 0x7ACC4A, 0x9ADC6A, 0x3A8A2A, 0xF6E46A, 0xE8B08A, Beak.Hook, Tail.Long, Pose.Swing, -55, Cheek: 0x3A5AD0, Plump: 0.9),
        new("swallow", 0x1E3A7A, 0xF4E8DC, 0x142A5A, 0x1E3A7A, 0x1A1A20, Beak.Cone, Tail.Fork, Pose.Fly, 10, Cheek: 0xC8402E),
        new("peacock", 0x1E6AC0, 0x2A8AD0, 0x2A9A7A, 0x1E6AC0, 0x8A8A70, Beak.Cone, Tail.Fan, Pose.Stand, -30, Crest: 0x1E6AC0, Neck: 0.5),
        new("heron", 0x9AA4B4, 0xE4E8EE, 0x6A7488, 0xF4F4F4, 0xE8B83A, Beak.Long, Tail.Short, Pose.Tall, -12, Mask: 0x2A2A36, Neck: 1.1, HeadSize: 0.85),
    };

    /// <summary>
    /// Must stay below List: static fields are initialised in the order they are written, and List
    /// would still be null if this ran first.
    /// </summary>
    public static readonly Motif[] All = List.Select(s => new Motif(s.Name, (c, r) => Draw(c, r, s))).ToArray();

    /// <summary>
    /// Lengths scale with Plump where they follow the body, while tails, supports and legs use
    /// fixed units.
    /// </summary>
    private static void Draw(Canvas c, Rng r, Species s)
    {
        double plump = s.Plump, t = (s.Tilt + r.J(3)) * Math.PI / 180;
        double rx = 25 * plump, ry = 16 * plump;
        // Wading birds sit higher to make room for their long legs, and swimmers lower, nearer the
        // water.
        double bx = 44, by = s.Pose switch { Pose.Tall => 40, Pose.Swim => 58, Pose.Fly => 50, _ => 50 };
        // Points in body coordinates: along the body axis (forward) and across it (up).
        double ax = Math.Cos(t), ay = Math.Sin(t), nx = Math.Sin(t), ny = -Math.Cos(t);
        (double x, double y) P(double along, double up) => (bx + along * ax + up * nx, by + along * ay + up * ny);
        // Takes along, up pairs and returns x, y pairs for Poly, so the argument count must be
        // even. With a level body centred at (44, 50), the pair 10, 5 becomes 54, 45; a negative
        // up lies on the belly side.
        double[] Pts(params double[] au)
        {
            var xy = new double[au.Length];
            for (int k = 0; k < au.Length; k += 2) (xy[k], xy[k + 1]) = P(au[k], au[k + 1]);
            return xy;
        }
        // Plumpness counts only up to 1.1 here, so a fat body does not get an equally fat head:
        // the hen at 1.25 has a radius of 12.1, not 13.75.
        double hr = 11 * Math.Min(plump, 1.1) * s.HeadSize;
        var (hx, hy) = P(rx * 0.78, ry * 0.55);
        // The neck lifts the head straight up the picture, not along the tilted body: 1.1 raises
        // the heron's by 24.2 units.
        hy -= s.Neck * 22;
        if (s.Neck > 0) hx += 4;
        // An estimate of how low the body hangs, from the downward shares of its two radii. At
        // plump 1 and a tilt of -30 it is about 11.3 + 12.5 = 23.7 below the centre. Branch, post,
        // swing and legs are placed from it.
        double belowBody = by + Math.Abs(ay) * rx * 0.9 + ry * Math.Abs(ny) * 0.9;

        // What it sits on, behind it.
        switch (s.Pose)
        {
            case Pose.Perch:
                // The branch, the post's cap and the swing's bar are all centred 8 below this
                // level, which is where the feet end; change the 8 in one and the feet float or
                // sink.
                double lean = r.J(3), py = belowBody + 8;
                c.Line(4, py + lean, 96, py - lean, 4.5, 0x7A5030);
                c.Ellipse(84, py - 4, 6, 3, 0x5AA040, -20);
                break;
            case Pose.Post:
                c.Rect(bx - 9, belowBody + 8, bx + 9, 100, 0x9A6A40);
                c.Only(0x9A6A40); c.Line(bx - 3, belowBody + 14, bx - 3, 98, 1.2, 0x7A5030); c.Free();
                c.Rect(bx - 11, belowBody + 6, bx + 11, belowBody + 10, 0x7A5030);
                break;
            case Pose.Swing:
                double sy = belowBody + 8;
                // With y growing downwards, 180 to 360 degrees is the upper half of the ring, so
                // the hoop stands on the bar and the hanger starts at its top, 35 above.
                c.Arc(bx, sy, 32, 35, 180, 360, 0xC8A040);
                c.Line(bx - 34, sy, bx + 34, sy, 3.4, 0xC8A040);
                c.Line(bx, sy - 35, bx, sy - 41, 2.2, 0xC8A040);
                break;
            case Pose.Cling:
                // The body is nearly upright in this pose, so ry serves as its half width. At
                // plump 1 the trunk spans x = 14 to 30, and its edge lies 2 units behind the
                // body's left side at 28.
                c.Rect(bx - ry - 14, 0, bx - ry + 2, 100, 0x8A5A34);
                c.Only(0x8A5A34);
                // k % 2 * 6 puts the bark strokes alternately at two positions 6 apart, one stroke
                // for every 20 units of height.
                for (int k = 0; k < 5; k++) c.Line(bx - ry - 10 + k % 2 * 6, k * 20 + 4, bx - ry - 10 + k % 2 * 6, k * 20 + 14, 1.2, 0x6A4224);
                c.Free();
                break;
            case Pose.Swim:
                // Water with a wavy top and a lighter ripple line, rounded at the ends.
                double top = by + ry * 0.5;
                // The sixth power keeps the bottom almost flat and bends it only near the ends:
                // the water is 16 deep at u = 50, still about 15.8 at 73, and 6 at 96.
                c.Fill((u, v) => v > top + 1.6 * Math.Sin(u / 4.5) && v < top + 16 - Math.Pow(Math.Abs(u - 50) / 46, 6) * 10 && u > 2 && u < 98, 0x4A9AD8);
                c.Only(0x4A9AD8);
                // The ripple runs about 8 below the surface, deeper than the water is at its
                // rounded ends, so it is limited to the water's colour.
                c.Fill((u, v) => Math.Abs(v - top - 8 - 1.2 * Math.Sin(u / 4 + 1)) < 0.9, 0x9AD4F4);
                c.Free();
                break;
        }

        // Tail behind the body, along the axis.
        double tb = -rx * 0.7;
        // The tail's root lies at 0.7 of the half length, inside the body, which is painted later
        // and hides the join. At plump 1 the body ends 25 behind its centre, the short tail at
        // 33.5 and the long one at 49.5.
        switch (s.Tail)
        {
            case Tail.Short: c.Poly(s.Wing, Pts(tb + 6, 5, tb - 16, -2, tb - 14, -9, tb + 6, -6)); break;
            case Tail.Long: c.Poly(s.Wing, Pts(tb + 6, 5, tb - 32, -6, tb - 30, -14, tb + 8, -6)); break;
            case Tail.Fork: c.Poly(s.Wing, Pts(tb + 6, 4, tb - 28, 4, tb - 12, -2, tb - 28, -12, tb + 6, -6)); break;
            case Tail.Up: c.Poly(s.Wing, Pts(tb + 8, 2, tb - 14, 16, tb - 8, -6)); break;
            case Tail.Fan:
                if (s.Name == "peacock")
                {
                    var (fcx, fcy) = P(tb, 8);
                    c.Circle(fcx, fcy, 40, 0x2A8A5A);
                    // Sixteen eyespots go round from 140 to 395 degrees in steps of 17, leaving
                    // the downward part from 35 to 140 empty. At radius 32 they stay inside the
                    // disc of 40.
                    for (int k = 0; k < 16; k++)
                    {
                        double a = (140 + k * 17) * Math.PI / 180;
                        double fx = fcx + 32 * Math.Cos(a), fy = fcy + 32 * Math.Sin(a);
                        c.Ellipse(fx, fy, 4.5, 5.5, 0xE8C84A);
                        c.Circle(fx, fy, 3, 0x1E4AA0);
                        c.Circle(fx, fy, 1.5, 0x2AB0B0);
                    }
                }
                else c.Poly(s.Wing, Pts(tb + 6, 12, tb - 22, 18, tb - 26, -4, tb - 18, -18, tb + 6, -8));
                break;
        }

        // Legs straight down from the belly.
        if (s.Pose is Pose.Stand or Pose.Tall or Pose.Perch or Pose.Post or Pose.Swing)
        {
            double legLen = s.Pose == Pose.Tall ? 46 : s.Pose == Pose.Stand ? 12 : 8;
            // For a standing bird this gives -4 + 12, the same 8 below the body that the perching
            // poses use. The legs start 4 above the estimated underside so that they meet the body
            // painted over them.
            double top = belowBody - 4, foot = s.Pose is Pose.Stand or Pose.Tall ? top + legLen : belowBody + 8;
            int leg = s.Name is "flamingo" ? 0xE06080 : s.Name is "puffin" ? 0xF0602A : 0xE0A040;
            foreach (double lx in new[] { bx - 3, bx + 6 })
            {
                c.Line(lx, top, lx, foot, 2.2, leg);
                // The toes reach 6 forward and only 1 back, because the birds face right.
                c.Line(lx - 1, foot, lx + 6, foot, 2, leg);
            }
        }

        if (s.Neck > 0)
        {
            var (nx0, ny0) = P(rx * 0.55, ry * 0.3);
            // Runs from the chest to just under the head's centre. The body and the head are
            // painted later and cover both ends.
            c.Line(nx0, ny0, hx - 2, hy + hr * 0.5, 9 * Math.Max(0.7, plump), s.Head);
        }

        c.Ellipse(bx, by, rx, ry, s.Body, s.Tilt);
        // The belly ellipse is pushed towards the underside and would stick out, so it is cut to
        // the body's colour.
        c.Only(s.Body);
        var (belX, belY) = P(rx * 0.25, -ry * 0.45);
        c.Ellipse(belX, belY, rx * 0.8, ry * 0.7, s.Belly, s.Tilt);
        c.Free();

        // Wing: folded along the body, or raised in flight.
        if (s.Pose == Pose.Fly)
        {
            // The raised wing is given in body coordinates, so it turns with the bird; its root at
            // 4 to 6 lies on the body and its tip reaches 44.
            c.Poly(s.Wing, Pts(-10, 4, -20, 44, 2, 42, 12, 6));
            c.Only(s.Wing);
            for (int k = 0; k < 3; k++)
            {
                var (x0, y0) = P(-14 + k * 7, 40); var (x1, y1) = P(-6 + k * 6, 10);
                c.Line(x0, y0, x1, y1, 1.1, Dk(s.Wing, 0.25));
            }
            c.Free();
        }
        else
        {
            var (wx, wy) = P(-rx * 0.15, ry * 0.05);
            c.Ellipse(wx, wy, rx * 0.62, ry * 0.55, s.Wing, s.Tilt + 6);
            c.Only(s.Wing);
            for (int k = 0; k < 3; k++)
            {
                var (fx, fy) = P(-rx * 0.2 - k * 6, -ry * 0.1);
                // Three thin rings, each 6 further back than the last, are cut to the wing and
                // read as overlapping feathers.
                c.Arc(fx, fy, 5, 6.4, 0, 360, Dk(s.Wing, 0.25));
            }
            c.Free();
        }

        // Head, crest, face.
        if (s.Crest >= 0) c.Poly(s.Crest, hx - hr * 0.5, hy - hr * 0.5, hx - hr * 1.05, hy - hr * 1.8, hx - hr * 0.05, hy - hr * 0.9, hx + hr * 0.3, hy - hr * 0.5);
        c.Circle(hx, hy, hr, s.Head);
        // The mask extends 1.1 head radii forward, so it is cut to the head's colour to keep the
        // face round.
        if (s.Mask >= 0) { c.Only(s.Head); c.Ellipse(hx + hr * 0.5, hy + 2, hr * 0.6, hr * 0.45, s.Mask); c.Free(); }
        if (s.Cheek >= 0) { c.Only(s.Head); c.Circle(hx + 1, hy + hr * 0.45, hr * 0.42, s.Cheek); c.Free(); }
        if (s.Name == "hen") c.Ellipse(hx + hr * 0.7, hy + hr * 0.8, 2.2, 3.5, 0xE0302E);

        // The beak starts from a point inside the head, so its base overlaps the head and no gap
        // shows.
        double ex = hx + hr * 0.7, ey = hy + (s.Beak == Beak.Big ? 0 : hr * 0.2);
        int bc = s.BeakColour;
        switch (s.Beak)
        {
            case Beak.Cone: c.Poly(bc, ex - 1, ey - 3.4, ex + 9, ey + 0.5, ex - 1, ey + 3.4); break;
            case Beak.Hook:
                // A disc of radius 7 cut off behind and above gives the curved bill, and the small
                // triangle adds the hooked tip.
                c.Fill((u, v) => (u - ex) * (u - ex) + (v - ey) * (v - ey) < 49 && u > ex - 1 && v > ey - 5, bc);
                c.Poly(bc, ex + 5, ey, ex + 8, ey + 6, ex + 3, ey + 4);
                // Repaints the base of the bill in a pale tone and leaves only the tip in the beak
                // colour.
                if (s.Name == "flamingo") { c.Only(bc); c.Rect(ex - 2, ey - 8, ex + 3, ey + 8, 0xF8D8E4); c.Free(); }
                break;
            case Beak.Long: c.Poly(bc, ex - 2, ey - 3, ex + (s.Name == "hummingbird" ? 24 : 18), ey + 0.5, ex - 2, ey + 3); break;
            case Beak.Big:
                c.Ellipse(ex + 10, ey + 2, 14, s.Name == "puffin" ? 6 : 7, bc, 8);
                // The second ellipse reaches as far forward as the bill, so the limit makes it a
                // coloured tip that follows the bill's outline.
                c.Only(bc); c.Ellipse(ex + 18, ey + 4, 6, 4, s.Name == "puffin" ? 0xF2C23A : 0xE8402E); c.Free();
                break;
            case Beak.Flat: c.RoundRect(ex - 2, ey - 2.4, ex + 11, ey + 3, 2.4, bc); break;
            case Beak.Pouch:
                c.Poly(bc, ex - 2, ey - 3, ex + 22, ey, ex - 2, ey + 1);
                c.Ellipse(ex + 8, ey + 5, 10, 5, Lt(bc, 0.3));
                break;
        }
        // Comes after mask and beak so that neither covers it. The floor of 2.2 keeps small heads
        // readable: a radius of 8.8 would give only 2.1.
        c.Eye(hx + hr * 0.25, hy - hr * 0.15, Math.Max(2.2, hr * 0.24), Black);
        c.Outline(Ink);
    }
}
