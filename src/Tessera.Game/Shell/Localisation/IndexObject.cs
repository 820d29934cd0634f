/*
 * Turns a text key into a position and reads the text or parameters stored at that position.
 * Localization fills the languages and keys first, then builds each LanguageObject and the
 * parameter rows in the same key order. A key's place in Keys is therefore the contract between
 * the tables: reordering or removing keys after loading would pair them with other keys' texts.
 * Lookups go through IndexOf, then to the owning service, or to the current Localization when no
 * service is set.
 */
namespace Tessera.Game.Shell;

/// <summary>The key index shared by all languages, and the language definitions.</summary>
public sealed class IndexObject
{
    public const string KeyNotFound = "[{0}]";

    public sealed class LanguageDefinition
    {
        public string languageCode = "";
        public string languageEnName = "";
        public string languageOrig = "";
        public string languageDirection = "";
        public string fontTTF = "";
        public string fontAsset = "";
    }

    public List<string> Keys = new();
    public List<LanguageDefinition> Language = new();

    /// <summary>
    /// Lookup cache over the public Keys list. IndexOf rebuilds it when the two counts differ,
    /// which is how keys added directly to Keys are picked up.
    /// </summary>
    private readonly Dictionary<string, int> keyPositions = new(StringComparer.Ordinal);

    /// <summary>The service whose selected and fallback languages the lookups use.</summary>
    internal Localization? service;

    public List<string> EnglishLanguageNames(List<int>? supportedLanguages = null) => Pick(supportedLanguages, l => l.languageEnName);
    public List<string> LocalizedLanguageNames(List<int>? supportedLanguages = null) => Pick(supportedLanguages, l => l.languageOrig);
    public List<string> LanguageCodes(List<int>? supportedLanguages = null) => Pick(supportedLanguages, l => l.languageCode);

    public void AddLanguage() => Language.Add(new LanguageDefinition());

    public void AddLanguage(string isoCode) => Language.Add(new LanguageDefinition { languageCode = isoCode });

    public void AddLanguage(string isoCode, string name, string origName, string languageDirection, string fontTTF, string fontAsset) =>
        Language.Add(new LanguageDefinition
        {
            languageCode = isoCode,
            languageEnName = name,
            languageOrig = origName,
            languageDirection = languageDirection,
            fontTTF = fontTTF,
            fontAsset = fontAsset,
        });

    public bool AddKey(string key)
    {
        if (KeyExist(key))
        {
            DLog.Log("Key " + key + " already exist");
            return false;
        }
        // The count before the add is the new key's position: with three keys present, the fourth
        // gets 3. Writing both collections together keeps their counts equal, so no rebuild
        // follows.
        keyPositions[key] = Keys.Count;
        Keys.Add(key);
        return true;
    }

    public bool KeyExist(string key) => IndexOf(key) >= 0;

    public string GetKey(int index) => Keys[index];

    public int IndexOf(string key)
    {
        if (keyPositions.Count != Keys.Count) Reindex();
        return keyPositions.TryGetValue(key, out int i) ? i : -1;
    }

    /// <summary>
    /// An unknown key "Foo" gives "[Foo]", as does a known key for which no usable text is found.
    /// </summary>
    public string GetText(string key, bool fallbackOnly = false)
    {
        int i = IndexOf(key);
        if (i < 0) return string.Format(KeyNotFound, key);

        var owner = service ?? Localization.Instance;
        // An empty cell comes back as null, so an untranslated text moves on to the fallback
        // language.
        string? text = owner?.selectedLanguageObject?.GetText(i);
        if (text != null && !fallbackOnly) return text;

        string? fallback = owner?.fallbackLanguageObject?.GetText(i);
        // With fallbackOnly the selected text is still read, but only to decide whether this
        // warning is due.
        if (text == null)
        {
            DLog.LogWarning("Could not find key " + key + " for current language " + owner?.SelectedLanguage +
                            ". Falling back to " + owner?.FallbackLanguage + " with " + (fallback ?? ""));
        }
        return fallback ?? string.Format(KeyNotFound, key);
    }

    public List<string>? GetParameters(string key)
    {
        int i = IndexOf(key);
        var parameters = (service ?? Localization.Instance)?.parametersFile;
        return i < 0 || parameters == null ? null : parameters.GetParameters(i);
    }

    public string? GetParameter(string key, string keyParameter)
    {
        int i = IndexOf(key);
        var parameters = (service ?? Localization.Instance)?.parametersFile;
        return i < 0 || parameters == null ? null : parameters.GetParameter(i, keyParameter);
    }

    public static bool IsLineBreak(string s) =>
        (s.Length == 1 && (s[0] == '\r' || s[0] == '\n')) || (s.Length == 2 && s == Environment.NewLine);

    /// <summary>
    /// A null or empty selection means every language. Numbers out of range are skipped, so with
    /// three languages { 2, 7, 0 } gives two names, and results need not line up with the request.
    /// </summary>
    private List<string> Pick(List<int>? supported, Func<LanguageDefinition, string> field)
    {
        if (supported == null || supported.Count == 0) return Language.Select(field).ToList();
        var names = new List<string>();
        foreach (int n in supported)
            if (n >= 0 && n < Language.Count) names.Add(field(Language[n]));
        return names;
    }

    private void Reindex()
    {
        keyPositions.Clear();
        // TryAdd lets the first of two equal keys keep its position.
        for (int i = 0; i < Keys.Count; i++) keyPositions.TryAdd(Keys[i], i);
    }
}
