using Tessera.Game.Foundation;
using Tessera.Game.Persistence;

namespace Tessera.Game.Economy;

/// <summary>Every balance the player owns; the member names are the preference keys.</summary>
public enum CurrencyType
{
    SoftCurrency = 0,
    HardCurrency = 1,
    MagicWand = 2,
    Bomb = 3,
    Bucket = 4,
    RemoveAds = 5,
}

/// <summary>Receives a balance's new value.</summary>
public delegate void CurrencyEvent(int value);

/// <summary>
/// Owner of the balances: an in-memory cache filled from the secure preferences on first use,
/// every change written to the store at once and announced to the balance's subscribers.
/// </summary>
public static class EconomyManager
{
    public const int MaxBalance = 2_000_000_000;

    private static readonly CurrencyType[] members = Enum.GetValues<CurrencyType>();
    /// <summary>The balances read from the store and their subscribers, one per game context.</summary>
    private sealed class Balances
    {
        public readonly Dictionary<CurrencyType, int> currencyValues = new();
        public readonly Dictionary<CurrencyType, CurrencyEvent?> currencyEvents = new();
        public bool loaded;
    }

    private static Balances B => GameContext.Current.Slot<Balances>();

    private static Dictionary<CurrencyType, int> currencyValues => B.currencyValues;
    private static Dictionary<CurrencyType, CurrencyEvent?> currencyEvents => B.currencyEvents;
    private static bool loaded { get => B.loaded; set => B.loaded = value; }

    /// <summary>Counts one store purchase (soft or hard currency charged); the achievements plug in here.</summary>
    public static Action<int> CountPurchase { get => EconomyHooks.Of.CountPurchase; set => EconomyHooks.Of.CountPurchase = value; }
    public static IReadOnlyList<CurrencyType> Members => members;

    private static void EnsureLoaded()
    {
        if (loaded) return;
        loaded = true;
        foreach (var member in members)
        {
            currencyValues[member] = ReadStored(member);
            currencyEvents[member] = null;
        }
    }

    /// <summary>A stored balance, held to the range even when the store was written by other means.</summary>
    private static int ReadStored(CurrencyType member) => Math.Clamp(SaveManager.GetIntValue(member.ToString()), 0, MaxBalance);

    public static int GetCurrency(CurrencyType currency)
    {
        EnsureLoaded();
        if (!currencyValues.TryGetValue(currency, out int value)) currencyValues[currency] = value = 0;
        return value;
    }

    public static void SetCurrency(CurrencyType currency, int value) => Store(currency, value);

    /// <summary>Clamps in 64 bits, so a value past either end of the range never wraps.</summary>
    private static void Store(CurrencyType currency, long value)
    {
        EnsureLoaded();
        int clamped = (int)Math.Clamp(value, 0L, MaxBalance);
        currencyValues[currency] = clamped;
        SaveManager.SetValue(clamped, currency.ToString());
        currencyEvents.GetValueOrDefault(currency)?.Invoke(clamped);
    }

    public static void GrantCurrency(CurrencyType currency, int amount) => Store(currency, (long)GetCurrency(currency) + amount);

    public static bool CanSpendCurrency(CurrencyType currency, int amount) => GetCurrency(currency) >= amount;

    /// <summary>
    /// Takes <paramref name="amount"/> when the balance holds it; a negative price is refused, so a charge
    /// never adds. A charge of soft or hard currency counts one store purchase, except a price of play
    /// (a claw grab) that says it is none.
    /// </summary>
    public static bool ChargeCurrency(CurrencyType currency, int amount, bool storePurchase = true)
    {
        if (amount < 0)
        {
            DLog.LogError($"A charge of {amount} {currency} was refused: a price is never negative");
            return false;
        }
        if (!CanSpendCurrency(currency, amount)) return false;
        if (storePurchase && currency is CurrencyType.SoftCurrency or CurrencyType.HardCurrency) CountPurchase(1);
        Store(currency, (long)GetCurrency(currency) - amount);
        return true;
    }

    public static void Subscribe(CurrencyType currency, CurrencyEvent callback)
    {
        EnsureLoaded();
        currencyEvents[currency] = currencyEvents.GetValueOrDefault(currency) + callback;
    }

    public static void Unsubscribe(CurrencyType currency, CurrencyEvent callback)
    {
        EnsureLoaded();
        if (currencyEvents.TryGetValue(currency, out var handlers)) currencyEvents[currency] = handlers - callback;
    }

    /// <summary>Re-reads every balance from the store (after a save record was written over it) and announces each.</summary>
    public static void HardUpdateEvents()
    {
        EnsureLoaded();
        foreach (var member in members)
        {
            int value = ReadStored(member);
            currencyValues[member] = value;
            currencyEvents.GetValueOrDefault(member)?.Invoke(value);
        }
    }

    /// <summary>Forgets the cache and every subscriber (a new store, in tests).</summary>
    public static void ResetStatics()
    {
        loaded = false;
        currencyValues.Clear();
        currencyEvents.Clear();
        CountPurchase = amount => AchievementsManager.UpdateAchievement(AchievementType.BuyitemsInStore, amount);
    }
}

/// <summary>The state of <see cref="EconomyManager"/> in the current game context.</summary>
internal sealed class EconomyHooks
{
    public static EconomyHooks Of => GameContext.Current.Slot<EconomyHooks>();

    public Action<int> CountPurchase = amount => AchievementsManager.UpdateAchievement(AchievementType.BuyitemsInStore, amount);

    public static void Reset() => GameContext.Current.Reset<EconomyHooks>();
}
