using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Timing;

/// <summary>Countdowns against the device clock.</summary>
public static class Timer
{
    /// <summary>Texts longer than this are replaced by a single blank.</summary>
    public const int MaxLabelLength = 15;

    public static string FormatTime(TimeSpan time) => Extensions.GetRemainingTimeForSpan(time);

    /// <summary>
    /// A routine (start it with StartCoroutine and keep the handle to stop it) that keeps a label
    /// showing the time left until <paramref name="endTime"/> on the device's local clock, then
    /// clears the label and calls <paramref name="callback"/>.
    /// </summary>
    /// <param name="timerText">The label; null when there is none.</param>
    /// <param name="clock">The device clock; the trusted time's device clock when null.</param>
    public static IEnumerator RunTimer(DateTime endTime, Text? timerText, Action? callback, IDeviceClock? clock = null) =>
        RunTimerWriting(endTime, timerText == null ? null : t => timerText.text = t, callback, clock);

    /// <summary><see cref="RunTimer"/> writing the text through <paramref name="timerText"/>.</summary>
    public static IEnumerator RunTimerWriting(DateTime endTime, Action<string>? timerText, Action? callback, IDeviceClock? clock = null)
    {
        while (true)
        {
            var (text, wait, reached) = Step(endTime, (clock ?? CastleTime.DeviceClock).LocalNow());
            timerText?.Invoke(text);
            if (reached) break;
            yield return new WaitForSeconds(wait);
        }
        callback?.Invoke();
    }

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
