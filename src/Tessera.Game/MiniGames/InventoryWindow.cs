/*
 * Shows the current world's items as pages of slots, with pictures loaded in the background for
 * unlocked items and a "?" with a hint for locked ones. InventoryScreen builds the window and its
 * fixed set of slots; each time the window is enabled it reads the inventory again and shows page
 * 0. Paging reuses the same slots, handing each a new item through SerializeItem. A slot holds at
 * most one picture handle in its reference field and gives it back before loading another picture
 * or when disabled.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.MiniGames;

/// <summary>One slot of the collection: an item's picture and name, or the locked placeholder.</summary>
public sealed class Item : MonoBehaviour
{
    /// <summary>The label of a locked item.</summary>
    public const string LockedTitle = "<b>???</b>";

    public Image itemImage = null!;
    public Text itemTitle = null!;
    /// <summary>The "?" over a locked item.</summary>
    public GameObject lockedMark = null!;
    /// <summary>How a locked item is won, under its "?".</summary>
    public Text? hintText;
    public static readonly Color LockedTint = new(0.55f, 0.58f, 0.64f);
    public static readonly Color LoadingTint = new(0.9f, 0.92f, 0.95f);
    /// <summary>
    /// Handle of the picture this slot holds or waits for, null when there is none. LoadItem also
    /// compares against it to learn whether its request still counts.
    /// </summary>
    public AsyncOperationHandle<Texture2D>? reference;
    public bool unlocked;
    private Coroutine? loading;

    /// <summary>
    /// Fills the slot with an item. An unlocked one shows the loading tint until LoadItem delivers
    /// its picture; its old handle stays in reference until LoadItem releases it. A locked one
    /// drops its picture at once and shows the placeholder title.
    /// </summary>
    public void SerializeItem(string worldItem, string itemLocalizedTitle, bool unlocked, string hint = "")
    {
        // ShowPage switches off slots beyond the last item, so a reused slot has to be switched on
        // again.
        gameObject.SetActive(true);
        this.unlocked = unlocked;
        if (hintText != null) hintText.text = unlocked ? "" : hint;
        if (unlocked)
        {
            ShowLoading();
            pending = worldItem;
            // A coroutine needs an enabled component; otherwise the key waits in pending until
            // OnEnable.
            if (isActiveAndEnabled) StartPending();
            SetTitle(Localization.Text(itemLocalizedTitle));
        }
        else
        {
            pending = null;
            UnloadAsset();
            ShowLocked();
            SetTitle(LockedTitle);
        }
    }

    /// <summary>A picture asked for while the slot was not yet enabled (the window fills its slots as it opens).</summary>
    private string? pending;

    protected override void OnEnable()
    {
        if (pending != null) StartPending();
    }

    private void StartPending()
    {
        // Stops the load of the slot's former item, so its picture cannot arrive over the new one.
        // A handle it had already stored is released by the UnloadAsset call that opens LoadItem.
        if (loading != null) StopCoroutine(loading);
        loading = StartCoroutine(LoadItem(pending!));
        pending = null;
    }

    private void SetTitle(string value) => itemTitle.text = value;

    private void ShowLoading()
    {
        itemImage.sprite = null;
        itemImage.color = LoadingTint;
        lockedMark.SetActive(false);
    }

    private void ShowLocked()
    {
        itemImage.sprite = null;
        itemImage.color = LockedTint;
        lockedMark.SetActive(true);
    }

    public IEnumerator LoadItem(string worldItem)
    {
        UnloadAsset();
        // Waiting before the request means that a slot refilled or disabled meanwhile is stopped
        // without having asked for this picture.
        yield return null;
        var handle = Assets.LoadTextureAsync(worldItem);
        reference = handle;
        while (!handle.IsDone) yield return null;
        loading = null;
        // UnloadAsset cleared the reference during the wait and has arranged the handle's release,
        // so the result must not be shown.
        if (reference != handle) yield break;
        // A failed load falls back to the "?" look, while the title and the unlocked flag stay
        // those of an unlocked item.
        if (handle.Status == AsyncOperationStatus.Succeeded && handle.Result != null)
        {
            itemImage.sprite = Sprite.Create(handle.Result);
            itemImage.color = Color.white;
        }
        else ShowLocked();
    }

    /// <summary>Gives back the slot's picture; one still on its way is given back when it arrives.</summary>
    public void UnloadAsset()
    {
        var handle = reference;
        // Cleared before the release, so a LoadItem still waiting on this handle sees the mismatch
        // and a second call finds nothing to release.
        reference = null;
        if (handle == null) return;
        if (handle.IsDone) handle.Release();
        else handle.Completed += h => h.Release();
        itemImage.sprite = null;
    }

    /// <summary>
    /// Releases the picture but keeps no key to reload it; it returns when the window fills its
    /// slots again on opening.
    /// </summary>
    protected override void OnDisable()
    {
        if (loading != null) StopCoroutine(loading);
        loading = null;
        UnloadAsset();
    }
}

/// <summary>The collection of the current world, page by page.</summary>
public sealed class InventoryWindow : MiniGamePage
{
    public readonly List<Item> inventoryItems = new();
    public IReadOnlyList<int> inventoryData = Array.Empty<int>();
    public Text totalCount = null!;
    public Text pageCount = null!;
    public BasicButton? previous, next;
    public int currentPage;
    public int totalPages;
    public float cell = InventoryScreen.Cell;
    /// <summary>
    /// Page size of the last layout. It starts at zero, so the first real size triggers one.
    /// </summary>
    private Vector2 laidOutFor;

    /// <summary>Slots per row: a wide page takes the page in two rows, a tall one in columns of two.</summary>
    public int Columns { get; private set; } = InventoryScreen.Columns;

    protected override void LateUpdate()
    {
        var page = gameObject.GetComponent<RectTransform>()!.size;
        if (page != laidOutFor) Layout(page);
    }

    public void Layout(Vector2 page)
    {
        laidOutFor = page;
        int count = inventoryItems.Count;
        Columns = page.X > page.Y ? Math.Min(count, 4) : Math.Min(count, InventoryScreen.Columns);
        // Rounds up, so a part-filled row counts: 8 slots in 4 columns give (8 + 3) / 4 = 2 rows.
        // The inner Max avoids dividing by zero when there are no slots.
        int rows = Math.Max(1, (count + Columns - 1) / Math.Max(1, Columns));
        for (int i = 0; i < count; i++)
        {
            // Centres the grid on its parent with the first row on top. On a wide page with 8
            // slots, slot 5 is column 1 of row 1 and lands at (-150, -150).
            var position = new Vector2((i % Columns - (Columns - 1) / 2f) * cell, ((rows - 1) / 2f - i / Columns) * cell);
            inventoryItems[i].gameObject.GetComponent<RectTransform>()!.anchoredPosition = position;
        }
    }

    protected override void OnEnable()
    {
        InitializeInventory();
        base.OnEnable();
    }

    public void InitializeInventory()
    {
        currentPage = 0;
        // One entry per item, indexed by item number; any value but 0 means unlocked.
        inventoryData = EM.Data.GetInventoryData();
        int slots = Math.Max(1, inventoryItems.Count);
        // Rounds up: 20 items in 8 slots make 27 / 8 = 3 pages. No items make 0 pages, which
        // ShowPage and ChangePage handle separately.
        totalPages = (inventoryData.Count + slots - 1) / slots;
        totalCount.text = Shown.Fraction(EM.Data.TotalItemsUnlocked(), inventoryData.Count);
        // Nothing to page through without items.
        if (previous != null) previous.interactable = totalPages > 1;
        if (next != null) next.interactable = totalPages > 1;
        ShowPage(0);
    }

    /// <summary>
    /// Takes a page number counted from 0 and leaves currentPage alone; ChangePage updates that
    /// itself.
    /// </summary>
    public void ShowPage(int value)
    {
        pageCount.text = totalPages == 0 ? "0/0" : Shown.Fraction(value + 1, totalPages);
        int world = EM.Data.loadedWorld;
        for (int s = 0; s < inventoryItems.Count; s++)
        {
            // Item numbers run on across pages: with 8 slots, slot 3 of page 2 shows item 19.
            int index = s + value * inventoryItems.Count;
            if (index < inventoryData.Count)
                inventoryItems[s].SerializeItem(PictureKey(world, index), NameKey(world, index), inventoryData[index] != 0, Collection.Hint(index));
            else inventoryItems[s].gameObject.SetActive(false);
        }
    }

    public void ChangePage(int value)
    {
        if (totalPages == 0) return;
        // Bounds the step to one full round, so the sum below cannot go negative, where % would
        // give a negative page.
        value = Math.Clamp(value, -totalPages, totalPages);
        // Wraps at both ends: with 3 pages, -1 from page 0 gives (0 + 3 - 1) % 3 = 2, and +1 from
        // page 2 gives 0.
        currentPage = (currentPage + totalPages + value) % totalPages;
        ShowPage(currentPage);
    }

    /// <summary>
    /// Asset key with both numbers padded to three digits: world 1, item 7 gives
    /// "World_001/Items/007.JPG".
    /// </summary>
    private static string PictureKey(int world, int item) =>
        "World_" + world.ToString("000", CultureInfo.InvariantCulture) + "/Items/" + item.ToString("000", CultureInfo.InvariantCulture) + ".JPG";

    /// <summary>
    /// Localization key of an item's name, such as "w001_i007"; SerializeItem looks it up for
    /// unlocked items only.
    /// </summary>
    public static string NameKey(int world, int item) =>
        "w" + world.ToString("000", CultureInfo.InvariantCulture) + "_i" + item.ToString("000", CultureInfo.InvariantCulture);
}

public static class InventoryScreen
{
    public const string PopupName = "Inventory-Popup";
    public const int Columns = 2, Rows = 4;
    public const float Cell = 300f;

    public static void Register(TemplateRegistry? registry) =>
        registry?.Register(PopupManager.Folder + PopupName + TemplateRegistry.Extension, new Template(PopupName, go => Build(go)));

    public static InventoryWindow Build(GameObject go, int columns = Columns, int rows = Rows)
    {
        // Built hidden, so the window fills its first page only once it is complete.
        go.SetActive(false);
        var window = MiniGamePage.Build<InventoryWindow>(go, new Color(0.9f, 0.95f, 0.97f), "Inventory_Title", new Color(0.82f, 0.88f, 0.92f), out var page, titleWidth: 600);
        window.totalCount = UIKit.Plain("TotalCount", page.transform, "", 48, UIKit.Ink);
        window.totalCount.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(200, 110), new Vector2(-30, -35), new Vector2(1, 1));

        const float cell = Cell;
        var grid = new GameObject("Items", page.transform);
        grid.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(columns * cell, rows * cell), new Vector2(0, 10));
        for (int i = 0; i < columns * rows; i++)
        {
            // The same centring as InventoryWindow.Layout, which rearranges the slots once the
            // page size is known.
            var position = new Vector2((i % columns - (columns - 1) / 2f) * cell, ((rows - 1) / 2f - i / columns) * cell);
            // List order is item order: ShowPage and Layout both work from a slot's index here.
            window.inventoryItems.Add(Slot(grid.transform, i, position, cell - 30));
        }

        window.pageCount = UIKit.Plain("PageCount", page.transform, "", 44, UIKit.Ink);
        window.pageCount.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(240, 100), new Vector2(0, 70), new Vector2(0.5f, 0));
        window.previous = PageButton(page.transform, "Previous", "\u2039", () => window.ChangePage(-1), -260);
        window.next = PageButton(page.transform, "Next", "\u203A", () => window.ChangePage(1), 260);
        return window;
    }

    private static BasicButton PageButton(Transform parent, string name, string arrow, Action action, float x)
    {
        var button = UIKit.Button(name, parent, "", action, UIKit.Accent);
        button.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(150, 100), new Vector2(x, 70), new Vector2(0.5f, 0));
        UIKit.Plain("Arrow", button.transform, arrow, 72, UIKit.Paper).gameObject.GetComponent<RectTransform>()!.Stretch();
        return button;
    }

    /// <summary>
    /// With a side of 270 the picture is 200 high, starting 10 below the top, which leaves 60 at
    /// the bottom for the 50-high title raised by 6.
    /// </summary>
    private static Item Slot(Transform grid, int index, Vector2 position, float side)
    {
        var frame = UIKit.Panel("Slot" + index, grid, UIKit.Card, stretch: false);
        frame.raycastTarget = false;
        frame.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(side, side), position);
        var item = frame.gameObject.AddComponent<Item>();
        item.itemImage = UIKit.Panel("Picture", frame.transform, Item.LoadingTint, stretch: false);
        item.itemImage.raycastTarget = false;
        item.itemImage.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(side - 70, side - 70), new Vector2(0, -10), new Vector2(0.5f, 1));
        // A child of the picture holding both mark and hint, so switching lockedMark shows or
        // hides the two together.
        var locked = new GameObject("Locked", item.itemImage.transform);
        locked.AddComponent<RectTransform>().Stretch();
        var mark = UIKit.Plain("Mark", locked.transform, "?", 110, UIKit.Paper);
        // The mark takes 45% of the picture's height from the top and the hint 52% from the
        // bottom: 90 + 104 + 4 of offset fits in 200 without overlap.
        mark.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(side - 90, (side - 70) * 0.45f), Vector2.Zero, new Vector2(0.5f, 1));
        // the hint under the mark takes half the picture: three lines stay readable on a small window
        item.hintText = UIKit.Plain("Hint", locked.transform, "", 28, UIKit.Paper);
        item.hintText.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(side - 76, (side - 70) * 0.52f), new Vector2(0, 4), new Vector2(0.5f, 0));
        item.lockedMark = locked;
        item.itemTitle = UIKit.Plain("Title", frame.transform, "", 30, UIKit.Ink);
        item.itemTitle.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(side, 50), new Vector2(0, 6), new Vector2(0.5f, 0));
        return item;
    }
}
