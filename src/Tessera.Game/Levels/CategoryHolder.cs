using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Levels;

/// <summary>
/// One catalogue category on the levels page: its title and counts, and its levels in display order.
/// Collapsed it is one line that scrolls sideways (a drag, Shift with the wheel, or its bar); expanded it shows
/// every level, a line at a time, growing at <see cref="pixelsPerSecond"/>. Pictures load as items
/// come into view and are given back on collapse and whenever the row is set up again.
/// </summary>
public sealed class CategoryHolder : MonoBehaviour
{
    public const float ButtonWidth = 170, CountsWidth = 170, NewWidth = 100;
    public const float TitleHeight = 84, BarHeight = 14, Gap = 18, Margin = 30, MinThumb = 180;
    public float pixelsPerSecond = 780;

    public RectTransform holderRect = null!;
    public Text titleTxt = null!, counts = null!;
    public GameObject newLevels = null!;
    public BasicButton showMoreBtn = null!, showLessBtn = null!;
    public ScrollRect strip = null!;
    public RectTransform contentParent = null!;
    public Scrollbar bar = null!;
    public readonly List<LevelItem> levels = new();
    public CategoryLevels categoryInfo = null!;
    public CategoryListing listing = new();
    public int itemsPerLine { get; private set; } = 5;
    public float thumb { get; private set; } = MinThumb;
    public bool expanded { get; private set; }
    private float height, targetHeight;
    private LocalizedText title = null!;
    // Set up again when the row next comes into view (a return to the menu on the same day).
    private (CategoryLevels category, GameManager manager, DateTime today)? pending;
    private GameManager? manager;

    /// <summary>Items per line and their size for a row this wide: whole thumbnails only.</summary>
    public static (int perLine, float size) Fit(float width)
    {
        float inner = width - 2 * Margin;
        int n = Math.Max(2, (int)((inner + Gap) / (MinThumb + Gap)));
        return (n, (inner - (n - 1) * Gap) / n);
    }

    /// <summary>
    /// Orders the category's published levels and sets the title and counts; pictures already shown are
    /// given back first. The items follow when the row comes near the view (<see cref="SetUpItems"/>).
    /// </summary>
    public void InitializeCategoryHolder(CategoryLevels categoryData, GameManager manager, DateTime today)
    {
        pending = null;
        categoryInfo = categoryData;
        this.manager = manager;
        ReleaseTextures(0);
        title.fallback = categoryData.categoryName;
        title.Set("Category_" + categoryData.categoryID.ToString(CultureInfo.InvariantCulture));
        listing = CategoryOrder.Order(categoryData, today, key => SaveManager.GetIntValue(LevelKeys.ProgressKey(key)));
        newLevels.SetActive(listing.hasNew);
        counts.text = CategoryOrder.Count(listing.finished) + " / " + CategoryOrder.Count(listing.levels.Count);
        itemsPending = true;
        foreach (var item in levels) item.gameObject.SetActive(false);
        var p = contentParent.anchoredPosition;
        contentParent.anchoredPosition = new Vector2(0, p.Y);
        Layout(holderRect.size.X, animate: false);
    }

    /// <summary>
    /// Sets every item up for the listing (building the missing ones) if the row is waiting for it: a row
    /// far out of view holds no items, so a catalogue of thousands of levels starts with the rows in view.
    /// </summary>
    public void SetUpItems()
    {
        if (pending is { } p) InitializeCategoryHolder(p.category, p.manager, p.today);
        if (!itemsPending) return;
        itemsPending = false;
        while (levels.Count < listing.levels.Count) levels.Add(LevelItem.Build(contentParent.transform));
        for (int i = 0; i < levels.Count; i++)
        {
            bool used = i < listing.levels.Count;
            levels[i].gameObject.SetActive(used);
            if (!used) continue;
            var l = listing.levels[i];
            // known first, so the item finds its picture by key rather than by a walk over the catalogue
            manager!.DictAddLevelData(LevelKeys.CategoryKey(categoryInfo.categoryID, l.entry.levelID), l.entry);
            levels[i].InitLevelItem(l.isNew, l.percentage, manager, categoryInfo.categoryID, l.entry.levelID, l.entry.isAd);
        }
        PlaceItems();
        ShowLinesWithin();
    }

    /// <summary>The row's items wait to be set up (<see cref="SetUpItems"/>).</summary>
    public bool itemsPending { get; private set; }

    /// <summary>Opens the whole grid, from its first picture wherever the line was scrolled.</summary>
    public void ShowMore()
    {
        SetUpItems();
        expanded = true;
        contentParent.anchoredPosition = Vector2.Zero;
        Layout(holderRect.size.X, animate: true);
    }

    public void Collapse()
    {
        expanded = false;
        contentParent.anchoredPosition = Vector2.Zero;
        Layout(holderRect.size.X, animate: true);
    }

    public int lines => expanded ? Math.Max(1, (listing.levels.Count + itemsPerLine - 1) / itemsPerLine) : 1;

    /// <summary>Height the row takes when its resize is done.</summary>
    public float FinalHeight => TitleHeight + lines * (thumb + Gap) + BarHeight + Gap;

    /// <summary>Places the items for a row this wide; a changed height grows there at the row's speed.</summary>
    public void Layout(float width, bool animate)
    {
        (itemsPerLine, thumb) = Fit(width);
        int count = listing.levels.Count;
        bool fits = count <= itemsPerLine;
        showMoreBtn.gameObject.SetActive(!fits && !expanded);
        showLessBtn.gameObject.SetActive(!fits && expanded);
        PlaceItems();
        float contentWidth = expanded || fits ? width : 2 * Margin + count * thumb + (count - 1) * Gap;
        contentParent.anchorMin = contentParent.anchorMax = contentParent.pivot = new Vector2(0, 1);
        contentParent.sizeDelta = new Vector2(contentWidth, lines * (thumb + Gap));
        var stripRect = strip.gameObject.GetComponent<RectTransform>()!;
        stripRect.Anchor(new Vector2(0, 1), new Vector2(width, lines * (thumb + Gap)), new Vector2(0, -TitleHeight), new Vector2(0, 1));
        strip.horizontal = !expanded;
        bar.gameObject.SetActive(!expanded);
        bar.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(width - 2 * Margin, BarHeight), new Vector2(Margin, -TitleHeight - thumb - Gap / 2), new Vector2(0, 1));
        targetHeight = FinalHeight;
        if (!animate || height == 0) height = targetHeight;
        holderRect.sizeDelta = new Vector2(width, height);
        ShowLinesWithin();
    }

    private int shownItems => itemsPending ? 0 : listing.levels.Count;

    private void PlaceItems()
    {
        for (int i = 0; i < shownItems; i++)
        {
            int line = expanded ? i / itemsPerLine : 0, col = expanded ? i % itemsPerLine : i;
            var r = levels[i].gameObject.GetComponent<RectTransform>()!;
            r.anchorMin = r.anchorMax = r.pivot = new Vector2(0, 1);
            r.sizeDelta = new Vector2(thumb, thumb);
            r.anchoredPosition = new Vector2(Margin + col * (thumb + Gap), -line * (thumb + Gap));
        }
    }

    // Nothing clips a growing row: lines show once the row is tall enough for them.
    private void ShowLinesWithin()
    {
        for (int i = 0; i < shownItems; i++)
        {
            int line = expanded ? i / itemsPerLine : 0;
            bool fits = TitleHeight + line * (thumb + Gap) + thumb <= height + 0.5f;
            if (levels[i].gameObject.activeSelf != fits) levels[i].gameObject.SetActive(fits);
        }
    }

    /// <summary>True while the row is still growing or shrinking.</summary>
    public bool resizing => Math.Abs(height - targetHeight) > 0.01f;

    protected override void Update()
    {
        if (!resizing) return;
        float step = pixelsPerSecond * Time.unscaledDeltaTime;
        height = height < targetHeight ? Math.Min(targetHeight, height + step) : Math.Max(targetHeight, height - step);
        holderRect.sizeDelta = new Vector2(holderRect.sizeDelta.X, height);
        ShowLinesWithin();
        if (!resizing && !expanded) ReleaseTextures(itemsPerLine);
    }

    /// <summary>
    /// Sets the row up again the next time it comes into view instead of now: a row no one sees costs
    /// nothing, so coming back to a menu of thousands of levels costs the rows in view.
    /// </summary>
    public void SetUpWhenSeen(CategoryLevels categoryData, GameManager manager, DateTime today) => pending = (categoryData, manager, today);

    /// <summary>The row waits to be set up again (<see cref="SetUpWhenSeen"/>).</summary>
    public bool setUpPending => pending != null;

    /// <summary>
    /// Loads the pictures of items within the canvas rectangle given (with a margin of one screen
    /// sideways, half a screen up and down), setting the row up first when it waits for it; far ones
    /// keep what they hold.
    /// </summary>
    public void LoadVisible(Rect view)
    {
        var rowRect = holderRect.GetCanvasRect();
        bool near = !(rowRect.yMax < view.y - view.height / 2 || rowRect.y > view.yMax + view.height / 2);
        // The thumbnails of a row far out of view are switched off, so showing the page again wakes
        // only the rows near the view, however long the catalogue.
        if (contentParent.gameObject.activeSelf != near) contentParent.gameObject.SetActive(near);
        if (!near) return;
        SetUpItems();
        float left = view.x - view.width, right = view.xMax + view.width;
        for (int i = 0; i < listing.levels.Count; i++)
        {
            var item = levels[i];
            if (item.holdsPicture) continue;
            var r = item.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
            if (r.xMax < left || r.x > right) continue;
            if (r.yMax < view.y - view.height / 2 || r.y > view.yMax + view.height / 2) continue;
            item.SetSprite();
        }
    }

    /// <summary>Gives back the pictures of the items from <paramref name="from"/> on.</summary>
    public void ReleaseTextures(int from)
    {
        for (int i = from; i < levels.Count; i++) levels[i].ReleaseTexture();
    }

    public static CategoryHolder Build(Transform parent)
    {
        var go = new GameObject("Category", parent);
        var row = go.AddComponent<CategoryHolder>();
        row.holderRect = go.AddComponent<RectTransform>();
        row.holderRect.anchorMin = row.holderRect.anchorMax = row.holderRect.pivot = new Vector2(0, 1);

        row.titleTxt = UIKit.Label("Title", go.transform, "", 46, UIKit.Ink);
        row.titleTxt.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        row.title = row.titleTxt.gameObject.GetComponent<LocalizedText>()!;
        Strip(row.titleTxt, 0, 1, Margin, ButtonWidth + CountsWidth + NewWidth + 3 * 16);
        row.counts = UIKit.Plain("Counts", go.transform, "", 32, UIKit.Muted);
        row.counts.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleRight;
        row.counts.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(CountsWidth, TitleHeight - 12), new Vector2(-Margin - ButtonWidth - 16, 0), new Vector2(1, 1));

        var marker = UIKit.Panel("NewLevels", go.transform, new Color(0.91f, 0.36f, 0.33f), stretch: false);
        marker.raycastTarget = false;
        var markerRect = marker.gameObject.GetComponent<RectTransform>()!;
        markerRect.Anchor(new Vector2(1, 1), new Vector2(NewWidth, 40), new Vector2(-Margin - ButtonWidth - CountsWidth - 32, -22), new Vector2(1, 1));
        UIKit.Label("Label", marker.transform, "Menu_New", 28, Color.white).gameObject.GetComponent<RectTransform>()!.Stretch();
        row.newLevels = marker.gameObject;
        row.newLevels.SetActive(false);

        row.showMoreBtn = UIKit.Button("ShowMore", go.transform, "Menu_ShowMore", row.ShowMore, new Color(0.9f, 0.91f, 0.94f));
        row.showLessBtn = UIKit.Button("ShowLess", go.transform, "Menu_ShowLess", row.Collapse, new Color(0.9f, 0.91f, 0.94f));
        foreach (var b in new[] { row.showMoreBtn, row.showLessBtn })
        {
            b.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(ButtonWidth, 62), new Vector2(-Margin, -10), new Vector2(1, 1));
            foreach (var t in b.gameObject.GetComponentsInChildren<Text>(includeInactive: true)) { t.color = UIKit.Ink; t.fontSize = 32; }
        }

        var stripGo = new GameObject("Strip", go.transform);
        stripGo.AddComponent<RectTransform>();
        var catcher = stripGo.AddComponent<Image>();
        catcher.color = new Color(0, 0, 0, 0);
        row.strip = stripGo.AddComponent<ScrollRect>();
        row.strip.vertical = false;
        row.strip.horizontal = true;
        var content = new GameObject("Content", stripGo.transform);
        row.contentParent = content.AddComponent<RectTransform>();
        row.strip.content = row.contentParent;

        var track = UIKit.Panel("Bar", go.transform, new Color(0.86f, 0.86f, 0.88f), stretch: false);
        row.bar = track.gameObject.AddComponent<Scrollbar>();
        row.bar.scrollRect = row.strip;
        row.bar.track = track;
        var handle = UIKit.Panel("Handle", track.transform, new Color(0.6f, 0.62f, 0.68f), stretch: false);
        handle.raycastTarget = false;
        row.bar.handle = handle.gameObject.GetComponent<RectTransform>()!;
        row.bar.handle.sizeDelta = new Vector2(60, BarHeight);
        return row;
    }

    // The title line: between fractions of the width, less fixed margins, on the row's top strip.
    private static void Strip(Component c, float from, float to, float left, float right)
    {
        var rect = c.gameObject.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(from, 1);
        rect.anchorMax = new Vector2(to, 1);
        rect.pivot = new Vector2(0, 1);
        rect.sizeDelta = new Vector2(-left - right, TitleHeight - 12);
        rect.anchoredPosition = new Vector2(left, 0);
    }
}
