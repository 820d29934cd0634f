/*
 * Pins the texts for remaining time, full dates and countdown steps, and the weighted random draws
 * that sit in the same static helper class. Most tests read through a text source that marks each
 * part, so an expected string shows which separator and unit were used and in what order. xUnit
 * builds a new instance for each test, so the constructor installs that source before every one
 * and Dispose puts the culture back. Extensions.Texts and Extensions.RandomRange are static, so a
 * test that needs another source or a fixed draw sets it before its first call.
 */
using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;
using Timer = Tessera.Game.Timing.Timer;

namespace Tessera.Game.Tests.Time;

/// <summary>Marks every text so the order of the parts shows in the result.</summary>
internal sealed class MarkedTexts : ITimeTexts
{
    /// <summary>
    /// The date pattern puts {1} before {0}, and the expected "3 M5 2025" shows that {0} is the
    /// month and {1} the day. An unknown key comes back in brackets, so a wrong lookup is readable
    /// in the failed assertion.
    /// </summary>
    public string Get(string key) => key switch
    {
        "General_TimerPrefix" => "<",
        "General_ShortDays" => "d",
        "General_ShortHours" => "h",
        "General_ShortMinutes" => "m",
        "General_ShortSeconds" => "s",
        "General_Separator" => ":",
        "General_SeparatorJapan" => "_",
        "General_SeparatorBlank" => "~",
        "General_FullDate" => "{1} {0} {2} at {3}",
        "Number_Padded" => "000",
        _ when key.StartsWith("Generic_Month_", StringComparison.Ordinal) => "M" + key["Generic_Month_".Length..],
        _ => "[" + key + "]",
    };
}

public sealed class TimeTextTests : IDisposable
{
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public TimeTextTests() => Extensions.Texts = new MarkedTexts();

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
    }

    /// <summary>
    /// The same rows run under the invariant culture and two cultures with a decimal comma, since
    /// the texts must not change with the culture.
    /// </summary>
    public static TheoryData<string, double, string> Spans
    {
        get
        {
            var data = new TheoryData<string, double, string>();
            foreach (string c in new[] { "", "fi-FI", "de-DE" })
            {
                // From one day up, days and hours are shown with their own separator and ending,
                // and the 20 minutes are dropped.
                data.Add(c, new TimeSpan(1, 13, 20, 0).TotalSeconds, "<1d_13h~");
                data.Add(c, new TimeSpan(0, 2, 5, 30).TotalSeconds, "<2h:05m");
                // Up to 100 seconds the text stays in seconds; 101 is the first value split into
                // minutes, as 60 + 41.
                data.Add(c, 100, "<100s");
                data.Add(c, 101, "<1m:41s");
                data.Add(c, 60, "<60s");
                // Fractions are rounded, so 59.6 gives 60. A positive 0.4 still shows "0s", while
                // zero and negative spans give the empty text.
                data.Add(c, 59.6, "<60s");
                data.Add(c, 0.4, "<0s");
                data.Add(c, 0, "");
                data.Add(c, -5, "");
                data.Add(c, new TimeSpan(400, 0, 0, 0).TotalSeconds, "<400d_0h~");
            }
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(Spans))]
    public void RemainingTimeTextsFollowTheSizeOfTheSpanInAnyCulture(string cultureName, double seconds, string expected)
    {
        CultureInfo.CurrentCulture = cultureName.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(cultureName);
        // Proves that the culture data really has a decimal comma; otherwise these rows would only
        // repeat the invariant case.
        if (cultureName.Length > 0) Assert.Equal(",", CultureInfo.CurrentCulture.NumberFormat.NumberDecimalSeparator);
        Assert.Equal(expected, Extensions.GetRemainingTimeForSpan(TimeSpan.FromSeconds(seconds)));
        Assert.Equal(expected, Timer.FormatTime(TimeSpan.FromSeconds(seconds)));
    }

    [Fact]
    public void TheLargestSpansAndMomentsDoNotOverflow()
    {
        Assert.Equal("<" + TimeSpan.MaxValue.Days + "d_" + TimeSpan.MaxValue.Hours + "h~", Extensions.GetRemainingTimeForSpan(TimeSpan.MaxValue));
        Assert.Equal("", Extensions.GetRemainingTimeForSpan(TimeSpan.MinValue));
        // The widest negative difference of two dates must still take the empty-text path, and its
        // positive mirror below must print all 3652058 days.
        Assert.Equal("", Extensions.GetRemainingTimeForSpan(DateTime.MinValue - DateTime.MaxValue));
        Assert.StartsWith("<3652058d", Extensions.GetRemainingTimeForSpan(DateTime.MaxValue - DateTime.MinValue));
    }

    [Fact]
    public void ALocalisedNumberFormatReplacesEveryNumberFormat()
    {
        // The second argument is a text key, not a format. Its "000" also replaces the two-digit
        // form of the minutes, so 5 becomes 005 rather than 05.
        Assert.Equal("<002h:005m", Extensions.GetRemainingTimeForSpan(new TimeSpan(2, 5, 30), "Number_Padded"));
        Assert.Equal("<042s", Extensions.GetRemainingTimeForSpan(TimeSpan.FromSeconds(42), "Number_Padded"));
    }

    [Theory]
    [InlineData("")]
    [InlineData("fi-FI")]
    [InlineData("ar-SA")]
    public void TheFullDateUsesTheLocalisedPatternAndAFixedClockForm(string cultureName)
    {
        CultureInfo.CurrentCulture = cultureName.Length == 0 ? CultureInfo.InvariantCulture : CultureInfo.GetCultureInfo(cultureName);
        // Finnish writes times with a dot, so a clock form that followed the culture would give
        // 07.05 and fail below. The ar-SA row does the same for the calendar, whose default year
        // is not 2025.
        if (cultureName == "fi-FI") Assert.Equal(".", CultureInfo.CurrentCulture.DateTimeFormat.TimeSeparator);
        // The 59 seconds are cut off, not rounded up to 07:06.
        Assert.Equal("3 M5 2025 at 07:05", Extensions.GetDateLocalized(new DateTime(2025, 5, 3, 7, 5, 59)));
        Assert.Equal("31 M12 1999 at 23:00", Extensions.GetDateLocalized(new DateTime(1999, 12, 31, 23, 0, 0)));
    }

    [Fact]
    public void ABrokenDatePatternIsLoggedAndAPlainDateShown()
    {
        Extensions.Texts = new BrokenDate();
        using var log = new LogCapture();
        Assert.Equal("May 3, 2025 07:05", Extensions.GetDateLocalized(new DateTime(2025, 5, 3, 7, 5, 0)));
        Assert.True(log.Any("General_FullDate"));
    }

    [Fact]
    public void WithoutALoadedLocalisationTheTextsAreEnglish()
    {
        // With no current localisation, LocalisedTimeTexts has to fall back to English by itself.
        Extensions.Texts = new LocalisedTimeTexts();
        Localization.ClearInstance();
        Assert.Equal("2h 05m", Extensions.GetRemainingTimeForSpan(new TimeSpan(2, 5, 30)));
        Assert.Equal("May 3, 2025 07:05", Extensions.GetDateLocalized(new DateTime(2025, 5, 3, 7, 5, 0)));
    }

    [Fact]
    public void TheLoadedLocalisationSuppliesTheTexts()
    {
        Extensions.Texts = new LocalisedTimeTexts();
        var service = Localization.Load(RepoFiles.Assets("localisation"), new MemoryPreferenceStore(), "es");
        // LocalisedTimeTexts is handed no service, so the loaded one must be made current before
        // the date is asked for.
        service.MakeCurrent();
        Assert.Equal("3 de mayo de 2025, 07:05", Extensions.GetDateLocalized(new DateTime(2025, 5, 3, 7, 5, 0)));
    }

    private sealed class BrokenDate : ITimeTexts
    {
        /// <summary>
        /// The unclosed brace makes the pattern invalid for string formatting; the other keys stay
        /// English, so only the date pattern can cause the fallback.
        /// </summary>
        public string Get(string key) => key == "General_FullDate" ? "{0} {7" : EnglishTimeTexts.Instance.Get(key);
    }

    [Fact]
    public void WeightedDrawsOnlyPickPositiveWeights()
    {
        // Weights 0, 0, 5 total 5, so each draw from 0 to 4 must land on index 2. Draw 0 is the
        // edge: comparing with "at most" instead of "less than" would pick the weightless index 0.
        var seen = new HashSet<int>();
        for (int r = 0; r < 5; r++)
        {
            int fixedDraw = r;
            Extensions.RandomRange = (min, max) => { Assert.Equal((0, 5), (min, max)); return fixedDraw; };
            seen.Add(Extensions.GetRandomWeightedIndex(new[] { 0, 0, 5 }));
        }
        Assert.Equal(new[] { 2 }, seen);

        // Weights 1, 2, 3 split the draws into 0 for index 0, 1 to 2 for index 1 and 3 to 5 for
        // index 2. The list form takes one draw per item, in order.
        var draws = new Queue<int>(new[] { 0, 1, 2, 3 });
        Extensions.RandomRange = (_, _) => draws.Dequeue();
        Assert.Equal(new List<int> { 0, 1, 1, 2 }, Extensions.GetRandomWeightedIndex(new[] { 1, 2, 3 }, 4));
    }

    [Fact]
    public void AllZeroWeightsDrawNothingAndLogAnError()
    {
        using var log = new LogCapture();
        Assert.Equal(-1, Extensions.GetRandomWeightedIndex(new[] { 0, 0, 0 }));
        Assert.Empty(Extensions.GetRandomWeightedIndex(new[] { 0, 0, 0 }, 3));
        Assert.Equal(-1, Extensions.GetRandomWeightedIndex(Array.Empty<int>()));
        // One error per call: the list form asked for three items logs once, not three times.
        Assert.Equal(3, log.At(LogLevel.Error).Count());
    }

    [Fact]
    public void GetRandomIndexGivesIndexZeroTheDrawThatEqualsTheTotal()
    {
        // Here the draw may equal the total. With weights 1, 1 the draws are 0, 1 and 2, and 2
        // falls past both bands and yields index 0.
        Assert.Equal(0, Extensions.GetRandomIndex(new[] { 1, 1 }, new FixedRandom(2)));
        Assert.Equal(1, Extensions.GetRandomIndex(new[] { 1, 1 }, new FixedRandom(1)));
        Assert.Equal(0, Extensions.GetRandomIndex(new[] { 1, 1 }, new FixedRandom(0)));
        Assert.Equal(0, Extensions.GetRandomIndex(new[] { 0, 0 }, new FixedRandom(0)));

        var random = new Random(7);
        int zeros = 0;
        for (int i = 0; i < 30000; i++) if (Extensions.GetRandomIndex(new[] { 1, 1 }, random) == 0) zeros++;
        // Two of the three equally likely draws give index 0, so its share is about 0.667 and not
        // one half. The fixed seed keeps the count repeatable.
        Assert.InRange(zeros / 30000.0, 0.65, 0.683);
    }

    /// <summary>
    /// The label runs one second ahead of the time left: 30 shows 31s and 3540 shows 59m:01s. In
    /// the hour rows the wait is the seconds over the full minute, capped at 5, so 4 waits 4 and 40
    /// waits 5.
    /// </summary>
    public static TheoryData<double, string, float> CountdownSteps => new()
    {
        // seconds left, label, next wait
        { 30, "<31s", 1 },
        { 3 * 3600 + 4, "<3h:00m", 4 },
        { 3 * 3600 + 1, "<3h:00m", 1 },
        { 3 * 3600 + 40, "<3h:00m", 5 },
        { 59 * 60, "<59m:01s", 1 },
    };

    [Theory]
    [MemberData(nameof(CountdownSteps))]
    public void ACountdownStepShowsTheTimeLeftAndWaitsByItsSize(double secondsLeft, string label, float wait)
    {
        var now = new DateTime(2025, 6, 1, 10, 0, 0);
        var step = Timer.Step(now.AddSeconds(secondsLeft), now);
        Assert.Equal((label, wait, false), step);
    }

    [Fact]
    public void ACountdownEndsWithTheEmptyTextAndHidesTextsThatAreTooLong()
    {
        var now = new DateTime(2025, 6, 1, 10, 0, 0);
        // A deadline equal to now already counts as reached.
        Assert.Equal(("", 0f, true), Timer.Step(now, now));
        Assert.True(Timer.Step(now.AddSeconds(-3), now).reached);

        Extensions.Texts = new LongUnits();
        // The long unit makes the label too long, and it becomes a single space, which stays
        // distinct from the empty text of a finished countdown.
        Assert.Equal(" ", Timer.Step(now.AddHours(2), now).text);
    }

    private sealed class LongUnits : ITimeTexts
    {
        public string Get(string key) => key == "General_ShortHours" ? " hours and " : EnglishTimeTexts.Instance.Get(key);
    }
}
