/*
 * Builds the works page and keeps its grid in step with a filtered list of played levels. A tab or
 * Show calls SetFilter, which rebuilds mineLevelsSet and goes back to the first page; the arrows
 * go through ChangeMinePage. Both paths end in SetMinePage, which wraps activePage, fills or
 * clears the fixed cells and raises Changed so that the page can be laid out again. LayoutGrid
 * only sizes and places things and doesn't touch the list. Build has to come first, since the
 * other methods use the controls it assigns.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Levels;

/// <summary>
/// The works page: the player's pictures, own ones in their row, the rest 24 to a page with the
/// all / started / finished filters and the page counter.
/// </summary>
public sealed class WorksPage : MonoBehaviour
{
    public GameManager gameManager = null!;
    public Toggle allLevels = null!, startedLevels = null!, finishedLevels = null!;
    public GridLayoutGroup mineGrid = null!;
    /// <summary>
    /// Runs parallel to mineEmpty: index c in both lists belongs to grid cell c, so the two must be
    /// filled together.
    /// </summary>
    public readonly List<LevelItem> mineLevels = new();
    public readonly List<GameObject> mineEmpty = new();
    public GameObject mineCounterObj = null!, mineEmptyNote = null!;
    public Text mineCounter = null!;
    /// <summary>
    /// A snapshot of trimmed, distinct keys taken by SetFilter; progress made afterwards doesn't
    /// move a level between filters until SetFilter runs again.
    /// </summary>
    public List<string> mineLevelsSet = new();
    /// <summary>
    /// Counted from 0, while the counter shows it plus 1. It may be out of range between a change
    /// and SetMinePage, which wraps it.
    /// </summary>
    public int activePage;
    public WorksFilter filter = WorksFilter.All;
    /// <summary>"My pictures", above the grid.</summary>
    public OwnPicturesRow ownRow = null!;
    /// <summary>The grid's contents changed: the menu lays its page out again.</summary>
    public event Action? Changed;

    public static WorksPage Build(Transform pages, GameManager gameManager)
    {
        var page = UIKit.Panel("WorksPage", pages, new Color(0, 0, 0, 0));
        var w = page.gameObject.AddComponent<WorksPage>();
        w.gameManager = gameManager;
        var filters = new GameObject("Filters", page.transform).AddComponent<RectTransform>();
        filters.anchorMin = new Vector2(0, 1);
        filters.anchorMax = new Vector2(1, 1);
        filters.pivot = new Vector2(0.5f, 1);
        // The anchors stretch across the page, so the negative width insets the bar by one margin
        // on each side; 110 is its height.
        filters.sizeDelta = new Vector2(-2 * CategoryHolder.Margin, 110);
        var group = filters.gameObject.AddComponent<ToggleGroup>();
        // Only the tab that goes on acts; without the check, the tab going off would filter the
        // list as well.
        w.allLevels = MenuScreen.Tab(filters.transform, group, "Works_All", 0, 4, on => { if (on) w.SetFilter(WorksFilter.All); });
        w.startedLevels = MenuScreen.Tab(filters.transform, group, "Works_Started", 1, 4, on => { if (on) w.SetFilter(WorksFilter.Started); });
        w.finishedLevels = MenuScreen.Tab(filters.transform, group, "Works_Finished", 2, 4, on => { if (on) w.SetFilter(WorksFilter.Finished); });
        var awards = UIKit.Button("Achievements", filters.transform, "Works_Achievements", w.SetAchievements, UIKit.Accent);
        var awardsRect = awards.gameObject.GetComponent<RectTransform>()!;
        // Fills the fourth of the four places in the bar, to the right of the three tabs.
        awardsRect.anchorMin = new Vector2(0.77f, 0.12f);
        awardsRect.anchorMax = new Vector2(1f, 0.88f);
        awardsRect.sizeDelta = Vector2.Zero;
        foreach (var t in awards.gameObject.GetComponentsInChildren<Text>(includeInactive: true)) t.fontSize = 38;

        w.ownRow = OwnPicturesRow.Build(page.transform, gameManager);
        // The row can be refreshed without SetMinePage running, so the note is decided again here
        // by the same rule. The handler reads mineEmptyNote, which is assigned further down, so
        // the row must not raise Refreshed before then.
        w.ownRow.Refreshed += () => w.mineEmptyNote.SetActive(w.mineLevelsSet.Count == 0 && w.ownRow.items.Count == 0);
        var grid = new GameObject("Grid", page.transform).AddComponent<RectTransform>();
        w.mineGrid = grid.gameObject.AddComponent<GridLayoutGroup>();
        // The cells are made once and reused for every page; paging only changes what they hold.
        for (int i = 0; i < WorksList.ItemsPerPage; i++)
        {
            var cell = new GameObject("Cell" + i, grid.transform);
            cell.AddComponent<RectTransform>();
            var item = LevelItem.Build(cell.transform);
            item.gameObject.GetComponent<RectTransform>()!.Stretch();
            w.mineLevels.Add(item);
            var empty = UIKit.Panel("Empty", cell.transform, new Color(0.92f, 0.91f, 0.88f));
            empty.raycastTarget = false;
            w.mineEmpty.Add(empty.gameObject);
        }
        w.mineEmptyNote = UIKit.Label("EmptyNote", page.transform, "Works_Empty", 42, UIKit.Muted).gameObject;
        w.mineEmptyNote.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(800, 200));

        w.mineCounterObj = new GameObject("Counter", page.transform);
        w.mineCounterObj.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0), new Vector2(620, 110), new Vector2(0, 10), new Vector2(0.5f, 0));
        UIKit.Button("Previous", w.mineCounterObj.transform, "", () => w.ChangeMinePage(-1), new Color(0.9f, 0.91f, 0.94f)).Place(0.12f, 0.5f, 130, 100);
        UIKit.Plain("Arrow", w.mineCounterObj.transform.Find("Previous")!, "\u2190", 60, UIKit.Ink).gameObject.GetComponent<RectTransform>()!.Stretch();
        UIKit.Button("Next", w.mineCounterObj.transform, "", () => w.ChangeMinePage(1), new Color(0.9f, 0.91f, 0.94f)).Place(0.88f, 0.5f, 130, 100);
        UIKit.Plain("Arrow", w.mineCounterObj.transform.Find("Next")!, "\u2192", 60, UIKit.Ink).gameObject.GetComponent<RectTransform>()!.Stretch();
        w.mineCounter = UIKit.Plain("Pages", w.mineCounterObj.transform, "1 / 1", 48, UIKit.Ink);
        w.mineCounter.Place(0.5f, 0.5f, 300, 100);
        return w;
    }

    /// <summary>The page is shown: the filters back to all, the own row read again.</summary>
    public void Show()
    {
        // Moves the tab without its callback, so the list is built once, by the SetFilter call
        // below, after the own row has been refreshed.
        allLevels.group?.SetOnWithoutNotify(allLevels);
        ownRow.Refresh();
        SetFilter(WorksFilter.All);
    }

    /// <summary>Every grid cell gives its picture back.</summary>
    public void ReleaseTextures()
    {
        // The list and the page number stay as they are, so a later SetMinePage can fill the cells
        // again.
        foreach (var item in mineLevels) item.ReleaseMineAsset();
    }

    public void SetFilter(WorksFilter value)
    {
        filter = value;
        // Own pictures have their row above the grid; a picture file played once has no picture to show here and is left out.
        var shown = GameManager.allPlayedLevels.Where(k => !OwnPictures.IsOwnKey(k.Trim()) && gameManager.ReferenceOfKey(k.Trim()) != null);
        // Exactly 100 counts as finished; any other value, 0 included, falls under started.
        mineLevelsSet = WorksList.Filter(shown, value, key => SaveManager.GetIntValue(LevelKeys.ProgressKey(key)));
        activePage = 0;
        SetMinePage();
    }

    /// <summary>The achievements page over the works page.</summary>
    public void SetAchievements() => PopupManager.Instance?.CallForPopup("Achievements-Popup");

    /// <summary>
    /// Steps past either end land on the opposite end, whatever their size: with 3 pages, -2 from
    /// page 0 gives page 2, not page 1.
    /// </summary>
    public void ChangeMinePage(int delta)
    {
        activePage += delta;
        SetMinePage();
    }

    public void SetMinePage()
    {
        // With 50 entries there are 3 pages: index 3 starts at entry 72, beyond the list, and
        // becomes 0, while -1 becomes 2. An empty list gives page 0 of 1, which hides the counter.
        activePage = WorksList.Wrap(activePage, mineLevelsSet.Count);
        int pageCount = WorksList.PageCount(mineLevelsSet.Count);
        mineCounter.text = Shown.Fraction(activePage + 1, pageCount, " / ");
        mineCounterObj.SetActive(pageCount > 1);
        mineEmptyNote.SetActive(mineLevelsSet.Count == 0 && ownRow.items.Count == 0);
        for (int c = 0; c < WorksList.ItemsPerPage; c++)
        {
            int e = activePage * WorksList.ItemsPerPage + c;
            // The reference is looked up again because the list is a snapshot. On the last page of
            // 50 entries, cells 0 and 1 show entries 48 and 49 and the rest give their pictures
            // back.
            bool shown = e < mineLevelsSet.Count && gameManager.ReferenceOfKey(mineLevelsSet[e]) != null;
            if (shown) mineLevels[c].InitMineLevelItem(mineLevelsSet[e], gameManager);
            else mineLevels[c].ReleaseMineAsset();
            mineLevels[c].gameObject.SetActive(shown);
            // Blank panels fill up a partly used page; with an empty list they stay hidden,
            // leaving room for the note.
            mineEmpty[c].SetActive(!shown && mineLevelsSet.Count > 0);
        }
        Changed?.Invoke();
    }

    /// <summary>The biggest cells that fit all 24 on the page, whole, above the counter.</summary>
    public void LayoutGrid(Vector2 pageSize)
    {
        const float filtersHeight = 130 + OwnPicturesRow.Height, counterHeight = 130, gap = 16;
        ownRow.Layout(pageSize.X);
        ownRow.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -130);
        float width = pageSize.X - 2 * CategoryHolder.Margin, height = pageSize.Y - filtersHeight - counterHeight;
        int bestColumns = 4;
        float best = 0;
        // Tries each column count and keeps the largest square cell that fits both ways. In a 1000
        // by 1000 area, 4 columns need 6 lines and allow about 153, 5 columns need 5 lines and
        // allow 187.2, and 6 columns fall back to about 153, so 5 wins. A tie keeps fewer columns;
        // if nothing fits, the size stays 0 rather than going negative.
        for (int columns = 2; columns <= 12; columns++)
        {
            // Integer division rounded up: 5 columns give 28 / 5 = 5 lines, the last one not full.
            int lines = (WorksList.ItemsPerPage + columns - 1) / columns;
            float cell = Math.Min((width - (columns - 1) * gap) / columns, (height - (lines - 1) * gap) / lines);
            if (cell > best) (best, bestColumns) = (cell, columns);
        }
        int usedLines = (WorksList.ItemsPerPage + bestColumns - 1) / bestColumns;
        var rect = mineGrid.gameObject.GetComponent<RectTransform>()!;
        float gridWidth = bestColumns * best + (bestColumns - 1) * gap;
        rect.Anchor(new Vector2(0.5f, 1), new Vector2(gridWidth, usedLines * best + (usedLines - 1) * gap), new Vector2(0, -filtersHeight), new Vector2(0.5f, 1));
        mineGrid.columns = bestColumns;
        mineGrid.cellSize = new Vector2(best, best);
        mineGrid.cellSpacing = new Vector2(gap, gap);
    }
}
