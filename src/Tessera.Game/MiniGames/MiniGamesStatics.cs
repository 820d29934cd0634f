/*
 * Registers one reset of the mini-games' static state with StaticState as the module initializes,
 * so no code has to call Register itself.
 */
using System.Runtime.CompilerServices;
using Tessera.Game.Shell;

namespace Tessera.Game.MiniGames;

/// <summary>The mini-games' static state: the counters' events and the running controllers.</summary>
internal static class MiniGamesStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("minigames", Reset);

    private static void Reset()
    {
        MergeGameData.ResetEvents();
        MergeGameManager.ResetStatics();
        DropManager.ResetStatics();
        CraneGameManager.ResetStatics();
        CraneScreen.ResetStatics();
        Collection.ResetStatics();
        // Replaces the handler that MiniGamesMenu.Build installs; Build must run again to restore
        // entry through CraneScreen.
        BasicButton.EnterCrane = BasicButton.ChangeScene;
    }
}
