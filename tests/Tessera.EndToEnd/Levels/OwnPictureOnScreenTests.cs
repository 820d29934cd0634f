using StbImageWriteSharp;

namespace Tessera.EndToEnd;

/// <summary>A picture of the player's own made into a board in the real window, and a finished picture saved as a PNG.</summary>
public sealed partial class PaintingOnScreenTests
{
    internal sealed partial class Window
    {
        /// <summary>A key held down while another is pressed, as a person types Ctrl+O.</summary>
        public void Chord(string held, string key)
        {
            Xdo("keydown", "--window", windowId!, held);
            Thread.Sleep(150);
            Key(key);
            Thread.Sleep(150);
            Xdo("keyup", "--window", windowId!, held);
        }
    }

    private static readonly (byte r, byte g, byte b) Muted = (140, 145, 158);

    private static void WriteRgba(string path, int w, int h, Func<int, int, (byte r, byte g, byte b)> colour)
    {
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
            for (int xx = 0; xx < w; xx++)
            {
                var c = colour(xx, y);
                int i = (y * w + xx) * 4;
                (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]) = (c.r, c.g, c.b, 255);
            }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = File.Create(path);
        new ImageWriter().WritePng(rgba, w, h, ColorComponents.RedGreenBlueAlpha, f);
    }

    [Fact]
    public void APictureNamedInNewFromPictureIsPreviewedAndBecomesTheBoard()
    {
        // In the Pictures folder, where the path field starts for a player who never opened one.
        string pictures = Path.Combine(dir, "pictures"), data = Path.Combine(dir, "data");
        WriteRgba(Path.Combine(pictures, "flag.png"), 24, 16, (px, _) => px < 12 ? Red : Blue);
        using var w = new Window(x.Screen.Display, Profiles.Returning(data), Path.Combine(dir, "shots"),
            psi => psi.Environment["XDG_PICTURES_DIR"] = pictures);
        w.WaitFor(s => s.Count((242, 240, 232), 0, 100, 540, 900, 3) > 60000, "the levels page");

        w.Chord("ctrl", "o");
        w.WaitFor(s => s.Count(FieldPaper, 60, 480, 480, 535, 6) > 15000, "the path field");
        w.Type("flag.png");
        w.Key("Return");
        // The preview shows the picture as it will be painted: half red, half blue.
        w.WaitForStill(s => s.Count(Red, 150, 290, 390, 460) > 3000 && s.Count(Blue, 150, 290, 390, 460) > 3000, "the preview of flag.png", 171, 690);
        w.Click(171, 690);

        // The new board: both colours in the palette, and the picture kept in the data folder.
        w.WaitFor(s => s.Count(Red, 0, BarBottom, 540, 960) > 300 && s.Count(Blue, 0, BarBottom, 540, 960) > 300, "the board of flag.png");
        var kept = Directory.GetFiles(Path.Combine(data, "own-pictures"), "own_*.png");
        Assert.Single(kept);
        var board = new Screenshot(kept[0]);
        Assert.Equal((24, 16), (board.Width, board.Height));
        Assert.Equal(Red, board.At(3, 5));
        Assert.Equal(Blue, board.At(20, 5));
    }

    [Fact]
    public void AFinishedPictureSavedFromTheWinBoxIsACrispPngInThePicturesFolder()
    {
        string picture = Path.Combine(dir, "small.png"), pictures = Path.Combine(dir, "pictures");
        WriteRgba(picture, 2, 2, (px, _) => px == 0 ? Red : Blue);
        using var w = new Window(x.Screen.Display, Profiles.Returning(Path.Combine(dir, "data")), Path.Combine(dir, "shots"),
            psi => psi.Environment["XDG_PICTURES_DIR"] = pictures, "--level", picture);
        // The red column's selected cells; the board is centred, so the blue column mirrors it. A tap
        // between a column's two cells paints both, and the next colour is then selected by itself.
        var red = SelectColour(w, Red, quick: false).Box(SelectedGrey, 0, BarTop, 540, BarBottom)!.Value;
        int redX = (red.x0 + red.x1) / 2, middleY = (red.y0 + red.y1) / 2;
        w.Click(redX, middleY);
        w.WaitFor(s => s.Count(SelectedGrey, 270, BarTop, 540, BarBottom) > 1000, "the blue cells selected next");
        w.Click(540 - redX, middleY);
        // The win box at rest: its Picture button is the muted one left of Continue.
        var win = w.WaitForStill(WinBoxShown, "the win box's Continue button", 270, 808);
        var button = win.Box(Muted, 0, 760, 130, 860, 4)!.Value;
        w.Click((button.x0 + button.x1) / 2, (button.y0 + button.y1) / 2);

        string? saved = null;
        var until = DateTime.UtcNow.AddSeconds(30);
        while (saved == null && DateTime.UtcNow < until)
        {
            saved = Directory.Exists(pictures) ? Directory.GetFiles(pictures, "tessera-*.png").FirstOrDefault() : null;
            if (saved == null) Thread.Sleep(200);
        }
        Assert.True(saved != null && GameProcess.WaitForFile(saved, TimeSpan.FromSeconds(10)), "no PNG in the Pictures folder\n" + w.Log);
        var png = new Screenshot(saved!);
        Assert.Equal((1024, 1024), (png.Width, png.Height));
        // Each cell a 512-pixel square of its own colour, edge to edge.
        foreach (var (px, py, c) in new[] { (0, 0, Red), (511, 1023, Red), (512, 0, Blue), (1023, 1023, Blue) })
            Assert.Equal(c, png.At(px, py));
    }

    private static bool WinBoxShown(Screenshot s) => s.Count(Accent, 120, 760, 420, 860, 6) > 8000;
}
