using Tessera.Game.MiniGames;

namespace Tessera.Game.Tests.MiniGames;

public class MergeBoardTests
{
    [Theory]
    [InlineData(2, 2, MergeBoard.Drop.Merge)]
    [InlineData(2, 3, MergeBoard.Drop.Swap)]
    [InlineData(2, MergeItem.Box, MergeBoard.Drop.Swap)]
    [InlineData(2, null, MergeBoard.Drop.Move)]
    public void A_drop_merges_only_onto_an_equal_level(int dragged, int? target, MergeBoard.Drop expected) =>
        Assert.Equal(expected, MergeBoard.Resolve(dragged, target));

    private static readonly DateTime Timer = new(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    [Theory]
    // seconds away past the timer, free spots -> boxes owed, seconds the timer moves on
    [InlineData(-1, 5, 0, 0)]     // the wait is not over
    [InlineData(0, 5, 1, 0)]      // it just ended: one box
    [InlineData(250, 5, 3, 200)]  // two further whole waits of 100 s
    [InlineData(10_000, 3, 3, 200)] // never more boxes than free spots
    [InlineData(10_000, 0, 0, 0)] // a full board gets none
    public void Boxes_owed_on_return_leave_the_timer_on_the_last_wait(int away, int free, long boxes, int timerMoves)
    {
        var (owed, timer) = MergeBoard.Owed(Timer, Timer.AddSeconds(away), 100, free);
        Assert.Equal(boxes, owed);
        Assert.Equal(Timer.AddSeconds(timerMoves), timer);
    }
}
