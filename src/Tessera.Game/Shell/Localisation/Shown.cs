using System.Globalization;

namespace Tessera.Game.Shell;

/// <summary>
/// Numbers as the player reads them: digits, group and decimal marks of the selected language.
/// Stored and logged values keep the invariant culture; only texts on screen come through here.
/// </summary>
public static class Shown
{
    /// <summary>The selected language's culture (invariant before a language is loaded).</summary>
    public static CultureInfo Culture => Localization.Instance?.Culture ?? CultureInfo.InvariantCulture;

    /// <summary>A whole number with group marks ("1,000", "1.000"); <paramref name="format"/> overrides the pattern.</summary>
    public static string Number(long value, string format = "#,0") => value.ToString(format, Culture);

    /// <summary>A number with at most <paramref name="digits"/> decimals and the language's decimal mark ("1.5", "1,5").</summary>
    public static string Decimal(double value, int digits = 1) =>
        value.ToString("#,0." + new string('#', Math.Max(0, digits)), Culture);

    /// <summary>"done/total" with group marks: "527/1.000".</summary>
    public static string Fraction(long done, long total, string separator = "/") => Number(done) + separator + Number(total);

    /// <summary>
    /// A whole percentage as the language writes it ("50%", "50 %"), its blank unbreakable; "50%"
    /// before a language is loaded (the invariant culture would write "50 %").
    /// </summary>
    public static string Percent(int percent) => Culture.Equals(CultureInfo.InvariantCulture)
        ? percent.ToString(CultureInfo.InvariantCulture) + "%"
        : (percent / 100.0).ToString("P0", Culture).Replace(' ', '\u00a0');
}
