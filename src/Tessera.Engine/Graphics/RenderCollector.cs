using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

/// <summary>
/// Picks what one camera must draw: renderers whose bounds meet the camera's view, in drawing
/// order, and texts only when their line is at least <see cref="minTextPixels"/> tall on screen.
/// Only the chunks of the world around the view are visited, and only the layers in the camera's
/// culling mask. Needs no GPU, so culling is the
/// same headless and in the window.
/// </summary>
public sealed class RenderCollector
{
    private readonly List<Renderer> visible = new(1024);
    private Rect view;
    private float ppu;

    /// <summary>Texts shorter than this on screen (pixels) are skipped (level of detail).</summary>
    public float minTextPixels { get; set; } = 4f;

    public IReadOnlyList<Renderer> Visible => visible;
    /// <summary>Renderers visited and found outside the view in the last collection.</summary>
    public int culled { get; private set; }
    /// <summary>Texts in view skipped for being too small, in the last collection.</summary>
    public int textsTooSmall { get; private set; }
    /// <summary>Renderers visited in the last collection (in view or near it).</summary>
    public int visited { get; private set; }

    /// <summary>Fills <see cref="Visible"/> for <paramref name="camera"/> in the camera's world.</summary>
    public IReadOnlyList<Renderer> Collect(Camera camera)
    {
        visible.Clear();
        culled = textsTooSmall = visited = 0;
        view = camera.viewRect;
        ppu = camera.pixelsPerUnit;
        var registry = RenderRegistry.Of(camera.gameObject.world);
        registry.Refresh();
        int mask = camera.cullingMask;
        foreach (var bucket in registry.Buckets)
        {
            if ((mask & (1 << bucket.layer)) == 0) continue;
            Visit(bucket.sprites, static (s, self) => self.Consider(s));
            var texts = bucket.texts;
            if (texts.count == 0) continue;
            if (texts.maxLineHeight * ppu < minTextPixels)
            {
                textsTooSmall += texts.count; // every text of this order is too small to read
                continue;
            }
            Visit(texts, static (t, self) =>
            {
                if (t.text.Length == 0) return;
                if (t.placedBounds.height * self.ppu < self.minTextPixels) { self.textsTooSmall++; return; }
                self.Consider(t);
            });
        }
        return visible;
    }

    private void Visit<T>(RenderRegistry.Layer<T> layer, Action<T, RenderCollector> consider) where T : Renderer
    {
        if (layer.count == 0) return;
        layer.large.Invoke(consider, this);
        // A chunk holds renderers whose centre lies in it and whose size is at most one chunk, so
        // chunks up to half a chunk outside the view can still reach into it.
        float c = RenderRegistry.ChunkSize, half = c / 2;
        int x0 = (int)MathF.Floor((view.x - half) / c), x1 = (int)MathF.Floor((view.xMax + half) / c);
        int y0 = (int)MathF.Floor((view.y - half) / c), y1 = (int)MathF.Floor((view.yMax + half) / c);
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (span <= layer.chunks.Count)
        {
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (layer.chunks.TryGetValue(RenderRegistry.Key(x, y), out var chunk)) chunk.Invoke(consider, this);
        }
        else
        {
            foreach (var (key, chunk) in layer.chunks)
            {
                int cx = (int)(key >> 32), cy = (int)key;
                if (cx >= x0 && cx <= x1 && cy >= y0 && cy <= y1) chunk.Invoke(consider, this);
            }
        }
    }

    private void Consider(Renderer r)
    {
        visited++;
        if (r.color.a <= 0f || !view.Overlaps(r.placedBounds)) { culled++; return; }
        visible.Add(r);
    }
}
