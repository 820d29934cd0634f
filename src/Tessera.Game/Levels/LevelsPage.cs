using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Levels;

/// <summary>The levels page: the quick actions (keep painting, today's picture) above one row per category.</summary>
public sealed class LevelsPage : MonoBehaviour
{
    public GameManager gameManager = null!;
    public ScrollRect levelsScroll = null!;
    public RectTransform levelsContent = null!;
    public readonly List<CategoryHolder> rows = new();
    public GameObject quickActions = null!;
    public LevelItem lastLevelItem = null!;
    /// <summary>"Today" for the rows (new and not yet published levels): the daily calendar's today, the device's local date.</summary>
    public Func<DateTime> today = GameManager.Today;
    /// <summary>The page's contents changed: the menu lays it out again.</summary>
    public event Action? Changed;

    public static LevelsPage Build(Transform pages, GameManager gameManager)
    {
        var page = UIKit.Panel("LevelsPage", pages, new Color(0, 0, 0, 0));
        var l = page.gameObject.AddComponent<LevelsPage>();
        l.gameManager = gameManager;
        l.levelsScroll = page.gameObject.AddComponent<ScrollRect>();
        l.levelsContent = new GameObject("Content", page.transform).AddComponent<RectTransform>();
        l.levelsContent.anchorMin = l.levelsContent.anchorMax = l.levelsContent.pivot = new Vector2(0, 1);
        l.levelsScroll.content = l.levelsContent;

        l.quickActions = new GameObject("QuickActions", l.levelsContent.transform);
        var quick = l.quickActions.AddComponent<RectTransform>();
        quick.anchorMin = quick.anchorMax = quick.pivot = new Vector2(0, 1);
        var card = UIKit.Panel("Card", l.quickActions.transform, UIKit.Card, stretch: false);
        card.raycastTarget = false;
        var cardRect = card.gameObject.GetComponent<RectTransform>()!;
        cardRect.anchorMin = new Vector2(0, 0);
        cardRect.anchorMax = new Vector2(1, 1);
        cardRect.sizeDelta = new Vector2(-2 * CategoryHolder.Margin, -30);
        // Two halves: the level left off on the left, today's daily picture with its countdown on the right.
        var left = QuickHalf(card.transform, "Continue", 0f, "Menu_Continue", out var continueLabel);
        l.lastLevelItem = LevelItem.Build(left, "LastLevel");
        QuickItem(l.lastLevelItem);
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
        todayLabel.gameObject.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(260, 40);
        gameManager.dailyLevel = daily;
        l.quickParts = (l.lastLevelItem, todayItem, continueLabel, todayLabel, daily.timerTxt);
        l.todayHalf = right.gameObject;
        l.continueHalf = left.gameObject;
        // the whole half, caption and countdown too, starts its picture
        PressesButton.Attach(l.continueHalf, l.lastLevelItem.workButton);
        PressesButton.Attach(l.todayHalf, todayItem.workButton);

        foreach (var category in gameManager.categories)
        {
            if (category.levels.Count == 0) continue;
            var row = CategoryHolder.Build(l.levelsContent.transform);
            l.rows.Add(row);
        }
        return l;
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

    private GameObject continueHalf = null!, todayHalf = null!;
    private (LevelItem last, LevelItem today, Text lastCaption, Text todayCaption, Text timer) quickParts;
    private float quickHeight = MenuScreen.QuickHeight;

    /// <summary>Sizes the quick actions' pictures to a card <paramref name="height"/> tall, their texts beside them.</summary>
    public void LayoutQuick(float height)
    {
        quickHeight = height;
        float item = height - (MenuScreen.QuickHeight - 230), textX = item + 30;
        var (last, today, lastCaption, todayCaption, timer) = quickParts;
        foreach (var picture in new[] { last, today })
            picture.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 0.5f), new Vector2(item, item), new Vector2(20, 0), new Vector2(0, 0.5f));
        foreach (var text in new[] { lastCaption, todayCaption, timer })
        {
            var rect = text.gameObject.GetComponent<RectTransform>()!;
            rect.anchoredPosition = new Vector2(textX, rect.anchoredPosition.Y);
            rect.sizeDelta = new Vector2(-(textX + 10), rect.sizeDelta.Y);
        }
        Changed?.Invoke();
    }

    private DateTime loadedDay;

    /// <summary>
    /// Sets every row up again (counts, order, markers) and the quick actions. Shown again on the day
    /// it was last set up, the rows are set up as they come into view (<see cref="LoadVisible"/>).
    /// </summary>
    public void LoadMenu()
    {
        var day = today().Date;
        bool again = day == loadedDay;
        loadedDay = day;
        int shown = 0;
        foreach (var category in gameManager.categories)
        {
            if (category.levels.Count == 0) continue;
            var row = rows[shown++];
            if (again && row.categoryInfo == category) row.SetUpWhenSeen(category, gameManager, day);
            else row.InitializeCategoryHolder(category, gameManager, day);
        }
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
        quickActions.SetActive(showLast || showToday);
        Changed?.Invoke();
    }

    /// <summary>Every thumbnail gives its picture back (the board needs the memory).</summary>
    public void ReleaseTextures()
    {
        foreach (var row in rows) row.ReleaseTextures(0);
        lastLevelItem.ReleaseTexture();
        gameManager.dailyLevel?.item.ReleaseTexture();
    }

    /// <summary>Loads the pictures of the rows' items in view (setting up first a row waiting for it).</summary>
    public void LoadVisible()
    {
        var view = levelsScroll.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        foreach (var row in rows) row.LoadVisible(view);
    }

    /// <summary>
    /// Lays the rows out one below the other for a page <paramref name="pageSize"/> big (their
    /// widths again when <paramref name="resized"/>), and sizes the scrolled content.
    /// </summary>
    public void Layout(Vector2 pageSize, bool resized)
    {
        float y = 0;
        var quick = quickActions.GetComponent<RectTransform>()!;
        quick.sizeDelta = new Vector2(pageSize.X, quickHeight);
        quick.anchoredPosition = Vector2.Zero;
        if (quickActions.activeSelf) y += quickHeight;
        foreach (var row in rows)
        {
            if (resized) row.Layout(pageSize.X, animate: false);
            row.holderRect.anchoredPosition = new Vector2(0, -y);
            y += row.holderRect.size.Y + CategoryHolder.Gap;
        }
        levelsContent.sizeDelta = new Vector2(pageSize.X, y + CategoryHolder.Gap);
        levelsScroll.ScrollBy(Vector2.Zero);
    }
}
