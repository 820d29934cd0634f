/*
 * Checks the inventory window: paging, slot contents, unlock hints, picture loading and the item
 * counts in GameConfigData. The constructor prepares an in-memory save, the repository's assets
 * and the English texts; Open then writes the item table and unlock marks before it builds the
 * window, which reads them as it fills. Pictures arrive some steps after a slot asks for them, so
 * those tests step the host until they appear and use the reference counts to see that they are
 * given back.
 */
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.MiniGames;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.MiniGames;

public sealed class InventoryTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public InventoryTests()
    {
        // The reset has to come before the set-up below, which fills static state for this test.
        StaticState.ResetAll();
        SaveManager.InitInMemory();
        // The asset root belongs to one world's loader, so a test that makes its own host does not
        // get it.
        AssetLoader.Of(host.world).root = RepoFiles.Assets();
        Localization.Load(RepoFiles.Assets("localisation"), null, "en").MakeCurrent();
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        host.Dispose();
    }

    /// <summary>A window of 4 slots over world 1 with <paramref name="items"/> items.</summary>
    private InventoryWindow Open(int items, params int[] unlocked)
    {
        // The table is indexed by world, and world 1 is current in a fresh save, hence the unused
        // 0 in front.
        EM.Data = new GameConfigData { worldItems = new[] { 0, items } };
        // Any positive mark seems enough to unlock: 2 is written here and 1 in the test of the
        // world change, and both are counted.
        foreach (int i in unlocked) SaveManager.Secure.SetInt(GameConfigData.ItemKey(i), 2);
        var canvas = UIKit.Canvas("Canvas", null, 0);
        var go = new GameObject("Inventory", canvas.transform);
        var window = InventoryScreen.Build(go, columns: 2, rows: 2);
        go.SetActive(true);
        host.Step();
        return window;
    }

    private static int Shown(InventoryWindow w) => w.inventoryItems.Count(i => i.gameObject.activeSelf);

    /// <summary>
    /// With 4 slots a page, 5 items need 2 pages and the last holds 1. No items means no pages, and
    /// the label must then read 0/0.
    /// </summary>
    [Theory]
    // items → pages, slots shown on the last page, page label there
    [InlineData(0, 0, 0, "0/0")]
    [InlineData(1, 1, 1, "1/1")]
    [InlineData(4, 1, 4, "1/1")]
    [InlineData(5, 2, 1, "2/2")]
    public void Pages_cover_the_items_and_the_last_one_hides_the_unused_slots(int items, int pages, int lastShown, string lastLabel)
    {
        var w = Open(items);
        Assert.Equal(pages, w.totalPages);
        // One step back from the first page wraps to the last; with one page or none the window
        // stays where it is.
        w.ChangePage(-1);
        Assert.Equal(lastShown, Shown(w));
        Assert.Equal(lastLabel, w.pageCount.text);
        Assert.Equal(pages > 1, w.next!.interactable);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    public void Every_slot_fits_the_window_below_the_title(int width, int height)
    {
        host.Dispose();
        using var h = new HeadlessHost(width, height);
        EM.Data = new GameConfigData { worldItems = new[] { 0, 12 } };
        var canvas = UIKit.Canvas("Canvas", null, 0);
        var go = new GameObject("Inventory", canvas.transform);
        // Built with the screen's default grid, unlike Open, because the layout players see is
        // what must fit.
        var w = InventoryScreen.Build(go);
        go.SetActive(true);
        h.Step(2);
        var page = go.GetComponent<RectTransform>()!.GetCanvasRect();
        foreach (var slot in w.inventoryItems)
        {
            var r = slot.GetComponent<RectTransform>()!.GetCanvasRect();
            // Keeps 120 units free at the bottom of the page and 150 at the top.
            Assert.True(r.xMin >= page.xMin && r.xMax <= page.xMax && r.yMin >= page.yMin + 120 && r.yMax <= page.yMax - 150, $"slot {r} outside {page}");
        }
    }

    [Fact]
    public void A_locked_tile_says_how_its_item_is_won_from_the_games_own_tuning_and_an_unlocked_one_says_nothing()
    {
        // The folder is set before the screens register, as the expected hints come from the
        // tuning files. Changing the prizes there changes the texts below.
        MergeGameScreen.ConfigFolder = RepoFiles.Assets("config");
        var templates = new TemplateRegistry();
        MergeGameScreen.Register(templates);
        CraneScreen.Register(templates, RepoFiles.Assets("config"));
        var w = Open(12, 0);
        Assert.Equal("", w.inventoryItems[0].hintText!.text);
        // Item 1 is won at merge level 2, which counts from 0, so the player reads level 3.
        Assert.Equal("Reach level 3 in Merge", w.inventoryItems[1].hintText!.text);
        // The third page holds items 8 to 11. Distinct reduces their four hints to one, so all
        // four must be the same.
        w.ChangePage(2);
        Assert.Equal(new[] { "Win it in the Claw machine" }, w.inventoryItems.Select(i => i.hintText!.text).Distinct());

        // an item unlocked while the window is away shows its name next time
        Assert.True(Collection.Unlock(9));
        // Refilling also returns to the first page, so moving on by 2 reaches the third page
        // again, where slot 1 is item 8 + 1 = 9.
        w.InitializeInventory();
        w.ChangePage(2);
        Assert.Equal("", w.inventoryItems[1].hintText!.text);
        Assert.Equal("Pufferfish", w.inventoryItems[1].itemTitle.text);
        Assert.Equal("2/12", w.totalCount.text);
    }

    [Fact]
    public void Paging_wraps_round_both_ways()
    {
        var w = Open(9);
        Assert.Equal(3, w.totalPages);
        w.ChangePage(-1);
        Assert.Equal(2, w.currentPage);
        w.ChangePage(1);
        Assert.Equal(0, w.currentPage);
        // A step past the end lands on the first page however large it is; it is not taken modulo
        // the page count, which would give 100 % 3 = 1.
        w.ChangePage(100);
        Assert.Equal(0, w.currentPage);
        w.ChangePage(2);
        Assert.Equal(2, w.currentPage);
        Assert.Equal("3/3", w.pageCount.text);
    }

    [Fact]
    public void Locked_items_show_the_placeholder_and_unlocked_ones_their_picture_and_name()
    {
        var w = Open(4, 1);
        Assert.Equal("1/4", w.totalCount.text);
        // The picture loads over several steps, so the slot has no sprite straight after opening.
        Assert.True(host.StepUntil(() => w.inventoryItems[1].itemImage.sprite != null));
        var locked = w.inventoryItems[0];
        Assert.Equal(Item.LockedTitle, locked.itemTitle.text);
        // The stored title carries markup; the player sees only the question marks.
        Assert.Equal("???", Tessera.Engine.UI.TextMarkup.Strip(locked.itemTitle.text));
        Assert.True(locked.lockedMark.activeSelf);
        Assert.Null(locked.itemImage.sprite);
        Assert.Equal("Octopus", w.inventoryItems[1].itemTitle.text);
        // One slot shows the picture, so exactly one reference is held. Closing the window must
        // bring this to 0, or the picture stays in memory.
        Assert.Equal(1, Assets.RefCount("World_001/Items/001.JPG"));

        // Leaving gives the pictures back.
        w.gameObject.SetActive(false);
        Assert.Equal(0, Assets.RefCount("World_001/Items/001.JPG"));
    }

    [Fact]
    public void A_slot_refilled_while_its_picture_loads_never_keeps_the_old_one()
    {
        // Slot 1 shows item 1 on the first page and item 5 on the second, so paging reuses the
        // slot for another picture.
        var w = Open(8, 1, 5);
        var slot = w.inventoryItems[1];
        Assert.True(host.StepUntil(() => slot.reference != null));
        // Makes sure the page is turned during the load; with the load finished, the test would
        // not reach the case it is for.
        Assert.False(slot.reference!.IsDone);
        w.ChangePage(1);
        Assert.True(host.StepUntil(() => w.inventoryItems[1].itemImage.sprite != null));
        // The result is ignored on purpose: if the count never falls, the assertion below reports
        // its value.
        host.StepUntil(() => Assets.RefCount("World_001/Items/001.JPG") == 0);
        Assert.Equal(0, Assets.RefCount("World_001/Items/001.JPG"));
        Assert.Equal(1, Assets.RefCount("World_001/Items/005.JPG"));
    }

    [Fact]
    public void A_missing_picture_shows_the_locked_placeholder()
    {
        // Item 12 is unlocked but has no picture. It is the only item on the fourth page, so it
        // sits in slot 0.
        var w = Open(13, 12);
        w.ChangePage(-1);
        Assert.True(host.StepUntil(() => w.inventoryItems[0].lockedMark.activeSelf));
    }

    [Fact]
    public void A_change_of_world_reloads_the_cache_and_a_world_beyond_the_table_has_nothing()
    {
        var data = new GameConfigData { worldItems = new[] { 0, 3, 2 } };
        SaveManager.Secure.SetInt(GameConfigData.ItemKey(0), 1);
        // The first query fills the cache for world 1, so the later ones show that a change of
        // world refreshes it.
        Assert.Equal(3, data.TotalItemsInWorld());
        Assert.Equal(1, data.TotalItemsUnlocked());
        SaveManager.SetValue(2, GameConfigData.CurrentWorldKey);
        Assert.Equal(2, data.TotalItemsInWorld());
        // World 9 lies outside the three-entry table and must count as empty instead of throwing.
        SaveManager.SetValue(9, GameConfigData.CurrentWorldKey);
        Assert.Equal(0, data.TotalItemsInWorld());
        Assert.Equal(0, data.TotalItems());
    }
}
