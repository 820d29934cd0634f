using StbImageWriteSharp;
using Tessera.Game.Painting;

namespace Tessera.EndToEnd;

public sealed class XvfbFixture : IDisposable
{
    public Xvfb Screen { get; } = new();
    public void Dispose() => Screen.Dispose();
}

/// <summary>The real executable in a real window: the board of a picture is on screen.</summary>
public sealed class BoardOnScreenTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;
    private readonly TempFolder temp = new("tessera-e2e-");
    private string dir => temp.Path;

    public BoardOnScreenTests(XvfbFixture x) => this.x = x;

    public void Dispose() => temp.Dispose();

    private static readonly (byte r, byte g, byte b)[] Palette =
    {
        (220, 40, 40), (40, 160, 60), (40, 80, 220),
    };

    /// <summary>Writes a square picture; <paramref name="colourAt"/> gives each pixel (row 0 at the top), null for transparent.</summary>
    private string WritePng(string name, int size, Func<int, int, (byte r, byte g, byte b)?> colourAt)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int xx = 0; xx < size; xx++)
            {
                if (colourAt(xx, y) is not { } c) continue;
                int i = (y * size + xx) * 4;
                rgba[i] = c.r; rgba[i + 1] = c.g; rgba[i + 2] = c.b; rgba[i + 3] = 255;
            }
        string path = Path.Combine(dir, name);
        using var f = File.Create(path);
        new ImageWriter().WritePng(rgba, size, size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, f);
        return path;
    }

    /// <summary>A 12 x 12 picture: three bands of colour, transparent corners.</summary>
    private string WritePicture() => WritePng("bands.png", 12, (xx, y) =>
        (xx < 2 || xx >= 10) && (y < 2 || y >= 10) ? null : Palette[y / 4]);

    [Fact]
    public void TheBoardOfAPictureShowsUnpaintedCellsAndOnePaletteButtonPerColour()
    {
        string picture = WritePicture();
        string shot = Path.Combine(dir, "board.png");
        using var game = new GameProcess(x.Screen.Display, Path.Combine(dir, "data"),
            "--age", "30", "--level", picture, "--screenshot", shot, "--screenshot-after", "1", "--quit-after-screenshot");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit after its screenshot\n" + game.Log);
        Assert.True(File.Exists(shot), "no screenshot\n" + game.Log);

        var s = new Screenshot(shot);
        Assert.Equal((540, 960), (s.Width, s.Height));
        // the bottom bar stands on the banner's strip
        int barTop = (int)(960 * 170 / 1920f), barBottom = 960 - (int)(960 * (380 + 90) / 1920f);
        // unpainted cells of unselected colours: the grey tint, many of them between the bars
        int grey = s.Count((102, 102, 102), 0, barTop, 540, barBottom);
        Assert.True(grey > 20000, $"expected the board's grey cells on screen, found {grey} grey pixels\n{game.Log}");
        // the picture's own colours are not on the board yet, but each has a swatch in the palette
        foreach (var c in Palette)
        {
            Assert.True(s.Count(c, 0, barTop, 540, barBottom) < 50, $"colour {c} painted on the board already");
            Assert.True(s.Count(c, 0, barBottom, 540, 960) > 300, $"no palette button for {c}\n{game.Log}");
        }
    }

    /// <summary>A 32 x 32 picture in blocks of colour, fully opaque.</summary>
    private string WriteSquarePicture() => WritePng("square32.png", 32, (xx, y) => Palette[(xx / 8 + y / 8) % Palette.Length]);

    [Theory]
    [InlineData(540, 960, false)]   // the default window
    [InlineData(1280, 720, true)]
    [InlineData(1024, 768, true)]
    public void A32By32PictureShowsEveryCellAtTheWidestZoom(int w, int h, bool sized)
    {
        string picture = WriteSquarePicture();
        string shot = Path.Combine(dir, $"square-{w}x{h}.png");
        var args = new List<string> { "--age", "30", "--level", picture, "--screenshot", shot, "--screenshot-after", "1", "--quit-after-screenshot" };
        if (sized) args.AddRange(new[] { "--size", $"{w}x{h}" });
        // a new player: the tutorial's first hint is up, clear of the board
        using var game = new GameProcess(x.Screen.Display, Path.Combine(dir, $"data-{w}"), args.ToArray());
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit after its screenshot\n" + game.Log);
        Assert.True(File.Exists(shot), "no screenshot\n" + game.Log);

        var s = new Screenshot(shot);
        Assert.Equal((w, h), (s.Width, s.Height));
        // The bars as the canvas scales them (reference 1080 x 1920, width and height weighed alike);
        // the bottom one stands on the banner's strip and holds only the palette in a wide window,
        // whose side columns hold the power-ups, the counts, the tutorial's hints and the advert bubble.
        bool wide = w > h;
        float scale = MathF.Sqrt(w / 1080f * (h / 1920f));
        float bottomBar = wide ? PaintingLayout.WideBottomBarHeight : PaintingScreen.BottomBarHeight;
        int barTop = (int)MathF.Ceiling(PaintingScreen.TopBarHeight * scale), barBottom = h - (int)MathF.Ceiling((bottomBar + 90) * scale);
        int left = wide ? (int)MathF.Ceiling(PaintingLayout.LeftColumnWidth * scale) : 0;
        int right = wide ? w - (int)MathF.Ceiling(PaintingLayout.RightColumnWidth * scale) : w - 1;
        // The unpainted cells are grey; all of them show when their grey block is square and clear of
        // the bars and the window's sides (a cut picture touches a bar and loses its squareness).
        var box = s.Box((102, 102, 102), 0, 0, w, h);
        Assert.True(box.HasValue, "no board on screen\n" + game.Log);
        var (x0, y0, x1, y1) = box!.Value;
        string where = $"grey cells span ({x0}, {y0})-({x1}, {y1}) on {w}x{h}, bars end at {barTop} and start at {barBottom}, columns at {left} and {right}";
        Assert.True(x0 > left && x1 < right, "cut at the sides: " + where);
        Assert.True(y0 > barTop && y1 < barBottom, "under a bar: " + where);
        int width = x1 - x0 + 1, height = y1 - y0 + 1;
        Assert.True(Math.Abs(width - height) <= 3 && width >= 32 * 5, "not the whole square: " + where);
        // a wide window has the room for cells that show their numbers
        if (wide) Assert.True(width >= 31.9f * CellDetail.PlainBelowPixels, "cells too small for their numbers: " + where);
    }
}
