using System.Globalization;
using System.Numerics;
using Tessera.Engine.Graphics;
using Tessera.Game.Shell;

namespace Tessera.Game.Time;

/// <summary>Remaining-time and date texts, random draws by weight, and screen to world points.</summary>
public static class Extensions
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
    public const string MonthPrefix = "Generic_Month_";

    /// <summary>Where the texts come from.</summary>
    public static ITimeTexts Texts { get; set; } = new LocalisedTimeTexts();

    /// <summary>The integer random range used by the weighted draws: a value from min up to max, excluded.</summary>
    public static Func<int, int, int> RandomRange { get; set; } = (min, max) => Random.Shared.Next(min, max);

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
        string Number(long value, string standard) =>
            custom == null ? value.ToString(standard, CultureInfo.InvariantCulture) : value.ToString(custom, CultureInfo.CurrentCulture);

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
        string pattern = Texts.Get(FullDate);
        string month = Texts.Get(MonthPrefix + time.Month.ToString(CultureInfo.InvariantCulture));
        string clock = time.Hour.ToString("00", CultureInfo.InvariantCulture) + ":" + time.Minute.ToString("00", CultureInfo.InvariantCulture);
        try
        {
            return string.Format(CultureInfo.InvariantCulture, pattern, month,
                time.Day.ToString(CultureInfo.InvariantCulture), time.Year.ToString(CultureInfo.InvariantCulture), clock);
        }
        catch (FormatException)
        {
            DLog.LogError("Date pattern " + FullDate + " is not valid: " + pattern);
            return month + " " + time.Day.ToString(CultureInfo.InvariantCulture) + ", " + time.Year.ToString(CultureInfo.InvariantCulture) + " " + clock;
        }
    }

    /// <summary>One index drawn with chances in proportion to <paramref name="weights"/>; −1 (and an
    /// error logged) when no weight is positive.</summary>
    public static int GetRandomWeightedIndex(IReadOnlyList<int> weights)
    {
        long total = 0;
        foreach (int w in weights) total += w;
        if (total <= 0)
        {
            DLog.LogError("Weighted draw over weights that add up to " + total.ToString(CultureInfo.InvariantCulture) + "; nothing drawn");
            return -1;
        }
        if (total > int.MaxValue)
        {
            DLog.LogError("Weighted draw over weights that add up to more than " + int.MaxValue.ToString(CultureInfo.InvariantCulture) + "; nothing drawn");
            return -1;
        }
        int r = RandomRange(0, (int)total);
        long sum = 0;
        for (int i = 0; i < weights.Count; i++)
        {
            sum += weights[i];
            if (r < sum) return i;
        }
        return -1;
    }

    /// <summary>The world point under screen point (x, y) on the plane one unit in front of the main
    /// camera (z of <paramref name="value"/> is ignored); the point unchanged, with a warning, when
    /// there is no camera.</summary>
    public static Vector3 ScreenToWorld(Vector3 value)
    {
        var camera = Camera.main;
        if (camera == null)
        {
            DLog.LogWarning("ScreenToWorld without a main camera");
            return value;
        }
        return camera.ScreenToWorldPoint(new Vector3(value.X, value.Y, 1f));
    }

    /// <summary><paramref name="amountOfValues"/> indices drawn independently by weight, in drawing
    /// order; empty (and an error logged) when no weight is positive.</summary>
    public static List<int> GetRandomWeightedIndex(IReadOnlyList<int> weights, int amountOfValues)
    {
        var result = new List<int>(Math.Max(0, amountOfValues));
        while (result.Count < amountOfValues)
        {
            int i = GetRandomWeightedIndex(weights);
            if (i < 0) return new List<int>();
            result.Add(i);
        }
        return result;
    }

    /// <summary>
    /// An index drawn by weight with a fresh random generator, r from 0 to the total inclusive;
    /// when r equals the total no index qualifies and 0 is returned, so index 0 has one extra chance.
    /// </summary>
    public static int GetRandomIndex(int[] values) => GetRandomIndex(values, new Random());

    internal static int GetRandomIndex(int[] values, Random random)
    {
        long total = 0;
        foreach (int v in values) total += v;
        if (total < 0) total = 0;
        long r = random.NextInt64(0, total + 1);
        long sum = 0;
        for (int i = 0; i < values.Length; i++)
        {
            sum += values[i];
            if (sum > r) return i;
        }
        return 0;
    }
}
