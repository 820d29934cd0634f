using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

/// <summary>One piece of a <see cref="BatchRenderer"/>: a sprite (null: a plain square) or a centred line of text in a world rectangle.</summary>
public readonly record struct DrawItem(Sprite? sprite, string? text, Rect rect, Color color);

/// <summary>The pieces a batch renderer draws in one frame, in drawing order (reused frame to frame).</summary>
public sealed class DrawList
{
    private readonly List<DrawItem> items = new(256);

    public IReadOnlyList<DrawItem> Items => items;

    public void Clear() => items.Clear();

    /// <summary>A sprite stretched over <paramref name="rect"/> (world units), tinted.</summary>
    public void Sprite(Sprite? sprite, Rect rect, Color color) => items.Add(new DrawItem(sprite, null, rect, color));

    /// <summary>A line of text centred in <paramref name="rect"/>, whose height is the line height.</summary>
    public void Text(string text, Rect rect, Color color) => items.Add(new DrawItem(null, text, rect, color));
}

/// <summary>
/// A renderer that draws many small pieces itself, such as a board of cells, so the pieces need no
/// renderer (nor scene object) each: when its bounds meet a camera's view it is asked for the
/// pieces inside that view, and can visit only those.
/// </summary>
public abstract class BatchRenderer : Renderer
{
    /// <summary>
    /// Adds the pieces that meet <paramref name="view"/> (world units) to <paramref name="list"/> in
    /// drawing order; texts under <paramref name="minTextPixels"/> on screen should be left out.
    /// </summary>
    public abstract void Emit(Rect view, float pixelsPerUnit, float minTextPixels, DrawList list);

    /// <summary>Call when the pieces' area changed.</summary>
    protected void BoundsChanged() => MarkMoved();
}
