namespace Tessera.Game.Foundation;

/// <summary>
/// The state of one running game: the clock and, one slot per type, each subsystem's services and
/// hooks (the shell's locator, the level and painting hooks, the managers' instances). The statics
/// the game is reached through (<c>EM</c>, <c>LevelServices</c>, <c>PaintServices</c>, the
/// <c>Instance</c> properties) are views onto the current context. A fresh context is a fresh game:
/// <see cref="Drop"/> is the whole reset.
/// <para>
/// The desktop game has one context for the whole process. Once <see cref="OnePerFlow"/> was
/// called (tests do), each flow of execution gets its own on first use: a test, and the tasks and
/// threads it starts, see its game and no other.
/// </para>
/// </summary>
public sealed class GameContext
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> slots = new();

    private static readonly AsyncLocal<GameContext?> flow = new();
    private static GameContext process = new();
    private static volatile bool perFlow;

    public static GameContext Current => flow.Value ?? (perFlow ? flow.Value = new GameContext() : process);

    /// <summary>From now on, a flow of execution without a context of its own gets a fresh one.</summary>
    public static void OnePerFlow() => perFlow = true;

    /// <summary>The clock every "now" of the game is read from.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>This context's <typeparamref name="T"/>, made on first use.</summary>
    public T Slot<T>() where T : class, new() => (T)slots.GetOrAdd(typeof(T), _ => new T());

    /// <summary>Puts a fresh <typeparamref name="T"/> in this context's slot.</summary>
    public void Reset<T>() where T : class, new() => slots[typeof(T)] = new T();

    private void End()
    {
        foreach (var slot in slots.Values) (slot as IDisposable)?.Dispose();
    }

    // read without a lock: the menu reads instances for each of its thousands of items
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> instances = new();

    /// <summary>The one live <typeparamref name="T"/> of this context (a manager's <c>Instance</c>); null when none.</summary>
    public T? Instance<T>() where T : class
    {
        return instances.TryGetValue(typeof(T), out var value) ? (T)value : null;
    }

    public void SetInstance<T>(T? value) where T : class
    {
        if (value is null) instances.TryRemove(typeof(T), out _);
        else instances[typeof(T)] = value;
    }

    /// <summary>
    /// Ends the current game, then replaces its context with a fresh one. Ending it disposes the
    /// slots that hold resources (an open store, a running service) while it is still current.
    /// </summary>
    public static GameContext Drop()
    {
        (flow.Value ?? (perFlow ? null : process))?.End();
        var fresh = new GameContext();
        if (perFlow || flow.Value is not null) flow.Value = fresh;
        else process = fresh;
        return fresh;
    }
}
