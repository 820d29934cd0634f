/*
 * Animates float values, or delays an action, on the clock of the running world. Float and Delay
 * create a tween and hand it to the TweenSystem of the current engine host, whose Tick steps each
 * running tween once and drops those that report they are done. A tween ends by reaching its
 * duration, by Complete, by Kill, by the loss of its owner or by an exception in a callback.
 */
using Tessera.Engine.Core;

namespace Tessera.Engine.Animation;

public enum Ease { Linear, InQuad, OutQuad, InOutQuad, OutBack, OutCubic }

/// <summary>
/// A value animated over game time. Tweens advance once per frame before Update; a tween whose
/// owner object was destroyed stops silently.
/// </summary>
public sealed class Tween
{
    private readonly Action<float> apply;
    private readonly float from, to, duration;
    private readonly Ease ease;
    private readonly GameObject? owner;
    private float elapsed;

    private Tween(float from, float to, float duration, Action<float> apply, Ease ease, GameObject? owner)
    {
        this.from = from;
        this.to = to;
        this.duration = duration;
        this.apply = apply;
        this.ease = ease;
        this.owner = owner;
    }

    public bool isPlaying { get; private set; } = true;
    public float elapsedTime => elapsed;
    /// <summary>Runs once when the tween reaches its end (not when killed).</summary>
    public event Action? onComplete;

    /// <summary>Animates from <paramref name="from"/> to <paramref name="to"/>; the first value is applied at once.</summary>
    public static Tween Float(float from, float to, float duration, Action<float> apply, Ease ease = Ease.Linear, GameObject? owner = null)
    {
        var tween = new Tween(from, to, duration, apply, ease, owner);
        apply(from);
        TweenSystem.Current.Add(tween);
        return tween;
    }

    /// <summary>Calls <paramref name="action"/> after <paramref name="seconds"/> of game time.</summary>
    public static Tween Delay(float seconds, Action action, GameObject? owner = null)
    {
        // Only the clock of this tween is used, so its apply does nothing. Even with zero seconds
        // the action waits for the next tick, and it is not called if the owner is destroyed
        // first.
        var tween = new Tween(0, 1, seconds, _ => { }, Ease.Linear, owner);
        tween.onComplete += action;
        TweenSystem.Current.Add(tween);
        return tween;
    }

    /// <summary>Stops without completing; the value stays where it is.</summary>
    public void Kill() => isPlaying = false;

    /// <summary>Jumps to the end value and completes.</summary>
    public void Complete()
    {
        if (!isPlaying) return;
        elapsed = duration;
        Finish();
    }

    /// <summary>
    /// Returns whether the tween should stay in the running list. A tween killed or completed
    /// between ticks is still listed until this returns false.
    /// </summary>
    internal bool Step(float deltaTime)
    {
        if (!isPlaying) return false;
        // The first test lets tweens without an owner run; the second uses GameObject's own truth
        // test to detect a destroyed one.
        if (owner is not null && !owner)
        {
            isPlaying = false;
            return false;
        }
        elapsed += deltaTime;
        // Checked before the division below, so a zero duration finishes here and never divides by
        // zero.
        if (elapsed >= duration)
        {
            Finish();
            return false;
        }
        // From 10 to 20 over 2 seconds with InQuad, 1 second in: t is 0.5, eased to 0.25, which
        // applies 12.5.
        apply(from + (to - from) * Evaluate(ease, elapsed / duration));
        return true;
    }

    /// <summary>
    /// isPlaying is cleared first, so a callback that calls Complete again returns at once instead
    /// of recursing. Applying the end value itself avoids any rounding from the easing.
    /// </summary>
    private void Finish()
    {
        isPlaying = false;
        apply(to);
        onComplete?.Invoke();
    }

    /// <summary>
    /// Maps progress 0..1 to eased progress. InOutQuad turns 0.25 into 0.125 and 0.75 into 0.875;
    /// OutBack passes 1 before settling, giving about 1.088 at 0.5, so callers must accept values
    /// beyond the end value.
    /// </summary>
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1 - (1 - t) * (1 - t);
            case Ease.InOutQuad: return t < 0.5f ? 2 * t * t : 1 - MathF.Pow(-2 * t + 2, 2) / 2;
            case Ease.OutCubic: return 1 - MathF.Pow(1 - t, 3);
            case Ease.OutBack:
                const float c1 = 1.70158f, c3 = c1 + 1;
                return 1 + c3 * MathF.Pow(t - 1, 3) + c1 * MathF.Pow(t - 1, 2);
            default: return t;
        }
    }

    private sealed class TweenSystem
    {
        private readonly List<Tween> running = new();
        private readonly List<Tween> added = new();
        private readonly World world;

        private TweenSystem(World world)
        {
            this.world = world;
            world.AddEarlySystem(Tick);
        }

        public static TweenSystem Current
        {
            get
            {
                var host = EngineHost.Current ?? throw new InvalidOperationException("No engine host is running");
                return host.Service(() => new TweenSystem(host.world));
            }
        }

        public void Add(Tween tween) => added.Add(tween);

        private void Tick()
        {
            // New tweens join only here, so one started from a callback during the loop leaves the
            // list being walked unchanged and takes its first step on the next tick.
            running.AddRange(added);
            added.Clear();
            float dt = world.deltaTime;
            for (int i = 0; i < running.Count; i++)
            {
                bool alive;
                try { alive = running[i].Step(dt); }
                catch (Exception e)
                {
                    // A failing callback costs only its own tween; the others still advance this
                    // frame.
                    EngineLog.Error("Tween failed: " + e);
                    alive = false;
                }
                if (!alive)
                {
                    running.RemoveAt(i);
                    // The next tween has moved into this index, so step back or it would miss a
                    // frame.
                    i--;
                }
            }
        }
    }
}
