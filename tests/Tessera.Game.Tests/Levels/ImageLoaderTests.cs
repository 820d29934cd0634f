/*
 * Checks the components that load pictures for screen objects: the paged album, the single image
 * and the sprite atlas. The tests run against real PNG files in a temporary folder and step a
 * headless host, because loads finish some frames after they are asked for. Every image has its
 * own width, so a sprite's texture width tells which file it came from. Assets.RefCount shows
 * whether a picture was given back once its page or object was left.
 */
using System.Numerics;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Levels;

namespace Tessera.Game.Tests.Levels;

public sealed class ImageLoaderTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly TempFolder temp = new("tessera-images-");
    private string root => temp.Path;

    public ImageLoaderTests()
    {
        Assets.root = root;
        // The width is the index plus 2, so img3.png is 5 pixels wide.
        for (int i = 0; i < 10; i++) WritePng($"img{i}.png", 2 + i, 2);
    }

    public void Dispose()
    {
        // The host goes first, so the game has stopped before the folder it loads from is deleted.
        host.Dispose();
        temp.Dispose();
    }

    private void WritePng(string name, int w, int h)
    {
        var t = new Texture2D(w, h);
        for (int y = 0; y < h; y++) for (int x = 0; x < w; x++) t.SetPixel(x, y, Color.white);
        File.WriteAllBytes(Path.Combine(root, name), t.EncodeToPNG());
    }

    [Fact]
    public void PagesOfTenAddressesInFourSlotsShowFourFourAndTwo()
    {
        var nothing = Sprite.Create(new Texture2D(1, 1));
        var album = new GameObject("Album");
        // The loader is not given its slots; it has to find these child images itself, so they are
        // made before it.
        for (int i = 0; i < 4; i++) new GameObject("slot" + i, album.transform).AddComponent<Image>();
        var loader = album.AddComponent<AssetImageLoader>();
        loader.nullImage = nothing;
        loader.imageFilenamesByPage = Enumerable.Range(0, 10).Select(i => $"img{i}.png").ToArray();
        host.Step();

        // Turns the slots back into image indexes by taking off the 2 added to each width. A slot
        // that is empty or shows the null image reads as -1.
        int[] Widths() => loader.albumPages.Select(s => s.sprite == nothing || s.sprite == null ? -1 : s.sprite.texture.width - 2).ToArray();

        Assert.True(host.StepUntil(() => loader.references.Count == 4));
        Assert.Equal(new[] { 0, 1, 2, 3 }, Widths());

        // Ten images in four slots make pages 0 to 2. The last holds images 8 and 9, and its two
        // spare slots must fall back to the null image.
        loader.LoadPage(2);
        Assert.True(host.StepUntil(() => loader.references.Count == 2));
        Assert.Equal(new[] { 8, 9, -1, -1 }, Widths());
        Assert.Equal(0, Assets.RefCount("img0.png"));   // page 0 was given back

        loader.LoadPage(3);                              // past the last page: refused
        Assert.Equal(2, loader.currentPage);
    }

    [Fact]
    public void APageLeftBeforeItsImagesArriveNeverShowsThem()
    {
        var album = new GameObject("Album");
        for (int i = 0; i < 4; i++) new GameObject("slot" + i, album.transform).AddComponent<Image>();
        var loader = album.AddComponent<AssetImageLoader>();
        loader.imageFilenamesByPage = Enumerable.Range(0, 10).Select(i => $"img{i}.png").ToArray();
        host.Step();            // page 0 starts loading
        loader.LoadPage(1);     // at once on to page 1
        Assert.True(host.StepUntil(() => loader.references.Count == 4));
        // Gives the abandoned loads of page 0 time to arrive. The result is not checked here,
        // because the assertions below give a clearer failure.
        host.StepUntil(() => loader.albumPages.All(s => s.sprite != null) && Assets.RefCount("img0.png") == 0);
        // Page 1 is img4 to img7, hence widths 6 to 9; widths 2 to 5 would be the pictures of page
        // 0.
        Assert.Equal(new[] { 6, 7, 8, 9 }, loader.albumPages.Select(s => s.sprite!.texture.width));
        Assert.Equal(0, Assets.RefCount("img0.png"));
    }

    [Fact]
    public void ASingleImageShowsWhileShownAndIsReleasedWhenHidden()
    {
        var go = new GameObject("Single");
        // Inactive while it is set up, so that the component is first enabled with its path and
        // renderer in place.
        go.SetActive(false);
        var image = go.AddComponent<AssetSingleImage>();
        image.assetPath = "img3.png";
        image.myRender = go.AddComponent<SpriteRenderer>();
        go.SetActive(true);
        Assert.True(host.StepUntil(() => image.myRender.sprite != null));
        Assert.Equal(1, Assets.RefCount("img3.png"));
        go.SetActive(false);
        // No step in between: hiding the object has to release the picture at once.
        Assert.Equal(0, Assets.RefCount("img3.png"));
    }

    [Fact]
    public void AFailedSingleImageLeavesTheRendererUnchanged()
    {
        var keep = Sprite.Create(new Texture2D(1, 1));
        var go = new GameObject("Single");
        go.SetActive(false);
        var image = go.AddComponent<AssetSingleImage>();
        image.assetPath = "nope.png";
        image.myRender = go.AddComponent<SpriteRenderer>();
        image.myRender.sprite = keep;
        go.SetActive(true);
        // A failed load leaves no condition to wait for, so the test runs for a fixed time and
        // then looks.
        host.StepFor(0.3);
        Assert.Same(keep, image.myRender.sprite);
    }

    [Fact]
    public void TheAtlasDressesPartsByTheirObjectNames()
    {
        WritePng("Cat_0001.png", 8, 4);
        // The texture is 8 wide, so "Bad", from x = 6 with a width of 4, would end at 10, beyond
        // its edge.
        File.WriteAllText(Path.Combine(root, "Cat_0001.json"),
            """{ "sprites": [ { "name": "Head", "x": 0, "y": 0, "w": 4, "h": 4 }, { "name": "Tail", "x": 4, "y": 0, "w": 4, "h": 2 }, { "name": "Bad", "x": 6, "y": 0, "w": 4, "h": 4 } ] }""");
        var cat = new GameObject("Cat");
        cat.SetActive(false);
        var head = new GameObject("Head", cat.transform).AddComponent<SpriteRenderer>();
        var tail = new GameObject("Tail", cat.transform).AddComponent<SpriteRenderer>();
        var paw = new GameObject("Paw", cat.transform).AddComponent<SpriteRenderer>();
        // No path is set on the component, so it has to arrive at the Cat_0001 files by itself.
        var atlas = cat.AddComponent<SetCatAtlas>();
        cat.SetActive(true);
        Assert.True(host.StepUntil(() => head.sprite != null));
        Assert.Equal("Head", head.sprite!.name);
        Assert.Equal("Tail", tail.sprite!.name);
        Assert.Equal(new Vector2(4, 2), new Vector2(tail.sprite.rect.width, tail.sprite.rect.height));
        Assert.Equal(2, atlas.reference!.Result!.spriteCount);   // the entry outside the texture is left out
        // The atlas has no entry called "Paw", so that part keeps its empty sprite and the other
        // parts are still dressed.
        Assert.Null(paw.sprite);
        cat.SetActive(false);
        Assert.Equal(0, Assets.RefCount("Cat_0001.png"));
    }
}
