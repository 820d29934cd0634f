using System.Runtime.CompilerServices;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Levels;

/// <summary>The level flow's static state: the current level and played list, the service hooks, the picture cache and the win popup's clock.</summary>
internal static class LevelStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("levels", Reset);

    private static void Reset()
    {
        GameManager.ResetStatics();
        LevelServices.Reset();
        LevelTextureCache.Clear();
        OwnPictures.ResetStatics();
        Win_Popup.LocalNow = () => DailyClock.DeviceLocalNow;
        PictureShare.ResetHooks();
        // A fresh store holds nothing under the old level numbering.
        SaveManager.SaveValue(LevelIdMigration.DoneKey, 1);
    }
}
