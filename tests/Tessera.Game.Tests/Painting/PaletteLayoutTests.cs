using Tessera.Engine.UI;
using Tessera.Game.Painting;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

public class PaletteLayoutTests
{
    [Theory]
    [InlineData(2, 2, 150f)]      // a short palette sits in one row at full size
    [InlineData(7, 7, 147.4f)]
    [InlineData(40, 10, 83f)]
    [InlineData(64, 16, 64.5f)]   // many colours: small buttons, still all in the bar
    public void ButtonsGetTheLargestSizeThatFitsTheBar(int count, int columns, float cell)
    {
        var (c, size) = PaletteLayout.Fit(count, 1032, 332);
        Assert.Equal(columns, c);
        Assert.Equal(cell, size, 1);
        int rows = (count + c - 1) / c;
        Assert.True(c * size <= 1032.01f && rows * size <= 332.01f);
    }

    [Fact]
    public void EverySwatchHasAThinOutlineThatStandsOutOnTheBar()
    {
        using var rig = new PaintRig(new[] { "1122", "3344" });
        foreach (var button in rig.pm.colorButtons.Values)
        {
            var swatch = button.colorImg.gameObject.GetComponent<RectTransform>()!;
            var outline = button.transform.Find("Outline")!.gameObject;
            var rect = outline.GetComponent<RectTransform>()!;
            var image = outline.GetComponent<Image>()!;
            Assert.True(outline.activeSelf);
            Assert.Equal((swatch.anchorMin, swatch.anchorMax), (rect.anchorMin, rect.anchorMax));
            Assert.False(image.raycastTarget);   // clicks still reach the button
            Assert.True(outline.transform.GetSiblingIndex() > swatch.transform.GetSiblingIndex(), "drawn over the swatch's edge");
        }

        // Thin: opaque at the disc's rim, clear a few texels in and at the centre.
        var t = BoardSprites.Outline.texture;
        Assert.True(t.GetPixel(32, 1).a > 0.9f);
        Assert.True(t.GetPixel(32, 6).a < 0.05f);
        Assert.True(t.GetPixel(32, 32).a < 0.05f);

        // Over the white bar the outline is clearly darker than a white swatch.
        var o = PaintingScreen.SwatchOutline;
        float over = o.r * o.a + PaintingScreen.BarColor.r * (1 - o.a);
        Assert.True(over < 0.65f, $"outline over the bar reads {over}");
    }
}
