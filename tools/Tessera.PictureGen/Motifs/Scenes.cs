/*
 * Puts a motif into a full-frame scene. For chooses fitting backdrops by subject, setting and
 * month; Draw then paints one on the canvas, renders the motif on a smaller canvas of its own and
 * pastes it in front. A backdrop hands back the height of its ground, or null when there is none,
 * and that value decides between standing with a shadow and floating. Backdrop and motif take
 * their random values from the same Rng in turn, so a draw added to a backdrop changes the pose
 * and motif that come after it.
 */
using static Tessera.PictureGen.Motifs.Kit;

namespace Tessera.PictureGen.Motifs;

/// <summary>Where a motif lives, which decides the backdrops it is shown against.</summary>
public enum Setting { Land, Sea, Sky, Space, Table }

/// <summary>A full-frame backdrop; returns the ground line in units, or null when the motif floats.</summary>
public delegate double? DrawBackdrop(Canvas c, Rng r);

/// <summary>
/// Ties a name to a drawing function; the ground height is known only from what Draw returns, after
/// painting.
/// </summary>
public sealed record Backdrop(string Name, DrawBackdrop Draw);

/// <summary>
/// A motif shown in a scene: a full-frame backdrop for its setting and season, the motif drawn on its
/// own canvas in a new pose and pasted in front, standing on the ground or floating.
/// </summary>
public static class Scenes
{
    // Motifs that hover in a land scene rather than stand on the ground.
    private static readonly HashSet<string> Floating = new()
    {
        "butterfly", "ghost", "airplane", "hot-air balloon", "snowflake", "heart", "fireworks", "bells", "owl",
    };

    /// <summary>
    /// These fields must stay above Own. Static initialisers run in the order they are written, and
    /// Own reads some of these values, so it would store nulls if it came first.
    /// </summary>
    public static readonly Backdrop Meadow = new("meadow", DrawMeadow);
    public static readonly Backdrop Snow = new("snow", DrawSnow);
    public static readonly Backdrop Autumn = new("autumn", DrawAutumn);
    public static readonly Backdrop Night = new("night", DrawNight);
    public static readonly Backdrop Sunset = new("sunset", DrawSunset);
    public static readonly Backdrop Beach = new("beach", DrawBeach);
    public static readonly Backdrop Rain = new("rain", DrawRain);
    public static readonly Backdrop Room = new("room", DrawRoom);
    public static readonly Backdrop Reef = new("reef", DrawReef);
    public static readonly Backdrop Deep = new("deep sea", DrawDeep);
    public static readonly Backdrop Stars = new("stars", DrawStars);
    public static readonly Backdrop Aurora = new("aurora", DrawAurora);
    public static readonly Backdrop Picnic = new("picnic", DrawPicnic);
    public static readonly Backdrop Kitchen = new("kitchen", DrawKitchen);
    public static readonly Backdrop Park = new("park", DrawPark);

    // Subjects with backdrops of their own, in the order they should be used.
    private static readonly Dictionary<string, Backdrop[]> Own = new()
    {
        ["fireworks"] = new[] { Night, Sunset, Stars },
        ["jack-o'-lantern"] = new[] { Night, Autumn, Rain },
        ["ghost"] = new[] { Night, Rain, Autumn },
    };

    /// <summary>Whether a subject keeps to backdrops of its own, in a fixed order.</summary>
    public static bool HasOwnBackdrops(string subject) => Own.ContainsKey(subject);

    /// <summary>Backdrops that suit a subject of a setting in a month (1..12), most fitting first.</summary>
    public static IReadOnlyList<Backdrop> For(Setting setting, int month, string subject) =>
        Own.TryGetValue(subject, out var own) ? own : For(setting, month);

    /// <summary>Backdrops that suit a setting in a month (1..12), most fitting first.</summary>
    public static IReadOnlyList<Backdrop> For(Setting setting, int month)
    {
        // Gives 0 for winter, 1 for spring, 2 for summer and 3 for autumn: month 12 gives 0, 5
        // gives 1, 8 gives 2 and 11 gives 3. Winter is tested first because January and February
        // would also pass month <= 5.
        int season = month is 12 or 1 or 2 ? 0 : month <= 5 ? 1 : month <= 8 ? 2 : 3;
        // Land has no arm of its own and falls to the last one. The sea and space backdrops all
        // return null, so their motifs float, while the others have a ground.
        return setting switch
        {
            Setting.Sea => season % 2 == 0 ? new[] { Reef, Deep } : new[] { Deep, Reef },
            Setting.Space => season % 2 == 0 ? new[] { Aurora, Stars } : new[] { Stars, Aurora },
            Setting.Table => season switch
            {
                0 => new[] { Kitchen, Room, Snow },
                1 => new[] { Picnic, Kitchen, Meadow },
                2 => new[] { Picnic, Beach, Kitchen },
                _ => new[] { Kitchen, Autumn, Room },
            },
            Setting.Sky => season switch
            {
                0 => new[] { Snow, Night, Sunset },
                1 => new[] { Meadow, Rain, Sunset },
                2 => new[] { Sunset, Meadow, Beach },
                _ => new[] { Autumn, Rain, Night },
            },
            _ => season switch
            {
                0 => new[] { Snow, Night, Room },
                1 => new[] { Meadow, Rain, Park, Sunset },
                2 => new[] { Beach, Park, Meadow, Sunset },
                _ => new[] { Autumn, Rain, Night },
            },
        };
    }

    /// <summary>Draws a motif in a scene. <paramref name="variant"/> moves and turns it so that two scenes differ in pose.</summary>
    public static void Draw(Canvas c, Rng r, Motif motif, Backdrop backdrop, int variant)
    {
        // Must run before the motif is placed, both for the ground height and because the shadow
        // takes its colour from the painted backdrop.
        double? ground = backdrop.Draw(c, r);
        bool floats = ground == null || Floating.Contains(motif.Name);
        double share = floats ? r.Range(0.62, 0.74) : r.Range(0.7, 0.8);
        // The motif's canvas is a share of the scene's pixel size but at least 12: a size of 16
        // with a share of 0.7 would give 11 and is raised to 12.
        var own = new Canvas(Math.Max(12, (int)Math.Round(c.Size * share)));
        // Variant sets the mirroring by % 2 and the horizontal place by % 5, so the pairs repeat
        // after ten. It must not be negative, since % would then give a negative index into the
        // places.
        bool mirrored = variant % 2 == 1;
        // Floating motifs may tilt up to 12 degrees, but standing ones only 3, so that they still
        // look upright. The pose is set before the motif draws; its Bare drawing is used when
        // there is one, otherwise Draw.
        own.Pose(mirrored, floats ? r.Range(-12, 12) : r.Range(-3, 3), 0.92);
        (motif.Bare ?? motif.Draw)(own, r);
        // Place left, centre or right of the frame, by variant.
        double cx = new[] { 50.0, 36, 64, 42, 58 }[variant % 5] + r.J(3);
        if (floats)
        {
            // Without a ground the motif sits around the middle of the frame; over land it hovers
            // higher, around 40.
            double cy = ground == null ? 50 + r.J(6) : 40 + r.J(6);
            c.Paste(own, cx, cy, false);
        }
        else
        {
            // Stands up to 6 units in front of the ground line. The lowest line returned is 90, so
            // the colour sample at g + 2 stays within the frame, at 98 or less.
            double g = ground!.Value + r.Range(0, 6);
            // The shadow is a darker shade of the ground under it and goes down before the motif,
            // which then covers its middle. A share of 0.75 gives a half-width of 28.5.
            c.Ellipse(cx, g - 1, share * 38, 3.2, Shadow(c.At(cx, g + 2)));
            c.Paste(own, cx, g, true);
        }
    }

    /// <summary>
    /// A negative value is no colour and cannot be darkened, so Ink takes its place.
    /// </summary>
    private static int Shadow(int ground) => ground < 0 ? Ink : Dk(ground, 0.28);

    /// <summary>
    /// The point (x, y) is the centre of the left puff, not of the cloud: at s = 1 it spans x - 6
    /// to x + 19.5. The rectangle closes the gaps under the puffs.
    /// </summary>
    private static void Cloud(Canvas c, double x, double y, double s, int colour)
    {
        c.Circle(x, y, 6 * s, colour);
        c.Circle(x + 7 * s, y - 3 * s, 7 * s, colour);
        c.Circle(x + 14 * s, y, 5.5 * s, colour);
        c.Rect(x, y, x + 14 * s, y + 5 * s, colour);
    }

    /// <summary>
    /// Fills everything from a wavy edge down to the bottom, so far hills must be painted before
    /// near ones. The edge stays within baseY ± amp, and each call draws its own wavelength and
    /// phase.
    /// </summary>
    private static void Hills(Canvas c, Rng r, double baseY, double amp, int colour)
    {
        double f = r.Range(1.0, 2.2), ph = r.Range(0, 6.3);
        c.Fill((u, v) => v >= baseY + amp * Math.Sin(u * f / 100 * 2 * Math.PI + ph), colour);
    }

    private static double? DrawMeadow(Canvas c, Rng r)
    {
        // The sky runs down to 70, while the far hill begins no lower than 63, so no unpainted
        // strip is left between them.
        c.Gradient(0, 70, 0x5BB4EA, 0x8ACDF2, 0xC2E6F8);
        c.Circle(r.Chance(0.5) ? 14 : 84, 14, 8, 0xFFE066);
        Cloud(c, r.Range(20, 60), r.Range(12, 26), r.Range(0.7, 1.1), White);
        Hills(c, r, 58, 5, 0x9AD46A);
        Hills(c, r, 70, 3, 0x6CBB48);
        c.Only(0x6CBB48);
        c.Dither((u, v) => v > 84, 0x4E9E3A, 0.5);
        c.Free();
        int[] petals = { 0xF48FB1, 0xFFF176, White, 0xCE93D8 };
        for (int i = 0; i < 14; i++) c.Dot(r.Range(2, 98), r.Range(74, 98), petals[i % petals.Length]);
        // The near hill begins at 73 at the lowest, so a motif at 80 stands on it.
        return 80;
    }

    private static double? DrawSnow(Canvas c, Rng r)
    {
        c.Gradient(0, 66, 0x8FA9D6, 0xB4C8E8, 0xDCE6F4);
        for (int i = 0; i < 3; i++)
        {
            double x = r.Range(0, 100), h = r.Range(16, 26);
            c.Poly(0x6E8AA8, x, 64 - h, x + h * 0.45, 66, x - h * 0.45, 66);
        }
        Hills(c, r, 64, 3, 0xF4F8FC);
        // Limits the second drift to the snow already painted, and the flakes after Free fall over
        // the whole scene.
        c.Only(0xF4F8FC);
        Hills(c, r, 90, 2.5, 0xD2DEEE);
        c.Free();
        for (int i = 0; i < 26; i++) c.Dot(r.Range(1, 99), r.Range(1, 96), White);
        return 80;
    }

    private static double? DrawAutumn(Canvas c, Rng r)
    {
        c.Gradient(0, 70, 0xF2B45A, 0xF7CF86, 0xFBE6B8);
        Hills(c, r, 56, 4, 0xC98A4A);
        // The trees stand between the two hills, so the far hill is behind their trunks. Each
        // crown reaches down to 49 and hides the trunk's top at 44.
        for (int i = 0; i < 4; i++)
        {
            double x = 8 + i * 28 + r.J(5);
            c.Rect(x - 1.5, 44, x + 1.5, 62, 0x6D4C41);
            c.Circle(x, 40, 9, i % 2 == 0 ? 0xD9572B : 0xE8A33A);
        }
        Hills(c, r, 68, 2, 0xA0683A);
        c.Only(0xA0683A);
        c.Dither((u, v) => v > 86, 0x8A5530, 0.5);
        c.Free();
        int[] leaves = { 0xD9572B, 0xE8A33A, 0xB23A26 };
        for (int i = 0; i < 16; i++) c.Dot(r.Range(2, 98), r.Range(4, 96), leaves[i % 3], 2);
        return 80;
    }

    private static double? DrawNight(Canvas c, Rng r)
    {
        c.Gradient(0, 72, 0x101840, 0x1E2A5C, 0x34427E);
        for (int i = 0; i < 24; i++) c.Dot(r.Range(1, 99), r.Range(1, 62), i % 5 == 0 ? 0xFFF2A8 : White);
        double mx = r.Chance(0.5) ? 18 : 82;
        c.Circle(mx, 16, 8, 0xFFF2A8);
        // A second disc in the sky's top colour bites the crescent out of the moon. If that
        // gradient colour changes, this one must change with it.
        c.Circle(mx + 4, 13, 7, 0x101840);
        Hills(c, r, 70, 3, 0x23314E);
        c.Only(0x23314E);
        c.Dither((u, v) => v > 88, 0x18223A, 0.5);
        c.Free();
        return 82;
    }

    private static double? DrawSunset(Canvas c, Rng r)
    {
        c.Gradient(0, 68, 0x4A3A78, 0x9A4A88, 0xE8607A, 0xF8A058, 0xFFD080);
        // Shared by the sun and its reflection, which has to lie straight below it.
        double sx = r.Range(24, 76);
        // Reaches down to 76; the sea or hills painted later cover its lower part, so it appears
        // to set.
        c.Circle(sx, 62, 14, 0xFFF0A0);
        for (int i = 0; i < 2; i++) Cloud(c, r.Range(0, 80), r.Range(10, 34), r.Range(0.6, 1), 0xF49AB0);
        if (r.Chance(0.5))
        {
            // Over the sea: the sun's path on the water, and a dark shore in front.
            c.Rect(-1, 62, 101, 101, 0x3A4A8A);
            c.Only(0x3A4A8A);
            // The bars narrow from a half-width of 12 to 2 as they come nearer, and the shore
            // painted next may cover the last ones.
            for (int i = 0; i < 6; i++) c.Rect(sx - 12 + i * 2, 65 + i * 4, sx + 12 - i * 2, 66.4 + i * 4, 0xF8C070);
            c.Free();
            Hills(c, r, 84, 2, 0x3A1E3A);
            // The shore begins as low as 86 here, so the ground lies deeper than the 84 used with
            // the hills.
            return 90;
        }
        Hills(c, r, 64, 4, 0x5A2E52);
        Hills(c, r, 76, 3, 0x3A1E3A);
        return 84;
    }

    private static double? DrawBeach(Canvas c, Rng r)
    {
        c.Gradient(0, 46, 0x4FB2EC, 0x8ED0F4);
        c.Circle(r.Chance(0.5) ? 16 : 84, 12, 7, 0xFFE066);
        c.Rect(-1, 44, 101, 101, 0x2A9AD0);
        c.Only(0x2A9AD0);
        // Odd strokes lie 6 units lower, which staggers the waves in two rows.
        for (int i = 0; i < 6; i++) c.Line(6 + i * 17, 50 + (i % 2) * 6, 12 + i * 17, 50 + (i % 2) * 6, 1.2, 0x9ADCF4);
        c.Free();
        // The white left showing above the sand becomes the foam. Both edges are separate random
        // waves, so its width changes along the shore, from nothing up to 6 units.
        Hills(c, r, 64, 2, White);
        Hills(c, r, 66, 2, 0xF2D48C);
        c.Only(0xF2D48C);
        c.Dither((u, v) => v > 86, 0xDDB670, 0.4);
        c.Free();
        c.Star(r.Range(6, 94), 94, 3.4, 1.5, 5, 0, 0xF29A3A);
        return 82;
    }

    private static double? DrawPark(Canvas c, Rng r)
    {
        c.Gradient(0, 60, 0x62B8EE, 0x9AD2F4);
        for (int i = 0; i < 3; i++)
        {
            double x = 10 + i * 40 + r.J(6);
            c.Rect(x - 2, 34, x + 2, 62, 0x7A5030);
            c.Circle(x, 30, 13, i % 2 == 0 ? 0x4E9A40 : 0x6AB04A);
            // The mask repeats the crown's colour choice, so the two expressions must agree or the
            // highlight disappears.
            c.Only(i % 2 == 0 ? 0x4E9A40 : 0x6AB04A);
            c.Circle(x - 4, 26, 6, 0x8ACC5A);
            c.Free();
        }
        c.Rect(-1, 60, 101, 101, 0x7CC04A);
        // A picket fence along the lawn.
        c.Rect(-1, 62, 101, 65, 0xF4EEE0);
        // Pickets 5 wide with gaps of 3, the last one running off the right edge. Their feet at 74
        // meet the front lawn painted next.
        for (double x = 2; x < 100; x += 8) c.Poly(0xF4EEE0, x, 74, x, 56, x + 2.5, 53, x + 5, 56, x + 5, 74);
        c.Rect(-1, 74, 101, 101, 0x6CB440);
        int[] flowers = { 0xF06A8A, 0xF6D23A, 0xFFFFFF, 0xB07AE0 };
        for (int i = 0; i < 10; i++)
        {
            double x = r.Range(3, 97), y = r.Range(76, 97);
            c.Circle(x, y, 1.6, flowers[i % 4]);
        }
        c.Ellipse(r.Range(20, 80), 92, 20, 4, 0xD8C490);
        return 84;
    }

    private static double? DrawRain(Canvas c, Rng r)
    {
        c.Gradient(0, 68, 0x7A8698, 0x9AA6B8, 0xBCC6D4);
        Cloud(c, 4, 14, 1.4, 0x6A7488);
        Cloud(c, 56, 10, 1.6, 0x6A7488);
        Hills(c, r, 66, 3, 0x6FA05A);
        c.Ellipse(r.Range(20, 80), 90, 16, 3.5, 0x8EB4D8);
        // The streaks slant 1.2 units left over a fall of 4. They belong to the backdrop, so the
        // motif pasted later stands in front of the rain.
        for (int i = 0; i < 30; i++)
        {
            double x = r.Range(0, 100), y = r.Range(0, 90);
            c.Line(x, y, x - 1.2, y + 4, 0.8, 0xD4E4F4);
        }
        return 80;
    }

    private static double? DrawRoom(Canvas c, Rng r)
    {
        var wall = r.Pick(new[] { 0xF4E2C4, 0xD8E8D0, 0xE4D8EE });
        c.Rect(-1, -1, 101, 101, wall);
        c.Only(wall);
        // Alternate stripes are 12 units wide: u = 5 gives 0 and is darkened, u = 15 gives 1 and
        // is left.
        c.Fill((u, v) => ((int)(u / 12)) % 2 == 0, Dk(wall, 0.07));
        c.Free();
        // A window onto the night, with a moon and a star or two.
        double wx = r.Chance(0.5) ? 10 : 62;
        c.Rect(wx, 12, wx + 28, 44, 0x8A5A3A);
        c.Rect(wx + 2, 14, wx + 26, 42, 0x22306A);
        c.Only(0x22306A);
        c.Rect(wx + 2, 30, wx + 26, 42, 0x34488A);
        c.Circle(wx + 19, 21, 3.2, 0xFFF2A8);
        c.Dot(wx + 7, 19, White);
        c.Dot(wx + 11, 35, White);
        c.Free();
        // The bars come after Free, as they must cross both the glass and the frame.
        c.Line(wx + 14, 12, wx + 14, 44, 1.6, 0x8A5A3A);
        c.Line(wx, 28, wx + 28, 28, 1.6, 0x8A5A3A);
        c.Rect(wx - 3, 44, wx + 31, 47, 0x6A4226);
        c.Rect(-1, 72, 101, 101, 0xA8744A);
        c.Only(0xA8744A);
        for (int i = 0; i < 6; i++) c.Line(-1, 76 + i * 5, 101, 76 + i * 5, 0.8, 0x8E5E38);
        c.Free();
        // The rug spans 82 to 94, so a motif standing between 86 and 92 has its feet on it.
        c.Ellipse(50, 88, 34, 6, 0xC0504A);
        return 86;
    }

    private static double? DrawReef(Canvas c, Rng r)
    {
        c.Gradient(0, 100, 0x6ED0F0, 0x2FA6D8, 0x1A78B8, 0x145A98);
        for (int i = 0; i < 5; i++)
        {
            double x = r.Range(0, 100);
            c.Poly(0x9ADCF4, x - 3, -1, x + 3, -1, x + 14, 60, x + 8, 60);
        }
        Hills(c, r, 86, 2, 0xE8CC8A);
        int[] coral = { 0xF06A7A, 0xF4A03A, 0xB05AC8 };
        for (int i = 0; i < 4; i++)
        {
            double x = 6 + i * 30 + r.J(5);
            int col = coral[i % 3];
            // The coral starts at 92, below the sand's edge, which lies between 84 and 88, so it
            // looks rooted.
            c.Line(x, 92, x, 74, 2.6, col);
            c.Line(x, 82, x - 5, 74, 2.2, col);
            c.Line(x, 80, x + 5, 70, 2.2, col);
        }
        for (int i = 0; i < 3; i++)
        {
            double x = r.Range(10, 90);
            c.Path(2.2, 0x3E9A50, x, 96, x + 2, 88, x - 1, 80, x + 2, 72);
        }
        for (int i = 0; i < 6; i++) c.Ring(r.Range(5, 95), r.Range(5, 60), 0.6, 1.6, 0xC8F0FC);
        return null;
    }

    private static double? DrawDeep(Canvas c, Rng r)
    {
        c.Gradient(0, 100, 0x1A5E9A, 0x124A80, 0x0C3464, 0x08244A);
        // Speckles the lowest colour with the shade above it, which softens the step between them.
        // Both values must match stops of the gradient, or the mask finds nothing.
        c.Only(0x08244A);
        c.Dither((u, v) => true, 0x0C3464, 0.2);
        c.Free();
        for (int i = 0; i < 10; i++)
        {
            double x = r.Range(4, 96), y = r.Range(4, 96);
            c.Ring(x, y, 0.5, 1.4 + (i % 3) * 0.6, 0x8ACCEE);
        }
        Hills(c, r, 92, 2, 0x2A3E56);
        for (int i = 0; i < 4; i++)
        {
            double x = r.Range(4, 96);
            c.Path(1.8, 0x2E7A5A, x, 100, x + 3, 92, x, 84, x + 3, 78);
        }
        return null;
    }

    private static double? DrawStars(Canvas c, Rng r)
    {
        c.Gradient(0, 100, 0x0A0A24, 0x1A1240, 0x2A1A5A);
        // A slanted band 24 units tall, whose middle falls from v = 30 on the left to 70 on the
        // right.
        c.Dither((u, v) => Math.Abs(v - 30 - u * 0.4) < 12, 0x3A2A78, 0.35);
        // The test for 7 comes first, so stars 0 and 35 are yellow though 5 divides them too. Of
        // the 40, 6 are yellow, 6 blue and 28 white.
        for (int i = 0; i < 40; i++) c.Dot(r.Range(1, 99), r.Range(1, 99), i % 7 == 0 ? 0xFFE08A : i % 5 == 0 ? 0x9AC8FF : White);
        for (int i = 0; i < 3; i++) c.Star(r.Range(8, 92), r.Range(8, 92), 2.6, 0.9, 4, 0, White);
        return null;
    }

    private static double? DrawAurora(Canvas c, Rng r)
    {
        c.Gradient(0, 100, 0x06101E, 0x0E2036, 0x16304A);
        // One phase for all the bands, so the bright core follows the green one: it rides 4 units
        // above its middle and stays inside it.
        double ph = r.Range(0, 6.3);
        c.Dither((u, v) => Math.Abs(v - 34 - 10 * Math.Sin(u / 13 + ph)) < 9, 0x2AA87A, 0.45);
        c.Dither((u, v) => Math.Abs(v - 30 - 10 * Math.Sin(u / 13 + ph)) < 3, 0x7AE8B0, 0.6);
        c.Dither((u, v) => Math.Abs(v - 52 - 6 * Math.Sin(u / 9 + ph * 2)) < 5, 0x8A5AC8, 0.35);
        for (int i = 0; i < 30; i++) c.Dot(r.Range(1, 99), r.Range(1, 99), i % 6 == 0 ? 0xFFE08A : White);
        return null;
    }

    private static double? DrawPicnic(Canvas c, Rng r)
    {
        c.Gradient(0, 40, 0x6CC0EE, 0xA6DAF6);
        Hills(c, r, 34, 3, 0x7CC04A);
        int cloth = r.Pick(new[] { 0xE04848, 0x3A7AD8, 0x3AA060 });
        // The cloth widens from 80 units at the back to 108 at the front, past the frame, which
        // gives it depth.
        c.Poly(cloth, 10, 50, 90, 50, 104, 101, -4, 101);
        c.Only(cloth);
        c.Fill((u, v) =>
        {
            // Checks widen from 6 units at v = 50 to 12 at v = 100, in rows 7 tall. Adding 100, an
            // even number, leaves the parity alone: at v = 50, u = 53 gives 100 and turns white, u
            // = 57 gives 101 and keeps the cloth colour.
            int a = (int)Math.Floor((u - 50) / (6 + (v - 50) * 0.12) + 100), b = (int)Math.Floor((v - 50) / 7);
            return (a + b) % 2 == 0;
        }, White);
        c.Free();
        return 88;
    }

    private static double? DrawKitchen(Canvas c, Rng r)
    {
        var tile = r.Pick(new[] { 0xBFE4DC, 0xF6DCA8, 0xF4C4CC });
        c.Rect(-1, -1, 101, 101, tile);
        c.Only(tile);
        // Joints every 12.5 units, c.Px wide, so their width follows the canvas resolution instead
        // of a fixed number of units.
        c.Fill((u, v) => u % 12.5 < c.Px || v % 12.5 < c.Px, Lt(tile, 0.55));
        c.Free();
        c.Rect(-1, 68, 101, 101, 0xB07A4A);
        // Laid over the top of the counter, so the speckles below, masked to the counter colour,
        // leave this edge plain.
        c.Rect(-1, 66, 101, 70, 0x8A5A34);
        c.Only(0xB07A4A);
        c.Dither((u, v) => v > 88, 0x946238, 0.4);
        c.Free();
        double clock = r.Chance(0.5) ? 18 : 82;
        c.Circle(clock, 30, 9, 0xFFFFFF);
        c.Ring(clock, 30, 7.5, 9, 0x5A5A68);
        c.Line(clock, 30, clock, 24, 1.2, 0x2A2A34);
        c.Line(clock, 30, clock + 4, 30, 1.2, 0x2A2A34);
        return 86;
    }
}
