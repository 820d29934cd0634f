using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

/// <summary>
/// Picks what one camera must draw: renderers whose bounds meet the camera's view, in drawing
/// order, and texts only when their line is at least <see cref="minTextPixels"/> tall on screen.
/// Needs no GPU, so culling is the same headless and in the window.
/// </summary>
public sealed class RenderCollector
{
    private readonly List<Renderer> visible = new(1024);
    private Rect view;
    private float ppu;

    /// <summary>Texts shorter than this on screen (pixels) are skipped (level of detail).</summary>
    public float minTextPixels { get; set; } = 4f;

    public IReadOnlyList<Renderer> Visible => visible;
    public int culled { get; private set; }
    public int textsTooSmall { get; private set; }

    /// <summary>Fills <see cref="Visible"/> for <paramref name="camera"/> in the camera's world.</summary>
    public IReadOnlyList<Renderer> Collect(Camera camera)
    {
        visible.Clear();
        culled = 0;
        textsTooSmall = 0;
        view = camera.viewRect;
        ppu = camera.pixelsPerUnit;
        var registry = RenderRegistry.Of(camera.gameObject.world);
        foreach (var (_, bucket) in registry.Buckets)
        {
            bucket.sprites.Invoke(static (s, self) => self.Consider(s), this);
            bucket.texts.Invoke(static (t, self) =>
            {
                if (t.text.Length == 0) return;
                if (t.characterSize * t.transform.lossyScale.Y * self.ppu < self.minTextPixels) { self.textsTooSmall++; return; }
                self.Consider(t);
            }, this);
        }
        return visible;
    }

    private void Consider(Renderer r)
    {
        if (r.color.a <= 0f || !view.Overlaps(r.bounds)) { culled++; return; }
        visible.Add(r);
    }
}
