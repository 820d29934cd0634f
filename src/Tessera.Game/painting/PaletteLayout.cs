/*
 * Re-lays the palette grid only when the number of active buttons or the bar's size differs from
 * the last layout: LateUpdate compares both with the remembered values, then Fit picks columns and
 * cell size for the space inside the padding.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Painting;

/// <summary>Sizes the palette grid so every colour button fits the bar, as large as possible.</summary>
public sealed class PaletteLayout : MonoBehaviour
{
    /// <summary>
    /// A child count is never negative, so -1 forces a layout on the first LateUpdate.
    /// </summary>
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
        var (columns, cell) = Fit(count, size.X - grid.padding.left - grid.padding.right,
            size.Y - grid.padding.top - grid.padding.bottom);
        grid.columns = columns;
        grid.cellSize = new Vector2(cell, cell);
        grid.SetLayout();
    }

    /// <summary>The column count that gives the largest square cells for <paramref name="count"/> buttons.</summary>
    public static (int columns, float cell) Fit(int count, float width, float height)
    {
        if (count <= 0) return (1, Math.Min(width, height));
        int best = 1;
        float bestCell = 0;
        for (int c = 1; c <= count; c++)
        {
            // Rounds up: 5 buttons in 300 x 200 need 3 rows at 2 columns (cell 66.7) but 2 rows at
            // 3 columns (cell 100, the winner).
            int rows = (count + c - 1) / c;
            float cell = Math.Min(width / c, height / rows);
            cell = Math.Min(cell, 150f);
            // The margin keeps the fewer columns on a near tie, such as when several counts hit
            // the 150 cap; without positive space nothing wins and (1, 0) is returned.
            if (cell > bestCell + 0.01f)
            {
                bestCell = cell;
                best = c;
            }
        }
        return (best, bestCell);
    }
}
