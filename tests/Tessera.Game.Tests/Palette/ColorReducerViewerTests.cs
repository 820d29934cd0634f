/*
 * Tests the palette tools at three levels: ColorReducerViewer called directly, components that run
 * once their GameObject is active, and the built scene driven by keys and button clicks. A viewer
 * loads a picture from its list, takes the wanted colour count from a text input and keeps the
 * reduced, cropped or centred result in toSave, which the after image shows. Moving on to the next
 * picture clears that result. xUnit makes a new instance of the class for each test, so hosts and
 * temporary folders are not carried over from one test to the next.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Palette;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Palette;

public sealed class ColorReducerViewerTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    private static readonly Rgba32[] Three = [new(255, 0, 0, 255), new(0, 255, 0, 255), new(0, 0, 255, 255)];

    /// <summary>
    /// x % 3 gives each colour two of the six columns, so the picture is fully opaque and has
    /// exactly three colours.
    /// </summary>
    private static RgbaImage ThreeColours(string name = "three") => Pictures.Filled(6, 4, (x, _) => Three[x % 3], name);

    /// <summary>32×32, transparent but for a 10×8 block from (3, 5) whose left half is red, right half blue.</summary>
    private static RgbaImage Bordered() => Pictures.Filled(32, 32, (x, y) =>
        x >= 3 && x < 13 && y >= 5 && y < 13 ? (x < 8 ? Three[0] : Three[2]) : Rgba32.Clear, "bordered");

    /// <summary>
    /// Fills the list before LoadBeforeImage, which needs the picture at index 0, and seeds the
    /// generator so that reductions repeat. The tests then call the viewer's methods directly and
    /// step no frames.
    /// </summary>
    private static ColorReducerViewer Viewer(params RgbaImage[] pictures)
    {
        var viewer = new GameObject("viewer").AddComponent<ColorReducerViewer>();
        viewer.textures = [.. pictures];
        viewer.random = new Random(3);
        viewer.LoadBeforeImage(0);
        return viewer;
    }

    [Fact]
    public void LoadingAPictureShowsItAndFillsTheColourCount()
    {
        using var log = new LogCapture();
        var viewer = Viewer(ThreeColours());

        Assert.Equal(3, viewer.totalTextureColors);
        // The input starts at the picture's own count, so Minimize refuses it until a lower number
        // is entered.
        Assert.Equal("3", viewer.inputColors.Text);
        Assert.Equal("3", viewer.textColors.Text);
        Assert.Equal(1, viewer.inputColors.CharacterLimit);
        Assert.Same(viewer.textures[0], viewer.beforeIMG.Sprite!.Texture);
        Assert.True(viewer.beforeIMG.Sprite.Texture.PointFiltering);
        Assert.Equal(new Vector2(0.5f, 0.5f), viewer.beforeIMG.Sprite.Pivot);
        Assert.Contains("::three", log.Messages);
    }

    /// <summary>
    /// For three colours, 2 is the only count that passes: 3 and more would reduce nothing, 1 and
    /// less are too few, and text that is no number gets its own message. The too-many message ends
    /// with the picture's count, so 7 is answered with 3 as well.
    /// </summary>
    [Theory]
    [InlineData("3", ColorReducerViewer.TooManyColors + "3")]
    [InlineData("7", ColorReducerViewer.TooManyColors + "3")]
    [InlineData("1", ColorReducerViewer.TooFewColors)]
    [InlineData("-2", ColorReducerViewer.TooFewColors)]
    [InlineData("two", "\"two\" is not a number of colours.")]
    [InlineData("", "\"\" is not a number of colours.")]
    public void RefusedCountsLogWhyAndChangeNothing(string wanted, string expected)
    {
        var viewer = Viewer(ThreeColours());
        viewer.inputColors.Text = wanted;
        using var log = new LogCapture();

        Assert.False(viewer.Minimize());

        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message == expected);
        Assert.Null(viewer.toSave);
        Assert.Null(viewer.afterIMG.Sprite);
    }

    [Fact]
    public void ALowerCountIsReducedAndShown()
    {
        var viewer = Viewer(ThreeColours());
        viewer.inputColors.Text = "2";

        Assert.True(viewer.Minimize());

        Assert.Equal(2, PaletteReduction.CountColors(viewer.toSave!));
        Assert.Same(viewer.toSave, viewer.afterIMG.Sprite!.Texture);
        // Reducing in place would change the loaded picture too, so the result has to be another
        // image.
        Assert.NotSame(viewer.textures[0], viewer.toSave);
    }

    [Fact]
    public void CropAndCentreSkipTheCountChecks()
    {
        var viewer = Viewer(ThreeColours());
        viewer.CropOnly(); // k = 3 = the picture's count, refused by Minimize alone
        Assert.Equal(3, PaletteReduction.CountColors(viewer.toSave!));
    }

    [Fact]
    public void CropCutsTheTransparentBorderAndCentringPlacesTheBlockInTheMiddle()
    {
        var viewer = Viewer(Bordered());
        viewer.inputColors.Text = "2";

        viewer.CropOnly();
        var cropped = viewer.toSave!;
        Assert.Equal((10, 8), (cropped.Width, cropped.Height));
        // The block's corners, (3, 5) and (12, 12) in the picture, become (0, 0) and (9, 7) once
        // the border is cut.
        Assert.Equal(Three[0], cropped.GetPixel(0, 0));
        Assert.Equal(Three[2], cropped.GetPixel(9, 7));

        viewer.CenterOnly();
        var centred = viewer.toSave!;
        Assert.Equal((32, 32), (centred.Width, centred.Height));
        // The offsets are (32 - 10) / 2 = 11 and (32 - 8) / 2 = 12, so the block covers x 11 to 20
        // and y 12 to 19. The two clear pixels checked below lie just outside its first column and
        // first row, and 10 × 8 = 80 opaque pixels show that none was lost.
        Assert.Equal(Three[0], centred.GetPixel(11, 12));
        Assert.Equal(Three[2], centred.GetPixel(20, 19));
        Assert.Equal(Rgba32.Clear, centred.GetPixel(10, 12));
        Assert.Equal(Rgba32.Clear, centred.GetPixel(11, 11));
        Assert.Equal(80, KMeansSolver.CountOpaque(centred));

        // Centring only moves the block within its border, so adding a crop must give the same
        // pixels as the crop alone.
        viewer.CenterAndCrop();
        Assert.Equal(cropped.Pixels, viewer.toSave!.Pixels);
        Assert.Same(viewer.toSave, viewer.afterIMG.Sprite!.Texture);
    }

    [Fact]
    public void CroppingAPictureWithNothingOpaqueReturnsItUnchanged()
    {
        var clear = new RgbaImage(5, 5);
        // With no opaque block to cut to, the instance passed in comes back and not a copy, so a
        // caller must allow for input and result being one object.
        Assert.Same(clear, ColorReducerViewer.CropTexture(clear));
    }

    [Fact]
    public void CentringRoundsTheOffsetsTowardsZero()
    {
        var dot = Pictures.Filled(1, 1, (_, _) => Three[1]);
        // The size is cut to 4 by 6. The offsets (4 - 1) / 2 = 1.5 and (6 - 1) / 2 = 2.5 are cut
        // to 1 and 2; rounding to the nearest would put the dot at x = 2.
        var centred = ColorReducerViewer.CenterTexture(dot, new Vector2(4.9f, 6f));
        Assert.Equal((4, 6), (centred.Width, centred.Height));
        Assert.Equal(Three[1], centred.GetPixel(1, 2));
        Assert.Equal(1, KMeansSolver.CountOpaque(centred));
    }

    [Fact]
    public void SaveNewStepsToTheNextPictureUntilTheListEnds()
    {
        var viewer = Viewer(ThreeColours("first"), Bordered());
        viewer.inputColors.Text = "2";
        viewer.Minimize();
        using var log = new LogCapture();

        viewer.SaveNew();
        Assert.Equal(1, viewer.loaded);
        Assert.Null(viewer.toSave);
        Assert.Equal("2", viewer.inputColors.Text);
        Assert.Contains("::bordered", log.Messages);

        viewer.SaveNew();
        Assert.Equal(ColorReducerViewer.NoMoreImages, log.Messages.Last());
        // Past the end of the list there is no picture to reduce, so Minimize returns false and
        // does not fall back on the last one.
        Assert.False(viewer.Minimize(true));
    }
}

public sealed class PaletteToolComponentTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-palette-");
    private string folder => temp.Path;
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void KMeansClusteringWritesTheFileBeforeSayingSo()
    {
        var go = new GameObject("tool");
        // The object is inactive while its fields are set, so the component cannot start with an
        // empty input. Activating it and stepping one frame then does the work.
        go.SetActive(false);
        var clustering = go.AddComponent<KMeansClustering>();
        clustering.inputTexture = Pictures.Gradient(20, 20, 1);
        clustering.totalColors = 5;
        clustering.random = new Random(2);
        clustering.dataFolder = folder;
        string path = Path.Combine(folder, "anyname.png");
        bool existedWhenLogged = false;
        void Check(LogLevel _, string m)
        {
            // The file is looked for inside the log call, because a check after the step could not
            // tell whether the file or the message came first.
            if (m == "Texture saved as anyname.png") existedWhenLogged = File.Exists(path);
        }
        DLog.Listener += Check;
        try
        {
            go.SetActive(true);
            host.Step();
        }
        finally
        {
            // The listener is static and outlives the test, so it is removed even if the step
            // throws; otherwise it would go on receiving the log lines of later tests.
            DLog.Listener -= Check;
        }

        Assert.True(existedWhenLogged);
        var written = RgbaImage.Decode(File.ReadAllBytes(path));
        // PNG is lossless, so the decoded bytes have to equal the result exactly.
        Assert.Equal(clustering.Result!.Pixels, written.Pixels);
        Assert.Equal(5, PaletteReduction.CountColors(written));
    }

    [Fact]
    public void AFailedWriteIsReportedAndNotCalledSaved()
    {
        // A plain file takes the place of the output folder, so nothing can be created beneath it
        // and the write fails without any need for special permissions.
        string blocked = Path.Combine(folder, "file");
        File.WriteAllText(blocked, "");
        var clustering = new GameObject("tool").AddComponent<KMeansClustering>();
        clustering.inputTexture = Pictures.PixelArt(16, 4, 1);
        clustering.dataFolder = blocked;
        using var log = new LogCapture();

        clustering.ReduceAndSave();

        Assert.DoesNotContain(log.Messages, m => m.StartsWith("Texture saved as", StringComparison.Ordinal));
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("anyname.png"));
    }

    [Fact]
    public void PixelCounterLogsEachPicturesOpaquePixels()
    {
        var go = new GameObject("counter");
        go.SetActive(false);
        go.AddComponent<PixelCounter>().inputTexture = [Pictures.Noise(10, 1), new RgbaImage(3, 3, "empty")];
        using var log = new LogCapture();

        go.SetActive(true);
        host.Step();

        // Pixels holds four bytes per pixel with alpha last, so i % 4 == 3 picks the alpha bytes.
        // Noise with the same arguments must give the same picture as the one counted above.
        int opaque = Pictures.Noise(10, 1).Pixels.Where((b, i) => i % 4 == 3 && b > 0).Count();
        // The whole log is compared: one line per picture, in list order, with 0 reported for the
        // one that has nothing opaque.
        Assert.Equal(["noise::" + opaque, "empty::0"], log.Messages);
    }
}

public sealed class PaletteToolSceneTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-viewer-");
    private string folder => temp.Path;
    private readonly HeadlessHost host = new();

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void TheSceneStepsThroughAFolderOfPicturesByKeyboard()
    {
        File.WriteAllBytes(Path.Combine(folder, "a.png"), Pictures.PixelArt(24, 6, 1).EncodePng());
        File.WriteAllBytes(Path.Combine(folder, "b.png"), Pictures.PixelArt(24, 9, 2).EncodePng());
        // Lies among the pictures to show that the scene leaves it out of the list.
        File.WriteAllText(Path.Combine(folder, "notes.txt"), "not a picture");

        var viewer = PaletteToolScene.Build([folder]).viewer!;
        host.Step();
        Assert.Equal(["a", "b"], viewer.textures.Select(t => t.Name));
        Assert.Equal(0, viewer.loaded);
        Assert.Equal("6", viewer.textColors.Text);

        // Backspace erases the "6", 4 is typed in its place and Return reduces. Frames are stepped
        // after each tap so that the edits take effect in this order.
        host.Input.TapKey(KeyCode.Backspace);
        host.Step(2);
        host.Input.TapKey(KeyCode.Alpha4);
        host.Step(2);
        host.Input.TapKey(KeyCode.Return);
        host.Step(2);
        Assert.Equal(4, PaletteReduction.CountColors(viewer.toSave!));

        // Space moves on as SaveNew does: the next picture is loaded, the result is dropped and
        // the input takes the new picture's count.
        host.Input.TapKey(KeyCode.Space);
        host.Step(2);
        Assert.Equal(1, viewer.loaded);
        Assert.Null(viewer.toSave);
        Assert.Equal(PaletteReduction.CountColors(viewer.textures[1]).ToString(), viewer.inputColors.Text);
    }
}

// The viewer's status line shows the process's log lines, whoever logs them.
[Collection(ProcessWide.Name)]
public sealed class ColorReducerViewerViewTests : IDisposable
{
    private readonly TempFolder temp = new("tessera-view-");
    private string folder => temp.Path;
    private readonly HeadlessHost host = new(540, 960);

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// Goes through the real input path: the middle of the button's rectangle is turned from canvas
    /// into screen coordinates and pressed there. Press and release fall in separate frames, so the
    /// UI sees both; the extra frame at the end lets the view catch up before it is checked.
    /// </summary>
    private void Click(ColorReducerViewerView view, string label)
    {
        var rect = view.ButtonFor(label)!.GetComponent<RectTransform>()!.GetCanvasRect();
        var screen = view.GetComponent<Canvas>()!.CanvasToScreen(rect.center);
        host.Input.Press(screen);
        host.Step();
        host.Input.Release();
        host.Step(2);
    }

    [Fact]
    public void ButtonsDriveTheViewerAndTheCanvasShowsWhatHappened()
    {
        File.WriteAllBytes(Path.Combine(folder, "a.png"), Pictures.PixelArt(24, 6, 1).EncodePng());
        File.WriteAllBytes(Path.Combine(folder, "b.png"), Pictures.Gradient(30, 20, 2).EncodePng());
        var view = PaletteToolScene.Build([folder]);
        var viewer = view.viewer!;
        host.Step(2);

        Assert.Equal("1 of 2: a (24×24)", view.TitleText);
        Assert.Equal(24, view.BeforeImage!.sprite!.texture.width);
        Assert.False(view.AfterImage!.enabled);

        Click(view, "Reduce"); // the count equals the picture's: refused
        Assert.Equal(ColorReducerViewer.TooManyColors + "6", view.StatusText);

        // Each click lowers the count by one, from 6 to 4, which is below the picture's 6 and so
        // accepted. The earlier refusal must then leave the status line.
        Click(view, "Fewer");
        Click(view, "Fewer");
        Click(view, "Reduce");
        Assert.Equal("", view.StatusText);
        Assert.True(view.AfterImage.enabled);
        var shown = view.AfterImage.sprite!.texture;
        // Transparent pixels are left out, since they are not among the four colours.
        Assert.Equal(4, shown.GetPixels().Where(c => c.a > 0).Distinct().Count());
        Assert.Equal(FilterMode.Point, shown.filterMode);

        Click(view, "Crop");
        Assert.Equal(viewer.toSave!.Width, view.AfterImage.sprite!.texture.width);
        // Without this the equality above would also hold for a result that was never cropped.
        Assert.True(viewer.toSave.Width < 24);

        Click(view, "Next");
        Assert.StartsWith("2 of 2: b", view.TitleText);
        Assert.False(view.AfterImage.enabled);
        Click(view, "Next");
        Assert.Equal("Finished, no more images", view.TitleText);
    }
}

