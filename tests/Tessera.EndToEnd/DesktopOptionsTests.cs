/*
 * Passes argument arrays straight to DesktopOptions.Parse, which gives either options with a null
 * error or null with a message, so no game process is started.
 */
using Tessera.Desktop;

namespace Tessera.EndToEnd;

/// <summary>The executable's flags (no window needed).</summary>
public class DesktopOptionsTests
{
    [Fact]
    public void FlagsAreReadWithTheirValues()
    {
        var o = DesktopOptions.Parse(new[] { "--level", "cat.png", "--data-dir", "d", "--size", "600x800", "--age", "30",
            "--screenshot", "s.png", "--screenshot-after", "1.5", "--quit-after-screenshot", "--cloud-dir", "c", "--frame-stats" }, out var error);
        Assert.Null(error);
        Assert.Equal(("cat.png", "d", 600, 800, 30), (o!.LevelFile, o.DataDir, o.Width, o.Height, o.Age));
        Assert.Equal("c", o.CloudDir);
        Assert.Equal(("s.png", 1.5f, true), (o.ScreenshotFile, o.ScreenshotAfterSeconds, o.QuitAfterScreenshot));
        Assert.True(o.FrameStats);
        // Without the flag the same property must be false, so a parser that set it
        // unconditionally would fail here.
        Assert.False(DesktopOptions.Parse(new[] { "--level", "cat.png" }, out _)!.FrameStats);
    }

    [Fact]
    public void ThePaletteViewerTakesThePicturesThatFollowIt()
    {
        // The --size after the pictures shows where their list ends: neither it nor 540x960 may be
        // taken as a third picture.
        var o = DesktopOptions.Parse(new[] { "--palette-viewer", "a.png", "pics", "--size", "540x960" }, out _);
        Assert.True(o!.PaletteViewer);
        Assert.Equal(new[] { "a.png", "pics" }, o.PalettePictures);
    }

    /// <summary>
    /// The rows cover a missing value, one that does not parse, one that parses but is refused
    /// (10x10 has the same form as 600x800), and an unknown flag.
    /// </summary>
    [Theory]
    [InlineData("--level")]
    [InlineData("--cloud-dir")]
    [InlineData("--size", "big")]
    [InlineData("--size", "10x10")]
    [InlineData("--age", "-3")]
    [InlineData("--screenshot-after", "soon")]
    [InlineData("--frobnicate")]
    public void ABadFlagIsRefusedWithAMessage(params string[] args)
    {
        Assert.Null(DesktopOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
