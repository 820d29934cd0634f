/*
 * Exercises the shared picture cache through LevelPicture users, and in one case by storing
 * finished loads directly. Requests only start a load; the tests step the headless host until the
 * sprites arrive, then compare two separate counts: the cache's uses of a name and the asset
 * loader's references to it. The cache is static, so it is emptied before and after each test.
 * Pictures come from a temporary folder set as the asset root, which holds one small file,
 * cat.png.
 */
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Levels;

public sealed class LevelTextureCacheTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly TempFolder temp = new("tessera-cache-");
    private string root => temp.Path;
    private readonly LogCapture log = new();

    public LevelTextureCacheTests()
    {
        LevelTextureCache.Clear();
        Assets.root = root;
        var t = new Texture2D(4, 4);
        t.SetPixel(0, 0, Color.red);
        File.WriteAllBytes(Path.Combine(root, "cat.png"), t.EncodeToPNG());
    }

    public void Dispose()
    {
        // The cache is emptied while the host still exists, and the folder that backs the asset
        // root is deleted last.
        log.Dispose();
        LevelTextureCache.Clear();
        host.Dispose();
        temp.Dispose();
    }

    [Fact]
    public void TwoUsersAskingInOneFrameShareOneLoadAndBothReleaseIt()
    {
        var a = new LevelPicture();
        var b = new LevelPicture();
        a.Request("cat.png");
        b.Request("cat.png");
        // No frame has been stepped yet, so the load started by the first request is still pending
        // when the second user joins it.
        Assert.True(LevelTextureCache.OnGoingTask("cat.png"));

        Assert.True(host.StepUntil(() => a.sprite != null && b.sprite != null));
        Assert.Same(a.sprite, b.sprite);
        Assert.Equal(2, LevelTextureCache.UsesOf("cat.png"));
        // Two uses cost the loader one reference: the entry holds it on behalf of its users, and
        // only the last release gives it back.
        Assert.Equal(1, Assets.RefCount("cat.png"));
        Assert.False(LevelTextureCache.OnGoingTask("cat.png"));

        a.Release();
        Assert.True(LevelTextureCache.DictExists("cat.png"));
        b.Release();
        Assert.False(LevelTextureCache.DictExists("cat.png"));
        Assert.Equal(0, Assets.RefCount("cat.png"));
    }

    [Fact]
    public void ReleasingTheOnlyUseDropsTheEntryAndTheNextRequestLoadsAgain()
    {
        var a = new LevelPicture();
        a.Request("cat.png");
        Assert.True(host.StepUntil(() => a.sprite != null));
        a.Release();
        Assert.False(LevelTextureCache.DictExists("cat.png"));

        a.Request("cat.png");
        // An ongoing task proves a fresh load; a leftover entry would have shown the sprite
        // without starting one.
        Assert.True(LevelTextureCache.OnGoingTask("cat.png"));
        Assert.True(host.StepUntil(() => a.sprite != null));
        Assert.Equal(1, LevelTextureCache.UsesOf("cat.png"));
    }

    [Fact]
    public void ACachedPictureIsShownAtOnceAndCountsOneMoreUse()
    {
        var a = new LevelPicture();
        a.Request("cat.png");
        Assert.True(host.StepUntil(() => a.sprite != null));

        var b = new LevelPicture();
        b.Request("cat.png");
        // The host is not stepped between the request and this check, so the sprite has to be set
        // inside Request itself.
        Assert.NotNull(b.sprite);
        Assert.Equal(2, LevelTextureCache.UsesOf("cat.png"));
    }

    [Fact]
    public void QueriesOfAnUncachedPictureCreateNothing()
    {
        Assert.False(LevelTextureCache.HasSprite("nothing.png"));
        Assert.False(LevelTextureCache.HasTexture("nothing.png"));
        Assert.Null(LevelTextureCache.GetTexture("nothing.png"));
        Assert.False(LevelTextureCache.DictExists("nothing.png"));
    }

    [Fact]
    public void AFailedLoadStoresNothingLogsAndLetsTheNextRequestTryAgain()
    {
        var a = new LevelPicture();
        a.Request("missing.png");
        // The result of the wait is not asserted here; the log check below reports a load that
        // never failed.
        host.StepUntil(() => log.At(LogLevel.Error).Contains("Failed to load texture."));
        Assert.Null(a.sprite);
        Assert.Contains("Failed to load texture.", log.At(LogLevel.Error));
        Assert.False(LevelTextureCache.DictExists("missing.png"));
        Assert.False(LevelTextureCache.OnGoingTask("missing.png"));

        // The same name now resolves to a real file, so the retry succeeds only if the failure
        // left neither an entry nor a task behind.
        File.Copy(Path.Combine(root, "cat.png"), Path.Combine(root, "missing.png"));
        a.Release();
        a.Request("missing.png");
        Assert.True(host.StepUntil(() => a.sprite != null));
    }

    [Fact]
    public void ASecondLoadOfACachedPictureGivesItsCountBackToTheLoader()
    {
        // Each load takes its own loader reference. Storing the first keeps it with the entry;
        // storing the second adds a use and hands its reference back, giving 2 uses on 1
        // reference. Two releases then bring the loader to 0.
        var first = Assets.LoadTextureAsync("cat.png");
        var second = Assets.LoadTextureAsync("cat.png");
        Assert.True(host.StepUntil(() => first.IsDone && second.IsDone));
        LevelTextureCache.StoreLoaded("cat.png", first);
        LevelTextureCache.StoreLoaded("cat.png", second);
        Assert.Equal(2, LevelTextureCache.UsesOf("cat.png"));
        Assert.Equal(1, Assets.RefCount("cat.png"));
        LevelTextureCache.ReleaseReference("cat.png");
        LevelTextureCache.ReleaseReference("cat.png");
        Assert.Equal(0, Assets.RefCount("cat.png"));
    }
}
