using System.Buffers.Binary;
using System.Diagnostics;

namespace Tessera.Engine.Graphics;

/// <summary>No usable TTF font was found.</summary>
public sealed class FontNotFoundException : Exception
{
    public FontNotFoundException(string message) : base(message) { }
}

/// <summary>A face of a font file; a collection (.ttc) holds several, numbered from 0.</summary>
public readonly record struct FontFace(string path, int index = 0);

/// <summary>
/// Finds the fonts for text: the main TTF font (an explicit path, else the TESSERA_FONT environment
/// variable, else the usual system locations, DejaVu Sans first), and for scripts the main font lacks
/// (Japanese, Chinese, Korean) a fallback face through fontconfig, else known system locations.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "TESSERA_FONT";

    public static readonly IReadOnlyList<string> SystemCandidates = new[]
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/usr/share/fonts/truetype/freefont/FreeSans.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
        @"C:\Windows\Fonts\segoeui.ttf",
        @"C:\Windows\Fonts\arial.ttf",
    };

    /// <summary>fontconfig's name for each language whose script needs a font of its own.</summary>
    private static readonly Dictionary<string, string> ScriptLanguages = new(StringComparer.OrdinalIgnoreCase)
    {
        ["ja"] = "ja",
        ["zh-Hans"] = "zh-cn",
        ["zh-CN"] = "zh-cn",
        ["zh-Hant"] = "zh-tw",
        ["zh-TW"] = "zh-tw",
        ["ko"] = "ko",
    };

    private const string NotoCjk = "/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc";
    private const string NotoCjkOther = "/usr/share/fonts/noto-cjk/NotoSansCJK-Regular.ttc";

    /// <summary>Where the fallback faces usually are when fontconfig cannot be asked, per fontconfig language.</summary>
    public static readonly IReadOnlyDictionary<string, FontFace[]> ScriptCandidates = new Dictionary<string, FontFace[]>
    {
        ["ja"] = new[] { new FontFace(NotoCjk, 0), new FontFace(NotoCjkOther, 0), new FontFace("/System/Library/Fonts/ヒラギノ角ゴシック W3.ttc"), new FontFace(@"C:\Windows\Fonts\YuGothR.ttc"), new FontFace(@"C:\Windows\Fonts\msgothic.ttc") },
        ["zh-cn"] = new[] { new FontFace(NotoCjk, 2), new FontFace(NotoCjkOther, 2), new FontFace("/System/Library/Fonts/Hiragino Sans GB.ttc"), new FontFace(@"C:\Windows\Fonts\msyh.ttc") },
        ["zh-tw"] = new[] { new FontFace(NotoCjk, 3), new FontFace(NotoCjkOther, 3), new FontFace(@"C:\Windows\Fonts\msjh.ttc") },
        ["ko"] = new[] { new FontFace(NotoCjk, 1), new FontFace(NotoCjkOther, 1), new FontFace(@"C:\Windows\Fonts\malgun.ttf") },
    };

    /// <summary>The font path to use; throws <see cref="FontNotFoundException"/> naming the setting when none exists.</summary>
    public static string Find(string? explicitPath = null, IEnumerable<string>? candidates = null)
    {
        foreach (var (path, from) in new[] { (explicitPath, "the configured font path"), (Environment.GetEnvironmentVariable(EnvironmentVariable), EnvironmentVariable) })
        {
            if (string.IsNullOrWhiteSpace(path)) continue;
            if (File.Exists(path)) return path;
            Core.EngineLog.Warning($"Font not found at {path} (from {from}); trying system fonts");
        }
        foreach (var c in candidates ?? SystemCandidates)
            if (File.Exists(c)) return c;
        throw new FontNotFoundException(
            $"No TTF font found. Set {EnvironmentVariable} to the path of a .ttf file (for example DejaVuSans.ttf), " +
            "or install DejaVu Sans (Debian: fonts-dejavu-core).");
    }

    /// <summary>True when <paramref name="language"/> (a language code such as "ja") is written in a script that needs a fallback face.</summary>
    public static bool NeedsScriptFont(string language) => ScriptLanguages.ContainsKey(language);

    /// <summary>
    /// True when <paramref name="codepoint"/> is written in the script of <paramref name="language"/>'s
    /// fallback face: Hangul for Korean, kana for Japanese, and for all three the ideographs, the
    /// punctuation and the full-width forms they share.
    /// </summary>
    public static bool ScriptCovers(string language, int codepoint)
    {
        if (!ScriptLanguages.TryGetValue(language, out var lang)) return false;
        if (codepoint is (>= 0x2E80 and <= 0x2FDF) or (>= 0x3000 and <= 0x303F) or (>= 0x3190 and <= 0x31EF)
            or (>= 0x3200 and <= 0x4DBF) or (>= 0x4E00 and <= 0x9FFF) or (>= 0xF900 and <= 0xFAFF)
            or (>= 0xFE30 and <= 0xFE4F) or (>= 0xFF00 and <= 0xFF64) or (>= 0xFFE0 and <= 0xFFEF) or (>= 0x20000 and <= 0x3FFFF))
            return true;
        if (codepoint is (>= 0x1100 and <= 0x11FF) or (>= 0x3130 and <= 0x318F) or (>= 0xA960 and <= 0xA97F) or (>= 0xAC00 and <= 0xD7FF))
            return lang == "ko";
        return codepoint is (>= 0x3040 and <= 0x30FF) or (>= 0x31F0 and <= 0x31FF) or (>= 0xFF65 and <= 0xFF9F) && lang == "ja";
    }

    /// <summary>
    /// The face that draws <paramref name="language"/>'s script, or null when its script needs none or
    /// no installed font covers it. <paramref name="fontconfig"/> answers a fontconfig pattern with
    /// fc-match's "file, index, languages" lines (null when it cannot be asked); the default runs fc-match.
    /// </summary>
    public static FontFace? FindScriptFont(string language, Func<string, string?>? fontconfig = null, IReadOnlyDictionary<string, FontFace[]>? candidates = null)
    {
        if (!ScriptLanguages.TryGetValue(language, out var lang)) return null;
        var answer = (fontconfig ?? AskFontconfig)("sans-serif:lang=" + lang)?.Split('\n');
        // fc-match always names a font; it is only taken when it covers the language.
        if (answer is { Length: >= 3 } && File.Exists(answer[0]) && answer[2].Split('|').Contains(lang, StringComparer.OrdinalIgnoreCase))
            return new FontFace(answer[0], int.TryParse(answer[1], out int i) ? i : 0);
        foreach (var face in (candidates ?? ScriptCandidates).GetValueOrDefault(lang) ?? Array.Empty<FontFace>())
            if (File.Exists(face.path)) return face;
        return null;
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add("--format=%{file}\n%{index}\n%{lang}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process == null) return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                return null;
            }
            return process.ExitCode == 0 ? output.Result : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>
    /// The bytes of one face as a standalone font: the file itself, or for a collection the face's
    /// tables copied out with their offsets set anew. Throws <see cref="InvalidDataException"/> for a damaged file.
    /// </summary>
    public static byte[] ReadFace(FontFace face)
    {
        var data = File.ReadAllBytes(face.path);
        try
        {
            return ExtractFace(data, face.index);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or OverflowException)
        {
            throw new InvalidDataException($"{face.path} is not a usable font file");
        }
    }

    internal static byte[] ExtractFace(byte[] data, int index)
    {
        const uint Collection = 0x74746366; // "ttcf"
        if (data.Length < 12 || BinaryPrimitives.ReadUInt32BigEndian(data) != Collection) return data;
        uint count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= count) throw new InvalidDataException($"the collection has {count} faces, not {index + 1}");
        int start = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index)));
        int tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(start + 4));
        int head = 12 + 16 * tables;
        long total = head;
        for (int t = 0; t < tables; t++)
            total += (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + 12 + 16 * t + 12)) + 3) & ~3u;
        var face = new byte[checked((int)total)];
        data.AsSpan(start, head).CopyTo(face);
        int at = head;
        for (int t = 0; t < tables; t++)
        {
            int entry = 12 + 16 * t;
            int offset = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + entry + 8)));
            int length = checked((int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(start + entry + 12)));
            data.AsSpan(offset, length).CopyTo(face.AsSpan(at));
            BinaryPrimitives.WriteUInt32BigEndian(face.AsSpan(entry + 8), (uint)at);
            at += (length + 3) & ~3;
        }
        return face;
    }

    /// <summary>
    /// Sets <paramref name="face"/>'s line metrics (hhea) so that its em takes the share of a line
    /// that <paramref name="main"/>'s does: fonts are sized by line height, so a face with tall lines
    /// (CJK faces) would otherwise draw its glyphs smaller than the main font's.
    /// </summary>
    internal static void MatchLineHeight(byte[] face, byte[] main)
    {
        if (LineMetrics(main) is not { } m || LineMetrics(face) is not { } f || f.ascent - f.descent <= 0) return;
        double scale = (double)(m.ascent - m.descent) / m.unitsPerEm / ((double)(f.ascent - f.descent) / f.unitsPerEm);
        BinaryPrimitives.WriteInt16BigEndian(face.AsSpan(f.hhea + 4), (short)Math.Round(f.ascent * scale));
        BinaryPrimitives.WriteInt16BigEndian(face.AsSpan(f.hhea + 6), (short)Math.Round(f.descent * scale));
    }

    private static (int hhea, int ascent, int descent, int unitsPerEm)? LineMetrics(byte[] font)
    {
        if (font.Length < 12) return null;
        int tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        int hhea = -1, head = -1;
        for (int t = 0; t < tables && 12 + 16 * t + 16 <= font.Length; t++)
        {
            var entry = font.AsSpan(12 + 16 * t);
            uint tag = BinaryPrimitives.ReadUInt32BigEndian(entry), offset = BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            if (tag == 0x68686561) hhea = (int)offset; // "hhea"
            else if (tag == 0x68656164) head = (int)offset; // "head"
        }
        if (hhea < 0 || head < 0 || hhea + 10 > font.Length || head + 20 > font.Length) return null;
        int unitsPerEm = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(head + 18));
        if (unitsPerEm == 0) return null;
        return (hhea, BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4)), BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6)), unitsPerEm);
    }
}
