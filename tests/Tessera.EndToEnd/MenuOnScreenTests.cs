using System.Globalization;
using Tessera.Game.Levels;
using Tessera.Game.MiniGames;

namespace Tessera.EndToEnd;

/// <summary>
/// The menu pages in the real window: tabs, swipes and arrow keys switch pages; in a landscape
/// and a narrow window the page scrolls down to the last category, whose row scrolls sideways to
/// its last level, which starts when clicked; a landscape window has the games buttons in the tab bar.
/// </summary>
public sealed class MenuOnScreenTests : IClassFixture<XvfbFixture>, IDisposable
{
    // The tabs' underline (the accent colour) marks the page shown.
    private static readonly (byte r, byte g, byte b) Accent = (59, 120, 204);
    private readonly XvfbFixture x;
    private readonly TempFolder temp = new("tessera-e2e-menu-");
    private string dir => temp.Path;

    public MenuOnScreenTests(XvfbFixture x) => this.x = x;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TESSERA_SCREENSHOT_DIR", null);
        temp.Dispose();
    }

    /// <summary>Canvas units to pixels, as the menu's canvas scales (the geometric mean of width and height against 1080 × 1920).</summary>
    private static float Scale(int w, int h) => MathF.Sqrt(w / 1080f * (h / 1920f));

    /// <summary>The menu's frame in a w × h window, the games row included.</summary>
    internal static MenuBars Bars(int w, int h)
    {
        float scale = Scale(w, h);
        return MenuBars.For(new System.Numerics.Vector2(w / scale, h / scale), MiniGamesMenu.GroupWidth(0), MiniGamesMenu.GroupWidth(1), MiniGamesMenu.RowHeight);
    }

    /// <summary>Which tab is underlined: 0 daily, 1 levels, 2 works; -1 none.</summary>
    private static int Underlined(Screenshot s, int w, int h)
    {
        float scale = Scale(w, h);
        var bars = Bars(w, h);
        int y0 = (int)(h - bars.tabs * scale) - 2, y1 = y0 + 8;
        float from = bars.tabsFrom * scale, tab = (bars.tabsTo - bars.tabsFrom) * scale / 3;
        for (int i = 0; i < 3; i++)
            if (s.Count(Accent, (int)(from + tab * (i + 0.25f)), y0, (int)(from + tab * (i + 0.75f)), y1, 12) > 20) return i;
        return -1;
    }

    /// <summary>A new player's first level is on its board (its picture loaded, no tabs drawn).</summary>
    private static void BoardUp(PaintingOnScreenTests.Window window, int w, int h)
    {
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!window.Log.Contains("Texture loaded successfully.", StringComparison.Ordinal))
        {
            if (DateTime.UtcNow > until) throw new InvalidOperationException("the first level never loaded\n" + window.Log);
            Thread.Sleep(200);
        }
        window.WaitFor(s => Underlined(s, w, h) == -1, "the first level's board");
        Thread.Sleep(1000);
    }

    /// <summary>A new player's window, past the first level's board (Escape) on the levels page.</summary>
    private PaintingOnScreenTests.Window OnLevelsPage(int w, int h, string name)
    {
        var window = new PaintingOnScreenTests.Window(x.Screen.Display, Path.Combine(dir, name + "-data"), Path.Combine(dir, name + "-shots"), "--size", $"{w}x{h}");
        try
        {
            BoardUp(window, w, h);
            window.Key("Escape");
            Thread.Sleep(500);
            window.WaitFor(s => Underlined(s, w, h) == 1, "the levels page");
            return window;
        }
        catch
        {
            window.Dispose();
            throw;
        }
    }

    [Fact]
    public void Tabs_swipes_and_arrow_keys_switch_pages()
    {
        const int w = 540, h = 960;
        using var window = OnLevelsPage(w, h, "pages");

        window.Click(w * 5 / 6, h - 30); // the works tab
        window.WaitFor(s => Underlined(s, w, h) == 2, "the works page after its tab");
        window.Swipe(100, 440, 500); // to the right: one page to the left
        window.WaitFor(s => Underlined(s, w, h) == 1, "the levels page after a swipe");
        window.Swipe(180, 500, 20); // over the top bar
        window.WaitFor(s => Underlined(s, w, h) == 0, "the daily page after a swipe");
        window.Key("Right");
        Thread.Sleep(500);
        window.WaitFor(s => Underlined(s, w, h) == 1, "the levels page after the arrow key");
    }

    private static readonly (byte r, byte g, byte b) GamesButton = (59, 120, 204), PagePaper = (237, 245, 230);

    [Fact]
    public void A_wide_window_has_the_games_buttons_beside_the_tabs_and_they_open_their_games()
    {
        const int w = 1280, h = 720;
        using var window = OnLevelsPage(w, h, "wide-games");

        // Just inside the buttons' top edge, above their labels.
        float scale = Scale(w, h);
        var bars = Bars(w, h);
        int y = h - (int)((bars.tabs + 96) / 2 * scale) + 6;
        var runs = window.Shot().Runs(GamesButton, y, 20, 12);
        Assert.Equal(4, runs.Count);
        Assert.All(runs.Take(2), r => Assert.True(r.to < bars.tabsFrom * scale, r.ToString()));
        Assert.All(runs.Skip(2), r => Assert.True(r.from > bars.tabsTo * scale, r.ToString()));

        window.Click((runs[0].from + runs[0].to) / 2, y + 20); // Merge
        window.WaitFor(s => s.Count(PaintingOnScreenTests.ShadedPaper, 0, 0, w, h, 6) > w * h / 4, "the merge game's first-visit hint");
        window.Key("Escape");
        window.WaitFor(s => s.Count(PagePaper, 0, 0, w, h, 4) > w * h / 4, "the merge game's page");
        window.Key("Escape");
        window.WaitFor(s => Underlined(s, w, h) == 1 && s.Count(PagePaper, 0, 0, w, h, 4) < 1000, "the levels page again");
    }

    /// <summary>The level the last category's row shows last: its oldest unpainted group ends with it (nothing is painted yet).</summary>
    private static string LastLevelOfLastCategory()
    {
        var catalogue = LevelCatalogue.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "assets"));
        var last = catalogue.categories.Last(c => c.levels.Count > 0);
        var listing = CategoryOrder.Order(last, DateTime.Now, _ => 0);
        return LevelKeys.CategoryKey(last.categoryID, listing.levels[^1].entry.levelID);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(400, 900)]
    public void The_last_level_of_the_last_category_is_reachable(int w, int h)
    {
        string wanted = LastLevelOfLastCategory();
        string name = w.ToString(CultureInfo.InvariantCulture);
        using var window = OnLevelsPage(w, h, name);

        float scale = Scale(w, h);
        window.Wheel(w / 2, h / 2, down: true, notches: 150);
        var (perLine, thumb) = CategoryHolder.Fit(w / scale);
        Assert.True(perLine >= 2);
        // The last row ends two gaps above the pages' bottom; its thumbnails' centres sit above its bar.
        float rowBottom = h / scale - Bars(w, h).pagesBottom - 2 * CategoryHolder.Gap;
        float itemY = rowBottom - CategoryHolder.BarHeight - 2 * CategoryHolder.Gap - thumb / 2;
        window.Wheel(w / 2, (int)(itemY * scale), down: true, notches: 150, shift: true);
        var shot = window.Shot();
        Assert.Equal(1, Underlined(shot, w, h));
        float itemX = w / scale - CategoryHolder.Margin - thumb / 2;
        window.Click((int)(itemX * scale), (int)(itemY * scale));
        window.WaitFor(s => Underlined(s, w, h) == -1, "the picture's board");

        string analytics = Path.Combine(dir, name + "-data", "analytics.jsonl");
        var until = DateTime.UtcNow.AddSeconds(20);
        while (DateTime.UtcNow < until && !(File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"" + wanted + "\"", StringComparison.Ordinal)))
            Thread.Sleep(300);
        Assert.Contains("\"" + wanted + "\"", File.Exists(analytics) ? File.ReadAllText(analytics) : "");
    }
}

public sealed partial class PaintingOnScreenTests
{
    internal sealed partial class Window
    {
        /// <summary>A quick drag to the right at height y: a few long steps, well within half a second.</summary>
        public void Swipe(int x0, int x1, int y)
        {
            Xdo("mousemove", (left + x0).ToString(), (top + y).ToString());
            Xdo("mousedown", "1");
            Thread.Sleep(40);
            int step = (x1 - x0) / 5;
            for (int i = 0; i < 5; i++)
            {
                Xdo("mousemove_relative", "--", step.ToString(), "0");
                Thread.Sleep(15);
            }
            Xdo("mouseup", "1");
            Thread.Sleep(600);
        }

        /// <summary>Wheel notches over a point, down or up, optionally with Shift held (sideways in a row).</summary>
        public void Wheel(int x, int y, bool down, int notches, bool shift = false)
        {
            Xdo("mousemove", (left + x).ToString(), (top + y).ToString());
            if (shift) Xdo("keydown", "shift");
            Xdo("click", "--repeat", notches.ToString(), "--delay", "15", down ? "5" : "4");
            if (shift) Xdo("keyup", "shift");
            Thread.Sleep(600);
        }
    }
}
