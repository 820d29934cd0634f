using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// Draws the cells of the board in view: every square, then the colour patterns (when on), then the
/// numbers (when tall enough to read), then the fill animations, as the cells' state says. Cells are found by position in a grid, so
/// a frame visits only the cells in view, whatever the size of the board.
/// </summary>
public sealed class BoardCellsRenderer : BatchRenderer
{
    public const float SquareSize = 0.94f;
    /// <summary>Line height of a cell's number, in cells.</summary>
    public const float LabelHeight = 0.5f;
    public static readonly Color LabelColor = Color.white;

    private NumberObj?[] cells = Array.Empty<NumberObj?>();
    private int width, height;

    /// <summary>Starts an empty board of <paramref name="w"/> × <paramref name="h"/> cells.</summary>
    public void Reset(int w, int h)
    {
        if (cells.Length < w * h || cells.Length > 4 * w * h) cells = new NumberObj?[w * h];
        else Array.Clear(cells);
        width = w;
        height = h;
        BoundsChanged();
    }

    /// <summary>The cell drawn at (x, y) of the board.</summary>
    public void Place(NumberObj cell, int x, int y)
    {
        if ((uint)x < (uint)width && (uint)y < (uint)height) cells[y * width + x] = cell;
    }

    /// <summary>Cell (x, y) is centred on (x, y) relative to this object.</summary>
    public override Rect bounds
    {
        get
        {
            var p = transform.position;
            return new Rect(p.X - 0.5f, p.Y - 0.5f, width, height);
        }
    }

    public override void Emit(Rect view, float pixelsPerUnit, float minTextPixels, DrawList list)
    {
        var origin = transform.position;
        // Squares reach half a cell around their centre.
        int x0 = Math.Max(0, (int)MathF.Floor(view.x - origin.X + 0.5f)), x1 = Math.Min(width - 1, (int)MathF.Floor(view.xMax - origin.X + 0.5f));
        int y0 = Math.Max(0, (int)MathF.Floor(view.y - origin.Y + 0.5f)), y1 = Math.Min(height - 1, (int)MathF.Floor(view.yMax - origin.Y + 0.5f));
        if (x0 > x1 || y0 > y1) return;
        const float half = SquareSize / 2;
        var square = BoardSprites.Cell;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Shown(x, y) is { } c)
                    list.Sprite(square, new Rect(origin.X + x - half, origin.Y + y - half, SquareSize, SquareSize), CellPatterns.SquareOf(c));
        if (CellPatterns.patternsOn)
        {
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (Shown(x, y) is { } c)
                        list.Sprite(CellPatterns.PatternSprite(c.number, aroundNumber: !c.isCompleted), new Rect(origin.X + x - half, origin.Y + y - half, SquareSize, SquareSize), CellPatterns.InkOn(CellPatterns.SquareOf(c), underNumber: !c.isCompleted));
        }
        var labelColor = CellPatterns.highContrast ? CellPatterns.ContrastLabel : LabelColor;
        if (LabelHeight * pixelsPerUnit >= minTextPixels)
        {
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                    if (Shown(x, y) is { LabelShown: true } c)
                        list.Text(NumberObj.Label(c.number), new Rect(origin.X + x - half, origin.Y + y - LabelHeight / 2, SquareSize, LabelHeight), labelColor);
        }
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
                if (Shown(x, y) is { FrameShown: true } c)
                    list.Sprite(NumberObj.FillFrame(c.shownFrame), new Rect(origin.X + x - half, origin.Y + y - half, SquareSize, SquareSize), c.FrameColor);
    }

    private NumberObj? Shown(int x, int y)
    {
        var c = cells[y * width + x];
        return c != null && c.inUse ? c : null;
    }
}
