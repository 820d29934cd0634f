using System.Runtime.CompilerServices;

namespace Tessera.Game.Startup;

/// <summary>The composition root's static state: the desktop remote service the launch made.</summary>
internal static class StartupStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("startup", EconomyStartup.ResetBackend);
}
