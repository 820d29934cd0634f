using System.Collections;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Levels;

/// <summary>The painting controller as the level flow sees it.</summary>
public interface ILevelBoard
{
    /// <summary>Loads the picture and builds the board from <see cref="GameManager.levelData"/>.</summary>
    void LoadGame(string saveValue, string? textureReference);

    /// <summary>The painting screen is shown (it takes input) or left.</summary>
    void SetScreenShown(bool shown);

    /// <summary>The picture of the level being played, once loaded.</summary>
    Texture2D? PictureTexture => null;
}

/// <summary>
/// Controller of the menu scene, which also hosts the painting screen. Its jobs live in their own
/// types: the catalogue (<see cref="CatalogueIndex"/>), page navigation (<see cref="PageNavigation"/>),
/// level start (<see cref="LevelStarter"/>) and progress (<see cref="LevelProgress"/>); this class runs
/// the menu start-up, leaves a level, and flushes on pause and quit, and keeps the members the rest
/// of the game calls.
/// </summary>
public class GameManager : MonoBehaviour
{
    public const string LastLevelKey = LevelProgress.LastLevelKey;
    public const string LevelsWithoutInterstitialKey = LevelStarter.LevelsWithoutInterstitialKey;
    public const string WarningDeletePopup = "WarningDelete";
    public const string TooFastWarning = LevelStarter.TooFastWarning;
    public const string LevelQuitPlacement = "LevelQuit";
    public const string NoMenuWarning = PageNavigation.NoMenuWarning;
    /// <summary>The popups the back key closes, the first open one in this order, before any other.</summary>
    public static readonly IReadOnlyList<string> popupsToCheck = new[] { "LevelSelection", "Settings-Popup", WarningDeletePopup, "Privacy-Popup", "CloseGame-Popup" };
    /// <summary>The pages from left to right: daily, levels, works.</summary>
    public static readonly int[] PageOrder = PageNavigation.PageOrder;

    public readonly CatalogueIndex catalogue = new();
    public readonly PageNavigation pages = new();
    public readonly LevelStarter starter;

    public GameManager()
    {
        starter = new LevelStarter(catalogue, pages);
        pages.paintingShown = shown => paintGM?.SetScreenShown(shown);
    }

    /// <summary>Key of the level being started or played; "" until the first start.</summary>
    public static string nextLevel { get => LevelProgress.nextLevel; set => LevelProgress.nextLevel = value; }
    /// <summary>Progress string of that level; kept current by painting.</summary>
    public static string levelData { get => LevelProgress.levelData; set => LevelProgress.levelData = value; }
    /// <summary>The played list, most recent first.</summary>
    public static List<string> allPlayedLevels { get => LevelProgress.allPlayedLevels; set => LevelProgress.allPlayedLevels = value; }

    public ILevelBoard? paintGM { get => starter.board; set => starter.board = value; }
    public List<CategoryLevels> categories { get => catalogue.categories; set => catalogue.categories = value; }
    public List<MonthlyLevels> dailyCalendar { get => catalogue.dailyCalendar; set => catalogue.dailyCalendar = value; }
    public Dictionary<string, LevelAssetEntry> levelDict => catalogue.levelDict;
    public Dictionary<string, MonthlyLevels> monthlyDict => catalogue.monthlyDict;
    public List<MonthlyLevels> months => catalogue.months;
    /// <summary>Picture of the level being started.</summary>
    public string? textRef { get => starter.textRef; set => starter.textRef = value; }
    /// <summary>The level popups, placed with the popup manager by the menu (<see cref="LevelPopups.Attach"/>).</summary>
    public LevelSelection_Popup? levelSelectionPopup { get => starter.levelSelectionPopup; set => starter.levelSelectionPopup = value; }
    public QuestionPopup? warningDeletePopup;
    public Win_Popup? winPopup;
    /// <summary>
    /// The page a level returns to, the page the player came from: set with every menu page shown
    /// (the menu pages set it too); the levels page until the player comes from another.
    /// </summary>
    public int lastActiveMenuIndex { get => pages.lastActiveMenuIndex; set => pages.lastActiveMenuIndex = value; }
    public float minSwipeDistance { get => pages.minSwipeDistance; set => pages.minSwipeDistance = value; }
    public float maxSwipeTime { get => pages.maxSwipeTime; set => pages.maxSwipeTime = value; }
    public Vector2 touchStart { get => pages.touchStart; set => pages.touchStart = value; }
    public Vector2 touchEnd { get => pages.touchEnd; set => pages.touchEnd = value; }
    public float swipeStartTime { get => pages.swipeStartTime; set => pages.swipeStartTime = value; }
    /// <summary>True when a gesture that began at the given time moved something of its own (a row scrolled sideways).</summary>
    public Func<float, bool>? swipeBlocked { get => pages.swipeBlocked; set => pages.swipeBlocked = value; }
    /// <summary>Folder the catalogue's picture references are relative to.</summary>
    public string assetsRoot { get => starter.assetsRoot; set => starter.assetsRoot = value; }
    /// <summary>
    /// The start-up shows the levels page or starts a new player's first level; off when the caller
    /// opens a level of its own (a picture given on the command line).
    /// </summary>
    public bool startLevelsAtStartup = true;
    /// <summary>Screen width in pixels, for the swipe distance; taken from the screen when the scene starts.</summary>
    public int screenWidth = 540;

    /// <summary>The page shown: 0 the painting screen, 1 the levels page, ...</summary>
    public int currentMenu => pages.currentMenu;
    public event Action<int>? MenuChanged
    {
        add => pages.MenuChanged += value;
        remove => pages.MenuChanged -= value;
    }

    /// <summary>Binds the level popups' buttons: continue, restart, confirm the restart, leave the win.</summary>
    public void BindPopups()
    {
        if (levelSelectionPopup != null)
        {
            levelSelectionPopup.onContinue = StartGame;
            levelSelectionPopup.onRestart = ResetGameQuestion;
        }
        if (warningDeletePopup != null) warningDeletePopup.onConfirm = ResetGame;
        if (winPopup != null) winPopup.gManager = this;
    }

    /// <summary>Uses a loaded catalogue.</summary>
    public void SetCatalogue(LevelCatalogue loaded) => catalogue.Set(loaded);

    public List<CategoryLevels> GetCategories() => categories;

    public bool DictHasLevelData(string key) => levelDict.ContainsKey(key);
    public LevelAssetEntry? DictGetLevelData(string key) => levelDict.GetValueOrDefault(key);
    public void DictAddLevelData(string key, LevelAssetEntry data) => levelDict[key] = data;

    /// <summary>
    /// The back key (Escape) once no popup took it: leaves the painting screen for the page the player
    /// came from. False when there was nothing to do (the shell then asks about quitting).
    /// </summary>
    public bool OnBackKey()
    {
        if (currentMenu != 0) return false;
        GoBackToMenu();
        return true;
    }

    /// <summary>The managers alive, one list per game context.</summary>
    private sealed class Live
    {
        public readonly List<GameManager> live = new();
    }

    private static Live L => GameContext.Current.Slot<Live>();

    private static List<GameManager> live => L.live;

    /// <summary>The first level controller that has woken and not been destroyed; null when none.</summary>
    public static GameManager? FirstLive() => live.Find(m => m);

    protected override void Awake() => live.Add(this);

    protected override void OnDestroy() => live.Remove(this);

    /// <summary>The back key without the shell: the top popup takes it, else <see cref="OnBackKey"/>.</summary>
    public bool BackKeyPressed() => PopupManager.Instance is { } popups && popups.Back(popupsToCheck) || OnBackKey();

    protected override void OnEnable()
    {
        BackKey.gameBackKey = OnBackKey;
        BackKey.backKeyOrder = popupsToCheck;
    }

    protected override void OnDisable()
    {
        if (BackKey.gameBackKey == OnBackKey) BackKey.gameBackKey = null;
    }

    /// <summary>
    /// First part of the menu start-up: index the calendar, read the played list, then show the
    /// levels page (returning player) or start the first level at once (new player).
    /// </summary>
    public void MenuStartup()
    {
        catalogue.IndexCalendar();
        LevelIdMigration.Run();
        WinRewards.PayLeftOwed();
        LevelProgress.ReloadPlayedList();
        minSwipeDistance = screenWidth * 0.1f;
        if (!startLevelsAtStartup) return;
        if (SaveManager.VarExists(PlayedList.Key))
        {
            ShowLevelsPage();
        }
        else
        {
            var (categoryID, levelID) = FirstLevel();
            StartCategoryGame(categoryID, levelID, null, true);
            lastActiveMenuIndex = 1;
            int wands = LevelServices.RemoteInt("StartingMagicWands");
            int bombs = LevelServices.RemoteInt("StartingBombs");
            int buckets = LevelServices.RemoteInt("StartingBuckets");
            LevelServices.SetStartingStock(wands, bombs, buckets);
            LevelServices.InstallSourceEvent();
        }
    }

    protected override void Start()
    {
        screenWidth = Screen.width;
        StartCoroutine(StartupRoutine());
    }

    private IEnumerator StartupRoutine()
    {
        MenuStartup();
        yield return new WaitForSeconds(1f);
        yield return new WaitForSeconds(4f);
        MenuStartupLate();
    }

    protected override void Update()
    {
        // With the shell running, its back-key handler closes the top popup or asks this one in turn.
        if (!BackKey.handlesBackKey && !EM.AdvertShowing && Input.backPressed) BackKeyPressed();
        if (TakesPageMoves) pages.ReadKeys();
    }

    /// <summary>A menu page is shown with nothing over it (a transition, an advert, a popup).</summary>
    private bool TakesPageMoves => currentMenu > 0 && !EM.Transition.HasTransition() && !EM.AdvertShowing && PopupManager.Instance?.AnyPopupOpen() != true;

    /// <summary>A press on the menu ended: a quick sideways one moves the page while nothing covers it.</summary>
    public void OnPageGesture(Vector2 start, Vector2 end, float startTime)
    {
        if (TakesPageMoves) pages.Gesture(start, end, startTime);
    }

    /// <summary>A quick, mostly sideways movement (screen pixels) makes a swipe.</summary>
    public bool IsSwipe(Vector2 movement, float seconds) => pages.IsSwipe(movement, seconds);

    /// <summary>One page to the right (+1) or left (-1) in <see cref="PageOrder"/>; at either end nothing changes.</summary>
    public void MovePage(int direction) => pages.MovePage(direction);

    /// <summary>The levels page, its rows set up again.</summary>
    public void GoToMenu() => SetMenu(1);

    /// <summary>The daily page, every month row set up again.</summary>
    public void GoToDaily() => SetMenu(2);

    public void GoToMine() => SetMenu(3);

    /// <summary>Today's daily picture in the quick-actions row, with its countdown.</summary>
    public LevelItem_DailyLevel? dailyLevel;
    /// <summary>The gated daily level and catalogue level waiting for their advert.</summary>
    public int yearAd { get => starter.yearAd; set => starter.yearAd = value; }
    public int monthAd { get => starter.monthAd; set => starter.monthAd = value; }
    public int dayAd { get => starter.dayAd; set => starter.dayAd = value; }
    public int adCategory { get => starter.adCategory; set => starter.adCategory = value; }
    public int adLevel { get => starter.adLevel; set => starter.adLevel = value; }

    /// <summary>"Today" of the daily calendar: the device's local date and time.</summary>
    public static DateTime Today() => DailyClock.DeviceLocalNow;

    /// <summary>Whether today's picture is on offer (in the calendar and not finished).</summary>
    public bool GetTodaysPuzzle() => DailyCalendar.TodaysPuzzle(monthlyDict, Today(), key => SaveManager.GetIntValue(LevelKeys.ProgressKey(key)));

    /// <summary>Shows today's picture with its countdown in the quick actions, and keeps when the next one comes (UTC).</summary>
    public void SetTodaysPuzzle()
    {
        var today = Today();
        if (dailyLevel != null)
        {
            dailyLevel.SetLevelItemWithTimer(today.Year, today.Month, today.Day, this);
            if (dailyLevel.hasPicture) dailyLevel.item.SetSprite();
        }
        SaveManager.Secure.SetDateTime(DailyCalendar.NextDailyLevelDateKey, DailyClock.LocalToUtc(DailyCalendar.NextDailyLevelLocal(today)));
    }

    /// <summary>A never-painted past day: a rewarded advert first ("DailyLevelAd"), then the day.</summary>
    public void AdDailyGame(int year, int month, int day) => starter.AdDailyGame(year, month, day);

    public void DailyAd(bool successful) => starter.DailyAd(successful);

    /// <summary>An advert-locked catalogue level: watching the advert ("BasicLevelAd") starts it.</summary>
    public void AdNormalGame(int categoryID, int levelID, object? levelIMG) => starter.AdNormalGame(categoryID, levelID, levelIMG);

    public void NormalAd(bool successful) => starter.NormalAd(successful);

    /// <summary>Asks for the rewarded advert of a locked level; a watched one unlocks it for good.</summary>
    public void OpenAdvertLock(string levelKey, string placement, Action<bool> done) => starter.OpenAdvertLock(levelKey, placement, done);

    /// <summary>Last part of the menu start-up, five seconds after the first.</summary>
    private void MenuStartupLate()
    {
        LevelServices.CheckDailyLogin();
        LevelServices.SubscribeMinutePlay();
    }

    /// <summary>
    /// The level a new player starts with: level 0 of category 1, or, when the catalogue has no such
    /// level, the first level of the first category that has one.
    /// </summary>
    public (int categoryID, int levelID) FirstLevel() => catalogue.FirstLevel();

    /// <summary>Uncovers the screen on the levels page.</summary>
    public void ShowLevelsPage()
    {
        EM.Transition.TransitionExit();
        SetMenu(1);
    }

    /// <summary>Switches the scene between the painting screen (0) and the menu pages.</summary>
    public void SetMenu(int index) => pages.SetMenu(index);

    public void StartCategoryGame(int categoryID, int levelID, object? levelIMG, bool startAutomatically = false) =>
        starter.StartCategoryGame(categoryID, levelID, levelIMG, startAutomatically);

    /// <summary>
    /// A finished picture outside the catalogue (an own picture): the dialog that paints it again
    /// or saves it. False when a start is under way or there is no dialog.
    /// </summary>
    public bool AskFinishedPicture(string levelKey, string textureReference, object? levelIMG) =>
        starter.AskFinishedPicture(levelKey, textureReference, levelIMG);

    /// <summary>Starts a day of the calendar; a finished daily picture is never opened again.</summary>
    public void StartDailyGame(int year, int month, int day) => starter.StartDailyGame(year, month, day);

    /// <summary>
    /// Starts a picture that is not in the catalogue (a file opened by the player) under its own level
    /// key; it continues where it was left, without the dialog. False when it was refused.
    /// </summary>
    public bool StartPictureGame(string levelKey, string textureReference) => starter.StartPictureGame(levelKey, textureReference);

    /// <summary>Reads the level's progress and covers the screen, then hands the level to the board.</summary>
    public void StartGame() => starter.StartGame();

    /// <summary>Hands the level to the board once the screen is covered.</summary>
    public void LoadLevel() => starter.LoadLevel();

    /// <summary>The picture of a level key (category or daily); null when the key names no level.</summary>
    public string? ReferenceOfKey(string key) => catalogue.ReferenceOfKey(key);

    /// <summary>
    /// The catalogue picture the "keep painting" card offers: the last one saved, else the most recent
    /// in the played list, started and unfinished. Own and file pictures and daily ones are passed over.
    /// </summary>
    public string? ContinueKey() => LevelProgress.ContinueKey(catalogue);

    /// <summary>
    /// Starts a level by its key, as a level item does: with <paramref name="skipWarningPopup"/> a
    /// started category level continues without the dialog. False when the start was refused.
    /// </summary>
    public bool StartLevelKey(string key, bool skipWarningPopup, object? levelIMG = null) => starter.StartLevelKey(key, skipWarningPopup, levelIMG);

    private bool interstitialOnReturn;
    // A return to the menu is under way: a second request (a double click) adds nothing.
    private bool returning;

    /// <summary>
    /// Leaves the painting screen: covers the screen, restores the menu page the player came from,
    /// and shows an interstitial on the way when one is due.
    /// </summary>
    public void GoBackToMenu()
    {
        if (returning) return;
        returning = true;
        EM.Ads.HideBannerAd();
        var transition = EM.Transition;
        transition.OnTransitionFinished += LoadMenus;
        interstitialOnReturn = InterstitialCadence.Due();
        if (interstitialOnReturn) transition.OnTransitionFinished += ShowInterstitialWhenBack;
        transition.TransitionEnter(false);
    }

    /// <summary>The screen is covered: uncover it on the page the player left, to the menu music.</summary>
    public void LoadMenus()
    {
        EM.Transition.OnTransitionFinished -= LoadMenus;
        returning = false;
        SetMenu(lastActiveMenuIndex);
        LevelServices.PlayMusicFade("Menu", 1f);
        EM.Transition.TransitionExit();
    }

    public void ShowInterstitialWhenBack()
    {
        EM.Transition.OnTransitionFinished -= ShowInterstitialWhenBack;
        // Once per return, however often the transition reports meanwhile.
        if (!interstitialOnReturn) return;
        interstitialOnReturn = false;
        EM.Ads.ShowInterstitialVideo(ResetInterstitialValue, LevelQuitPlacement);
    }

    public void ResetInterstitialValue(bool value) => InterstitialCadence.Completed(value);

    public string? GetAssetReferenceWithIDs(int categoryID, int levelID) => catalogue.Reference(categoryID, levelID);

    public string? GetAssetReferenceWithIDs(int year, int month, int day) => catalogue.Reference(year, month, day);

    /// <summary>Stores the current level's progress and percentage and moves it to the front of the played list.</summary>
    public static void SaveLevelData(int percentage) => LevelProgress.Save(nextLevel, levelData, percentage);

    /// <summary>
    /// Stores a level's progress string and percentage and moves it to the front of the played list,
    /// as one commit. A finished level drops its string and is uploaded once all of that is stored.
    /// </summary>
    public static void SaveLevelData(string level, string progress, int percentage) => LevelProgress.Save(level, progress, percentage);

    public void ResetGameQuestion()
    {
        PopupManager.Instance?.CallForPopup(WarningDeletePopup);
    }

    /// <summary>Erases the current level's progress and starts it again.</summary>
    public void ResetGame()
    {
        LevelProgress.Erase(nextLevel);
        StartGame();
        LevelServices.LevelReset(nextLevel);
    }

    /// <summary>Re-reads the played list after a cloud save replaced the local state.</summary>
    public static void ReloadPlayedList() => LevelProgress.ReloadPlayedList();

    /// <summary>
    /// Rebuilds the menu after a cloud record replaced the device's state: the played list is read
    /// again and the levels page is shown afresh behind the transition.
    /// </summary>
    public void ResetWithCloud()
    {
        ReloadPlayedList();
        EM.Ads.HideBannerAd();
        var transition = EM.Transition;
        void Covered()
        {
            transition.OnTransitionFinished -= Covered;
            SetMenu(1);
            transition.TransitionExit();
        }
        transition.OnTransitionFinished += Covered;
        transition.TransitionEnter();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) SaveManager.SavePrefs();
        else LevelServices.CheckDailyLogin();
    }

    protected override void OnApplicationQuit()
    {
        SaveManager.SavePrefs();
        SaveManager.SaveAllLists();
        // The lists were written after the flush; make sure they reach the disk too.
        SaveManager.SavePrefs();
    }

    /// <summary>Clears the static level state (tests, a fresh scene).</summary>
    public static void ResetStatics()
    {
        LevelProgress.Reset();
        live.Clear();
    }
}
