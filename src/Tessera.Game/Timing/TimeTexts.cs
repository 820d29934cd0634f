using System.Globalization;

namespace Tessera.Game.Timing;

/// <summary>The localised texts the time formatting is built from.</summary>
public interface ITimeTexts
{
    string Get(string key);

    /// <summary>The culture the numbers in time texts are written in.</summary>
    CultureInfo Culture => CultureInfo.InvariantCulture;
}

/// <summary>
/// Texts of the language loaded in the current context (the localisation registers itself through
/// <see cref="Use"/>); English placeholders until one is loaded.
/// </summary>
public sealed class LocalisedTimeTexts : ITimeTexts
{
    /// <summary>The loaded language, when one is.</summary>
    public static ITimeTexts? Language => GameContext.Current.Instance<ITimeTexts>();

    public static void Use(ITimeTexts? language) => GameContext.Current.SetInstance(language);

    public string Get(string key) => (Language ?? EnglishTimeTexts.Instance).Get(key);

    public CultureInfo Culture => Language?.Culture ?? CultureInfo.InvariantCulture;
}

/// <summary>The English texts of the time keys, for when no localisation is loaded.</summary>
public sealed class EnglishTimeTexts : ITimeTexts
{
    public static readonly EnglishTimeTexts Instance = new();

    private static readonly string[] Months =
        { "January", "February", "March", "April", "May", "June", "July", "August", "September", "October", "November", "December" };

    public string Get(string key)
    {
        switch (key)
        {
            case "General_TimerPrefix": return "";
            case "General_ShortDays": return "d";
            case "General_ShortHours": return "h";
            case "General_ShortMinutes": return "m";
            case "General_ShortSeconds": return "s";
            case "General_Separator":
            case "General_SeparatorJapan":
            case "General_SeparatorBlank": return " ";
            case "General_FullDate": return "{0} {1}, {2} {3}";
            case "General_MonthYear": return "{0} {1}";
        }
        const string month = "Generic_Month_";
        if (key.StartsWith(month, StringComparison.Ordinal) && int.TryParse(key.AsSpan(month.Length), out int m) && m is >= 1 and <= 12)
            return Months[m - 1];
        return "[" + key + "]";
    }
}
