/*
 * Flips on pointer down rather than on a completed click. Taps, the IsOn setter and
 * SetWithoutNotify all end in UpdateGUI, which plays the animator state for the new value. With
 * false it also raises the matching event and plays the sound; with true it stops after the
 * animation. Assigning IsOn from code therefore notifies just as a tap does.
 */
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Shell;

/// <summary>An on/off control with animated states and two events.</summary>
public sealed class Switch : MonoBehaviour, IPointerDownHandler
{
    public Animator? animator;
    public event Action? switchOn;
    public event Action? switchOff;
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            UpdateGUI(false);
        }
    }

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        // Without an animator on the object, one is built holding the four state names UpdateGUI
        // plays.
        if (animator == null)
        {
            animator = gameObject.AddComponent<Animator>();
            foreach (var state in new[] { "On", "Off" }) animator.AddState(new AnimatorState(state, 0.2f));
            foreach (var state in new[] { "On Init", "Off Init" }) animator.AddState(new AnimatorState(state, 0.2f));
        }
    }

    public void OnPointerDown(PointerEventData e) => OnPointerDown();

    /// <summary>Pointer down: flip.</summary>
    public void OnPointerDown()
    {
        isOn = !isOn;
        UpdateGUI(false);
    }

    /// <summary>Shows the value without the switch's sound or events.</summary>
    public void SetWithoutNotify(bool value)
    {
        isOn = value;
        UpdateGUI(true);
    }

    public void UpdateGUI(bool isInit)
    {
        if (isInit)
        {
            animator?.Play(isOn ? "On Init" : "Off Init", 1f);
            return;
        }
        animator?.Play(isOn ? "On" : "Off");
        // isOn already holds the new value when the handlers run.
        if (isOn) switchOn?.Invoke();
        else switchOff?.Invoke();
        EM.Audio?.PlaySound2D("Switch");
    }
}
