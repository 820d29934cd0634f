using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// Colours for every eye: a pattern per colour number (dots, stripes, crosses, checks, rings…),
/// drawn over that colour's cells and palette button so that colours that look alike can be told
/// apart, and high-contrast numbers on the unpainted cells. Both are plain settings
/// ("ColorPatterns", "HighContrastNumbers"), read when a board is built and applied at once when
/// changed.
/// </summary>
public static class CellPatterns
{
    /// <summary>Side of a pattern tile in pixels; one tile covers one cell.</summary>
    public const int Size = 24;
    /// <summary>Distinct motifs; each comes in <see cref="Variants"/> spacings and weights.</summary>
    public const int Motifs = 10;
    public const int Variants = 4;
    /// <summary>Colours up to this number all get patterns of their own.</summary>
    public const int Distinct = Motifs * Variants;

    public const string PatternsKey = DeviceSettings.ColorPatterns;
    public const string ContrastKey = DeviceSettings.HighContrastNumbers;

    /// <summary>Unpainted squares and their numbers with high contrast: white squares, black numbers, a yellow selection.</summary>
    public static readonly Color ContrastSquare = new(0.98f, 0.98f, 0.98f);
    public static readonly Color ContrastActive = new(1f, 0.84f, 0.2f);
    public static readonly Color ContrastLabel = new(0f, 0f, 0f);

    public static bool patternsOn { get => PatternState.Of.patternsOn; set => PatternState.Of.patternsOn = value; }
    public static bool highContrast { get => PatternState.Of.highContrast; set => PatternState.Of.highContrast = value; }
    /// <summary>The pattern sprites made, one cache per game context (they belong to its textures).</summary>
    private sealed class Sprites
    {
        public readonly Dictionary<(int, bool, bool), Sprite> sprites = new();
    }

    private static Sprites Spr => GameContext.Current.Slot<Sprites>();

    private static Dictionary<(int, bool, bool), Sprite> sprites => Spr.sprites;

    /// <summary>Half the plain box kept under a cell's number, in tile pixels (a two-digit number with a margin).</summary>
    public const float NumberHalfWidth = 7f, NumberHalfHeight = 6f;
    /// <summary>The plain disc kept under a palette button's number, in tile pixels.</summary>
    public const float NumberRadius = 7f;

    /// <summary>Reads both settings (a board is built).</summary>
    public static void Load()
    {
        patternsOn = DeviceSettings.IsOn(PatternsKey, byDefault: false);
        highContrast = DeviceSettings.IsOn(ContrastKey, byDefault: false);
    }

    /// <summary>Stores both settings (the settings popup's switches or the keys) and applies them at once.</summary>
    public static void Set(bool patterns, bool contrast)
    {
        DeviceSettings.SetSwitch(PatternsKey, patterns ? 1 : 0);
        DeviceSettings.SetSwitch(ContrastKey, contrast ? 1 : 0);
        Apply();
    }

    /// <summary>Reads the settings again and redraws the palette; the cells read them every frame.</summary>
    public static void Apply()
    {
        Load();
        PaintManager.colorSelected.Invoke(static (l, a) => l.OnColorSelected(a, false), PaintManager.colorIDSelected);
    }

    /// <summary>A switch of the settings popup changed: the board shows it at once.</summary>
    internal static void OnSwitchChanged(string key)
    {
        if (key is PatternsKey or ContrastKey) Apply();
    }

    internal static void Reset()
    {
        patternsOn = highContrast = false;
    }

    /// <summary>
    /// The pattern of a colour number as a <see cref="Size"/> × <see cref="Size"/> mask, rows from the top.
    /// Numbers past <see cref="Distinct"/> repeat the patterns of the first ones.
    /// </summary>
    /// <remarks>
    /// <paramref name="shift"/> moves the motifs by that share of their spacing, so that they sit off
    /// the tile's middle, where a number is drawn.
    /// </remarks>
    public static bool[] Mask(int colour, float shift = 0f)
    {
        int i = ((colour - 1) % Distinct + Distinct) % Distinct;
        int motif = i % Motifs, variant = i / Motifs;
        // Four small motifs per cell or one large one; thin or bold lines.
        int period = variant % 2 == 0 ? Size / 2 : Size;
        bool bold = variant >= 2;
        float s = shift * period;
        var mask = new bool[Size * Size];
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
                mask[y * Size + x] = Inked(motif, x + 0.5f + s, y + 0.5f + s, period, bold);
        return mask;
    }

    private static bool Inked(int motif, float x, float y, int period, bool bold)
    {
        float h = period / 2f;
        // Position within the motif's own tile, from its centre; w is half the line width.
        float u = Mod(x, period) - h, v = Mod(y, period) - h;
        float w = bold ? 1.75f : 0.75f;
        float au = MathF.Abs(u), av = MathF.Abs(v);
        return motif switch
        {
            0 => MathF.Sqrt(u * u + v * v) <= (bold ? h * 0.6f : h * 0.3f),                 // dots
            1 => av <= w,                                                                  // horizontal stripes
            2 => au <= w,                                                                  // vertical stripes
            3 => MathF.Abs(Mod(x + y, period) - h) <= w * 1.4f,                            // rising diagonals
            4 => MathF.Abs(Mod(x - y, period) - h) <= w * 1.4f,                            // falling diagonals
            5 => (au <= w || av <= w) && MathF.Max(au, av) <= h * 0.7f,                    // plus signs
            6 => (MathF.Abs(u - v) <= w * 1.4f || MathF.Abs(u + v) <= w * 1.4f) && MathF.Max(au, av) <= h * 0.6f, // crosses
            7 => bold ? MathF.Abs(au + av - h * 0.6f) <= w                                 // diamonds
                      : (Mod(x, period) < h) != (Mod(y, period) < h),                      // checks
            8 => MathF.Abs(MathF.Sqrt(u * u + v * v) - h * 0.6f) <= w,                     // rings
            _ => MathF.Abs(Mod(x, h) - h / 2) <= w || MathF.Abs(Mod(y, h) - h / 2) <= w,  // fine grid
        };
    }

    private static float Mod(float a, float m) => ((a % m) + m) % m;

    /// <summary>
    /// The pattern as a white sprite one cell wide; <paramref name="round"/> clips it to the palette's
    /// disc. With <paramref name="aroundNumber"/> the middle, where the number is drawn, stays plain
    /// and the motifs sit off the middle, so each pattern still shows around the number.
    /// </summary>
    public static Sprite PatternSprite(int colour, bool round = false, bool aroundNumber = false)
    {
        int i = ((colour - 1) % Distinct + Distinct) % Distinct;
        if (sprites.TryGetValue((i, round, aroundNumber), out var s)) return s;
        var mask = Mask(colour, aroundNumber ? NumberShift(round) : 0f);
        var t = new Texture2D(Size, Size) { filterMode = FilterMode.Point };
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float cx = x + 0.5f - Size / 2f, cy = y + 0.5f - Size / 2f;
                bool inside = !round || cx * cx + cy * cy <= (Size / 2f - 1.5f) * (Size / 2f - 1.5f);
                if (aroundNumber && UnderNumber(cx, cy, round)) inside = false;
                // Textures count rows from the bottom.
                bool on = inside && mask[(Size - 1 - y) * Size + x];
                t.SetPixel(x, y, new Color(1, 1, 1, on ? 1f : 0f));
            }
        t.Apply();
        s = Sprite.Create(t, pixelsPerUnit: Size);
        sprites[(i, round, aroundNumber)] = s;
        return s;
    }

    /// <summary>How far the motifs move off the middle around a number: half their spacing on a cell, a quarter inside the palette's disc.</summary>
    public static float NumberShift(bool round) => round ? 0.25f : 0.5f;

    /// <summary>Whether a tile pixel (from the tile's centre) lies in the plain backing of the number.</summary>
    public static bool UnderNumber(float cx, float cy, bool round) => round
        ? cx * cx + cy * cy <= NumberRadius * NumberRadius
        : MathF.Abs(cx) <= NumberHalfWidth && MathF.Abs(cy) <= NumberHalfHeight;

    /// <summary>
    /// The ink a pattern is drawn in over a colour: dark on light colours, light on dark ones, half
    /// see-through; fainter under a number, so the number stays the first thing read.
    /// </summary>
    public static Color InkOn(Color c, bool underNumber = false)
    {
        float k = underNumber ? 0.55f : 1f;
        return 0.299f * c.r + 0.587f * c.g + 0.114f * c.b > 0.5f ? new Color(0f, 0f, 0f, 0.42f * k) : new Color(1f, 1f, 1f, 0.5f * k);
    }

    /// <summary>The square colour an unpainted cell is drawn in, high contrast or not.</summary>
    public static Color SquareOf(NumberObj c)
    {
        if (!highContrast || c.isCompleted) return c.SquareColor;
        if (c.SquareColor == NumberObj.ActiveColor) return ContrastActive;
        if (c.SquareColor == NumberObj.UnusedColor) return ContrastSquare;
        return c.SquareColor;
    }
}

/// <summary>The state of <see cref="CellPatterns"/> in the current game context.</summary>
internal sealed class PatternState
{
    public static PatternState Of => GameContext.Current.Slot<PatternState>();

    public bool patternsOn;
    public bool highContrast;

    public static void Reset() => GameContext.Current.Reset<PatternState>();
}
