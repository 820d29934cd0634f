/*
 * Checks that StaticState.ResetAll returns the game's static state and its replaceable hooks to
 * their starting values, and that reading the EM locator changes nothing. The reset tests share
 * one pattern: reset, change many statics, reset again, then compare each with its default. The
 * first reset removes leftovers of other tests, and Dispose resets once more so that the throwing
 * delegates set here never reach another test.
 */
using Tessera.Engine.Core;
using Tessera.Game.Levels;
using Tessera.Game.MiniGames;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Levels;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Shell;

public sealed class StaticStateTests : IDisposable
{
    public void Dispose() => StaticState.ResetAll();

    [Fact]
    public void Only_the_set_up_of_a_fresh_game_is_registered_each_once()
    {
        // Every other subsystem's state lives in the game's context: dropping it is their reset.
        Assert.Equal(new[] { "levels", "persistence", "shell" }, StaticState.Subsystems.Order());
        // Names are unique: registering a taken one throws instead of replacing or doubling the
        // reset.
        Assert.Throws<InvalidOperationException>(() => StaticState.Register("levels", () => { }));
    }

    [Fact]
    public void OneCallPutsEverySubsystemBackAsAtStart()
    {
        StaticState.ResetAll();
        GameManager.nextLevel = "1_1";
        GameManager.allPlayedLevels.Add("1_1");
        // A delegate that throws works as a trap: the plain call after the reset can only pass if
        // the delegate was replaced. Shake below is tested in the same way.
        LevelServices.LevelStart = _ => throw new InvalidOperationException();
        PaintManager.colorIDSelected = 3;
        PaintServices.Shake = _ => throw new InvalidOperationException();
        EM.Transition = new ScriptedTransition();
        SaveManager.SetString("Kept", "value");
        CastleTime.timeState = TimeState.Fetched;
        BackKey.gameBackKey = () => true;
        MergeGameManager.dragging = true;
        DropManager.dragging = true;
        int merges = 0;
        // The count stays at zero only if the reset also drops event subscribers, because Merge is
        // called after it.
        MergeGameData.MergeChange += v => merges++;

        StaticState.ResetAll();

        Assert.Equal("", GameManager.nextLevel);
        Assert.Empty(GameManager.allPlayedLevels);
        LevelServices.LevelStart("1_1");
        Assert.Equal(-1, PaintManager.colorIDSelected);
        PaintServices.Shake(HapticStrength.touch);
        Assert.IsType<PlaceholderTransition>(EM.Transition);
        Assert.False(SaveManager.VarExists("Kept"));
        Assert.Equal(TimeState.NeverFetched, CastleTime.timeState);
        Assert.Null(BackKey.gameBackKey);
        Assert.False(MergeGameManager.dragging);
        Assert.False(DropManager.dragging);
        MergeGameData.Merge();
        Assert.Equal(0, merges);
    }

    [Fact]
    public void The_seams_tests_replace_are_put_back_too()
    {
        StaticState.ResetAll();
        // Keeps the reference so that the later check compares identity; a reset that kept this
        // object but restored its values would still fail.
        var settings = new NtpSettings();
        CastleTime.Settings = settings;
        CastleTime.DeviceClock = new ManualDeviceClock(new DateTime(2020, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        CastleTime.PostToMainThread = _ => throw new InvalidOperationException();
        CastleClock.Source = new ManualMonotonicClock();
        Application.opener = _ => throw new InvalidOperationException();
        Application.clipboard = _ => true;
        LocalSaveHelper.UtcNow = () => DateTime.MinValue;
        OwnPictures.dataFolder = "/nowhere";
        Tessera.Game.Foundation.GameClock.Provider = new Microsoft.Extensions.Time.Testing.FakeTimeProvider();

        StaticState.ResetAll();

        Assert.NotSame(settings, CastleTime.Settings);
        Assert.IsType<SystemDeviceClock>(CastleTime.DeviceClock);
        Assert.IsType<BootTimeClock>(CastleClock.Source);
        Assert.Null(Application.opener);
        Assert.Null(Application.clipboard);
        Assert.NotEqual(DateTime.MinValue, LocalSaveHelper.UtcNow());
        Assert.Null(OwnPictures.dataFolder);
        Assert.Same(TimeProvider.System, Tessera.Game.Foundation.GameClock.Provider);
        // Delegates are equal when they have the same method and target, so this proves the
        // default posts to MainThread without having to run it.
        Assert.Equal((Action<Action>)MainThread.Post, CastleTime.PostToMainThread);
    }

    [Fact]
    public void LocatorReadsHaveNoSideEffectAndGmFollowsTheLiveLevelController()
    {
        StaticState.ResetAll();
        using var host = new HeadlessHost();
        Func<bool> back = () => true;
        BackKey.gameBackKey = back;
        Assert.Null(EM.Instance);
        // Reading EM.Instance with no locator present must give null and leave the back-key
        // handler alone, so the very same delegate has to be there afterwards.
        Assert.Same(back, BackKey.gameBackKey);

        Assert.Null(EM.GM);
        var first = new GameObject("menu").AddComponent<GameManager>();
        Assert.Same(first, EM.GM);
        var second = new GameObject("menu 2").AddComponent<GameManager>();
        // A newer controller does not take over while the first is alive. Once the first is
        // destroyed and a frame has passed, GM moves on to the second without anyone assigning it.
        Assert.Same(first, EM.GM);
        EngineObject.Destroy(first.gameObject);
        host.Step();
        Assert.Same(second, EM.GM);
    }
}
