namespace Tessera.Game.Shell;

/// <summary>
/// The game's static state in one place: each subsystem registers one reset when the library
/// loads, and <see cref="ResetAll"/> puts every subsystem back as at process start (tests, and a
/// world started anew).
/// </summary>
public static class StaticState
{
    private static readonly List<(string subsystem, Action reset)> resets = new();

    /// <summary>The subsystems that registered, in registration order.</summary>
    public static IReadOnlyList<string> Subsystems => resets.ConvertAll(r => r.subsystem);

    public static void Register(string subsystem, Action reset)
    {
        if (resets.Exists(r => r.subsystem == subsystem)) throw new InvalidOperationException($"{subsystem} registered its reset twice");
        resets.Add((subsystem, reset));
    }

    public static void ResetAll()
    {
        foreach (var (_, reset) in resets) reset();
    }
}
