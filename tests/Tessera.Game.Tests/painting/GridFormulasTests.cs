using Tessera.Game.Painting;

namespace Tessera.Game.Tests.Painting;

public class GridFormulasTests
{
    // Rows from the top; '.' empty board, digits colour numbers, letters a-c painted cells of colour 1-3.
    private static Dictionary<(int x, int y), (int n, bool done)> Grid(params string[] rows)
    {
        var d = new Dictionary<(int x, int y), (int n, bool done)>();
        for (int r = 0; r < rows.Length; r++)
            for (int x = 0; x < rows[r].Length; x++)
            {
                char c = rows[r][x];
                int y = rows.Length - 1 - r;
                if (char.IsDigit(c)) d[(x, y)] = (c - '0', false);
                else if (c is >= 'a' and <= 'c') d[(x, y)] = (c - 'a' + 1, true);
            }
        return d;
    }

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
        Assert.Equal(expected, GridFormulas.FindClosest(grid, start, c => c.n == colour && !c.done));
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
