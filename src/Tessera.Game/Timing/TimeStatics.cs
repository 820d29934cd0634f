using System.Runtime.CompilerServices;

namespace Tessera.Game.Timing;

/// <summary>The trusted clock's state, the time manager's flags and tick events.</summary>
internal static class TimeStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("time", Reset);

    private static void Reset()
    {
        CastleTime.Reset();
        TimeManager.ResetStatics();
    }
}
