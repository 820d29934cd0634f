/*
 * Draws plants in the same 0 to 100 units, each from a fixed set of shapes with a few colours,
 * turns or details picked through the Rng. Painting runs from back to front: stems first as a
 * rule, then leaves and blooms, then shading. Shading goes between Only, which confines painting
 * to pixels of one exact colour, and Free, which lifts that limit. Each method ends with an Ink
 * outline, after the last limit is lifted, so that the outline is not confined to one colour.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

internal static class Plants
{
    /// <summary>
    /// The names are also looked up by Scenes, which lets a few listed subjects hover; none of
    /// these plants is listed, so they stand wherever a backdrop has a ground.
    /// </summary>
    public static readonly Motif[] All =
    {
        new("tulip", Tulip), new("sunflower", Sunflower), new("daisies", Daisies), new("rose", Rose),
        new("cactus", Cactus), new("mushroom", Mushroom), new("tree", Tree), new("houseplant", HousePlant),
        new("clover", Clover), new("blossom", Blossom), new("maple leaf", MapleLeaf), new("palm tree", PalmTree),
    };

    /// <summary>
    /// Leaf serves both as a paint and as the key given to Only, so a leaf painted in another shade
    /// would lose its veins.
    /// </summary>
    private const int Leaf = 0x4CAF50, LeafDark = 0x2E7D32, Stem = 0x3E8E41;

    private static void Tulip(Canvas c, Rng r)
    {
        int petal = r.Pick(new[] { 0xE53950, 0xF2A23A, 0xD64FA0, 0xF5D33A });
        c.Line(50, 44, 50, 96, 4, Stem);
        c.Ellipse(38, 74, 8, 22, Leaf, -30);
        c.Ellipse(63, 78, 7, 18, Leaf, 28);
        c.Only(Leaf);
        // The vein is clipped to the leaf colour, so the part that leaves the leaf does not mark
        // the stem or the empty background.
        c.Line(32, 62, 46, 92, 1.5, LeafDark);
        c.Free();
        c.Ellipse(50, 34, 20, 20, petal);
        // Two outer petals in the bloom's own colour merge with the ellipse into one cup. The
        // darker middle petal follows, so that it shows in front.
        c.Poly(petal, 30, 34, 30, 8, 42, 22);
        c.Poly(petal, 70, 34, 70, 8, 58, 22);
        c.Poly(Dk(petal, 0.2), 40, 30, 50, 4, 60, 30);
        // The highlight is held to the plain petal colour and so cannot run onto the darker middle
        // petal.
        c.Only(petal);
        c.Ellipse(38, 36, 4, 10, Lt(petal, 0.35), 10);
        c.Free();
        c.Outline(Ink);
    }

    private static void Sunflower(Canvas c, Rng r)
    {
        int petal = r.Pick(new[] { 0xFFC928, 0xF6A821 });
        c.Line(50, 60, 52, 98, 5, Stem);
        c.Ellipse(66, 82, 12, 6, Leaf, -25);
        c.Ellipse(36, 88, 11, 5, Leaf, 25);
        // A darker ring of petals, turned by about half of the 22.5-degree step, shows through the
        // gaps of the ring painted next.
        c.Petals(50, 38, 16, 24, 10, 5, Dk(petal, 0.15), 11);
        c.Petals(50, 38, 16, 22, 10, 5, petal);
        c.Circle(50, 38, 16, 0x6B3E1E);
        c.Only(0x6B3E1E);
        // Keeps every other place of a 5 by 5 grid, which makes 13 seeds. The corner ones, such as
        // (38, 26), lie about 17 units from the centre, outside the disc of 16, where the mask
        // holds them back.
        for (int i = 0; i < 5; i++)
            for (int j = 0; j < 5; j++)
                if ((i + j) % 2 == 0) c.Dot(38 + i * 6, 26 + j * 6, 0x4A2810);
        c.Circle(50, 38, 8, 0x8A5A2A);
        c.Free();
        c.Outline(Ink);
    }

    private static void Daisies(Canvas c, Rng r)
    {
        int centre = r.Pick(new[] { 0xF7C531, 0xF29A2A });
        var heads = new (double x, double y, double s, int petal)[]
        {
            (32, 30, 1.0, White), (70, 42, 0.85, r.Pick(new[] { 0xF7B2C8, 0xB7A6F2, White })), (44, 64, 0.75, White),
        };
        // All stems meet at (50, 97). They have their own loop before the blooms, because in a
        // shared loop a later stem could cross an earlier flower.
        foreach (var h in heads) c.Line(h.x, h.y, 50, 97, 3, Stem);
        c.Ellipse(40, 86, 10, 4, Leaf, 30);
        c.Ellipse(60, 84, 10, 4, Leaf, -30);
        foreach (var h in heads)
        {
            // Ten petals repeat every 36 degrees, so a turn within that range covers all the
            // different poses.
            c.Petals(h.x, h.y, 10, 12 * h.s, 8 * h.s, 4 * h.s, h.petal, r.Range(0, 36));
            c.Circle(h.x, h.y, 6.5 * h.s, centre);
            c.Only(centre);
            c.Circle(h.x + 2 * h.s, h.y + 2 * h.s, 4 * h.s, Dk(centre, 0.15));
            c.Free();
        }
        c.Outline(Ink);
    }

    private static void Rose(Canvas c, Rng r)
    {
        int bloom = r.Pick(new[] { 0xD7263D, 0xF06292, 0xF5A623, 0xB0306A });
        int d = Dk(bloom, 0.3);
        c.Path(4, Stem, 50, 50, 48, 70, 52, 97);
        c.Poly(Stem, 51, 78, 56, 76, 52, 82);
        c.Ellipse(34, 70, 12, 6, Leaf, 30);
        c.Ellipse(66, 84, 12, 6, Leaf, -30);
        c.Only(Leaf);
        // Both veins go through the centre of their leaf, (34, 70) and (66, 84); a moved leaf
        // needs its vein moved too.
        c.Line(26, 66, 42, 74, 1.2, LeafDark);
        c.Line(58, 80, 74, 88, 1.2, LeafDark);
        c.Free();
        c.Ellipse(50, 44, 13, 8, Leaf);
        c.Ellipse(50, 30, 24, 22, bloom);
        c.Ellipse(50, 26, 16, 14, Lt(bloom, 0.15));
        c.Arc(50, 28, 10, 12.5, 180, 20, d);
        c.Arc(50, 27, 5, 7, 20, 250, d);
        c.Arc(50, 40, 20, 22.5, 200, 340, d);
        c.Arc(50, 44, 21, 23.5, 30, 150, d);
        c.Circle(50, 26, 2.5, d);
        c.Outline(Ink);
    }

    private static void Cactus(Canvas c, Rng r)
    {
        int green = r.Pick(new[] { 0x4FAE5A, 0x6BBF59, 0x3E9E7A });
        int rib = Lt(green, 0.3);
        int pot = r.Pick(new[] { 0xD2693C, 0x3C8FD2, 0xE2C04A });
        c.RoundRect(38, 10, 62, 76, 12, green);
        // Only the top of the right arm changes, 22 or 40. Its bottom stays at 52, so the bar that
        // joins it to the trunk fits in both cases.
        bool armsUp = r.Chance(0.7);
        c.RoundRect(16, 30, 30, 56, 7, green);
        // Bridges the left arm and the trunk, running two units into the trunk, which starts at
        // 38, so no gap shows.
        c.Rect(22, 46, 40, 56, green);
        c.RoundRect(70, armsUp ? 22 : 40, 84, 52, 7, green);
        c.Rect(60, 44, 78, 52, green);
        c.Only(green);
        foreach (double x in new[] { 45.0, 55.0 }) c.Line(x, 16, x, 74, 1.4, rib);
        c.Free();
        for (int i = 0; i < 6; i++) c.Dot(i % 2 == 0 ? 40 : 60, 20 + i * 9, White);
        c.Petals(50, 10, 5, 4, 4, 2.8, 0xF25C9A, -90);
        c.Circle(50, 10, 2, 0xFFD23F);
        // The pot starts at 72 and the trunk ends at 76, so the pot has to come after it to hide
        // the rounded base.
        c.Pot(pot, 28, 72, 74, 97, 0.15);
        c.Outline(Ink);
    }

    private static void Mushroom(Canvas c, Rng r)
    {
        int cap = r.Pick(new[] { 0xE53935, 0xF28C28, 0x8E5AC8 });
        c.Ellipse(50, 92, 40, 6, 0x6DBE45);
        c.Poly(0x6DBE45, 12, 92, 16, 80, 20, 92, 80, 92, 84, 78, 88, 92);
        c.RoundRect(36, 50, 64, 92, 8, 0xE6D2A4);
        c.Only(0xE6D2A4);
        c.Rect(56, 50, 64, 92, 0xC7AE82);
        c.Free();
        // The upper half of a circle of radius 44 about (50, 54), which reaches from v = 10 to 54.
        // The dark band below spans 6 to 94, the same 50 ± 44, so a new radius means new band
        // ends.
        c.Fill((u, v) => v < 54 && (u - 50) * (u - 50) / (44.0 * 44) + (v - 54) * (v - 54) / (44.0 * 44) <= 1, cap);
        c.Rect(6, 50, 94, 56, Dk(cap, 0.25));
        // Spots stay on the dome and off the dark band, which has a different colour.
        c.Only(cap);
        foreach (var (x, y, rr) in new[] { (32.0, 30.0, 7.0), (56.0, 20.0, 6.0), (72.0, 38.0, 6.0), (20.0, 46.0, 4.0), (50.0, 42.0, 5.0) })
            c.Circle(x, y, rr, White);
        c.Free();
        c.Outline(Ink);
    }

    private static void Tree(Canvas c, Rng r)
    {
        int leaves = r.Pick(new[] { 0x4CAF50, 0x7CB342, 0xF0A030 });
        // -1 stands for no fruit. Real colours are never negative, so the test fruit >= 0 tells
        // them apart.
        int fruit = r.Pick(new[] { 0xE53935, 0xF7C531, -1 });
        c.Poly(0x8D5A34, 42, 96, 44, 56, 56, 56, 58, 96);
        c.Line(50, 70, 36, 58, 4, 0x8D5A34);
        c.Ellipse(50, 98, 30, 4, 0x6A9A3A);
        // Five overlapping discs of one colour read as a single crown, and the shared colour lets
        // one mask cover them all.
        c.Circle(50, 36, 30, leaves);
        c.Circle(26, 50, 18, leaves);
        c.Circle(74, 50, 18, leaves);
        c.Circle(34, 22, 16, leaves);
        c.Circle(66, 24, 16, leaves);
        c.Only(leaves);
        // This shadow reaches down to v = 72, past the crown; without the mask it would darken the
        // trunk.
        c.Ellipse(60, 60, 30, 12, Dk(leaves, 0.2));
        c.Circle(34, 24, 7, Lt(leaves, 0.25));
        c.Free();
        if (fruit >= 0)
            foreach (var (x, y) in new[] { (30.0, 44.0), (60.0, 30.0), (72.0, 52.0), (46.0, 52.0), (44.0, 20.0) })
                c.Circle(x, y, 3.6, fruit);
        c.Outline(Ink);
    }

    private static void HousePlant(Canvas c, Rng r)
    {
        int pot = r.Pick(new[] { 0xE9E4D8, 0xD2693C, 0x5A8FD8 });
        int leaf = r.Pick(new[] { 0x3E9E4A, 0x58B368 });
        // The third value is the tilt in degrees from upright, positive to the right.
        var leavesAt = new (double x, double y, double ang)[] { (28, 40, -40), (72, 40, 40), (40, 22, -15), (60, 20, 15), (18, 60, -70), (82, 60, 70) };
        foreach (var l in leavesAt)
        {
            c.Line(50, 70, l.x, l.y, 2, LeafDark);
            c.Ellipse(l.x, l.y, 9, 16, leaf, l.ang);
        }
        c.Only(leaf);
        // A second loop, because a midrib drawn together with its leaf could be covered by the
        // next leaf.
        foreach (var l in leavesAt)
        {
            // Turns the tilt into a direction where 0 points right and v grows downwards. A tilt
            // of 0 becomes -90 degrees and so (0, -1), straight up; a tilt of 40 becomes -50 and
            // leans right.
            double a = (l.ang - 90) * Math.PI / 180;
            c.Line(l.x - 12 * Math.Cos(a), l.y - 12 * Math.Sin(a), l.x + 12 * Math.Cos(a), l.y + 12 * Math.Sin(a), 1.2, Lt(leaf, 0.35));
        }
        c.Free();
        // The stems start at (50, 70), behind the pot and its rim, so the pot must be painted
        // after them.
        c.Poly(pot, 30, 66, 70, 66, 64, 97, 36, 97);
        c.Rect(28, 64, 72, 72, Dk(pot, 0.15));
        c.Outline(Ink);
    }

    private static void Clover(Canvas c, Rng r)
    {
        int g = r.Pick(new[] { 0x43A047, 0x66BB6A });
        c.Path(4, Dk(g, 0.2), 50, 50, 54, 74, 66, 96);
        for (int i = 0; i < 4; i++)
        {
            // Leaflets lie on the diagonals. (ox, oy) points outwards and (px, py) across, so one
            // set of offsets serves all four: for i = 0 the leaflet centre is about (65.6, 59.6).
            double a = (45 + 90 * i) * Math.PI / 180;
            double ox = Math.Cos(a), oy = Math.Sin(a);
            double px = -oy, py = ox;
            double cx = 50 + ox * 22, cy = 44 + oy * 22;
            c.Circle(cx + px * 9, cy + py * 9, 11, g);
            c.Circle(cx - px * 9, cy - py * 9, 11, g);
            // A triangle from near the middle out to the two discs completes the heart shape of
            // the leaflet.
            c.Poly(g, 50 + ox * 4, 44 + oy * 4, cx + px * 18 + ox * 4, cy + py * 18 + oy * 4, cx - px * 18 + ox * 4, cy - py * 18 + oy * 4);
        }
        c.Circle(50, 44, 12, g);
        c.Only(g);
        for (int i = 0; i < 4; i++)
        {
            double a = (45 + 90 * i) * Math.PI / 180;
            c.Line(50 + Math.Cos(a) * 6, 44 + Math.Sin(a) * 6, 50 + Math.Cos(a) * 26, 44 + Math.Sin(a) * 26, 1.4, Dk(g, 0.3));
        }
        c.Free();
        c.Outline(Ink);
    }

    private static void Blossom(Canvas c, Rng r)
    {
        int petal = r.Pick(new[] { 0xF8B4CB, 0xFFFFFF, 0xF2A0C0 });
        int bark = 0x6A4A3A;
        // The branches come first so that the flowers sit on them; f.s scales petals and centre
        // together.
        c.Path(5, bark, 4, 90, 30, 70, 56, 58, 96, 20);
        c.Path(3, bark, 56, 58, 62, 84);
        c.Path(3, bark, 30, 70, 22, 44);
        var flowers = new (double x, double y, double s)[] { (22, 38, 1.0), (50, 46, 1.1), (74, 32, 1.0), (62, 80, 0.9), (90, 16, 0.8), (36, 74, 0.7) };
        foreach (var f in flowers)
        {
            c.Petals(f.x, f.y, 5, 7 * f.s, 6 * f.s, 5 * f.s, petal, -90);
            c.Circle(f.x, f.y, 2.6 * f.s, 0xE2557E);
            c.Dot(f.x, f.y, 0xFFE082);
        }
        c.Ellipse(84, 44, 6, 3, Leaf, -30);
        c.Outline(Ink);
    }

    private static void MapleLeaf(Canvas c, Rng r)
    {
        int leaf = r.Pick(new[] { 0xE5533B, 0xF29A2A, 0xD93A2B, 0xE8C22E });
        // The outline mirrors itself about u = 50: (66, 16) pairs with (34, 16). Moving one point
        // means moving its partner, and the veins below follow the same symmetry.
        c.Poly(leaf,
            50, 4, 58, 20, 66, 16, 64, 36, 80, 26, 84, 32, 96, 30, 90, 46, 96, 50, 74, 64, 78, 72,
            54, 70, 52, 82, 48, 82, 46, 70, 22, 72, 26, 64, 4, 50, 10, 46, 4, 30, 16, 32, 20, 26, 36, 36, 34, 16, 42, 20);
        // The stalk starts at 80, two units inside the leaf, so the two join without a gap.
        c.Line(50, 80, 50, 98, 3, Dk(leaf, 0.45));
        c.Only(leaf);
        int vein = Dk(leaf, 0.3);
        c.Line(50, 76, 50, 12, 1.6, vein);
        c.Line(50, 62, 84, 36, 1.4, vein);
        c.Line(50, 62, 16, 36, 1.4, vein);
        c.Line(50, 66, 76, 66, 1.2, vein);
        c.Line(50, 66, 24, 66, 1.2, vein);
        c.Free();
        c.Outline(Ink);
    }

    private static void PalmTree(Canvas c, Rng r)
    {
        int frond = r.Pick(new[] { 0x3FA34D, 0x5CB85C });
        c.Ellipse(52, 96, 36, 7, 0xF2D48C);
        for (int i = 0; i < 8; i++)
        {
            // Eight overlapping ellipses climb 8 units at a time while the sine bends them left,
            // from (56, 92) to about (43, 36), just under the point (44, 28) where the fronds
            // begin.
            double t = i / 8.0;
            double x = 56 - 14 * Math.Sin(t * 2.2), y = 92 - t * 64;
            c.Ellipse(x, y, 6, 5, i % 2 == 0 ? 0x9A6A40 : 0x7E5230);
        }
        var fronds = new (double x, double y)[] { (14, 40), (26, 18), (50, 10), (74, 18), (88, 36), (70, 44), (30, 46) };
        foreach (var f in fronds)
            c.Path(7, frond, 44, 28, (44 + f.x) / 2, Math.Min(28, f.y) - 6, f.x, f.y);
        c.Only(frond);
        foreach (var f in fronds) c.Path(1.2, Dk(frond, 0.25), 44, 28, (44 + f.x) / 2, Math.Min(28, f.y) - 6, f.x, f.y);
        c.Free();
        foreach (var (x, y) in new[] { (40.0, 32.0), (48.0, 34.0), (44.0, 38.0) }) c.Circle(x, y, 4, 0x6B4423);
        c.Outline(Ink);
    }
}
