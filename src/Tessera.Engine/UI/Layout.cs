using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>Padding inside a layout group, in canvas units.</summary>
public record struct RectOffset(float left, float right, float top, float bottom);

/// <summary>
/// Places the shown children of its object in sibling (creation) order, from the top-left corner,
/// keeping each child's size. Runs every frame before UI events and drawing.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectOffset padding { get; set; }
    public float spacing { get; set; }

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    internal override void EngineEnable() => UIRegistry.Of(gameObject.world).AddLayout(this);
    internal override void EngineDisable() => UIRegistry.Of(gameObject.world).RemoveLayout(this);
    internal BroadcastToken token;

    /// <summary>Positions the children now.</summary>
    public void SetLayout()
    {
        int index = 0;
        var t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (!child.activeSelf) continue;
            var rt = child.GetComponent<RectTransform>();
            if (rt == null) continue;
            var s = this is GridLayoutGroup grid ? grid.cellSize : rt.size;
            var topLeft = Place(index++, s); // offset of the child's top-left corner from the parent's, y down
            rt.anchorMin = rt.anchorMax = new Vector2(0, 1);
            rt.sizeDelta = s;
            rt.anchoredPosition = new Vector2(topLeft.X + s.X * rt.pivot.X, -(topLeft.Y + s.Y * (1 - rt.pivot.Y)));
        }
    }

    private protected abstract Vector2 Place(int index, Vector2 childSize);
}

public sealed class HorizontalLayoutGroup : LayoutGroup
{
    private float x;
    private protected override Vector2 Place(int index, Vector2 childSize)
    {
        if (index == 0) x = padding.left;
        var p = new Vector2(x, padding.top);
        x += childSize.X + spacing;
        return p;
    }
}

public sealed class VerticalLayoutGroup : LayoutGroup
{
    private float y;
    private protected override Vector2 Place(int index, Vector2 childSize)
    {
        if (index == 0) y = padding.top;
        var p = new Vector2(padding.left, y);
        y += childSize.Y + spacing;
        return p;
    }
}

/// <summary>A grid of equal cells filled row by row; <see cref="columns"/> per row (0: as many as fit).</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 cellSize { get; set; } = new(100, 100);
    public Vector2 cellSpacing { get; set; }
    public int columns { get; set; }

    private protected override Vector2 Place(int index, Vector2 childSize)
    {
        int cols = columns;
        if (cols <= 0)
        {
            float width = gameObject.GetComponent<RectTransform>()!.size.X - padding.left - padding.right;
            cols = Math.Max(1, (int)((width + cellSpacing.X) / (cellSize.X + cellSpacing.X)));
        }
        int row = index / cols, col = index % cols;
        return new Vector2(padding.left + col * (cellSize.X + cellSpacing.X), padding.top + row * (cellSize.Y + cellSpacing.Y));
    }
}
