using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>
/// The root of a screen-space UI tree. Children draw in hierarchy order (later siblings on top);
/// canvases draw after the world, lower <see cref="sortingOrder"/> first.
/// </summary>
public sealed class Canvas : Behaviour
{
    internal BroadcastToken token;

    public int sortingOrder { get; set; }

    /// <summary>The live root canvases of the running world, in drawing order.</summary>
    public static IReadOnlyList<Canvas> allCanvases => World.Current is { } w ? UIRegistry.Of(w).OrderedCanvases() : Array.Empty<Canvas>();

    internal bool isRootCanvas => transform.parent == null || transform.parent.gameObject.GetComponentInParent<Canvas>() == null;

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    internal override void EngineEnable() => UIRegistry.Of(gameObject.world).Add(this);
    internal override void EngineDisable() => UIRegistry.Of(gameObject.world).Remove(this);

    /// <summary>Canvas units per screen pixel inverse: screen pixels = canvas units × scaleFactor.</summary>
    public float scaleFactor => gameObject.GetComponent<CanvasScaler>()?.ComputeScale(ScreenSize) ?? 1f;

    /// <summary>Size of the canvas in its own units.</summary>
    public Vector2 size
    {
        get
        {
            var f = scaleFactor;
            return f <= 0 ? Vector2.Zero : ScreenSize / f;
        }
    }

    private Vector2 ScreenSize => new(gameObject.world.screenWidth, gameObject.world.screenHeight);

    /// <summary>A canvas point (y up) in screen pixels (y down).</summary>
    public Vector2 CanvasToScreen(Vector2 p)
    {
        float f = scaleFactor;
        return new Vector2(p.X * f, gameObject.world.screenHeight - p.Y * f);
    }

    /// <summary>A screen point (pixels, y down) in canvas units (y up).</summary>
    public Vector2 ScreenToCanvas(Vector2 s)
    {
        float f = scaleFactor;
        if (f <= 0) return Vector2.Zero;
        return new Vector2(s.X / f, (gameObject.world.screenHeight - s.Y) / f);
    }

    /// <summary>A canvas rectangle in screen pixels (x, y: top-left corner).</summary>
    public Rect CanvasToScreen(Rect r)
    {
        float f = scaleFactor;
        return new Rect(r.x * f, gameObject.world.screenHeight - r.yMax * f, r.width * f, r.height * f);
    }
}

public enum ScaleMode { ConstantPixelSize, ScaleWithScreenSize }

/// <summary>
/// Scales a canvas to the screen: with <see cref="ScaleMode.ScaleWithScreenSize"/> the canvas is
/// the reference resolution matched on width (0), height (1) or between (geometric blend), drawn
/// smaller where needed so that at least <see cref="minimumSize"/> canvas units fit on screen.
/// </summary>
public sealed class CanvasScaler : Component
{
    public ScaleMode uiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;
    public Vector2 referenceResolution { get; set; } = new(800, 600);
    public float matchWidthOrHeight { get; set; }
    public float scaleFactor { get; set; } = 1f;
    /// <summary>Canvas units that always fit on screen (0: no limit on that side).</summary>
    public Vector2 minimumSize { get; set; }

    public float ComputeScale(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize) return scaleFactor;
        if (referenceResolution.X <= 0 || referenceResolution.Y <= 0 || screen.X <= 0 || screen.Y <= 0) return 1f;
        float m = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        float logW = MathF.Log2(screen.X / referenceResolution.X);
        float logH = MathF.Log2(screen.Y / referenceResolution.Y);
        float scale = MathF.Pow(2f, logW + (logH - logW) * m);
        if (minimumSize.X > 0) scale = MathF.Min(scale, screen.X / minimumSize.X);
        if (minimumSize.Y > 0) scale = MathF.Min(scale, screen.Y / minimumSize.Y);
        return scale;
    }
}
