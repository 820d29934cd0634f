using Tessera.Game.Persistence;
using System.Collections;
using Tessera.Engine.Core;
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>The painting controller as the level flow sees it.</summary>
public interface ILevelBoard
{
    /// <summary>Loads the picture and builds the board from <see cref="GameManager.levelData"/>.</summary>
    void LoadGame(string saveValue, string? textureReference);

    /// <summary>The painting screen is shown (it takes input) or left.</summary>
    void SetScreenShown(bool shown);
}

/// <summary>
/// Controller of the menu scene, which also hosts the painting screen: the catalogue, level keys,
/// starting a level (or asking to continue it), per-level progress, the played list, the menu
/// start-up and the flushes on pause and quit.
/// </summary>
public class GameManager : MonoBehaviour
{
    public const string LastLevelKey = "LastLevel";
    public const string LevelsWithoutInterstitialKey = "LevelsWithoutInterstitial";
    public const string WarningDeletePopup = "WarningDelete";
    public const string TooFastWarning = "Tapping too fast, won't load another level";

    /// <summary>Key of the level being started or played; "" until the first start.</summary>
    public static string nextLevel = "";
    /// <summary>Progress string of that level; kept current by painting.</summary>
    public static string levelData = "";
    /// <summary>The played list, most recent first.</summary>
    public static List<string> allPlayedLevels = new();

    public ILevelBoard? paintGM;
    public List<CategoryLevels> categories = new();
    public List<MonthlyLevels> dailyCalendar = new();
    public readonly Dictionary<string, LevelAssetEntry> levelDict = new(StringComparer.Ordinal);
    public readonly Dictionary<string, MonthlyLevels> monthlyDict = new(StringComparer.Ordinal);
    public readonly List<MonthlyLevels> months = new();
    /// <summary>Picture of the level being started.</summary>
    public string? textRef;
    /// <summary>The level popups, placed with the popup manager by the menu (<see cref="LevelPopups.Attach"/>).</summary>
    public LevelSelection_Popup? levelSelectionPopup;
    public QuestionPopup? warningDeletePopup;
    public Win_Popup? winPopup;
    /// <summary>
    /// The page a level returns to, the page the player came from: set with every menu page shown
    /// (the menu pages set it too); the levels page until the player comes from another.
    /// </summary>
    public int lastActiveMenuIndex = 1;
    public const string LevelQuitPlacement = "LevelQuit";
    public float minSwipeDistance;
    public float maxSwipeTime = 0.5f;
    public Vector2 touchStart, touchEnd;
    public float swipeStartTime;
    /// <summary>True when a gesture that began at the given time moved something of its own (a row scrolled sideways).</summary>
    public Func<float, bool>? swipeBlocked;
    public const string NoMenuWarning = "No other menu to the right";
    /// <summary>The popups the back key closes, the first open one in this order, before any other.</summary>
    public static readonly IReadOnlyList<string> popupsToCheck = new[] { "LevelSelection", "Settings-Popup", WarningDeletePopup, "Privacy-Popup", "CloseGame-Popup" };
    /// <summary>The pages from left to right: daily, levels, works.</summary>
    public static readonly int[] PageOrder = { 2, 1, 3 };
    /// <summary>Folder the catalogue's picture references are relative to.</summary>
    public string assetsRoot = "assets";
    /// <summary>
    /// The start-up shows the levels page or starts a new player's first level; off when the caller
    /// opens a level of its own (a picture given on the command line).
    /// </summary>
    public bool startLevelsAtStartup = true;
    /// <summary>Screen width in pixels, for the swipe distance; taken from the screen when the scene starts.</summary>
    public int screenWidth = 540;

    /// <summary>The page shown: 0 the painting screen, 1 the levels page, ...</summary>
    public int currentMenu { get; private set; } = -1;
    public event Action<int>? MenuChanged;

    // A start has been asked for and the board not yet handed the level.
    private bool levelStartPending;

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
    public void SetCatalogue(LevelCatalogue catalogue)
    {
        categories = catalogue.categories;
        dailyCalendar = catalogue.dailyCalendar;
    }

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

    private static readonly List<GameManager> live = new();

    /// <summary>The first level controller that has woken and not been destroyed; null when none.</summary>
    public static GameManager? FirstLive() => live.Find(m => m);

    protected override void Awake() => live.Add(this);

    protected override void OnDestroy() => live.Remove(this);

    /// <summary>The back key without the shell: the top popup takes it, else <see cref="OnBackKey"/>.</summary>
    public bool BackKeyPressed() => PopupManager.Instance is { } popups && popups.Back(popupsToCheck) || OnBackKey();

    protected override void OnEnable()
    {
        ShellStartup.gameBackKey = OnBackKey;
        ShellStartup.backKeyOrder = popupsToCheck;
    }

    protected override void OnDisable()
    {
        if (ShellStartup.gameBackKey == OnBackKey) ShellStartup.gameBackKey = null;
    }

    /// <summary>
    /// First part of the menu start-up: index the calendar, read the played list, then show the
    /// levels page (returning player) or start the first level at once (new player).
    /// </summary>
    public void MenuStartup()
    {
        IndexCalendar();
        LevelIdMigration.Run();
        allPlayedLevels = PlayedList.Parse(SaveManager.GetString(PlayedList.Key));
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
            int wands = LevelServices.GetRemoteInt("StartingMagicWands", 3);
            int bombs = LevelServices.GetRemoteInt("StartingBombs", 3);
            int buckets = LevelServices.GetRemoteInt("StartingBuckets", 3);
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
        if (!ShellStartup.handlesBackKey && !EM.AdvertShowing && Input.backPressed) BackKeyPressed();
        // An advert over the screen takes no page moves either.
        if (currentMenu <= 0 || EM.Transition.HasTransition() || EM.AdvertShowing || PopupManager.Instance?.AnyPopupOpen() == true) return;
        if (Input.GetKeyDown(KeyCode.LeftArrow)) MovePage(-1);
        else if (Input.GetKeyDown(KeyCode.RightArrow)) MovePage(1);
        foreach (var t in Input.touches)
        {
            if (t.fingerId != 0) continue;
            if (t.phase == TouchPhase.Began)
            {
                touchStart = touchEnd = t.position;
                swipeStartTime = Time.realtimeSinceStartup;
            }
            else if (t.phase == TouchPhase.Ended)
            {
                touchEnd = t.position;
                if (IsSwipe(touchEnd - touchStart, Time.realtimeSinceStartup - swipeStartTime) && swipeBlocked?.Invoke(swipeStartTime) != true)
                    MovePage(touchEnd.X < touchStart.X ? 1 : -1);
            }
        }
    }

    /// <summary>A quick, mostly sideways movement (screen pixels) makes a swipe.</summary>
    public bool IsSwipe(Vector2 movement, float seconds) =>
        seconds < maxSwipeTime && Math.Abs(movement.X) > minSwipeDistance && Math.Abs(movement.Y) < minSwipeDistance / 2;

    /// <summary>One page to the right (+1) or left (-1) in <see cref="PageOrder"/>; at either end nothing changes.</summary>
    public void MovePage(int direction)
    {
        int at = Array.IndexOf(PageOrder, currentMenu);
        int next = at + direction;
        if (at < 0 || next < 0 || next >= PageOrder.Length)
        {
            DLog.LogWarning(NoMenuWarning);
            return;
        }
        switch (PageOrder[next])
        {
            case 1: GoToMenu(); break;
            case 2: GoToDaily(); break;
            default: GoToMine(); break;
        }
    }

    /// <summary>The levels page, its rows set up again.</summary>
    public void GoToMenu() => SetMenu(1);

    /// <summary>The daily page, every month row set up again.</summary>
    public void GoToDaily() => SetMenu(2);

    public void GoToMine() => SetMenu(3);

    /// <summary>Today's daily picture in the quick-actions row, with its countdown.</summary>
    public LevelItem_DailyLevel? dailyLevel;
    /// <summary>The gated daily level and catalogue level waiting for their advert.</summary>
    public int yearAd, monthAd, dayAd, adCategory, adLevel;
    private object? adLevelImage;
    // One gated start waits for its advert at a time; a press meanwhile, or a second answer, does nothing.
    private readonly RewardedRequest advert = new();

    /// <summary>"Today" of the daily calendar: the device's local date and time.</summary>
    public static DateTime Today() => Economy.DailyClock.DeviceLocalNow;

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
        SaveManager.Secure.SetDateTime(DailyCalendar.NextDailyLevelDateKey, Economy.DailyClock.LocalToUtc(DailyCalendar.NextDailyLevelLocal(today)));
    }

    /// <summary>A never-painted past day: a rewarded advert first ("DailyLevelAd"), then the day.</summary>
    public void AdDailyGame(int year, int month, int day)
    {
        if (advert.Pending) return;
        (yearAd, monthAd, dayAd) = (year, month, day);
        OpenAdvertLock(LevelKeys.DailyKey(year, month, day), DailyCalendar.DailyAdPlacement, DailyAd);
    }

    public void DailyAd(bool successful)
    {
        if (successful) StartDailyGame(yearAd, monthAd, dayAd);
    }

    /// <summary>An advert-locked catalogue level: watching the advert ("BasicLevelAd") starts it.</summary>
    public void AdNormalGame(int categoryID, int levelID, object? levelIMG)
    {
        if (advert.Pending) return;
        (adCategory, adLevel, adLevelImage) = (categoryID, levelID, levelIMG);
        OpenAdvertLock(LevelKeys.CategoryKey(categoryID, levelID), DailyCalendar.BasicAdPlacement, NormalAd);
    }

    public void NormalAd(bool successful)
    {
        if (successful) StartCategoryGame(adCategory, adLevel, adLevelImage, startAutomatically: true);
    }

    /// <summary>
    /// Asks for the rewarded advert of a locked level. A watched one unlocks the level for good and
    /// answers true; one that cannot be shown tells the player and answers false; one closed early
    /// answers nothing and lets a press ask again. A press while one is pending does nothing.
    /// </summary>
    public void OpenAdvertLock(string levelKey, string placement, Action<bool> done) =>
        advert.Show(placement, outcome =>
        {
            if (outcome == RewardedOutcome.ClosedEarly) return;
            bool watched = outcome == RewardedOutcome.Watched;
            if (watched) AdvertLock.Unlock(levelKey);
            else RewardedRequest.TellUnavailable();
            done(watched);
        });

    /// <summary>Last part of the menu start-up, five seconds after the first.</summary>
    public void MenuStartupLate()
    {
        LevelServices.CheckDailyLogin();
        LevelServices.SubscribeMinutePlay();
    }

    /// <summary>
    /// The level a new player starts with: level 0 of category 1, or, when the catalogue has no such
    /// level, the first level of the first category that has one.
    /// </summary>
    public (int categoryID, int levelID) FirstLevel()
    {
        if (GetAssetReferenceWithIDs(1, 0) is not null) return (1, 0);
        foreach (var category in categories)
            if (category.levels.Count > 0) return (category.categoryID, category.levels[0].levelID);
        return (1, 0);
    }

    private void IndexCalendar()
    {
        monthlyDict.Clear();
        months.Clear();
        foreach (var month in dailyCalendar)
        {
            if (monthlyDict.TryAdd(month.categoryName, month)) months.Add(month);
        }
    }

    /// <summary>Uncovers the screen on the levels page.</summary>
    public void ShowLevelsPage()
    {
        EM.Transition.TransitionExit();
        SetMenu(1);
    }

    /// <summary>Switches the scene between the painting screen (0) and the menu pages.</summary>
    public void SetMenu(int index)
    {
        currentMenu = index;
        if (index != 0) lastActiveMenuIndex = index;
        paintGM?.SetScreenShown(index == 0);
        MenuChanged?.Invoke(index);
    }

    public void StartCategoryGame(int categoryID, int levelID, object? levelIMG, bool startAutomatically = false)
    {
        if (StartRefused()) return;
        string key = LevelKeys.CategoryKey(categoryID, levelID);
        string? picture = GetAssetReferenceWithIDs(categoryID, levelID);
        if (!PictureAvailable(key, picture)) return;
        nextLevel = key;
        textRef = picture;
        int percentage = SaveManager.GetIntValue(LevelKeys.ProgressKey(key));
        if (percentage < 1 || startAutomatically)
        {
            StartGame();
            return;
        }
        levelSelectionPopup?.SetImage(levelIMG, percentage, key);
        PopupManager.Instance?.CallForPopup(LevelSelection_Popup.PopupName);
    }

    /// <summary>
    /// A finished picture outside the catalogue (an own picture): the dialog that paints it again
    /// or saves it. False when a start is under way or there is no dialog.
    /// </summary>
    public bool AskFinishedPicture(string levelKey, string textureReference, object? levelIMG)
    {
        if (StartRefused() || levelSelectionPopup == null) return false;
        nextLevel = levelKey;
        textRef = textureReference;
        levelSelectionPopup.SetImage(levelIMG, 100, levelKey);
        PopupManager.Instance?.CallForPopup(LevelSelection_Popup.PopupName);
        return true;
    }

    /// <summary>Starts a day of the calendar; a finished daily picture is never opened again.</summary>
    public void StartDailyGame(int year, int month, int day)
    {
        if (StartRefused()) return;
        string key = LevelKeys.DailyKey(year, month, day);
        if (SaveManager.GetIntValue(LevelKeys.ProgressKey(key)) == 100)
        {
            DLog.Log($"Daily level {key} is finished; it is not opened again.");
            return;
        }
        string? picture = GetAssetReferenceWithIDs(year, month, day);
        if (!PictureAvailable(key, picture)) return;
        nextLevel = key;
        textRef = picture;
        StartGame();
    }

    /// <summary>
    /// Starts a picture that is not in the catalogue (a file opened by the player) under its own level
    /// key; it continues where it was left, without the dialog. False when it was refused.
    /// </summary>
    public bool StartPictureGame(string levelKey, string textureReference)
    {
        if (StartRefused()) return false;
        if (LevelKeys.IsDailyKey(levelKey))
        {
            DLog.LogError($"Level key {levelKey} has the length of a daily key; not started.");
            return false;
        }
        if (!LevelTextureCache.DictExists(textureReference) && !PictureAvailable(levelKey, textureReference)) return false;
        nextLevel = levelKey;
        textRef = textureReference;
        StartGame();
        return true;
    }

    private bool StartRefused()
    {
        if (EM.Transition.isTransitionRunning || levelStartPending)
        {
            DLog.LogWarning(TooFastWarning);
            return true;
        }
        return false;
    }

    // A level whose picture is unknown or gone is refused here, before anything covers the screen.
    private bool PictureAvailable(string key, string? picture)
    {
        if (picture is null)
        {
            DLog.LogError($"Level {key} is not in the catalogue; not started.");
            return false;
        }
        if (!LevelCatalogue.PictureExists(assetsRoot, picture))
        {
            DLog.LogError($"Picture \"{picture}\" of level {key} not found; not started.");
            return false;
        }
        return true;
    }

    /// <summary>Reads the level's progress and covers the screen, then hands the level to the board.</summary>
    public void StartGame()
    {
        if (StartRefused()) return;
        levelData = SaveManager.GetString(nextLevel);
        levelStartPending = true;
        if (!SaveManager.VarExists(PlayedList.Key))
        {
            LoadLevel();
            return;
        }
        EM.Transition.OnTransitionFinished += LoadLevel;
        EM.Transition.TransitionEnter(true);
    }

    /// <summary>Hands the level to the board once the screen is covered.</summary>
    public void LoadLevel()
    {
        EM.Transition.OnTransitionFinished -= LoadLevel;
        levelStartPending = false;
        LevelServices.PlayMusicFade(LevelKeys.IsDailyKey(nextLevel) ? "DailyLevel" : "Gameplay", 1f);
        SetMenu(0);
        if (paintGM is null) DLog.LogError("No painting controller to load the level into.");
        else paintGM.LoadGame(nextLevel, textRef);
        LevelServices.LevelStart(nextLevel);
        SaveManager.SaveValue(LevelsWithoutInterstitialKey, SaveManager.GetIntValue(LevelsWithoutInterstitialKey) + 1);
        LevelServices.LoadInterstitial();
    }

    /// <summary>The picture of a level key (category or daily); null when the key names no level.</summary>
    public string? ReferenceOfKey(string key)
    {
        var parts = key.Split('_');
        var n = new int[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!int.TryParse(parts[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out n[i])) return null;
        if (LevelKeys.IsDailyKey(key) && n.Length == 3) return GetAssetReferenceWithIDs(n[0], n[1], n[2]);
        return n.Length == 2 ? GetAssetReferenceWithIDs(n[0], n[1]) : null;
    }

    /// <summary>
    /// The catalogue picture the "keep painting" card offers: the last one saved, else the most recent
    /// in the played list, started and unfinished. Own and file pictures and daily ones are passed over.
    /// </summary>
    public string? ContinueKey() =>
        allPlayedLevels.Select(k => k.Trim()).Prepend(SaveManager.GetString(LastLevelKey))
            .FirstOrDefault(k => k.Length > 0 && !LevelKeys.IsDailyKey(k)
                && SaveManager.GetIntValue(LevelKeys.ProgressKey(k)) is > 0 and < 100 && ReferenceOfKey(k) != null);

    /// <summary>
    /// Starts a level by its key, as a level item does: with <paramref name="skipWarningPopup"/> a
    /// started category level continues without the dialog. False when the start was refused.
    /// </summary>
    public bool StartLevelKey(string key, bool skipWarningPopup, object? levelIMG = null)
    {
        if (StartRefused() || ReferenceOfKey(key) is null) return false;
        var n = key.Split('_').Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        if (LevelKeys.IsDailyKey(key)) StartDailyGame(n[0], n[1], n[2]);
        else StartCategoryGame(n[0], n[1], levelIMG, skipWarningPopup);
        return true;
    }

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

    public string? GetAssetReferenceWithIDs(int categoryID, int levelID)
    {
        if (levelDict.TryGetValue(LevelKeys.CategoryKey(categoryID, levelID), out var entry))
            return entry.textureReference;
        foreach (var category in categories)
        {
            if (category.categoryID != categoryID) continue;
            foreach (var level in category.levels)
                if (level.levelID == levelID) return level.textureReference;
            return null;
        }
        return null;
    }

    public string? GetAssetReferenceWithIDs(int year, int month, int day)
    {
        if (day < 1 || !monthlyDict.TryGetValue(LevelKeys.MonthKey(year, month), out var m) || m.levels.Count < day)
            return null;
        return m.levels[day - 1].textureReference;
    }

    /// <summary>Stores the current level's progress and percentage and moves it to the front of the played list.</summary>
    public static void SaveLevelData(int percentage) => SaveLevelData(nextLevel, levelData, percentage);

    /// <summary>
    /// Stores a level's progress string and percentage and moves it to the front of the played list,
    /// as one commit. A finished level drops its string and is uploaded once all of that is stored.
    /// </summary>
    public static void SaveLevelData(string level, string progress, int percentage)
    {
        if (string.IsNullOrEmpty(level))
        {
            DLog.LogError("Progress saved with no level started; ignored.");
            return;
        }
        using (SaveManager.Secure.Store.DeferSaves())
        {
            if (percentage < 100) SaveManager.SetString(level, progress);
            else SaveManager.DeleteData(level);
            SaveManager.SaveValue(LevelKeys.ProgressKey(level), percentage);
            if (!LevelKeys.IsDailyKey(level)) SaveManager.SetString(LastLevelKey, level);
            if (allPlayedLevels.Count == 0 || allPlayedLevels[0] != level)
            {
                allPlayedLevels.Remove(level);
                allPlayedLevels.Insert(0, level);
                SaveManager.SetString(PlayedList.Key, string.Join(", ", allPlayedLevels));
            }
        }
        SaveManager.SavePrefs();
        if (percentage >= 100) LevelServices.CloudUpload();
    }

    public void ResetGameQuestion()
    {
        PopupManager.Instance?.CallForPopup(WarningDeletePopup);
    }

    /// <summary>Erases the current level's progress and starts it again.</summary>
    public void ResetGame()
    {
        SaveManager.DeleteData(nextLevel);
        SaveManager.DeleteData(LevelKeys.ProgressKey(nextLevel));
        if (allPlayedLevels.Count > 0 && allPlayedLevels[0] != nextLevel)
        {
            allPlayedLevels.Remove(nextLevel);
            SaveManager.SetString(PlayedList.Key, string.Join(",", allPlayedLevels));
        }
        StartGame();
        LevelServices.LevelReset(nextLevel);
    }

    /// <summary>Re-reads the played list after a cloud save replaced the local state.</summary>
    public static void ReloadPlayedList() => allPlayedLevels = PlayedList.Parse(SaveManager.GetString(PlayedList.Key));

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
        nextLevel = "";
        levelData = "";
        allPlayedLevels = new List<string>();
        live.Clear();
    }
}
