using System.Globalization;
using Tessera.Game.Foundation;

namespace Tessera.Game.Timing;

/// <summary>Remaining-time and date texts.</summary>
public static partial class Extensions
{
    public const string TimerPrefix = "General_TimerPrefix";
    public const string ShortDays = "General_ShortDays";
    public const string ShortHours = "General_ShortHours";
    public const string ShortMinutes = "General_ShortMinutes";
    public const string ShortSeconds = "General_ShortSeconds";
    public const string Separator = "General_Separator";
    public const string SeparatorJapan = "General_SeparatorJapan";
    public const string SeparatorBlank = "General_SeparatorBlank";
    public const string FullDate = "General_FullDate";
    public const string MonthYear = "General_MonthYear";
    public const string MonthPrefix = "Generic_Month_";

    /// <summary>A number as the loaded language writes it.</summary>
    private static string ShownNumber(long value, string format) => value.ToString(format, ShownCulture);

    /// <summary>The loaded language's culture (invariant before one is loaded), whatever <see cref="Texts"/> are.</summary>
    public static CultureInfo ShownCulture => LocalisedTimeTexts.Language?.Culture ?? CultureInfo.InvariantCulture;

    /// <summary>Where the texts come from.</summary>
    public static ITimeTexts Texts { get => TimeTextsSlot.Of.Texts; set => TimeTextsSlot.Of.Texts = value; }
    /// <summary>
    /// The text of a remaining time: days and hours, hours and minutes, minutes and seconds, or
    /// seconds alone (under 101 s); empty when the span is not positive. A non-empty
    /// <paramref name="format"/> is the key of a localised number format used for every number.
    /// </summary>
    public static string GetRemainingTimeForSpan(TimeSpan spanLeft, string format = "")
    {
        double total = spanLeft.TotalSeconds;
        if (total <= 0) return "";
        string? custom = string.IsNullOrEmpty(format) ? null : Texts.Get(format);
        string Number(long value, string standard) => ShownNumber(value, custom ?? standard);

        string prefix = Texts.Get(TimerPrefix);
        int days = spanLeft.Days, hours = spanLeft.Hours, minutes = spanLeft.Minutes, seconds = spanLeft.Seconds;
        if (days > 0)
            return prefix + Number(days, "0") + Texts.Get(ShortDays) + Texts.Get(SeparatorJapan) + Number(hours, "0") + Texts.Get(ShortHours) + Texts.Get(SeparatorBlank);
        if (hours > 0)
            return prefix + Number(hours, "0") + Texts.Get(ShortHours) + Texts.Get(Separator) + Number(minutes, "00") + Texts.Get(ShortMinutes);
        if (minutes > 0 && total >= 101)
            return prefix + Number(minutes, "0") + Texts.Get(ShortMinutes) + Texts.Get(Separator) + Number(seconds, "00") + Texts.Get(ShortSeconds);
        long rounded = (long)Math.Round(total, MidpointRounding.AwayFromZero);
        return prefix + Number(rounded, "0") + Texts.Get(ShortSeconds);
    }

    /// <summary>The localised full date and time of <paramref name="time"/>, as it stands (no zone conversion).</summary>
    public static string GetDateLocalized(DateTime time)
    {
        string month = MonthName(time.Month);
        string clock = ShownNumber(time.Hour, "00") + ":" + ShownNumber(time.Minute, "00");
        return Pattern(FullDate, () => month + " " + ShownNumber(time.Day, "0") + ", " + ShownNumber(time.Year, "0") + " " + clock,
            month, ShownNumber(time.Day, "0"), ShownNumber(time.Year, "0"), clock);
    }

    /// <summary>A month of a year as the loaded language names it ("January 2027", "2027年1月").</summary>
    public static string GetMonthLocalized(int year, int month)
    {
        string name = MonthName(month), number = ShownNumber(year, "0");
        return Pattern(MonthYear, () => name + " " + number, name, number);
    }

    private static string MonthName(int month) => Texts.Get(MonthPrefix + month.ToString(CultureInfo.InvariantCulture));

    /// <summary>The localised pattern <paramref name="key"/> filled in; the English order when the pattern is broken.</summary>
    private static string Pattern(string key, Func<string> english, params object[] parts)
    {
        string pattern = Texts.Get(key);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, parts);
        }
        catch (FormatException)
        {
            DLog.LogError("Date pattern " + key + " is not valid: " + pattern);
            return english();
        }
    }
}

/// <summary>The state of <see cref="Extensions"/> in the current game context.</summary>
internal sealed class TimeTextsSlot
{
    public static TimeTextsSlot Of => GameContext.Current.Slot<TimeTextsSlot>();

    public ITimeTexts Texts = new LocalisedTimeTexts();

    public static void Reset() => GameContext.Current.Reset<TimeTextsSlot>();
}
