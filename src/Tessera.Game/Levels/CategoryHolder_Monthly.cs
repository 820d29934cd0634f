/*
 * Builds one month's row and drives it through setup, layout and resizing. Build makes the widgets
 * once; InitializeCategoryHolder then takes a month, derives a MonthRowPlan from DailyCalendar and
 * passes to SetCategory, which fills the day items and ends in Layout. ShowMore and Collapse only
 * set a target height, which Update approaches frame by frame, calling Layout as it goes. The
 * plan, itemsPerLine, height and last width are shared by these steps, so Layout can be repeated
 * at any time from the stored state. DailyPage calls Layout with the page's width and stacks rows
 * by Height.
 */
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;
using Tessera.Game.Timing;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Levels;

/// <summary>
/// One month of the daily page: its name and counts, and its days five to a line. The current
/// month shows today in a large panel with its countdown and every day before it; a past month is
/// one line until "show more" grows it to all its days at <see cref="pixelsPerSecond"/>.
/// </summary>
public sealed class CategoryHolder_Monthly : MonoBehaviour
{
    /// <summary>
    /// These must agree with DailyCalendar.Height, which computes the row's height from its own
    /// constants: TitleTop + Bottom = 175 = StartingHeight, and PanelTop - TitleTop = 300 =
    /// TodayPanelHeight. If they drift apart, Layout's height test can hide the last line of days
    /// or leave a gap under it.
    /// </summary>
    public const float Margin = 20, TitleTop = 135, PanelTop = 435, Bottom = 40, ButtonWidth = 200;
    public const string FinishedPrefix = "     ";

    public RectTransform holderRect = null!;
    public Text titleTxt = null!, levelsFinished = null!, levelsTotal = null!, dayTxt = null!, weekdayTxt = null!;
    public BasicButton showMoreBtn = null!, showLessBtn = null!;
    public RectTransform contentParent = null!;
    public GameObject dailyFeature = null!;
    public LevelItem_DailyLevel mainLevel = null!;
    /// <summary>
    /// spacingPerLine places the lines in Layout, while DailyCalendar.Height counts with its
    /// constant of 200, so a different value here would no longer fit the computed height.
    /// </summary>
    public int startingHeight = DailyCalendar.StartingHeight, spacingPerLine = DailyCalendar.SpacingPerLine;
    /// <summary>Days on a line: more on a wider row (see <see cref="DailyCalendar.PerLine"/>).</summary>
    public int itemsPerLine { get; private set; } = DailyCalendar.ItemsPerLine;
    public float pixelsPerSecond = DailyCalendar.PixelsPerSecond;
    /// <summary>
    /// A pool that grows and is not trimmed: index i holds day i + 1, and after SetCategory there
    /// are at least plan.gridItems items. Items past that count are left from a longer month and
    /// stay hidden.
    /// </summary>
    public readonly List<LevelItem_DailyLevel> levels = new();
    public MonthlyLevels monthlyInfo = new();
    public MonthRowPlan plan;
    public bool currentMonth, expanded;
    /// <summary>
    /// monthlyYear and monthlyMonth come from the month's record, but monthlyDay is today's day
    /// number, even on a past month's row.
    /// </summary>
    public int monthlyYear, monthlyMonth, monthlyDay, totalLevelspassed;
    private GameManager? gManager;
    private DayOfWeek weekday;
    /// <summary>
    /// height is what is drawn now and targetHeight where it is heading; they are equal when the
    /// row is at rest. width keeps the last width given to Layout, so SetCategory and Update can
    /// lay out again without knowing the page.
    /// </summary>
    private float height, targetHeight, width = 1020;
    private bool releaseAfterResize;
    private LocalizedText title = null!, weekdayKey = null!;

    /// <summary>Sets the row up for a month on <paramref name="today"/> (the device's local date) and fills its days.</summary>
    public void InitializeCategoryHolder(MonthlyLevels monthlyData, GameManager manager, DateTime today)
    {
        gManager = manager;
        if (!DailyCalendar.TryParseDate(monthlyData, out var date)) return;
        // MonthsShown applies the same date test before DailyPage hands months over, so this
        // catches callers that skip it. Either early return leaves the row's previous month and
        // plan in place.
        if (date.Date > today.Date)
        {
            DLog.LogError(DailyCalendar.FutureMonthError);
            return;
        }
        monthlyInfo = monthlyData;
        // With 31 entries on the 14th, the plan counts 14 days and puts 13 in the grid, as today
        // goes to the panel. With only 10 entries it counts 10, all in the grid, and todayEntry is
        // false.
        plan = DailyCalendar.Plan(monthlyData, date, today);
        currentMonth = plan.currentMonth;
        (monthlyYear, monthlyMonth, monthlyDay) = (date.Year, date.Month, today.Day);
        weekday = today.DayOfWeek;
        // Localize reads monthlyInfo, the year and month, and weekday, so it has to come after
        // they are assigned.
        Localize();
        dailyFeature.SetActive(currentMonth);
        expanded = false;
        showMoreBtn.gameObject.SetActive(!currentMonth && plan.gridItems > itemsPerLine);
        showLessBtn.gameObject.SetActive(false);
        dayTxt.text = today.Day.ToString(CultureInfo.InvariantCulture);
        levelsTotal.text = "/ " + DailyCalendar.Count(plan.shownEntries);
        // Setting both heights makes the row appear at its final size without animating, and drops
        // any resize left from the month it showed before.
        height = targetHeight = DailyCalendar.Height(plan, expanded: false, itemsPerLine);
        releaseAfterResize = false;
        SetCategory();
    }

    /// <summary>Fills today's panel and the grid; every day item takes its picture in view (a past month only its first line).</summary>
    public void SetCategory()
    {
        totalLevelspassed = 0;
        if (currentMonth)
        {
            // Without an entry for today, the panel keeps its date and weekday, but its picture is
            // released and hidden.
            if (plan.todayEntry)
            {
                if (mainLevel.SetLevelItemWithTimer(monthlyYear, monthlyMonth, monthlyDay, gManager)) totalLevelspassed++;
                if (mainLevel.hasPicture) mainLevel.item.SetSprite();
            }
            else
            {
                mainLevel.item.ReleaseTexture();
                mainLevel.gameObject.SetActive(false);
            }
        }
        while (levels.Count < plan.gridItems) levels.Add(BuildDay(contentParent.transform, "Day" + (levels.Count + 1).ToString("00", CultureInfo.InvariantCulture)));
        // Walks the whole pool, not just the plan's days: when a row goes from a 31-day month to a
        // 30-day one, item 31 must give up its picture and disappear.
        for (int i = 0; i < levels.Count; i++)
        {
            var item = levels[i];
            if (i >= plan.gridItems)
            {
                item.item.ReleaseTexture();
                item.gameObject.SetActive(false);
                continue;
            }
            if (item.SetLevelItem(monthlyYear, monthlyMonth, i + 1, gManager, canBeAd: true)) totalLevelspassed++;
            if (!item.hasPicture) continue;
            // In a past month the later lines are hidden until ShowMore, so they hold no picture;
            // the current month is fully open and loads them all.
            if (i < itemsPerLine || currentMonth) item.item.SetSprite();
            else item.item.ReleaseTexture();
        }
        levelsFinished.text = FinishedPrefix + DailyCalendar.Count(totalLevelspassed);
        Layout(width);
    }

    /// <summary>
    /// Loads the hidden days' pictures before the growth starts, so lines already have them when
    /// Layout uncovers them. The current month returns at once because it has no folded state.
    /// Indexing levels up to plan.gridItems relies on SetCategory having filled the pool.
    /// </summary>
    public void ShowMore()
    {
        if (currentMonth) return;
        expanded = true;
        releaseAfterResize = false;
        showMoreBtn.gameObject.SetActive(false);
        showLessBtn.gameObject.SetActive(true);
        for (int i = itemsPerLine; i < plan.gridItems; i++)
            if (levels[i].hasPicture) levels[i].item.SetSprite();
        ChangeWindowSize(DailyCalendar.Height(plan, expanded: true, itemsPerLine));
    }

    /// <summary>
    /// The pictures are released only once the shrinking ends, because the lower lines are still on
    /// screen meanwhile. A 31-day month at five per line goes from 175 + 7 * 200 = 1575 to 375,
    /// about 1.5 seconds at 780 per second.
    /// </summary>
    public void Collapse()
    {
        if (currentMonth) return;
        expanded = false;
        showLessBtn.gameObject.SetActive(false);
        showMoreBtn.gameObject.SetActive(plan.gridItems > itemsPerLine);
        ChangeWindowSize(DailyCalendar.Height(plan, expanded: false, itemsPerLine), releaseTextures: true);
    }

    /// <summary>Grows or shrinks the row to <paramref name="finalSize"/> at <see cref="pixelsPerSecond"/>; the pictures past the first line go back at the end when asked.</summary>
    public void ChangeWindowSize(float finalSize, bool releaseTextures = false)
    {
        targetHeight = finalSize;
        releaseAfterResize = releaseTextures;
    }

    /// <summary>True while the row is still growing or shrinking.</summary>
    public bool resizing => Math.Abs(height - targetHeight) > 0.01f;

    /// <summary>
    /// The height at this moment of the animation, not the target, so DailyPage can move the rows
    /// below along with it.
    /// </summary>
    public float Height => height;

    protected override void Update()
    {
        if (!resizing) return;
        // Unscaled time keeps the speed independent of the game's time scale.
        float step = pixelsPerSecond * Time.unscaledDeltaTime;
        // Min and Max stop the last step exactly on the target. That turns resizing false within
        // this same call, which the release check below depends on.
        height = height < targetHeight ? Math.Min(targetHeight, height + step) : Math.Max(targetHeight, height - step);
        Layout(width);
        if (!resizing && releaseAfterResize)
        {
            releaseAfterResize = false;
            ReleaseTextures(itemsPerLine);
        }
    }

    /// <summary>Gives back the pictures of the day items from <paramref name="from"/> on.</summary>
    public void ReleaseTextures(int from = 0)
    {
        for (int i = from; i < levels.Count; i++) levels[i].item.ReleaseTexture();
        // Only a full release includes today's large picture; the call after a collapse starts at
        // itemsPerLine and leaves it alone.
        if (from == 0) mainLevel.item.ReleaseTexture();
    }

    /// <summary>Places the day items across a row this wide, as many to a line as fit evenly; lines show once the row is tall enough for them.</summary>
    public void Layout(float rowWidth)
    {
        width = rowWidth;
        int perLine = DailyCalendar.PerLine(width - 2 * Margin);
        // A new number per line changes the line count, so the height is recomputed and set at
        // once, ending any animation under way. An expanded 31-day month going from 5 to 6 per
        // line drops from 7 lines to 6, or 1575 to 1375.
        if (perLine != itemsPerLine)
        {
            itemsPerLine = perLine;
            height = targetHeight = DailyCalendar.Height(plan, expanded, itemsPerLine);
            if (!currentMonth) showMoreBtn.gameObject.SetActive(!expanded && plan.gridItems > itemsPerLine);
            // A longer first line brings in days that had no picture loaded while the row was
            // folded.
            for (int i = 0; i < plan.gridItems && i < levels.Count; i++)
                if (levels[i].hasPicture && (i < itemsPerLine || currentMonth || expanded)) levels[i].item.SetSprite();
        }
        holderRect.sizeDelta = new Vector2(width, height);
        float top = currentMonth ? PanelTop : TitleTop;
        contentParent.anchorMin = contentParent.anchorMax = contentParent.pivot = new Vector2(0, 1);
        // Max keeps the size from going negative while height is still smaller than the title and
        // bottom space, as on a row not yet set up.
        contentParent.sizeDelta = new Vector2(width - 2 * Margin, Math.Max(0, height - top - Bottom));
        contentParent.anchoredPosition = new Vector2(Margin, -top);
        float cell = (width - 2 * Margin) / itemsPerLine;
        // At width 1020 the grid is 980 wide and a cell 196, so the thumbnail is min(180, 180) =
        // 180. The smaller bound keeps it inside both its line and its cell.
        float thumb = Math.Min(spacingPerLine - 20, cell - 16);
        for (int i = 0; i < plan.gridItems && i < levels.Count; i++)
        {
            int line = i / itemsPerLine, col = i % itemsPerLine;
            var r = levels[i].gameObject.GetComponent<RectTransform>()!;
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0, 1);
            r.sizeDelta = new Vector2(thumb, thumb);
            r.anchoredPosition = new Vector2(col * cell + (cell - thumb) / 2, -line * spacingPerLine - (spacingPerLine - thumb) / 2);
            // A line shows only when it fits completely above the bottom margin; the extra 0.5
            // absorbs float rounding. In a past month the second line appears once height reaches
            // 135 + 400 + 40 - 0.5 = 574.5.
            bool within = top + (line + 1) * spacingPerLine <= height - Bottom + 0.5f;
            bool wanted = within && levels[i].hasPicture;
            if (levels[i].gameObject.activeSelf != wanted) levels[i].gameObject.SetActive(wanted);
        }
    }

    /// <summary>The month's title (its own text, else the month's name and year) and today's weekday, following the language.</summary>
    public void Localize()
    {
        // The function reads the year and month when it is called, so a reused row names its new
        // month.
        title.fallbackText = () => Extensions.GetMonthLocalized(monthlyYear, monthlyMonth);
        title.Set(monthlyInfo.categoryName);
        weekdayKey.Set(DailyCalendar.WeekdayKey(weekday));
    }

    /// <summary>A day item: a thumbnail with its day number in a corner.</summary>
    private static LevelItem_DailyLevel BuildDay(Transform parent, string name)
    {
        var thumb = LevelItem.Build(parent, name);
        var day = thumb.gameObject.AddComponent<LevelItem_DailyLevel>();
        // SetCategory, Layout's reloads and ReleaseTextures all reach the picture through item, so
        // this link must exist before the day joins the pool.
        day.item = thumb;
        var number = UIKit.Panel("DayNumber", thumb.transform, new Color(1, 1, 1, 0.88f), stretch: false);
        number.raycastTarget = false;
        number.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 0), new Vector2(64, 44), new Vector2(6, 6), new Vector2(0, 0));
        day.dayTxt = UIKit.Plain("Label", number.transform, "", 32, UIKit.Ink);
        day.dayTxt.raycastTarget = false;
        day.dayTxt.gameObject.GetComponent<RectTransform>()!.Stretch();
        return day;
    }

    /// <summary>
    /// Creates the widgets with empty texts and no month; InitializeCategoryHolder has to run
    /// before the row shows anything meaningful. Rows are reused by DailyPage, so this runs once
    /// per row, not per opening.
    /// </summary>
    public static CategoryHolder_Monthly Build(Transform parent)
    {
        var card = UIKit.Panel("Month", parent, UIKit.Card, stretch: false);
        card.raycastTarget = false;
        var go = card.gameObject;
        var row = go.AddComponent<CategoryHolder_Monthly>();
        row.holderRect = go.GetComponent<RectTransform>()!;
        // The top left pivot lets DailyPage stack rows by a plain negative y, and makes a resize
        // move only the bottom edge.
        row.holderRect.anchorMin = row.holderRect.anchorMax = row.holderRect.pivot = new Vector2(0, 1);

        row.titleTxt = UIKit.Label("Title", go.transform, "", 50, UIKit.Ink);
        row.title = row.titleTxt.gameObject.GetComponent<LocalizedText>()!;
        row.titleTxt.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        TopLeft(row.titleTxt, new Vector2(Margin + 10, -20), new Vector2(460, 90));
        row.levelsFinished = UIKit.Plain("Finished", go.transform, "", 34, UIKit.Muted);
        row.levelsFinished.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleRight;
        // The two counts read as one phrase: this one is right-aligned and ends 330 from the row's
        // right edge, and the total starts at 316, left-aligned.
        TopRight(row.levelsFinished, new Vector2(-Margin - ButtonWidth - 110, -20), new Vector2(150, 90));
        row.levelsTotal = UIKit.Plain("Total", go.transform, "", 34, UIKit.Muted);
        row.levelsTotal.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        TopRight(row.levelsTotal, new Vector2(-Margin - ButtonWidth + 4, -20), new Vector2(100, 90));

        row.showMoreBtn = UIKit.Button("ShowMore", go.transform, "Menu_ShowMore", row.ShowMore, UIKit.Control);
        row.showLessBtn = UIKit.Button("ShowLess", go.transform, "Menu_ShowLess", row.Collapse, UIKit.Control);
        // Both buttons share one spot, which works because the code that shows one keeps the other
        // hidden.
        foreach (var b in new[] { row.showMoreBtn, row.showLessBtn })
        {
            TopRight(b, new Vector2(-Margin, -30), new Vector2(ButtonWidth, 70));
            foreach (var t in b.gameObject.GetComponentsInChildren<Text>(includeInactive: true)) { t.color = UIKit.Ink; t.fontSize = 34; }
        }

        // Today's panel, between the title line and the grid.
        var feature = UIKit.Panel("Today", go.transform, new Color(0.93f, 0.95f, 0.99f), stretch: false);
        feature.raycastTarget = false;
        var featureRect = feature.gameObject.GetComponent<RectTransform>()!;
        featureRect.anchorMin = new Vector2(0, 1);
        featureRect.anchorMax = new Vector2(1, 1);
        featureRect.pivot = new Vector2(0.5f, 1);
        // The anchors span the row's width, so -40 means 20 less on each side at any width. The
        // height is 435 - 135 - 20 = 280, leaving 20 free above the grid.
        featureRect.sizeDelta = new Vector2(-2 * Margin, PanelTop - TitleTop - 20);
        featureRect.anchoredPosition = new Vector2(0, -TitleTop);
        row.dailyFeature = feature.gameObject;

        var big = LevelItem.Build(feature.transform, "TodayPicture");
        big.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 0.5f), new Vector2(250, 250), new Vector2(14, 0), new Vector2(0, 0.5f));
        row.mainLevel = big.gameObject.AddComponent<LevelItem_DailyLevel>();
        row.mainLevel.item = big;

        row.dayTxt = UIKit.Plain("Day", feature.transform, "", 110, UIKit.Accent);
        row.dayTxt.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        TopLeft(row.dayTxt, new Vector2(290, -10), new Vector2(170, 130));
        row.weekdayTxt = UIKit.Label("Weekday", feature.transform, "", 40, UIKit.Ink);
        row.weekdayKey = row.weekdayTxt.gameObject.GetComponent<LocalizedText>()!;
        row.weekdayTxt.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        TopLeft(row.weekdayTxt, new Vector2(460, -30), new Vector2(300, 90));
        var next = UIKit.Label("NextIn", feature.transform, "Daily_NextIn", 30, UIKit.Muted);
        next.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        TopLeft(next, new Vector2(290, -150), new Vector2(300, 50));
        row.mainLevel.timerTxt = UIKit.Plain("Countdown", feature.transform, "", 44, UIKit.Ink);
        row.mainLevel.timerTxt.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        TopLeft(row.mainLevel.timerTxt, new Vector2(290, -200), new Vector2(300, 60));
        // The handler is bound to the mainLevel component, so that component has to be added
        // first.
        row.mainLevel.mainPlay = UIKit.Button("Play", feature.transform, "Daily_Play", row.mainLevel.PlayDirectly);
        row.mainLevel.mainPlay.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 0), new Vector2(230, 100), new Vector2(-20, 30), new Vector2(1, 0));

        row.contentParent = new GameObject("Content", go.transform).AddComponent<RectTransform>();
        return row;
    }

    private static void TopLeft(Component c, Vector2 at, Vector2 size) =>
        c.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), size, at, new Vector2(0, 1));

    /// <summary>
    /// Offsets run from the row's top right corner, so a negative x moves inward and a negative y
    /// down.
    /// </summary>
    private static void TopRight(Component c, Vector2 at, Vector2 size) =>
        c.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), size, at, new Vector2(1, 1));
}
