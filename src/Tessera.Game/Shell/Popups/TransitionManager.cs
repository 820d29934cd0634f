using Tessera.Engine.Animation;
using Tessera.Engine.Core;

namespace Tessera.Game.Shell;

/// <summary>
/// The overlay that covers the screen while scenes or menus change. Its animator plays "Enter",
/// "EnterWithHint", "Exit" or "ExitWithHint"; each ends in <see cref="TransitionFinished"/>.
/// <see cref="cover"/> is the overlay's opacity (0 uncovered, 1 covered) for whatever draws it.
/// </summary>
public sealed class TransitionManager : MonoBehaviour, ITransition
{
    public const float DefaultDuration = 0.45f;

    public event Action? OnTransitionFinished;

    public GameObject[] hints = Array.Empty<GameObject>();
    public GameObject[] frames = Array.Empty<GameObject>();
    public Animator? Animator;
    public bool isTransitionRunning { get; private set; }
    public bool isTransitionning { get; private set; }
    public bool isHinting { get; private set; }
    /// <summary>Opacity of the overlay, 0..1.</summary>
    public float cover { get; private set; }
    /// <summary>Index of the hint shown by the last enter with a hint (-1: none).</summary>
    public int hintShown { get; private set; } = -1;
    public Random random = new();

    protected override void Awake() => EnsureAnimator(DefaultDuration);

    /// <summary>Builds the four states with the given length when no animator was configured.</summary>
    private void EnsureAnimator(float seconds)
    {
        if (Animator != null) return;
        Animator = gameObject.AddComponent<Animator>();
        foreach (var name in new[] { "Enter", "EnterWithHint" })
            Animator.AddState(new AnimatorState(name, seconds, t => cover = t) { onEnd = TransitionFinished });
        foreach (var name in new[] { "Exit", "ExitWithHint" })
            Animator.AddState(new AnimatorState(name, seconds, t => cover = 1 - t) { onEnd = TransitionFinished });
    }

    public void TransitionEnter(bool showHint = false)
    {
        isHinting = showHint;
        isTransitionRunning = true;
        isTransitionning = false;
        if (showHint && hints.Length > 0)
        {
            hintShown = random.Next(hints.Length);
            for (int i = 0; i < hints.Length; i++)
            {
                if (hints[i]) hints[i].SetActive(i == hintShown);
                if (i < frames.Length && frames[i]) frames[i].SetActive(i == hintShown);
            }
        }
        Animator?.Play(showHint ? "EnterWithHint" : "Enter");
    }

    public void TransitionExit()
    {
        isTransitionRunning = true;
        isTransitionning = true;
        Animator?.Play(isHinting ? "ExitWithHint" : "Exit");
    }

    /// <summary>End of every enter or exit animation.</summary>
    public void TransitionFinished()
    {
        bool enterFinished = isTransitionRunning && !isTransitionning;
        isTransitionning = enterFinished;
        isTransitionRunning = false;
        if (!enterFinished && hintShown >= 0)
        {
            foreach (var hint in hints) if (hint) hint.SetActive(false);
            foreach (var frame in frames) if (frame) frame.SetActive(false);
            hintShown = -1;
        }
        OnTransitionFinished?.Invoke();
    }

    public bool HasTransition() => isTransitionRunning || isTransitionning;
}
