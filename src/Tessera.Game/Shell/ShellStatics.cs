using System.Runtime.CompilerServices;
using Tessera.Engine.Scenes;

namespace Tessera.Game.Shell;

/// <summary>The shell's static state: the locator's services, the managers' instances, scenes and the back key.</summary>
internal static class ShellStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("shell", Reset);

    private static void Reset()
    {
        EM.ResetToPlaceholders();
        AudioManager.ClearInstance();
        Localization.ClearInstance();
        BackKey.Reset();
        SceneManager.ClearRegistrations();
        DeviceSettings.ResetEvents();
        DialogKeys.ResetStatics();
    }
}
