/*
 * Drives the currency counters and the reward icons that fly to them, timed by the world clock of
 * a headless host. Counter builds one counter on a canvas, At steps to a moment after a change and
 * reads its text, and Flights adds a particle manager. Balances change through the static
 * EconomyManager, and the counters follow it while they are active. The texts contain group
 * separators, so the culture is fixed for each test and restored afterwards.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Economy;

public class CurrencyDisplayTests : IDisposable
{
    // Frames of 10 ms make the count-up's moments easy to read.
    private readonly EconomyFixture f = new(0.01f);
    /// <summary>
    /// Taken by a field initialiser, so it holds the culture from before the constructor replaces
    /// it.
    /// </summary>
    private readonly CultureInfo culture = CultureInfo.CurrentCulture;

    public CurrencyDisplayTests() => CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

    public void Dispose()
    {
        CultureInfo.CurrentCulture = culture;
        f.Dispose();
    }

    private CurrencyUI Counter(int balance)
    {
        // The balance is set before the counter exists, so the counter starts on this number
        // instead of counting up to it.
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, balance);
        var canvas = UIKit.Canvas("Canvas", null, 0);
        var ui = EconomyScreens.Counter(canvas.transform, CurrencyType.SoftCurrency, 200);
        f.host.Step();
        return ui;
    }

    /// <summary>Steps to <paramref name="seconds"/> after the change and returns the text on show.</summary>
    private string At(CurrencyUI ui, float start, float seconds)
    {
        while (f.host.world.time < start + seconds - 1e-4f) f.host.Step();
        // The slack of 1e-4 in the loop keeps rounding in the summed frame times from costing one
        // frame too many. A moment already past steps nothing.
        return ui.currencyText!.text;
    }

    [Fact]
    public void AnIncreaseWaitsAFrameAnd015SThenCountsForASecondIn005SSteps()
    {
        var ui = Counter(100);
        Assert.Equal("100", ui.currencyText!.text);
        float start = f.host.world.time;
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, 350);
        Assert.Equal("100", At(ui, start, 0.15f));
        var seen = new List<int>();
        while (ui.isCounting)
        {
            f.host.Step();
            // AllowThousands is needed because the counter writes group separators.
            seen.Add(int.Parse(ui.currencyText.text, NumberStyles.AllowThousands, CultureInfo.InvariantCulture));
        }
        float took = f.host.world.time - start;
        // The wait of 0.15 s and the count of 1 s give 1.15 s; the rest of the range leaves room
        // for the waiting frame and for the last step.
        Assert.InRange(took, 1.15f, 1.2f);
        Assert.Equal(350, seen[^1]);
        // Equal to its own sorted copy means that the number on show never went back.
        Assert.Equal(seen.OrderBy(v => v), seen);
        // One new number per step of 0.05 s, about twenty over the second.
        Assert.InRange(seen.Distinct().Count(), 18, 23);
    }

    [Fact]
    public void ADecreaseTakes01SAfter01SAndTheDisplayUsesGroupSeparators()
    {
        var ui = Counter(12_345);
        Assert.Equal("12,345", ui.currencyText!.text);
        float start = f.host.world.time;
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, 90);
        Assert.Equal("12,345", At(ui, start, 0.1f));
        // The wait of 0.1 s and the count of 0.1 s end at 0.2 s, so 0.25 s leaves a few frames to
        // spare.
        Assert.Equal("90", At(ui, start, 0.25f));
        Assert.False(ui.isCounting);
    }

    [Fact]
    public void OverlappingChangesEndOnTheLatestBalance()
    {
        var ui = Counter(0);
        EconomyManager.GrantCurrency(CurrencyType.SoftCurrency, 500);
        f.host.StepSeconds(0.5f);
        // The first count is still running here, at 0.5 s.
        EconomyManager.GrantCurrency(CurrencyType.SoftCurrency, 40);
        f.host.StepSeconds(0.1f);
        // The second change is still in its 0.15 s wait when the balance drops to 30. Neither
        // earlier count may write its own target, 500 or 540, over the last one.
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, 30);
        f.host.StepSeconds(2f);
        Assert.Equal("30", ui.currencyText!.text);
        Assert.Equal(30, ui.lastcurrencyValue);
    }

    [Fact]
    public void AHiddenCounterStopsListeningAndShowsTheBalanceAgainWhenShown()
    {
        var ui = Counter(5);
        ui.gameObject.SetActive(false);
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, 70);
        f.host.StepSeconds(2f);
        Assert.Equal("5", ui.currencyText!.text);
        ui.gameObject.SetActive(true);
        // No frame is stepped after showing the counter, so it must read the balance as it becomes
        // active rather than count up to it.
        Assert.Equal("70", ui.currencyText.text);
    }

    private (ParticleManager particles, CurrencyUI target) Flights()
    {
        var target = Counter(0);
        var anchors = new GameObject("Anchors").AddComponent<UIPositionManager>();
        // Exactly three sprites, so that a type above 2 shows how the index wraps round.
        anchors.currencySprite = CurrencyIcons.Currencies.Take(3).ToArray();
        var layer = UIKit.Canvas("Layer", null, 10);
        var particles = new GameObject("Particles", layer.transform).AddComponent<ParticleManager>();
        f.host.Step();
        return (particles, target);
    }

    [Theory]
    [InlineData(25, 10)]
    [InlineData(0, 1)]
    [InlineData(-3, 1)]
    [InlineData(4, 4)]
    public void ARewardLaunchesOneToTenIconsATenthOfASecondApart(int amount, int launched)
    {
        var (particles, _) = Flights();
        particles.SpawnParticles(Vector2.Zero, new Vector2(300, 40), amount);
        // The first icon leaves within the call itself, so its launch time is now.
        Assert.Equal(1, particles.flying);
        var launchTimes = new List<float> { f.host.world.time };
        int before = 1;
        // The loop asks for one launch more than expected. That one never comes, so all 200
        // frames, 2 s, run and prove that nothing extra is launched; ten icons need only 0.9 s.
        for (int i = 0; i < 200 && launchTimes.Count < launched + 1; i++)
        {
            f.host.Step();
            if (particles.launched > before)
            {
                before = particles.launched;
                launchTimes.Add(f.host.world.time);
            }
        }
        Assert.Equal(launched, particles.launched);
        // A tenth of a second, give or take one and a half frames of 10 ms.
        for (int i = 1; i < launchTimes.Count; i++) Assert.InRange(launchTimes[i] - launchTimes[i - 1], 0.085f, 0.115f);
        f.host.StepSeconds(2f);
        Assert.Equal(0, particles.flying);
        // Icons that landed were flown again: at most the seven of the first 0.6 s were made.
        Assert.Equal(particles.created, particles.pooled);
        Assert.InRange(particles.created, 1, 7);
    }

    [Fact]
    public void IconsLandOnTheirTargetAndAreReusedWithTheSpriteOfTheirType()
    {
        var (particles, _) = Flights();
        var landed = new List<Vector2>();
        particles.SpawnParticle(new Vector2(10, 900), new Vector2(500, 100), 4, () => { });
        // Inactive children are included, because an icon waiting in the pool may be hidden.
        var icon = particles.GetComponentsInChildren<EMParticleSystem>(true).Single();
        icon.AnimationEnd += p => landed.Add(p.localPoint);
        // Three sprites: type 4 shows sprite 1.
        Assert.Same(CurrencyIcons.Currencies[1], icon.imgRenderer!.sprite);
        f.host.StepSeconds(1f);
        var canvas = icon.GetComponentInParent<Canvas>()!;
        // The flight's end is given in screen points but the icon reports canvas points, so the
        // target is converted before the distance is taken.
        Assert.True(Vector2.Distance(canvas.ScreenToCanvas(new Vector2(500, 100)), landed.Single()) < 1f);
        particles.SpawnParticles(Vector2.Zero, Vector2.One, 1, 2);
        // The landed icon is used again: the count of icons made stays at 1 and only the sprite
        // changes.
        Assert.Equal(1, particles.created);
        Assert.Same(CurrencyIcons.Currencies[2], icon.imgRenderer.sprite);
    }

    [Fact]
    public void GemsShowBesideTheCoinsInBothBarsAndAGemRewardFliesToTheShownGemCounter()
    {
        EconomyManager.SetCurrency(CurrencyType.HardCurrency, 7);
        var levelsBar = UIKit.Canvas("LevelsBar", null, 0);
        var paintingBar = UIKit.Canvas("PaintingBar", null, 0);
        // The second bar is hidden, so the gems have two counters to fly to but only one that is
        // on show.
        paintingBar.SetActive(false);
        var e = EconomyScreens.Build(new GameObject("Main").transform, Array.Empty<AchievementData>(), levelsBar.transform, paintingBar.transform);
        f.host.Step(2);

        foreach (var bar in new[] { levelsBar, paintingBar })
        {
            var coins = e.counters.Single(c => c.currencyType == CurrencyType.SoftCurrency && c.transform.parent == bar.transform);
            var gems = e.counters.Single(c => c.currencyType == CurrencyType.HardCurrency && c.transform.parent == bar.transform);
            var coinRect = coins.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
            var gemRect = gems.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
            Assert.False(coinRect.Overlaps(gemRect), bar.name + ": the pills overlap");
            Assert.Equal(coinRect.center.Y, gemRect.center.Y, 1);
        }
        var shownGems = e.counters.Single(c => c.currencyType == CurrencyType.HardCurrency && c.transform.parent == levelsBar.transform);
        Assert.Equal("7", shownGems.currencyText!.text);

        var landed = new List<Vector2>();
        // The grant changes the balance from 7 to 10 at once; the icons and the counter's text
        // catch up over the following frames.
        new DailyRewardValues { currency = CurrencyType.HardCurrency, amount = 3 }.Grant(new Vector2(20, 900));
        Assert.Equal(10, EconomyManager.GetCurrency(CurrencyType.HardCurrency));
        f.host.Step();
        // Only icons that exist after one frame are hooked here, and launches come a tenth of a
        // second apart, so fewer landings than the three launches may be recorded.
        foreach (var icon in e.particles.GetComponentsInChildren<EMParticleSystem>(true)) icon.AnimationEnd += p => landed.Add(p.localPoint);
        f.host.StepSeconds(1.5f);
        Assert.Equal(3, e.particles.launched);
        Assert.NotEmpty(landed);
        var canvas = e.particles.GetComponentInParent<Canvas>()!;
        // The expected point is worked out from the shown counter, so an icon flying to the hidden
        // bar would miss it unless both lay in the same place.
        var target = canvas.ScreenToCanvas(UIPoints.ScreenCenter(shownGems.transform));
        Assert.All(landed, point => Assert.True(Vector2.Distance(target, point) < 1f, $"landed at {point}, the gems are at {target}"));
        Assert.Equal("10", shownGems.currencyText.text);
    }
}
