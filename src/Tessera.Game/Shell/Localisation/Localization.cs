using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Tables;
using Tessera.Game.Timing;

namespace Tessera.Game.Shell;

/// <summary>
/// The localisation service: the selected and fallback languages, lookups with fallback,
/// argument formatting, the remembered choice and the change event.
/// Tables are CSV files in one folder: languages.csv, keys.csv, one file per language code
/// ("en.csv": key,text) and an optional parameters.csv (key, then one column per parameter).
/// </summary>
public sealed class Localization : ITimeTexts
{
    /// <summary>Plain preference holding the chosen language's code.</summary>
    public const string LanguagePreferenceKey = "SelectedLanguage";

    public static Localization? Instance
    {
        get => GameContext.Current.Instance<Localization>();
        private set
        {
            GameContext.Current.SetInstance(value);
            LocalisedTimeTexts.Use(value);
        }
    }

    public IndexObject index = new();
    public ParametersObject? parametersFile;
    public LanguageObject? selectedLanguageObject;
    public LanguageObject? fallbackLanguageObject;

    private readonly List<LanguageObject> languages = new();
    private readonly IPlainPreferences? preferences;
    private int selectedLanguage;
    private int fallbackLanguage;
    private CultureInfo culture = CultureInfo.InvariantCulture;

    /// <summary>Raised after the selected language changed; text owners refresh their texts.</summary>
    public event Action? Localize;

    public Localization(IPlainPreferences? preferences = null)
    {
        this.preferences = preferences;
        index.service = this;
    }

    public int SelectedLanguage
    {
        get => selectedLanguage;
        set
        {
            if (value < 0 || value >= languages.Count)
            {
                DLog.LogWarning("Language " + value.ToString(CultureInfo.InvariantCulture) + " does not exist");
                return;
            }
            Select(value);
            preferences?.SetString(LanguagePreferenceKey, languages[value].languageCode);
            Localize?.Invoke();
        }
    }

    public int FallbackLanguage
    {
        get => fallbackLanguage;
        set
        {
            if (value < 0 || value >= languages.Count) return;
            fallbackLanguage = value;
            fallbackLanguageObject = languages[value];
        }
    }

    public int LanguageCount => languages.Count;

    /// <summary>The selected language's culture: numbers and texts formatted for the player.</summary>
    public CultureInfo Culture => culture;

    /// <summary>The ISO code of the selected language ("en" before any table was loaded).</summary>
    public string LanguageCode => selectedLanguageObject?.languageCode ?? "en";

    /// <summary>The font file configured for the selected language (empty for the default font).</summary>
    public string FontTTF => selectedLanguageObject?.fontTTF ?? "";

    /// <summary>Makes this the service reached through <see cref="Instance"/>.</summary>
    public void MakeCurrent() => Instance = this;

    /// <summary>Forgets the current service (tests).</summary>
    public static void ClearInstance() => Instance = null;

    /// <summary>
    /// Reads the tables from <paramref name="folder"/>, then picks the remembered language, else the
    /// system language when it is listed, else the fallback (the first language, English in our tables).
    /// Missing or broken files are logged and leave the tables empty.
    /// </summary>
    public static Localization Load(string folder, IPlainPreferences? preferences, string? systemLanguageCode = null)
    {
        var service = new Localization(preferences);
        service.ReadTables(folder);
        service.FallbackLanguage = 0;

        int chosen = -1;
        string remembered = preferences?.GetString(LanguagePreferenceKey, "") ?? "";
        if (remembered.Length > 0) chosen = service.FindLanguage(remembered);
        if (chosen < 0) chosen = service.FindSystemLanguage(systemLanguageCode ?? SystemLocale());
        if (chosen < 0) chosen = service.fallbackLanguage;
        if (service.languages.Count > 0) service.Select(chosen);
        return service;
    }

    /// <summary>
    /// The player's language as the system states it: LC_ALL, else LC_MESSAGES, else LANG (POSIX
    /// order for messages), else the process's UI culture.
    /// </summary>
    public static string SystemLocale(Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (environment(name) is { Length: > 0 } value) return value;
        return CultureInfo.CurrentUICulture.Name;
    }

    /// <summary>
    /// The listed language closest to a system locale ("pt_BR.UTF-8", "zh-CN", "de_AT@euro"): the
    /// culture itself or one of its parents ("zh-CN" finds "zh-Hans"), else a listed language of the
    /// same two-letter code ("pt_PT" finds "pt-BR"); -1 when none matches ("C", "POSIX", unknown).
    /// </summary>
    private int FindSystemLanguage(string locale)
    {
        string name = locale.Split('.', '@')[0].Replace('_', '-');
        if (name.Length == 0 || name is "C" or "POSIX") return -1;
        CultureInfo culture;
        try { culture = CultureInfo.GetCultureInfo(name); }
        catch (CultureNotFoundException) { return FindLanguage(name); }
        for (var c = culture; c.Name.Length > 0; c = c.Parent)
            if (FindLanguage(c.Name) is int exact and >= 0) return exact;
        for (int i = 0; i < languages.Count; i++)
        {
            try
            {
                if (CultureInfo.GetCultureInfo(languages[i].languageCode).TwoLetterISOLanguageName == culture.TwoLetterISOLanguageName) return i;
            }
            catch (CultureNotFoundException) { }
        }
        return -1;
    }

    public int FindLanguage(string code)
    {
        for (int i = 0; i < languages.Count; i++)
            if (string.Equals(languages[i].languageCode, code, StringComparison.OrdinalIgnoreCase)) return i;
        return -1;
    }

    /// <summary>The text of <paramref name="key"/> with the arguments formatted into its "{0}" places.
    /// A text that is not a valid pattern is shown as it stands.</summary>
    string ITimeTexts.Get(string key) => Get(key);

    public string Get(string key, params object?[] arguments)
    {
        string text = index.GetText(key);
        if (arguments.Length == 0) return text;
        try
        {
            return string.Format(culture, text, arguments);
        }
        catch (FormatException)
        {
            DLog.LogWarning("Text of key " + key + " is not a valid pattern: " + text);
            return text;
        }
    }

    /// <summary><see cref="Get"/> on the current service; "[key]" when none is loaded.</summary>
    public static string Text(string key, params object?[] arguments) =>
        Instance?.Get(key, arguments) ?? string.Format(IndexObject.KeyNotFound, key);

    private void Select(int value)
    {
        selectedLanguage = value;
        selectedLanguageObject = languages[value];
        try
        {
            culture = CultureInfo.GetCultureInfo(selectedLanguageObject.languageCode);
        }
        catch (CultureNotFoundException)
        {
            culture = CultureInfo.InvariantCulture;
        }
        // The chooser names every language in its own script, so the fonts cover them all, the shown one first.
        if (World.Current is { } world)
            world.textLanguages = languages.Select(l => l.languageCode).OrderBy(c => c != selectedLanguageObject.languageCode).ToArray();
    }

    private void ReadTables(string folder)
    {
        var languageRows = ReadCsv(Path.Combine(folder, "languages.csv"), required: true);
        foreach (var row in languageRows.Skip(1))
        {
            if (row.Count == 0 || row[0].Trim().Length == 0) continue;
            string Field(int i) => i < row.Count ? row[i].Trim() : "";
            index.AddLanguage(Field(0), Field(1), Field(2), Field(3), Field(4), Field(5));
        }

        foreach (var row in ReadCsv(Path.Combine(folder, "keys.csv"), required: true).Skip(1))
        {
            if (row.Count == 0) continue;
            string key = row[0].Trim();
            if (key.Length > 0) index.AddKey(key);
        }

        for (int n = 0; n < index.Language.Count; n++)
        {
            var definition = index.Language[n];
            var language = new LanguageObject
            {
                index = n,
                languageCode = definition.languageCode,
                language = definition.languageEnName,
                languageOrig = definition.languageOrig,
                languageDirection = definition.languageDirection,
                fontTTF = definition.fontTTF,
                fontAsset = definition.fontAsset,
            };
            var texts = new string[index.Keys.Count];
            Array.Fill(texts, "");
            foreach (var row in ReadCsv(Path.Combine(folder, definition.languageCode + ".csv"), required: true).Skip(1))
            {
                if (row.Count == 0) continue;
                string key = row[0].Trim();
                int i = index.IndexOf(key);
                if (i < 0)
                {
                    if (key.Length > 0) DLog.LogWarning("Localisation: " + definition.languageCode + ".csv has key " + key + " that is not in the index");
                    continue;
                }
                texts[i] = row.Count > 1 ? row[1] : "";
            }
            language.Values.AddRange(texts);
            languages.Add(language);
        }

        string parametersPath = Path.Combine(folder, "parameters.csv");
        if (File.Exists(parametersPath)) parametersFile = ReadParameters(parametersPath);
    }

    private ParametersObject ReadParameters(string path)
    {
        var rows = ReadCsv(path, required: false);
        var parameters = new ParametersObject();
        if (rows.Count == 0) return parameters;
        parameters.AddHeaderParameters(rows[0].Skip(1).Select(s => s.Trim()).ToList());
        var empty = Enumerable.Repeat("", parameters.keys.Count).ToList();
        for (int i = 0; i < index.Keys.Count; i++) parameters.AddParameters(empty);
        foreach (var row in rows.Skip(1))
        {
            if (row.Count == 0) continue;
            int i = index.IndexOf(row[0].Trim());
            if (i < 0) continue;
            for (int p = 0; p < parameters.keys.Count && p + 1 < row.Count; p++)
                parameters.assignParameter(i, parameters.keys[p], row[p + 1]);
        }
        return parameters;
    }

    private static List<List<string>> ReadCsv(string path, bool required)
    {
        try
        {
            // A row end after the last row keeps the reader from folding the final line break into the text.
            return CsvReader.Parse(File.ReadAllText(path) + "\r\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (required) DLog.LogError("Localisation table " + path + " could not be read: " + e.Message);
            return new List<List<string>>();
        }
    }
}
