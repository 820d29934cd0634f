using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>
/// An on/off control: a click flips it (in a group: turns it on and the others off).
/// <see cref="graphic"/> shows while on.
/// </summary>
public sealed class Toggle : Behaviour, IPointerClickHandler
{
    private bool on;
    private ToggleGroup? groupField;

    public bool interactable { get; set; } = true;
    public GameObject? graphic { get; set; }
    /// <summary>Raised with the new value whenever it changes.</summary>
    public event Action<bool>? onValueChanged;

    public ToggleGroup? group
    {
        get => groupField;
        set
        {
            groupField?.Unregister(this);
            groupField = value;
            groupField?.Register(this);
        }
    }

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Changes the value without raising <see cref="onValueChanged"/>.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData e)
    {
        if (!interactable || !isActiveAndEnabled) return;
        if (groupField != null && on && !groupField.allowSwitchOff) return;
        isOn = !on;
    }

    private void Set(bool value, bool notify)
    {
        if (on == value) return;
        on = value;
        graphic?.SetActive(value);
        if (value) groupField?.NotifyOn(this);
        if (notify) onValueChanged?.Invoke(value);
    }
}

/// <summary>Keeps at most one of its toggles on (exactly one unless <see cref="allowSwitchOff"/>).</summary>
public sealed class ToggleGroup : Behaviour
{
    private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff { get; set; }

    public IReadOnlyList<Toggle> members => toggles;

    public Toggle? ActiveToggle() => toggles.FirstOrDefault(t => t.isOn);

    internal void Register(Toggle t)
    {
        if (!toggles.Contains(t)) toggles.Add(t);
        if (t.isOn) NotifyOn(t);
    }

    internal void Unregister(Toggle t) => toggles.Remove(t);

    /// <summary>Turns one toggle on and the others off without raising their changes.</summary>
    public void SetOnWithoutNotify(Toggle chosen)
    {
        foreach (var t in toggles) t.SetIsOnWithoutNotify(t == chosen);
    }

    internal void NotifyOn(Toggle chosen)
    {
        foreach (var t in toggles.ToArray())
            if (t != chosen && t.isOn) t.isOn = false;
    }
}
