using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

/// <summary>Undoes what a headless shell start-up leaves in the static managers.</summary>
internal static class ShellWorld
{
    public static void TearDown(HeadlessHost host)
    {
        SaveManager.Shutdown();
        StaticState.ResetAll();
        host.Dispose();
    }
}
