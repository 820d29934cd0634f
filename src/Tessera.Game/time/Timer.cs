namespace Tessera.Game.Time;

/// <summary>Countdowns against the device clock.</summary>
public static class Timer
{
    /// <summary>Texts longer than this are replaced by a single blank.</summary>
    public const int MaxLabelLength = 15;

    public static string FormatTime(TimeSpan time) => Extensions.GetRemainingTimeForSpan(time);

    /// <summary>One step of a countdown to <paramref name="endTime"/> at device time <paramref name="now"/>:
    /// the label text, the seconds to wait before the next step, and whether the end is reached.</summary>
    public static (string text, float waitSeconds, bool reached) Step(DateTime endTime, DateTime now)
    {
        if (now >= endTime) return (FormatTime(TimeSpan.Zero), 0, true);
        var shown = endTime - CastleTime.SafeAdd(now, TimeSpan.FromSeconds(-1));
        string text = FormatTime(shown);
        if (text.Length > MaxLabelLength) text = " ";
        var remaining = endTime - now;
        float wait = 1;
        if ((long)remaining.TotalHours > 0)
        {
            int seconds = remaining.Seconds;
            wait = seconds <= 1 ? 1 : Math.Min(seconds, 5);
        }
        return (text, wait, false);
    }
}
