using Tessera.Game.Levels;

namespace Tessera.EndToEnd;

/// <summary>The daily page in the real window: today's panel counts down, and its button starts today's picture.</summary>
public sealed class DailyOnScreenTests : IClassFixture<XvfbFixture>, IDisposable
{
    private const int W = 540, H = 960;
    // Canvas units to pixels: the menu's canvas is 1080 × 1920 in this window.
    private const float Scale = 0.5f;
    private static readonly (byte r, byte g, byte b) Panel = (237, 242, 252), Ink = (41, 43, 56);
    private readonly XvfbFixture x;
    private readonly TempFolder temp = new("tessera-e2e-daily-");
    private string dir => temp.Path;

    public DailyOnScreenTests(XvfbFixture x) => this.x = x;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TESSERA_SCREENSHOT_DIR", null);
        temp.Dispose();
    }

    // The current month's row: the first on the page, under the top bar; its today panel below the title line.
    private static float PanelTop => MenuScreen.TopBarHeight + DailyPage.Gap / 2 + CategoryHolder_Monthly.TitleTop;
    private static float PanelBottom => MenuScreen.TopBarHeight + DailyPage.Gap / 2 + CategoryHolder_Monthly.PanelTop - 20;
    private static float PanelLeft => DailyPage.Margin + CategoryHolder_Monthly.Margin;
    private static float PanelRight => 1080 - PanelLeft;

    private static int Px(float canvas) => (int)(canvas * Scale);

    private static bool TodayPanelShown(Screenshot s) =>
        s.Count(Panel, Px(PanelLeft), Px(PanelTop), Px(PanelRight), Px(PanelBottom), tolerance: 4) > 15_000;

    /// <summary>Dark text pixels where the countdown stands, right of today's picture.</summary>
    private static int CountdownInk(Screenshot s) =>
        s.Count(Ink, Px(PanelLeft + 290), Px(PanelTop + 200), Px(PanelLeft + 590), Px(PanelTop + 260), tolerance: 40);

    [Fact]
    public void The_daily_page_counts_today_down_and_its_button_starts_todays_picture()
    {
        var today = DateTime.Now;
        string key = LevelKeys.DailyKey(today.Year, today.Month, today.Day);
        var catalogue = LevelCatalogue.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "assets"));
        var month = catalogue.dailyCalendar.FirstOrDefault(m => m.categoryName == LevelKeys.MonthKey(today.Year, today.Month));
        Assert.True(month != null && month.levels.Count >= today.Day && month.levels[today.Day - 1].textureReference != null,
            $"the shipped calendar has no picture for {key}: generate the daily pictures further ahead");

        string data = Path.Combine(dir, "data");
        using var window = new PaintingOnScreenTests.Window(x.Screen.Display, data, Path.Combine(dir, "shots"), "--size", $"{W}x{H}");
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!window.Log.Contains("Texture loaded successfully.", StringComparison.Ordinal))
        {
            Assert.True(DateTime.UtcNow < until, "the first level never loaded\n" + window.Log);
            Thread.Sleep(200);
        }
        Thread.Sleep(1000);
        window.Key("Escape"); // from a new player's first level to the menu
        Thread.Sleep(1500);

        window.Click(W / 6, H - 30); // the daily tab
        var shot = window.WaitForStill(TodayPanelShown, "today's panel on the daily page", Px(PanelRight - 145), Px(PanelBottom - 80));
        Assert.True(CountdownInk(shot) > 80, $"no countdown drawn in today's panel ({CountdownInk(shot)} ink pixels)\n" + window.Log);
        Assert.Contains($"Daily countdown for {key} runs to {today.Date.AddDays(1).AddSeconds(1):yyyy-MM-dd HH:mm:ss} local", window.Log);

        // The panel's button, at its lower right.
        window.Click(Px(PanelRight - 20 - 115), Px(PanelBottom - 30 - 50));
        string analytics = Path.Combine(data, "analytics.jsonl");
        until = DateTime.UtcNow.AddSeconds(30);
        while (DateTime.UtcNow < until && !(File.Exists(analytics) && File.ReadAllText(analytics).Contains("\"" + key + "\"", StringComparison.Ordinal)))
            Thread.Sleep(300);
        Assert.Contains("\"" + key + "\"", File.Exists(analytics) ? File.ReadAllText(analytics) : "");
        window.WaitFor(s => !TodayPanelShown(s), "today's picture on its board");
    }
}
