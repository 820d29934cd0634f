/*
 * Checks how a painted picture leaves the game: as an enlarged PNG, as a GIF that replays the
 * painting, and under which name and folder. The replay depends on a stored order of cell numbers,
 * so its compact encoding and its recording by the board are tested too. Exported files are read
 * back with ImageSharp and compared pixel by pixel with the source. Picture coordinates count y
 * from the bottom, while the pixel array, the exported images and the cell numbers run from the
 * top row down.
 */
using SixLabors.ImageSharp;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Palette;
using Tessera.Game.Persistence;
using Tessera.Game.Tests.Painting;
using Pixel = SixLabors.ImageSharp.PixelFormats.Rgba32;

namespace Tessera.Game.Tests.Levels;

public sealed class PictureExportTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-share-");
    private string root => temp.Path;

    public void Dispose()
    {
        temp.Dispose();
    }

    /// <summary>w × h, each pixel its own colour, the top-left one transparent.</summary>
    private static RgbaImage Picture(int w, int h)
    {
        var image = new RgbaImage(w, h, "p");
        // The casts wrap past 255, for instance 7 × 40 = 280 becomes 24, but the colours stay
        // distinct: red repeats after 32 columns and green after 64 rows, more than these tests
        // use. The skipped pixel has y = h - 1, which is the top row.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                if (!(x == 0 && y == h - 1)) image.SetPixel(x, y, new Tessera.Game.Palette.Rgba32((byte)(x * 40), (byte)(y * 60), 90, 255));
        return image;
    }

    /// <summary>
    /// Reads the expected colour straight from the array, four bytes a pixel with the top row
    /// first. In a picture 20 wide, x = 3 in row 2 starts at byte (2 × 20 + 3) × 4 = 172.
    /// </summary>
    private static Pixel Source(RgbaImage p, int x, int rowFromTop)
    {
        int o = (rowFromTop * p.Width + x) * 4;
        return new Pixel(p.Pixels[o], p.Pixels[o + 1], p.Pixels[o + 2], p.Pixels[o + 3]);
    }

    [Fact]
    public void ThePngScalesEveryCellByOneWholeFactorToAtLeast1024Pixels()
    {
        var picture = Picture(20, 12);
        string path = Path.Combine(root, "p.png");
        PictureExport.WritePng(picture, path);

        using var png = Image.Load<Pixel>(path);
        Assert.Equal((20 * 52, 12 * 52), (png.Width, png.Height));   // 52 = the least whole factor reaching 1024
        for (int y = 0; y < 12; y++)
            for (int x = 0; x < 20; x++)
            {
                // Both corners of each cell's square carry the cell's colour: crisp, no blending.
                Assert.Equal(Source(picture, x, y), png[x * 52, y * 52]);
                Assert.Equal(Source(picture, x, y), png[x * 52 + 51, y * 52 + 51]);
            }
        // The PNG keeps transparency; the timelapse shows the same pixel as white.
        Assert.Equal(0, png[0, 0].A);
    }

    /// <summary>
    /// The longer side decides. For 5 × 3, 204 gives 1020 and 205 gives 1025, so 205 is the least
    /// that reaches 1024. 128 × 8 hits 1024 exactly and needs no extra step, and a side of 2000 is
    /// already long enough, so the factor stays at 1.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 1024, 205)]
    [InlineData(128, 96, 1024, 8)]
    [InlineData(2000, 10, 1024, 1)]
    public void FactorIsTheLeastWholeOneReachingTheSide(int w, int h, int side, int expected) =>
        Assert.Equal(expected, PictureExport.Factor(w, h, side));

    [Fact]
    public void TheTimelapseShowsCellsInPaintingOrderAndEndsOnThePaintedPicture()
    {
        // Of the 24 pixels one is transparent and gets no cell number, so cell 0 is the second
        // pixel of the top row and cell 22 the bottom right one.
        var picture = Picture(6, 4);                       // 23 cells
        // Painted bottom row first, right to left; the record lacks two cells (painted before it was kept).
        var order = Enumerable.Range(0, 23).Reverse().Where(c => c != 0 && c != 1).ToList();
        string path = Path.Combine(root, "t.gif");
        int written = PictureExport.WriteTimelapse(picture, order, path);

        using var gif = Image.Load<Pixel>(path);
        // One frame shows the empty board and one more follows for each cell, including the two
        // that the order lacks. The method returns this same frame count.
        Assert.Equal(1 + 23, gif.Frames.Count);
        Assert.Equal(written, gif.Frames.Count);
        int f = PictureExport.Factor(6, 4, PictureExport.TimelapseSide);
        // Samples the middle of a cell's square, with rows counted from the top.
        Pixel Cell(int frame, int x, int row) => gif.Frames[frame][x * f + f / 2, row * f + f / 2];

        // First an empty board; the last opaque cell in board order (bottom right) comes first.
        Assert.All(Enumerable.Range(1, 5), x => Assert.Equal(PictureExport.Unpainted, Cell(0, x, 0)));
        // Frame 1 adds cell 22 alone; its left neighbour, cell 21, is still unpainted.
        Assert.Equal(Source(picture, 5, 3), Cell(1, 5, 3));
        Assert.Equal(PictureExport.Unpainted, Cell(1, 4, 3));
        // The unrecorded cells come last; the final frame is the painted picture.
        Assert.Equal(PictureExport.Unpainted, Cell(21, 1, 0));
        // The order holds 21 cells, 22 down to 2, which fill frames 1 to 21. Cells 0 and 1 are
        // therefore added in frames 22 and 23, and frame 23 must match the source throughout, with
        // white standing in for the transparent corner.
        for (int row = 0; row < 4; row++)
            for (int x = 0; x < 6; x++)
                Assert.Equal(row == 0 && x == 0 ? new Pixel(255, 255, 255, 255) : Source(picture, x, row), Cell(23, x, row));
    }

    /// <summary>
    /// Covers an empty order, a run of neighbours, and large jumps both ways with a cell number
    /// beyond 16 bits. The length limit allows four characters a cell plus four, so even the jumps
    /// must stay short.
    /// </summary>
    [Theory]
    [InlineData(new int[0])]
    [InlineData(new[] { 0, 1, 2, 3 })]
    [InlineData(new[] { 16383, 0, 9000, 8999, 70000, 3 })]
    public void TheOrderRoundTripsCompactly(int[] cells)
    {
        string text = PaintOrder.Encode(cells);
        Assert.Equal(cells, PaintOrder.Decode(text));
        Assert.True(text.Length <= 4 * cells.Length + 4);
    }

    [Fact]
    public void AStrokeOfNeighboursCostsAboutOneByteACell()
    {
        var stroke = Enumerable.Range(0, 3000).ToArray();
        // Decoding the Base64 text first counts the real bytes: 3000 cells take 3000 bytes, which
        // are 4000 characters as text.
        Assert.True(Convert.FromBase64String(PaintOrder.Encode(stroke)).Length == 3000);
        // Unreadable text yields an empty order instead of an exception, so a spoilt record cannot
        // stop the caller.
        Assert.Empty(PaintOrder.Decode("not base64!"));
    }

    [Fact]
    public void TheBoardRecordsThePaintingOrderAndKeepsItPastTheFinish()
    {
        using var rig = new PaintRig(new[] { "12", "21" });
        // Board order: (0,1) (1,1) top row, then (0,0) (1,0).
        rig.pm.PaintList(new List<(int x, int y)> { (1, 0) });
        // The first two strokes are on cells numbered 1 and the later two on cells numbered 2,
        // hence the colour change between them. (1, 0) is cell 3, (0, 1) is cell 0 and (0, 0) is
        // cell 2, which gives the order 3, 0, 2.
        rig.pm.PaintList(new List<(int x, int y)> { (0, 1) });
        PaintManager.SetColor(2);
        rig.pm.PaintList(new List<(int x, int y)> { (0, 0) });
        rig.pm.SaveData();
        Assert.Equal(new[] { 3, 0, 2 }, PaintOrder.Decode(SaveManager.GetString("1_1" + PaintOrder.Suffix)));

        // Painting the last cell finishes the board and stores the order without a call to
        // SaveData.
        rig.pm.PaintList(new List<(int x, int y)> { (1, 1) });
        Assert.False(SaveManager.VarExists("1_1"));                   // finished: the progress string went
        Assert.Equal(new[] { 3, 0, 2, 1 }, PaintOrder.Decode(SaveManager.GetString("1_1" + PaintOrder.Suffix)));

        // A restarted board forgets the order of the cells it no longer has painted.
        rig.Build(new[] { "12", "21" }, "0000");
        // The stored order still lists all four cells, but the board was rebuilt with none
        // painted, so just the cell painted now may remain.
        rig.pm.PaintList(new List<(int x, int y)> { (0, 1) });
        rig.pm.SaveData();
        Assert.Equal(new[] { 0 }, PaintOrder.Decode(SaveManager.GetString("1_1" + PaintOrder.Suffix)));
    }

    [Fact]
    public void APicturesFolderThatCannotBeWrittenFallsBackToTheDataFolderAndSaysSo()
    {
        // A plain file stands where the parent folder should be, so creating a folder below it
        // fails whatever rights the test runs with.
        string blocked = Path.Combine(root, "file-not-folder");
        File.WriteAllText(blocked, "");
        string data = Path.Combine(root, "data");
        // Save hands the chosen path to the callback that writes the file, and returns that path
        // along with the notice to show.
        var (path, notice) = PictureExport.Save("x.png", p => File.WriteAllText(p, "ok"), Path.Combine(blocked, "Pictures"), data);
        Assert.Equal(Path.Combine(data, PictureExport.ExportsFolder, "x.png"), path);
        Assert.True(File.Exists(path));
        Assert.Contains("could not be written", notice);
        Assert.Contains(Path.Combine(data, PictureExport.ExportsFolder), notice);

        var (saved, said) = PictureExport.Save("y.png", p => File.WriteAllText(p, "ok"), Path.Combine(root, "Pictures"), data);
        Assert.Equal(Path.Combine(root, "Pictures", "y.png"), saved);
        Assert.Contains(Path.Combine(root, "Pictures"), said);
    }

    [Fact]
    public async Task SharingAFinishedLevelWritesBothFilesUnderClearNamesInThePicturesFolder()
    {
        using var rig = new PaintRig(new[] { "12", "21" });
        // Cells are painted colour by colour, the two 1s and then the two 2s, so that the board is
        // finished and has a full order to replay.
        rig.pm.PaintList(new List<(int x, int y)> { (0, 1), (1, 0) });
        PaintManager.SetColor(2);
        rig.pm.PaintList(new List<(int x, int y)> { (1, 1), (0, 0) });
        string pictures = Path.Combine(root, "Pictures");
        PictureShare.PicturesFolder = () => pictures;
        PictureShare.Today = () => new DateTime(2026, 12, 24);
        var texture = rig.pgm.gameTexture!;

        var (png, notice) = await PictureShare.Write(PictureShare.Kind.Picture, "1_1", texture);
        Assert.Equal(Path.Combine(pictures, "tessera-1_1-2026-12-24.png"), png);
        Assert.Contains(pictures, notice);
        // The 2 × 2 board is enlarged by 512 to reach 1024 on both sides.
        using (var image = Image.Load<Pixel>(png!)) Assert.Equal((1024, 1024), (image.Width, image.Height));

        var (gif, _) = await PictureShare.Write(PictureShare.Kind.Timelapse, "1_1", texture);
        using var timelapse = Image.Load<Pixel>(gif!);
        Assert.Equal(1 + 4, timelapse.Frames.Count);
    }

    [Theory]
    [InlineData("XDG_PICTURES_DIR=\"$HOME/Bilder\"", "/home/ann/Bilder")]
    [InlineData("# nothing set", "/home/ann/Pictures")]
    [InlineData(null, "/home/ann/Pictures")]
    public void ThePicturesFolderComesFromTheUserDirectories(string? line, string expected)
    {
        string config = Path.Combine(root, "config");
        Directory.CreateDirectory(config);
        // The desktop entry comes first, so the right line must be found by its key and not by its
        // position. With null no file is written at all, which must lead to the same default as a
        // file without the entry.
        if (line != null) File.WriteAllText(Path.Combine(config, "user-dirs.dirs"), "XDG_DESKTOP_DIR=\"$HOME/Desktop\"\n" + line + "\n");
        // The lookup is passed in, so the result does not depend on the environment of the machine
        // running the test.
        var env = new Dictionary<string, string> { ["HOME"] = "/home/ann", ["XDG_CONFIG_HOME"] = config };
        Assert.Equal(expected, PictureExport.PicturesFolder(k => env.GetValueOrDefault(k)));
    }
}
