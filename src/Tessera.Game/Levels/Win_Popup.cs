using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Levels;

/// <summary>
/// The popup of a finished picture: pays its size-tier reward once per level with flying coins,
/// offers what to paint next (the latest unfinished picture, today's daily picture and up to three
/// random suggestions), may show an interstitial, and leads back to the menu page the player came from.
/// </summary>
public sealed class Win_Popup : Popup
{
    public const string PopupName = "Win-Popup";
    public const string Placement = "LevelWin";
    public const float FirstWait = 1f, PayWait = 0.9f;

    public GameManager gManager = null!;
    public WinLevelItem[] continueLevel = Array.Empty<WinLevelItem>();
    public WinLevelItem[] otherLevels = Array.Empty<WinLevelItem>();
    public WinLevelItem? dailyLevel;
    public Sprite? loading;
    public Transform? rewardIcon;
    public Text? rewardText;
    public GameObject? backButton;
    public GameObject? raycastBlocker;
    public ScrollRect? scrollRect;
    public int[] tilesThreshold = new int[7];
    public int[] rewardthreshold = new int[7];
    public bool showNotificationPrompt;
    /// <summary>The finished picture on top of the card.</summary>
    public Image? finishedPicture;

    /// <summary>Random order of categories and levels (seeded in tests).</summary>
    public Random random = Random.Shared;
    /// <summary>The device's local time: today's daily picture follows the local date.</summary>
    public static Func<DateTime> LocalNow { get => WinPopupClock.Of.LocalNow; set => WinPopupClock.Of.LocalNow = value; }
    /// <summary>The level this popup was set up for, and the cells of its picture (from the board in memory).</summary>
    public string levelKey { get; private set; } = "";
    public int cells { get; private set; }
    /// <summary>The reward routine runs: input is blocked.</summary>
    public bool paying { get; private set; }

    private Coroutine? reward;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (gManager == null) return;
        if (finishedPicture != null) WinPopupView.ShowFinishedPicture(gManager, finishedPicture);
        SetUp();
    }

    /// <summary>The back key: like the back button.</summary>
    public override void Back() => GoBack();

    protected override void OnDisable()
    {
        base.OnDisable();
        // The Timelapse button was offered: leaving the popup lets the painting order go.
        PictureShare.TimelapseOffered(levelKey);
        paying = false;
        reward = null;
    }

    /// <summary>Fills the popup for the level just finished and starts paying.</summary>
    private void SetUp()
    {
        levelKey = GameManager.nextLevel;
        // The stored progress string was deleted at 100 %; the board's string in memory still has every cell.
        cells = GameManager.levelData.Length;
        (tilesThreshold, rewardthreshold) = WinRewards.Read();
        SetDaily();
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (var slot in continueLevel) slot.Hide();
        int nextContinue = 0;
        // Only a picture the slot can start: own and file pictures have no catalogue reference.
        string? latest = GameManager.allPlayedLevels.FirstOrDefault(k =>
            !string.IsNullOrWhiteSpace(k) && Percentage(k) != 100 && !LevelKeys.IsDailyKey(k) && gManager.ReferenceOfKey(k) != null);
        if (latest != null && continueLevel.Length > 0)
        {
            continueLevel[0].Init(gManager, latest, loading, skipWarningPopup: true);
            used.Add(latest);
            nextContinue = 1;
        }
        Suggest(used, nextContinue);
        scrollRect?.ScrollBy(new Vector2(0, -1e6f));
        if (reward != null) StopCoroutine(reward);
        reward = StartCoroutine(PayReward());
    }

    private static int Percentage(string key) => SaveManager.GetIntValue(LevelKeys.ProgressKey(key));

    /// <summary>Today's picture, by the device's local date (again when the day turns while the popup is open).</summary>
    internal void SetDaily()
    {
        showNotificationPrompt = false;
        var today = LocalNow();
        string key = LevelKeys.DailyKey(today.Year, today.Month, today.Day);
        if (Percentage(key) == 100)
        {
            dailyLevel?.Hide();
            showNotificationPrompt = true;
            return;
        }
        if (dailyLevel == null) return;
        if (gManager.ReferenceOfKey(key) is null) dailyLevel.Hide();
        else dailyLevel.Init(gManager, key, loading, skipWarningPopup: true, countdownFrom: () => LocalNow());
    }

    /// <summary>Up to three pictures, at most one per category, drawn at random; started ones go to continue slots.</summary>
    private void Suggest(HashSet<string> used, int nextContinue)
    {
        var categories = gManager.GetCategories().Select(c => (c, k: random.Next())).OrderBy(p => p.k).Select(p => p.c).ToList();
        int r = random.Next(3);
        foreach (var slot in otherLevels) slot.Hide();
        int i = 0;
        bool firstAdLevel = true;
        foreach (var category in categories)
        {
            if (i >= 3) break;
            var levels = category.levels.Select(l => (l, k: random.Next())).OrderBy(p => p.k).Select(p => p.l);
            foreach (var level in levels)
            {
                string key = LevelKeys.CategoryKey(category.categoryID, level.levelID);
                int percentage = Percentage(key);
                if (used.Contains(key) || percentage == 100) continue;
                if (level.isAd)
                {
                    if (firstAdLevel)
                    {
                        DLog.Log("Was Free");
                        firstAdLevel = percentage > 0;
                    }
                    else if (i != r) continue;
                }
                if (percentage > 0 && nextContinue < continueLevel.Length)
                    continueLevel[nextContinue++].Init(gManager, key, loading, skipWarningPopup: true);
                else if (i < otherLevels.Length)
                    otherLevels[i].Init(gManager, key, loading, skipWarningPopup: false, isAd: AdvertLock.Locked(key, percentage, level.isAd));
                used.Add(key);
                i++;
                break;
            }
        }
    }

    /// <summary>Pays the reward (once per level), then releases input; an interstitial may come first.</summary>
    public IEnumerator PayReward()
    {
        paying = true;
        // Continue is there from the start; the blocker keeps the rest of the card still while paying.
        backButton?.SetActive(true);
        raycastBlocker?.SetActive(true);
        int? paid = WinRewards.Pay(levelKey, cells, tilesThreshold, rewardthreshold);
        if (paid is not int amount)
        {
            rewardIcon?.gameObject.SetActive(false);
            yield return new WaitForSeconds(PayWait);
        }
        else
        {
            // An advert over the popup as it opens: the coin line and its coins wait until it closes.
            while (EM.Ads.AdvertShowing)
            {
                rewardIcon?.gameObject.SetActive(false);
                yield return null;
            }
            if (rewardText != null) rewardText.text = "+" + Shown.Number(amount);
            rewardIcon?.gameObject.SetActive(amount > 0);
            yield return new WaitForSeconds(FirstWait);
            if (amount > 0) FlyCoins(amount);
            yield return new WaitForSeconds(PayWait);
            rewardIcon?.gameObject.SetActive(false);
            if (showNotificationPrompt && !EM.Prefs.HasKey(Services.NotificationsManager.PermissionKey)) EM.Notifications.RequestNotificationPermission();
        }
        yield return null;
        FinishPaying();
    }

    /// <summary>The end of paying: an interstitial when one is due, and input back.</summary>
    private void FinishPaying()
    {
        if (reward != null) StopCoroutine(reward);
        reward = null;
        rewardIcon?.gameObject.SetActive(false);
        InterstitialCadence.ShowIfDue(Placement, ResetInterstitialValue);
        raycastBlocker?.SetActive(false);
        paying = false;
    }

    private void FlyCoins(int amount)
    {
        if (EM.Particles is not { } particles || rewardIcon == null) return;
        var target = CurrencyTargets.Current((int)CurrencyType.SoftCurrency);
        if (target == null) return;
        particles.SpawnParticles(UIPoints.ScreenCenter(rewardIcon), UIPoints.ScreenCenter(target), amount, (int)CurrencyType.SoftCurrency);
    }

    public void ResetInterstitialValue(bool value) => InterstitialCadence.Completed(value);

    /// <summary>The share buttons: the finished picture as a PNG, or the timelapse of its painting as a GIF.</summary>
    public void Share(PictureShare.Kind kind)
    {
        if (!isOpen) return;
        var texture = gManager.paintGM?.PictureTexture;
        // On the manager, so the notice still comes when the popup was left meanwhile.
        gManager.StartCoroutine(PictureShare.Share(kind, levelKey, texture));
    }

    /// <summary>The back button and the back key: close and return to the menu (while paying, the coins are already paid: the rest is cut short).</summary>
    public void GoBack()
    {
        if (!isOpen) return;
        if (paying) FinishPaying();
        Close();
        gManager.GoBackToMenu();
    }

    /// <summary>An item started a level: the popup goes.</summary>
    internal void LevelChosen()
    {
        if (isOpen) Close();
    }
}

/// <summary>
/// A picture offered by the win popup: its thumbnail (one use of the picture cache while shown),
/// an advert marker, and a tap that starts it. Today's daily picture also counts down to tomorrow.
/// </summary>
public sealed class WinLevelItem : MonoBehaviour
{
    public Image picture = null!;
    public GameObject? adMarker;
    /// <summary>The lock's gem price beside the advert marker: a click unlocks and starts the picture.</summary>
    public GameObject? gemUnlock;
    public Text? gemPrice;
    public Text? countdown;
    public Win_Popup? popup;
    public string levelKey = "";
    public bool skipWarningPopup, isAd;
    private GameManager? gManager;
    private Sprite? placeholder;
    private string? reference;
    private Func<DateTime>? countdownFrom;
    private readonly LevelPicture thumbnail = new();

    protected override void Awake() => thumbnail.Shown += sprite => picture.sprite = sprite;

    public void Init(GameManager gm, string key, Sprite? loading, bool skipWarningPopup, bool isAd = false, Func<DateTime>? countdownFrom = null)
    {
        gManager = gm;
        levelKey = key;
        placeholder = loading;
        this.skipWarningPopup = skipWarningPopup;
        this.isAd = isAd;
        this.countdownFrom = countdownFrom;
        reference = gm.ReferenceOfKey(key);
        adMarker?.SetActive(isAd);
        gemUnlock?.SetActive(isAd);
        if (gemPrice != null) gemPrice.text = LevelItem.GemPriceText();
        bool wasShown = gameObject.activeSelf;
        if (!wasShown) gameObject.SetActive(true);
        else Request();
        UpdateCountdown();
    }

    public void Hide() => gameObject.SetActive(false);

    protected override void OnEnable() => Request();

    // The picture use goes back when the item is hidden; the placeholder shows instead, so a
    // texture the cache let go is never drawn.
    protected override void OnDisable()
    {
        thumbnail.Release();
        picture.sprite = placeholder;
    }

    private void Request()
    {
        if (thumbnail.sprite == null || reference == null) picture.sprite = placeholder;
        if (reference != null) thumbnail.Request(reference);
        else thumbnail.Release();
    }

    private float nextCountdown;

    protected override void Update()
    {
        if (countdownFrom == null || Time.time < nextCountdown) return;
        UpdateCountdown();
    }

    private void UpdateCountdown()
    {
        if (countdown == null) return;
        countdown.gameObject.SetActive(countdownFrom != null);
        if (countdownFrom == null) return;
        var now = countdownFrom();
        nextCountdown = Time.time + 1f;
        // Past midnight the item moves on to the new day's picture.
        if (popup != null && LevelKeys.DailyKey(now.Year, now.Month, now.Day) != levelKey)
        {
            popup.SetDaily();
            return;
        }
        countdown.text = Timing.Timer.Step(DailyCalendar.CountdownEnd(now), now).text;
    }

    /// <summary>Starts the picture; a locked one first asks for its advert and stays in the popup without one.</summary>
    public void Tap()
    {
        if (gManager == null || levelKey.Length == 0 || popup is { paying: true }) return;
        if (isAd && AdvertLock.Locked(levelKey, 0, true))
        {
            gManager.OpenAdvertLock(levelKey, DailyCalendar.BasicAdPlacement, watched => { if (watched) StartLevel(); });
            return;
        }
        StartLevel();
    }

    /// <summary>Pays the lock's gems and starts the picture; too few gems leave it locked (the player is told).</summary>
    public void UnlockWithGems()
    {
        if (gManager == null || levelKey.Length == 0 || popup is { paying: true } || !isAd) return;
        if (!AdvertLock.UnlockWithGems(levelKey)) return;
        adMarker?.SetActive(false);
        gemUnlock?.SetActive(false);
        StartLevel();
    }

    private void StartLevel()
    {
        if (gManager!.StartLevelKey(levelKey, skipWarningPopup, thumbnail.sprite)) popup?.LevelChosen();
    }
}

/// <summary>The state of <see cref="Win_Popup"/> in the current game context.</summary>
internal sealed class WinPopupClock
{
    public static WinPopupClock Of => GameContext.Current.Slot<WinPopupClock>();

    public Func<DateTime> LocalNow = () => DailyClock.DeviceLocalNow;

    public static void Reset() => GameContext.Current.Reset<WinPopupClock>();
}
