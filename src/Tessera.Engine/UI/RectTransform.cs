using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>
/// The rectangle of a UI object inside its parent's rectangle, in canvas units (y up, like the
/// world). Anchors are fractions of the parent; the pivot is the point <see cref="anchoredPosition"/>
/// places. The transform's local scale scales the rectangle around its pivot.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 anchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 anchoredPosition { get; set; }
    public Vector2 sizeDelta { get; set; } = new(100, 100);

    /// <summary>Size of the rectangle in canvas units (before scale).</summary>
    public Vector2 size
    {
        get
        {
            var parent = ParentRect();
            return (anchorMax - anchorMin) * parent.size + sizeDelta;
        }
    }

    /// <summary>The local rectangle relative to the pivot (x, y: minimum corner), like a UI rect.</summary>
    public Rect rect
    {
        get
        {
            var s = size;
            return new Rect(-s.X * pivot.X, -s.Y * pivot.Y, s.X, s.Y);
        }
    }

    /// <summary>Stretch to fill the parent (anchors 0..1, no size difference).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Anchors at one point of the parent (0..1 each) with a fixed size.</summary>
    public void Anchor(Vector2 at, Vector2 sizeInUnits, Vector2? position = null, Vector2? pivotPoint = null)
    {
        anchorMin = anchorMax = at;
        pivot = pivotPoint ?? at;
        sizeDelta = sizeInUnits;
        anchoredPosition = position ?? Vector2.Zero;
    }

    public void SetSizeWithCurrentAnchors(bool horizontal, float value)
    {
        var parentSize = ParentRect().size;
        var d = sizeDelta;
        if (horizontal) d.X = value - (anchorMax.X - anchorMin.X) * parentSize.X;
        else d.Y = value - (anchorMax.Y - anchorMin.Y) * parentSize.Y;
        sizeDelta = d;
    }

    /// <summary>The rectangle in the root canvas's units, (0, 0) its bottom-left corner.</summary>
    public Rect GetCanvasRect()
    {
        var parent = ParentRect();
        var aMin = parent.min + parent.size * anchorMin;
        var aMax = parent.min + parent.size * anchorMax;
        var s = aMax - aMin + sizeDelta;
        var scale = transform.localScale;
        s *= new Vector2(scale.X, scale.Y);
        var pivotPos = aMin + (aMax - aMin) * pivot + anchoredPosition;
        var min = pivotPos - s * pivot;
        return new Rect(min.X, min.Y, s.X, s.Y);
    }

    private Rect ParentRect()
    {
        var p = transform.parent;
        if (p == null) return CanvasRootRect();
        var canvas = p.gameObject.GetComponent<Canvas>();
        if (canvas != null && canvas.isRootCanvas) return new Rect(0, 0, canvas.size.X, canvas.size.Y);
        var prt = p.gameObject.GetComponent<RectTransform>();
        return prt != null ? prt.GetCanvasRect() : CanvasRootRect();
    }

    private Rect CanvasRootRect()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        return canvas != null ? new Rect(0, 0, canvas.size.X, canvas.size.Y) : new Rect(0, 0, 0, 0);
    }
}
