using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

/// <summary>
/// Something drawn in world space. Renderers are kept in a registry by sorting order, so drawing
/// never walks the scene tree. Lower <see cref="sortingOrder"/> draws first; within one order,
/// sprites draw before texts.
/// </summary>
public abstract class Renderer : Behaviour
{
    private int sortingOrderField;
    internal BroadcastToken token;
    private bool registered;

    public int sortingOrder
    {
        get => sortingOrderField;
        set
        {
            if (sortingOrderField == value) return;
            if (registered) Registry.Remove(this);
            sortingOrderField = value;
            if (registered) Registry.Add(this);
        }
    }

    public Color color { get; set; } = Color.white;

    internal RenderRegistry Registry => RenderRegistry.Of(gameObject.world);

    /// <summary>Shown and enabled: counted for drawing.</summary>
    public bool isVisible => live;

    internal override void EngineEnable()
    {
        registered = true;
        Registry.Add(this);
    }

    internal override void EngineDisable()
    {
        registered = false;
        Registry.Remove(this);
    }

    /// <summary>World-space bounds (x, y: minimum corner).</summary>
    public abstract Rect bounds { get; }
}

/// <summary>A sprite (or a plain square when no sprite is set) tinted by <see cref="Renderer.color"/>.</summary>
public sealed class SpriteRenderer : Renderer
{
    private Vector2? sizeField;

    public Sprite? sprite { get; set; }

    /// <summary>Size in world units before the transform's scale (default: the sprite's size, or 1 x 1).</summary>
    public Vector2 size
    {
        get => sizeField ?? sprite?.size ?? Vector2.One;
        set => sizeField = value;
    }

    public override Rect bounds
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            var sz = size * new Vector2(s.X, s.Y);
            var pivot = sprite?.pivot ?? new Vector2(0.5f, 0.5f);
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

    public string text
    {
        get => textField;
        set { textField = value ?? ""; measured = false; }
    }

    public float characterSize { get; set; } = 0.5f;
    public TextAnchor anchor { get; set; } = TextAnchor.MiddleCenter;

    // Width of the text per unit of line height, measured once per text change by the drawing host.
    internal float widthPerHeight;
    internal bool measured;

    public override Rect bounds
    {
        get
        {
            var p = transform.position;
            var s = transform.lossyScale;
            float h = characterSize * s.Y;
            // Before measuring, assume a generous width so culling never drops visible text.
            float w = measured ? widthPerHeight * h : Math.Max(1, textField.Length) * h;
            var (ax, ay) = AnchorFactors(anchor);
            return new Rect(p.X - w * ax, p.Y - h * ay, w, h);
        }
    }

    /// <summary>Fraction of the width left of, and of the height below, the anchor point.</summary>
    internal static (float x, float y) AnchorFactors(TextAnchor a) => a switch
    {
        TextAnchor.UpperLeft => (0, 1), TextAnchor.UpperCenter => (0.5f, 1), TextAnchor.UpperRight => (1, 1),
        TextAnchor.MiddleLeft => (0, 0.5f), TextAnchor.MiddleCenter => (0.5f, 0.5f), TextAnchor.MiddleRight => (1, 0.5f),
        TextAnchor.LowerLeft => (0, 0), TextAnchor.LowerCenter => (0.5f, 0), _ => (1, 0),
    };
}
