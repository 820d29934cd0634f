using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Engine.UI;

/// <summary>
/// A viewport (this object's rect) over a larger <see cref="content"/>: dragging and the mouse wheel
/// move the content, which stays within its bounds; a released drag glides to a stop.
/// The content is expected to be anchored at the viewport's top-left corner.
/// </summary>
public sealed class ScrollRect : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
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

    private int? finger;

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    protected internal override void Update() => Tick();

    public void OnPointerDown(PointerEventData e)
    {
        finger = e.pointerId;
        velocity = Vector2.Zero;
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
                var move = new Vector2(d.X / scale, -d.Y / scale);
                ScrollBy(move);
                if (dt > 0) velocity = move / dt;
            }
            return;
        }

        var wheel = Input.Input.mouseScrollDelta.Y;
        if (wheel != 0 && Contains(Input.Input.mousePosition))
        {
            velocity = Vector2.Zero;
            ScrollBy(new Vector2(0, -wheel * scrollSensitivity));
            return;
        }

        if (velocity.LengthSquared() > 1f && dt > 0)
        {
            ScrollBy(velocity * dt);
            velocity *= MathF.Pow(decelerationRate, dt);
        }
        else velocity = Vector2.Zero;
    }

    private bool Contains(Vector2 screen)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return false;
        return gameObject.GetComponent<RectTransform>()!.GetCanvasRect().Contains(canvas.ScreenToCanvas(screen));
    }
}
