/*
 * Checks that the game's static entry points, such as EM, LevelServices and SaveManager, work on a
 * GameContext that belongs to the current flow of execution. The tests change something through
 * the current context, call Drop to get a fresh one, and compare what the old and the new context
 * hold. One test uses a thread cut off from the flow to show that two games can exist side by
 * side.
 */
using Tessera.Game.Foundation;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Tests.Levels;

namespace Tessera.Game.Tests.Foundation;

public sealed class GameContextTests : IDisposable
{
    public void Dispose() => StaticState.ResetAll();

    private sealed class Counter
    {
        public int value;
    }

    [Fact]
    public void A_slot_is_made_once_per_context_and_a_dropped_context_takes_its_slots_along()
    {
        var first = GameContext.Current;
        first.Slot<Counter>().value = 5;
        Assert.Same(first.Slot<Counter>(), first.Slot<Counter>());

        var second = GameContext.Drop();

        Assert.Same(second, GameContext.Current);
        Assert.NotSame(first, second);
        Assert.Equal(0, second.Slot<Counter>().value);
        Assert.Equal(5, first.Slot<Counter>().value);
        second.Reset<Counter>();
        Assert.Equal(0, second.Slot<Counter>().value);
    }

    [Fact]
    public void Instances_are_set_cleared_and_kept_per_context()
    {
        var context = GameContext.Current;
        var notice = new LoggedNotice();
        context.SetInstance(notice);
        Assert.Same(notice, context.Instance<LoggedNotice>());
        context.SetInstance<LoggedNotice>(null);
        Assert.Null(context.Instance<LoggedNotice>());

        // The notice was cleared just above, so it is set again; otherwise the null after Drop
        // would prove nothing.
        context.SetInstance(notice);
        Assert.Null(GameContext.Drop().Instance<LoggedNotice>());
    }

    [Fact]
    public async Task Each_flow_of_work_has_its_own_game_and_the_work_it_starts_shares_it()
    {
        var mine = GameContext.Current;
        var transition = new ScriptedTransition();
        EM.Transition = transition;
        // Task.Run carries the caller's execution context to the pool thread, which is why the
        // same game is found there.
        Assert.Same(mine, await Task.Run(() => GameContext.Current));

        GameContext? strangers = null;
        ITransition? seenThere = null;
        Thread thread;
        // A thread captures the execution context when it starts, so Start has to happen inside
        // this block for the thread to get a game of its own.
        using (ExecutionContext.SuppressFlow())
        {
            thread = new Thread(() =>
            {
                strangers = GameContext.Current;
                seenThere = EM.Transition;
                EM.Transition = new ScriptedTransition();
            });
            thread.Start();
        }
        // The thread has finished and its captured variables are set before they are checked.
        thread.Join();

        Assert.NotSame(mine, strangers);
        Assert.IsType<PlaceholderTransition>(seenThere);
        Assert.Same(transition, EM.Transition);
        Assert.Same(mine, GameContext.Current);
    }

    [Fact]
    public void Dropping_the_context_saves_and_closes_the_store_its_game_opened()
    {
        using var folder = new TempFolder();
        SaveManager.Open(folder.Path);
        SaveManager.SetValue(7, "SoftCurrency");

        GameContext.Drop();

        // A free lock shows that the store was closed; the 7 read back below shows that it was
        // saved first, though the test never asked for a save.
        Assert.False(DataFolderLock.IsHeld(folder.Path));
        SaveManager.Open(folder.Path);
        Assert.Equal(7, SaveManager.GetIntValue("SoftCurrency"));
        SaveManager.Shutdown();
    }

    [Fact]
    public void The_locator_and_the_hook_bags_read_the_current_context()
    {
        var transition = new ScriptedTransition();
        EM.Transition = transition;
        Action upload = () => { };
        LevelServices.CloudUpload = upload;
        // Taken before the drop, because afterwards Current no longer leads to this context.
        var old = GameContext.Current;

        GameContext.Drop();

        Assert.IsType<PlaceholderTransition>(EM.Transition);
        Assert.NotSame(upload, LevelServices.CloudUpload);
        Assert.Same(transition, old.Slot<ShellServices>().transition);
    }
}
