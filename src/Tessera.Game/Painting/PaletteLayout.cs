using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Painting;

/// <summary>Sizes the palette grid so every colour button fits the bar, as large as possible.</summary>
public sealed class PaletteLayout : MonoBehaviour
{
    private const float Margin = 24f;
    private int laidOutFor = -1;
    private Vector2 laidOutSize;

    protected override void LateUpdate()
    {
        var rect = gameObject.GetComponent<RectTransform>()!;
        var grid = gameObject.GetComponent<GridLayoutGroup>()!;
        int count = 0;
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.activeSelf) count++;
        var size = rect.size;
        if (count == laidOutFor && size == laidOutSize) return;
        laidOutFor = count;
        laidOutSize = size;
        var (columns, cell) = Fit(count, size.X - 2 * Margin, size.Y - 2 * Margin);
        int rows = Math.Max(1, (count + columns - 1) / columns);
        // centre the block of buttons in the bar
        float sideX = Math.Max(Margin, (size.X - Math.Min(count, columns) * cell) / 2f);
        float sideY = Math.Max(Margin, (size.Y - rows * cell) / 2f);
        grid.padding = new RectOffset(sideX, sideX, sideY, sideY);
        grid.columns = columns;
        grid.cellSize = new Vector2(cell, cell);
        grid.SetLayout();
    }

    /// <summary>
    /// Columns and square cell size (at most 150 units) for <paramref name="count"/> buttons: the
    /// fewest rows whose cells are within a tenth of the largest possible, then the largest cells,
    /// then the fewest columns, so that short palettes sit in one row and long ones fill the bar.
    /// </summary>
    public static (int columns, float cell) Fit(int count, float width, float height)
    {
        const float maxCell = 150f;
        if (count <= 0) return (1, Math.Min(Math.Min(width, height), maxCell));
        float Cell(int c) => Math.Min(Math.Min(width / c, height / ((count + c - 1) / c)), maxCell);
        float best = 0;
        for (int c = 1; c <= count; c++) best = Math.Max(best, Cell(c));
        int bestColumns = count, bestRows = int.MaxValue;
        float bestCell = 0;
        for (int c = 1; c <= count; c++)
        {
            float cell = Cell(c);
            if (cell < best * 0.9f) continue;
            int rows = (count + c - 1) / c;
            if (rows < bestRows || (rows == bestRows && cell > bestCell + 0.01f))
            {
                bestRows = rows;
                bestCell = cell;
                bestColumns = c;
            }
        }
        return (bestColumns, bestCell);
    }
}
