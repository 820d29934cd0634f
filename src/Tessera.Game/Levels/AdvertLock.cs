using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// The advert lock of a never-painted past day or an "isAd" catalogue level. A watched advert
/// unlocks the level for good (level key + "_unlocked", so it travels with the save record);
/// painting it once unlocks it as well, and so does paying its price in gems.
/// </summary>
public static class AdvertLock
{
    public const string UnlockedSuffix = "_unlocked";

    public static string UnlockedKey(string levelKey) => levelKey + UnlockedSuffix;

    public static bool Unlocked(string levelKey) => SaveManager.GetIntValue(UnlockedKey(levelKey)) > 0;

    /// <summary>Locked: the item may carry a lock, the level was never painted and nothing unlocked it.</summary>
    public static bool Locked(string levelKey, int percentage, bool canBeAd) =>
        canBeAd && percentage <= 0 && !Unlocked(levelKey);

    /// <summary>Keeps the level open from now on; flushed at once, as the advert is already paid for.</summary>
    public static void Unlock(string levelKey)
    {
        SaveManager.SaveValue(UnlockedKey(levelKey), 1);
        SaveManager.SavePrefs();
    }

    public const string NotEnoughGemsKey = "AdLock_NotEnoughGems";

    /// <summary>
    /// Unlocks the level for <see cref="Prices.UnlockGems"/> gems; true when it is open after. Too few
    /// gems change nothing: the player is told the price, with the warning sound.
    /// </summary>
    public static bool UnlockWithGems(string levelKey)
    {
        if (Unlocked(levelKey)) return true;
        int price = Prices.UnlockGems;
        if (!EconomyManager.ChargeCurrency(CurrencyType.HardCurrency, price))
        {
            EM.Audio?.PlaySound2D("Warning");
            EM.Notice.Show(Localization.Text(NotEnoughGemsKey, price));
            return false;
        }
        Unlock(levelKey);
        EM.Analytics.CleanAnalytic("GemUnlock");
        return true;
    }
}
