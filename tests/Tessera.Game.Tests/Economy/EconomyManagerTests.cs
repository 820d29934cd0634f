/*
 * Pins down how EconomyManager keeps a balance: a write goes to its cached value, to the save
 * entry named after the currency, and to the subscribers of that currency. The tests set a
 * balance, subscribe, act, and then compare cache, store and notifications. Both managers are
 * static, so each test runs on its own fixture and disposes it.
 */
using Tessera.Game.Economy;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Economy;

public class EconomyManagerTests : IDisposable
{
    private readonly EconomyFixture f = new();
    private readonly List<int> notified = new();

    public void Dispose() => f.Dispose();

    [Fact]
    public void AFreshInstallReadsZeroEverywhereAndRegistersNoKeyUntilAWrite()
    {
        foreach (var member in EconomyManager.Members) Assert.Equal(0, EconomyManager.GetCurrency(member));
        // Save keys are the enum names, so a key that parses as a CurrencyType would mean that the
        // reads above had registered it.
        Assert.DoesNotContain(SaveManager.intKeys, k => Enum.TryParse<CurrencyType>(k, out _));
        EconomyManager.SetCurrency(CurrencyType.Bomb, 2);
        Assert.Contains("Bomb", SaveManager.intKeys);
        Assert.Equal(2, SaveManager.GetIntValue("Bomb"));
    }

    /// <summary>
    /// The third row shows why the sum needs 64 bits: 1.5 billion twice is 3,000,000,000, which
    /// wraps to -1,294,967,296 in an int and would then be held to 0 instead of MaxBalance.
    /// Negative grants stop at 0.
    /// </summary>
    public static TheoryData<int, int, int> Grants => new()
    {
        // start, grant, stored
        { EconomyManager.MaxBalance - 2, 5, EconomyManager.MaxBalance },
        { EconomyManager.MaxBalance, int.MaxValue, EconomyManager.MaxBalance },
        { 1_500_000_000, 1_500_000_000, EconomyManager.MaxBalance },
        { 10, -25, 0 },
        { 10, int.MinValue, 0 },
    };

    [Theory]
    [MemberData(nameof(Grants))]
    public void GrantsAreSummedIn64BitsAndHeldToTheRange(int start, int grant, int stored)
    {
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, start);
        // Subscribed after the starting balance is set, so the list holds only the grant's own
        // notification. One is expected even in the row where the balance is already at MaxBalance
        // and does not change.
        EconomyManager.Subscribe(CurrencyType.SoftCurrency, notified.Add);
        EconomyManager.GrantCurrency(CurrencyType.SoftCurrency, grant);
        Assert.Equal(stored, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Assert.Equal(stored, SaveManager.GetIntValue("SoftCurrency"));
        Assert.Equal(new[] { stored }, notified);
    }

    [Fact]
    public void ChargingTheWholeBalanceWorksAndOneMoreChangesNothing()
    {
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, 300);
        Assert.True(EconomyManager.ChargeCurrency(CurrencyType.SoftCurrency, 300));
        Assert.Equal(0, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        // The balance is restored before subscribing, so an empty list proves that neither refused
        // charge announced anything.
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, 300);
        EconomyManager.Subscribe(CurrencyType.SoftCurrency, notified.Add);
        Assert.False(EconomyManager.ChargeCurrency(CurrencyType.SoftCurrency, 301));
        Assert.False(EconomyManager.ChargeCurrency(CurrencyType.SoftCurrency, -100)); // a negative price mints nothing
        Assert.Equal(300, SaveManager.GetIntValue("SoftCurrency"));
        Assert.Empty(notified);
    }

    /// <summary>
    /// From a balance of 100, the soft and hard currency charges succeed and count. The Bomb and
    /// MagicWand charges are affordable too but add nothing, and 999 is refused, so it leaves the
    /// counter at 0.
    /// </summary>
    [Theory]
    [InlineData(CurrencyType.SoftCurrency, 50, 1)]
    [InlineData(CurrencyType.HardCurrency, 1, 1)]
    [InlineData(CurrencyType.Bomb, 1, 0)]
    [InlineData(CurrencyType.MagicWand, 1, 0)]
    [InlineData(CurrencyType.SoftCurrency, 999, 0)]
    public void ASuccessfulChargeOfACurrencyCountsOneStorePurchase(CurrencyType currency, int amount, int purchases)
    {
        EconomyManager.SetCurrency(currency, 100);
        EconomyManager.ChargeCurrency(currency, amount);
        Assert.Equal(purchases, Tessera.Game.Economy.AchievementsManager.GetAchievementProgress(AchievementType.BuyitemsInStore));
        Assert.Equal(purchases, SaveManager.GetIntValue("total_BuyitemsInStore"));
    }

    [Fact]
    public void SubscribersHearInOrderAndAnUnsubscribedOneNoMore()
    {
        var order = new List<string>();
        CurrencyEvent a = v => order.Add("a" + v), b = v => order.Add("b" + v);
        EconomyManager.Subscribe(CurrencyType.Bucket, a);
        EconomyManager.Subscribe(CurrencyType.Bucket, b);
        EconomyManager.SetCurrency(CurrencyType.Bucket, 1);
        EconomyManager.Unsubscribe(CurrencyType.Bucket, a);
        // Setting the same value again still notifies, which is why b1 appears twice in the
        // expected list.
        EconomyManager.SetCurrency(CurrencyType.Bucket, 1);
        Assert.Equal(new[] { "a1", "b1", "b1" }, order);
    }

    [Fact]
    public void ARecordWrittenOverTheStoreReachesTheCacheAndTheCountersThroughHardUpdateEvents()
    {
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, 10);
        EconomyManager.Subscribe(CurrencyType.SoftCurrency, notified.Add);
        // Writing through SaveManager bypasses the economy's cache, so the balance still reads 10
        // until HardUpdateEvents reloads it. The stored -5 is held to 0 on that reload, and the
        // soft-currency subscriber hears 777 exactly once.
        SaveManager.SetValue(777, "SoftCurrency");
        SaveManager.SetValue(-5, "Bomb");
        Assert.Equal(10, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        EconomyManager.HardUpdateEvents();
        Assert.Equal(777, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Assert.Equal(0, EconomyManager.GetCurrency(CurrencyType.Bomb));
        Assert.Equal(new[] { 777 }, notified);
    }
}
