/*
 * Exercises asynchronous texture loading by key on a headless host whose frames the tests step by
 * hand. The constructor points the static asset root at a temporary folder with one good PNG and
 * one damaged file, so it has to run before any load. A test then asks for a handle, steps until
 * it is done and reads its status, result, error or the reference count of its key. Since the root
 * and the counts are static, the tests depend on not running side by side.
 */
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Engine.Tests;

public class AssetTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly TempFolder temp = new("tessera-assets");
    private string root => temp.Path;

    public AssetTests()
    {
        Assets.Assets.root = root;
        var tex = new Texture2D(3, 2);
        // The odd size 3 x 2 and the one red corner pixel let later checks tell that this very
        // file was decoded.
        tex.SetPixel(0, 0, Color.red);
        Directory.CreateDirectory(Path.Combine(root, "levels"));
        File.WriteAllBytes(Path.Combine(root, "levels", "cat.png"), tex.EncodeToPNG());
        // The first four bytes are the start of the PNG signature and the rest is junk, so the
        // file is found but cannot be decoded. That keeps this failure apart from a missing file.
        File.WriteAllBytes(Path.Combine(root, "levels", "broken.png"), new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2 });
    }

    public void Dispose()
    {
        host.Dispose();
        temp.Dispose();
    }

    /// <summary>
    /// An empty component, needed only because a coroutine is started on a component.
    /// </summary>
    private sealed class Owner : MonoBehaviour { }

    [Fact]
    public void LoadCompletesOnceOnTheFrameThreadWithTheTexture()
    {
        // No managed thread has the id -1, so the thread check also fails if the callback never
        // ran.
        int main = Environment.CurrentManagedThreadId, calls = 0, thread = -1;
        var handle = Assets.Assets.LoadTextureAsync(new AssetReference("levels/cat.png"));
        handle.Completed += h => { calls++; thread = Environment.CurrentManagedThreadId; };
        Assert.True(host.StepUntil(() => handle.IsDone));
        // Three more frames give a wrongly repeated callback time to raise the count above 1.
        host.Step(3);
        Assert.Equal(1, calls);
        Assert.Equal(main, thread);
        Assert.Equal(AsyncOperationStatus.Succeeded, handle.Status);
        Assert.Equal(3, handle.Result!.width);
        Assert.Equal(Color.red, handle.Result.GetPixel(0, 0));
    }

    [Theory]
    [InlineData("levels/missing.png", "file not found")]
    [InlineData("levels/broken.png", "readable")]
    [InlineData("../outside.png", "invalid asset key")]
    [InlineData("/etc/passwd", "invalid asset key")]
    [InlineData("", "invalid asset key")]
    public void FailedLoadReportsFailureOnTheFrameThreadWithAWarning(string key, string reason)
    {
        using var logs = new LogCapture();
        var handle = Assets.Assets.LoadTextureAsync(key);
        // Null means no callback yet, which no real status can be mistaken for.
        AsyncOperationStatus? seen = null;
        handle.Completed += h => seen = h.Status;
        Assert.Null(seen); // never inside the call
        Assert.True(host.StepUntil(() => handle.IsDone));
        Assert.Equal(AsyncOperationStatus.Failed, seen);
        Assert.Null(handle.Result);
        Assert.Contains(reason, handle.Error);
        Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning && l.Message.Contains("Asset load failed"));
        // A failed load keeps no reference, although nothing here released the handle.
        Assert.Equal(0, Assets.Assets.RefCount(key));
    }

    [Fact]
    public void ARoutineCanWaitOnALoad()
    {
        var owner = new GameObject("o").AddComponent<Owner>();
        Texture2D? got = null;
        owner.StartCoroutine(Load());
        Assert.True(host.StepUntil(() => got != null));

        System.Collections.IEnumerator Load()
        {
            var h = Assets.Assets.LoadTextureAsync("levels/cat.png");
            // Yielding the handle suspends the routine until the load has ended, so the result can
            // be read on the next line without a check.
            yield return h;
            got = h.Result;
        }
    }

    [Fact]
    public void SameKeySharesOneTextureUntilTheLastRelease()
    {
        var a = Assets.Assets.LoadTextureAsync("levels/cat.png");
        var b = Assets.Assets.LoadTextureAsync("levels\\cat.png"); // same key, other separator
        Assert.True(host.StepUntil(() => a.IsDone && b.IsDone));
        Assert.Same(a.Result, b.Result);
        Assert.Equal(2, Assets.Assets.RefCount("levels/cat.png"));

        var c = Assets.Assets.LoadTextureAsync("levels/cat.png"); // already loaded: still completes on a frame
        Assert.False(c.IsDone);
        host.Step();
        Assert.Same(a.Result, c.Result);

        Assets.Assets.Release(a);
        using (var logs = new LogCapture())
        {
            Assets.Assets.Release(a); // twice: ignored with a warning
            Assert.Contains(logs.Lines, l => l.Level == LogLevel.Warning);
        }
        Assets.Assets.Release(b);
        // Three loads minus the releases of a and b leave 1. Had the repeated release of a been
        // counted, the total would be 0 and the texture c still uses would be disposed.
        Assert.Equal(1, Assets.Assets.RefCount("levels/cat.png"));
        Assert.False(a.Result!.disposed);
        Assets.Assets.Release(c);
        Assert.Equal(0, Assets.Assets.RefCount("levels/cat.png"));
        Assert.True(a.Result.disposed);
        Assert.Equal(Color.red, a.Result.GetPixel(0, 0)); // CPU pixels stay readable

        var again = Assets.Assets.LoadTextureAsync("levels/cat.png");
        Assert.True(host.StepUntil(() => again.IsDone));
        // Reaching zero also dropped the shared entry, so the same key now yields a new texture
        // instead of the disposed one.
        Assert.NotSame(a.Result, again.Result);
    }
}
