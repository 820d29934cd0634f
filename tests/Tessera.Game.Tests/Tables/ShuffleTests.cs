/*
 * Checks the list extensions Shuffle and Swap. As the order is random, the tests repeat the
 * shuffle and collect the distinct results.
 */
using Tessera.Game.Tables;

namespace Tessera.Game.Tests.Tables;

public class ShuffleTests
{
    [Fact]
    public void ShuffleReachesEveryOrderAndKeepsTheItems()
    {
        var seen = new HashSet<string>();
        // Three items have 3! = 6 orders; the loop stops once all are seen, and 2000 runs make
        // missing one practically impossible.
        for (int run = 0; run < 2000 && seen.Count < 6; run++)
        {
            var list = new List<int> { 1, 2, 3 };
            list.Shuffle();
            Assert.Equal(new[] { 1, 2, 3 }, list.OrderBy(x => x));
            seen.Add(string.Join(",", list));
        }
        Assert.Equal(6, seen.Count);
    }

    [Fact]
    public void ShuffleWithKeepNeverMovesTheKeptItems()
    {
        var tailOrders = new HashSet<string>();
        for (int run = 0; run < 500; run++)
        {
            var list = new List<int> { 1, 2, 3, 4, 5 };
            list.Shuffle(2);
            Assert.Equal(new[] { 1, 2 }, list.Take(2));
            tailOrders.Add(string.Join(",", list.Skip(2)));
        }
        // One tail order in 500 runs would mean that nothing is shuffled.
        Assert.True(tailOrders.Count > 1);

        var three = new List<int> { 1, 2, 3 };
        // Keeping two of three leaves a single free item, so the order cannot change.
        three.Shuffle(2);
        Assert.Equal(new[] { 1, 2, 3 }, three);
    }

    [Fact]
    public void ShortListsStayAndSwapExchanges()
    {
        var one = new List<string> { "a" };
        one.Shuffle();
        Assert.Equal(new[] { "a" }, one);
        new List<string>().Shuffle();

        var list = new List<string> { "a", "b", "c" };
        list.Swap(0, 2);
        Assert.Equal(new[] { "c", "b", "a" }, list);
    }
}
