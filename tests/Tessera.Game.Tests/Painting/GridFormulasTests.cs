using Tessera.Game.Painting;

namespace Tessera.Game.Tests.Painting;

public class GridFormulasTests
{
    internal readonly record struct Cell(int number, bool isCompleted, int x = 0, int y = 0) : IGridCell;

    // Rows from the top; '.' empty board, digits colour numbers, letters a-c painted cells of colour 1-3.
    // Inserted in board order, like the board's own map.
    internal static Dictionary<(int x, int y), Cell> Grid(params string[] rows)
    {
        var d = new Dictionary<(int x, int y), Cell>();
        for (int r = 0; r < rows.Length; r++)
            for (int x = 0; x < rows[r].Length; x++)
            {
                char c = rows[r][x];
                int y = rows.Length - 1 - r;
                if (char.IsDigit(c)) d[(x, y)] = new Cell(c - '0', false, x, y);
                else if (c is >= 'a' and <= 'c') d[(x, y)] = new Cell(c - 'a' + 1, true, x, y);
            }
        return d;
    }

    private static (int, int)[] Positions(Dictionary<(int x, int y), Cell> grid, List<Cell> cells) =>
        cells.Select(c => (c.x, c.y)).ToArray();

    public static TheoryData<string[], (int, int), int, (int, int)> Cases => new()
    {
        // nearest by steps; ties go to the neighbour order up, right, down, left
        { new[] { "11211", "11111", "12111" }, (2, 1), 2, (2, 2) },
        { new[] { "11111", "11111", "12121" }, (2, 1), 2, (3, 0) },
        // painted cells are passed over
        { new[] { "1b111", "11112" }, (1, 1), 2, (4, 0) },
        // start in empty board with no cell next to it: first in board order
        { new[] { "2....", ".....", "....2" }, (2, 1), 2, (0, 2) },
        // reachable only across empty board: found through board order, not the nearer one
        { new[] { "21.11", "11.11" }, (4, 0), 2, (0, 1) },
        // none left
        { new[] { "1b1", "111" }, (0, 0), 2, (-1, -1) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void FindClosest(string[] rows, (int, int) start, int colour, (int, int) expected)
    {
        var grid = Grid(rows);
        Assert.Equal(expected, GridFormulas.FindClosest(grid, start, c => c.number == colour && !c.isCompleted));
    }

    public static TheoryData<string[], (int, int), (int, int)[]> ColourCases => new()
    {
        // Manhattan distance from the centre; equal distances in board order (top row first)
        { new[] { "1212", "2121" }, (0, 0), new[] { (0, 1), (1, 0), (2, 1), (3, 0) } },
        { new[] { "1111" }, (2, 0), new[] { (2, 0), (1, 0), (3, 0), (0, 0) } },
        // painted cells and other colours are left out; none left gives an empty list
        { new[] { "1a21", "2a11" }, (0, 0), new[] { (0, 1), (2, 0), (3, 0), (3, 1) } },
        { new[] { "a2", "2a" }, (0, 0), Array.Empty<(int, int)>() },
    };

    [Theory]
    [MemberData(nameof(ColourCases))]
    public void ClosestObjectsOfAColourNearestFirst(string[] rows, (int, int) center, (int, int)[] expected)
    {
        var grid = Grid(rows);
        Assert.Equal(expected, Positions(grid, GridFormulas.GetClosestObjects(grid, center, 1)));
    }

    public static TheoryData<string[], (int, int), (int, int)[]> RegionCases => new()
    {
        // diagonal steps connect; search order follows the neighbour order (-1,-1), (-1,0), ... (+1,+1)
        { new[] { "1...", ".1..", "..1.", "...1" }, (3, 0), new[] { (3, 0), (2, 1), (1, 2), (0, 3) } },
        { new[] { "111", "111", "111" }, (1, 1), new[] { (1, 1), (0, 0), (0, 1), (0, 2), (1, 0), (1, 2), (2, 0), (2, 1), (2, 2) } },
        // stops at painted cells and at other colours
        { new[] { "11a1", "2221" }, (0, 1), new[] { (0, 1), (1, 1) } },
        // an isolated cell alone
        { new[] { "212", "222" }, (1, 1), new[] { (1, 1) } },
        // a painted start, or no cell at all: nothing
        { new[] { "a1", "11" }, (0, 1), Array.Empty<(int, int)>() },
        { new[] { "1.", "11" }, (1, 1), Array.Empty<(int, int)>() },
    };

    [Theory]
    [MemberData(nameof(RegionCases))]
    public void ConnectedGroupIsTheDiagonalRegion(string[] rows, (int, int) start, (int, int)[] expected)
    {
        var grid = Grid(rows);
        Assert.Equal(expected, Positions(grid, GridFormulas.GetConnectedGroup(grid, start, 1)));
    }

    [Fact]
    public void DiscKeepsCellsWithinTheRadiusNearestFirst()
    {
        var rows = Enumerable.Repeat(new string('1', 25), 25).ToArray();
        var grid = Grid(rows);
        var center = (x: 12, y: 12);
        grid[(13, 12)] = new Cell(1, true, 13, 12);   // painted: left out
        grid[(12, 13)] = new Cell(2, false, 12, 13);   // any colour counts
        var disc = Positions(grid, GridFormulas.GetCircularObjectsOrdered(grid, center, PaintManager.bombSize));

        var offsets = disc.Select(p => (p.Item1 - center.x, p.Item2 - center.y)).ToHashSet();
        Assert.Contains((9, 0), offsets);
        Assert.Contains((9, 2), offsets);     // 9.22
        Assert.Contains((-7, 6), offsets);    // 9.22
        Assert.DoesNotContain((9, 3), offsets);   // 9.49
        Assert.DoesNotContain((7, -7), offsets);  // 9.90
        Assert.DoesNotContain((1, 0), offsets);
        Assert.Contains((0, 1), offsets);
        // centre first, then distance 1 in x-then-y order, and never farther before nearer
        Assert.Equal(new[] { (0, 0), (-1, 0), (0, -1), (0, 1) }, disc.Take(4).Select(p => (p.Item1 - 12, p.Item2 - 12)).ToArray());
        var distances = disc.Select(p => Math.Sqrt(Math.Pow(p.Item1 - 12, 2) + Math.Pow(p.Item2 - 12, 2))).ToArray();
        Assert.Equal(distances.OrderBy(d => d), distances);
        Assert.Equal(277 - 1, disc.Length);   // the cells of a 9.25 disc, less the painted one
    }

    [Fact]
    public void DiscOverPaintedOrEmptyBoardIsEmpty()
    {
        var grid = Grid("aaa", "a.a", "aaa", "...", "...", "...", "...", "...", "...", "...", "...", "...", "1..");
        Assert.Empty(GridFormulas.GetCircularObjectsOrdered(grid, (1, 11), PaintManager.bombSize));
        Assert.Single(GridFormulas.GetCircularObjectsOrdered(grid, (1, 9), 9.25));   // (0, 0) at 9.05
    }
}

public class OnMouseBehaviourTests
{
    [Fact]
    public void EventWithoutRepeatIsRaisedOnce()
    {
        var m = new OnMouseBehaviour { canRepeatOnMouseDown = false };
        int downs = 0, ups = 0;
        m.onMouseDown += () => downs++;
        m.onMouseUp += () => ups++;
        for (int i = 0; i < 3; i++)
        {
            m.OnMouseDown();
            m.OnMouseUp();
        }
        Assert.Equal((1, 3), (downs, ups));
        Assert.True(m.hasRundOnMouseDown && m.hasRundOnMouseUp && !m.hasRundOnMouseEnter);
    }
}
