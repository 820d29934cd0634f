/*
 * Builds the currency, medal and trophy sprites in code, on first use, and keeps them in static
 * fields for later calls. Each icon is a function from a point in the unit square to a colour, or
 * null where nothing is drawn. Draw calls that function 16 times per pixel and averages the
 * answers into a texture. Within an icon the first shape that matches wins, so the order of the
 * tests is the stacking order, front to back.
 */
using System.Numerics;
using Tessera.Engine.Graphics;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Economy;

/// <summary>
/// The icons of the currencies and of the achievement counters, drawn here at start: each pixel
/// is the coverage-weighted colour of a few simple shapes (discs, rings, polygons), sampled 4×4.
/// </summary>
public static class CurrencyIcons
{
    public const int Size = 64;

    /// <summary>
    /// Null means transparent. Points have both coordinates between 0 and 1, with y growing
    /// upwards.
    /// </summary>
    private delegate Color? Shade(Vector2 p);

    /// <summary>
    /// Filled through LazyInitializer without a lock: threads racing on first use may each draw a
    /// set, but one set is published and returned to them all.
    /// </summary>
    private static Sprite[]? currencies;
    private static Sprite[]? counters;

    /// <summary>One sprite per <see cref="CurrencyType"/>, by its number.</summary>
    public static Sprite[] Currencies => LazyInitializer.EnsureInitialized(ref currencies, () => new[]
    {
        Draw("Coin", Coin),
        Draw("Gem", Gem),
        Draw("MagicWand", Wand),
        Draw("Bomb", Bomb),
        Draw("Bucket", Bucket),
        Draw("RemoveAds", NoAds),
    });

    /// <summary>One medal per <see cref="AchievementType"/>, each counter its own colour.</summary>
    public static Sprite[] Counters => LazyInitializer.EnsureInitialized(ref counters, () => Enum.GetValues<AchievementType>()
        .Select(t => Draw("Medal" + t, Medal(Hue((int)t / 14f)))).ToArray());

    /// <summary>A trophy for the achievements button.</summary>
    public static Sprite Trophy => LazyInitializer.EnsureInitialized(ref trophy, () => Draw("Trophy", TrophyShape));
    private static Sprite? trophy;

    private static Sprite Draw(string name, Shade shade)
    {
        var rgba = new byte[Size * Size * 4];
        const int ss = 4;
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Sums of colour times alpha, so that empty samples add nothing to the colour.
                float r = 0, g = 0, b = 0, a = 0;
                for (int sy = 0; sy < ss; sy++)
                {
                    for (int sx = 0; sx < ss; sx++)
                    {
                        // Shapes are drawn in a unit square, y up, centre (0.5, 0.5).
                        var p = new Vector2((x + (sx + 0.5f) / ss) / Size, 1f - (y + (sy + 0.5f) / ss) / Size);
                        if (shade(p) is not Color c) continue;
                        r += c.r * c.a; g += c.g * c.a; b += c.b * c.a; a += c.a;
                    }
                }
                // Rows are stored from the top, which is why the sample's y is flipped above.
                int i = (y * Size + x) * 4;
                // Dividing by the summed alpha restores the full colour at soft edges instead of
                // darkening it. A pixel with no hits stays zero and avoids a division by zero.
                if (a > 0)
                {
                    rgba[i] = (byte)(255 * r / a);
                    rgba[i + 1] = (byte)(255 * g / a);
                    rgba[i + 2] = (byte)(255 * b / a);
                }
                // Alpha is the mean over all 16 samples: 8 opaque hits give 127.
                rgba[i + 3] = (byte)(255 * a / (ss * ss));
            }
        }
        var texture = Texture2D.FromRgbaTopDown(Size, Size, rgba);
        texture.name = name;
        texture.filterMode = FilterMode.Bilinear;
        var sprite = Sprite.Create(texture);
        sprite.name = name;
        return sprite;
    }

    /// <summary>
    /// Compares squared lengths, which needs no square root; the rim counts as inside.
    /// </summary>
    private static bool Disc(Vector2 p, float cx, float cy, float radius) => Vector2.DistanceSquared(p, new Vector2(cx, cy)) <= radius * radius;

    /// <summary>Inside the convex polygon whose corners run anticlockwise.</summary>
    private static bool Inside(Vector2 p, params Vector2[] corners)
    {
        for (int i = 0; i < corners.Length; i++)
        {
            var a = corners[i];
            var b = corners[(i + 1) % corners.Length];
            // The cross product is negative when the point lies to the right of the edge from a to
            // b, which is outside for anticlockwise corners. Points on an edge give 0 and count as
            // inside. Corners listed clockwise would turn the test round.
            if ((b.X - a.X) * (p.Y - a.Y) - (b.Y - a.Y) * (p.X - a.X) < 0) return false;
        }
        return true;
    }

    private static bool Star(Vector2 p, Vector2 centre, float outer)
    {
        // Five triangles of the star's points plus its inner pentagon.
        float inner = outer * 0.42f;
        var pts = new Vector2[10];
        for (int i = 0; i < 10; i++)
        {
            // Corners start straight up and go anticlockwise in steps of 36 degrees, even ones on
            // the outer radius and odd ones on the inner.
            float angle = MathF.PI / 2 + i * MathF.PI / 5;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = centre + new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * r;
        }
        // Each point i is tested with its two inner neighbours, then the triangle from those to
        // the centre. For i = 0 the neighbours are 9 and 1.
        for (int i = 0; i < 10; i += 2)
            if (Inside(p, pts[(i + 9) % 10], pts[i], pts[i + 1]) || Inside(p, centre, pts[(i + 9) % 10], pts[i + 1])) return true;
        return false;
    }

    private static readonly Color Gold = new(0.98f, 0.78f, 0.2f);
    private static readonly Color DarkGold = new(0.8f, 0.55f, 0.08f);
    private static readonly Color Shine = new(1f, 0.93f, 0.6f);

    private static Color? Coin(Vector2 p)
    {
        if (!Disc(p, 0.5f, 0.5f, 0.46f)) return null;
        // Tested from the rim inwards: what lies between radius 0.36 and 0.46 is the dark edge.
        if (!Disc(p, 0.5f, 0.5f, 0.36f)) return DarkGold;
        if (Star(p, new Vector2(0.5f, 0.49f), 0.24f)) return Shine;
        return Gold;
    }

    private static Color? Gem(Vector2 p)
    {
        var top = new Vector2(0.5f, 0.92f);
        var left = new Vector2(0.1f, 0.6f);
        var right = new Vector2(0.9f, 0.6f);
        var bottom = new Vector2(0.5f, 0.08f);
        // The corners run left, bottom, right, top to stay anticlockwise. Above y = 0.6 is the
        // light crown; below it the halves differ in shade.
        if (Inside(p, left, bottom, right, top))
            return p.Y > 0.6f ? new Color(0.55f, 0.9f, 1f) : p.X < 0.5f ? new Color(0.2f, 0.65f, 0.9f) : new Color(0.1f, 0.5f, 0.8f);
        return null;
    }

    private static Color? Wand(Vector2 p)
    {
        if (Star(p, new Vector2(0.68f, 0.7f), 0.26f)) return Gold;
        // A stick from the lower left to the star.
        var d = Vector2.Normalize(new Vector2(1, 1));
        var q = p - new Vector2(0.14f, 0.14f);
        // As d has length 1, the dot product is the distance along the stick and the cross product
        // the distance from its axis. The stick is thus 0.6 long and 0.11 wide, with a pale tip
        // over the first 0.15.
        float along = Vector2.Dot(q, d);
        float across = MathF.Abs(q.X * d.Y - q.Y * d.X);
        if (along >= 0 && along <= 0.6f && across <= 0.055f) return along < 0.15f ? new Color(0.95f, 0.95f, 0.95f) : new Color(0.35f, 0.22f, 0.45f);
        return null;
    }

    private static Color? Bomb(Vector2 p)
    {
        if (Star(p, new Vector2(0.8f, 0.85f), 0.14f)) return new Color(1f, 0.55f, 0.1f);
        if (Inside(p, new Vector2(0.58f, 0.62f), new Vector2(0.7f, 0.74f), new Vector2(0.64f, 0.8f), new Vector2(0.52f, 0.68f))) return new Color(0.55f, 0.45f, 0.35f);
        // The highlight is the overlap of a small disc with the body, so it cannot spill past the
        // outline; it must be tested before the plain body.
        if (Disc(p, 0.4f, 0.55f, 0.1f) && Disc(p, 0.42f, 0.42f, 0.34f)) return new Color(0.45f, 0.47f, 0.55f);
        if (Disc(p, 0.42f, 0.42f, 0.34f)) return new Color(0.18f, 0.19f, 0.24f);
        return null;
    }

    private static Color? Bucket(Vector2 p)
    {
        var blue = new Color(0.2f, 0.55f, 0.9f);
        if (Inside(p, new Vector2(0.2f, 0.62f), new Vector2(0.3f, 0.1f), new Vector2(0.7f, 0.1f), new Vector2(0.8f, 0.62f)))
            return p.Y > 0.5f ? new Color(0.4f, 0.75f, 1f) : blue;
        // The handle: a half ring above the rim.
        float r = Vector2.Distance(p, new Vector2(0.5f, 0.62f));
        // The ring is centred on the rim's height, and the y test keeps its upper half.
        if (p.Y >= 0.62f && r >= 0.26f && r <= 0.31f) return new Color(0.3f, 0.32f, 0.38f);
        return null;
    }

    private static Color? NoAds(Vector2 p)
    {
        float r = Vector2.Distance(p, new Vector2(0.5f, 0.5f));
        var red = new Color(0.88f, 0.22f, 0.2f);
        if (r <= 0.45f && r >= 0.35f) return red;
        // The sum is zero on the diagonal from upper left to lower right, so this is the bar
        // across the ring. Its limit of 0.35 meets the ring's inner edge.
        if (r < 0.35f && MathF.Abs((p.X - 0.5f) + (p.Y - 0.5f)) < 0.06f) return red;
        return null;
    }

    /// <summary>
    /// Returns a shade that captures the colour. The ribbons are tested first because they reach
    /// down to y = 0.55, over the disc, whose top is at 0.72. The rim outside radius 0.27 is the
    /// same colour at 70%.
    /// </summary>
    private static Shade Medal(Color colour) => p =>
    {
        if (Inside(p, new Vector2(0.3f, 0.55f), new Vector2(0.42f, 0.55f), new Vector2(0.5f, 0.98f), new Vector2(0.36f, 0.98f))) return new Color(0.85f, 0.25f, 0.3f);
        if (Inside(p, new Vector2(0.58f, 0.55f), new Vector2(0.7f, 0.55f), new Vector2(0.64f, 0.98f), new Vector2(0.5f, 0.98f))) return new Color(0.25f, 0.4f, 0.85f);
        if (!Disc(p, 0.5f, 0.38f, 0.34f)) return null;
        if (Star(p, new Vector2(0.5f, 0.37f), 0.2f)) return Color.white;
        return Disc(p, 0.5f, 0.38f, 0.27f) ? colour : new Color(colour.r * 0.7f, colour.g * 0.7f, colour.b * 0.7f);
    };

    private static Color? TrophyShape(Vector2 p)
    {
        if (Inside(p, new Vector2(0.26f, 0.08f), new Vector2(0.74f, 0.08f), new Vector2(0.74f, 0.16f), new Vector2(0.26f, 0.16f))) return DarkGold;
        if (Inside(p, new Vector2(0.44f, 0.16f), new Vector2(0.56f, 0.16f), new Vector2(0.56f, 0.4f), new Vector2(0.44f, 0.4f))) return DarkGold;
        float r = Vector2.Distance(p, new Vector2(0.5f, 0.72f));
        // A disc cut flat at y = 0.92, slightly narrower below its centre. Its lowest point, 0.72
        // - 0.32 = 0.4, meets the top of the stem.
        if (p.Y <= 0.92f && r <= 0.34f && (p.Y >= 0.72f || r <= 0.32f)) return p.X < 0.45f ? Shine : Gold;
        // Handles.
        float l = Vector2.Distance(p, new Vector2(0.2f, 0.72f));
        float rr = Vector2.Distance(p, new Vector2(0.8f, 0.72f));
        // Only the outward half of each ring is drawn, so the handles stick out from the sides of
        // the cup.
        if ((l >= 0.08f && l <= 0.13f && p.X < 0.2f) || (rr >= 0.08f && rr <= 0.13f && p.X > 0.8f)) return DarkGold;
        return null;
    }

    /// <summary>
    /// Turns a hue from 0 to 1 into a softened colour with channels between 0.35 and 0.9. Hue 0
    /// gives red (0.9, 0.35, 0.35) and 0.5 gives cyan (0.35, 0.9, 0.9).
    /// </summary>
    private static Color Hue(float h)
    {
        float r = Math.Clamp(MathF.Abs(h * 6 - 3) - 1, 0, 1);
        float g = Math.Clamp(2 - MathF.Abs(h * 6 - 2), 0, 1);
        float b = Math.Clamp(2 - MathF.Abs(h * 6 - 4), 0, 1);
        return new Color(0.35f + 0.55f * r, 0.35f + 0.55f * g, 0.35f + 0.55f * b);
    }
}
