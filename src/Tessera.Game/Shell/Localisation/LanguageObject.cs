/*
 * Holds the loaded texts and parameters by key position, plus the materials of a font. IndexObject
 * finds the position and asks for the entry there; Localization pads both tables to one entry per
 * key, so position i means the same key in each. Empty cells read as null, which lets callers
 * treat them as missing.
 */
namespace Tessera.Game.Shell;

/// <summary>The texts of one language, aligned with the key index.</summary>
public sealed class LanguageObject
{
    public int index;
    public string languageCode = "";
    public string language = "";
    public string languageOrig = "";
    public string languageDirection = "";
    public string fontTTF = "";
    public string fontAsset = "";
    public List<string> Values = new();

    /// <summary>The text at <paramref name="index"/>; null when empty or past the end.</summary>
    public string? GetText(int index) =>
        index >= 0 && index < Values.Count && Values[index].Length > 0 ? Values[index] : null;

    public void addText(string text) => Values.Add(text);

    public string GetAllTexts() => string.Concat(Values);

    public List<string> GetAllTextsList() => Values;

    /// <summary>
    /// Collects each distinct char in order of first appearance: "banana" gives "ban".
    /// </summary>
    public string GetAllCharacters()
    {
        var seen = new HashSet<char>();
        var chars = new System.Text.StringBuilder();
        foreach (var value in Values)
            foreach (char c in value)
                if (seen.Add(c)) chars.Append(c);
        return chars.ToString();
    }
}

/// <summary>Per-key parameters: a header of parameter names and one row of values per key.</summary>
public sealed class ParametersObject
{
    public sealed class ParameterObject
    {
        public List<string> parameters = new();
    }

    public List<string> keys = new();
    public List<ParameterObject> parameters = new();

    public void AddHeaderParameters(List<string> names) => keys.AddRange(names);

    /// <summary>
    /// The copy matters: Localization passes one shared list of empty strings for every key, and
    /// without it a value assigned to one row would show up in all.
    /// </summary>
    public void AddParameters(List<string> values) => parameters.Add(new ParameterObject { parameters = new List<string>(values) });

    /// <summary>
    /// An unknown parameter name or row is ignored. Short rows are padded first: writing column 2
    /// of a one-cell row grows it to three cells.
    /// </summary>
    public void assignParameter(int index, string key, string value)
    {
        int p = keys.IndexOf(key);
        if (p < 0 || index < 0 || index >= parameters.Count) return;
        var row = parameters[index].parameters;
        while (row.Count <= p) row.Add("");
        row[p] = value;
    }

    /// <summary>
    /// Hands out the stored row itself, so changes by the caller alter the table.
    /// </summary>
    public List<string>? GetParameters(int index) =>
        index >= 0 && index < parameters.Count ? parameters[index].parameters : null;

    public string? GetParameter(int index, string key)
    {
        int p = keys.IndexOf(key);
        var row = GetParameters(index);
        if (p < 0 || row == null || p >= row.Count || row[p].Length == 0) return null;
        return row[p];
    }
}

/// <summary>A named font material.</summary>
public sealed record FontMaterial(string name);

/// <summary>The materials of one font.</summary>
public sealed class FontMaterialPack
{
    public FontMaterial[] materials = Array.Empty<FontMaterial>();

    /// <summary>
    /// An index out of range falls back to the first material, so the pack must hold at least one.
    /// </summary>
    public FontMaterial GetMaterial(int index = 0) =>
        index >= 0 && index < materials.Length ? materials[index] : materials[0];

    /// <summary>
    /// Matches part of a name, case-sensitively, and the first hit wins. The result 0 means either
    /// the first material or no match.
    /// </summary>
    public int GetMaterialIndex(string name)
    {
        for (int i = 0; i < materials.Length; i++)
            if (materials[i].name.Contains(name, StringComparison.Ordinal)) return i;
        return 0;
    }
}
