/*
 * Drives the analytics front end against a recording backend, and against DesktopRemoteServices
 * writing a real journal, to pin which events go out, in what order and with which parameters.
 * xUnit creates the class anew for each case, so each one gets its own ServicesFixture and
 * disposes it. RemoteServicesManager keeps static state, so a test that wants another backend
 * calls ResetStatics, then Install, then Initialize. With the recording backend, Initialize only
 * begins the dependency check, and CompleteCheck decides how it ends.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Services;

public class AnalyticsTests : IDisposable
{
    private readonly ServicesFixture f = new();

    public void Dispose() => f.Dispose();

    /// <summary>
    /// Keeps the order in which the parameters were attached, because that order is part of what
    /// the tests check.
    /// </summary>
    private static string[] ParameterNames((string name, IReadOnlyList<EventParameter> parameters) e) => e.parameters.Select(p => p.name).ToArray();

    [Fact]
    public void EventsBuiltBeforeTheStartAreSentFirstInBuildOrderWithTheirOwnParameters()
    {
        // The level changes between the two early events, so they must carry 4 and 5. If
        // parameters were read at sending time instead of building time, both would show 5.
        AchievementsManager.SetAchievement(AchievementType.CompletedLevels, 4);
        f.analytics.LevelEnd("1_1");
        AchievementsManager.SetAchievement(AchievementType.CompletedLevels, 5);
        f.analytics.CleanAnalytic("RateMe_Show");
        f.analytics.Initialize();
        // Initialize has run, but the check has not been answered, so both events still wait in
        // FIFOEvents.
        Assert.Empty(f.backend.events);
        Assert.Equal(2, f.remote.FIFOEvents.Count);

        f.backend.CompleteCheck();

        // The queue is emptied before the start's own two events are sent, which keeps the order
        // in which things happened.
        Assert.Equal(new[] { "Level_Finish", "RateMe_Show", "FirstTime", "GameStart" }, f.backend.Names);
        Assert.Empty(f.remote.FIFOEvents);
        Assert.True(f.remote._servicesInitialized);
        var first = f.backend.events[0];
        Assert.Equal(new[] { "timeStamp", "Level", "userID", "TimePlayed", "DaysPlayed", "LevelName" }, ParameterNames(first));
        Assert.Equal(4L, first.parameters[1].value);
        Assert.Equal(5L, f.backend.events[1].parameters[1].value);
        // The queued events and FirstTime were built before the user id was known.
        Assert.Equal("", f.backend.events[2].parameters[2].value);
        Assert.Equal(f.remote.userID, f.backend.events[3].parameters[2].value);
        Assert.Equal("03/04/2026 05:06:07", first.parameters[0].value);

        // Once started, an event reaches the backend within the call itself, with no further step
        // to release it.
        f.analytics.LevelReset("1_2");
        Assert.Equal("Level_Reset", f.backend.events[^1].name);
    }

    [Fact]
    public void ASecondStartSendsNoFirstTimeAndKeepsTheStoredId()
    {
        f.Start();
        string id = EM.Prefs.GetString(RemoteServicesManager.UserIdKey, "");
        // Acts as a restart of the program: the static state goes, while EM.Prefs keeps the id.
        // The second start finds that id, which is why FirstTime is missing below.
        RemoteServicesManager.ResetStatics();
        var backend = new RecordingBackend();
        // The runner executes the work it is handed at once, so the results can be asserted right
        // after CompleteCheck without waiting.
        var remote = RemoteServicesManager.Install(backend, run => run());
        f.analytics.Initialize();
        backend.CompleteCheck();
        Assert.Equal(new[] { "GameStart" }, backend.Names);
        Assert.Equal(id, remote.userID);
        Assert.Equal(id, backend.userId);
    }

    [Fact]
    public void AFailedDependencyCheckKeepsEventsQueuedAndReadsOnTheirFallbacks()
    {
        f.analytics.CleanAnalytic("Early");
        f.analytics.Initialize();
        // Passing a status makes the check end as a failure. The early event then stays in the
        // queue, and GetRemoteInt gives back its second argument, 5.
        f.backend.CompleteCheck("UnavailableOther");
        Assert.Empty(f.backend.events);
        Assert.Single(f.remote.FIFOEvents);
        Assert.Equal(5, f.remote.GetRemoteInt("Interstitials_FirstAfterXLevels", 5));
    }

    [Fact]
    public void StricterPrivacyStartsNothingBuildsNothingAndReadsTheFallbacks()
    {
        // Privacy is set before Initialize, so not even the dependency check may run and no user
        // id may be stored.
        EM.SetExtraPrivacySettings();
        f.analytics.Initialize();
        f.analytics.LevelStart("1_1");
        f.analytics.SendData(new AnalyticsData("Any") { analyticsInts = [new("x", 1)] });
        f.analytics.InstalationSource();
        // The static entry point is called directly as well, so the privacy rule has to hold there
        // and not only in the f.analytics methods.
        RemoteServicesManager.SendEvents("Direct");
        Assert.Equal(0, f.backend.checks);
        Assert.Empty(f.remote.FIFOEvents);
        Assert.False(EM.Prefs.HasKey(RemoteServicesManager.UserIdKey));
        Assert.Equal(5, f.remote.GetRemoteInt("RateMeAtLevel", 5));
    }

    [Fact]
    public void PrivacyChosenAfterTheStartStopsEventsAndRemoteValues()
    {
        f.Start();
        // The start has already sent events, so the late one is judged against this count and not
        // against zero. Since the backend is live by now, privacy has to be honoured at each send
        // and read, not just at the start.
        int sent = f.backend.events.Count;
        EM.SetExtraPrivacySettings();
        f.analytics.CleanAnalytic("Late");
        Assert.Equal(sent, f.backend.events.Count);
        Assert.Equal(5, f.remote.GetRemoteInt("RateMeAtLevel", 5));
    }

    [Fact]
    public void LevelStartTellsAContinuedLevelByItsStoredProgress()
    {
        f.Start();
        // Progress is stored under the level name plus "_progress". 3_12 has an entry and is
        // reported as Level_Continue; 2_7 has none and is reported as Level_Start.
        SaveManager.SetItem("3_12_progress", 40);
        f.analytics.LevelStart("3_12");
        f.analytics.LevelStart("2_7");
        var cont = f.backend.events[^2];
        Assert.Equal("Level_Continue", cont.name);
        // Skip(5) passes over the parameters common to these events, timeStamp to DaysPlayed. What
        // remains is the name "3_12" split into the numbers 3 and 12, followed by the name itself.
        Assert.Equal(new object[] { 3L, 12L, "3_12" }, cont.parameters.Skip(5).Select(p => p.value));
        Assert.Equal("Level_Start", f.backend.events[^1].name);
    }

    [Fact]
    public void SendDataOrdersTheMapsAndDropsAnUnnamedEvent()
    {
        f.Start();
        int before = f.backend.events.Count;
        // An event with an empty name is dropped silently: no exception, and the count stays as it
        // was.
        f.analytics.SendData(new AnalyticsData(""));
        Assert.Equal(before, f.backend.events.Count);
        // The maps are filled as string, float, int, object, but come out as object, int, float,
        // string. The order therefore belongs to SendData and does not depend on the caller.
        f.analytics.SendData(new AnalyticsData("Mixed")
        {
            analyticsString = [new("s", "text")],
            analyticsFloat = [new("f", 1.5f)],
            analyticsInts = [new("i", 7)],
            analyticsObject = [new("o", 2.5m)],
        });
        var e = f.backend.events[^1];
        Assert.Equal(new[] { "o", "i", "f", "s" }, ParameterNames(e).Skip(5));
        // Values are widened on the way: int 7 becomes a long, float 1.5 a double, and the decimal
        // 2.5 is sent as text.
        Assert.Equal(new object[] { "2.5", 7L, 1.5d, "text" }, e.parameters.Skip(5).Select(p => p.value));
    }

    /// <summary>
    /// Three draws fill the pattern. The first is padded to at least three digits (5 gives 005),
    /// the second to nine digits cut after the fourth (5 gives 0000-00005), and the third to nine
    /// digits (42 gives 000000042).
    /// </summary>
    [Theory]
    [InlineData(5, 0, 0, "005.000:0000-00000.000000000")]
    [InlineData(123456, 5, 42, "123456.000:0000-00005.000000042")]
    [InlineData(999998, 999999998, 999999998, "999998.000:9999-99998.999999998")]
    public void TheUserIdHasItsPatternInEveryCulture(int r1, int r2, int r3, string expected)
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German formatting swaps the roles of the full stop and the comma, so an id built
            // with the current culture could differ from the expected text.
            CultureInfo.CurrentCulture = new CultureInfo("de-DE");
            Assert.Equal(expected, RemoteServicesManager.NewUserId(new FixedRandom(r1, r2, r3)));
            // The fixed seed makes this draw repeatable.
            Assert.Matches(new Regex(@"^\d{3,6}\.000:\d{4,5}-\d{5}\.\d{9}$"), RemoteServicesManager.NewUserId(new Random(7)));
        }
        finally
        {
            // Restored even when an assertion throws, so the German culture does not leak out of
            // this case.
            CultureInfo.CurrentCulture = saved;
        }
    }

    /// <summary>
    /// TimeSpan adds its parts, so the minutes must take the sign of the hours: -5 and -30 make
    /// -05:30:00, whereas -5 and 30 would make -04:30:00.
    /// </summary>
    [Theory]
    [InlineData(1, 0, "01:00:00")]
    [InlineData(-5, 0, "-05:00:00")]
    [InlineData(5, 30, "05:30:00")]
    public void TheTimeZonePropertyIsASignedDuration(int hours, int minutes, string expected) =>
        Assert.Equal(expected, RemoteServicesManager.FormatOffset(new TimeSpan(hours, hours < 0 ? -minutes : minutes, 0)));

    [Fact]
    public void TheDesktopJournalHoldsOneJsonObjectPerLineWithTypedParameters()
    {
        using var temp = new TempFolder("tessera-analytics");
        string dir = temp.Path;
        RemoteServicesManager.ResetStatics();
        // Declared after the temporary folder, so it is disposed first and has let go of the
        // journal before the folder is disposed.
        using var backend = new DesktopRemoteServices(dir, new RemoteSettings { source = "" });
        RemoteServicesManager.Install(backend, run => run());
        f.analytics.CleanAnalytic("Queued");
        f.analytics.Initialize();
        f.analytics.SendData(new AnalyticsData("Typed") { analyticsInts = [new("n", 3)], analyticsFloat = [new("r", 0.25f)] });
        // The journal is read while the backend is still alive, so each line must reach the disk
        // when it is written and not only at disposal.
        var lines = File.ReadAllLines(Path.Combine(dir, DesktopRemoteServices.AnalyticsFile)).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // The journal also holds lines without an "event" property, such as user properties, and
        // these must be left out before the order is compared.
        var events = lines.Where(l => l.TryGetProperty("event", out _)).Select(l => l.GetProperty("event").GetString()).ToList();
        Assert.Equal(new[] { "session_start", "Queued", "FirstTime", "GameStart", "Typed" }, events);
        var typed = lines[^1].GetProperty("params");
        Assert.Equal(JsonValueKind.Number, typed.GetProperty("n").ValueKind);
        Assert.Equal(0.25, typed.GetProperty("r").GetDouble());
        Assert.Equal(JsonValueKind.String, typed.GetProperty("timeStamp").ValueKind);
        Assert.Contains(lines, l => l.TryGetProperty("userProperty", out var p) && p.GetString() == "Language");
    }

    /// <summary>
    /// Each row is one full start-up. The first column only names the case in a failure message.
    /// </summary>
    public static TheoryData<string, string, int, bool?, bool> ConsentTable => new()
    {
        // case, region, age, answer on the form (null: no form), analytics with the user id
        { "agree", "Europe", 30, true, true },
        { "decline", "Europe", 30, false, false },
        { "under 16", "Europe", 15, null, false },
        { "outside Europe", "USA", 30, null, true },
    };

    [Theory]
    [MemberData(nameof(ConsentTable))]
    public void WhatTheAnalyticsJournalHoldsFollowsTheConsentAnswer(string name, string region, int age, bool? answer, bool collected)
    {
        using var temp = new TempFolder("tessera-consent");
        string dir = temp.Path;
        RemoteServicesManager.ResetStatics();
        // Region and age are set before the controller exists and before the form is asked for,
        // since the outcome of each row hangs on them.
        EM.RegionSource = () => region;
        EM.SetAge(age);
        var consent = new ConsentController();
        EM.Consent = consent;
        using var backend = new DesktopRemoteServices(dir, new RemoteSettings { source = "" });
        RemoteServicesManager.Install(backend, run => run());

        // The start-up order: the form (where it is asked), then analytics.
        f.analytics.CleanAnalytic("BeforeTheForm");
        // With extra privacy neither the form nor Initialize runs, yet the events below are still
        // raised and must leave nothing behind.
        if (!EM.HasExtraPrivacy)
        {
            var form = consent.ShowConsentPopupCO();
            // The form is a coroutine, so its body runs only when stepped; one step is enough to
            // settle whether an answer is required.
            form.MoveNext();
            Assert.Equal(answer.HasValue, consent.Status == ConsentStatus.Required);
            // Answered before Initialize, so the event already queued is also subject to the
            // answer.
            if (answer is { } agree) consent.Answer(agree);
            f.analytics.Initialize();
        }
        f.analytics.LevelStart("1_2");
        f.analytics.PowerUpUse("Bomb", "1_2");

        string file = Path.Combine(dir, DesktopRemoteServices.AnalyticsFile);
        // A case that collects nothing may never create the journal, so a missing file counts as
        // an empty one.
        string[] lines = File.Exists(file) ? File.ReadAllLines(file) : [];
        string userId = EM.Prefs.GetString(RemoteServicesManager.UserIdKey, "");
        var events = lines.Select(l => JsonDocument.Parse(l).RootElement).Where(l => l.TryGetProperty("event", out _))
            .Select(l => l.GetProperty("event").GetString()).ToList();
        if (collected)
        {
            Assert.NotEqual("", userId);
            Assert.Contains("PowerUpUse_Bomb", events);
            Assert.Contains(lines, l => l.Contains(userId, StringComparison.Ordinal));
            Assert.Contains(lines, l => l.Contains("\"userProperty\":\"Language\"", StringComparison.Ordinal));
        }
        else
        {
            // No event of any kind is accepted here, not even the session_start that a permitted
            // journal begins with.
            Assert.True(events.Count == 0, name + " wrote events: " + string.Join(", ", events));
            Assert.DoesNotContain(lines, l => l.Contains("userProperty", StringComparison.Ordinal) || l.Contains("userId", StringComparison.Ordinal));
        }

        // Declining later, from the settings, stops what follows.
        if (collected && answer == true)
        {
            // Only the "agree" row gets here: "outside Europe" collects as well, but its answer is
            // null.
            consent.Answer(false);
            f.analytics.LevelEnd("1_2");
            Assert.DoesNotContain(File.ReadAllLines(file), l => l.Contains("Level_Finish", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ACrashReportHoldsTheExceptionAndTheLastLogLines()
    {
        using var temp = new TempFolder("tessera-crash");
        string dir = temp.Path;
        var crashes = new CrashReports(Path.Combine(dir, CrashReports.FileName));
        // Installed before the log call, so that the line is there to be kept for the report.
        crashes.Install();
        DLog.Log("before the crash");
        // While enabled is false, Write returns false and stores nothing; Single() below would
        // throw if this call had left a line.
        Assert.False(crashes.Write(new InvalidOperationException("off")));
        crashes.enabled = true;
        Exception thrown;
        // The exception is really thrown because one that is merely constructed has no stack
        // trace, and the report must name this method in its stack.
        try { throw new InvalidOperationException("broken board"); }
        catch (InvalidOperationException e) { thrown = e; }
        Assert.True(crashes.Write(thrown));
        var report = JsonDocument.Parse(File.ReadAllLines(crashes.FilePath).Single()).RootElement;
        Assert.Equal("System.InvalidOperationException", report.GetProperty("type").GetString());
        Assert.Equal("broken board", report.GetProperty("message").GetString());
        Assert.Contains(nameof(ACrashReportHoldsTheExceptionAndTheLastLogLines), report.GetProperty("stack").GetString());
        Assert.Contains("before the crash", report.GetProperty("log").EnumerateArray().Select(l => l.GetString()));
    }
}
