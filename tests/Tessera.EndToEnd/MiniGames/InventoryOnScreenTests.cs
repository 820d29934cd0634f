namespace Tessera.EndToEnd;

/// <summary>The collection in the real window: opened from the levels page, a page turned, left with Escape.</summary>
public sealed partial class PaintingOnScreenTests
{
    private static readonly (byte r, byte g, byte b) LockedSlot = (140, 148, 163), CollectionPaper = (230, 242, 247);

    /// <summary>Locked slots on show: the grey square of each of the eight places (two columns, four rows).</summary>
    private static int LockedSlots(Screenshot s)
    {
        int n = 0;
        foreach (int cx in new[] { 195, 345 })
            foreach (int cy in new[] { 238, 388, 538, 688 })
                if (s.Count(LockedSlot, cx - 45, cy - 45, cx - 25, cy - 25, 8) > 300) n++;
        return n;
    }

    [Fact]
    public void The_collection_opens_from_the_menu_shows_locked_items_and_turns_its_page()
    {
        string data = Path.Combine(dir, "inventory-data"), shots = Path.Combine(dir, "inventory-shots");
        using var w = new Window(x.Screen.Display, data, shots);
        OpenFromGamesRow(w, 1);
        // Twelve items in world 1, eight to a page, none unlocked yet.
        var first = w.WaitFor(s => LockedSlots(s) == 8, "the first page of locked items");
        Assert.Equal(8, LockedSlots(first));

        w.Click(400, 900);
        var second = w.WaitFor(s => LockedSlots(s) == 4, "the second page");
        Assert.Equal(4, LockedSlots(second));

        w.Key("Escape");
        w.WaitFor(s => s.Count(CollectionPaper, 0, 0, 540, 960, 4) < 1000, "the levels page again");
    }
}
