/*
 * A tap can only turn this toggle on, because being on clears interactable; turning it off takes a
 * SetIsOn(false) call from other code.
 */
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Shell;

/// <summary>A tab-like toggle: its first child shows while on, and it can be tapped only while off.</summary>
public sealed class BasicToggle : MonoBehaviour, IPointerClickHandler
{
    public GameObject? graphicObject;
    public bool isOn { get; private set; }
    public bool interactable { get; private set; } = true;
    public event Action<bool>? onValueChanged;

    protected override void Awake()
    {
        graphicObject = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        // Subscribed here so that handlers added after Awake find the child and interactable
        // already updated.
        onValueChanged += SetGO;
        // No event fires for the starting state, so it is applied directly.
        SetGO(isOn);
    }

    public void OnPointerClick(PointerEventData e) => Tap();

    public void Tap()
    {
        if (!interactable) return;
        EM.Audio?.PlaySound2D("Tap");
        EM.Haptics?.Shake(HapticsManager.strength.touch);
        SetIsOn(true);
    }

    public void SetIsOn(bool value)
    {
        // Setting the current value again raises no event.
        if (isOn == value) return;
        isOn = value;
        onValueChanged?.Invoke(value);
    }

    public void SetGO(bool value)
    {
        graphicObject?.SetActive(value);
        interactable = !value;
    }
}
