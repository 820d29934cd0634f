using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Engine.UI;

/// <summary>A drawn UI element; with <see cref="raycastTarget"/> it also catches pointer hits.</summary>
public abstract class Graphic : Behaviour
{
    public Color color { get; set; } = Color.white;
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>()!;

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }
}

public enum ImageType { Simple, Filled }
public enum FillMethod { Horizontal, Vertical }

/// <summary>
/// A sprite (or a plain rectangle) filling its rect. As <see cref="ImageType.Filled"/> only
/// <see cref="fillAmount"/> of it shows, from the left (origin 0) or right (origin 1); vertical
/// fills grow from the bottom (0) or top (1).
/// </summary>
public sealed class Image : Graphic
{
    private float fill = 1f;

    public Sprite? sprite { get; set; }
    public ImageType type { get; set; } = ImageType.Simple;
    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;
    public int fillOrigin { get; set; }

    /// <summary>Turn about the rect's centre in degrees, counter-clockwise; drawing only (hit tests keep the upright rect). Filled images draw upright.</summary>
    public float rotation { get; set; }

    /// <summary>Shown fraction, clamped to [0, 1].</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The part of the rect that is drawn, in canvas units.</summary>
    public Rect GetVisibleRect()
    {
        var r = rectTransform.GetCanvasRect();
        if (type != ImageType.Filled) return r;
        if (fillMethod == FillMethod.Horizontal)
        {
            float w = r.width * fill;
            return fillOrigin == 1 ? new Rect(r.xMax - w, r.y, w, r.height) : new Rect(r.x, r.y, w, r.height);
        }
        float h = r.height * fill;
        return fillOrigin == 1 ? new Rect(r.x, r.yMax - h, r.width, h) : new Rect(r.x, r.y, r.width, h);
    }
}

/// <summary>
/// Screen-space text inside its rect. <see cref="fontSize"/> is the line height in canvas units; a
/// text wider than its rect is broken into lines, and one that is still too tall is drawn smaller
/// (<see cref="TextFit"/>).
/// </summary>
public sealed class Text : Graphic
{
    private string textField = "";

    public string text
    {
        get => textField;
        set => textField = value ?? "";
    }

    public float fontSize { get; set; } = 32f;
    public TextAnchor alignment { get; set; } = TextAnchor.MiddleCenter;

    public Text() => raycastTarget = false;

    /// <summary>The last fit drawn, with what it was made for.</summary>
    internal ((string text, float width, float height, float size) key, IReadOnlyList<string> lines, float size)? fitted;
}
