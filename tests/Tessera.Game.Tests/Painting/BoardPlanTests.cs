/*
 * Checks how BoardPlan.Scan turns a pixel picture into numbered cells and colours, and the values
 * derived from that: restored progress, zoom limit and camera padding. Plan lets each test write
 * its picture as rows from the top and flips them for Scan, which asks for pixels with y counted
 * from the bottom. MaxZoom is static and is tested from sizes alone.
 */
using Tessera.Game.Levels;
using Tessera.Game.Painting;

namespace Tessera.Game.Tests.Painting;

public class BoardPlanTests
{
    /// <summary>
    /// Alpha is the top byte and red the lowest, so opaque red is 0xFF0000FF.
    /// </summary>
    private const uint Red = 0xFF0000FF, Green = 0xFF00FF00, Blue = 0xFFFF0000, Clear = 0;

    /// <summary>A picture written as rows from the top, the way it looks.</summary>
    private static BoardPlan Plan(params uint[][] rowsFromTop)
    {
        // The width comes from the first row, so all rows must be equally long and at least one is
        // needed.
        int h = rowsFromTop.Length, w = rowsFromTop[0].Length;
        // With three rows, y = 0 reads rowsFromTop[2], the bottom row.
        return BoardPlan.Scan(w, h, (x, y) => rowsFromTop[h - 1 - y][x]);
    }

    [Fact]
    public void IndexZeroIsTheLeftmostCellOfTheTopmostRowWithCells()
    {
        var plan = Plan(
            new[] { Clear, Clear, Clear },
            new[] { Clear, Red, Green },
            new[] { Blue, Clear, Red });

        Assert.Equal(new[] { (1, 1, 0), (2, 1, 1), (0, 0, 2), (2, 0, 3) },
            plan.Cells.Select(c => (c.X, c.Y, c.Index)));
        // Rows are counted from the top here, unlike Y: the cells at Y 1 and 0 lie in rows 1 and
        // 2.
        Assert.Equal((1, 2), (plan.MinRow, plan.MaxRow));
        Assert.Equal((0, 2), (plan.MinX, plan.MaxX));
    }

    [Fact]
    public void ColoursAreNumberedByFirstAppearanceAndABottomRowColourComesLast()
    {
        var plan = Plan(
            new[] { Green, Red, Green },
            new[] { Red, Red, Blue });

        Assert.Equal(new[] { Green, Red, Blue }, plan.Colors);
        // Totals are in the order of the colour numbers: green, number 1, has two cells, red three
        // and blue one.
        Assert.Equal(new[] { 2, 3, 1 }, plan.ColorTotals);
        Assert.Equal(new[] { 1, 2, 1, 2, 2, 3 }, plan.Cells.Select(c => c.ColorNumber));
    }

    [Theory]
    [InlineData(0xFE0000FFu, 0)] // alpha 254: no cell
    [InlineData(0x800000FFu, 0)]
    [InlineData(0xFF0000FFu, 1)]
    public void OnlyFullyOpaquePixelsAreCells(uint pixel, int expectedCells)
    {
        var plan = Plan(new[] { pixel });
        Assert.Equal(expectedCells, plan.Cells.Count);
        Assert.Equal(expectedCells, plan.ColorCount);
        // Restored progress has one character per cell, so an empty string grows to length 1 for
        // one cell and stays empty for none.
        Assert.Equal(expectedCells, plan.RestoreProgress("").Length);
    }

    [Fact]
    public void ColoursOneStepApartInOneChannelAreTwoColours()
    {
        // The two values differ only by one in the lowest byte, so near colours must not be
        // merged.
        var plan = Plan(new[] { 0xFF102030u, 0xFF102031u, 0xFF102030u });
        Assert.Equal(2, plan.ColorCount);
        Assert.Equal(new[] { 1, 2, 1 }, plan.Cells.Select(c => c.ColorNumber));
    }

    [Theory]
    [InlineData("", "0000")]
    [InlineData(null, "0000")]
    [InlineData("101", "0000")]     // one short
    [InlineData("10100", "0000")]   // one long
    [InlineData("1010", "1010")]
    [InlineData("2x0 ", "1101")]    // stray characters count as painted and are written back as '1'
    public void RestoreDropsWrongLengthsAndNormalisesCharacters(string? stored, string expected)
    {
        var plan = Plan(new[] { Red, Red }, new[] { Green, Green });
        // Only '0' means unpainted: in "2x0 " the 2, the x and the space each become '1'.
        Assert.Equal(expected, plan.RestoreProgress(stored));
    }

    [Theory]
    [InlineData(32, 32, 1080, 2400, 41.6f)]
    [InlineData(32, 32, 1536, 2048, 27.2f)]
    [InlineData(8, 8, 1536, 2048, 7f)]      // 6.8 raised to the smallest zoom
    [InlineData(400, 400, 1080, 2400, 155f)]
    [InlineData(400, 400, 1536, 2048, 155f)]
    [InlineData(32, 16, 2400, 1080, 13.6f)] // landscape: q = 0
    public void ZoomRange(int w, int h, int screenW, int screenH, float expected)
    {
        // On 1536 x 2048 a 32 x 32 board gives 32 * 0.85 = 27.2, and 8 * 0.85 = 6.8 is lifted to
        // the 7 passed in. The 400 boards end at 155 on both screens, which shows an upper cap.
        // Values are compared to three decimals.
        Assert.Equal(expected, BoardPlan.MaxZoom(w, h, screenW, screenH, 7f), 3);
    }

    [Fact]
    public void CentrePaddingPutsTheCameraOverTheMiddleOfTheOpaqueCells()
    {
        var full = Plan(new[] { Red, Red }, new[] { Red, Red });
        var (fx, fy) = full.CenterPadding();
        // cells sit on integer points: the middle of columns 0..1 is x = 0.5
        Assert.Equal(0.5f, full.Width * 0.5f - fx);
        Assert.Equal(0.5f, fy);

        var corner = Plan(
            new[] { Red, Clear, Clear },
            new[] { Clear, Clear, Clear },
            new[] { Clear, Clear, Clear });
        var (cx, cy) = corner.CenterPadding();
        Assert.Equal(0f, corner.Width * 0.5f - cx);   // over column 0
        Assert.Equal(3f, corner.Height * 0.5f + cy);  // one cell above the top row (y = 2), before the bar shift
    }
}
