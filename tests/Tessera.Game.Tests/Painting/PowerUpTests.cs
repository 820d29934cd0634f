/*
 * Checks the wand, the bucket and the bomb from arming to payment on a 20-cell board. Rig builds
 * the board, sets stocks and coins and installs a Recorder for analytics. A test then arms a
 * power-up through powerUps, aims with CheckPowerUp or fires with DoPowerups at a point from At,
 * and steps the clock where painting goes on after the shot. Stock is taken when the shot fires,
 * not when it is armed. Balances, preferences, language and the remote price lookup are static, so
 * a test sets them before the call that depends on them.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Shell;

namespace Tessera.Game.Tests.Painting;

/// <summary>Arming, aiming and firing the wand, the bucket and the bomb on a real board.</summary>
public class PowerUpTests
{
    // Colour numbers follow first appearance, so the digits are the numbers.
    private static readonly string[] Board =
    {
        "1122333",
        "1123.31",
        "3312111",
    };

    /// <summary>
    /// Keeps names in call order. PowerUpUse joins type and level into one string, so a bomb used
    /// on level 1_1 is found as "PowerUpUse_Bomb 1_1".
    /// </summary>
    private sealed class Recorder : IAnalytics
    {
        public readonly List<string> events = new();
        public void Initialize() { }
        public void SendEvent(string name) => events.Add(name);
        public void InstalationSource() { }
        public void CleanAnalytic(string name) => events.Add(name);
        public void PowerUpUse(string type, string levelName) => events.Add("PowerUpUse_" + type + " " + levelName);
        public void DailyReward(int value) { }
    }

    /// <summary>
    /// The caller owns the returned rig and has to dispose it. Stocks are set after the board
    /// exists, so the buttons have to follow the balances.
    /// </summary>
    private static (PaintRig rig, Recorder analytics) Rig(int wands = 1, int buckets = 1, int bombs = 1, int coins = 0)
    {
        var rig = new PaintRig(Board);
        var analytics = new Recorder();
        EM.Analytics = analytics;
        EconomyManager.SetCurrency(CurrencyType.MagicWand, wands);
        EconomyManager.SetCurrency(CurrencyType.Bucket, buckets);
        EconomyManager.SetCurrency(CurrencyType.Bomb, bombs);
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, coins);
        return (rig, analytics);
    }

    /// <summary>
    /// A cell is one unit wide, so adding 0.5 aims at its middle: At(4, 1) is (4.5, 1.5), inside
    /// the hole of the board.
    /// </summary>
    private static Vector2 At(int x, int y) => new(x + 0.5f, y + 0.5f);

    private static HashSet<(int, int)> Painted(PaintRig rig) =>
        rig.pm.gridDictionary.Where(c => c.Value.isCompleted).Select(c => (c.Key.x, c.Key.y)).ToHashSet();

    private static HashSet<(int, int)> CellsOf(PaintRig rig, int colour) =>
        rig.pm.gridDictionary.Where(c => c.Value.number == colour).Select(c => (c.Key.x, c.Key.y)).ToHashSet();

    [Fact]
    public void ThePadsXArmsThePowerUpsInStockInTurnAndAFiresTheArmedOneAtTheCursor()
    {
        var (rig, _) = Rig(wands: 1, buckets: 0, bombs: 2, coins: 1000);
        using var _r = rig;
        var armed = new List<PowerUpKind?>();
        // Three taps give wand, bomb, then nothing armed. The fourth tap, below, starts the round
        // again at the wand.
        for (int i = 0; i < 3; i++)
        {
            rig.host.Input.TapPad(Tessera.Engine.Input.PadButton.X);
            rig.Step(2);
            armed.Add(rig.pgm.powerUps!.Armed);
        }
        // the empty bucket is skipped, never bought
        Assert.Equal(new PowerUpKind?[] { PowerUpKind.MagicWand, PowerUpKind.Bomb, null }, armed);
        Assert.Equal(1000, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));

        rig.host.Input.TapPad(Tessera.Engine.Input.PadButton.X);
        rig.Step(2);
        // Colour 2 is selected while the cursor is on colour 3, so the result proves that the wand
        // takes its colour from the cell and not from the selection.
        PaintManager.SetColor(2);
        rig.pgm.input!.cursor.MoveTo((0, 0));                      // a colour-3 cell
        rig.host.Input.TapPad(Tessera.Engine.Input.PadButton.A);
        rig.Step(3);
        rig.StepSeconds(1.1f);
        Assert.Equal(CellsOf(rig, 3), Painted(rig));
        Assert.Equal(0, EconomyManager.GetCurrency(CurrencyType.MagicWand));
    }

    [Fact]
    public void WandPaintsEveryCellOfTheTouchedColourNearestFirst()
    {
        var (rig, analytics) = Rig();
        using var _ = rig;
        PaintManager.SetColor(2);
        rig.pgm.powerUps!.PowerUpPaintAllBtn();
        Assert.True(rig.pgm.powerUps.isPaintAllActive);
        // The touched cell is at distance 0 and (1, 0) at distance 1. The next colour-3 cell, (3,
        // 1), is about 3.2 away and is still unpainted when the check below runs, as no step has
        // passed.
        rig.pgm.DoPowerups(At(0, 0));   // a colour-3 cell, colour 2 selected
        // The two nearest colour-3 cells are painted at once: (1, 0) then (0, 1)... both at distance 1.
        Assert.Equal(new HashSet<(int, int)> { (0, 0), (1, 0) }, Painted(rig));
        rig.StepSeconds(1.1f);
        Assert.Equal(CellsOf(rig, 3), Painted(rig));
        Assert.Equal(0, EconomyManager.GetCurrency(CurrencyType.MagicWand));
        Assert.False(rig.pgm.powerUps.PowerUpActive());
        Assert.Contains("PaintAll", rig.sounds);
        Assert.Contains(("WandUses", 1), rig.achievements);
        Assert.Contains("PowerUpUse_MagicWand 1_1", analytics.events);
        Assert.Equal(1, rig.pgm.powerUpParticles!.powParticles[0].plays);
        Assert.True(Tessera.Game.Persistence.SaveManager.GetIntValue("1_1_progress") > 0);   // saved at the end
    }

    [Fact]
    public void BucketFillsTheDiagonalRegionOnly()
    {
        var (rig, _) = Rig();
        using var __ = rig;
        rig.Cell(6, 0).Complete(false);   // the region stops at painted cells
        rig.pgm.powerUps!.PowerUpPaintFloodBtn();
        // Colour 1 spreads from (0, 2) to (1, 2), (0, 1) and (1, 1), then over the corner to (2,
        // 0). The other neighbours there are colours 2 and 3, so the colour-1 group on the right
        // is not reached.
        rig.pgm.DoPowerups(At(0, 2));
        rig.StepSeconds(1.1f);
        // (0..1, 1..2) and, diagonally, (2, 0); not the colour-1 cells on the right.
        Assert.Equal(new HashSet<(int, int)> { (0, 2), (1, 2), (0, 1), (1, 1), (2, 0), (6, 0) }, Painted(rig));
        Assert.Equal(0, EconomyManager.GetCurrency(CurrencyType.Bucket));
        Assert.Contains("PaintFlood", rig.sounds);
        Assert.Contains(("BucketUses", 1), rig.achievements);
    }

    [Fact]
    public void BombOnAPaintedCellFiresAndOnEmptyBoardOnlyDisarms()
    {
        var (rig, analytics) = Rig(bombs: 2);
        using var _ = rig;
        rig.Cell(4, 2).Complete(false);
        rig.pgm.powerUps!.PowerUpPaintBombBtn();
        // (4, 1) is the hole: the shot is dropped and both bombs stay, but the bomb has to be
        // armed again for the next try.
        rig.pgm.DoPowerups(At(4, 1));   // empty board
        Assert.False(rig.pgm.powerUps.PowerUpActive());
        Assert.Equal(2, EconomyManager.GetCurrency(CurrencyType.Bomb));
        Assert.Single(Painted(rig));

        rig.pgm.powerUps.PowerUpPaintBombBtn();
        rig.pgm.DoPowerups(At(4, 2));   // painted, with unpainted cells around
        rig.StepSeconds(0.6f);
        // From (4, 2) the farthest cell is (0, 0), √20 or about 4.5 away, so the blast covers all
        // 20 cells.
        Assert.Equal(rig.pm.gridDictionary.Count, Painted(rig).Count);   // the whole small board is within 9.25
        Assert.Equal(1, EconomyManager.GetCurrency(CurrencyType.Bomb));
        Assert.Contains("Bomb", rig.sounds);
        Assert.Contains("PowerUpUse_Bomb 1_1", analytics.events);
    }

    [Theory]
    [InlineData(PowerUpKind.MagicWand)]
    [InlineData(PowerUpKind.Bucket)]
    public void WandOrBucketOverAPaintedCellOrEmptyBoardKeepsTheStock(PowerUpKind kind)
    {
        var (rig, _) = Rig();
        using var __ = rig;
        rig.Cell(0, 2).Complete(false);
        // A painted cell, the hole, and a point far outside the board. One unit of stock has to
        // last through the three rounds, since a refused shot costs nothing.
        foreach (var target in new[] { At(0, 2), At(4, 1), At(40, 40) })
        {
            rig.pgm.powerUps!.Press(kind);
            Assert.True(rig.pgm.powerUps.PowerUpActive());
            rig.pgm.DoPowerups(target);
            Assert.False(rig.pgm.powerUps.PowerUpActive());
        }
        // Waits as long as a real shot needs, so painting that came late would be counted too.
        rig.StepSeconds(1.1f);
        Assert.Single(Painted(rig));
        Assert.Equal(1, EconomyManager.GetCurrency(PowerUpInfo.Of(kind).stock));
        Assert.DoesNotContain(rig.sounds, s => s is "PaintAll" or "PaintFlood");
    }

    [Fact]
    public void EmptyStockBuysAtTheDefaultPriceOnlyWithEnoughCoins()
    {
        var (rig, analytics) = Rig(bombs: 0, coins: 249);
        using var _ = rig;
        var notices = new RecordingNotice();
        EM.Notice = notices;
        // The notice is compared word for word, so the language is fixed to English first.
        Localization.Load(RepoFiles.Assets("localisation"), null, "en").MakeCurrent();
        var button = rig.pgm.powerUps!.paintBombColor;
        Assert.True(button.priceGO!.activeSelf);
        Assert.False(button.amountBG!.activeSelf);
        rig.pgm.powerUps.PowerUpPaintBombBtn();
        Assert.False(rig.pgm.powerUps.isPaintBombActive);
        Assert.Equal(["Not enough coins or gems: this costs 250 coins or 150 gems"], notices.shown);
        Assert.Equal((249, 0), (EconomyManager.GetCurrency(CurrencyType.SoftCurrency), EconomyManager.GetCurrency(CurrencyType.Bomb)));
        rig.pgm.DoPowerups(At(0, 0));   // nothing armed: nothing fires
        Assert.Empty(Painted(rig));

        // One more coin makes 250. The same click now buys a bomb and arms it, leaving 0 coins and
        // 1 bomb; that bomb goes when the shot is fired.
        EconomyManager.GrantCurrency(CurrencyType.SoftCurrency, 1);
        rig.pgm.powerUps.PowerUpPaintBombBtn();
        Assert.True(rig.pgm.powerUps.isPaintBombActive);
        Assert.Equal((0, 1), (EconomyManager.GetCurrency(CurrencyType.SoftCurrency), EconomyManager.GetCurrency(CurrencyType.Bomb)));
        Assert.Contains("PowerUpBuy_Bomb", analytics.events);
        Assert.True(button.bgInner!.activeSelf);
        Assert.Single(notices.shown);

        rig.pgm.DoPowerups(At(0, 0));
        Assert.Equal(0, EconomyManager.GetCurrency(CurrencyType.Bomb));
        Assert.NotEmpty(Painted(rig));
        Assert.True(button.priceGO.activeSelf);   // empty again: the price shows
    }

    /// <summary>
    /// Coins come first: with 250 coins and 500 gems the coins are spent. One coin short, 150 gems
    /// pay instead. When neither is enough, the tag falls back to the coin price and the click buys
    /// nothing.
    /// </summary>
    [Theory]
    // coins, gems → what the bomb's tag shows, what a click pays, the balances after
    [InlineData(250, 500, "250", CurrencyType.SoftCurrency, 0, 500)]
    [InlineData(249, 150, "150", CurrencyType.HardCurrency, 249, 0)]
    [InlineData(249, 149, "250", null, 249, 149)]
    public void AnEmptyStockIsBoughtWithCoinsOrElseWithGemsAndTheTagShowsThePriceAClickPays(int coins, int gems, string tag, CurrencyType? paid, int coinsAfter, int gemsAfter)
    {
        var (rig, analytics) = Rig(bombs: 0, coins: coins);
        using var _ = rig;
        EM.Notice = new RecordingNotice();
        // The gems change after the button was built, so the tag has to follow the balance before
        // any click.
        EconomyManager.SetCurrency(CurrencyType.HardCurrency, gems);
        var button = rig.pgm.powerUps!.paintBombColor;
        Assert.Equal(tag, button.costText!.text);
        Assert.Same(CurrencyIcons.Currencies[(int)(paid ?? CurrencyType.SoftCurrency)], button.priceIcon!.sprite);

        rig.pgm.powerUps.PowerUpPaintBombBtn();
        Assert.Equal(paid != null, rig.pgm.powerUps.isPaintBombActive);
        Assert.Equal((coinsAfter, gemsAfter, paid != null ? 1 : 0),
            (EconomyManager.GetCurrency(CurrencyType.SoftCurrency), EconomyManager.GetCurrency(CurrencyType.HardCurrency), EconomyManager.GetCurrency(CurrencyType.Bomb)));
        Assert.Equal(paid == CurrencyType.HardCurrency, analytics.events.Contains("PowerUpBuyGems_Bomb"));
    }

    [Fact]
    public void AGrantOfCoinsTurnsAGemTagBackToCoins()
    {
        var (rig, _) = Rig(bombs: 0, coins: 0);
        using var __ = rig;
        EconomyManager.SetCurrency(CurrencyType.HardCurrency, 1000);
        var button = rig.pgm.powerUps!.paintBombColor;
        Assert.Equal("150", button.costText!.text);
        // 300 coins cover the price of 250, so the grant alone, with no click, has to bring the
        // coin price and icon back.
        EconomyManager.GrantCurrency(CurrencyType.SoftCurrency, 300);
        Assert.Equal("250", button.costText.text);
        Assert.Same(CurrencyIcons.Currencies[(int)CurrencyType.SoftCurrency], button.priceIcon!.sprite);
    }

    [Fact]
    public void AFailedChargeWhenFiringChangesNothing()
    {
        var (rig, _) = Rig(wands: 1);
        using var _r = rig;
        rig.pgm.powerUps!.PowerUpPaintAllBtn();
        // Arming passed with one wand in stock, but the charge is made at the shot and fails.
        // Painting, sound and achievement depend on that charge, or they would happen unpaid; the
        // wand is disarmed all the same.
        EconomyManager.SetCurrency(CurrencyType.MagicWand, 0);   // spent elsewhere while armed
        rig.pgm.DoPowerups(At(0, 0));
        rig.StepSeconds(1.1f);
        Assert.Empty(Painted(rig));
        Assert.False(rig.pgm.powerUps.PowerUpActive());
        Assert.DoesNotContain(("WandUses", 1), rig.achievements);
        Assert.DoesNotContain("PaintAll", rig.sounds);
    }

    [Fact]
    public void OnlyOnePowerUpIsArmedAtATime()
    {
        var (rig, _) = Rig();
        using var _r = rig;
        var m = rig.pgm.powerUps!;
        m.PowerUpPaintFloodBtn();
        // Arming one power-up lets go of the one before it, and pressing the armed one again, as
        // with the bomb below, lets go of it too.
        m.PowerUpPaintAllBtn();
        Assert.Equal((true, false, false), (m.isPaintAllActive, m.isPaintFloodActive, m.isPaintBombActive));
        Assert.False(m.paintFloodColor.isActive);
        m.PowerUpPaintBombBtn();
        Assert.Equal((false, false, true), (m.isPaintAllActive, m.isPaintFloodActive, m.isPaintBombActive));
        m.PowerUpPaintBombBtn();
        Assert.False(m.PowerUpActive());
        Assert.Equal(1, EconomyManager.GetCurrency(CurrencyType.Bomb));   // arming costs nothing
    }

    [Fact]
    public void PreviewTintsTheAimedCellsAndLetsGoOfOnesNoLongerAimed()
    {
        var (rig, _) = Rig();
        using var _r = rig;
        rig.pgm.powerUps!.PowerUpPaintFloodBtn();
        var left = rig.Cell(0, 2);
        var right = rig.Cell(6, 1);
        var untinted = left.SquareColor;
        Assert.True(rig.pgm.CheckPowerUp(At(0, 2)));
        Assert.NotEqual(untinted, left.SquareColor);
        // (6, 1) is also colour 1 but is not joined to the left group, so the two previews share
        // no cell and the first has to be undone in full.
        Assert.True(rig.pgm.CheckPowerUp(At(6, 1)));   // another region: the first loses its tint
        Assert.Equal(untinted, left.SquareColor);
        Assert.NotEqual(untinted, right.SquareColor);
        Assert.False(rig.pgm.CheckPowerUp(At(4, 1)));  // empty board stops the preview
        Assert.Equal(untinted, right.SquareColor);
        Assert.Empty(rig.pm.objectsPainted);
    }

    [Fact]
    public void ArmedBucketAimsAndFiresThroughTheFinger()
    {
        var (rig, _) = Rig();
        using var _r = rig;
        // A fixed zoom and position bring (5, 0) into view and give the last check its values,
        // which prove that the aiming finger did not pan.
        rig.pm.camController.SetZoom(8);
        rig.pm.camController.SetPosition(3, 1);
        rig.Step();
        rig.pgm.powerUps!.PowerUpPaintFloodBtn();
        // A finger held down just aims. The shot goes off on release, so in between there is a
        // preview but no painted cell.
        rig.host.Input.Press(rig.Screen(5, 0));
        rig.Step();
        Assert.NotEmpty(rig.pm.objectsPainted);   // the preview while the finger is down
        Assert.Empty(Painted(rig));
        rig.host.Input.Release();
        rig.Step();
        rig.StepSeconds(1.1f);
        Assert.Equal(new HashSet<(int, int)> { (4, 0), (5, 0), (6, 0), (6, 1) }, Painted(rig));
        Assert.Equal((3f, 1f), (rig.pm.camController.GetPosition().X, rig.pm.camController.GetPosition().Y));   // no pan
    }

    [Fact]
    public void WithEffectsOffNothingShowsButTheRestHappens()
    {
        var (rig, _) = Rig();
        using var _r = rig;
        EM.Prefs.SetInt("ParticlesOn", 0);
        rig.pgm.powerUps!.PowerUpPaintBombBtn();
        rig.pgm.DoPowerups(At(0, 0));
        // Index 2 is the bomb's effect, as 0 is the wand's. With effects off the particles are
        // skipped, but not the charge or the painting.
        Assert.Equal(0, rig.pgm.powerUpParticles!.powParticles[2].plays);
        Assert.Equal(0, EconomyManager.GetCurrency(CurrencyType.Bomb));
        Assert.NotEmpty(Painted(rig));
    }

    /// <summary>
    /// The separator follows the language, a comma in English and a dot in Spanish, and a price of
    /// 0 gives an empty text.
    /// </summary>
    [Theory]
    [InlineData("en", 1500, "1,500")]
    [InlineData("es", 1500, "1.500")]
    [InlineData("en", 250, "250")]
    [InlineData("en", 0, "")]
    public void PricesShowWithTheLanguagesGroupSeparator(string language, int price, string shown)
    {
        Localization.Load(RepoFiles.Assets("localisation"), null, language).MakeCurrent();
        Assert.Equal(shown, PowerUpBTN.FormatPrice(price));
    }

    [Fact]
    public void PriceComesFromRemoteConfiguration()
    {
        var (rig, _) = Rig(wands: 0, coins: 1000);
        using var _r = rig;
        // Answers 900 for the wand's price and hands back the caller's fallback for other keys, so
        // the remaining prices keep their defaults.
        LevelServices.GetRemoteInt = (key, fallback) => key == "POWCostMagicWands" ? 900 : fallback;
        var button = rig.pgm.powerUps!.paintAllColor;
        // The button was built before the lookup changed, so SetPOW is called before its tag is
        // read. The purchase then leaves 1000 - 900 = 100 coins.
        button.SetPOW(0);
        Assert.Equal("900", button.costText!.text.Replace(",", ""));
        rig.pgm.powerUps.PowerUpPaintAllBtn();
        Assert.Equal(100, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
    }
}
