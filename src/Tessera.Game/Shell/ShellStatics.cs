using System.Runtime.CompilerServices;
using Tessera.Engine.Scenes;

namespace Tessera.Game.Shell;

/// <summary>The scenes of a fresh game: none registered yet (the engine keeps the list, not the game's context).</summary>
internal static class ShellStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("shell", SceneManager.ClearRegistrations);
}
