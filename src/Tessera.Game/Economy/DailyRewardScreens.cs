using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;
using Tessera.Game.Timing;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Economy;

/// <summary>One day of a reward calendar on screen: every reward of the day, each its icon over its amount.</summary>
public sealed class DailyRewardTile
{
    /// <summary>The most rewards one day shows.</summary>
    public const int MaxRewards = 3;

    public Image background = null!, focus = null!;
    public Text title = null!, check = null!;
    public readonly List<(Image icon, Text amount)> rewards = new();

    public static readonly Color Normal = new(0.93f, 0.93f, 0.95f);
    public static readonly Color Today = new(1f, 0.93f, 0.68f);
    public static readonly Color Claimed = new(0.80f, 0.90f, 0.80f);
    /// <summary>The band behind a focused day's title, dark enough for its pale title.</summary>
    public static readonly Color Focus = new(0.20f, 0.24f, 0.32f);

    public static DailyRewardTile Build(Transform parent, int index, float x, float y)
    {
        var t = new DailyRewardTile { background = UIKit.Panel("Day" + index, parent, Normal, stretch: false) };
        t.background.Place(x, y, 190, 230);
        var box = t.background.transform;
        t.focus = UIKit.Panel("Focus", box, Focus, stretch: false);
        t.focus.raycastTarget = false;
        t.focus.Place(0.5f, 0.86f, 190, 52);
        t.focus.gameObject.SetActive(false);
        t.title = UIKit.Plain("Title", box, "", 30, UIKit.Ink);
        t.title.Place(0.5f, 0.86f, 180, 44);
        for (int i = 0; i < MaxRewards; i++)
        {
            var icon = UIKit.Panel("Icon" + i, box, Color.white, stretch: false);
            icon.raycastTarget = false;
            var amount = UIKit.Plain("Amount" + i, box, "", 34, UIKit.Ink);
            t.rewards.Add((icon, amount));
        }
        t.check = UIKit.Plain("Check", box, "✓", 80, new Color(0.18f, 0.55f, 0.25f));
        t.check.Place(0.5f, 0.52f, 120, 120);
        return t;
    }

    /// <summary>Fills the day; a <paramref name="focused"/> day's title sits on the dark focus band.</summary>
    public void Show(IReadOnlyList<DailyRewardValues> values, string titleText, bool today, bool claimed, bool focused = false)
    {
        background.color = claimed ? Claimed : today ? Today : Normal;
        focus.gameObject.SetActive(focused);
        title.text = titleText;
        int n = Math.Min(values.Count, MaxRewards);
        // Side by side across the tile; smaller when they share it.
        float size = n <= 1 ? 90 : 64, amountSize = n <= 1 ? 34 : 28;
        for (int i = 0; i < rewards.Count; i++)
        {
            var (icon, amount) = rewards[i];
            bool shown = i < n;
            icon.gameObject.SetActive(shown);
            amount.gameObject.SetActive(shown);
            if (!shown) continue;
            float x = (i + 0.5f) / n;
            icon.sprite = CurrencyIcons.Currencies[(int)values[i].currency];
            icon.Place(x, 0.52f, size, size);
            amount.text = RewardButton.Amount(values[i].amount);
            amount.fontSize = amountSize;
            amount.Place(x, 0.15f, 180f / n, 44);
        }
        check.gameObject.SetActive(claimed);
    }

    /// <summary>Where reward <paramref name="i"/> of the day is drawn (the first when there is no such reward).</summary>
    internal Vector2 IconPoint(int i = 0) => UIPoints.ScreenCenter(rewards[i < rewards.Count && rewards[i].icon.gameObject.activeSelf ? i : 0].icon.transform);
}

/// <summary>The weekly login calendar popup: seven days, today's claimable once per local day.</summary>
public sealed class DailyReward_Popup : Popup
{
    public WeeklyCalendar calendar = new(new WeeklyRewardsConfig());
    public readonly List<DailyRewardTile> dailies = new();
    public GameObject? redeemBTN, closeBTN;

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    public void Refresh()
    {
        foreach (var day in calendar.Days(dailies.Count))
        {
            string title = day.today ? "<color=#2377CC>" + Localization.Text("General_Today") + "</color>" : Localization.Text("Generic_DayNumber", day.index + 1);
            dailies[day.index].Show(day.rewards, title, day.today, day.claimed);
        }
        bool claimable = WeeklyCalendar.IsClaimable();
        redeemBTN?.SetActive(claimable);
        // The way out is always offered, beside the claim while there is one.
        closeBTN?.SetActive(true);
        if (redeemBTN != null && closeBTN != null) UIKit.ArrangeDialogButtons(redeemBTN, closeBTN);
    }

    public void PayReward()
    {
        int tile = DayMath.Mod(calendar.todayDay, WeeklyCalendar.CycleDays);
        if (!calendar.PayReward((day, reward) => day < dailies.Count ? dailies[day].IconPoint(reward) : null))
        {
            Close();
            return;
        }
        redeemBTN?.SetActive(false);
        Refresh();
        if (tile < dailies.Count) dailies[tile].check.gameObject.SetActive(true);
        CloseInSeconds(1.5f);
    }
}

/// <summary>The day-by-day window: one reward per claim, the next day opening at 08:00 local on the trusted clock.</summary>
public sealed class DailyRewardWindow : Popup
{
    public DailyRewardConfig config = new();
    public DailyRewardWindowState? state;
    public Text? title, timerText;
    public GameObject? claimBtn;
    public readonly List<DailyRewardTile> dailyItems = new();
    private Action<float>? tick;

    protected override void OnEnable()
    {
        base.OnEnable();
        state = new DailyRewardWindowState(config);
        SetTitle();
        SetData();
        tick ??= DoTimer;
        TimeManager.OneSecondEV += tick;
    }

    protected override void OnDisable()
    {
        if (tick != null) TimeManager.OneSecondEV -= tick;
        base.OnDisable();
    }

    public void SetTitle()
    {
        if (title != null && state != null)
            title.text = Localization.Text("DailyReward_Title") + "  <color=#F6E19C>" + (state.lastClaimedDReward + 1) + "</color> / " + dailyItems.Count;
    }

    public void SetData()
    {
        if (state == null) return;
        bool ready = state.SetData();
        for (int d = 0; d < dailyItems.Count; d++)
        {
            var reward = config.RewardOfDay(d);
            bool active = ready && d == state.actualDRDay;
            string text = active ? "<color=#F6E19C>" + Localization.Text("General_Today") + "</color>" : Localization.Text("Generic_DayNumber", d + 1);
            dailyItems[d].Show(reward == null ? Array.Empty<DailyRewardValues>() : [reward], text, active, state.lastClaimedDReward >= d, focused: active);
        }
        claimBtn?.SetActive(ready && state.canClaim);
        DoTimer(1);
    }

    /// <summary>The one-second tick: the time until the next day; once it passed, the next day opens.</summary>
    public void DoTimer(float _)
    {
        if (state == null || timerText == null) return;
        if (!DailyClock.TrustedReady)
        {
            timerText.text = "";
            return;
        }
        var left = state.TimeLeft();
        if (left <= TimeSpan.Zero)
        {
            SetData();
            return;
        }
        timerText.text = Localization.Text(RewardButton.NextInKey) + " " + Extensions.GetRemainingTimeForSpan(left);
    }

    public void ClaimDailyReward()
    {
        if (state == null) return;
        claimBtn?.SetActive(false);
        int tile = state.actualDRDay;
        var from = tile >= 0 && tile < dailyItems.Count ? dailyItems[tile].IconPoint() : (Vector2?)null;
        if (state.ClaimDailyReward(from))
        {
            SetTitle();
            SetData();
        }
        CloseInSeconds(3f);
    }
}

/// <summary>The popup templates of the daily rewards and the menu's daily reward button.</summary>
public static class DailyRewardScreens
{
    public const string WeeklyPopup = "DailyReward-Popup";
    public const string WindowPopup = "DailyRewardWindow-Popup";

    /// <summary>The reward tables loaded, one per game context.</summary>
    private sealed class Configs
    {
        public WeeklyRewardsConfig Weekly = new();
        public DailyRewardConfig Daily = new();
    }

    private static Configs R => GameContext.Current.Slot<Configs>();

    /// <summary>The reward tables, read by <see cref="Load"/> from the assets' config folder.</summary>
    public static WeeklyRewardsConfig Weekly { get => R.Weekly; private set => R.Weekly = value; }
    public static DailyRewardConfig Daily { get => R.Daily; private set => R.Daily = value; }

    public static void Load(string assetsRoot)
    {
        Weekly = WeeklyRewardsConfig.Load(Path.Combine(assetsRoot, "config", WeeklyRewardsConfig.FileName));
        Daily = DailyRewardConfig.Load(Path.Combine(assetsRoot, "config", DailyRewardConfig.FileName));
    }

    public static void RegisterTemplates(TemplateRegistry? registry)
    {
        if (registry == null) return;
        registry.Register(PopupManager.Folder + WeeklyPopup + TemplateRegistry.Extension, new Template(WeeklyPopup, BuildWeekly));
        registry.Register(PopupManager.Folder + WindowPopup + TemplateRegistry.Extension, new Template(WindowPopup, BuildWindow));
    }

    /// <summary>Places the seven tiles of a calendar: four in the upper row, three below.</summary>
    private static void Tiles(Transform card, List<DailyRewardTile> tiles, float top, float bottom)
    {
        for (int i = 0; i < 7; i++)
        {
            bool upper = i < 4;
            float x = upper ? 0.14f + 0.24f * i : 0.26f + 0.24f * (i - 4);
            tiles.Add(DailyRewardTile.Build(card, i, x, upper ? top : bottom));
        }
    }

    private static void BuildWeekly(GameObject go)
    {
        var card = UIKit.Dialog<DailyReward_Popup>(go, "Weekly_Title", "", out var popup, 1300);
        popup.calendar = new WeeklyCalendar(Weekly);
        Tiles(card.transform, popup.dailies, 0.70f, 0.50f);

        // The free gems of the day and the gems for an advert, each locked for its cooldown.
        AddRewardButton(card.transform, "FreeGems", ChargeType.Free, "RewardButton_Free", 0.27f, 1440, "FreeDailyGems");
        AddRewardButton(card.transform, "GemsAd", ChargeType.Ad, "RewardButton_Ad", 0.73f, RemoteDefaults.Int(RewardButton.AdWaitTimeKey), "GemsAd");

        popup.redeemBTN = UIKit.Button("Redeem", card.transform, "DailyReward_Claim", popup.PayReward).gameObject;
        popup.closeBTN = UIKit.Button("Close", card.transform, "Button_Close", popup.Close, UIKit.Muted).gameObject;
        UIKit.Button("Chest", card.transform, "DailyReward_Window", () => PopupManager.Instance?.CallForPopup(WindowPopup), UIKit.Muted)
            .Place(0.5f, 0.06f, 400, 80);
    }

    /// <summary>A reward button of gems on <paramref name="go"/>, locked for <paramref name="cooldown"/> minutes under <paramref name="key"/>; its amount's default is the remote value's built-in one.</summary>
    public static RewardButton GemButton(GameObject go, string key, ChargeType charge, int cooldown, string remoteValue)
    {
        var b = go.AddComponent<RewardButton>();
        b.chargeType = charge;
        b.rewardType = CurrencyType.HardCurrency;
        b.rewardAmount = RemoteDefaults.Int(remoteValue);
        b.cooldownMinutes = cooldown;
        b.cooldownKey = key;
        b.remoteRewardValue = remoteValue;
        return b;
    }

    private static void AddRewardButton(Transform card, string key, ChargeType charge, string labelKey, float x, int cooldown, string remoteValue)
    {
        var back = UIKit.Panel(key, card, UIKit.Accent, stretch: false);
        back.Place(x, 0.32f, 380, 130);
        var go = back.gameObject;
        go.SetActive(false);
        var b = GemButton(go, key, charge, cooldown, remoteValue);
        b.button = go.AddComponent<BasicButton>();
        b.rewardIcon = back.transform;
        var label = UIKit.Label("Label", back.transform, labelKey, 38, UIKit.Paper);
        label.raycastTarget = false;
        label.gameObject.GetComponent<RectTransform>()!.Stretch();
        b.labelObject = label.gameObject;
        b.timerText = UIKit.Plain("Timer", back.transform, "", 30, UIKit.Paper);
        b.timerText.raycastTarget = false;
        b.timerText.gameObject.GetComponent<RectTransform>()!.Stretch();
        b.timerObject = b.timerText.gameObject;
        go.SetActive(true);
    }

    private static void BuildWindow(GameObject go)
    {
        var card = UIKit.Dialog<DailyRewardWindow>(go, "", "", out var window, 1100);
        window.config = Daily;
        window.title = card.transform.Find("Title")?.gameObject.GetComponent<Text>();
        Tiles(card.transform, window.dailyItems, 0.66f, 0.42f);
        window.timerText = UIKit.Plain("Timer", card.transform, "", 38, UIKit.Ink);
        window.timerText.Place(0.5f, 0.25f, 820, 60);
        window.claimBtn = UIKit.Button("Claim", card.transform, "DailyReward_Claim", window.ClaimDailyReward).gameObject;
        window.claimBtn.GetComponent<RectTransform>()!.Place(0.28f, 0.1f, 340, 110);
        UIKit.Button("Close", card.transform, "Button_Close", window.Close, UIKit.Muted).Place(0.72f, 0.1f, 340, 110);
    }

    /// <summary>
    /// The menu's daily reward button in the levels page's top bar: shown while today's weekly
    /// reward is unclaimed, it opens the weekly calendar.
    /// </summary>
    public static GameObject MenuButton(Transform topBar)
    {
        var gift = UIKit.Panel("DailyRewardButton", topBar, new Color(1, 0.93f, 0.68f, 0.95f), stretch: false);
        gift.sprite = CurrencyIcons.Currencies[(int)CurrencyType.HardCurrency];
        gift.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(110, 110), new Vector2(-160, -55), new Vector2(1, 1));
        gift.gameObject.AddComponent<BasicButton>().onClick += () => PopupManager.Instance?.CallForPopup(WeeklyPopup);
        var watcher = gift.gameObject.AddComponent<DailyRewardButtonWatcher>();
        watcher.Apply();
        return gift.gameObject;
    }
}

/// <summary>Keeps the menu's daily reward button to the weekly calendar's rule: looks again every second.</summary>
public sealed class DailyRewardButtonWatcher : MonoBehaviour
{
    private Action<float>? tick;
    private Image? image;

    protected override void OnEnable()
    {
        WeeklyCalendar.OnLevelsPageShown();
        tick ??= _ => Apply();
        TimeManager.OneSecondEV += tick;
        Apply();
    }

    protected override void OnDisable()
    {
        if (tick != null) TimeManager.OneSecondEV -= tick;
    }

    /// <summary>Dimmed and quiet once today's reward is claimed; bright while it waits.</summary>
    public void Apply()
    {
        image ??= GetComponent<Image>();
        bool claimable = WeeklyCalendar.IsClaimable();
        if (image != null) image.color = claimable ? new Color(1, 0.93f, 0.68f, 0.95f) : new Color(1, 1, 1, 0.35f);
    }
}
