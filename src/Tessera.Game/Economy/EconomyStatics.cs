using System.Runtime.CompilerServices;
using Tessera.Game.Timing;

namespace Tessera.Game.Economy;

/// <summary>The economy's static state: balances, achievements, currency targets and the daily clock.</summary>
internal static class EconomyStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("economy", Reset);

    internal static void Reset()
    {
        EconomyManager.ResetStatics();
        AchievementsManager.ResetStatics();
        CurrencyTargets.ResetStatics();
        DailyClock.ResetStatics();
    }
}
