/*
 * Covers how a fallback font is chosen for Japanese, Chinese and Korean text, read out of a font
 * collection and used beside the main font. FontLocator answers which face suits a language and
 * which characters it covers, FontMeasure loads the faces and reports glyphs, and ScriptFaces
 * decides which languages' faces are wanted for the texts drawn. The tests replace the outside
 * parts: a collection is built in memory from the main font, fontconfig is a delegate with a fixed
 * answer, and glyph lookups go through a recording function.
 */
using System.Buffers.Binary;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Engine.Tests;

/// <summary>Fallback faces for scripts the main font lacks: finding them, reading them out of collections, and glyph coverage.</summary>
public class ScriptFontTests
{
    private static readonly string Main = FontLocator.Find();

    /// <summary>The main font wrapped as a one-face collection, its tables left where they are and pointed at from the collection's directory.</summary>
    private static byte[] AsCollection(byte[] font, uint shift = 16)
    {
        // The table count is the big-endian 16-bit value at byte 4 of the font header.
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        var ttc = new byte[shift + font.Length];
        BinaryPrimitives.WriteUInt32BigEndian(ttc, 0x74746366);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(4), 0x00010000);
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(8), 1);
        // The collection header takes 16 bytes: tag, version, face count and this one face offset.
        // A shift below 16 would let the font overwrite it.
        BinaryPrimitives.WriteUInt32BigEndian(ttc.AsSpan(12), shift);
        font.CopyTo(ttc, (int)shift);
        for (int t = 0; t < tables; t++)
        {
            // The font's directory starts after a 12-byte header, has 16 bytes per table and keeps
            // the table's offset at byte 8 of an entry. For table 1 with a shift of 16 that is 16
            // + 12 + 16 + 8 = 52. Offsets count from the start of the file, so each grows by the
            // shift.
            var offset = ttc.AsSpan((int)shift + 12 + 16 * t + 8);
            BinaryPrimitives.WriteUInt32BigEndian(offset, BinaryPrimitives.ReadUInt32BigEndian(offset) + shift);
        }
        return ttc;
    }

    [Fact]
    public void A_face_read_out_of_a_collection_draws_like_the_font_itself_and_a_damaged_one_is_refused()
    {
        using var dir = new TempFolder("tessera-fonts-");
        var font = File.ReadAllBytes(Main);
        string ttc = Path.Combine(dir.Path, "one.ttc");
        File.WriteAllBytes(ttc, AsCollection(font));

        using (var direct = new FontMeasure(Main))
        using (var collected = new FontMeasure(Main, new FontFace(ttc, 0)))
            Assert.Equal(direct.UnitWidth("Colour by number"), collected.UnitWidth("Colour by number"), 4);
        var face = FontLocator.ReadFace(new FontFace(ttc, 0));
        Assert.True(face.Length < font.Length + 16);
        Assert.Equal(font.AsSpan(0, 4).ToArray(), face.AsSpan(0, 4).ToArray());

        // The collection holds one face, so index 3 is out of range.
        Assert.Throws<InvalidDataException>(() => FontLocator.ReadFace(new FontFace(ttc, 3)));
        var damaged = AsCollection(font);
        // Points the face at the last four bytes of the file, too few for even the 12-byte font
        // header.
        BinaryPrimitives.WriteUInt32BigEndian(damaged.AsSpan(12), (uint)damaged.Length - 4);
        string broken = Path.Combine(dir.Path, "damaged.ttc");
        File.WriteAllBytes(broken, damaged);
        Assert.Throws<InvalidDataException>(() => FontLocator.ReadFace(new FontFace(broken, 0)));
        using var log = new LogCapture();
        // A fallback that cannot be read costs a warning and not an exception, and the main font
        // keeps working.
        using var measure = new FontMeasure(Main, new FontFace(broken, 0));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("damaged.ttc"));
        Assert.True(measure.HasGlyph('A'));
    }

    /// <summary>
    /// An answer has three lines: font file, face index and the languages covered, separated by
    /// bars. The second row is accepted for zh-Hans because its list has zh-cn.
    /// </summary>
    public static TheoryData<string, string?, bool, string?> Answers => new()
    {
        // language, fontconfig's answer ({main} = a font file that exists), a listed candidate exists, face found
        { "ja", "{main}\n2\nen|ja|ko", false, "{main}#2" },
        { "zh-Hans", "{main}\n0\nen|zh-cn", false, "{main}#0" },
        { "ja", "{main}\n0\nen|fr|de", true, "{candidate}#1" },     // fc-match named a font without Japanese
        { "ja", null, true, "{candidate}#1" },                        // no fontconfig
        { "ja", "/nowhere/font.ttc\n0\nja", false, null },            // a face that is not there, no candidate
        { "fr", "{main}\n0\nfr", true, null },                        // the main font's script: no fallback
    };

    [Theory]
    [MemberData(nameof(Answers))]
    public void The_script_font_is_the_one_fontconfig_names_for_the_language_else_a_known_location(string language, string? answer, bool candidateExists, string? expected)
    {
        using var dir = new TempFolder("tessera-fonts-");
        string candidate = Path.Combine(dir.Path, "cjk.ttc");
        if (candidateExists) File.Copy(Main, candidate);
        var candidates = new Dictionary<string, FontFace[]>
        {
            ["ja"] = new[] { new FontFace(Path.Combine(dir.Path, "absent.ttc")), new FontFace(candidate, 1) },
            ["zh-cn"] = new[] { new FontFace(candidate, 1) },
        };
        var asked = new List<string>();
        string? Fontconfig(string pattern)
        {
            asked.Add(pattern);
            return answer?.Replace("{main}", Main);
        }
        var face = FontLocator.FindScriptFont(language, Fontconfig, candidates);
        Assert.Equal(expected?.Replace("{main}", Main).Replace("{candidate}", candidate), face is { } f ? f.path + "#" + f.index : null);
        // Fontconfig is asked once for a language that needs another script's font and not at all
        // otherwise, which is why French yields no face even with a candidate present.
        Assert.Equal(FontLocator.NeedsScriptFont(language) ? 1 : 0, asked.Count);
    }

    [Fact]
    public void Glyphs_missing_from_every_font_are_named_and_a_language_without_a_font_is_logged_once()
    {
        using var plain = new FontMeasure(Main);
        // Missing characters come back one by one in text order; the line break is not reported as
        // missing.
        Assert.Equal(new[] { "日", "本" }, plain.MissingGlyphs("Tessera <b>日本</b>\n ok"));
        Assert.Empty(plain.MissingGlyphs("Français, Português: ½ — “ok” … ✓"));

        using var log = new LogCapture();
        // Two separate measures are made, so the single warning shows that the record of logged
        // languages outlives one measure.
        for (int i = 0; i < 2; i++)
        {
            using var measure = FontMeasure.ForLanguages(Main, new[] { "en", "ko" }, _ => null);
            Assert.True(measure.HasGlyph('e'));
        }
        var line = Assert.Single(log.Lines, l => l.Message.Contains("ko"));
        Assert.Equal(LogLevel.Warning, line.Level);
        Assert.Contains("fonts-noto-cjk", line.Message);
    }

    /// <summary>
    /// Order counts: ja stands before zh-Hans, so ideographs that both can write go to ja.
    /// </summary>
    private static readonly string[] Chooser = { "en", "es", "ja", "zh-Hans", "ko" };

    [Fact]
    public void A_fallback_face_is_wanted_for_the_shown_language_or_once_a_drawn_text_has_a_character_only_it_writes()
    {
        var faces = new ScriptFaces();
        var lookups = new List<int>();
        // Plays the main font as having glyphs only below 0x2E80, and records each code point it
        // is asked about.
        bool MainFontOnly(int c)
        {
            lookups.Add(c);
            return c < 0x2E80;
        }
        Assert.Equal(new[] { "en" }, faces.Wanted(Chooser));
        Assert.False(faces.Asks("Pictures — 100 % ✓ …", Chooser, MainFontOnly));
        Assert.Empty(lookups);                                        // no lookups for text the main font writes
        Assert.True(faces.Asks("日本語", Chooser, MainFontOnly));      // ideographs: the first listed language writing them
        Assert.Equal(new[] { "en", "ja" }, faces.Wanted(Chooser));
        Assert.False(faces.Asks("简体中文", Chooser, MainFontOnly));   // written by a face already wanted
        Assert.True(faces.Asks("한국어", Chooser, MainFontOnly));
        Assert.False(faces.Asks("Emoji 🙂", Chooser, MainFontOnly));   // no language's face writes it
        Assert.Equal(new[] { "en", "ja", "ko" }, faces.Wanted(Chooser));
        // The first language given is included even if no text asked for it; later ones only once
        // a text has. So en drops out here when it is no longer first.
        Assert.Equal(new[] { "ko", "ja" }, faces.Wanted(new[] { "ko", "en", "ja" }));   // the shown language first

        // A text is looked up once until the fonts are loaded again.
        lookups.Clear();
        faces.Asks("日本語", Chooser, MainFontOnly);
        Assert.Empty(lookups);
        faces.Loaded();
        Assert.False(faces.Asks("日本語", Chooser, MainFontOnly));   // its face is wanted already
        // One lookup for each of the three characters: Loaded forgets the texts already seen but
        // not the faces already wanted.
        Assert.Equal(3, lookups.Count);
    }

    /// <summary>
    /// Hangul belongs to ko alone and kana to ja, while ideographs count for each of the three. The
    /// code point is read with ConvertToUtf32 because one of the ideographs takes two chars.
    /// </summary>
    [Theory]
    [InlineData("ko", "한", true)]
    [InlineData("ja", "한", false)]
    [InlineData("ja", "あ", true)]
    [InlineData("ja", "カ", true)]
    [InlineData("zh-Hans", "あ", false)]
    [InlineData("zh-Hans", "中", true)]
    [InlineData("ko", "中", true)]
    [InlineData("zh-TW", "。", true)]
    [InlineData("ja", "Ａ", true)]
    [InlineData("ja", "𠀋", true)]
    [InlineData("en", "中", false)]
    [InlineData("ja", "é", false)]
    public void A_script_face_writes_its_own_script_and_the_ideographs_and_punctuation_the_three_share(string language, string character, bool writes) =>
        Assert.Equal(writes, FontLocator.ScriptCovers(language, char.ConvertToUtf32(character, 0)));
}
