/*
 * Holds configuration tables in memory as records found by an int key. Each concrete table keeps
 * its records in a public dictionary field and exposes that same dictionary to KeyedTable, which
 * supplies the Data property and the indexer; an implicit conversion gives it as well. The records
 * are plain data, with public fields and read-only properties over them, and text is stored as
 * given. SheetToScript describes a spreadsheet and its tabs, and arrayTest gathers array, table
 * and dictionary fields.
 */
namespace Tessera.Game.Tables;

/// <summary>A configuration asset whose one field maps int keys to definition records.</summary>
public abstract class KeyedTable<TRecord>
{
    /// <summary>
    /// Overrides return the live field, so a dictionary assigned to that field later is what Data
    /// and the indexer read next.
    /// </summary>
    protected abstract Dictionary<int, TRecord> Dictionary { get; }

    /// <summary>
    /// Hands out the table's own dictionary, so adding or removing entries changes the table. Use
    /// TryGetValue on it when a key may be absent, as the indexer throws.
    /// </summary>
    public Dictionary<int, TRecord> Data => Dictionary;

    /// <summary>The record under key <paramref name="i"/>; a missing key raises the dictionary's key-not-found error.</summary>
    public TRecord this[int i] => Dictionary[i];
}

public sealed class ExtraUpgradesDefinition
{
    public string name = "";
    /// <summary>
    /// Text here and in UpgradeDefinition but an int in UnlockDefinition, so a caller that needs a
    /// number must parse this one.
    /// </summary>
    public string amountNeeded = "";
    public int multiplierType;
    public float multiplier;
    public int toWhom;

    public string Name => name;
    public string AmountNeeded => amountNeeded;
    public int MultiplierType => multiplierType;
    public float Multiplier => multiplier;
    public int ToWhom => toWhom;
}

public sealed class InitialDataDefinition
{
    public string name = "";
    /// <summary>
    /// A string here, whereas UnlockDefinition.business is an int, so the two can't be compared
    /// directly.
    /// </summary>
    public string business = "";
    public float initialCost;
    public float coefficient;
    public float initialTime;
    /// <summary>
    /// Held as text, unlike the float cost, coefficient and time above, so arithmetic needs a
    /// conversion first.
    /// </summary>
    public string initialRevenue = "";
    public string managerCost = "";
    public string costReduction = "";

    public string Name => name;
    public string Business => business;
    public float InitialCost => initialCost;
    public float Coefficient => coefficient;
    public float InitialTime => initialTime;
    public string InitialRevenue => initialRevenue;
    public string ManagerCost => managerCost;
    public string CostReduction => costReduction;
}

public sealed class UnlockDefinition
{
    public string name = "";
    public int business;
    public int amountNeeded;
    public int multiplierType;
    public float multiplier;
    public int toWhom;

    public string Name => name;
    public int Business => business;
    public int AmountNeeded => amountNeeded;
    public int MultiplierType => multiplierType;
    public float Multiplier => multiplier;
    public int ToWhom => toWhom;
}

public sealed class UpgradeDefinition
{
    public string amountNeeded = "";
    public int multiplierType;
    public float multiplier;
    public int toWhom;

    public string AmountNeeded => amountNeeded;
    public int MultiplierType => multiplierType;
    public float Multiplier => multiplier;
    public int ToWhom => toWhom;
}

public sealed class ExtraUpgrades : KeyedTable<ExtraUpgradesDefinition>
{
    public Dictionary<int, ExtraUpgradesDefinition> extraUpgrades = new();
    protected override Dictionary<int, ExtraUpgradesDefinition> Dictionary => extraUpgrades;
    /// <summary>
    /// Returns the same dictionary rather than a copy, so edits through the result reach the table;
    /// converting a null table throws.
    /// </summary>
    public static implicit operator Dictionary<int, ExtraUpgradesDefinition>(ExtraUpgrades table) => table.extraUpgrades;
}

public sealed class InitialData : KeyedTable<InitialDataDefinition>
{
    public Dictionary<int, InitialDataDefinition> initialData = new();
    protected override Dictionary<int, InitialDataDefinition> Dictionary => initialData;
    public static implicit operator Dictionary<int, InitialDataDefinition>(InitialData table) => table.initialData;
}

public sealed class Unlock : KeyedTable<UnlockDefinition>
{
    public Dictionary<int, UnlockDefinition> unlock = new();
    protected override Dictionary<int, UnlockDefinition> Dictionary => unlock;
    public static implicit operator Dictionary<int, UnlockDefinition>(Unlock table) => table.unlock;
}

public sealed class Upgrade : KeyedTable<UpgradeDefinition>
{
    public Dictionary<int, UpgradeDefinition> upgrade = new();
    protected override Dictionary<int, UpgradeDefinition> Dictionary => upgrade;
    public static implicit operator Dictionary<int, UpgradeDefinition>(Upgrade table) => table.upgrade;
}

/// <summary>Describes a published spreadsheet and the tabs to import from it.</summary>
public sealed class SheetToScript
{
    public string sheetURL = "";
    public sheet[] sheets = Array.Empty<sheet>();

#pragma warning disable CS8981, IDE1006 // the record keeps its asset name
    public sealed class sheet
#pragma warning restore CS8981, IDE1006
    {
        public string name = "";
        public string gid = "";
        /// <summary>
        /// False by default, so a new tab entry counts as disabled until this is set.
        /// </summary>
        public bool enabled;
        public string guid = "";

        public string Name { get => name; set => name = value; }
        public string Gid { get => gid; set => gid = value; }
        public bool Enabled { get => enabled; set => enabled = value; }
        /// <summary>
        /// Inside this class the simple name Guid means this string property, so the framework type
        /// must be written System.Guid.
        /// </summary>
        public string Guid { get => guid; set => guid = value; }
    }
}

/// <summary>A test asset exercising the table types.</summary>
#pragma warning disable CS8981, IDE1006 // the asset keeps its name
public sealed class arrayTest
#pragma warning restore CS8981, IDE1006
{
    public int[] level = Array.Empty<int>();
    public int[] gacha_Monedas_Min = Array.Empty<int>();
    public int[] gacha_Monedas_Max = Array.Empty<int>();
    /// <summary>
    /// Starts with no keys and rank 0, so a lookup throws until the table is filled or replaced.
    /// Both indexes are keys: dad["x", 5] looks for a column key equal to 5, not for the sixth
    /// column.
    /// </summary>
    public BidimensionalArray<int, string, int> dad = new();
    public Dictionary<int, string> test = new();
}
