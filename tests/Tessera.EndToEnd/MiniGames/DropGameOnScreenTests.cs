namespace Tessera.EndToEnd;

/// <summary>The drop game in the real window: opened from the levels page, a block slid one column, left with Escape.</summary>
public sealed partial class PaintingOnScreenTests
{
    private static readonly (byte r, byte g, byte b)[] BlockColours = { (237, 107, 97), (92, 158, 230), (107, 199, 122), (184, 128, 219) };
    private static readonly (byte r, byte g, byte b) BlocksPaper = (245, 237, 224);
    // A board column is 50 pixels wide; the bottom row's centre line and the board's centre.
    private const int BlockColumn = 50, BottomRowY = 737, BoardCentreX = 270;

    private static int ColumnX(int column) => BoardCentreX + (int)((column - 3.5f) * BlockColumn);

    /// <summary>The colour index of the block over a column of the bottom row; −1 for none.</summary>
    private static int BlockAt(Screenshot s, int column)
    {
        var p = s.At(ColumnX(column), BottomRowY);
        for (int i = 0; i < BlockColours.Length; i++)
            if (Math.Abs(p.r - BlockColours[i].r) + Math.Abs(p.g - BlockColours[i].g) + Math.Abs(p.b - BlockColours[i].b) < 20) return i;
        return -1;
    }

    /// <summary>Board pixels of a column lit for the dragged block (the column shades tinted towards yellow).</summary>
    private static int Lit(Screenshot s) =>
        s.Count((224, 215, 147), 70, 250, 470, 775, 10) + s.Count((216, 208, 139), 70, 250, 470, 775, 10);

    [Fact]
    public void The_drop_game_opens_from_the_menu_and_a_block_slides_to_the_next_column()
    {
        string data = Path.Combine(dir, "drop-data"), shots = Path.Combine(dir, "drop-shots");
        using var w = new Window(x.Screen.Display, data, shots);
        OpenFromGamesRow(w, 2);
        var board = w.WaitFor(s => Enumerable.Range(0, 8).Any(c => BlockAt(s, c) >= 0), "the board of blocks");

        // The first single block of the bottom row that has a free column beside it.
        int from = -1, to = -1;
        for (int c = 0; c < 8 && from < 0; c++)
        {
            int colour = BlockAt(board, c);
            if (colour != 0) continue;
            if (c + 1 < 8 && BlockAt(board, c + 1) < 0) (from, to) = (c, c + 1);
            else if (c > 0 && BlockAt(board, c - 1) < 0) (from, to) = (c, c - 1);
        }
        if (from < 0)
        {
            // No single block beside a gap this time: any block, moved towards a gap, is enough.
            int gap = Enumerable.Range(0, 8).First(c => BlockAt(board, c) < 0);
            from = gap > 0 ? gap - 1 : gap + 1;
            to = gap;
        }
        int moving = BlockAt(board, from);
        w.Press(ColumnX(from), BottomRowY);
        w.MoveBy((to - from) * BlockColumn);
        var held = w.Shot();
        Assert.True(Lit(held) > 1000, "no column lit while dragging\n" + w.Log);
        w.Lift();
        var after = w.WaitFor(s => BlockAt(s, to) == moving, "the block in its new column");
        Assert.Equal(0, Lit(after));

        w.Key("Escape");
        w.WaitFor(s => s.Count(BlocksPaper, 0, 0, 540, 960, 3) < 1000, "the levels page again");
    }
}
