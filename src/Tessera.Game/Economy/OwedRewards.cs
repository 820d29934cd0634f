using System.Globalization;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Economy;

/// <summary>
/// Rewards owed and kept in the store under one key ("currency:amount", comma-separated, oldest
/// first) until they are paid. Each payment and its removal are committed together, so a run
/// that ends at any moment leaves a reward either paid or still owed for the next start.
/// </summary>
public sealed class OwedRewards(string key)
{
    public string Key { get; } = key;

    /// <summary>The rewards owed, oldest first.</summary>
    public List<(CurrencyType currency, int amount)> List()
    {
        var owed = new List<(CurrencyType, int)>();
        foreach (string entry in SaveManager.GetDataValue(Key).Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = entry.Split(':');
            if (parts.Length == 2 && int.TryParse(parts[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int c)
                && Enum.IsDefined((CurrencyType)c) && int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int a))
                owed.Add(((CurrencyType)c, a));
            else DLog.LogError("Owed reward \"" + entry + "\" in " + Key + " is not understood; dropped");
        }
        return owed;
    }

    /// <summary>Adds a reward to the end (written, not committed: the caller commits it with what earned it).</summary>
    public void Add(CurrencyType currency, int amount)
    {
        var owed = List();
        owed.Add((currency, amount));
        Store(owed);
    }

    /// <summary>Pays the oldest owed reward; false when none is owed.</summary>
    public bool PayNext()
    {
        var owed = List();
        if (owed.Count == 0) return false;
        var (currency, amount) = owed[0];
        owed.RemoveAt(0);
        EconomyManager.GrantCurrency(currency, amount);
        Store(owed);
        SaveManager.SavePrefs();
        return true;
    }

    /// <summary>Pays every owed reward; returns what was paid.</summary>
    public List<(CurrencyType currency, int amount)> PayAll()
    {
        var owed = List();
        if (owed.Count == 0) return owed;
        foreach (var (currency, amount) in owed) EconomyManager.GrantCurrency(currency, amount);
        Store(new List<(CurrencyType, int)>());
        SaveManager.SavePrefs();
        return owed;
    }

    private void Store(List<(CurrencyType currency, int amount)> owed) =>
        SaveManager.SetString(Key, string.Join(",", owed.Select(o =>
            ((int)o.currency).ToString(CultureInfo.InvariantCulture) + ":" + o.amount.ToString(CultureInfo.InvariantCulture))));
}
