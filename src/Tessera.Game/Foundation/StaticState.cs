namespace Tessera.Game.Foundation;

/// <summary>
/// The game's static state in one place: each subsystem registers one reset when the library
/// loads, and <see cref="ResetAll"/> puts every subsystem back as at process start (tests, and a
/// world started anew).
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
