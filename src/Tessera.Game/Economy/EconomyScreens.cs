using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Economy;

/// <summary>
/// What the economy adds to the main scene: the currency anchors and icons, the flying-currency
/// effect, the achievement toasts, the counters in the top bars and the achievements page.
/// </summary>
public sealed class EconomyScreens
{
    public const string AchievementsPopup = "Achievements-Popup";

    public ParticleManager particles = null!;
    public AchievementsController achievements = null!;
    public AchievementToast toast = null!;
    public readonly List<CurrencyUI> counters = new();

    /// <summary>
    /// Builds the economy's objects under <paramref name="parent"/>, the counters into the given top
    /// bars, and registers the achievements page. Tiers come from <paramref name="tiers"/>.
    /// </summary>
    public static EconomyScreens Build(Transform parent, IEnumerable<AchievementData> tiers, Transform? levelsTopBar, Transform? paintingTopBar, Action? openAchievements = null)
    {
        var e = new EconomyScreens();
        var root = new GameObject("Economy", parent);

        root.AddComponent<RewardCodeKey>();
        RewardCodePopup.RegisterTemplates(PopupManager.DefaultLoader as TemplateRegistry);

        var anchors = root.AddComponent<UIPositionManager>();
        anchors.currencySprite = CurrencyIcons.Currencies;
        anchors.currencyPosition = new Transform?[CurrencyIcons.Currencies.Length];

        // Above the popups: the toast, and over it the flying icons.
        var layer = UIKit.Canvas("EconomyLayer", root.transform, 520);
        e.toast = BuildToast(layer.transform);
        e.particles = new GameObject("Particles", layer.transform).AddComponent<ParticleManager>();
        e.particles.gameObject.AddComponent<RectTransform>().Stretch();
        EM.Particles = e.particles;

        e.achievements = root.AddComponent<AchievementsController>();
        e.achievements.gameAchievements = tiers.ToList();
        e.achievements.toast = e.toast;
        e.achievements.particles = e.particles;
        e.toast.achievementsController = e.achievements;

        if (levelsTopBar != null)
        {
            // The title sits in the middle of the strip: the balances on its left, the page's buttons on its right.
            e.counters.AddRange(Balances(levelsTopBar, new Vector2(0, 1), new Vector2(30, -70), new Vector2(0, 1), LevelsCoinWidth, LevelsGemWidth));
            var open = UIKit.Panel("AchievementsButton", levelsTopBar, new Color(1, 1, 1, 0.9f), stretch: false);
            open.sprite = CurrencyIcons.Trophy;
            open.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(110, 110), new Vector2(-30, -55), new Vector2(1, 1));
            var button = open.gameObject.AddComponent<BasicButton>();
            button.onClick += openAchievements ?? (() => PopupManager.Instance?.CallForPopup(AchievementsPopup));
            DailyRewardScreens.MenuButton(levelsTopBar);
        }
        if (paintingTopBar != null)
        {
            // Hanging below the bar: the power-up stock on the left, the balances on the right.
            e.counters.AddRange(Balances(paintingTopBar, new Vector2(1, 0), new Vector2(-30, -12), new Vector2(1, 1), 250, 200));
            var stock = new GameObject("PowerUps", paintingTopBar);
            stock.AddComponent<RectTransform>().Anchor(new Vector2(0, 0), new Vector2(490, 72), new Vector2(30, -12), new Vector2(0, 1));
            var row = stock.AddComponent<HorizontalLayoutGroup>();
            row.spacing = 20;
            foreach (var type in new[] { CurrencyType.MagicWand, CurrencyType.Bomb, CurrencyType.Bucket }) e.counters.Add(Counter(stock.transform, type, 150));
        }
        RegisterPage(PopupManager.DefaultLoader as TemplateRegistry);
        DailyRewardScreens.RegisterTemplates(PopupManager.DefaultLoader as TemplateRegistry);
        return e;
    }

    /// <summary>Widths of the levels page's coin and gem pills; the page title keeps clear of them.</summary>
    public const float LevelsCoinWidth = 230, LevelsGemWidth = 170, BalanceGap = 12;

    /// <summary>
    /// The coin and gem pills side by side at <paramref name="position"/> of <paramref name="anchor"/>:
    /// a pivot on the left puts the coins first, one on the right puts them last, so the coins keep the
    /// corner either way.
    /// </summary>
    public static CurrencyUI[] Balances(Transform parent, Vector2 anchor, Vector2 position, Vector2 pivot, float coinWidth, float gemWidth)
    {
        var coins = Counter(parent, CurrencyType.SoftCurrency, coinWidth);
        var gems = Counter(parent, CurrencyType.HardCurrency, gemWidth);
        float side = pivot.X < 0.5f ? 1 : -1;
        coins.gameObject.GetComponent<RectTransform>()!.Anchor(anchor, new Vector2(coinWidth, 72), position, pivot);
        gems.gameObject.GetComponent<RectTransform>()!.Anchor(anchor, new Vector2(gemWidth, 72), position + new Vector2(side * (coinWidth + BalanceGap), 0), pivot);
        return [coins, gems];
    }

    /// <summary>A pill with the currency's icon and its balance.</summary>
    public static CurrencyUI Counter(Transform parent, CurrencyType type, float width)
    {
        var pill = UIKit.Panel(type + "Counter", parent, new Color(1, 1, 1, 0.92f), stretch: false);
        // Shown only once configured, so it subscribes to its own currency.
        pill.gameObject.SetActive(false);
        pill.raycastTarget = false;
        pill.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(width, 72);
        var icon = UIKit.Panel("Icon", pill.transform, Color.white, stretch: false);
        icon.sprite = CurrencyIcons.Currencies[(int)type];
        icon.raycastTarget = false;
        icon.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 0.5f), new Vector2(60, 60), new Vector2(8, 0), new Vector2(0, 0.5f));
        var text = UIKit.Plain("Value", pill.transform, "0", 44, UIKit.Ink);
        text.alignment = TextAnchor.MiddleRight;
        var rect = text.gameObject.GetComponent<RectTransform>()!;
        rect.Stretch();
        rect.sizeDelta = new Vector2(-96, 0);
        rect.anchoredPosition = new Vector2(30, 0);
        var ui = pill.gameObject.AddComponent<CurrencyUI>();
        ui.currencyText = text;
        ui.currencyType = type;
        pill.gameObject.SetActive(true);
        return ui;
    }

    private static AchievementToast BuildToast(Transform layer)
    {
        var go = new GameObject("AchievementToast", layer);
        go.AddComponent<RectTransform>().Stretch();
        var card = UIKit.Panel("Card", go.transform, new Color(0.16f, 0.17f, 0.22f, 0.96f), stretch: false);
        card.raycastTarget = false;
        var cardRect = card.gameObject.GetComponent<RectTransform>()!;
        cardRect.Anchor(new Vector2(0.5f, 1), new Vector2(940, 190), new Vector2(0, 0), new Vector2(0.5f, 1));
        var toast = go.AddComponent<AchievementToast>();
        toast.card = cardRect;
        toast.typesIMG = CurrencyIcons.Counters;
        toast.typeImg = UIKit.Panel("Type", card.transform, Color.white, stretch: false);
        toast.typeImg.raycastTarget = false;
        toast.typeImg.Place(0.1f, 0.5f, 130, 130);
        toast.title = UIKit.Plain("Title", card.transform, "", 46, UIKit.Paper);
        toast.title.alignment = TextAnchor.MiddleLeft;
        toast.title.Place(0.52f, 0.68f, 620, 64);
        toast.description = UIKit.Plain("Description", card.transform, "", 32, new Color(0.85f, 0.86f, 0.9f));
        toast.description.alignment = TextAnchor.MiddleLeft;
        toast.description.Place(0.52f, 0.32f, 620, 90);
        toast.rewardImg = UIKit.Panel("Reward", card.transform, Color.white, stretch: false);
        toast.rewardImg.raycastTarget = false;
        toast.rewardImg.Place(0.9f, 0.62f, 80, 80);
        toast.rewardText = UIKit.Plain("RewardAmount", card.transform, "", 34, UIKit.Paper);
        toast.rewardText.Place(0.9f, 0.22f, 140, 50);
        toast.BuildAnimator();
        go.SetActive(false);
        return toast;
    }

    /// <summary>Registers the achievements page as a popup template.</summary>
    private static void RegisterPage(TemplateRegistry? registry) =>
        registry?.Register(PopupManager.Folder + AchievementsPopup + TemplateRegistry.Extension, new Template(AchievementsPopup, BuildPage));

    private static void BuildPage(GameObject go)
    {
        go.AddComponent<RectTransform>().Stretch();
        var page = UIKit.Panel("Page", go.transform, UIKit.Paper);
        var popup = go.AddComponent<AchievementsPage>();
        popup.isLoadable = true;
        popup.backgroundColor = new Color(0, 0, 0, 0);
        var animator = go.AddComponent<Animator>();
        animator.AddState(new AnimatorState("Open", 0.2f, t => page.color = new Color(UIKit.Paper.r, UIKit.Paper.g, UIKit.Paper.b, t)));
        animator.AddState(new AnimatorState("Close", 0.2f, t => page.color = new Color(UIKit.Paper.r, UIKit.Paper.g, UIKit.Paper.b, 1 - t)));
        popup.animator = animator;
        popup.destroyTime = 0.2f;

        var title = UIKit.Label("Title", page.transform, "Achievements_Title", 72, UIKit.Ink);
        title.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(800, 120), new Vector2(0, -30), new Vector2(0.5f, 1));
        var back = UIKit.Button("Back", page.transform, "", popup.Close, new Color(0.9f, 0.91f, 0.94f));
        back.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(120, 120), new Vector2(30, -30), new Vector2(0, 1));
        var arrow = UIKit.Plain("Arrow", back.transform, "\u2190", 64, UIKit.Ink);
        arrow.gameObject.GetComponent<RectTransform>()!.Stretch();

        var list = new GameObject("Rows", page.transform);
        var listRect = list.AddComponent<RectTransform>();
        listRect.anchorMin = new Vector2(0, 0);
        listRect.anchorMax = new Vector2(1, 1);
        listRect.sizeDelta = new Vector2(-60, -200);
        listRect.anchoredPosition = new Vector2(0, -90);
        popup.list = list.transform;
        foreach (var type in AchievementsManager.Members) popup.rows.Add(Row(list.transform, type));
    }

    private static AchievementProgression Row(Transform list, AchievementType type)
    {
        var go = new GameObject(type.ToString(), list);
        go.AddComponent<RectTransform>();
        var row = go.AddComponent<AchievementProgression>();
        row.type = type;
        row.typesIMG = CurrencyIcons.Counters;
        row.backgroundNormal = UIKit.Panel("Normal", go.transform, UIKit.Card);
        row.backgroundDone = UIKit.Panel("Done", go.transform, new Color(0.86f, 0.95f, 0.86f));
        row.typeImg = UIKit.Panel("Type", go.transform, Color.white, stretch: false);
        Fit(row.typeImg, 0, 0.5f, 0.12f, 0.9f, square: true);
        row.title = UIKit.Plain("Title", go.transform, "", 34, UIKit.Ink);
        row.title.alignment = TextAnchor.MiddleLeft;
        Fit(row.title, 0.14f, 0.72f, 0.6f, 0.42f);
        row.description = UIKit.Plain("Description", go.transform, "", 24, new Color(0.4f, 0.42f, 0.48f));
        row.description.alignment = TextAnchor.MiddleLeft;
        Fit(row.description, 0.14f, 0.42f, 0.6f, 0.3f);
        var track = UIKit.Panel("SliderTrack", go.transform, new Color(0.86f, 0.87f, 0.9f), stretch: false);
        Fit(track, 0.14f, 0.15f, 0.52f, 0.16f);
        row.slider = UIKit.Panel("Slider", track.transform, new Color(0.33f, 0.72f, 0.45f));
        row.slider.type = ImageType.Filled;
        row.progress_actualAchievement = UIKit.Plain("Value", go.transform, "", 24, UIKit.Ink);
        Fit(row.progress_actualAchievement, 0.67f, 0.15f, 0.16f, 0.3f);
        row.progress_achievements = UIKit.Plain("Tier", go.transform, "", 26, UIKit.Ink);
        Fit(row.progress_achievements, 0.67f, 0.62f, 0.14f, 0.4f);
        row.rewardImg = UIKit.Panel("RewardIcon", go.transform, Color.white, stretch: false);
        Fit(row.rewardImg, 0.84f, 0.5f, 0.07f, 0.5f, square: true);
        row.reward = UIKit.Plain("Reward", go.transform, "", 30, UIKit.Ink);
        Fit(row.reward, 0.92f, 0.5f, 0.1f, 0.5f);
        row.doneLabel = UIKit.Label("DoneLabel", go.transform, "Achievements_Done", 36, new Color(0.2f, 0.5f, 0.3f));
        Fit(row.doneLabel, 0.84f, 0.5f, 0.26f, 0.6f);
        foreach (var g in go.GetComponentsInChildren<Graphic>()) g.raycastTarget = false;
        return row;
    }

    /// <summary>Places a part by fractions of its row: centre x, centre y, width and height.</summary>
    private static void Fit(Component c, float x, float y, float width, float height, bool square = false)
    {
        var rect = c.gameObject.GetComponent<RectTransform>()!;
        if (square)
        {
            // Width here is the most of the row's width the icon may take.
            rect.anchorMin = new Vector2(x, y - height / 2);
            rect.anchorMax = new Vector2(x, y + height / 2);
            rect.pivot = new Vector2(0, 0.5f);
            rect.sizeDelta = new Vector2(0, 0);
            rect.gameObject.AddComponent<SquareIcon>().maxWidthOfRow = width - 0.02f;
            rect.anchoredPosition = new Vector2(12, 0);
            return;
        }
        rect.anchorMin = new Vector2(x, y - height / 2);
        rect.anchorMax = new Vector2(x + width, y + height / 2);
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
    }
}

/// <summary>
/// Keeps an icon square: as high as the band its anchors give, but no wider than a share of its
/// row, so a narrow window shrinks it instead of letting it run into the texts beside it.
/// </summary>
public sealed class SquareIcon : MonoBehaviour
{
    public float maxWidthOfRow = 0.1f;

    protected override void LateUpdate()
    {
        var rect = gameObject.GetComponent<RectTransform>();
        var row = transform.parent?.gameObject.GetComponent<RectTransform>();
        if (rect == null || row == null) return;
        var rowSize = row.size;
        float band = (rect.anchorMax.Y - rect.anchorMin.Y) * rowSize.Y;
        float side = Math.Min(band, rowSize.X * maxWidthOfRow);
        var wanted = new Vector2(side, side - band);
        if (Vector2.DistanceSquared(rect.sizeDelta, wanted) > 0.0001f) rect.sizeDelta = wanted;
    }
}

/// <summary>The achievements page: every counter's next tier with its progress, refreshed each time it opens.</summary>
public sealed class AchievementsPage : Popup
{
    public readonly List<AchievementProgression> rows = new();
    public Transform? list;

    protected override void OnEnable()
    {
        base.OnEnable();
        Refresh();
    }

    /// <summary>Updates every row (a reached tier moves its row to the end), then lays them out.</summary>
    public void Refresh()
    {
        foreach (var row in rows) row.transform.SetAsLastSibling();
        foreach (var row in rows) row.UpdateData();
        Layout();
    }

    private Vector2 laidOutFor;

    /// <summary>Columns of rows sharing the list's height: two where the page is wide, one otherwise.</summary>
    private void Layout()
    {
        if (list == null) return;
        var size = list.gameObject.GetComponent<RectTransform>()!.size;
        laidOutFor = size;
        var shown = new List<RectTransform>();
        for (int i = 0; i < list.childCount; i++)
        {
            var child = list.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<RectTransform>() is { } r) shown.Add(r);
        }
        int columns = size.X > 1500 ? 2 : 1;
        int perColumn = Math.Max(1, (shown.Count + columns - 1) / columns);
        for (int i = 0; i < shown.Count; i++)
        {
            int column = i / perColumn, place = i % perColumn;
            shown[i].anchorMin = new Vector2(column / (float)columns, 1f - (place + 1) / (float)perColumn);
            shown[i].anchorMax = new Vector2((column + 1) / (float)columns, 1f - place / (float)perColumn);
            shown[i].sizeDelta = new Vector2(columns > 1 ? -24 : 0, -8);
            shown[i].anchoredPosition = Vector2.Zero;
        }
    }

    protected override void LateUpdate()
    {
        // A resized window lays the rows out again.
        if (list != null && list.gameObject.GetComponent<RectTransform>()!.size != laidOutFor) Layout();
    }
}
