using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>Birds in side view, facing right, each species built from its own shapes, marks and pose.</summary>
internal static class Birds
{
    private enum Beak { Cone, Hook, Long, Big, Flat, Pouch }
    private enum Tail { Short, Long, Fork, Up, Fan }
    private enum Pose { Perch, Stand, Fly, Swim, Tall }

    private sealed record Species(string Name, int Body, int Belly, int Wing, int Head, int BeakColour, Beak Beak, Tail Tail, Pose Pose,
        int Crest = -1, int Mask = -1, int Cheek = -1, double Neck = 0, double Plump = 1);

    private static readonly Species[] List =
    {
        new("robin", 0x8A6A4E, 0xE8683A, 0x6E5440, 0x8A6A4E, 0x3A3030, Beak.Cone, Tail.Short, Pose.Perch, Plump: 1.15),
        new("bluebird", 0x3A7AD8, 0xE89A5A, 0x2A5AB0, 0x3A7AD8, 0x2A2A30, Beak.Cone, Tail.Short, Pose.Perch),
        new("cardinal", 0xD8282E, 0xE8484A, 0xA81E24, 0xD8282E, 0xF2A03A, Beak.Cone, Tail.Long, Pose.Perch, Crest: 0xD8282E, Mask: 0x1A1A20),
        new("canary", 0xFAD84A, 0xFCEB8A, 0xE8B830, 0xFAD84A, 0xF2A060, Beak.Cone, Tail.Short, Pose.Perch, Plump: 1.2),
        new("parrot", 0x3AB04A, 0xF2D23A, 0x2A70D8, 0xE8402E, 0x2A2A30, Beak.Hook, Tail.Long, Pose.Perch, Cheek: 0xF4F0E0),
        new("toucan", 0x1E1E26, 0x1E1E26, 0x2E2E38, 0x1E1E26, 0xF49A2A, Beak.Big, Tail.Short, Pose.Perch, Cheek: 0xFCE8A0),
        new("flamingo", 0xF48AA8, 0xF8AEC4, 0xE0607E, 0xF48AA8, 0x2A2A30, Beak.Hook, Tail.Short, Pose.Tall, Neck: 1),
        new("duck", 0x9A8A7A, 0xB8A890, 0x6A5A4E, 0x2E8A4A, 0xF2B83A, Beak.Flat, Tail.Up, Pose.Swim, Mask: -1, Cheek: White),
        new("swan", 0xF4F4F0, 0xFFFFFF, 0xDCDCE4, 0xF4F4F0, 0xF07A2A, Beak.Flat, Tail.Up, Pose.Swim, Neck: 0.8, Mask: 0x1A1A20),
        new("hen", 0xC8783A, 0xE09A5A, 0x9A5228, 0xC8783A, 0xF2B83A, Beak.Cone, Tail.Fan, Pose.Stand, Crest: 0xE0302E, Plump: 1.25),
        new("puffin", 0x1E1E26, 0xF8F8F4, 0x2A2A34, 0x1E1E26, 0xF0602A, Beak.Big, Tail.Short, Pose.Stand, Cheek: 0xF4F4F0, Plump: 1.1),
        new("kingfisher", 0x2A8AD0, 0xF09040, 0x1A6AB0, 0x2A8AD0, 0x1A1A20, Beak.Long, Tail.Short, Pose.Perch, Cheek: 0xF09040),
        new("blue jay", 0x5A9AE0, 0xE8ECF2, 0x3A6AC0, 0x5A9AE0, 0x1A1A20, Beak.Cone, Tail.Long, Pose.Perch, Crest: 0x5A9AE0, Mask: 0x1A1A20),
        new("hummingbird", 0x3AB070, 0xE0F0E0, 0x2A8A58, 0xD83A6A, 0x1A1A20, Beak.Long, Tail.Fork, Pose.Fly, Plump: 0.8),
        new("crow", 0x2A2A36, 0x363646, 0x1C1C26, 0x2A2A36, 0x3A3A44, Beak.Long, Tail.Long, Pose.Stand),
        new("pelican", 0xECECEC, 0xFFFFFF, 0xB8B8C4, 0xECECEC, 0xF2B83A, Beak.Pouch, Tail.Short, Pose.Swim, Plump: 1.2),
        new("eagle", 0x6A4426, 0x5A3A20, 0x4A2E18, 0xFAFAF4, 0xF2C230, Beak.Hook, Tail.Fan, Pose.Fly),
        new("woodpecker", 0x1E1E26, 0xF4F4F0, 0x1E1E26, 0xF4F4F0, 0x3A3A44, Beak.Long, Tail.Long, Pose.Perch, Crest: 0xE0302E, Mask: 0x1E1E26),
        new("budgie", 0x7ACC4A, 0x9ADC6A, 0x3A8A2A, 0xF6E46A, 0xE8B08A, Beak.Hook, Tail.Long, Pose.Perch, Cheek: 0x3A5AD0),
        new("swallow", 0x1E3A7A, 0xF4E8DC, 0x142A5A, 0x1E3A7A, 0x1A1A20, Beak.Cone, Tail.Fork, Pose.Fly, Cheek: 0xC8402E),
        new("peacock", 0x1E6AC0, 0x2A8AD0, 0x2A9A7A, 0x1E6AC0, 0x8A8A70, Beak.Cone, Tail.Fan, Pose.Stand, Crest: 0x1E6AC0, Neck: 0.5),
        new("heron", 0x9AA4B4, 0xE4E8EE, 0x6A7488, 0xF4F4F4, 0xE8B83A, Beak.Long, Tail.Short, Pose.Tall, Mask: 0x2A2A36, Neck: 1.1),
    };

    public static readonly Motif[] All = List.Select(s => new Motif(s.Name, (c, r) => Draw(c, r, s))).ToArray();

    private static void Draw(Canvas c, Rng r, Species s)
    {
        double plump = s.Plump;
        // Body centre and head position follow the pose.
        var (bx, by, tilt) = s.Pose switch
        {
            Pose.Tall => (40.0, 44.0, -8.0),
            Pose.Swim => (42.0, 58.0, 0.0),
            Pose.Fly => (46.0, 52.0, -14.0),
            _ => (42.0, 52.0, -22.0),
        };
        double rx = 26 * plump, ry = 17 * plump;
        double hx = bx + rx * 0.8 + 4, hy = by - ry - 6 - s.Neck * 22, hr = 11 * Math.Min(plump, 1.1);
        if (s.Pose == Pose.Fly) { hx = bx + rx + 6; hy = by - 8; }

        // Branch or water or ground first.
        if (s.Pose == Pose.Perch)
        {
            double lean = r.J(3);
            c.Line(4, by + ry + 10 + lean, 96, by + ry + 10 - lean, 4.5, 0x7A5030);
            c.Ellipse(84, by + ry + 4, 6, 3, 0x5AA040, -20);
        }
        if (s.Pose == Pose.Swim) c.Rect(4, by + ry * 0.5, 96, by + ry + 10, 0x4A9AD8);

        // Tail behind the body.
        double tx = bx - rx * 0.8, ty = by + ry * 0.2;
        switch (s.Tail)
        {
            case Tail.Short: c.Poly(s.Wing, tx + 6, ty - 6, tx - 16, ty + 8, tx - 12, ty + 14, tx + 6, ty + 6); break;
            case Tail.Long: c.Poly(s.Wing, tx + 6, ty - 6, tx - 28, ty + 22, tx - 22, ty + 28, tx + 8, ty + 6); break;
            case Tail.Fork:
                c.Poly(s.Wing, tx + 6, ty - 4, tx - 26, ty + 2, tx - 12, ty + 4, tx - 26, ty + 14, tx + 6, ty + 6);
                break;
            case Tail.Up: c.Poly(s.Wing, tx + 8, ty - 2, tx - 14, ty - 16, tx - 8, ty + 6); break;
            case Tail.Fan:
                if (s.Name == "peacock")
                {
                    c.Circle(tx - 2, ty - 10, 38, 0x2A8A5A);
                    for (int k = 0; k < 14; k++)
                    {
                        double a = (150 + k * 17) * Math.PI / 180;
                        double fx = tx - 2 + 30 * Math.Cos(a), fy = ty - 10 + 30 * Math.Sin(a);
                        c.Ellipse(fx, fy, 4.5, 5.5, 0xE8C84A);
                        c.Circle(fx, fy, 3, 0x1E4AA0);
                        c.Circle(fx, fy, 1.5, 0x2AB0B0);
                    }
                }
                else c.Poly(s.Wing, tx + 6, ty - 12, tx - 22, ty - 18, tx - 26, ty + 4, tx - 18, ty + 18, tx + 6, ty + 8);
                break;
        }

        // Legs.
        if (s.Pose is Pose.Stand or Pose.Tall or Pose.Perch)
        {
            double legTop = by + ry * 0.7, legLen = s.Pose == Pose.Tall ? 44 : s.Pose == Pose.Stand ? 14 : 8;
            int leg = s.Name is "flamingo" ? 0xE06080 : s.Name is "puffin" ? 0xF0602A : 0xE0A040;
            foreach (double lx in new[] { bx - 4, bx + 6 })
            {
                c.Line(lx, legTop, lx + (s.Pose == Pose.Tall && lx > bx ? 6 : 0), legTop + legLen, 2.2, leg);
                c.Line(lx, legTop + legLen, lx + 6, legTop + legLen, 2, leg);
            }
        }

        // Neck.
        if (s.Neck > 0) c.Line(bx + rx * 0.55, by - ry * 0.3, hx - 2, hy + hr * 0.5, 9 * Math.Max(0.7, plump), s.Head == s.Body ? s.Body : s.Head);

        c.Ellipse(bx, by, rx, ry, s.Body, tilt * 0.3);
        c.Only(s.Body);
        c.Ellipse(bx + rx * 0.35, by + ry * 0.45, rx * 0.8, ry * 0.75, s.Belly, tilt * 0.3);
        c.Free();

        // Wing: folded on the body, or raised in flight.
        if (s.Pose == Pose.Fly)
        {
            c.Poly(s.Wing, bx - 8, by - 4, bx - 14, by - 44, bx + 4, by - 40, bx + 14, by - 6);
            c.Only(s.Wing);
            for (int k = 0; k < 3; k++) c.Line(bx - 10 + k * 6, by - 40 + k * 2, bx - 4 + k * 6, by - 10, 1.1, Dk(s.Wing, 0.25));
            c.Free();
        }
        else
        {
            c.Ellipse(bx - 4, by - 1, rx * 0.62, ry * 0.58, s.Wing, tilt * 0.3 + 8);
            c.Only(s.Wing);
            for (int k = 0; k < 3; k++) c.Arc(bx - 2 - k * 7, by + 4, 6, 7.4, 20, 160, Dk(s.Wing, 0.25));
            c.Free();
        }

        // Head, crest, face.
        if (s.Crest >= 0) c.Poly(s.Crest, hx - 6, hy - 6, hx - 10, hy - hr - 9, hx - 1, hy - hr + 1, hx + 3, hy - 6);
        c.Circle(hx, hy, hr, s.Head);
        if (s.Mask >= 0) { c.Only(s.Head); c.Ellipse(hx + hr * 0.5, hy + 2, hr * 0.6, hr * 0.45, s.Mask); c.Free(); }
        if (s.Cheek >= 0) { c.Only(s.Head); c.Circle(hx + 1, hy + hr * 0.45, hr * 0.42, s.Cheek); c.Free(); }
        if (s.Name == "hen") c.Ellipse(hx + hr * 0.7, hy + hr * 0.8, 2.2, 3.5, 0xE0302E);

        double ex = hx + hr * 0.7, ey = hy + (s.Beak == Beak.Big ? 0 : hr * 0.2);
        int bc = s.BeakColour;
        switch (s.Beak)
        {
            case Beak.Cone: c.Poly(bc, ex - 1, ey - 3.4, ex + 9, ey + 0.5, ex - 1, ey + 3.4); break;
            case Beak.Hook:
                c.Fill((u, v) => (u - ex) * (u - ex) + (v - ey) * (v - ey) < 49 && u > ex - 1 && v > ey - 5, bc);
                c.Poly(bc, ex + 5, ey, ex + 8, ey + 6, ex + 3, ey + 4);
                if (s.Name == "flamingo") { c.Only(bc); c.Rect(ex - 2, ey - 8, ex + 3, ey + 8, 0xF8D8E4); c.Free(); }
                break;
            case Beak.Long: c.Poly(bc, ex - 2, ey - 3, ex + (s.Name == "hummingbird" ? 24 : 18), ey + 0.5, ex - 2, ey + 3); break;
            case Beak.Big:
                c.Ellipse(ex + 10, ey + 2, 14, s.Name == "puffin" ? 6 : 7, bc, 8);
                c.Only(bc); c.Ellipse(ex + 18, ey + 4, 6, 4, s.Name == "puffin" ? 0xF2C23A : 0xE8402E); c.Free();
                break;
            case Beak.Flat: c.RoundRect(ex - 2, ey - 2.4, ex + 11, ey + 3, 2.4, bc); break;
            case Beak.Pouch:
                c.Poly(bc, ex - 2, ey - 3, ex + 22, ey, ex - 2, ey + 1);
                c.Ellipse(ex + 8, ey + 5, 10, 5, Lt(bc, 0.3));
                break;
        }
        c.Eye(hx + hr * 0.25, hy - hr * 0.15, 2.4, Black);
        c.Outline(Ink);
    }
}
