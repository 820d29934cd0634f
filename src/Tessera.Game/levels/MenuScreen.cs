using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Levels;

/// <summary>
/// The menu side of the main scene built in code: the <see cref="GameManager"/> over the painting
/// screen, the catalogue, the level popups, and the three menu pages under a top bar, with their
/// tabs at the bottom: daily (2), levels (1, category rows and the quick actions) and works (3, the
/// player's pictures 24 to a page, with filters).
/// </summary>
public sealed class MenuScreen : MonoBehaviour
{
    /// <summary>Height of the top strip (the page's title, the balance and the achievements button).</summary>
    public const float TopBarHeight = 200f;
    /// <summary>
    /// The full height, which MenuBars.For scales by canvas height over reference height and keeps
    /// between 110 and this value: a factor of 0.8 gives 120, a factor of 0.5 gives 75 and so 110.
    /// </summary>
    public const float TabBarHeight = 150f;
    /// <summary>
    /// Includes the 15 units left free above and below the card; scaled like the bars, down to 220
    /// at the least.
    /// </summary>
    public const float QuickHeight = 300f;
    // The top bar's title room: the balance takes the left, three 110-wide buttons the right.
    private const float TitleLeft = 290, TitleRight = 410;

    public GameManager gameManager = null!;
    /// <summary>The preview that turns a picture file into an own picture.</summary>
    public OwnPicturePopup ownPicture = null!;
    /// <summary>"New from picture…": the path field that leads to the same preview.</summary>
    public PicturePathPopup picturePath = null!;
    public Canvas canvas = null!;
    /// <summary>The whole menu, shown on every page but the painting screen.</summary>
    public GameObject levelsPage = null!;
    public Transform levelsTopBar = null!;
    public GameObject gameLevelsUI = null!, dailyLevelsUI = null!, myWorkLevelsUI = null!;
    public Toggle dailyToggle = null!, menuToggle = null!, mineToggle = null!;
    public Toggle allLevels = null!, startedLevels = null!, finishedLevels = null!;
    public ScrollRect levelsScroll = null!;
    public RectTransform levelsContent = null!;
    /// <summary>
    /// One row per category that has levels, in the order of the manager's categories. LoadMenu
    /// pairs rows and categories by position, so both loops must skip the same categories.
    /// </summary>
    public readonly List<CategoryHolder> rows = new();
    public GameObject quickActions = null!;
    public LevelItem lastLevelItem = null!;
    public GridLayoutGroup mineGrid = null!;
    /// <summary>
    /// The cells' items, created once and reused by every page of works; index c here and in
    /// mineEmpty is the same cell.
    /// </summary>
    public readonly List<LevelItem> mineLevels = new();
    public readonly List<GameObject> mineEmpty = new();
    public GameObject mineCounterObj = null!, mineEmptyNote = null!;
    public Text mineCounter = null!;
    /// <summary>
    /// The keys that pass the current filter, own pictures left out; SetFilter replaces the list
    /// and SetMinePage shows a slice of it.
    /// </summary>
    public List<string> mineLevelsSet = new();
    /// <summary>
    /// Counted from zero. ChangeMinePage may push it out of range for a moment; SetMinePage wraps
    /// it before using it.
    /// </summary>
    public int activePage;
    public WorksFilter filter = WorksFilter.All;
    private Text pageTitle = null!;
    private LocalizedText pageTitleKey = null!;
    /// <summary>
    /// The page size of the last layout. Setting it to default makes the next LayoutPage run in
    /// full, even when the window has not changed.
    /// </summary>
    private Vector2 laidOutFor;

    /// <summary>"Today" for the rows (new and not yet published levels); the device's local date.</summary>
    public Func<DateTime> today = () => DateTime.Now;

    /// <summary>
    /// Builds the menu over a painting screen. The catalogue is read from the assets folder; the
    /// manager's start-up then shows the levels page or starts a new player's first level.
    /// </summary>
    public static MenuScreen Build(Transform parent, PaintingScreen painting, string assetsRoot)
    {
        painting.gameManager.SetupInput(new EngineBoardTouches());
        var canvasObject = UIKit.Canvas("MenuCanvas", parent, sortingOrder: 10);
        var m = canvasObject.AddComponent<MenuScreen>();
        m.canvas = canvasObject.GetComponent<Canvas>()!;

        var gm = new GameObject("GameManager", parent).AddComponent<GameManager>();
        m.gameManager = gm;
        gm.assetsRoot = assetsRoot;
        gm.paintGM = painting.gameManager;
        gm.SetCatalogue(LevelCatalogue.LoadFromFolder(assetsRoot));
        // a row that scrolled, or an open grid pressed, keeps the gesture: no page swipe
        gm.swipeBlocked = since => m.rows.Any(r => r.strip.lastDragMoveTime >= since || (r.expanded && r.strip.lastPressTime >= since));

        painting.backButton.onClick.AddListener(() => gm.OnBackKey());
        m.BuildPages(canvasObject.transform);
        // The menu's dialogs: over the pages and the board, sized like the shell's.
        var dialogs = UIKit.PopupCanvas("MenuDialogs", parent, sortingOrder: 20).transform;
        LevelPopups.Attach(gm, dialogs);
        Painting.KeysPopup.Attach(dialogs);
        m.ownPicture = OwnPicturePopup.Attach(gm, dialogs);
        m.picturePath = PicturePathPopup.Attach(m.ownPicture, dialogs);
        m.ownRow.picturePath = m.picturePath;
        gm.MenuChanged += m.OnMenuChanged;
        m.levelsPage.SetActive(false);
        return m;
    }

    private void BuildPages(Transform root)
    {
        levelsPage = UIKit.Panel("Menu", root, UIKit.Page).gameObject;
        var pages = new GameObject("Pages", levelsPage.transform).AddComponent<RectTransform>();
        // Starting values for full-height bars; LayoutBars sets the inset again from the real
        // canvas size.
        Inset(pages, TopBarHeight, TabBarHeight);
        gameLevelsUI = BuildLevelsPage(pages.transform);
        dailyLevelsUI = BuildDailyPage(pages.transform);
        myWorkLevelsUI = BuildWorksPage(pages.transform);

        // Drawn after the pages, so a scrolled page passes under it.
        var top = UIKit.Panel("TopBar", levelsPage.transform, UIKit.Page, stretch: false);
        var topRect = top.gameObject.GetComponent<RectTransform>()!;
        topRect.anchorMin = new Vector2(0, 1);
        topRect.anchorMax = new Vector2(1, 1);
        topRect.pivot = new Vector2(0.5f, 1);
        topRect.sizeDelta = new Vector2(0, TopBarHeight);
        levelsTopBar = top.transform;
        topBarRect = topRect;
        pageTitle = UIKit.Label("Title", top.transform, "Menu_Levels", UIKit.HeadingSize, UIKit.Slate);
        // Between the balance on the left and the three buttons on the right; a long title shrinks to fit.
        var titleRect = pageTitle.gameObject.GetComponent<RectTransform>()!;
        titleRect.anchorMin = new Vector2(0, 0.5f);
        titleRect.anchorMax = new Vector2(1, 0.5f);
        // The anchors span the bar, so this is its width less 700, and the shift below centres the
        // title in the free room. On a bar 1920 wide the title is 1220 wide with its centre at
        // 900, and so runs from 290 to 1510, which is 410 short of the right end.
        titleRect.sizeDelta = new Vector2(-(TitleLeft + TitleRight), 130);
        titleRect.anchoredPosition = new Vector2((TitleLeft - TitleRight) / 2, 0);
        pageTitleKey = pageTitle.gameObject.GetComponent<LocalizedText>()!;
        // The top-right corner holds the achievements button and, left of it, the daily reward button.
        SettingsScreens.Gear(top.transform).gameObject.GetComponent<RectTransform>()!
            .Anchor(new Vector2(1, 1), new Vector2(110, 110), new Vector2(-290, -55), new Vector2(1, 1));

        var tabs = UIKit.Panel("Tabs", levelsPage.transform, UIKit.Card, stretch: false);
        var tabsRect = tabs.gameObject.GetComponent<RectTransform>()!;
        tabsRect.anchorMin = Vector2.Zero;
        tabsRect.anchorMax = new Vector2(1, 0);
        tabsRect.pivot = new Vector2(0.5f, 0);
        tabsRect.sizeDelta = new Vector2(0, TabBarHeight);
        tabsBar = tabsRect;
        // The tabs share the bar's width, less what the games row takes at its ends on a wide window.
        tabsRow = new GameObject("Row", tabs.transform).AddComponent<RectTransform>();
        tabsRow.Stretch();
        var group = tabs.gameObject.AddComponent<ToggleGroup>();
        // The handler also hears a tab going off, hence the test. The page itself does not change
        // here but in OnMenuChanged, once the manager reports the move.
        dailyToggle = Tab(tabsRow.transform, group, "Menu_Daily", 0, 3, on => { if (on) gameManager.GoToDaily(); });
        menuToggle = Tab(tabsRow.transform, group, "Menu_Levels", 1, 3, on => { if (on) gameManager.GoToMenu(); });
        mineToggle = Tab(tabsRow.transform, group, "Menu_Works", 2, 3, on => { if (on) gameManager.GoToMine(); });
    }

    /// <summary>A tab of a strip split in <paramref name="of"/> equal parts; its underline shows while on.</summary>
    private static Toggle Tab(Transform strip, ToggleGroup group, string key, int index, int of, Action<bool> changed)
    {
        // Almost invisible, but it gives the toggle a surface over the whole tab and not just over
        // the label's letters.
        var back = UIKit.Panel(key, strip, new Color(1, 1, 1, 0.01f), stretch: false);
        var rect = back.gameObject.GetComponent<RectTransform>()!;
        // Equal shares of the strip's width: index 1 of 3 runs from 0.333 to 0.667.
        rect.anchorMin = new Vector2(index / (float)of, 0);
        rect.anchorMax = new Vector2((index + 1) / (float)of, 1);
        rect.sizeDelta = Vector2.Zero;
        var label = UIKit.Label("Label", back.transform, key, 44, UIKit.Ink);
        label.gameObject.GetComponent<RectTransform>()!.Stretch();
        var line = UIKit.Panel("On", back.transform, UIKit.Accent, stretch: false);
        var lineRect = line.gameObject.GetComponent<RectTransform>()!;
        // The marker hangs from the tab's top edge, 10 tall, across the middle 60 per cent of its
        // width.
        lineRect.anchorMin = new Vector2(0.2f, 1);
        lineRect.anchorMax = new Vector2(0.8f, 1);
        lineRect.pivot = new Vector2(0.5f, 1);
        lineRect.sizeDelta = new Vector2(0, 10);
        line.raycastTarget = false;
        // Off to begin with; as the toggle's graphic it is shown and hidden by the toggle from
        // here on.
        line.gameObject.SetActive(false);
        var toggle = back.gameObject.AddComponent<Toggle>();
        toggle.graphic = line.gameObject;
        toggle.group = group;
        toggle.onValueChanged += changed;
        return toggle;
    }

    private RectTransform topBarRect = null!, tabsBar = null!, tabsRow = null!;
    /// <summary>
    /// Null until HostGames is called. LayoutBars then counts both groups as 0 wide, which
    /// MenuBars.For takes as no games row.
    /// </summary>
    private RectTransform? gamesRow, gamesLeft, gamesRight;
    private Image? gamesBackdrop;
    private float gamesStripHeight;
    /// <summary>
    /// The canvas size the bars were last fitted to; default forces a new fit.
    /// </summary>
    private Vector2 barsFor;
    /// <summary>Where each top-bar item's centre sat below the bar's top, as a share of the full bar's height.</summary>
    private readonly Dictionary<RectTransform, float> topItems = new();

    /// <summary>
    /// Takes the games row: <paramref name="row"/> (its image the strip's backdrop) holding two groups
    /// of buttons, laid out by <see cref="MenuBars"/> either in the tab bar or side by side in the
    /// strip <paramref name="stripHeight"/> tall above it.
    /// </summary>
    public void HostGames(RectTransform row, RectTransform left, RectTransform right, float stripHeight)
    {
        (gamesRow, gamesLeft, gamesRight, gamesStripHeight) = (row, left, right, stripHeight);
        gamesBackdrop = row.gameObject.GetComponent<Image>();
        // The canvas size has not changed, so without this LayoutBars would return before placing
        // the new row.
        barsFor = default;
        LayoutBars();
    }

    /// <summary>Fits the bars, the tabs, the games row and the pages between them to the canvas's size.</summary>
    private void LayoutBars()
    {
        var size = canvas.size;
        // LateUpdate calls this every frame, so an unchanged canvas must cost next to nothing.
        if (size == barsFor) return;
        barsFor = size;
        float left = gamesLeft?.sizeDelta.X ?? 0, right = gamesRight?.sizeDelta.X ?? 0;
        var b = MenuBars.For(size, left, right, gamesStripHeight);

        topBarRect.sizeDelta = new Vector2(0, b.top);
        var topBar = levelsTopBar;
        for (int i = 0; i < topBar.childCount; i++)
        {
            var item = topBar.GetChild(i).gameObject.GetComponent<RectTransform>();
            // Items hung from the bar's top edge are moved by hand. The title is anchored to the
            // middle and follows the bar's height by itself.
            if (item == null || item.anchorMin.Y != 1 || item.anchorMax.Y != 1) continue;
            float h = item.sizeDelta.Y;
            // The share is taken once, the first time an item is seen, and measured against the
            // full 200, so an item must arrive placed for a full-height bar. Later passes reuse
            // it; reading the moved position again would let the item drift.
            if (!topItems.TryGetValue(item, out var share))
                topItems[item] = share = (-item.anchoredPosition.Y - (0.5f - item.pivot.Y) * h) / TopBarHeight;
            // Keeps the item's size and moves its centre in proportion. The gear, 110 tall with
            // its top 55 down, has its centre at 110, a share of 0.55; in a bar 130 tall the
            // centre goes to 71.5 and the top to 16.5.
            item.anchoredPosition = new Vector2(item.anchoredPosition.X, -share * b.top - (0.5f - item.pivot.Y) * h);
        }
        tabsBar.sizeDelta = new Vector2(0, b.tabs);
        // Shrinks the stretched row to the span from tabsFrom to tabsTo and shifts it there. On a
        // canvas 1920 wide with a span of 400 to 1600 it loses 720 and moves right by 40. With no
        // games row in the bar the span is the full width and both values are 0.
        tabsRow.sizeDelta = new Vector2(-(b.tabsFrom + size.X - b.tabsTo), 0);
        tabsRow.anchoredPosition = new Vector2((b.tabsFrom - (size.X - b.tabsTo)) / 2, 0);
        Inset(levelsPage.transform.Find("Pages")!.gameObject.GetComponent<RectTransform>()!, b.top, b.pagesBottom);
        LayoutQuick(b.quick);

        // The bars, tabs and pages are fitted by now, so a menu without a games row ends here.
        if (gamesRow == null || gamesLeft == null || gamesRight == null) return;
        // In the tab bar the row lies over the tabs' own strip; otherwise it stands directly on
        // top of it, and pagesBottom has already kept the pages clear of both.
        gamesRow.sizeDelta = new Vector2(0, b.gamesInBar ? b.tabs : b.strip);
        gamesRow.anchoredPosition = new Vector2(0, b.gamesInBar ? 0 : b.tabs);
        // In the tab bar the row spans the full width, tabs included, so its backdrop is shown
        // only in the separate strip.
        if (gamesBackdrop != null) gamesBackdrop.enabled = !b.gamesInBar;
        if (b.gamesInBar)
        {
            gamesLeft.Anchor(new Vector2(0, 0.5f), gamesLeft.sizeDelta, new Vector2(MenuBars.Edge, 0), new Vector2(0, 0.5f));
            gamesRight.Anchor(new Vector2(1, 0.5f), gamesRight.sizeDelta, new Vector2(-MenuBars.Edge, 0), new Vector2(1, 0.5f));
        }
        else
        {
            // One line of buttons across the strip's middle.
            float start = -(left + StripGap + right) / 2;
            // Both groups are placed by their left edge, counted from the strip's middle. Widths
            // of 400 and 600 give a start of -508; the right group then begins at -92 and ends at
            // 508, so the line is centred.
            gamesLeft.Anchor(new Vector2(0.5f, 0.5f), gamesLeft.sizeDelta, new Vector2(start, 0), new Vector2(0, 0.5f));
            gamesRight.Anchor(new Vector2(0.5f, 0.5f), gamesRight.sizeDelta, new Vector2(start + left + StripGap, 0), new Vector2(0, 0.5f));
        }
    }

    /// <summary>The room between the games row's two groups in its strip, as between their buttons.</summary>
    public const float StripGap = 16;

    /// <summary>
    /// Fills the parent except for a band at the top and one at the bottom. With 200 and 150 in a
    /// parent 1000 tall, the height is 650 and the centre moves down by 25, which leaves the rect
    /// between 150 and 800 from the bottom.
    /// </summary>
    private static void Inset(RectTransform rect, float top, float bottom)
    {
        rect.Stretch();
        rect.sizeDelta = new Vector2(0, -(top + bottom));
        rect.anchoredPosition = new Vector2(0, (bottom - top) / 2);
    }

    private GameObject BuildLevelsPage(Transform pages)
    {
        var page = UIKit.Panel("LevelsPage", pages, new Color(0, 0, 0, 0));
        levelsScroll = page.gameObject.AddComponent<ScrollRect>();
        levelsContent = new GameObject("Content", page.transform).AddComponent<RectTransform>();
        // Pinned to the top left, so LayoutPage can place rows by a running distance from the top,
        // as a negative y.
        levelsContent.anchorMin = levelsContent.anchorMax = levelsContent.pivot = new Vector2(0, 1);
        levelsScroll.content = levelsContent;

        quickActions = new GameObject("QuickActions", levelsContent.transform);
        var quick = quickActions.AddComponent<RectTransform>();
        quick.anchorMin = quick.anchorMax = quick.pivot = new Vector2(0, 1);
        var card = UIKit.Panel("Card", quickActions.transform, UIKit.Card, stretch: false);
        card.raycastTarget = false;
        var cardRect = card.gameObject.GetComponent<RectTransform>()!;
        cardRect.anchorMin = new Vector2(0, 0);
        cardRect.anchorMax = new Vector2(1, 1);
        cardRect.sizeDelta = new Vector2(-2 * CategoryHolder.Margin, -30);
        // Two halves: the level left off on the left, today's daily picture with its countdown on the right.
        var left = QuickHalf(card.transform, "Continue", 0f, "Menu_Continue", out var continueLabel);
        lastLevelItem = LevelItem.Build(left, "LastLevel");
        QuickItem(lastLevelItem);
        var right = QuickHalf(card.transform, "Today", 0.5f, "Daily_Today", out var todayLabel);
        var todayItem = LevelItem.Build(right, "TodayLevel");
        QuickItem(todayItem);
        var daily = todayItem.gameObject.AddComponent<LevelItem_DailyLevel>();
        daily.item = todayItem;
        daily.timerTxt = UIKit.Plain("Countdown", right, "", 40, UIKit.Accent);
        daily.timerTxt.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        var timerRect = daily.timerTxt.gameObject.GetComponent<RectTransform>()!;
        timerRect.anchorMin = new Vector2(0, 0.5f);
        timerRect.anchorMax = new Vector2(1, 0.5f);
        timerRect.pivot = new Vector2(0, 1);
        timerRect.sizeDelta = new Vector2(-270, 60);
        timerRect.anchoredPosition = new Vector2(260, -10);
        // Raised to make room for the countdown: the caption covers 5 to 75 above the half's
        // middle, the timer 10 to 70 below it.
        todayLabel.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(260, 40);
        gameManager.dailyLevel = daily;
        // Kept for LayoutQuick, which resizes these five when the card's height changes.
        quickParts = (lastLevelItem, todayItem, continueLabel, todayLabel, daily.timerTxt);
        todayHalf = right.gameObject;
        continueHalf = left.gameObject;

        foreach (var category in gameManager.categories)
        {
            // LoadMenu has the same test; if the two differed, rows would show the wrong category
            // or the index would run past the list.
            if (category.levels.Count == 0) continue;
            var row = CategoryHolder.Build(levelsContent.transform);
            rows.Add(row);
        }
        return page.gameObject;
    }

    /// <summary>One half of the quick-actions card, from <paramref name="from"/> across half the width, with its caption.</summary>
    private static Transform QuickHalf(Transform card, string name, float from, string key, out Text caption)
    {
        var half = new GameObject(name, card).AddComponent<RectTransform>();
        half.anchorMin = new Vector2(from, 0);
        half.anchorMax = new Vector2(from + 0.5f, 1);
        half.sizeDelta = Vector2.Zero;
        caption = UIKit.Label("Label", half.transform, key, 42, UIKit.Ink);
        caption.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        var rect = caption.gameObject.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(0, 0.5f);
        rect.anchorMax = new Vector2(1, 0.5f);
        rect.pivot = new Vector2(0, 0.5f);
        rect.sizeDelta = new Vector2(-270, 70);
        rect.anchoredPosition = new Vector2(260, 0);
        return half.transform;
    }

    private static void QuickItem(LevelItem item) =>
        item.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 0.5f), new Vector2(230, 230), new Vector2(20, 0), new Vector2(0, 0.5f));

    /// <summary>
    /// Switched on and off separately by LoadMenu, as there may be a level to continue, a picture
    /// for today, both or neither.
    /// </summary>
    private GameObject continueHalf = null!, todayHalf = null!;
    private (LevelItem last, LevelItem today, Text lastCaption, Text todayCaption, Text timer) quickParts;
    /// <summary>
    /// Written by LayoutQuick and read by LayoutPage, which leaves this much room above the first
    /// row.
    /// </summary>
    private float quickHeight = QuickHeight;

    /// <summary>Sizes the quick actions' pictures to a card <paramref name="height"/> tall, their texts beside them.</summary>
    private void LayoutQuick(float height)
    {
        quickHeight = height;
        // The picture stays 70 shorter than the quick actions' height, 20 clear of the card at top
        // and bottom. A height of 300 gives a picture of 230 with text from 260, the values the
        // parts are built with; 220 gives 150 and 180.
        float item = height - (QuickHeight - 230), textX = item + 30;
        var (last, today, lastCaption, todayCaption, timer) = quickParts;
        foreach (var picture in new[] { last, today })
            picture.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 0.5f), new Vector2(item, item), new Vector2(20, 0), new Vector2(0, 0.5f));
        foreach (var text in new[] { lastCaption, todayCaption, timer })
        {
            var rect = text.gameObject.GetComponent<RectTransform>()!;
            // Only the x changes, so today's caption and its timer keep their places above and
            // below the middle.
            rect.anchoredPosition = new Vector2(textX, rect.anchoredPosition.Y);
            rect.sizeDelta = new Vector2(-(textX + 10), rect.sizeDelta.Y);
        }
        // The rows under the card must move with its new height, so the LayoutPage that follows
        // may not skip.
        laidOutFor = default;
    }

    /// <summary>The daily page: the month rows of the calendar.</summary>
    public DailyPage daily = null!;

    private GameObject BuildDailyPage(Transform pages)
    {
        daily = DailyPage.Build(pages, gameManager);
        return daily.gameObject;
    }

    private GameObject BuildWorksPage(Transform pages)
    {
        var page = UIKit.Panel("WorksPage", pages, new Color(0, 0, 0, 0));
        var filters = new GameObject("Filters", page.transform).AddComponent<RectTransform>();
        filters.anchorMin = new Vector2(0, 1);
        filters.anchorMax = new Vector2(1, 1);
        filters.pivot = new Vector2(0.5f, 1);
        filters.sizeDelta = new Vector2(-2 * CategoryHolder.Margin, 110);
        var group = filters.gameObject.AddComponent<ToggleGroup>();
        allLevels = Tab(filters.transform, group, "Works_All", 0, 4, on => { if (on) SetFilter(WorksFilter.All); });
        startedLevels = Tab(filters.transform, group, "Works_Started", 1, 4, on => { if (on) SetFilter(WorksFilter.Started); });
        finishedLevels = Tab(filters.transform, group, "Works_Finished", 2, 4, on => { if (on) SetFilter(WorksFilter.Finished); });
        var awards = UIKit.Button("Achievements", filters.transform, "Works_Achievements", SetAchievements, UIKit.Accent);
        var awardsRect = awards.gameObject.GetComponent<RectTransform>()!;
        // The three filter tabs are built as quarters and end at 0.75, which leaves the last
        // quarter to this button.
        awardsRect.anchorMin = new Vector2(0.77f, 0.12f);
        awardsRect.anchorMax = new Vector2(1f, 0.88f);
        awardsRect.sizeDelta = Vector2.Zero;
        foreach (var t in awards.gameObject.GetComponentsInChildren<Text>(includeInactive: true)) t.fontSize = 38;

        ownRow = OwnPicturesRow.Build(page.transform, gameManager);
        // The same condition as in SetMinePage, repeated because the own pictures can be refreshed
        // without the works list changing.
        ownRow.Refreshed += () => mineEmptyNote.SetActive(mineLevelsSet.Count == 0 && ownRow.items.Count == 0);
        var grid = new GameObject("Grid", page.transform).AddComponent<RectTransform>();
        mineGrid = grid.gameObject.AddComponent<GridLayoutGroup>();
        for (int i = 0; i < WorksList.ItemsPerPage; i++)
        {
            // The cell itself stays active and holds its place in the grid; SetMinePage switches
            // the item and the empty panel inside it.
            var cell = new GameObject("Cell" + i, grid.transform);
            cell.AddComponent<RectTransform>();
            var item = LevelItem.Build(cell.transform);
            item.gameObject.GetComponent<RectTransform>()!.Stretch();
            mineLevels.Add(item);
            var empty = UIKit.Panel("Empty", cell.transform, new Color(0.92f, 0.91f, 0.88f));
            empty.raycastTarget = false;
            mineEmpty.Add(empty.gameObject);
        }
        mineEmptyNote = UIKit.Label("EmptyNote", page.transform, "Works_Empty", 42, UIKit.Muted).gameObject;
        mineEmptyNote.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(800, 200));

        mineCounterObj = new GameObject("Counter", page.transform);
        mineCounterObj.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0), new Vector2(620, 110), new Vector2(0, 10), new Vector2(0.5f, 0));
        UIKit.Button("Previous", mineCounterObj.transform, "", () => ChangeMinePage(-1), new Color(0.9f, 0.91f, 0.94f)).Place(0.12f, 0.5f, 130, 100);
        UIKit.Plain("Arrow", mineCounterObj.transform.Find("Previous")!, "\u2190", 60, UIKit.Ink).gameObject.GetComponent<RectTransform>()!.Stretch();
        UIKit.Button("Next", mineCounterObj.transform, "", () => ChangeMinePage(1), new Color(0.9f, 0.91f, 0.94f)).Place(0.88f, 0.5f, 130, 100);
        UIKit.Plain("Arrow", mineCounterObj.transform.Find("Next")!, "\u2192", 60, UIKit.Ink).gameObject.GetComponent<RectTransform>()!.Stretch();
        mineCounter = UIKit.Plain("Pages", mineCounterObj.transform, "1 / 1", 48, UIKit.Ink);
        mineCounter.Place(0.5f, 0.5f, 300, 100);
        return page.gameObject;
    }

    /// <summary>"My pictures" on the works page, above the grid.</summary>
    public OwnPicturesRow ownRow = null!;

    /// <summary>
    /// Index 0 is the painting screen, 1 the levels, 2 the daily page and 3 the works. Showing a
    /// page also fills it again, so progress made on the board appears on return.
    /// </summary>
    private void OnMenuChanged(int index)
    {
        levelsPage.SetActive(index != 0);
        Services.InAppReviewManager.OfferOnMenuPage(index, GameManager.allPlayedLevels.Count(k => k.Length > 0), LevelServices.GetRemoteInt);
        // Asks on a menu page only, once the played list has at least six entries, and not when
        // the permission key is already stored.
        if (index > 0 && GameManager.allPlayedLevels.Count > 5 && !EM.Prefs.HasKey(Services.NotificationsManager.PermissionKey))
            EM.Notifications.RequestNotificationPermission();
        gameLevelsUI.SetActive(index == 1);
        dailyLevelsUI.SetActive(index == 2);
        myWorkLevelsUI.SetActive(index == 3);
        if (index == 0)
        {
            // The board needs the memory: every thumbnail gives its picture back.
            foreach (var row in rows) row.ReleaseTextures(0);
            foreach (var item in mineLevels) item.ReleaseMineAsset();
            lastLevelItem.ReleaseTexture();
            gameManager.dailyLevel?.item.ReleaseTexture();
            daily.ReleaseTextures();
            // The tab, title and contents are set again when a menu page is next opened, so
            // nothing more is needed for the board.
            return;
        }
        var tab = index switch { 2 => dailyToggle, 3 => mineToggle, _ => menuToggle };
        // Silent, because the normal way would run the tab's handler and ask the manager to change
        // page again in the middle of this change.
        tab.group?.SetOnWithoutNotify(tab);
        pageTitleKey.Set(index switch { 2 => "Menu_Daily", 3 => "Menu_Works", _ => "Menu_Levels" });
        if (index == 1)
        {
            LoadMenu();
            // LoadMenu has just laid the page out, but perhaps with a size from before the bars
            // were fitted. Clearing this makes LateUpdate do it again after LayoutBars.
            laidOutFor = default;
        }
        if (index == 2) daily.SetDailyMenu();
        if (index == 3)
        {
            // Set without notice, since SetFilter is called below and the tab's handler would
            // build the list a second time.
            allLevels.group?.SetOnWithoutNotify(allLevels);
            // Before SetFilter, because SetMinePage counts the own pictures to decide on the empty
            // note.
            ownRow.Refresh();
            SetFilter(WorksFilter.All);
        }
    }

    /// <summary>Sets every row up again (counts, order, markers) and the quick actions.</summary>
    public void LoadMenu()
    {
        // The time is cut off, so all rows are compared with the same whole day.
        var day = today().Date;
        int shown = 0;
        foreach (var category in gameManager.categories)
        {
            if (category.levels.Count == 0) continue;
            // The counter moves only for categories with levels, which keeps it in line with the
            // rows built for them.
            rows[shown++].InitializeCategoryHolder(category, gameManager, day);
        }
        // Null when there is nothing to continue; the left half is then hidden and its item stays
        // without a picture.
        string? last = gameManager.ContinueKey();
        bool showLast = last != null;
        lastLevelItem.ReleaseTexture();
        if (last != null) lastLevelItem.InitMineLevelItem(last, gameManager, skipWarningPopup: true);
        continueHalf.SetActive(showLast);
        bool showToday = gameManager.GetTodaysPuzzle();
        todayHalf.SetActive(showToday);
        // Alone, today's picture takes the first half.
        var todayRect = todayHalf.GetComponent<RectTransform>()!;
        todayRect.anchorMin = new Vector2(showLast ? 0.5f : 0f, 0);
        todayRect.anchorMax = new Vector2(showLast ? 1f : 0.5f, 1);
        if (showToday) gameManager.SetTodaysPuzzle();
        else gameManager.dailyLevel?.item.ReleaseTexture();
        // With both halves hidden the card goes too, and LayoutPage starts the rows at the top.
        quickActions.SetActive(showLast || showToday);
        laidOutFor = default;
        LayoutPage();
    }

    public void SetFilter(WorksFilter value)
    {
        filter = value;
        // Own pictures have their row above the grid; a picture file played once has no picture to show here and is left out.
        var shown = GameManager.allPlayedLevels.Where(k => !OwnPictures.IsOwnKey(k.Trim()) && gameManager.ReferenceOfKey(k.Trim()) != null);
        mineLevelsSet = WorksList.Filter(shown, value, key => SaveManager.GetIntValue(LevelKeys.ProgressKey(key)));
        activePage = 0;
        SetMinePage();
    }

    /// <summary>The achievements page over the works page.</summary>
    public void SetAchievements() => PopupManager.Instance?.CallForPopup("Achievements-Popup");

    public void ChangeMinePage(int delta)
    {
        // No range check here: SetMinePage passes the number through WorksList.Wrap.
        activePage += delta;
        SetMinePage();
    }

    public void SetMinePage()
    {
        activePage = WorksList.Wrap(activePage, mineLevelsSet.Count);
        int pageCount = WorksList.PageCount(mineLevelsSet.Count);
        mineCounter.text = Shown.Fraction(activePage + 1, pageCount, " / ");
        mineCounterObj.SetActive(pageCount > 1);
        mineEmptyNote.SetActive(mineLevelsSet.Count == 0 && ownRow.items.Count == 0);
        for (int c = 0; c < WorksList.ItemsPerPage; c++)
        {
            int e = activePage * WorksList.ItemsPerPage + c;
            bool shown = e < mineLevelsSet.Count && gameManager.ReferenceOfKey(mineLevelsSet[e]) != null;
            if (shown) mineLevels[c].InitMineLevelItem(mineLevelsSet[e], gameManager);
            else mineLevels[c].ReleaseMineAsset();
            mineLevels[c].gameObject.SetActive(shown);
            mineEmpty[c].SetActive(!shown && mineLevelsSet.Count > 0);
        }
        laidOutFor = default;
    }

    protected override void LateUpdate()
    {
        if (!levelsPage.activeSelf) return;
        // The bars come first because they set the pages' inset, and LayoutPage works from the
        // size that results.
        LayoutBars();
        LayoutPage();
        if (gameLevelsUI.activeSelf)
        {
            // Only the levels page needs this. It runs every frame, so rows scrolled into view get
            // their pictures without a scroll event.
            var view = levelsScroll.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
            foreach (var row in rows) row.LoadVisible(view);
        }
    }

    /// <summary>Lays the pages out for the canvas's size: row widths, the page's height, the works grid.</summary>
    private void LayoutPage()
    {
        // The levels page's size also serves the works grid, as both pages fill the same area
        // between the bars.
        var pageSize = levelsScroll.gameObject.GetComponent<RectTransform>()!.size;
        // A row that is changing height pushes the rows below it, so positions are worked out each
        // frame until it is done.
        bool rowsMoving = rows.Any(r => r.resizing);
        if (pageSize == laidOutFor && !rowsMoving) return;
        // Taken before laidOutFor is overwritten. A forced layout counts as resized too, because
        // laidOutFor is then default.
        bool resized = pageSize != laidOutFor;
        laidOutFor = pageSize;
        float y = 0;
        var quick = quickActions.GetComponent<RectTransform>()!;
        quick.sizeDelta = new Vector2(pageSize.X, quickHeight);
        quick.anchoredPosition = Vector2.Zero;
        if (quickActions.activeSelf) y += quickHeight;
        foreach (var row in rows)
        {
            // While a row is merely animating, the rows are only moved; laying them out again here
            // is kept for a new width or a forced pass.
            if (resized) row.Layout(pageSize.X, animate: false);
            row.holderRect.anchoredPosition = new Vector2(0, -y);
            y += row.holderRect.size.Y + CategoryHolder.Gap;
        }
        // The loop has already added a gap after the last row; this one doubles the space at the
        // end.
        levelsContent.sizeDelta = new Vector2(pageSize.X, y + CategoryHolder.Gap);
        levelsScroll.ScrollBy(Vector2.Zero);
        LayoutGrid(pageSize);
    }

    /// <summary>The biggest cells that fit all 24 on the page, whole, above the counter.</summary>
    private void LayoutGrid(Vector2 pageSize)
    {
        // The grid starts below the filter strip, 110 tall with 20 to spare, and the row of own
        // pictures.
        const float filtersHeight = 130 + OwnPicturesRow.Height, counterHeight = 130, gap = 16;
        ownRow.Layout(pageSize.X);
        ownRow.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -130);
        float width = pageSize.X - 2 * CategoryHolder.Margin, height = pageSize.Y - filtersHeight - counterHeight;
        // Used when no cell size comes out above 0, as on a page too small for the fixed parts;
        // the grid then has four columns of size 0.
        int bestColumns = 4;
        float best = 0;
        for (int columns = 2; columns <= 12; columns++)
        {
            // Rounds up, so a part-filled last line counts: 24 cells in 7 columns need 30 / 7 = 4
            // lines.
            int lines = (WorksList.ItemsPerPage + columns - 1) / columns;
            // The tighter direction decides. In 1600 × 600, 7 columns make 4 lines and cells of
            // 138, held by the height; 8 make 3 lines and 186, held by the width; 9 give about
            // 163. So 8 wins.
            float cell = Math.Min((width - (columns - 1) * gap) / columns, (height - (lines - 1) * gap) / lines);
            // Strictly greater, so on a tie the smaller number of columns stays.
            if (cell > best) (best, bestColumns) = (cell, columns);
        }
        int usedLines = (WorksList.ItemsPerPage + bestColumns - 1) / bestColumns;
        var rect = mineGrid.gameObject.GetComponent<RectTransform>()!;
        // Cells plus the gaps between them: 8 × 186 + 7 × 16 = 1600. The rect is cut to this size
        // so that the grid is centred as a block.
        float gridWidth = bestColumns * best + (bestColumns - 1) * gap;
        rect.Anchor(new Vector2(0.5f, 1), new Vector2(gridWidth, usedLines * best + (usedLines - 1) * gap), new Vector2(0, -filtersHeight), new Vector2(0.5f, 1));
        mineGrid.columns = bestColumns;
        mineGrid.cellSize = new Vector2(best, best);
        mineGrid.cellSpacing = new Vector2(gap, gap);
    }
}
