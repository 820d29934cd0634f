using System.Diagnostics;
using System.Text.RegularExpressions;
using StbImageWriteSharp;
using Tessera.Game.Levels;

namespace Tessera.EndToEnd;

/// <summary>
/// The real window under Xvfb, driven with xdotool: pick a colour, drag across its cells, see them
/// painted in the game's own screenshots, start the game again and see them still painted.
/// </summary>
public sealed partial class PaintingOnScreenTests : IClassFixture<XvfbFixture>, IDisposable
{
    private static readonly (byte r, byte g, byte b) Red = (220, 40, 40), Blue = (40, 80, 220);
    // An unpainted cell of the selected colour is tinted 0.65 grey.
    private static readonly (byte r, byte g, byte b) SelectedGrey = (166, 166, 166);
    // The bottom bar stands on the strip kept for the banner advert.
    private const int BarTop = 960 * 170 / 1920, BarBottom = 960 - 960 * (380 + 90) / 1920;

    private readonly XvfbFixture x;
    private readonly TempFolder temp = new("tessera-e2e-paint-");
    private string dir => temp.Path;

    public PaintingOnScreenTests(XvfbFixture x) => this.x = x;

    public void Dispose()
    {
        Environment.SetEnvironmentVariable("TESSERA_SCREENSHOT_DIR", null);
        temp.Dispose();
    }

    /// <summary>A 12 x 12 picture: the top half red, the bottom half blue.</summary>
    private static void WritePicture(string path)
    {
        const int size = 12;
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int xx = 0; xx < size; xx++)
            {
                var c = y < size / 2 ? Red : Blue;
                int i = (y * size + xx) * 4;
                rgba[i] = c.r; rgba[i + 1] = c.g; rgba[i + 2] = c.b; rgba[i + 3] = 255;
            }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = File.Create(path);
        new ImageWriter().WritePng(rgba, size, size, ColorComponents.RedGreenBlueAlpha, f);
    }

    /// <summary>One run of the game in the virtual screen, with screenshots on F12 and xdotool input.</summary>
    internal sealed partial class Window : IDisposable
    {
        private readonly string display, shots;
        private readonly GameProcess game;
        private readonly int left, top;
        private string? windowId;

        public Window(string display, string dataDir, string shots, params string[] args) : this(display, dataDir, shots, null, args) { }

        /// <param name="setup">Changes the game's start (its environment) before it happens.</param>
        public Window(string display, string dataDir, string shots, Action<ProcessStartInfo>? setup, params string[] args)
        {
            this.display = display;
            this.shots = shots;
            Directory.CreateDirectory(shots);
            WaitForNoWindow(display);
            Environment.SetEnvironmentVariable("TESSERA_SCREENSHOT_DIR", shots);
            // The age is answered in advance, so the age question does not cover the board.
            game = new GameProcess(display, dataDir, setup, new[] { "--age", "30" }.Concat(args).ToArray());
            var until = DateTime.UtcNow.AddSeconds(60);
            while (windowId == null && DateTime.UtcNow < until)
            {
                string found = Tool.Run(display, "xdotool", "search", "--onlyvisible", "--name", "Tessera").Trim();
                if (found.Length > 0) windowId = found.Split('\n')[0].Trim();
                else Thread.Sleep(250);
            }
            if (windowId == null) throw new InvalidOperationException("no game window\n" + game.Log);
            var m = Position().Match(Tool.Run(display, "xdotool", "getwindowgeometry", windowId));
            left = int.Parse(m.Groups[1].Value);
            top = int.Parse(m.Groups[2].Value);
            Tool.Run(display, "xdotool", "windowfocus", windowId);
            Thread.Sleep(300);
        }

        [GeneratedRegex(@"Position: (\d+),(\d+)")]
        private static partial Regex Position();

        public string Log => game.Log;

        private void Xdo(params string[] args) => Tool.Run(display, "xdotool", args);

        /// <summary>Asks the game for a screenshot and reads it.</summary>
        public Screenshot Shot()
        {
            var before = Directory.GetFiles(shots).ToHashSet();
            for (int attempt = 0; attempt < 4; attempt++)
            {
                Xdo("key", "--window", windowId!, "F12");
                var until = DateTime.UtcNow.AddSeconds(6);
                while (DateTime.UtcNow < until)
                {
                    var fresh = Directory.GetFiles(shots).FirstOrDefault(f => !before.Contains(f));
                    if (fresh != null && GameProcess.WaitForFile(fresh, TimeSpan.FromSeconds(5))) return new Screenshot(fresh);
                    Thread.Sleep(100);
                }
            }
            throw new InvalidOperationException("no screenshot\n" + game.Log);
        }

        /// <summary>Screenshots until one satisfies the test.</summary>
        public Screenshot WaitFor(Func<Screenshot, bool> test, string what)
        {
            var until = DateTime.UtcNow.AddSeconds(40);
            while (true)
            {
                var s = Shot();
                if (test(s)) return s;
                if (DateTime.UtcNow > until) throw new InvalidOperationException($"never saw {what}\n" + game.Log);
                Thread.Sleep(300);
            }
        }

        /// <summary>
        /// Screenshots until two in a row satisfy the test and show the same pixels around a point:
        /// whatever opens there (a page sliding in, a dialog growing) has come to rest and can be clicked.
        /// </summary>
        public Screenshot WaitForStill(Func<Screenshot, bool> test, string what, int x, int y, int reach = 120)
        {
            Screenshot? previous = null;
            return WaitFor(s =>
            {
                bool still = previous != null && test(previous) && s.SameAs(previous, x - reach, y - reach, x + reach, y + reach);
                previous = s;
                return still && test(s);
            }, what + " at rest");
        }

        public void Click(int x, int y)
        {
            Xdo("mousemove", (left + x).ToString(), (top + y).ToString());
            Xdo("mousedown", "1");
            Thread.Sleep(150);
            Xdo("mouseup", "1");
            Thread.Sleep(400);
        }

        /// <summary>Presses at (x, y) and keeps the button down, returning after <paramref name="holdMs"/>.</summary>
        public void Press(int x, int y, int holdMs = 150)
        {
            Xdo("mousemove", (left + x).ToString(), (top + y).ToString());
            Xdo("mousedown", "1");
            Thread.Sleep(holdMs);
        }

        /// <summary>Moves the held pointer sideways in small relative steps.</summary>
        public void MoveBy(int dx)
        {
            int step = Math.Sign(dx) * 10;
            for (int moved = 0; Math.Abs(moved) < Math.Abs(dx); moved += step)
            {
                Xdo("mousemove_relative", "--", step.ToString(), "0");
                Thread.Sleep(30);
            }
            Thread.Sleep(200);
        }

        /// <summary>Lifts the held button, waits <paramref name="after"/> and kills the game outright (SIGKILL).</summary>
        public void LiftAndKill(TimeSpan after)
        {
            Xdo("mouseup", "1");
            Thread.Sleep(after);
            game.Kill();
        }

        /// <summary>Kills the game outright (SIGKILL) while the button is held, then lets go of it.</summary>
        public void KillHolding()
        {
            game.Kill();
            Xdo("mouseup", "1");
        }

        public void Lift()
        {
            Xdo("mouseup", "1");
            Thread.Sleep(500);
        }

        /// <summary>A press and release with no pause between them, shorter than a frame.</summary>
        public void QuickClick(int x, int y)
        {
            Xdo("mousemove", (left + x).ToString(), (top + y).ToString(), "click", "1");
            Thread.Sleep(400);
        }

        /// <summary>Presses at (x0, y), drags right to x1 in small steps, and lifts.</summary>
        public void Drag(int x0, int x1, int y) => DragBy(x0, y, x1 - x0);

        /// <summary>Presses at (x0, y), drags <paramref name="dx"/> pixels sideways in small steps, and lifts.</summary>
        public void DragBy(int x0, int y, int dx)
        {
            Xdo("mousemove", (left + x0).ToString(), (top + y).ToString());
            Xdo("mousedown", "1");
            Thread.Sleep(120);
            // Relative moves: absolute ones are not seen by the window while a button is held.
            int step = Math.Sign(dx) * 16;
            for (int moved = 0; step != 0 && Math.Abs(moved) < Math.Abs(dx); moved += step)
            {
                Xdo("mousemove_relative", "--", step.ToString(), "0");
                Thread.Sleep(30);
            }
            Thread.Sleep(120);
            Xdo("mouseup", "1");
            Thread.Sleep(600);
        }

        public void Dispose()
        {
            game.Dispose();
            WaitForNoWindow(display);
        }

        /// <summary>Waits until no game window is left on the screen, so the next run finds its own.</summary>
        public static void WaitForNoWindow(string display)
        {
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && Tool.Run(display, "xdotool", "search", "--onlyvisible", "--name", "Tessera").Trim().Length > 0)
                Thread.Sleep(200);
        }
    }

    private static int OnBoard(Screenshot s, (byte r, byte g, byte b) c) => s.Count(c, 0, BarTop, 540, BarBottom);

    /// <summary>Clicks a colour's swatch in the palette; returns a screenshot with its cells marked as selected.</summary>
    private static Screenshot SelectColour(Window w, (byte r, byte g, byte b) colour, bool quick)
    {
        var board = w.WaitFor(s => s.Count(colour, 0, BarBottom, 540, 960) > 300, $"the palette button of {colour}");
        Assert.True(OnBoard(board, colour) < 50, "the colour is on the board before painting");
        // The swatch: around the first pixel of the colour in the palette (labels of other swatches may
        // share a dark colour, so the search stays near it).
        var first = board.Box(colour, 0, BarBottom, 540, 960)!.Value;
        int fy = first.y0, fx = Enumerable.Range(0, 540).First(xx => board.Count(colour, xx, fy, xx + 1, fy + 1) == 1);
        var swatch = board.Box(colour, fx - 60, fy, fx + 60, fy + 90)!.Value;
        if (quick) w.QuickClick((swatch.x0 + swatch.x1) / 2, (swatch.y0 + swatch.y1) / 2);
        else w.Click((swatch.x0 + swatch.x1) / 2, (swatch.y0 + swatch.y1) / 2);
        return w.WaitFor(s => OnBoard(s, SelectedGrey) > 2000, "the colour's cells marked as selected");
    }

    /// <summary>
    /// Selects a colour in the palette and drags along the screen row holding most of its cells;
    /// returns that row's y and how many pixels of the row showed the colour's cells before.
    /// </summary>
    private static (int y, int cellPixels) PaintRow(Window w, (byte r, byte g, byte b) colour)
    {
        var selected = SelectColour(w, colour, quick: false);
        int bestY = 0, best = 0;
        for (int y = BarTop + 20; y < BarBottom - 20; y++)
        {
            int n = selected.Count(SelectedGrey, 0, y, 540, y + 1);
            if (n > best) { best = n; bestY = y; }
        }
        // The middle of the cells' squares in that row; the press must land on one of them (a press
        // that paints nothing and moves pans), clear of the side edges that drag the camera along.
        var row = selected.Box(SelectedGrey, 60, bestY - 14, 480, bestY + 14)!.Value;
        int yMid = (row.y0 + row.y1) / 2;
        int start = Enumerable.Range(60, 420).First(xx => selected.Count(SelectedGrey, xx, yMid, xx + 1, yMid + 1) == 1);
        int before = selected.Count(SelectedGrey, 60, yMid - 8, 480, yMid + 8);
        w.Drag(start + 6, 480, yMid);
        return (yMid, before);
    }

    /// <summary>The cells along the dragged row took the colour.</summary>
    private static void AssertRowPainted(Window w, (byte r, byte g, byte b) colour, (int y, int cellPixels) row, string what)
    {
        w.WaitFor(s => s.Count(colour, 0, row.y - 8, 540, row.y + 8) >= row.cellPixels * 0.6, what);
        // The fill animation has ended: the row holds the colour, and the rest of the picture stays unpainted.
        Thread.Sleep(500);
        var s = w.Shot();
        int painted = s.Count(colour, 0, row.y - 8, 540, row.y + 8);
        Assert.True(painted >= row.cellPixels * 0.6, $"{what}: {painted} of {row.cellPixels} pixels\n{w.Log}");
        Assert.True(OnBoard(s, colour) < painted * 4, $"{what}: far more painted than the stroke's rows\n{w.Log}");
    }

    /// <summary>The first colour in board order of the catalogue's first level, read from its picture.</summary>
    private static (byte r, byte g, byte b) FirstColourOfFirstLevel()
    {
        string assets = Path.Combine(AppContext.BaseDirectory, "assets");
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(assets, "catalogue.json")));
        var level = doc.RootElement.GetProperty("categories").EnumerateArray()
            .Select(c => c.GetProperty("levels")).First(l => l.GetArrayLength() > 0)[0];
        using var f = File.OpenRead(Path.Combine(assets, level.GetProperty("textureReference").GetString()!));
        var img = StbImageSharp.ImageResult.FromStream(f, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        for (int i = 0; i < img.Data.Length; i += 4)
            if (img.Data[i + 3] == 255) return (img.Data[i], img.Data[i + 1], img.Data[i + 2]);
        throw new InvalidOperationException("the first level has no opaque pixel");
    }

    /// <summary>
    /// Where the first level of the first category shows on a 540 × 960 levels page with nothing
    /// painted: in the first row, at its place in the row's order (the canvas is half size).
    /// </summary>
    private static (int x, int y) FirstLevelOnTheLevelsPage()
    {
        var catalogue = LevelCatalogue.LoadFromFolder(Path.Combine(AppContext.BaseDirectory, "assets"));
        var first = catalogue.categories.First(c => c.levels.Count > 0);
        var listing = CategoryOrder.Order(first, DateTime.Now, _ => 0);
        int index = listing.levels.FindIndex(l => l.entry == first.levels[0]);
        var (perLine, thumb) = CategoryHolder.Fit(1080);
        Assert.InRange(index, 0, perLine - 1);
        const float margin = CategoryHolder.Margin, gap = CategoryHolder.Gap;
        float x = margin + index * (thumb + gap) + thumb / 2;
        // Below the quick actions' card while it offers today's daily picture.
        var today = DateTime.Now;
        bool daily = catalogue.dailyCalendar.Any(m => m.categoryName == LevelKeys.MonthKey(today.Year, today.Month) && m.levels.Count >= today.Day);
        float y = MenuScreen.TopBarHeight + (daily ? MenuScreen.QuickHeight : 0) + CategoryHolder.TitleHeight + thumb / 2;
        return ((int)(x / 2), (int)(y / 2));
    }

    [Fact]
    public void ACatalogueLevelPaintedByDraggingStaysPaintedAfterARestart()
    {
        var colour = FirstColourOfFirstLevel();
        string data = Path.Combine(dir, "data"), shots = Path.Combine(dir, "shots");

        (int y, int cellPixels) row;
        // A returning player (no tutorial, whose first tap would move the camera to the colour's cells)
        // opens the first level from the levels page.
        using (var w = new Window(x.Screen.Display, Profiles.Returning(data), shots))
        {
            var (fx, fy) = FirstLevelOnTheLevelsPage();
            w.WaitForStill(s => s.Count((242, 240, 232), 0, 100, 540, 900, 3) > 60000, "the levels page", fx, fy);
            w.Click(fx, fy);
            row = PaintRow(w, colour);
            AssertRowPainted(w, colour, row, "the row under the stroke");
        }

        using (var w = new Window(x.Screen.Display, data, shots))
        {
            // A returning player sees the levels page; the started level asks to be continued.
            // the page's paper between the thumbnails; under the "Keep painting" card the first row
            // starts with the started level
            w.WaitForStill(s => s.Count((242, 240, 232), 0, 100, 540, 900, 3) > 60000, "the levels page", 60, 340);
            w.Click(60, 340);
            // the dialog's white card over the dimmed page, and its Continue button at the card's lower left
            w.WaitForStill(s => s.Count((255, 255, 255), 0, 300, 540, 700, 4) > 50000, "the continue dialog", 171, 623);
            w.Click(171, 623);
            AssertRowPainted(w, colour, row, "the painted row after the restart");
        }
    }

    [Fact]
    public void APictureOpenedFromAFileResumesItsPaintedCells()
    {
        string picture = Path.Combine(dir, "halves.png");
        WritePicture(picture);
        string data = Path.Combine(dir, "data"), shots = Path.Combine(dir, "shots");

        (int y, int cellPixels) row;
        using (var w = new Window(x.Screen.Display, Profiles.Returning(data), shots, "--level", picture))
        {
            row = PaintRow(w, Red);
            AssertRowPainted(w, Red, row, "the row under the stroke");
            Assert.True(OnBoard(w.Shot(), Blue) < 50, "blue cells painted");
        }
        using (var w = new Window(x.Screen.Display, data, shots, "--level", picture))
        {
            AssertRowPainted(w, Red, row, "the painted row after the restart");
        }
    }

    [Fact]
    public void QuickClicksShorterThanAFramePickAColourAndPaint()
    {
        string picture = Path.Combine(dir, "halves.png");
        WritePicture(picture);
        using var w = new Window(x.Screen.Display, Path.Combine(dir, "data"), Path.Combine(dir, "shots"), "--level", picture);
        var selected = SelectColour(w, Red, quick: true);
        // The middle of a selected cell: grey all round it.
        var (cx, cy) = Enumerable.Range(BarTop + 10, BarBottom - BarTop - 20)
            .SelectMany(y => Enumerable.Range(80, 380).Select(xx => (xx, y)))
            .First(p => selected.Count(SelectedGrey, p.xx - 5, p.y - 5, p.xx + 6, p.y + 6) == 121);
        w.QuickClick(cx + 5, cy + 5);
        w.WaitFor(s => OnBoard(s, Red) > 300, "the cells under the quick click painted");
    }
}
