using System.Numerics;
using Tessera.Engine.UI;
using Tessera.Game.Painting;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

/// <summary>The widest zoom shows every cell of the picture clear of the bars, on any window.</summary>
public class BoardFramingTests
{
    /// <summary>A picture of <paramref name="w"/> x <paramref name="h"/> cells in two colours.</summary>
    private static string[] Picture(int w, int h) =>
        Enumerable.Range(0, h).Select(r => new string(Enumerable.Range(0, w).Select(x => (x + r) % 5 == 0 ? '2' : '1').ToArray())).ToArray();

    /// <summary>The bars as drawn: their rectangles in canvas units times the canvas's scale, in pixels.</summary>
    private static (float top, float bottom) Bars(PaintRig rig)
    {
        var canvas = rig.scene.screen.canvas;
        float scale = canvas.scaleFactor;
        return (rig.pgm.top.GetCanvasRect().height * scale, rig.pgm.bottom.GetCanvasRect().height * scale);
    }

    /// <summary>Every cell's drawn square lies inside the window, below the top bar and above the palette.</summary>
    private static void AssertEveryCellShows(PaintRig rig)
    {
        int w = rig.world.screenWidth, h = rig.world.screenHeight;
        var (top, bottom) = Bars(rig);
        var plan = rig.pm.plan!;
        int topY = plan.Height - 1 - plan.MinRow, bottomY = plan.Height - 1 - plan.MaxRow;
        const float half = BoardPlan.CellHalf;
        Vector2 topLeft = rig.Screen(plan.MinX - half, topY + half);
        Vector2 bottomRight = rig.Screen(plan.MaxX + half, bottomY - half);
        string where = $"cells span {topLeft} to {bottomRight} on {w}x{h} (bars {top:F0} and {bottom:F0} px), zoom {rig.pm.camController.GetZoom():F2}";
        Assert.True(topLeft.X >= -0.01f && bottomRight.X <= w + 0.01f, where);
        Assert.True(topLeft.Y >= top - 0.01f, "under the top bar: " + where);
        Assert.True(bottomRight.Y <= h - bottom + 0.01f, "under the palette: " + where);
    }

    public static IEnumerable<object[]> Windows()
    {
        var windows = new[] { (540, 960), (1080, 2400), (1536, 2048), (1280, 720), (960, 960) };
        var pictures = new[] { (32, 32), (48, 16), (16, 40), (12, 12), (8, 8) };
        foreach (var (sw, sh) in windows)
            foreach (var (pw, ph) in pictures)
                yield return new object[] { sw, sh, pw, ph };
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheWidestZoomShowsEveryCell(int screenW, int screenH, int pictureW, int pictureH)
    {
        using var rig = new PaintRig(Picture(pictureW, pictureH), screenWidth: screenW, screenHeight: screenH);
        rig.Step();
        float zoom = rig.pm.camController.GetZoom();
        Assert.Equal(rig.pgm.maxZoom, zoom);
        // Never below the game's own value: where that already frames the picture it is kept.
        Assert.True(zoom >= BoardPlan.MaxZoom(pictureW, pictureH, screenW, screenH, rig.pgm.minZoom) - 1e-4f);
        AssertEveryCellShows(rig);

        // The win camera, drawn over the board while the picture is finished, frames it whole too.
        float win = rig.pm.winCamera.orthographicSize;
        Assert.True(win * screenW / screenH >= pictureW / 2f - 1e-3f && win >= pictureH / 2f, $"win camera {win}");
    }

    /// <summary>A window with the painting screen's bars as the canvas scales them.</summary>
    private static BoardWindow ScreenWindow(int w, int h)
    {
        var scaler = new CanvasScaler { referenceResolution = GameDefaults.ReferenceResolution, matchWidthOrHeight = 0.5f };
        float s = scaler.ComputeScale(new Vector2(w, h));
        return new BoardWindow(w, h, PaintingScreen.TopBarHeight * s, PaintingScreen.BottomBarHeight * s);
    }

    [Theory]
    [InlineData(32, 32, 1080, 2400, 41.6f)]   // phone-shaped windows keep the game's own numbers
    [InlineData(32, 32, 1536, 2048, 27.2f)]
    [InlineData(4, 4, 1080, 2400, 7f)]        // 5.2 raised to the smallest zoom
    [InlineData(8, 8, 1536, 2048, 8.753f)]    // 7 would leave the bottom row under the palette
    [InlineData(400, 400, 1080, 2400, 155f)]  // the ceiling holds
    [InlineData(400, 400, 1536, 2048, 155f)]
    public void PhoneShapedWindowsKeepTheZoomTable(int w, int h, int screenW, int screenH, float expected)
    {
        var plan = BoardPlan.Scan(w, h, (_, _) => 0xFF0000FFu);
        float extra = (PaintingScreen.BottomBarHeight - PaintingScreen.TopBarHeight) / GameDefaults.ReferenceResolution.Y;
        Assert.Equal(expected, plan.WidestZoom(ScreenWindow(screenW, screenH), extra, 7f), 3);
    }

    [Fact]
    public void AResizedWindowFramesTheBoardAgain()
    {
        using var rig = new PaintRig(Picture(32, 32));
        rig.Step();
        float portrait = rig.pgm.maxZoom;

        rig.world.screenWidth = 1280;
        rig.world.screenHeight = 720;
        rig.Step(2);
        Assert.NotEqual(portrait, rig.pgm.maxZoom);
        Assert.Equal(rig.pgm.maxZoom, rig.pm.camController.GetZoom());
        AssertEveryCellShows(rig);

        // A closer view keeps its zoom through a resize; the range follows the window.
        rig.pm.camController.SetZoom(9f);
        rig.world.screenWidth = 960;
        rig.world.screenHeight = 960;
        rig.Step(2);
        Assert.Equal(9f, rig.pm.camController.GetZoom());
        Assert.Equal(rig.pm.plan!.WidestZoom(rig.pgm.Window(), rig.pm.extraYPadding, rig.pgm.minZoom), rig.pgm.maxZoom);
    }
}
