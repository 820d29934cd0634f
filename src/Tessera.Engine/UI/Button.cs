using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>Pointer data given to UI handlers: the screen position (pixels, y down) and finger.</summary>
public sealed class PointerEventData
{
    public System.Numerics.Vector2 position { get; init; }
    public int pointerId { get; init; }
    /// <summary>For a release: the press was cut off (focus lost) rather than lifted.</summary>
    public bool canceled { get; init; }
    /// <summary>For a scroll: the wheel's movement in notches, y positive away from the user.</summary>
    public System.Numerics.Vector2 scrollDelta { get; init; }
}

public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
/// <summary>Pressed and released over the same object.</summary>
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
/// <summary>A press that began on the object moved (wherever it now is), until its release.</summary>
public interface IDragHandler { void OnDrag(PointerEventData e); }
/// <summary>The pointer moved over the object, pressed or not (a mouse hovering, a finger dragging).</summary>
public interface IPointerMoveHandler { void OnPointerMove(PointerEventData e); }
/// <summary>The wheel turned over the object (or over a child without a scroll handler of its own).</summary>
public interface IScrollHandler { void OnScroll(PointerEventData e); }

/// <summary>
/// A press that began over this object or one of its children has ended, whichever control under it
/// took the press (a page hears a sideways drag that began on one of its buttons or scroll views).
/// </summary>
public interface IPointerGestureHandler { void OnPointerGesture(PointerGestureData e); }

/// <summary>A whole press: where it began and ended (screen pixels, y down), when it began, the finger.</summary>
public sealed class PointerGestureData
{
    public System.Numerics.Vector2 startPosition { get; init; }
    public System.Numerics.Vector2 position { get; init; }
    /// <summary><see cref="Time.realtimeSinceStartup"/> when the press began.</summary>
    public float startTime { get; init; }
    public int pointerId { get; init; }
}

/// <summary>A list of handlers run in the order they were added.</summary>
public sealed class UIEvent
{
    private readonly List<Action> listeners = new();

    public void AddListener(Action listener) => listeners.Add(listener);
    public void RemoveListener(Action listener) => listeners.Remove(listener);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    /// <summary>Runs every handler; one that throws is logged and the rest still run.</summary>
    public void Invoke()
    {
        var snapshot = listeners.ToArray();
        foreach (var l in snapshot)
        {
            try { l(); }
            catch (Exception e) { EngineLog.Error($"UI event handler failed: {e}"); }
        }
    }
}

/// <summary>
/// A clickable control: <see cref="onClick"/> runs when a press that began on it ends on it.
/// It catches presses through a raycast-target graphic on its object or its children.
/// </summary>
public sealed class Button : Behaviour, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();
    public bool interactable { get; set; } = true;

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    public void OnPointerClick(PointerEventData e)
    {
        if (interactable && isActiveAndEnabled) onClick.Invoke();
    }
}
