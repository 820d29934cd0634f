using System.Globalization;
using System.Text.Json.Serialization;
using Tessera.Game.Persistence;

namespace Tessera.Game.Shell;

/// <summary>The worlds' collections: item counts per world and the current world's unlock values.</summary>
public sealed partial class GameConfigData
{
    public const string CurrentWorldKey = "CurrentWorld";

    /// <summary>Items of each world, indexed by the world number.</summary>
    public int[] worldItems = Array.Empty<int>();
    public int loadedWorld = -1;
    public int currentWorld = -1;
    [JsonIgnore] public readonly List<int> inventoryData = new();
    [JsonIgnore] public int totalUnlocked;

    /// <summary>The store key of an item's unlock value (the same keys in every world).</summary>
    public static string ItemKey(int item) => "World_i_" + item.ToString("000", CultureInfo.InvariantCulture);

    public int GetCurrentWorld()
    {
        currentWorld = SaveManager.GetValue(ref currentWorld, CurrentWorldKey, 1);
        return currentWorld;
    }

    public void CheckWorldData()
    {
        int world = GetCurrentWorld();
        if (world != loadedWorld || loadedWorld == -1) LoadWorldInventoryData(world);
    }

    /// <summary>Caches the values of world <paramref name="value"/>; a world beyond the table has no items.</summary>
    public void LoadWorldInventoryData(int value)
    {
        inventoryData.Clear();
        totalUnlocked = 0;
        loadedWorld = value;
        int count = value >= 0 && value < worldItems.Length ? Math.Max(0, worldItems[value]) : 0;
        if (count == 0 && value != 0) DLog.LogWarning($"World {value} has no items configured");
        for (int i = 0; i < count; i++)
        {
            int v = SaveManager.Secure.GetInt(ItemKey(i), 0);
            inventoryData.Add(v);
            if (v > 0) totalUnlocked++;
        }
    }

    public IReadOnlyList<int> GetInventoryData()
    {
        CheckWorldData();
        return inventoryData;
    }

    public int TotalItems()
    {
        int world = GetCurrentWorld();
        return world >= 0 && world < worldItems.Length ? worldItems[world] : 0;
    }

    public int TotalItemsInWorld()
    {
        CheckWorldData();
        return inventoryData.Count;
    }

    public int TotalItemsUnlocked()
    {
        CheckWorldData();
        return totalUnlocked;
    }
}
