using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Engine.UI;

/// <summary>
/// A viewport (this object's rect) over a larger <see cref="content"/>: dragging and the mouse wheel
/// move the content, which stays within its bounds; a released drag glides to a stop.
/// The content is expected to be anchored at the viewport's top-left corner.
/// The wheel comes through the UI events, so nothing drawn over the view gets to it. A view takes a
/// turn along an axis it can move on and hands any other to the view around it: a sideways-only view inside
/// another takes the wheel only sideways (a tilted wheel, or Shift with the wheel) and hands drags
/// that go mostly up or down to the outer one, which leaves the wheel alone while Shift is held.
/// </summary>
public sealed class ScrollRect : MonoBehaviour, IPointerDownHandler, IPointerUpHandler, IScrollHandler
{
    public RectTransform? content { get; set; }
    public bool horizontal { get; set; }
    public bool vertical { get; set; } = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 80f;
    /// <summary>Fraction of the glide speed kept after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    public Vector2 velocity { get; private set; }
    public bool dragging => finger != null;

    /// <summary>Real time (<see cref="Time.realtimeSinceStartup"/>) of the last move a drag made; a page swipe over a row that scrolled is no swipe.</summary>
    public float lastDragMoveTime { get; private set; } = float.NegativeInfinity;

    /// <summary>Real time of the last press on this view.</summary>
    public float lastPressTime { get; private set; } = float.NegativeInfinity;

    private int? finger;
    private Vector2 travel;
    private bool decided;

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void Update() => Tick();

    public void OnPointerDown(PointerEventData e)
    {
        lastPressTime = Time.realtimeSinceStartup;
        Adopt(e.pointerId, decidedAlready: false);
    }

    private void Adopt(int pointerId, bool decidedAlready)
    {
        finger = pointerId;
        velocity = Vector2.Zero;
        travel = Vector2.Zero;
        decided = decidedAlready || vertical || !horizontal;
    }

    private ScrollRect? Outer()
    {
        for (var t = transform.parent; t != null; t = t.parent)
            if (t.gameObject.GetComponent<ScrollRect>() is { } outer && outer.isActiveAndEnabled) return outer;
        return null;
    }

    private static bool ShiftHeld() => Input.Input.GetKey(KeyCode.LeftShift) || Input.Input.GetKey(KeyCode.RightShift);

    public void OnScroll(PointerEventData e)
    {
        if (!TakeWheel(e)) Outer()?.OnScroll(e);
    }

    private bool TakeWheel(PointerEventData e)
    {
        if (content == null || !Contains(e.position)) return false;
        var wheel = e.scrollDelta;
        Vector2 move;
        if (horizontal && !vertical)
        {
            float sideways = wheel.X != 0 ? wheel.X : ShiftHeld() ? -wheel.Y : 0;
            if (sideways == 0) return false;
            move = new Vector2(-sideways * scrollSensitivity, 0);
        }
        else if (wheel.Y != 0 && !ShiftHeld()) move = new Vector2(0, -wheel.Y * scrollSensitivity);
        else return false;
        var range = ScrollRange();
        if ((move.X != 0 ? range.X : range.Y) <= 0) return false;
        velocity = Vector2.Zero;
        ScrollBy(move);
        return true;
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (finger == e.pointerId) finger = null;
    }

    /// <summary>The furthest the content can move from its start, per axis (never negative).</summary>
    public Vector2 ScrollRange()
    {
        if (content == null) return Vector2.Zero;
        var view = gameObject.GetComponent<RectTransform>()!.size;
        var size = content.size;
        return new Vector2(Math.Max(0, size.X - view.X), Math.Max(0, size.Y - view.Y));
    }

    /// <summary>Moves the content by a distance in canvas units (y up moves the content up), clamped.</summary>
    public void ScrollBy(Vector2 delta)
    {
        if (content == null) return;
        var range = ScrollRange();
        var p = content.anchoredPosition;
        if (horizontal) p.X = Math.Clamp(p.X + delta.X, -range.X, 0);
        if (vertical) p.Y = Math.Clamp(p.Y + delta.Y, 0, range.Y);
        content.anchoredPosition = p;
    }

    internal void Tick()
    {
        if (content == null || !isActiveAndEnabled) return;
        float dt = Time.unscaledDeltaTime;
        float scale = gameObject.GetComponentInParent<Canvas>()?.scaleFactor ?? 1f;
        if (scale <= 0) scale = 1f;

        if (finger is int id)
        {
            Vector2? delta = null;
            foreach (var t in Input.Input.touches)
                if (t.fingerId == id) delta = t.deltaPosition;
            if (delta is Vector2 d)
            {
                if (!decided)
                {
                    travel += d;
                    if (travel.Length() < UIRegistry.DragThreshold) return;
                    decided = true;
                    if (Math.Abs(travel.Y) > Math.Abs(travel.X) && Outer() is { } outer)
                    {
                        finger = null;
                        outer.Adopt(id, decidedAlready: true);
                        outer.ScrollBy(new Vector2(0, -travel.Y / scale));
                        return;
                    }
                    d = travel;
                }
                var move = new Vector2(d.X / scale, -d.Y / scale);
                var before = content.anchoredPosition;
                ScrollBy(move);
                if (content.anchoredPosition != before) lastDragMoveTime = Time.realtimeSinceStartup;
                if (dt > 0) velocity = move / dt;
            }
            return;
        }

        if (velocity.LengthSquared() > 1f && dt > 0)
        {
            ScrollBy(velocity * dt);
            velocity *= MathF.Pow(decelerationRate, dt);
        }
        else velocity = Vector2.Zero;
    }

    internal bool Contains(Vector2 screen)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        return gameObject.GetComponent<RectTransform>()!.GetCanvasRect().Contains(canvas.ScreenToCanvas(screen));
    }
}
