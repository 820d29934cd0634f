using System.Runtime.CompilerServices;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>The services' static state: the running remote services, the region of this start and the review manager.</summary>
internal static class ServicesStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("services", Reset);

    private static void Reset()
    {
        RemoteServicesManager.ResetStatics();
        RegionChecker.ResetStatics();
        InAppReviewManager.ResetStatics();
    }
}
