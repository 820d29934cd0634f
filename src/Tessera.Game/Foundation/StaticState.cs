namespace Tessera.Game.Foundation;

/// <summary>
/// A fresh game in one call: <see cref="ResetAll"/> ends the current game's context and starts a
/// new one (every subsystem's state lives in it), then runs what a subsystem registered to set the
/// new game up: a memory store, the store's level-numbering mark, an empty scene list.
/// </summary>
public static class StaticState
{
    /// <summary>Resets of this stage run first: the store the other subsystems' resets may write to.</summary>
    public const int StoreStage = 0;
    public const int SubsystemStage = 1;

    private static readonly List<(string subsystem, int stage, Action reset)> resets = new();

    /// <summary>The subsystems that registered.</summary>
    public static IReadOnlyList<string> Subsystems => resets.ConvertAll(r => r.subsystem);

    public static void Register(string subsystem, Action reset, int stage = SubsystemStage)
    {
        if (resets.Exists(r => r.subsystem == subsystem)) throw new InvalidOperationException($"{subsystem} registered its reset twice");
        resets.Add((subsystem, stage, reset));
    }

    /// <summary>Drops the game's context, then runs every registered reset, the store's first.</summary>
    public static void ResetAll()
    {
        GameContext.Drop();
        foreach (var (_, _, reset) in resets.OrderBy(r => r.stage)) reset();
    }
}
