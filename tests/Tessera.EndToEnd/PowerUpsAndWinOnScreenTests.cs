using StbImageWriteSharp;

namespace Tessera.EndToEnd;

/// <summary>A power-up fired in the real window, and the win box of a finished picture.</summary>
public sealed partial class PaintingOnScreenTests
{
    // The power-up strip at the top of the palette bar: wand, bucket and bomb at 30, 50 and 70 % of the width.
    private const int StripY = BarBottom + 960 * 62 / 1920, BucketX = 270;
    private static readonly (byte r, byte g, byte b) Gold = (250, 199, 51), Accent = (59, 120, 204);

    /// <summary>A point inside a cell marked as selected: grey all round it (clear of the cell's number).</summary>
    private static (int x, int y) InsideASelectedCell(Screenshot selected) =>
        Enumerable.Range(BarTop + 10, BarBottom - BarTop - 20)
            .SelectMany(y => Enumerable.Range(80, 380).Select(xx => (xx, y)))
            .First(p => selected.Count(SelectedGrey, p.xx - 2, p.y - 2, p.xx + 3, p.y + 3) == 25);

    [Fact]
    public void TheBucketArmedAndFiredOnACellColoursItsRegion()
    {
        var colour = FirstColourOfFirstLevel();
        // A new player goes straight into the first level with three of each power-up.
        using var w = new Window(x.Screen.Display, Path.Combine(dir, "data"), Path.Combine(dir, "shots"));
        var selected = SelectColour(w, colour, quick: false);
        var (cx, cy) = InsideASelectedCell(selected);
        w.Click(BucketX, StripY);
        // Armed: the ring round the button.
        w.WaitFor(s => s.Count(Accent, BucketX - 70, StripY - 70, BucketX + 70, StripY + 70, 6) > 150, "the bucket armed");
        w.Click(cx, cy);
        w.WaitFor(s => OnBoard(s, colour) > 400, "the bucket's region coloured");
        Thread.Sleep(1200);
        var after = w.Shot();
        Assert.True(OnBoard(after, colour) > 400, w.Log);
        Assert.True(after.Count(Accent, BucketX - 70, StripY - 70, BucketX + 70, StripY + 70, 6) < 50, "still armed after firing\n" + w.Log);
    }

    [Fact]
    public void AFinishedSmallPictureShowsTheWinBoxAndFliesItsCoins()
    {
        string picture = Path.Combine(dir, "small.png");
        var rgba = Enumerable.Range(0, 4).SelectMany(_ => new byte[] { Red.r, Red.g, Red.b, 255 }).ToArray();
        Directory.CreateDirectory(dir);
        using (var f = File.Create(picture)) new ImageWriter().WritePng(rgba, 2, 2, ColorComponents.RedGreenBlueAlpha, f);

        using var w = new Window(x.Screen.Display, Profiles.Returning(Path.Combine(dir, "data")), Path.Combine(dir, "shots"), "--level", picture);
        var selected = SelectColour(w, Red, quick: false);
        var box = selected.Box(SelectedGrey, 0, BarTop, 540, BarBottom)!.Value;
        int qx = (box.x1 - box.x0) / 4, qy = (box.y1 - box.y0) / 4;
        foreach (var (px, py) in new[] { (box.x0 + qx, box.y0 + qy), (box.x1 - qx, box.y1 - qy), (box.x0 + qx, box.y1 - qy), (box.x1 - qx, box.y0 + qy) })
            w.Click(px, py);
        // The card with its Continue button over the dimmed board, and gold coins: the reward, then its flight.
        w.WaitFor(s => s.Count(Gold, 0, 100, 540, 900, 14) > 250 && s.Count((255, 255, 255), 40, 120, 500, 850) > 60000, "the win box with the coins");
        w.WaitForStill(s => s.Count(Accent, 120, 760, 420, 860, 6) > 8000, "the win box's Continue button", 270, 808);
        // Continue leads to the levels page: the page's paper.
        w.Click(270, 808);
        w.WaitFor(s => s.Count((242, 240, 232), 0, 100, 540, 900, 3) > 60000, "the levels page after the win");
    }
}
