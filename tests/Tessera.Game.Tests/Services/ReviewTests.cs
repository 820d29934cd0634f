/*
 * Checks when the game asks for a review and what it shows when the platform's review flow fails.
 * The fake service answers both callbacks inside the call, so RateAndReview has finished when it
 * returns and results can be asserted directly. The game's own popup is recognised by its traces:
 * the RateMe preference key and the RateMe_Show event. Because those go through static EM members,
 * the constructor replaces them before each case.
 */
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Services;

public class ReviewTests
{
    private readonly List<string> events = new();
    private readonly List<Uri> opened = new();

    /// <summary>
    /// A null handle plays the failed request. The launch callback receives launchFails as it is,
    /// so true means the launch failed.
    /// </summary>
    private sealed class FakeReview(object? handle, bool launchFails) : IReviewService
    {
        public int launches;
        public void RequestReviewFlow(Action<object?> done) => done(handle);
        public void LaunchReviewFlow(object h, Action<bool> failed)
        {
            launches++;
            failed(launchFails);
        }
    }

    public ReviewTests()
    {
        EM.Prefs = new MemoryPreferenceStore();
        EM.Analytics = new RecordingAnalytics(events);
        // Links land in the opened list instead of starting a browser.
        Application.opener = opened.Add;
    }

    [Theory]
    [InlineData(true, false, 1, false)]
    [InlineData(true, true, 1, true)]
    [InlineData(false, false, 0, false)]
    public void AFailedLaunchFallsBackToTheRatePopupAndAFailedRequestShowsNothing(bool handle, bool launchFails, int launches, bool popup)
    {
        var review = new FakeReview(handle ? "handle" : null, launchFails);
        var manager = new InAppReviewManager(review);
        manager.RateAndReview();
        Assert.Equal(launches, review.launches);
        Assert.False(manager.HasHandle);
        Assert.Equal(popup, EM.Prefs.HasKey("RateMe"));
        Assert.Equal(popup ? new[] { "RateMe_Show" } : Array.Empty<string>(), events);
    }

    [Fact]
    public void TheDesktopReviewOpensTheGamesPageAndFallsBackWithoutOne()
    {
        EM.Data.rateMeLinkIOS = "https://tessera.example.org/rate";
        new InAppReviewManager(new DesktopReviewService()).RateAndReview();
        Assert.Equal(new[] { new Uri("https://tessera.example.org/rate") }, opened);
        Assert.False(EM.Prefs.HasKey("RateMe"));

        // a page the safe opener refuses: the game's own popup instead
        EM.Data.rateMeLinkIOS = "file:///etc/passwd";
        new InAppReviewManager(new DesktopReviewService()).RateAndReview();
        // The list still holds the link from the first call, so a single entry shows that the
        // second page was not opened.
        Assert.Single(opened);
        Assert.True(EM.Prefs.HasKey("RateMe"));
    }

    /// <summary>
    /// On page 1 the threshold is inclusive: 3 levels of 3 are enough, 2 are not. Page 0 refuses
    /// even with 9 played.
    /// </summary>
    [Theory]
    [InlineData(1, 4, 3, true)]
    [InlineData(1, 3, 3, true)]
    [InlineData(1, 2, 3, false)]
    [InlineData(0, 9, 3, false)]
    [InlineData(2, 4, 5, false)]
    public void TheOfferComesOnAMenuPageAfterEnoughLevels(int page, int played, int atLevel, bool offered)
    {
        string? askedKey = null;
        int askedFallback = 0;
        bool shown = InAppReviewManager.OfferOnMenuPage(page, played, (key, fallback) =>
        {
            askedKey = key;
            askedFallback = fallback;
            return atLevel;
        });
        Assert.Equal(offered, shown);
        Assert.Equal(offered, EM.Prefs.HasKey("RateMe"));
        if (page > 0) Assert.Equal(("RateMeAtLevel", 3), (askedKey, askedFallback)); // the built-in default
    }

    [Fact]
    public void OnceShownTheOfferNeverRepeats()
    {
        Assert.True(InAppReviewManager.OfferOnMenuPage(1, 4, (_, _) => 3));
        Assert.False(InAppReviewManager.OfferOnMenuPage(1, 10, (_, _) => 3));
        // Two calls leave one event, so the refused offer is not reported either.
        Assert.Single(events);
    }
}
