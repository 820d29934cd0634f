using Tessera.Engine.Core;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

public class LocalizationTests : IDisposable
{
    private readonly TempFolder folder = new();

    public LocalizationTests()
    {
        folder.Write("languages.csv", "code,englishName,originalName,direction,fontTTF,fontAsset\r\nen,English,English,ltr,,\r\nes,Spanish,Español,ltr,,\r\nfr,French,Français,ltr,,\r\n");
        folder.Write("keys.csv", "key\nHello\nOnlyEnglish\nNowhere\nCount\nBroken\n");
        folder.Write("en.csv", "key,text\nHello,Hello\nOnlyEnglish,Only in English\nCount,\"{0:N0} cells, {1}\"\nBroken,Stray { brace {0}\n");
        folder.Write("es.csv", "key,text\nHello,Hola\nOnlyEnglish,\nCount,\"{0:N0} celdas, {1}\"\nBroken,Llave { suelta {0}\nStranger,not indexed\n");
        folder.Write("fr.csv", "key,text\nHello,Bonjour\n");
    }

    public void Dispose()
    {
        Localization.ClearInstance();
        folder.Dispose();
    }

    [Fact]
    public void LookupFallsBackWithOneWarningAndBracketsUnknownKeys()
    {
        var service = Localization.Load(folder.Path, new MemoryPreferenceStore(), "es");
        using var log = new LogCapture();

        Assert.Equal("Hola", service.Get("Hello"));
        Assert.Equal("[Play]", service.Get("Play"));
        Assert.Equal("[Nowhere]", service.Get("Nowhere"));
        Assert.DoesNotContain(log.At(LogLevel.Warning), l => l.Contains("OnlyEnglish"));

        Assert.Equal("Only in English", service.Get("OnlyEnglish"));
        var warning = Assert.Single(log.At(LogLevel.Warning), l => l.Contains("OnlyEnglish"));
        Assert.Equal("Could not find key OnlyEnglish for current language 1. Falling back to 0 with Only in English", warning);

        // Asking for the fallback only: no warning when the selected language has the text.
        int warnings = log.At(LogLevel.Warning).Count();
        Assert.Equal("Hello", service.index.GetText("Hello", fallbackOnly: true));
        Assert.Equal(warnings, log.At(LogLevel.Warning).Count());
    }

    [Fact]
    public void ArgumentsFollowTheLanguageAndAStrayBraceShowsTheTextAsItStands()
    {
        var service = Localization.Load(folder.Path, null, "en");
        Assert.Equal("12,345 cells, x", service.Get("Count", 12345, "x"));
        Assert.Equal("Stray { brace {0}", service.Get("Broken", 3));

        service.SelectedLanguage = 1;
        Assert.Equal("12.345 celdas, x", service.Get("Count", 12345, "x"));
        Assert.Equal("Llave { suelta {0}", service.Get("Broken", 3));
    }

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
        folder.Write("languages.csv", "code,englishName,originalName,direction,fontTTF,fontAsset\nen,English,English,ltr,,\nes,Spanish,Español,ltr,,\n" +
            "fr,French,Français,ltr,,\npt-BR,Portuguese,Português,ltr,,\nzh-Hans,Chinese,中文,ltr,,\n");
        var service = Localization.Load(folder.Path, new MemoryPreferenceStore(), locale);
        Assert.Equal(expected, service.LanguageCode);
    }

    [Fact]
    public void The_system_locale_is_read_in_the_order_messages_use()
    {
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
        var service = Localization.Load(folder.Path, prefs, "de");
        Assert.Equal(0, service.SelectedLanguage);

        int raised = 0;
        service.Localize += () => raised++;
        service.SelectedLanguage = 2;
        service.SelectedLanguage = 7;
        Assert.Equal(1, raised);
        Assert.Equal(2, service.SelectedLanguage);
        Assert.Equal("Bonjour", service.Get("Hello"));

        var restarted = Localization.Load(folder.Path, prefs, "es");
        Assert.Equal("fr", restarted.LanguageCode);
    }

    [Fact]
    public void MissingTablesGiveBracketedKeysAndAnErrorLine()
    {
        using var log = new LogCapture();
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
        Assert.Equal(new[] { "English", "Spanish", "French" }, index.EnglishLanguageNames(new List<int>()));
        Assert.Equal(new[] { "Français", "English" }, index.LocalizedLanguageNames(new List<int> { 2, 0 }));
        Assert.Equal(new[] { "en", "es", "fr" }, index.LanguageCodes());

        using var log = new LogCapture();
        Assert.False(index.AddKey("Hello"));
        Assert.Contains("Key Hello already exist", log.Lines.Select(l => l.message));
        Assert.True(index.AddKey("Fresh"));
        Assert.True(index.KeyExist("Fresh"));
        Assert.Equal("Fresh", index.GetKey(index.Keys.Count - 1));
    }

    [Theory]
    [InlineData("\n", true)]
    [InlineData("\r", true)]
    [InlineData("x", false)]
    [InlineData("\n\n", false)]
    public void LineBreaksAreRecognised(string text, bool expected) => Assert.Equal(expected, IndexObject.IsLineBreak(text));

    [Fact]
    public void ParametersAreReadPerKey()
    {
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
        language.addText("");
        language.addText("bca");
        Assert.Null(language.GetText(1));
        Assert.Null(language.GetText(5));
        Assert.Equal("abbca", language.GetAllTexts());
        Assert.Equal("abc", language.GetAllCharacters());

        var pack = new FontMaterialPack { materials = new[] { new FontMaterial("Font Regular"), new FontMaterial("Font Outline") } };
        Assert.Equal(1, pack.GetMaterialIndex("Outline"));
        Assert.Equal(0, pack.GetMaterialIndex("Shadow"));
        Assert.Equal("Font Regular", pack.GetMaterial(9).name);
    }

    [Fact]
    public void ShippedTablesHaveEnglishAndSpanishForEveryKey()
    {
        using var log = new LogCapture();
        var service = Localization.Load(RepoFiles.Assets("localisation"), null, "en");
        Assert.Equal("en", service.index.Language[0].languageCode);
        int spanish = service.FindLanguage("es");
        Assert.True(spanish > 0);
        Assert.True(service.index.Keys.Count > 0);

        foreach (int language in new[] { 0, spanish })
        {
            service.SelectedLanguage = language;
            foreach (var (key, i) in service.index.Keys.Select((k, i) => (k, i)))
                Assert.True(service.selectedLanguageObject!.GetText(i) != null, $"{service.LanguageCode} lacks {key}");
        }
        Assert.Empty(log.At(LogLevel.Warning));
        Assert.Empty(log.At(LogLevel.Error));
    }
}
