/*
 * Steps a banner through its queue in a headless host and checks that each message shows in turn,
 * that repeats add nothing and that the banner ends empty.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

public sealed class NoticeBannerTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);

    public void Dispose() => ShellWorld.TearDown(host);

    [Fact]
    public void NoticesShowOneAfterTheOtherAndARepeatIsNotQueuedAgain()
    {
        var banner = NoticeBanner.Create(new GameObject("Services").transform);
        banner.Show("Not enough coins");
        banner.Show("Not enough coins");
        banner.Show("Write to us");
        // This text is already showing or waiting; a second copy would still be up at the last
        // assert.
        banner.Show("Not enough coins");
        host.StepSeconds(0.1f);
        Assert.Equal("Not enough coins", banner.shown);
        host.StepSeconds(5f);
        Assert.Equal("Write to us", banner.shown);
        host.StepSeconds(5f);
        Assert.Null(banner.shown);
    }
}
