using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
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
    public const float TabBarHeight = 150f;
    public const float QuickHeight = 300f;
    // The top bar's title room: the balance takes the left, three 110-wide buttons the right.
    private const float TitleLeft = 30 + Economy.EconomyScreens.LevelsCoinWidth + Economy.EconomyScreens.BalanceGap + Economy.EconomyScreens.LevelsGemWidth + 10, TitleRight = 410;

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
    /// <summary>The three pages: levels, daily and works.</summary>
    public LevelsPage levels = null!;
    public DailyPage daily = null!;
    public WorksPage works = null!;
    private Text pageTitle = null!;
    private LocalizedText pageTitleKey = null!;
    private Vector2 laidOutFor;
    // The rows' heights or the quick actions changed: the rows are stacked again, each keeping its own layout.
    private bool restack;

    public ScrollRect levelsScroll => levels.levelsScroll;
    public RectTransform levelsContent => levels.levelsContent;
    public List<CategoryHolder> rows => levels.rows;
    public GameObject quickActions => levels.quickActions;
    public LevelItem lastLevelItem => levels.lastLevelItem;
    public Toggle allLevels => works.allLevels;
    public Toggle startedLevels => works.startedLevels;
    public Toggle finishedLevels => works.finishedLevels;
    public GridLayoutGroup mineGrid => works.mineGrid;
    public List<LevelItem> mineLevels => works.mineLevels;
    public List<GameObject> mineEmpty => works.mineEmpty;
    public GameObject mineCounterObj => works.mineCounterObj;
    public GameObject mineEmptyNote => works.mineEmptyNote;
    public Text mineCounter => works.mineCounter;
    public List<string> mineLevelsSet => works.mineLevelsSet;
    public int activePage { get => works.activePage; set => works.activePage = value; }
    public WorksFilter filter => works.filter;
    /// <summary>"My pictures" on the works page, above the grid.</summary>
    public OwnPicturesRow ownRow => works.ownRow;
    /// <summary>"Today" for the rows (new and not yet published levels); the device's local date.</summary>
    public Func<DateTime> today { get => levels.today; set => levels.today = value; }

    /// <summary>
    /// Builds the menu over the board levels are played on, whose back button leaves it. The
    /// catalogue is read from the assets folder; the manager's start-up then shows the levels page
    /// or starts a new player's first level. <paramref name="boardDialogs"/> adds the board's own
    /// dialogs to the menu's dialog canvas.
    /// </summary>
    public static MenuScreen Build(Transform parent, ILevelBoard board, BasicButton backButton, string assetsRoot, Action<Transform>? boardDialogs = null)
    {
        var canvasObject = UIKit.Canvas("MenuCanvas", parent, sortingOrder: 10);
        var m = canvasObject.AddComponent<MenuScreen>();
        m.canvas = canvasObject.GetComponent<Canvas>()!;

        var gm = new GameObject("GameManager", parent).AddComponent<GameManager>();
        m.gameManager = gm;
        gm.assetsRoot = assetsRoot;
        gm.paintGM = board;
        gm.SetCatalogue(LevelCatalogue.LoadFromFolder(assetsRoot));
        // a row that scrolled, or an open grid pressed, keeps the gesture: no page swipe
        gm.swipeBlocked = since => m.rows.Any(r => r.strip.lastDragMoveTime >= since || (r.expanded && r.strip.lastPressTime >= since));

        backButton.onClick += () => gm.OnBackKey();
        m.BuildPages(canvasObject.transform);
        // The menu's dialogs: over the pages and the board, sized like the shell's.
        var dialogs = UIKit.PopupCanvas("MenuDialogs", parent, sortingOrder: 20).transform;
        LevelPopups.Attach(gm, dialogs);
        boardDialogs?.Invoke(dialogs);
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
        DialogKeys.Of(levelsPage).menu = true;
        levelsPage.AddComponent<PageSwipe>().gameManager = gameManager;
        var pages = new GameObject("Pages", levelsPage.transform).AddComponent<RectTransform>();
        Inset(pages, TopBarHeight, TabBarHeight);
        levels = LevelsPage.Build(pages.transform, gameManager);
        levels.Changed += () => restack = true;
        gameLevelsUI = levels.gameObject;
        daily = DailyPage.Build(pages.transform, gameManager);
        dailyLevelsUI = daily.gameObject;
        works = WorksPage.Build(pages.transform, gameManager);
        works.Changed += () => restack = true;
        myWorkLevelsUI = works.gameObject;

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
        dailyToggle = Tab(tabsRow.transform, group, "Menu_Daily", 0, 3, on => { if (on) gameManager.GoToDaily(); });
        menuToggle = Tab(tabsRow.transform, group, "Menu_Levels", 1, 3, on => { if (on) gameManager.GoToMenu(); });
        mineToggle = Tab(tabsRow.transform, group, "Menu_Works", 2, 3, on => { if (on) gameManager.GoToMine(); });
    }

    /// <summary>
    /// A tab of a strip split in <paramref name="of"/> equal parts; its underline shows while on. A tap
    /// goes through its button, so a tab clicks and buzzes like every button, and turns it on.
    /// </summary>
    internal static Toggle Tab(Transform strip, ToggleGroup group, string key, int index, int of, Action<bool> changed)
    {
        var back = UIKit.Panel(key, strip, new Color(1, 1, 1, 0.01f), stretch: false);
        var rect = back.gameObject.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(index / (float)of, 0);
        rect.anchorMax = new Vector2((index + 1) / (float)of, 1);
        rect.sizeDelta = Vector2.Zero;
        var label = UIKit.Label("Label", back.transform, key, 44, UIKit.Ink);
        label.gameObject.GetComponent<RectTransform>()!.Stretch();
        var line = UIKit.Panel("On", back.transform, UIKit.Accent, stretch: false);
        var lineRect = line.gameObject.GetComponent<RectTransform>()!;
        lineRect.anchorMin = new Vector2(0.2f, 1);
        lineRect.anchorMax = new Vector2(0.8f, 1);
        lineRect.pivot = new Vector2(0.5f, 1);
        lineRect.sizeDelta = new Vector2(0, 10);
        line.raycastTarget = false;
        line.gameObject.SetActive(false);
        var toggle = back.gameObject.AddComponent<Toggle>();
        toggle.graphic = line.gameObject;
        toggle.group = group;
        toggle.onValueChanged += changed;
        toggle.interactable = false;
        back.gameObject.AddComponent<BasicButton>().onClick += () => toggle.isOn = true;
        return toggle;
    }

    private RectTransform topBarRect = null!, tabsBar = null!, tabsRow = null!;
    private RectTransform? gamesRow, gamesLeft, gamesRight;
    private Image? gamesBackdrop;
    private float gamesStripHeight;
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
        barsFor = default;
        LayoutBars();
    }

    /// <summary>Fits the bars, the tabs, the games row and the pages between them to the canvas's size.</summary>
    private void LayoutBars()
    {
        var size = canvas.size;
        if (size == barsFor) return;
        barsFor = size;
        float left = gamesLeft?.sizeDelta.X ?? 0, right = gamesRight?.sizeDelta.X ?? 0;
        var b = MenuBars.For(size, left, right, gamesStripHeight);

        topBarRect.sizeDelta = new Vector2(0, b.top);
        var topBar = levelsTopBar;
        for (int i = 0; i < topBar.childCount; i++)
        {
            var item = topBar.GetChild(i).gameObject.GetComponent<RectTransform>();
            if (item == null || item.anchorMin.Y != 1 || item.anchorMax.Y != 1) continue;
            float h = item.sizeDelta.Y;
            if (!topItems.TryGetValue(item, out var share))
                topItems[item] = share = (-item.anchoredPosition.Y - (0.5f - item.pivot.Y) * h) / TopBarHeight;
            item.anchoredPosition = new Vector2(item.anchoredPosition.X, -share * b.top - (0.5f - item.pivot.Y) * h);
        }
        tabsBar.sizeDelta = new Vector2(0, b.tabs);
        tabsRow.sizeDelta = new Vector2(-(b.tabsFrom + size.X - b.tabsTo), 0);
        tabsRow.anchoredPosition = new Vector2((b.tabsFrom - (size.X - b.tabsTo)) / 2, 0);
        Inset(levelsPage.transform.Find("Pages")!.gameObject.GetComponent<RectTransform>()!, b.top, b.pagesBottom);
        levels.LayoutQuick(b.quick);

        if (gamesRow == null || gamesLeft == null || gamesRight == null) return;
        gamesRow.sizeDelta = new Vector2(0, b.gamesInBar ? b.tabs : b.strip);
        gamesRow.anchoredPosition = new Vector2(0, b.gamesInBar ? 0 : b.tabs);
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
            gamesLeft.Anchor(new Vector2(0.5f, 0.5f), gamesLeft.sizeDelta, new Vector2(start, 0), new Vector2(0, 0.5f));
            gamesRight.Anchor(new Vector2(0.5f, 0.5f), gamesRight.sizeDelta, new Vector2(start + left + StripGap, 0), new Vector2(0, 0.5f));
        }
    }

    /// <summary>The room between the games row's two groups in its strip, as between their buttons.</summary>
    public const float StripGap = 16;

    private static void Inset(RectTransform rect, float top, float bottom)
    {
        rect.Stretch();
        rect.sizeDelta = new Vector2(0, -(top + bottom));
        rect.anchoredPosition = new Vector2(0, (bottom - top) / 2);
    }

    private void OnMenuChanged(int index)
    {
        levelsPage.SetActive(index != 0);
        Services.InAppReviewManager.OfferOnMenuPage(index, GameManager.allPlayedLevels.Count(k => k.Length > 0), LevelServices.GetRemoteInt);
        if (index > 0 && GameManager.allPlayedLevels.Count > 5 && !EM.Prefs.HasKey(Services.NotificationsManager.PermissionKey))
            EM.Notifications.RequestNotificationPermission();
        gameLevelsUI.SetActive(index == 1);
        dailyLevelsUI.SetActive(index == 2);
        myWorkLevelsUI.SetActive(index == 3);
        if (index == 0)
        {
            // The board needs the memory: every thumbnail gives its picture back.
            levels.ReleaseTextures();
            works.ReleaseTextures();
            daily.ReleaseTextures();
            return;
        }
        var tab = index switch { 2 => dailyToggle, 3 => mineToggle, _ => menuToggle };
        tab.group?.SetOnWithoutNotify(tab);
        pageTitleKey.Set(index switch { 2 => "Menu_Daily", 3 => "Menu_Works", _ => "Menu_Levels" });
        if (index == 1) LoadMenu();
        if (index == 2) daily.SetDailyMenu();
        if (index == 3) works.Show();
    }

    /// <summary>Sets every row up again (counts, order, markers) and the quick actions.</summary>
    public void LoadMenu()
    {
        levels.LoadMenu();
        LayoutPage();
    }

    public void SetFilter(WorksFilter value) => works.SetFilter(value);

    /// <summary>The achievements page over the works page.</summary>
    public void SetAchievements() => works.SetAchievements();

    public void ChangeMinePage(int delta) => works.ChangeMinePage(delta);

    public void SetMinePage() => works.SetMinePage();

    protected override void LateUpdate()
    {
        if (!levelsPage.activeSelf) return;
        LayoutBars();
        LayoutPage();
        if (gameLevelsUI.activeSelf) levels.LoadVisible();
    }

    /// <summary>Lays the pages out for the canvas's size: row widths, the page's height, the works grid.</summary>
    private void LayoutPage()
    {
        var pageSize = levelsScroll.gameObject.GetComponent<RectTransform>()!.size;
        bool rowsMoving = rows.Any(r => r.resizing);
        if (pageSize == laidOutFor && !rowsMoving && !restack) return;
        // every row lays out its thousands of items again only for a new width; a row set up lays itself out
        bool resized = pageSize != laidOutFor;
        laidOutFor = pageSize;
        restack = false;
        levels.Layout(pageSize, resized);
        works.LayoutGrid(pageSize);
    }
}
