/*
 * Exercises the translation service: lookup and fallback, argument formatting, the choice and
 * storing of the language, and the tables behind it. Most tests load small CSV tables written to a
 * temporary folder by the constructor, so a test may overwrite a table before calling Load. Others
 * run over the shipped tables, once per language listed there, and compare each text with its
 * English counterpart. The last class makes a service current and checks the static helpers that
 * format numbers and dates by it.
 */
using Tessera.Engine.Core;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Tables;

namespace Tessera.Game.Tests.Shell;

public class LocalizationTests : IDisposable
{
    private readonly TempFolder folder = new();

    public LocalizationTests()
    {
        // Row order sets the language index used throughout: en is 0, es is 1, fr is 2. This table
        // ends its lines with CRLF and the others with LF, so both are parsed.
        folder.Write("languages.csv", "code,englishName,originalName,direction,fontTTF,fontAsset\r\nen,English,English,ltr,,\r\nes,Spanish,Español,ltr,,\r\nfr,French,Français,ltr,,\r\n");
        // "Nowhere" is indexed but gets no text in any language, unlike "Play" in the tests, which
        // is not indexed at all.
        folder.Write("keys.csv", "key\nHello\nOnlyEnglish\nNowhere\nCount\nBroken\n");
        folder.Write("en.csv", "key,text\nHello,Hello\nOnlyEnglish,Only in English\nCount,\"{0:N0} cells, {1}\"\nBroken,Stray { brace {0}\n");
        // "OnlyEnglish" has an empty cell, which must count as no text, and "Stranger" is a row
        // whose key is not in the index.
        folder.Write("es.csv", "key,text\nHello,Hola\nOnlyEnglish,\nCount,\"{0:N0} celdas, {1}\"\nBroken,Llave { suelta {0}\nStranger,not indexed\n");
        folder.Write("fr.csv", "key,text\nHello,Bonjour\n");
    }

    public void Dispose()
    {
        folder.Dispose();
    }

    [Fact]
    public void LookupFallsBackWithOneWarningAndBracketsUnknownKeys()
    {
        var service = Localization.Load(folder.Path, new MemoryPreferenceStore(), "es");
        // Opened after Load, so only lines logged by the lookups are captured.
        using var log = new LogCapture();

        Assert.Equal("Hola", service.Get("Hello"));
        Assert.Equal("[Play]", service.Get("Play"));
        Assert.Equal("[Nowhere]", service.Get("Nowhere"));
        Assert.DoesNotContain(log.At(LogLevel.Warning), l => l.Contains("OnlyEnglish"));

        // Spanish, index 1, has an empty cell here, so the text comes from index 0 and exactly one
        // warning names the key.
        Assert.Equal("Only in English", service.Get("OnlyEnglish"));
        var warning = Assert.Single(log.At(LogLevel.Warning), l => l.Contains("OnlyEnglish"));
        Assert.Equal("Could not find key OnlyEnglish for current language 1. Falling back to 0 with Only in English", warning);

        // Asking for the fallback only: no warning when the selected language has the text.
        int warnings = log.At(LogLevel.Warning).Count();
        // Spanish is selected and has "Hola", yet fallbackOnly returns the text of language 0.
        Assert.Equal("Hello", service.index.GetText("Hello", fallbackOnly: true));
        Assert.Equal(warnings, log.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void ArgumentsFollowTheLanguageAndAStrayBraceShowsTheTextAsItStands()
    {
        var service = Localization.Load(folder.Path, null, "en");
        // The N0 format takes its grouping mark from the selected language: 12345 reads 12,345 in
        // English and 12.345 in Spanish.
        Assert.Equal("12,345 cells, x", service.Get("Count", 12345, "x"));
        // The lone brace makes the text an invalid format string. Get then returns it unformatted,
        // with {0} left in place, instead of throwing.
        Assert.Equal("Stray { brace {0}", service.Get("Broken", 3));

        service.SelectedLanguage = 1;
        Assert.Equal("12.345 celdas, x", service.Get("Count", 12345, "x"));
        Assert.Equal("Llave { suelta {0}", service.Get("Broken", 3));
    }

    /// <summary>
    /// Encoding and modifier suffixes are ignored. An unlisted region goes to a listed variant of
    /// the same language, so pt_PT gives pt-BR and zh_TW gives zh-Hans; a language not in the
    /// table, such as de, ends at the first row.
    /// </summary>
    [Theory]
    [InlineData("es_ES.UTF-8", "es")]
    [InlineData("fr_CA", "fr")]
    [InlineData("pt_PT.UTF-8", "pt-BR")]
    [InlineData("pt_BR", "pt-BR")]
    [InlineData("zh_CN.UTF-8", "zh-Hans")]
    [InlineData("zh_TW.UTF-8", "zh-Hans")]
    [InlineData("de_AT@euro", "en")]
    [InlineData("C", "en")]
    [InlineData("POSIX", "en")]
    [InlineData("", "en")]
    [InlineData("xx_YY", "en")]
    public void The_first_start_picks_the_system_language_its_parent_or_its_language_else_the_first(string locale, string expected)
    {
        // Replaces the constructor's table before loading. The two added languages have no text
        // file, which does not matter as only the chosen code is read.
        folder.Write("languages.csv", "code,englishName,originalName,direction,fontTTF,fontAsset\nen,English,English,ltr,,\nes,Spanish,Español,ltr,,\n" +
            "fr,French,Français,ltr,,\npt-BR,Portuguese,Português,ltr,,\nzh-Hans,Chinese,中文,ltr,,\n");
        var service = Localization.Load(folder.Path, new MemoryPreferenceStore(), locale);
        Assert.Equal(expected, service.LanguageCode);
    }

    [Fact]
    public void The_system_locale_is_read_in_the_order_messages_use()
    {
        // LC_ALL wins over LC_MESSAGES, which wins over LANG. The variables come through a lookup
        // function, so the test never touches the real environment.
        var env = new Dictionary<string, string?> { ["LANG"] = "de_DE.UTF-8", ["LC_MESSAGES"] = "fr_FR.UTF-8" };
        Assert.Equal("fr_FR.UTF-8", Localization.SystemLocale(n => env.GetValueOrDefault(n)));
        env["LC_ALL"] = "es_ES.UTF-8";
        Assert.Equal("es_ES.UTF-8", Localization.SystemLocale(n => env.GetValueOrDefault(n)));
        env.Clear();
        env["LANG"] = "ja_JP.UTF-8";
        Assert.Equal("ja_JP.UTF-8", Localization.SystemLocale(n => env.GetValueOrDefault(n)));
    }

    [Fact]
    public void ChoosingALanguageRaisesTheEventAndIsRemembered()
    {
        var prefs = new MemoryPreferenceStore();
        // "de" is not listed, so the service starts at index 0 and the change to 2 is a real one.
        var service = Localization.Load(folder.Path, prefs, "de");
        Assert.Equal(0, service.SelectedLanguage);

        int raised = 0;
        service.Localize += () => raised++;
        service.SelectedLanguage = 2;
        // Only indexes 0 to 2 exist. An index outside them is ignored: no event, and the selection
        // stays at 2.
        service.SelectedLanguage = 7;
        Assert.Equal(1, raised);
        Assert.Equal(2, service.SelectedLanguage);
        Assert.Equal("Bonjour", service.Get("Hello"));

        // The stored choice takes precedence over the system locale passed here, so French comes
        // back rather than Spanish.
        var restarted = Localization.Load(folder.Path, prefs, "es");
        Assert.Equal("fr", restarted.LanguageCode);
    }

    [Fact]
    public void MissingTablesGiveBracketedKeysAndAnErrorLine()
    {
        using var log = new LogCapture();
        // The folder does not exist. Load must still return a usable service and report the table
        // it could not read.
        var service = Localization.Load(Path.Combine(folder.Path, "absent"), null);
        Assert.Equal("[Hello]", service.Get("Hello"));
        Assert.Contains(log.At(LogLevel.Error), l => l.Contains("languages.csv"));
        Assert.Equal("[Hello]", Localization.Text("Hello"));
    }

    [Fact]
    public void IndexListsLanguagesAndRefusesRepeatedKeys()
    {
        var service = Localization.Load(folder.Path, null, "en");
        var index = service.index;
        // An empty list of indexes means all languages; a filled one selects them and sets their
        // order, as the next assertion shows with 2 and 0.
        Assert.Equal(new[] { "English", "Spanish", "French" }, index.EnglishLanguageNames(new List<int>()));
        Assert.Equal(new[] { "Français", "English" }, index.LocalizedLanguageNames(new List<int> { 2, 0 }));
        Assert.Equal(new[] { "en", "es", "fr" }, index.LanguageCodes());

        using var log = new LogCapture();
        // A repeated key is refused with a log line and false, so the positions of existing keys,
        // which the texts are matched by, do not shift.
        Assert.False(index.AddKey("Hello"));
        Assert.Contains("Key Hello already exist", log.Lines.Select(l => l.Message));
        Assert.True(index.AddKey("Fresh"));
        Assert.True(index.KeyExist("Fresh"));
        // A new key goes to the end of the index.
        Assert.Equal("Fresh", index.GetKey(index.Keys.Count - 1));
    }

    /// <summary>
    /// Only a single CR or LF counts; two in a row are not one line break.
    /// </summary>
    [Theory]
    [InlineData("\n", true)]
    [InlineData("\r", true)]
    [InlineData("x", false)]
    [InlineData("\n\n", false)]
    public void LineBreaksAreRecognised(string text, bool expected) => Assert.Equal(expected, IndexObject.IsLineBreak(text));

    [Fact]
    public void ParametersAreReadPerKey()
    {
        // An empty cell and a column the table does not have both read as null, and a key without
        // a row has no parameter set at all.
        folder.Write("parameters.csv", "key,size,colour\nHello,12,\nCount,,red\n");
        var service = Localization.Load(folder.Path, null, "en");
        Assert.Equal("12", service.index.GetParameter("Hello", "size"));
        Assert.Null(service.index.GetParameter("Hello", "colour"));
        Assert.Null(service.index.GetParameter("Hello", "weight"));
        Assert.Equal("red", service.index.GetParameter("Count", "colour"));
        Assert.Null(service.index.GetParameters("Play"));
    }

    [Fact]
    public void LanguageObjectsAndFontPacks()
    {
        var language = new LanguageObject();
        language.addText("ab");
        // The empty text still takes position 1, so later texts keep their index, but it reads
        // back as null, just like the out-of-range index 5.
        language.addText("");
        language.addText("bca");
        Assert.Null(language.GetText(1));
        Assert.Null(language.GetText(5));
        Assert.Equal("abbca", language.GetAllTexts());
        // Each character once, in order of first appearance: "abbca" gives "abc".
        Assert.Equal("abc", language.GetAllCharacters());

        var pack = new FontMaterialPack { materials = new[] { new FontMaterial("Font Regular"), new FontMaterial("Font Outline") } };
        // "Outline" finds "Font Outline" by part of its name. An unknown name gives index 0, and
        // the out-of-range index 9 gives the first material.
        Assert.Equal(1, pack.GetMaterialIndex("Outline"));
        Assert.Equal(0, pack.GetMaterialIndex("Shadow"));
        Assert.Equal("Font Regular", pack.GetMaterial(9).name);
    }

    public static TheoryData<string> ShippedLanguages()
    {
        // Taken from the shipped table itself, so a language added there is tested without a
        // change here. The header and blank rows are passed over.
        var codes = new TheoryData<string>();
        foreach (var row in CsvReader.Parse(File.ReadAllText(RepoFiles.Assets("localisation", "languages.csv"))).Skip(1))
            if (row.Count > 0 && row[0].Trim().Length > 0) codes.Add(row[0].Trim());
        return codes;
    }

    /// <summary>
    /// Each shipped language: every key of the index has a text of its own (no fallback), every row is
    /// one key and one text (an unquoted comma would cut the text short), and every text keeps the
    /// English text's argument places.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShippedLanguages))]
    public void ShippedLanguageHasItsOwnTextForEveryKey(string code)
    {
        // Opened before Load, so warnings and errors raised while reading the tables fail the test
        // too.
        using var log = new LogCapture();
        string tables = RepoFiles.Assets("localisation");
        var service = Localization.Load(tables, null, "en");
        // Index 0 is the fallback language and the source of the texts compared below, so it has
        // to be English.
        Assert.Equal("en", service.index.Language[0].languageCode);
        int language = service.FindLanguage(code);
        Assert.True(language >= 0, code + " is not listed");

        var rows = CsvReader.Parse(File.ReadAllText(Path.Combine(tables, code + ".csv")));
        Assert.Equal(new[] { "key", "text" }, rows[0]);
        // Leaving out empty rows also keeps r[0] in the message from failing.
        Assert.All(rows.Skip(1).Where(r => r.Count > 0), r => Assert.True(r.Count == 2, $"{code}.csv: row {r[0]} has {r.Count} fields"));

        service.SelectedLanguage = 0;
        // Read from the language object rather than through Get, so a gap shows as null instead of
        // being filled by the fallback. Position i is the key's place in the index for both
        // languages.
        var englishTexts = service.index.Keys.Select((_, i) => service.selectedLanguageObject!.GetText(i) ?? "").ToList();
        service.SelectedLanguage = language;
        var missing = new List<string>();
        foreach (var (key, i) in service.index.Keys.Select((k, i) => (k, i)))
        {
            string? text = service.selectedLanguageObject!.GetText(i);
            if (string.IsNullOrEmpty(text))
            {
                // Collected rather than asserted, so the final message names all keys without a
                // text at once.
                missing.Add(key);
                continue;
            }
            Assert.True(Places(text).SequenceEqual(Places(englishTexts[i])), $"{code} {key}: \"{text}\" does not keep the places of \"{englishTexts[i]}\"");
        }
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
        Assert.True(missing.Count == 0, $"{code} has no text for {string.Join(", ", missing)}");
    }

    /// <summary>
    /// Sorted, so a translation may reorder its arguments. The format is part of the match: "{0:N0}
    /// cells, {1}" gives "{0:N0}" and "{1}", and a translation with plain "{0}" would differ.
    /// </summary>
    private static IEnumerable<string> Places(string text) =>
        System.Text.RegularExpressions.Regex.Matches(text, @"\{\d+[^}]*\}").Select(m => m.Value).Order(StringComparer.Ordinal);
}

/// <summary>Numbers, percentages and dates on screen follow the selected language.</summary>
public sealed class ShownFormatsTests
{
    [Theory]
    // language, board percentage, volume read-out, count, full date, a month's title
    [InlineData("en", "50%", "7.5", "12,345", "January 3, 2027 14:05", "January 2027")]
    [InlineData("es", "50\u00a0%", "7,5", "12.345", "3 de enero de 2027, 14:05", "enero de 2027")]
    [InlineData("fr", "50\u00a0%", "7,5", "12\u202f345", "3 janvier 2027 à 14:05", "janvier 2027")]
    [InlineData("de", "50\u00a0%", "7,5", "12.345", "3. Januar 2027, 14:05 Uhr", "Januar 2027")]
    [InlineData("it", "50%", "7,5", "12.345", "3 gennaio 2027, ore 14:05", "gennaio 2027")]
    [InlineData("pt-BR", "50%", "7,5", "12.345", "3 de janeiro de 2027, às 14:05", "janeiro de 2027")]
    [InlineData("ja", "50%", "7.5", "12,345", "2027年1月3日 14:05", "2027年1月")]
    [InlineData("zh-Hans", "50%", "7.5", "12,345", "2027年1月3日 14:05", "2027年1月")]
    public void NumbersAndDatesUseTheLanguagesMarks(string code, string percent, string readOut, string count, string date, string month)
    {
        var service = Localization.Load(RepoFiles.Assets("localisation"), null, "en");
        // The helpers below take no service as an argument, so the loaded one must be current
        // before they are called.
        service.MakeCurrent();
        service.SelectedLanguage = service.FindLanguage(code);
        // One of two is a half; the expected mark differs by language, with a no-break space
        // before it in Spanish, French and German.
        Assert.Equal(percent, Tessera.Game.Painting.PaintManager.PercentText(1, 2));
        // The read-out runs on a scale of ten: 0.75 is shown as 7.5.
        Assert.Equal(readOut, DeviceSettings.ReadOut(0.75f));
        Assert.Equal(count, Shown.Number(12345));
        Assert.Equal(date, Tessera.Game.Timing.Extensions.GetDateLocalized(new DateTime(2027, 1, 3, 14, 5, 0)));
        Assert.Equal(month, Tessera.Game.Timing.Extensions.GetMonthLocalized(2027, 1));
    }
}
