using Tessera.Game.Painting;

namespace Tessera.Game.Tests.Painting;

public class PaletteLayoutTests
{
    [Theory]
    [InlineData(2, 2, 150f)]      // a short palette sits in one row at full size
    [InlineData(7, 7, 147.4f)]
    [InlineData(40, 10, 83f)]
    [InlineData(64, 16, 64.5f)]   // many colours: small buttons, still all in the bar
    public void Buttons_get_the_largest_size_that_fits_the_bar(int count, int columns, float cell)
    {
        var (c, size) = PaletteLayout.Fit(count, 1032, 332);
        Assert.Equal(columns, c);
        Assert.Equal(cell, size, 1);
        int rows = (count + c - 1) / c;
        Assert.True(c * size <= 1032.01f && rows * size <= 332.01f);
    }
}
