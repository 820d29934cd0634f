using System.Runtime.CompilerServices;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>What a fresh game's store holds for the level flow: nothing under the old level numbering.</summary>
internal static class LevelStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("levels", () => SaveManager.SaveValue(LevelIdMigration.DoneKey, 1));
}
