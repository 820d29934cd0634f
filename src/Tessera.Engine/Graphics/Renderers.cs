using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

/// <summary>
/// Something drawn in world space. Live renderers are kept in a registry by sorting order and by
/// area of the world, so drawing never walks the scene tree and never visits far-away renderers.
/// Lower <see cref="sortingOrder"/> draws first; within one order, sprites draw before texts.
/// </summary>
public abstract class Renderer : Behaviour
{
    private int sortingOrderField;
    private RenderRegistry? registry;

    // Where the registry keeps this renderer, and its bounds when last placed.
    internal RenderRegistry.Bucket? bucket;
    internal long chunkKey;
    internal int slot = -1;
    internal bool inLarge;
    internal bool registered;
    internal bool dirtyQueued;
    internal Rect placedBounds;

    public int sortingOrder
    {
        get => sortingOrderField;
        set
        {
            if (sortingOrderField == value) return;
            sortingOrderField = value;
            registry?.Rebucket(this);
        }
    }

    public Color color { get; set; } = Color.white;

    /// <summary>Shown and enabled: counted for drawing.</summary>
    public bool isVisible => live;

    internal override void EngineEnable()
    {
        registry = RenderRegistry.Of(gameObject.world);
        registry.Add(this);
        transform.AddRenderer(this);
    }

    internal override void EngineDisable()
    {
        transform.RemoveRenderer(this);
        registry?.Remove(this);
        registry = null;
    }

    /// <summary>The bounds may have changed (moved, resized, new text).</summary>
    internal void MarkMoved() => registry?.MarkDirty(this);

    /// <summary>The object's layer changed.</summary>
    internal void MarkRelayered() => registry?.Rebucket(this);

    /// <summary>World-space bounds (x, y: minimum corner).</summary>
    public abstract Rect bounds { get; }
}

/// <summary>A sprite (or a plain square when no sprite is set) tinted by <see cref="Renderer.color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? sizeField;
    private Sprite? spriteField;

    public Sprite? sprite
    {
        get => spriteField;
        set { spriteField = value; MarkMoved(); }
    }

    /// <summary>Size in world units before the transform's scale (default: the sprite's size, or 1 x 1).</summary>
    public Vector2 size
    {
        get => sizeField ?? spriteField?.size ?? Vector2.One;
        set { sizeField = value; MarkMoved(); }
    }

    public override Rect bounds
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            var sz = size * new Vector2(s.X, s.Y);
            var pivot = spriteField?.pivot ?? new Vector2(0.5f, 0.5f);
            return new Rect(p.X - sz.X * pivot.X, p.Y - sz.Y * pivot.Y, sz.X, sz.Y);
        }
    }
}

public enum TextAnchor { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// World-space text (a cell's number). <see cref="characterSize"/> is the line height in world
/// units; the text is placed by <see cref="anchor"/> around the transform's position.
/// </summary>
public sealed class TextMesh : Renderer
{
    private string textField = "";
    private float characterSizeField = 0.5f;
    private TextAnchor anchorField = TextAnchor.MiddleCenter;

    public string text
    {
        get => textField;
        set
        {
            value ??= "";
            if (value == textField) return;
            textField = value;
            measured = false;
            MarkMoved();
        }
    }

    public float characterSize
    {
        get => characterSizeField;
        set { characterSizeField = value; MarkMoved(); }
    }

    public TextAnchor anchor
    {
        get => anchorField;
        set { anchorField = value; MarkMoved(); }
    }

    // Width of the text per unit of line height, measured once per text change by the drawing host.
    internal float widthPerHeight;
    internal bool measured;

    internal void SetMeasured(float perHeight)
    {
        widthPerHeight = perHeight;
        measured = true;
        MarkMoved();
    }

    /// <summary>Line height in world units after the transform's scale.</summary>
    internal float worldLineHeight => characterSizeField * transform.lossyScale.Y;

    public override Rect bounds
    {
        get
        {
            var p = transform.position;
            float h = worldLineHeight;
            // Before measuring, assume a generous width so culling never drops visible text.
            float w = measured ? widthPerHeight * h : Math.Max(1, textField.Length) * h;
            var (ax, ay) = AnchorFactors(anchorField);
            return new Rect(p.X - w * ax, p.Y - h * ay, w, h);
        }
    }

    /// <summary>Fraction of the width left of, and of the height below, the anchor point.</summary>
    internal static (float x, float y) AnchorFactors(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 1),
        TextAnchor.UpperCenter => (0.5f, 1),
        TextAnchor.UpperRight => (1, 1),
        TextAnchor.MiddleLeft => (0, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 0),
        TextAnchor.LowerCenter => (0.5f, 0),
        _ => (1, 0),
    };
}
