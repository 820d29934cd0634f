using Tessera.Engine.Core;

namespace Tessera.Engine.Animation;

/// <summary>One state of an <see cref="Animator"/>: a clip of <see cref="length"/> seconds that applies
/// its normalised time (0..1) each frame and may raise an event at its end.</summary>
public sealed class AnimatorState
{
    public AnimatorState(string name, float length, Action<float>? apply = null, bool loop = false)
    {
        this.name = name;
        this.length = length;
        this.apply = apply;
        this.loop = loop;
    }

    public string name { get; }
    public float length { get; }
    public bool loop { get; }
    public Action<float>? apply { get; }
    /// <summary>The animation event at the end of the clip (for a looping state, at the end of every cycle).</summary>
    public Action? onEnd { get; set; }
    /// <summary>The state entered once this one ends (none: stay at the last frame).</summary>
    public string? next { get; set; }
}

/// <summary>
/// States with triggers and boolean parameters. A transition names its source state (or any state),
/// the trigger or boolean that fires it and the target state.
/// </summary>
public sealed class Animator : MonoBehaviour
{
    private readonly Dictionary<string, AnimatorState> states = new(StringComparer.Ordinal);
    private readonly List<(string? from, string parameter, bool? whenBool, string to)> transitions = new();
    private readonly HashSet<string> triggers = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> bools = new(StringComparer.Ordinal);
    private AnimatorState? current;
    private float time;
    private bool ended;

    /// <summary>The time scale of this animator (1 = game time).</summary>
    public float speed { get; set; } = 1f;

    public AnimatorState? currentState => current;
    public string currentStateName => current?.name ?? "";
    /// <summary>Normalised time of the current state (above 1 once a non-looping state has ended).</summary>
    public float normalizedTime => current == null || current.length <= 0 ? 1f : time / current.length;

    public AnimatorState AddState(AnimatorState state)
    {
        states[state.name] = state;
        return state;
    }

    /// <summary>A transition fired by a trigger, from <paramref name="from"/> (null: any state).</summary>
    public void AddTrigger(string? from, string trigger, string to) => transitions.Add((from, trigger, null, to));

    /// <summary>A transition fired when the boolean takes <paramref name="value"/>.</summary>
    public void AddBoolTransition(string? from, string parameter, bool value, string to) => transitions.Add((from, parameter, value, to));

    public bool HasState(string name) => states.ContainsKey(name);
    public bool IsInState(string name) => current?.name == name;

    /// <summary>Starts a state at a normalised time; 1 jumps to its last frame without raising its end event.</summary>
    public void Play(string stateName, float normalizedStart = 0f)
    {
        if (!states.TryGetValue(stateName, out var state))
        {
            EngineLog.Warning("Animator on " + (gameObject?.name ?? "?") + " has no state " + stateName);
            return;
        }
        current = state;
        time = Math.Clamp(normalizedStart, 0f, 1f) * state.length;
        ended = normalizedStart >= 1f && !state.loop;
        state.apply?.Invoke(state.length <= 0 ? 1f : time / state.length);
        if (!ended && state.length <= 0) End();
    }

    public void SetTrigger(string name)
    {
        triggers.Add(name);
        Evaluate();
    }

    public void ResetTrigger(string name) => triggers.Remove(name);

    public void SetBool(string name, bool value)
    {
        bools[name] = value;
        Evaluate();
    }

    public bool GetBool(string name) => bools.TryGetValue(name, out bool v) && v;

    /// <summary>Advances by <paramref name="deltaTime"/> seconds (called every frame; tests may call it directly).</summary>
    public void Advance(float deltaTime)
    {
        if (current == null || ended) return;
        time += deltaTime * speed;
        var state = current;
        if (time >= state.length)
        {
            if (state.loop)
            {
                time = state.length > 0 ? time % state.length : 0;
                state.apply?.Invoke(time / Math.Max(state.length, 1e-6f));
                state.onEnd?.Invoke();
                return;
            }
            state.apply?.Invoke(1f);
            End();
            return;
        }
        state.apply?.Invoke(time / state.length);
    }

    protected internal override void Update() => Advance(Time.deltaTime);

    private void End()
    {
        var state = current!;
        ended = true;
        state.onEnd?.Invoke();
        if (current == state && state.next != null) Play(state.next);
    }

    private void Evaluate()
    {
        foreach (var (from, parameter, whenBool, to) in transitions)
        {
            if (from != null && current?.name != from) continue;
            if (whenBool == null)
            {
                if (!triggers.Remove(parameter)) continue;
            }
            else if (GetBool(parameter) != whenBool.Value || current?.name == to) continue;
            Play(to);
            return;
        }
    }
}
