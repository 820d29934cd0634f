using System.Runtime.CompilerServices;

namespace Tessera.Game.Persistence;

/// <summary>The preference registry: a fresh in-memory store (an open store is saved and closed first).</summary>
internal static class PersistenceStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("persistence", () => SaveManager.InitInMemory(), StaticState.StoreStage);
}
