using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Levels;

/// <summary>
/// The daily page (page 2 of the menu): one row per month that has begun, newest first, the current
/// month on top with today's large panel. Rows are made when first needed and reused; every opening
/// sets them up again with the current progress.
/// </summary>
public sealed class DailyPage : MonoBehaviour
{
    public const float Margin = 30, Gap = 24;

    public GameManager gameManager = null!;
    public ScrollRect scroll = null!;
    public RectTransform content = null!;
    public GameObject emptyNote = null!;
    public readonly List<CategoryHolder_Monthly> monthlyList = new();
    private Vector2 laidOutFor;
    /// <summary>The local day the page was set up for.</summary>
    public DateTime shownFor { get; private set; }

    public static DailyPage Build(Transform pages, GameManager manager)
    {
        var panel = UIKit.Panel("DailyPage", pages, new Color(0, 0, 0, 0));
        var page = panel.gameObject.AddComponent<DailyPage>();
        page.gameManager = manager;
        page.scroll = panel.gameObject.AddComponent<ScrollRect>();
        page.scroll.horizontal = false;
        page.content = new GameObject("Content", panel.transform).AddComponent<RectTransform>();
        page.content.anchorMin = page.content.anchorMax = page.content.pivot = new Vector2(0, 1);
        page.scroll.content = page.content;
        page.emptyNote = UIKit.Label("Empty", panel.transform, "Daily_Empty", 44, UIKit.Muted).gameObject;
        page.emptyNote.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.6f), new Vector2(800, 200));
        page.emptyNote.SetActive(false);
        return page;
    }

    /// <summary>Sets the page up for today: the months begun, newest first, each row with the current progress.</summary>
    public void SetDailyMenu()
    {
        var today = GameManager.Today();
        shownFor = today.Date;
        var shown = DailyCalendar.MonthsShown(gameManager.months, today);
        while (monthlyList.Count < shown.Count) monthlyList.Add(CategoryHolder_Monthly.Build(content.transform));
        for (int i = 0; i < monthlyList.Count; i++)
        {
            var row = monthlyList[i];
            if (i < shown.Count)
            {
                row.gameObject.SetActive(true);
                row.InitializeCategoryHolder(shown[i].month, gameManager, today);
            }
            else
            {
                row.ReleaseTextures();
                row.gameObject.SetActive(false);
            }
        }
        emptyNote.SetActive(shown.Count == 0);
        content.anchoredPosition = Vector2.Zero;
        laidOutFor = default;
        Layout();
    }

    /// <summary>Every row gives its pictures back (the painting screen needs the memory).</summary>
    public void ReleaseTextures()
    {
        foreach (var row in monthlyList) row.ReleaseTextures();
    }

    protected override void LateUpdate()
    {
        // Open across local midnight: the page is set up again for the new day.
        if (GameManager.Today().Date != shownFor) SetDailyMenu();
        Layout();
    }

    /// <summary>Rows across the page's width, stacked; again whenever the page's size changes or a row is resizing.</summary>
    public void Layout()
    {
        var size = scroll.gameObject.GetComponent<RectTransform>()!.size;
        bool moving = monthlyList.Any(r => r.gameObject.activeSelf && r.resizing);
        if (size == laidOutFor && !moving) return;
        laidOutFor = size;
        float y = Gap / 2;
        foreach (var row in monthlyList)
        {
            if (!row.gameObject.activeSelf) continue;
            row.Layout(size.X - 2 * Margin);
            row.holderRect.anchoredPosition = new Vector2(Margin, -y);
            y += row.Height + Gap;
        }
        content.sizeDelta = new Vector2(size.X, y);
        scroll.ScrollBy(Vector2.Zero);
    }
}
