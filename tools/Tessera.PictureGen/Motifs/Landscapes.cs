/*
 * Paints twelve scenes on a canvas whose coordinates run from 0 to 100, with v growing downwards.
 * The All table pairs each name with a private drawing method that takes a canvas and a random
 * source. Each method calls Sky first and then paints from back to front, so later shapes hide
 * earlier ones and the order of calls is part of the picture. Ridge, Cloud and Pine are the shared
 * pieces. Between Only(colour) and Free() a detail lands just where that colour is already
 * painted, so the colour acts as a mask and must match the shape it refers to.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>Full-frame scenes: every pixel is a cell.</summary>
internal static class Landscapes
{
    public static readonly Motif[] All =
    {
        new("mountains", Mountains), new("sunset sea", SunsetSea), new("desert", Desert), new("pine forest", PineForest),
        new("island", Island), new("moonlit night", Night), new("rainbow hills", RainbowHills), new("snowy valley", SnowyValley),
        new("volcano", Volcano), new("waterfall", Waterfall), new("beach", Beach), new("mountain lake", Lake),
    };

    private static void Sky(Canvas c, params int[] bands)
    {
        // Each band is painted from its own top right down to 101 and the next one covers its
        // lower part, so no gap can open between bands. Three bands start at -1, 33.3 and 66.7.
        for (int i = 0; i < bands.Length; i++)
        {
            double y0 = i * 100.0 / bands.Length;
            c.Rect(-1, i == 0 ? -1 : y0, 101, 101, bands[i]);
        }
    }

    /// <summary>
    /// Fills everything from a sine wave down to the bottom edge, so whatever stands behind the
    /// hill must be drawn before it. The crests reach baseY - amp, and freq is the number of full
    /// waves across the 100 units of width.
    /// </summary>
    private static void Ridge(Canvas c, double baseY, double amp, double freq, double phase, int colour) =>
        c.Fill((u, v) => v >= baseY + amp * Math.Sin(u * freq / 100 * 2 * Math.PI + phase), colour);

    /// <summary>
    /// The point (x, y) is the centre of the left puff, not of the cloud: at s = 1 the shape
    /// reaches from x - 6 to x + 19.5. The rectangle closes the gaps under the three circles.
    /// </summary>
    private static void Cloud(Canvas c, double x, double y, double s, int colour)
    {
        c.Circle(x, y, 6 * s, colour);
        c.Circle(x + 7 * s, y - 3 * s, 7 * s, colour);
        c.Circle(x + 14 * s, y, 5.5 * s, colour);
        c.Rect(x, y, x + 14 * s, y + 5 * s, colour);
    }

    /// <summary>
    /// The tree stands on baseY and h is its full height; the other measures scale with h.
    /// </summary>
    private static void Pine(Canvas c, double x, double baseY, double h, int colour, int trunk = 0x5D4037)
    {
        c.Rect(x - h * 0.06, baseY - h * 0.2, x + h * 0.06, baseY, trunk);
        for (int i = 0; i < 3; i++)
        {
            // Lower tiers are wider and start inside the tier above. For h = 100 and baseY = 100
            // they span 0 to 49, 22 to 67 and 44 to 85, with half-widths 20, 30 and 40. The trunk
            // starts at 80, so its top is tucked under the last tier.
            double top = baseY - h + i * h * 0.22, bottom = baseY - h * 0.15 - (2 - i) * h * 0.18;
            double w = h * (0.2 + 0.1 * i);
            c.Poly(colour, x, top, x + w, bottom, x - w, bottom);
        }
    }

    private static void Mountains(Canvas c, Rng r)
    {
        Sky(c, 0x6EC6F0, 0x8FD4F4, 0xB4E4F8);
        c.Circle(80, 18, 9, 0xFFE066);
        Cloud(c, 14, 18, 1.1, White);
        c.Poly(0x8A94B8, -5, 70, 28, 24, 60, 70);
        c.Poly(0x6A7498, 30, 72, 64, 16, 104, 72);
        // The snow shares the apex of the peak, but its corner at (56, 28) lies just outside the
        // slope, which is at about 56.7 there. The mask keeps that sliver off the sky.
        c.Only(0x6A7498); c.Poly(White, 64, 16, 72, 28, 66, 26, 60, 30, 56, 28); c.Free();
        c.Only(0x8A94B8); c.Poly(0xE8F0FA, 28, 24, 35, 34, 30, 32, 25, 35, 21, 33); c.Free();
        Ridge(c, 70, 3, 1.5, r.Range(0, 6), 0x7CC04A);
        Ridge(c, 84, 2, 2.5, r.Range(0, 6), 0x5AA83A);
        // Four trees about 26 units apart; the jitter of 4 is too small to change their order.
        for (int i = 0; i < 4; i++) Pine(c, 10 + i * 26 + r.J(4), 90 + r.J(2), 18, 0x2E7D32);
        foreach (var (x, y) in new[] { (40.0, 78.0), (70.0, 94.0), (20.0, 96.0) }) c.Dot(x, y, 0xF7D038);
    }

    private static void SunsetSea(Canvas c, Rng r)
    {
        Sky(c, 0x4A3A78, 0x9A4A88, 0xE8607A, 0xF8A058, 0xFFD080);
        c.Circle(50, 62, 16, 0xFFF0A0);
        // The sea starts at the height of the sun's centre, so it covers the lower half of the
        // disc and leaves a setting sun.
        c.Rect(-1, 62, 101, 101, 0x2A4A8A);
        c.Rect(-1, 78, 101, 101, 0x203A70);
        for (int i = 0; i < 5; i++)
        {
            // The glints narrow as they come nearer: half-widths 14, 12, 10, 8 and 6 at heights 65
            // to 89.
            double y = 65 + i * 6, w = 14 - i * 2;
            c.Rect(50 - w, y, 50 + w, y + 1.8, 0xFFD080);
        }
        foreach (var (x, y) in new[] { (20.0, 30.0), (30.0, 24.0), (76.0, 36.0) })
        {
            c.Line(x - 4, y - 2, x, y, 1.4, 0x2A1A3A);
            c.Line(x, y, x + 4, y - 2, 1.4, 0x2A1A3A);
        }
        Cloud(c, 64, 20, 1.0, 0xF49AB0);
    }

    private static void Desert(Canvas c, Rng r)
    {
        Sky(c, 0x5AB0E8, 0x84C8F0, 0xB0DCF4);
        c.Circle(22, 20, 10, 0xFFF1A8);
        Ridge(c, 62, 5, 1, r.Range(0, 6), 0xF2C67A);
        Ridge(c, 74, 6, 1.4, r.Range(0, 6), 0xE8A85A);
        Ridge(c, 88, 4, 2, r.Range(0, 6), 0xD98E44);
        int g = 0x3E8E41;
        // The whole cactus hangs on this x, between 62 and 74, so trunk and arms move together.
        // The parts share one colour and merge; each crossbar ends level with the foot of its
        // upright arm, at 62 and at 56.
        double x = 68 + r.J(6);
        c.RoundRect(x - 5, 30, x + 5, 84, 5, g);
        c.RoundRect(x - 18, 42, x - 11, 62, 3.5, g);
        c.Rect(x - 18, 56, x, 62, g);
        c.RoundRect(x + 11, 36, x + 18, 56, 3.5, g);
        c.Rect(x, 50, x + 18, 56, g);
        c.Only(g); c.Line(x, 34, x, 82, 1.2, 0x66BB6A); c.Free();
        c.Ellipse(28, 80, 6, 3, 0x9A8A7A);
    }

    private static void PineForest(Canvas c, Rng r)
    {
        bool dusk = r.Chance(0.4);
        if (dusk) Sky(c, 0xF4A66A, 0xF8C48A, 0xFCE0B0); else Sky(c, 0x9ED8F0, 0xC0E6F6);
        c.Poly(0xB8C8D8, -5, 50, 30, 20, 70, 50);
        // The far trees pass their leaf colour as the trunk colour too, which turns them into flat
        // silhouettes. Their feet at 66 stay hidden because the next ridge, 64 plus or minus 2,
        // never dips below 66.
        for (int i = 0; i < 7; i++) Pine(c, i * 16 + 2, 66, 34 + (i % 3) * 6, 0x5E9A6A, 0x5E9A6A);
        Ridge(c, 64, 2, 2, 0, 0x4E8A5A);
        for (int i = 0; i < 6; i++) Pine(c, i * 19 + 10 + r.J(3), 90, 44 + (i % 2) * 8, 0x2E6B3A);
        // The wave dips to 89.5 at most, so it always covers the feet of the near trees at 90.
        Ridge(c, 88, 1.5, 3, 1, 0x3A7A32);
        c.Ellipse(50, 96, 14, 3, 0x8AC860);
    }

    private static void Island(Canvas c, Rng r)
    {
        Sky(c, 0x58B8EC, 0x80CCF2, 0xA8DEF6);
        Cloud(c, 10, 20, 1.0, White);
        Cloud(c, 66, 14, 0.8, White);
        c.Rect(-1, 58, 101, 101, 0x2A9AD0);
        c.Rect(-1, 80, 101, 101, 0x1E80B8);
        for (int i = 0; i < 6; i++) c.Line(8 + i * 16, 70 + (i % 2) * 18, 14 + i * 16, 70 + (i % 2) * 18, 1.4, 0x9ADCF4);
        c.Ellipse(50, 66, 30, 8, 0xF2D48C);
        // Shallow water, wider than the sand and set 2 units lower. The second, flatter sand
        // ellipse covers its middle, so a pale rim is left round the sides and front.
        c.Ellipse(50, 68, 34, 8, 0x7ED0E8);
        c.Ellipse(50, 66, 30, 7, 0xF2D48C);
        for (int i = 0; i < 7; i++)
        {
            // Stacked ellipses bend the trunk along part of a sine: it starts at (56, 64) and ends
            // near (47, 30), just under the point (46, 26) where the leaves begin.
            double t = i / 7.0;
            c.Ellipse(56 - 10 * Math.Sin(t * 2.4), 64 - t * 40, 3.4, 3, i % 2 == 0 ? 0x9A6A40 : 0x7E5230);
        }
        // Each leaf passes through a middle point 4 units above the higher of its two ends, so it
        // rises before it droops. For the tip (70, 26) that point is (58, 22).
        foreach (var (fx, fy) in new[] { (26.0, 30.0), (36.0, 18.0), (56.0, 16.0), (70.0, 26.0), (66.0, 34.0) })
            c.Path(5, 0x3FA34D, 46, 26, (46 + fx) / 2, Math.Min(26, fy) - 4, fx, fy);
        c.Circle(45, 29, 2.4, 0x6B4423);
    }

    private static void Night(Canvas c, Rng r)
    {
        Sky(c, 0x141E46, 0x1E2A5C, 0x2A3A72);
        // Stars come before the moon and the house, which cover those that fall behind them. Every
        // fourth one is yellow.
        for (int i = 0; i < 22; i++) c.Dot(r.Range(2, 98), r.Range(2, 60), i % 4 == 0 ? 0xFFF2A8 : White);
        c.Circle(74, 22, 12, 0xFFF2A8);
        c.Circle(80, 18, 11, 0x1E2A5C);
        Ridge(c, 68, 4, 1.2, r.Range(0, 6), 0x22304A);
        Ridge(c, 80, 3, 2, r.Range(0, 6), 0x1A2438);
        c.Rect(22, 66, 40, 82, 0x3A3050);
        c.Poly(0x5A3040, 18, 67, 31, 56, 44, 67);
        c.Rect(26, 70, 31, 75, 0xFFD54F);
        c.Rect(34, 72, 38, 82, 0x2A2238);
    }

    private static void RainbowHills(Canvas c, Rng r)
    {
        Sky(c, 0x7CCCF4, 0xA4DCF8);
        var bands = new[] { 0xE53935, 0xFB8C00, 0xFDD835, 0x43A047, 0x1E88E5, 0x8E24AA };
        // The rings step inwards by their own width of 5, so they touch without gaps: the first
        // covers radii 46 to 51, the last 21 to 26.
        for (int i = 0; i < bands.Length; i++)
            c.Ring(50, 78, 46 - i * 5, 51 - i * 5, bands[i]);
        // Repeats the colour of the lower sky band, which starts at 50. The disc's top is at 57.5,
        // so it blends in; change both colours together.
        c.Circle(50, 78, 20.5, 0xA4DCF8);
        Cloud(c, 0, 74, 1.3, White);
        Cloud(c, 80, 72, 1.3, White);
        Ridge(c, 74, 5, 1, r.Range(0, 6), 0x8BD05A);
        Ridge(c, 86, 5, 1.5, r.Range(0, 6), 0x5CB048);
        foreach (var (x, y) in new[] { (16.0, 92.0), (60.0, 94.0), (84.0, 90.0) })
        {
            c.Circle(x, y, 1.8, 0xF48FB1);
            c.Dot(x, y, 0xFFF176);
        }
    }

    private static void SnowyValley(Canvas c, Rng r)
    {
        Sky(c, 0xA8C8E8, 0xC4DAF0, 0xDCE8F6);
        c.Poly(0xB0BCD0, -5, 60, 26, 26, 56, 60);
        c.Poly(0x98A6BE, 40, 60, 74, 22, 108, 60);
        Ridge(c, 60, 4, 1, r.Range(0, 6), 0xF2F6FA);
        Ridge(c, 78, 3, 1.6, r.Range(0, 6), White);
        for (int i = 0; i < 3; i++)
        {
            double x = 12 + i * 14;
            Pine(c, x, 80, 26, 0x2E6B4A);
            // At height 61 the tree is only about 2.9 units wide on each side, while the snow
            // triangle reaches 5. The mask trims it to the tree.
            c.Only(0x2E6B4A); c.Poly(White, x, 54, x + 5, 61, x - 5, 61); c.Free();
        }
        c.Rect(62, 66, 84, 82, 0x8D5A3C);
        c.Poly(0x9A3A2A, 58, 68, 73, 54, 88, 68);
        c.Poly(0xF2F6FA, 66, 61, 73, 54, 80, 61, 76, 60, 73, 58, 70, 60);
        c.Rect(66, 70, 71, 75, 0xFFD54F);
        c.Rect(76, 72, 80, 82, 0x5D3A24);
        c.Rect(78, 52, 81, 60, 0x6D4C41);
        // The flakes come last so that they also fall in front of the trees and the cabin.
        for (int i = 0; i < 18; i++) c.Dot(r.Range(2, 98), r.Range(2, 64), White);
    }

    private static void Volcano(Canvas c, Rng r)
    {
        Sky(c, 0x5A3A4A, 0x8A4A4A, 0xC0604A, 0xE8905A);
        c.Circle(42, 14, 9, 0x7A6A6A);
        c.Circle(54, 10, 10, 0x8A7A7A);
        c.Circle(64, 16, 7, 0x7A6A6A);
        c.Poly(0x4A3A3A, 10, 100, 40, 34, 60, 34, 92, 100);
        // Glowing lava lies inside the crater mouth, which spans 40 to 60, and the yellow core
        // lies inside the lava, so each layer keeps a rim of the one below.
        c.Poly(0xF25A1E, 42, 34, 58, 34, 54, 44, 60, 62, 52, 78, 48, 60, 44, 48);
        c.Poly(0xFFC23A, 46, 34, 54, 34, 51, 46, 55, 58, 50, 66, 48, 50);
        foreach (var (x, y) in new[] { (36.0, 26.0), (62.0, 24.0), (50.0, 22.0) }) c.Circle(x, y, 2.2, 0xFFA030);
        Ridge(c, 88, 2, 2, r.Range(0, 6), 0x2E2626);
    }

    private static void Waterfall(Canvas c, Rng r)
    {
        Sky(c, 0x8CD0F0, 0xB4E0F6);
        c.Rect(-1, 20, 36, 101, 0x8A7A6A);
        c.Rect(64, 16, 101, 101, 0x7A6A5A);
        // The ridge floods everything below its wave with green. The masked rectangles that follow
        // then turn the gap between the cliffs back to the upper sky colour and everything below
        // 30 to rock, leaving a wavy strip of grass on both sides.
        Ridge(c, 16, 2, 3, 0, 0x5AA83A);
        c.Only(0x5AA83A); c.Rect(36, -1, 64, 30, 0x8CD0F0); c.Rect(-1, 30, 101, 101, 0x8A7A6A); c.Free();
        c.Rect(-1, 14, 36, 22, 0x5AA83A);
        c.Rect(64, 10, 101, 18, 0x5AA83A);
        c.Rect(36, 22, 64, 80, 0x4AB0E8);
        c.Only(0x4AB0E8);
        for (int i = 0; i < 5; i++) c.Line(40 + i * 6, 24, 40 + i * 6, 78, 1.2, 0xB8E6FA);
        c.Free();
        c.Rect(-1, 80, 101, 101, 0x2A8AC8);
        c.Ellipse(50, 81, 24, 5, White);
        c.Ellipse(36, 84, 6, 2, 0xB8E6FA);
        c.Ellipse(66, 86, 8, 2, 0xB8E6FA);
        Pine(c, 14, 22, 16, 0x2E7D32);
        Pine(c, 84, 18, 18, 0x2E7D32);
        foreach (var (x, y) in new[] { (10.0, 40.0), (24.0, 60.0), (76.0, 44.0), (88.0, 66.0) }) c.Ellipse(x, y, 6, 3, 0x6A5A4A);
    }

    private static void Beach(Canvas c, Rng r)
    {
        Sky(c, 0x6ECAF4, 0x9ADAF6);
        c.Circle(84, 14, 8, 0xFFE066);
        c.Rect(-1, 42, 101, 101, 0x2AA0D8);
        // The foam has a random phase and the sand a fixed one, so the white strip between the two
        // waves varies in width along the shore.
        Ridge(c, 60, 3, 2, r.Range(0, 6), White);
        Ridge(c, 62, 3, 2, 0.3, 0xF4DCA0);
        int stripe = r.Pick(new[] { 0xE53935, 0x1E88E5, 0x8E24AA });
        c.Line(34, 48, 42, 92, 2, 0x8D6E63);
        // The canopy is the upper half of an ellipse around (34, 50), 26 wide and about 15 high on
        // each side, cut slightly flat at 36. It covers the top of the pole.
        c.Fill((u, v) => v <= 50 && (u - 34) * (u - 34) + (v - 50) * (v - 50) * 3 <= 26 * 26 && v >= 36, stripe);
        c.Only(stripe);
        // Panels are 8.7 wide, counted from the canopy's left edge at 8, and odd ones turn white:
        // u = 20 gives panel 1, white, and u = 34 gives panel 2, coloured. Without the mask the
        // stripes would run over the whole picture.
        c.Fill((u, v) => ((int)Math.Floor((u - 34 + 26) / 8.7)) % 2 == 1, White);
        c.Free();
        c.Circle(70, 84, 7, 0xF25C54);
        c.Only(0xF25C54); c.Rect(63, 82, 77, 86, White); c.Free();
        c.Rect(10, 80, 28, 86, 0x4FC3F7);
        c.Line(60, 100, 64, 92, 1.4, 0xE8A07A);
        c.Star(86, 94, 4, 1.8, 5, 0, 0xF29A3A);
    }

    private static void Lake(Canvas c, Rng r)
    {
        Sky(c, 0x7CC8F0, 0xA8DCF6);
        c.Poly(0x6A7A9E, -5, 56, 24, 18, 52, 56);
        c.Poly(0x56658A, 30, 56, 66, 12, 104, 56);
        c.Only(0x56658A); c.Poly(White, 66, 12, 74, 22, 68, 21, 62, 24, 58, 22); c.Free();
        Ridge(c, 54, 1.5, 3, 0, 0x4E9A40);
        for (int i = 0; i < 6; i++) Pine(c, 6 + i * 18, 58, 12, 0x2E6B3A);
        c.Rect(-1, 60, 101, 101, 0x4A90C8);
        c.Only(0x4A90C8);
        // The reflections use the same base corners as the peaks, turned downwards. The mask is
        // the water colour, so the second reflection fills only what the first has left.
        c.Poly(0x7A8AAE, -5, 60, 24, 98, 52, 60);
        c.Poly(0x6A78A0, 30, 60, 66, 100, 104, 60);
        c.Free();
        // The product is taken before the remainder, so the ripples sit at 66, 72, 78, 84 and 70
        // rather than on one slanting line.
        for (int i = 0; i < 5; i++) c.Line(10 + i * 20, 66 + i * 6 % 20, 18 + i * 20, 66 + i * 6 % 20, 1.2, 0xC8E8F8);
        c.Ellipse(30, 84, 10, 2.5, 0x8D5A3C);
        c.Line(28, 84, 28, 74, 1.2, 0x8D5A3C);
        c.Poly(White, 29, 74, 29, 82, 36, 81);
    }
}
