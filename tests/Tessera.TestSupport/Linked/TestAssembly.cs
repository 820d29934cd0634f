using System.Runtime.CompilerServices;
using Tessera.Game.Foundation;

namespace Tessera.TestSupport;

// Compiled into each headless test assembly (xUnit reads these from the test assembly itself).

/// <summary>
/// Tests run side by side, each in a world of its own: the game's state lives in its context, and
/// every test (with the tasks and threads it starts) gets a fresh context on first use; the engine's
/// host and world are the ones the test made. Tests that share something of the whole process are
/// in the <see cref="ProcessWide"/> collection, which runs alone.
/// </summary>
internal static class OwnWorlds
{
    [ModuleInitializer]
    internal static void OnePerTest() => GameContext.OnePerFlow();
}

/// <summary>
/// Tests that use something the whole process shares (standard streams, environment variables, the
/// default culture, the log file, a fixed file or port): they run one at a time, with no other test beside them.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessWide
{
    public const string Name = "Process-wide";
}
