namespace Tessera.Game.Foundation;

/// <summary>
/// The state of one running game: the clock and, one slot per type, each subsystem's services and
/// hooks (the shell's locator, the level and painting hooks, the managers' instances). The statics
/// the game is reached through (<c>EM</c>, <c>LevelServices</c>, <c>PaintServices</c>, the
/// <c>Instance</c> properties) are views onto the current context. A fresh context is a fresh game:
/// <see cref="Drop"/> is the whole reset.
/// </summary>
public sealed class GameContext
{
    private readonly System.Collections.Concurrent.ConcurrentDictionary<Type, object> slots = new();

    public static GameContext Current { get; private set; } = new();

    /// <summary>The clock every "now" of the game is read from.</summary>
    public TimeProvider Clock { get; set; } = TimeProvider.System;

    /// <summary>This context's <typeparamref name="T"/>, made on first use.</summary>
    public T Slot<T>() where T : class, new() => (T)slots.GetOrAdd(typeof(T), _ => new T());

    /// <summary>Puts a fresh <typeparamref name="T"/> in this context's slot.</summary>
    public void Reset<T>() where T : class, new() => slots[typeof(T)] = new T();

    private readonly Dictionary<Type, object> instances = new();

    /// <summary>The one live <typeparamref name="T"/> of this context (a manager's <c>Instance</c>); null when none.</summary>
    public T? Instance<T>() where T : class
    {
        lock (instances) return instances.TryGetValue(typeof(T), out var value) ? (T)value : null;
    }

    public void SetInstance<T>(T? value) where T : class
    {
        lock (instances)
        {
            if (value is null) instances.Remove(typeof(T));
            else instances[typeof(T)] = value;
        }
    }

    /// <summary>Replaces the current context with a fresh one.</summary>
    public static GameContext Drop() => Current = new GameContext();
}
