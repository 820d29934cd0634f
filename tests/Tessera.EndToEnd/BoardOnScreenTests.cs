using StbImageWriteSharp;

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
    private readonly string dir = Directory.CreateTempSubdirectory("tessera-e2e-").FullName;

    public BoardOnScreenTests(XvfbFixture x) => this.x = x;

    public void Dispose() => Directory.Delete(dir, true);

    private static readonly (byte r, byte g, byte b)[] Palette =
    {
        (220, 40, 40), (40, 160, 60), (40, 80, 220),
    };

    /// <summary>A 12 x 12 picture: three bands of colour, transparent corners.</summary>
    private string WritePicture()
    {
        const int size = 12;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int xx = 0; xx < size; xx++)
            {
                bool corner = (xx < 2 || xx >= size - 2) && (y < 2 || y >= size - 2);
                if (corner) continue;
                var c = Palette[y / 4];
                int i = (y * size + xx) * 4;
                rgba[i] = c.r; rgba[i + 1] = c.g; rgba[i + 2] = c.b; rgba[i + 3] = 255;
            }
        string path = Path.Combine(dir, "bands.png");
        using var f = File.Create(path);
        new ImageWriter().WritePng(rgba, size, size, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, f);
        return path;
    }

    [Fact]
    public void The_board_of_a_picture_shows_unpainted_cells_and_one_palette_button_per_colour()
    {
        string picture = WritePicture();
        string shot = Path.Combine(dir, "board.png");
        using var game = new GameProcess(x.Screen.Display, Path.Combine(dir, "data"),
            "--age", "30", "--level", picture, "--screenshot", shot, "--screenshot-after", "1", "--quit-after-screenshot");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not quit after its screenshot\n" + game.Log);
        Assert.True(File.Exists(shot), "no screenshot\n" + game.Log);

        var s = new Screenshot(shot);
        Assert.Equal((540, 960), (s.Width, s.Height));
        int barTop = (int)(960 * 170 / 1920f), barBottom = 960 - (int)(960 * 380 / 1920f);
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
}
