using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// Starting a level: refusing a start while one is under way or its picture is gone, asking whether
/// to continue a started picture, gating advert levels behind a rewarded advert, covering the
/// screen and handing the level to the board.
/// </summary>
public sealed class LevelStarter
{
    public const string TooFastWarning = "Tapping too fast, won't load another level";
    public const string LevelsWithoutInterstitialKey = "LevelsWithoutInterstitial";

    private readonly CatalogueIndex catalogue;
    private readonly PageNavigation pages;

    public ILevelBoard? board;
    public LevelSelection_Popup? levelSelectionPopup;
    /// <summary>Folder the catalogue's picture references are relative to.</summary>
    public string assetsRoot = "assets";
    /// <summary>Picture of the level being started.</summary>
    public string? textRef;
    /// <summary>The gated daily level and catalogue level waiting for their advert.</summary>
    public int yearAd, monthAd, dayAd, adCategory, adLevel;
    private object? adLevelImage;
    // One gated start waits for its advert at a time; a press meanwhile, or a second answer, does nothing.
    private readonly RewardedRequest advert = new();
    // A start has been asked for and the board not yet handed the level.
    private bool levelStartPending;

    public LevelStarter(CatalogueIndex catalogue, PageNavigation pages)
    {
        this.catalogue = catalogue;
        this.pages = pages;
    }

    public void StartCategoryGame(int categoryID, int levelID, object? levelIMG, bool startAutomatically = false)
    {
        if (StartRefused()) return;
        string key = LevelKeys.CategoryKey(categoryID, levelID);
        string? picture = catalogue.Reference(categoryID, levelID);
        if (!PictureAvailable(key, picture)) return;
        LevelProgress.nextLevel = key;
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
        LevelProgress.nextLevel = levelKey;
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
        string? picture = catalogue.Reference(year, month, day);
        if (!PictureAvailable(key, picture)) return;
        LevelProgress.nextLevel = key;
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
        LevelProgress.nextLevel = levelKey;
        textRef = textureReference;
        StartGame();
        return true;
    }

    /// <summary>
    /// Starts a level by its key, as a level item does: with <paramref name="skipWarningPopup"/> a
    /// started category level continues without the dialog. False when the start was refused.
    /// </summary>
    public bool StartLevelKey(string key, bool skipWarningPopup, object? levelIMG = null)
    {
        if (StartRefused() || catalogue.ReferenceOfKey(key) is null) return false;
        var n = key.Split('_').Select(p => int.Parse(p, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        if (LevelKeys.IsDailyKey(key)) StartDailyGame(n[0], n[1], n[2]);
        else StartCategoryGame(n[0], n[1], levelIMG, skipWarningPopup);
        return true;
    }

    /// <summary>Reads the level's progress and covers the screen, then hands the level to the board.</summary>
    public void StartGame()
    {
        if (StartRefused()) return;
        LevelProgress.levelData = SaveManager.GetString(LevelProgress.nextLevel);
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
        string level = LevelProgress.nextLevel;
        LevelServices.PlayMusicFade(LevelKeys.IsDailyKey(level) ? "DailyLevel" : "Gameplay", 1f);
        pages.SetMenu(0);
        if (board is null) DLog.LogError("No painting controller to load the level into.");
        else board.LoadGame(level, textRef);
        LevelServices.LevelStart(level);
        SaveManager.SaveValue(LevelsWithoutInterstitialKey, SaveManager.GetIntValue(LevelsWithoutInterstitialKey) + 1);
        LevelServices.LoadInterstitial();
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
}
