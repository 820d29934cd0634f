using System.Globalization;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.MiniGames;

/// <summary>
/// Unlocks the collection's items from mini-game play: the value "World_i_NNN" becomes 1 (the keys
/// carry no world, so an item index is the same place in every world), the cached world data is
/// read again and a notice names the item. Each source registers how its items are won, which a
/// locked tile shows as its hint.
/// </summary>
public static class Collection
{
    public const string UnlockedKey = "Collection_Unlocked", MergeHintKey = "Collection_HintMerge", ClawHintKey = "Collection_HintClaw";

    /// <summary>The hints shown, one per game context.</summary>
    private sealed class Hints
    {
        public readonly Dictionary<int, (string key, object?[] args)> hints = new();
    }

    private static Hints H => GameContext.Current.Slot<Hints>();

    private static Dictionary<int, (string key, object?[] args)> hints => H.hints;

    /// <summary>Unlocks <paramref name="item"/> (−1 or an item beyond the current world: nothing); true when it was locked.</summary>
    public static bool Unlock(int item)
    {
        if (item < 0 || item >= EM.Data.TotalItemsInWorld()) return false;
        string key = GameConfigData.ItemKey(item);
        if (SaveManager.Secure.GetInt(key, 0) > 0) return false;
        SaveManager.SetValue(1, key);
        int world = EM.Data.GetCurrentWorld();
        EM.Data.LoadWorldInventoryData(world);
        DLog.Log($"Collection item {item} of world {world} unlocked");
        EM.Notice.Show(Localization.Text(UnlockedKey, Localization.Text(InventoryWindow.NameKey(world, item))));
        EM.Audio?.PlaySound2D("Coin");
        return true;
    }

    public static bool IsUnlocked(int item) => item >= 0 && SaveManager.Secure.GetInt(GameConfigData.ItemKey(item), 0) > 0;

    /// <summary>Records how <paramref name="item"/> is won: a localisation key and its arguments; the first source to claim an item keeps it.</summary>
    public static void RegisterHint(int item, string key, params object?[] args)
    {
        if (item >= 0) hints.TryAdd(item, (key, args));
    }

    /// <summary>How a locked <paramref name="item"/> is won, in the player's language; empty when nothing unlocks it.</summary>
    public static string Hint(int item) => hints.TryGetValue(item, out var h) ? Localization.Text(h.key, h.args) : "";

    /// <summary>The merge game's items: entry i of <paramref name="levelItems"/> is unlocked on first reaching animal level i + 1 (shown as i + 2).</summary>
    public static void RegisterMergeHints(IReadOnlyList<int> levelItems)
    {
        for (int i = 0; i < levelItems.Count; i++) RegisterHint(levelItems[i], MergeHintKey, Shown.Number(i + 2));
    }

    internal static void ResetStatics() => hints.Clear();
}
