namespace Tessera.EndToEnd;

/// <summary>Painting in the real window until the first tier of painted cells unlocks.</summary>
public sealed partial class PaintingOnScreenTests
{
    // The unlock toast's dark card at the top of the screen; the coin balance hangs below the top bar.
    private static readonly (byte r, byte g, byte b) ToastCard = (49, 51, 63);
    private const int CoinTextX0 = 440, CoinTextX1 = 522, CoinTextY0 = 97, CoinTextY1 = 124;

    /// <summary>Dark (text) pixels of the coin balance.</summary>
    private static int CoinInk(Screenshot s)
    {
        int n = 0;
        for (int y = CoinTextY0; y < CoinTextY1; y++)
            for (int xx = CoinTextX0; xx < CoinTextX1; xx++)
            {
                var p = s.At(xx, y);
                if (p.r + p.g + p.b < 300) n++;
            }
        return n;
    }

    /// <summary>
    /// Selects a colour and drags along its cell rows from the top (clear of the side edges, which
    /// drag the camera along) until <paramref name="done"/> holds or <paramref name="rowsOfColour"/> rows are painted.
    /// </summary>
    private static bool PaintRowsUntil(Window w, (byte r, byte g, byte b) colour, int rowsOfColour, int columns, Func<Screenshot, bool> done)
    {
        var selected = SelectColour(w, colour, quick: false);
        var cells = selected.Box(SelectedGrey, 0, BarTop + 60, 540, BarBottom)!.Value;
        float h = (cells.y1 - cells.y0 + 1) / (float)rowsOfColour, cell = (cells.x1 - cells.x0 + 1) / (float)columns;
        // The middle of the first cell at least 60 pixels from the edge.
        int start = (int)(cells.x0 + cell / 2);
        while (start < 60) start += (int)cell;
        for (int i = 0; i < rowsOfColour; i++)
        {
            int y = (int)(cells.y0 + h * (i + 0.5f));
            w.Drag(start, Math.Min(cells.x1, 480), y);
            if (done(w.Shot())) return true;
        }
        return false;
    }

    [Fact]
    public void PaintingAHundredCellsUnlocksATierWhoseToastAndCoinsAreSeen()
    {
        string picture = Path.Combine(dir, "halves.png");
        WritePicture(picture);
        string data = Path.Combine(dir, "data"), shots = Path.Combine(dir, "shots");
        using var w = new Window(x.Screen.Display, Profiles.Returning(data), shots, "--level", picture);
        var before = w.WaitFor(s => s.Count(Red, 0, BarBottom, 540, 960) > 300, "the board");
        int inkBefore = CoinInk(before);
        Assert.True(inkBefore > 10, "no coin balance on show\n" + w.Log);
        Assert.True(before.Count(ToastCard, 0, 0, 540, 90, 12) < 2000, "a toast before any unlock\n" + w.Log);

        // The red rows (at most 72 cells), then blue ones until the painted cells reach the first goal, 100.
        bool Toast(Screenshot s) => s.Count(ToastCard, 0, 0, 540, 90, 12) > 15000;
        Assert.False(PaintRowsUntil(w, Red, 6, 12, Toast), "a toast before 100 cells were painted\n" + w.Log);
        Assert.True(PaintRowsUntil(w, Blue, 6, 12, Toast) || Toast(w.WaitFor(Toast, "the unlock toast")));
        // The reward (25 coins) is on the counter once the count-up and the flight are over.
        var after = w.WaitFor(s => CoinInk(s) > inkBefore * 1.5, "the coin balance counting up");
        Assert.True(CoinInk(after) > inkBefore * 1.5, "the coin balance did not change\n" + w.Log);
        Assert.Contains("Achievement Unlocked: TilesPainted", w.Log);
        string journal = File.ReadAllText(Path.Combine(data, "analytics.jsonl"));
        Assert.Contains("\"event\":\"GameStart\"", journal);
        Assert.Contains("\"event\":\"Level_Start\"", journal);
    }
}
