using System.Text;
using FontStashSharp;
using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;
using StbTrueTypeSharp;
using Tessera.Engine.UI;

namespace Tessera.Engine.Graphics;

/// <summary>
/// The fonts texts are drawn with: the main TTF font and fallback faces for scripts it lacks, tried
/// per glyph in order. Measures widths and tells missing glyphs without a GPU: the renderer's fonts,
/// and layout checks in tests.
/// </summary>
public sealed class FontMeasure : IDisposable
{
    private const int MeasureSize = 64;
    internal readonly FontSystem fonts;
    private readonly KeptFaces loader;
    /// <summary>Languages already logged as lacking a font: the line is given once a run.</summary>
    private static readonly HashSet<string> told = new(StringComparer.OrdinalIgnoreCase);
    /// <summary>Faces found and read once a run: the renderer builds its fonts anew at each change of language.</summary>
    private static readonly Dictionary<string, FontFace?> scriptFonts = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<(FontFace face, string main), byte[]> read = new();

    public FontMeasure(string fontPath, params FontFace[] fallbacks)
    {
        var settings = new FontSystemSettings { PremultiplyAlpha = false };
        loader = new KeptFaces(settings);
        settings.FontLoader = loader;
        fonts = new FontSystem(settings);
        var main = File.ReadAllBytes(fontPath);
        Add(main);
        foreach (var face in fallbacks)
        {
            try
            {
                byte[]? data;
                lock (read)
                {
                    if (!read.TryGetValue((face, fontPath), out data))
                    {
                        data = FontLocator.ReadFace(face);
                        FontLocator.MatchLineHeight(data, main);
                        read[(face, fontPath)] = data;
                    }
                }
                Add(data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                Core.EngineLog.Warning($"Font {face.path} (face {face.index}) could not be used: {e.Message}");
            }
        }
    }

    /// <summary>
    /// The main font with the script faces for <paramref name="languages"/> (the shown language first,
    /// then the others whose names or texts may appear). <paramref name="find"/> finds a language's
    /// face (the default asks <see cref="FontLocator.FindScriptFont"/>). The languages no installed
    /// font draws are logged in one line, once a run.
    /// </summary>
    public static FontMeasure ForLanguages(string fontPath, IEnumerable<string> languages, Func<string, FontFace?>? find = null)
    {
        var found = new List<FontFace>();
        var lacking = new List<string>();
        foreach (var language in languages.Where(FontLocator.NeedsScriptFont).Distinct(StringComparer.OrdinalIgnoreCase))
        {
            FontFace? face;
            if (find != null) face = find(language);
            else
            {
                lock (scriptFonts)
                {
                    if (!scriptFonts.TryGetValue(language, out face)) scriptFonts[language] = face = FontLocator.FindScriptFont(language);
                }
            }
            if (face is not { } f) lacking.Add(language);
            else if (!found.Contains(f)) found.Add(f);
        }
        lock (told)
        {
            lacking.RemoveAll(l => !told.Add(l));
        }
        if (lacking.Count > 0)
            Core.EngineLog.Warning($"No installed font draws {string.Join(", ", lacking)} text, which shows without those characters; " +
                                   "install Noto Sans CJK (Debian: fonts-noto-cjk) or another font fontconfig lists for the language.");
        return new FontMeasure(fontPath, found.ToArray());
    }

    /// <summary>Adds a face after checking it reads; the check's copy goes at once (the font system keeps its own).</summary>
    private void Add(byte[] data)
    {
        using (StbTrueType.CreateFont(data, 0) ?? throw new InvalidDataException("not a font stb_truetype can read")) { }
        fonts.AddFont(data);
    }

    /// <summary>Width of a line of text (markup left out) at line height 1.</summary>
    public float UnitWidth(string line)
    {
        if (line.Length == 0) return 0;
        var m = fonts.GetFont(MeasureSize);
        return m.MeasureString(TextMarkup.Strip(line)).X / Math.Max(1f, m.LineHeight);
    }

    /// <summary>True when one of the fonts has a glyph for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint)
    {
        foreach (var face in loader.sources)
            if (face.GetGlyphId(codepoint) is not null and not 0) return true;
        return false;
    }

    /// <summary>The characters of <paramref name="text"/> (markup left out) that no font draws; blanks and line breaks need none.</summary>
    public IEnumerable<string> MissingGlyphs(string text)
    {
        foreach (var rune in TextMarkup.Strip(text).EnumerateRunes())
            if (!Rune.IsWhiteSpace(rune) && !Rune.IsControl(rune) && !HasGlyph(rune.Value)) yield return rune.ToString();
    }

    /// <summary>Keeps the faces the font system reads, so glyphs are looked up in them and not in copies of the fonts.</summary>
    private sealed class KeptFaces : IFontLoader
    {
        public readonly List<IFontSource> sources = new();
        private readonly StbTrueTypeSharpLoader stb;

        /// <summary>Reads faces as the font system's own loader would with <paramref name="settings"/>.</summary>
        public KeptFaces(FontSystemSettings settings) => stb = new(new StbTrueTypeSharpSettings
        {
            KernelWidth = settings.KernelWidth,
            KernelHeight = settings.KernelHeight,
            UseOldRasterizer = settings.StbTrueTypeUseOldRasterizer,
        });

        public IFontSource Load(byte[] data)
        {
            var source = stb.Load(data);
            sources.Add(source);
            return source;
        }
    }

    public void Dispose()
    {
        fonts.Dispose();
    }
}
