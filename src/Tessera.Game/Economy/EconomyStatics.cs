using System.Runtime.CompilerServices;
using Tessera.Game.Shell;

namespace Tessera.Game.Economy;

/// <summary>The economy's static state: balances, achievements, currency targets and the remote backend.</summary>
internal static class EconomyStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("economy", EconomyStartup.ResetStatics);
}
