using System.Runtime.CompilerServices;
using Tessera.Game.Services;
using Tessera.Game.Services.Ads;
using Tessera.Game.Shell;

namespace Tessera.Game.Startup;

/// <summary>
/// What every fresh game context starts with before start-up installs the window's services: an
/// unstarted advert network without a log, the analytics, consent and region of the services.
/// </summary>
internal static class ContextDefaults
{
    [ModuleInitializer]
    internal static void Register() => ShellServices.defaults = services =>
    {
        services.ads = SimulatedAds.Unlogged();
        services.analytics = new AnalyticsManager();
        services.regionSource = () => RegionChecker.region;
        services.consent = new ConsentController();
    };
}
