using System.Runtime.CompilerServices;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>The remote services' static state: the running manager.</summary>
internal static class ServicesStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("services", RemoteServicesManager.ResetStatics);
}
