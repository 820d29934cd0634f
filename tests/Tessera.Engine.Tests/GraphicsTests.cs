/*
 * Checks cameras, textures, render collection and font lookup without a window. The rendering
 * tests build game objects in the host's world and pass a camera to a collector, which returns the
 * visible renderers in draw order and counts those it visited. The registry behind it groups
 * sprites into square chunks of the world, so distant ones are skipped as a group. No test here
 * steps a frame: moves, toggles and layer changes must show in the next collection by themselves.
 * The font test stands apart and needs only files and an environment variable.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Engine.Tests;

public class GraphicsTests : IDisposable
{
    /// <summary>
    /// The expected numbers below depend on this size. With a half height of 5 a unit is 960 / 10 =
    /// 96 pixels, and the half width is 270 / 96 = 2.8125 units.
    /// </summary>
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The size is half the view's height in world units, and the depth ranks the cameras, lowest
    /// first.
    /// </summary>
    private static Camera MakeCamera(Vector3 at, float size, float depth = 0)
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.transform.position = at;
        cam.orthographicSize = size;
        cam.depth = depth;
        return cam;
    }

    /// <summary>
    /// The last row traced: (366 - 270) / 96 = 1 unit right and (480 - 384) / 96 = 1 unit up from
    /// the camera at (10, 20), which gives (11, 21).
    /// </summary>
    [Theory]
    // screen (y down)  -> world (y up), camera at (10, 20, -10), half height 5 on 540 x 960 (96 px per unit)
    [InlineData(270f, 480f, 10f, 20f)]          // centre
    [InlineData(270f, 0f, 10f, 25f)]            // top edge
    [InlineData(270f, 960f, 10f, 15f)]          // bottom edge
    [InlineData(0f, 480f, 7.1875f, 20f)]        // left edge: half width 2.8125
    [InlineData(366f, 384f, 11f, 21f)]          // one unit right and up
    public void ScreenAndWorldConvertBothWaysWithYFlipped(float sx, float sy, float wx, float wy)
    {
        var cam = MakeCamera(new Vector3(10, 20, -10), 5);
        // The z of a screen point is its distance in front of the camera, here 10, and it comes
        // back as such from the reverse conversion.
        var w = cam.ScreenToWorldPoint(new Vector3(sx, sy, 10));
        Assert.Equal(wx, w.X, 4);
        Assert.Equal(wy, w.Y, 4);
        Assert.Equal(0f, w.Z, 4); // ten units in front of a camera at z = -10
        var back = cam.WorldToScreenPoint(new Vector3(wx, wy, 0));
        Assert.Equal(sx, back.X, 3);
        Assert.Equal(sy, back.Y, 3);
        Assert.Equal(10f, back.Z, 4);
    }

    [Fact]
    public void MainCameraIsTheLowestDepthEnabledOneAndFollowsSwitching()
    {
        var board = MakeCamera(Vector3.Zero, 5, depth: 0);
        var win = MakeCamera(Vector3.Zero, 8, depth: 1);
        win.enabled = false;
        Assert.Same(board, Camera.main);
        Assert.Equal(new[] { board }, Camera.allCameras);
        // The list holds enabled cameras on active objects in rising depth, so win joins behind
        // board.
        win.enabled = true;
        Assert.Equal(new[] { board, win }, Camera.allCameras);
        // The depth changes while the camera is already listed, so the order must follow the
        // current value and not the one at enabling.
        win.depth = -1;
        Assert.Same(win, Camera.main);
        // The camera component itself stays enabled; its inactive object is enough to take it off
        // the list.
        board.gameObject.SetActive(false);
        Assert.Equal(new[] { win }, Camera.allCameras);
    }

    [Fact]
    public void PixelsAreAddressedFromTheBottomLeftAndSurviveAPngRoundTrip()
    {
        // PNG rows are stored top first: the first row in the file is y = height - 1.
        var topDown = new byte[]
        {
            255, 0, 0, 255,   0, 255, 0, 255,     // top row: red, green
            0, 0, 255, 255,   10, 20, 30, 254,    // bottom row: blue, nearly opaque grey
        };
        // The first four bytes, red, belong to the top row and so land at (0, 1), while blue from
        // the second row lands at (0, 0).
        var tex = Texture2D.FromRgbaTopDown(2, 2, topDown);
        Assert.Equal(Color.blue, tex.GetPixel(0, 0));
        Assert.Equal(Color.red, tex.GetPixel(0, 1));
        Assert.Equal(Color.green, tex.GetPixel(1, 1));
        var odd = tex.GetPixel(1, 0);
        Assert.Equal(Color.FromBytes(10, 20, 30, 254), odd);
        Assert.True(odd.a < 1f);
        Assert.NotEqual(Color.FromBytes(10, 20, 31, 254), odd); // one step in one channel is another colour

        var decoded = Texture2D.FromImageBytes(tex.EncodeToPNG());
        // PNG is lossless, so the pixels must match exactly, in both the bottom-up and the
        // top-down order.
        Assert.Equal(tex.GetPixels(), decoded.GetPixels());
        Assert.Equal(tex.GetRawTopDown(), decoded.GetRawTopDown());

        decoded.SetPixel(1, 0, Color.white);
        Assert.Equal(Color.white, decoded.GetPixel(1, 0));
        // Here (5, -3) clamps to (1, 0), the pixel just set to white.
        Assert.Equal(Color.white, decoded.GetPixel(5, -3)); // outside: clamped to the nearest edge pixel
    }

    [Fact]
    public void PixelsSetSinceTheLastUploadFormTheRectangleToSend()
    {
        var tex = new Texture2D(8, 8);
        // A pending region reads as x, y, width, height; null means there is nothing to send.
        Assert.Null(tex.pendingRegion);
        tex.SetPixel(2, 3, Color.red);
        Assert.Equal((2, 3, 1, 1), tex.pendingRegion);
        tex.SetPixel(5, 1, Color.red);
        tex.SetPixel(-1, 9, Color.red);                 // outside: nothing set, nothing to send
        // The region is the smallest rectangle round both pixels: x 2 to 5 is 4 wide and y 1 to 3
        // is 3 high. Writing outside is ignored, unlike reading, which clamps.
        Assert.Equal((2, 1, 4, 3), tex.pendingRegion);
        tex.Clear();
        Assert.Equal((0, 0, 8, 8), tex.pendingRegion);
        Assert.Equal(default, tex.GetPixel(2, 3));
    }

    [Fact]
    public void BrokenImageBytesAreRejected()
    {
        Assert.Throws<InvalidDataException>(() => Texture2D.FromImageBytes(new byte[] { 1, 2, 3, 4, 5 }));
    }

    [Fact]
    public void CullingDropsOffScreenRenderersAndTextTooSmallToRead()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), 5); // view x in [-2.8125, 2.8125], y in [-5, 5]
        var parent = new GameObject("cells");
        // The parent sits at the origin, so local and world positions agree. Each sprite covers
        // one unit centred on its position: the one at x = 4 starts at 3.5, beyond the view's edge
        // at 2.8125.
        SpriteRenderer Cell(float x, float y)
        {
            var go = new GameObject($"{x},{y}", parent.transform);
            go.transform.localPosition = new Vector3(x, y, 0);
            return go.AddComponent<SpriteRenderer>();
        }
        var inside = Cell(0, 0);
        var edge = Cell(3.2f, 0);       // spans [2.7, 3.7]: overlaps the view
        var outside = Cell(4f, 0);
        // This cell and the clear one both lie inside the view, so only the inactive object and
        // the zero alpha can drop them.
        var hidden = Cell(1, 1);
        hidden.gameObject.SetActive(false);
        var clear = Cell(-1, -1);
        clear.color = Color.clear;
        var label = new GameObject("label", inside.transform).AddComponent<TextMesh>();
        label.text = "12";
        label.characterSize = 0.5f;     // 48 px on screen at 96 px per unit

        var collector = new RenderCollector();
        var visible = collector.Collect(cam);
        Assert.Equal(new Renderer[] { inside, edge, label }, visible);

        // The half width is now 112.5, which also brings the cell at x = 4 into view. Only the
        // text's height of 0.5 x 2.4 = 1.2 pixels rules the label out.
        cam.orthographicSize = 200;     // zoomed far out: 2.4 px per unit, label 1.2 px tall
        visible = collector.Collect(cam);
        Assert.DoesNotContain(label, visible);
        Assert.Equal(1, collector.textsTooSmall);
        Assert.Contains(outside, visible);
    }

    [Fact]
    public void FarAwayRenderersAreNotVisitedAndMovedOnesAreFoundAtTheirNewPlace()
    {
        var cam = MakeCamera(new Vector3(0, 0, -10), 5);
        var far = new GameObject("far");
        far.transform.localPosition = new Vector3(1000, 1000, 0);
        // Fills a grid 50 wide and 40 high, whose lower left corner is at (1000, 1000) through the
        // parent.
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject("c", far.transform);
            go.transform.localPosition = new Vector3(i % 50, i / 50, 0);
            go.AddComponent<SpriteRenderer>();
        }
        var mover = new GameObject("mover").AddComponent<SpriteRenderer>();
        mover.transform.position = new Vector3(500, 0, 0);
        var collector = new RenderCollector();
        Assert.Empty(collector.Collect(cam));
        // A bound far below the 2001 renderers shows that distant ones are skipped without being
        // looked at one by one.
        Assert.True(collector.visited < 100, $"visited {collector.visited}");

        mover.transform.position = new Vector3(1, 1, 0);
        Assert.Equal(new Renderer[] { mover }, collector.Collect(cam));

        far.transform.localPosition = new Vector3(-10, -10, 0); // the parent moves every child
        var visible = collector.Collect(cam);
        Assert.Contains(mover, visible);
        // The grid now starts at (-10, -10). Columns 7 to 13 and rows 5 to 15 touch the view,
        // which makes 77 children, and the mover is the one more.
        Assert.Equal(1 + 7 * 11, visible.Count); // children centred at x in [-3, 3] and y in [-5, 5] reach the view
    }

    [Fact]
    public void RenderersMadeAndMovedInOneFrameArePlacedOnceWhereTheyEnd()
    {
        // Like a board build: copies land at the parent's origin, then each moves to its cell.
        var template = new Template("cell", go => go.AddComponent<SpriteRenderer>());
        var parent = new GameObject("board");
        // The cells end up covering 40 to 71 on both axes, well away from the parent's origin.
        for (int i = 0; i < 1024; i++)
            template.Instantiate(parent.transform).transform.localPosition = new Vector3(40 + i % 32, 40 + i / 32, 0);
        var registry = RenderRegistry.Of(host.world);
        var collector = new RenderCollector();
        var cam = MakeCamera(Vector3.Zero, 5);

        Assert.Empty(collector.Collect(cam));
        Assert.Equal(0, collector.visited);
        Assert.Null(registry.SpriteChunk(0, 0, 0, 0));   // never placed at the origin
        // Chunks are 16 units wide, so chunk 3 starts at 48 and is completely filled by this grid,
        // with 256 sprites.
        Assert.Equal(16 * 16, registry.SpriteChunk(0, 0, 3, 3)!.count);   // cells 48..63 both ways
    }

    [Fact]
    public void AChunkLeftByMostOfItsRenderersShrinksAndIsDroppedWhenEmpty()
    {
        var cam = MakeCamera(Vector3.Zero, 5);
        // All thousand share the origin, and therefore one chunk, and all are in view.
        var renderers = Enumerable.Range(0, 1000).Select(_ => new GameObject("r").AddComponent<SpriteRenderer>()).ToList();
        var registry = RenderRegistry.Of(host.world);
        var collector = new RenderCollector();
        Assert.Equal(1000, collector.Collect(cam).Count);

        for (int i = 10; i < 1000; i++) renderers[i].transform.position = new Vector3(500, 500, 0);
        // Compared as sets, because removing the others may reorder the ten that stay.
        Assert.Equal(renderers.Take(10).ToHashSet<Renderer>(), collector.Collect(cam).ToHashSet());
        Assert.Equal(10, collector.visited);
        // Ten live entries may keep at most 40 slots; without shrinking, room for the earlier
        // thousand would remain.
        Assert.True(registry.SpriteChunk(0, 0, 0, 0)!.capacity <= 40, "the slot list shrank");

        // Disabling takes a renderer out of its chunk, and the chunk goes once the last one has
        // left.
        foreach (var r in renderers.Take(10)) r.enabled = false;
        Assert.Empty(collector.Collect(cam));
        Assert.Null(registry.SpriteChunk(0, 0, 0, 0));
        // Enabled again, and disabled and enabled within a frame: each is listed once.
        foreach (var r in renderers.Take(10)) { r.enabled = true; r.enabled = false; r.enabled = true; }
        Assert.Equal(10, collector.Collect(cam).Count);
        // The 990 off-screen renderers are counted too. A renderer listed twice by the toggling
        // would push the total past 1000.
        Assert.Equal(1000, registry.Count);
    }

    [Fact]
    public void ACameraDrawsOnlyTheLayersOfItsCullingMask()
    {
        var cam = MakeCamera(Vector3.Zero, 5);
        var plain = new GameObject("plain").AddComponent<SpriteRenderer>();
        var go = new GameObject("layered");
        var sprite = go.AddComponent<SpriteRenderer>();
        var label = go.AddComponent<TextMesh>();
        label.text = "7";
        // The layer is set after both components were added, so renderers already registered must
        // move to the new layer.
        go.layer = 8;
        var collector = new RenderCollector();
        Assert.Equal(new Renderer[] { plain, sprite, label }, collector.Collect(cam));

        // Clears bit 8 only; the other layers stay visible.
        cam.cullingMask = ~(1 << 8);
        Assert.Equal(new Renderer[] { plain }, collector.Collect(cam));
        Assert.Equal(1, collector.visited);   // the hidden layer is not even visited

        go.layer = 3;                          // moving the object to a shown layer shows its renderers again
        Assert.Equal(new Renderer[] { plain, sprite, label }, collector.Collect(cam));
        // Each layer is one bit of a 32-bit mask, so 31 is the highest valid number.
        Assert.Throws<ArgumentOutOfRangeException>(() => go.layer = 32);
    }

    [Fact]
    public void HigherSortingOrderDrawsLaterAndTextsDrawAfterSpritesOfTheirOrder()
    {
        // The objects are created in a different order from the one expected, so creation order
        // cannot pass for sorting. Text and cell share the default order 0, and the cell still
        // comes first although it was made later.
        var cam = MakeCamera(new Vector3(0, 0, -10), 5);
        var text = new GameObject("t").AddComponent<TextMesh>();
        text.text = "1";
        var top = new GameObject("top").AddComponent<SpriteRenderer>();
        top.sortingOrder = 5;
        var background = new GameObject("bg").AddComponent<SpriteRenderer>();
        background.sortingOrder = -1;
        var cell = new GameObject("cell").AddComponent<SpriteRenderer>();
        Assert.Equal(new Renderer[] { background, cell, text, top }, new RenderCollector().Collect(cam));
    }
}

// Clears an environment variable every font lookup reads.
[Collection(ProcessWide.Name)]
public class FontLocatorTests
{
    [Fact]
    public void ExplicitPathWinsAndMissingFontsGiveAnErrorNamingTheSetting()
    {
        using var temp = new TempFolder("tessera-font");
        var dir = temp.Path;
        var saved = Environment.GetEnvironmentVariable(FontLocator.EnvironmentVariable);
        // Cleared so that a font configured on the machine cannot change the results. The finally
        // block puts the old value back, since the variable belongs to the whole process.
        Environment.SetEnvironmentVariable(FontLocator.EnvironmentVariable, null);
        try
        {
            var font = Path.Combine(dir, "a.ttf");
            // One byte is enough, because the lookup only has to find the file and does not parse
            // the font.
            File.WriteAllBytes(font, new byte[] { 0 });
            var system = Path.Combine(dir, "system.ttf");
            File.WriteAllBytes(system, new byte[] { 0 });
            Assert.Equal(font, FontLocator.Find(font, new[] { system }));
            // A missing explicit path is no error while a candidate exists: the search passes over
            // none.ttf and returns the first file that is there.
            using (new LogCapture())
                Assert.Equal(system, FontLocator.Find(Path.Combine(dir, "gone.ttf"), new[] { Path.Combine(dir, "none.ttf"), system }));
            var e = Assert.Throws<FontNotFoundException>(() => FontLocator.Find(null, new[] { Path.Combine(dir, "none.ttf") }));
            Assert.Contains("TESSERA_FONT", e.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable(FontLocator.EnvironmentVariable, saved);
        }
    }
}
