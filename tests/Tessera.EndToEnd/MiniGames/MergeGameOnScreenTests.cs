namespace Tessera.EndToEnd;

/// <summary>The merge game in the real window: opened from the levels page, a box opened, left with Escape.</summary>
public sealed partial class PaintingOnScreenTests
{
    // The first spot of the board, the page's back arrow and the levels page's merge button.
    private const int Spot0X = 130, Spot0Y = 397, Spot1X = 270;
    private static readonly (byte r, byte g, byte b) BoxBrown = (200, 137, 74), Ladybug = (230, 57, 70), PagePaper = (237, 245, 230);
    /// <summary>The page under the first visit's hint: its paper behind a 45 % black shade.</summary>
    internal static readonly (byte r, byte g, byte b) ShadedPaper = (130, 135, 127);

    /// <summary>
    /// A new player starts the first picture: back to the levels page, and once its games row is
    /// drawn, its button <paramref name="index"/> (0 Merge, 1 Collection, 2 Blocks, 3 Claw), found on the screen.
    /// </summary>
    private static void OpenFromGamesRow(Window w, int index)
    {
        w.WaitFor(s => s.Count((255, 255, 255), 0, 0, 540, 960, 10) > 1000, "the first picture");
        w.Key("Escape");
        // Along the buttons' top, above their labels.
        var row = w.WaitFor(s => s.Runs(GamesButton, GamesRowTop, 20, 12).Count == 4, "the games row");
        var (from, to) = row.Runs(GamesButton, GamesRowTop, 20, 12)[index];
        w.Click((from + to) / 2, GamesRowTop + 20);
    }

    private const int GamesRowTop = 835;
    private static readonly (byte r, byte g, byte b) GamesButton = (59, 120, 204);

    private static int Reds(Screenshot s, int cx, int cy) => s.Count(Ladybug, cx - 60, cy - 60, cx + 60, cy + 60, 40);

    [Fact]
    public void The_merge_game_opens_from_the_menu_a_box_opens_into_an_animal_and_escape_leaves()
    {
        string data = Path.Combine(dir, "merge-data"), shots = Path.Combine(dir, "merge-shots");
        using var w = new Window(x.Screen.Display, data, shots);
        OpenFromGamesRow(w, 0);
        // a first visit explains the board over a shade; Escape closes the hint and leaves the page open
        w.WaitFor(s => s.Count(ShadedPaper, 0, 0, 540, 960, 6) > 540 * 960 / 4, "the first visit's hint");
        w.Key("Escape");
        var board = w.WaitFor(s => s.Count(BoxBrown, Spot0X - 60, Spot0Y - 60, Spot0X + 60, Spot0Y + 60, 8) > 500, "the first box on the board");
        Assert.Equal(0, Reds(board, Spot0X, Spot0Y));

        w.Click(Spot0X, Spot0Y);
        var opened = w.WaitFor(s => Reds(s, Spot0X, Spot0Y) > 300, "the animal out of the box");
        Assert.True(opened.Count(BoxBrown, Spot1X - 60, Spot0Y - 60, Spot1X + 60, Spot0Y + 60, 8) > 500, "no second box after the first opening\n" + w.Log);

        w.Key("Escape");
        w.WaitFor(s => s.Count(PagePaper, 0, 0, 540, 960, 4) < 1000, "the levels page again");
    }
}
