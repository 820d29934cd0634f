/*
 * Checks that number formatting and the simulated advert's texts follow whichever localisation was
 * last made current. Both tests go through Speak, because neither the Shown calls nor the advert
 * overlay are handed a language.
 */
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Services.Ads;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Services;

namespace Tessera.Game.Tests.Shell;

/// <summary>Numbers and the simulated adverts' texts follow the selected language.</summary>
public sealed class ShownTests
{
    private static void Speak(string code) => Localization.Load(RepoFiles.Assets("localisation"), null, code).MakeCurrent();

    [Theory]
    [InlineData("en", "1,000", "527/1,000", "1.5", "1,234.5")]
    [InlineData("es", "1.000", "527/1.000", "1,5", "1.234,5")]
    public void Numbers_take_the_marks_of_the_language(string code, string thousand, string fraction, string half, string mixed)
    {
        Speak(code);
        Assert.Equal(thousand, Shown.Number(1000));
        Assert.Equal(fraction, Shown.Fraction(527, 1000));
        Assert.Equal(half, Shown.Decimal(1.5));
        Assert.Equal(mixed, Shown.Decimal(1234.5));
        Assert.Equal(fraction, AchievementProgression.ProgressText(AchievementType.CompletedLevels, 527, 1000));
        // TimePlayed divides both counts by 60 before showing them, so 90 of 120 must read as 1.5
        // of 2, while CompletedLevels above keeps its raw counts.
        Assert.Equal(half + "/" + Shown.Decimal(2), AchievementProgression.ProgressText(AchievementType.TimePlayed, 90, 120));
    }

    [Fact]
    public void The_simulated_advert_speaks_the_language()
    {
        using var fixture = new ServicesFixture();
        using var folder = new TempFolder();
        fixture.Start();
        Speak("es");
        using var host = new HeadlessHost(540, 960);
        float now = 0;
        var ads = new SimulatedAds(new AdNetworkConfig(), new AdLog(folder.Path), () => now);
        EM.Ads = ads;
        ads.Initialize();
        // The lambda given to SimulatedAds captures this local, so the assignment moves the advert
        // clock and the next Tick sees the time 1.
        now = 1;
        ads.Tick();
        var overlay = AdOverlay.Create(new GameObject("App").transform, ads);
        ads.ShowRewardedVideo(_ => { }, "POW_1");
        host.Step(2);
        // Passing true includes inactive children, so an English label that is merely hidden would
        // be caught too.
        var shown = overlay.GetComponentsInChildren<Text>(true).Select(t => t.text).Where(t => t.Length > 0).ToList();
        Assert.Contains(Localization.Text("Ad_WatchForReward"), shown);
        foreach (var english in new[] { "Watch to earn your reward", "Simulated advert", "Simulated banner advert", "Advert" })
            Assert.DoesNotContain(english, shown);
        // The countdown label must end on the Spanish reward text; StepUntil returns false if it
        // never does.
        Assert.True(host.StepUntil(() => overlay.countdown.text == "Premio conseguido", 60));
    }
}
