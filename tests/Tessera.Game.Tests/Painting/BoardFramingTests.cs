using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

/// <summary>The painting screen on any window: the widest zoom shows every cell clear of every control, and the controls keep out of each other's way.</summary>
public class BoardFramingTests
{
    /// <summary>A picture of <paramref name="w"/> x <paramref name="h"/> cells in two colours.</summary>
    private static string[] Picture(int w, int h) =>
        Enumerable.Range(0, h).Select(r => new string(Enumerable.Range(0, w).Select(x => (x + r) % 5 == 0 ? '2' : '1').ToArray())).ToArray();

    /// <summary>A control's rectangle as drawn, in screen pixels (y down).</summary>
    private static Rect OnScreen(PaintRig rig, RectTransform rect) => rig.scene.screen.canvas.CanvasToScreen(rect.GetCanvasRect());

    private static Rect Union(Rect a, Rect b) =>
        Rect.MinMax(Math.Min(a.xMin, b.xMin), Math.Min(a.yMin, b.yMin), Math.Max(a.xMax, b.xMax), Math.Max(a.yMax, b.yMax));

    /// <summary>
    /// What stands over the board, as drawn: the bars and the power-up buttons (each with its price)
    /// always; in a wide window also the power-up column, the tutorial hints, the advert bubble and
    /// the counts hanging under the top bar; in a tall one the backdrop of those counts.
    /// </summary>
    private static List<(string name, Rect rect)> Controls(PaintRig rig, EconomyScreens? economy = null)
    {
        var s = rig.scene.screen;
        var controls = new List<(string, Rect)> { ("top bar", OnScreen(rig, rig.pgm.top)), ("bottom bar", OnScreen(rig, rig.pgm.bottom)) };
        foreach (var b in new[] { s.powerUps.paintAllColor, s.powerUps.paintFloodColor, s.powerUps.paintBombColor })
            controls.Add((b.name, Union(OnScreen(rig, b.gameObject.GetComponent<RectTransform>()!), OnScreen(rig, b.priceGO!.GetComponent<RectTransform>()!))));
        if (!PaintingLayout.IsWide)
        {
            controls.Add(("counts backdrop", OnScreen(rig, s.layout.countsBackdrop.rectTransform)));
            return controls;
        }
        controls.Add(("power-up column", OnScreen(rig, s.layout.strip)));
        foreach (var hint in s.tutorial.tutorialSteps) controls.Add((hint.name, OnScreen(rig, hint.GetComponent<RectTransform>()!)));
        s.adBubble.transform.localScale = Vector3.One;
        controls.Add(("advert bubble", OnScreen(rig, s.adBubble.gameObject.GetComponent<RectTransform>()!)));
        foreach (var counter in economy?.counters ?? new List<CurrencyUI>())
            controls.Add((counter.name, OnScreen(rig, counter.gameObject.GetComponent<RectTransform>()!)));
        return controls;
    }

    /// <summary>The drawn squares of every cell, in screen pixels (y down).</summary>
    private static Rect CellsBox(PaintRig rig)
    {
        var plan = rig.pm.plan!;
        int topY = plan.Height - 1 - plan.MinRow, bottomY = plan.Height - 1 - plan.MaxRow;
        const float half = BoardPlan.CellHalf;
        Vector2 topLeft = rig.Screen(plan.MinX - half, topY + half);
        Vector2 bottomRight = rig.Screen(plan.MaxX + half, bottomY - half);
        return Rect.MinMax(topLeft.X, topLeft.Y, bottomRight.X, bottomRight.Y);
    }

    /// <summary>Every cell's drawn square lies inside the window and clear of every control over the board.</summary>
    private static void AssertEveryCellShows(PaintRig rig, EconomyScreens? economy = null)
    {
        int w = rig.world.screenWidth, h = rig.world.screenHeight;
        var cells = CellsBox(rig);
        string where = $"cells span {cells} on {w}x{h}, zoom {rig.pm.camController.GetZoom():F2}";
        Assert.True(cells.xMin >= -0.01f && cells.xMax <= w + 0.01f && cells.yMin >= -0.01f && cells.yMax <= h + 0.01f, "out of the window: " + where);
        var inner = Rect.MinMax(cells.xMin + 0.01f, cells.yMin + 0.01f, cells.xMax - 0.01f, cells.yMax - 0.01f);
        foreach (var (name, rect) in Controls(rig, economy))
            Assert.False(rect.Overlaps(inner), $"under the {name} ({rect}): {where}");
    }

    /// <summary>
    /// In a wide window the picture fills the room between the bars and the side columns: grown by its
    /// margin and a little more, it reaches past that room on some side.
    /// </summary>
    private static void AssertThePictureFillsTheRoom(PaintRig rig)
    {
        int w = rig.world.screenWidth, h = rig.world.screenHeight;
        float scale = rig.scene.screen.canvas.scaleFactor;
        var (left, right) = PaintingLayout.SideColumns;
        var room = Rect.MinMax(left * scale, OnScreen(rig, rig.pgm.top).yMax, w - right * scale, OnScreen(rig, rig.pgm.bottom).yMin);
        float zoom = rig.pm.camController.GetZoom();
        float grow = (BoardPlan.RaisedMargin + 0.05f) * h / (2 * zoom);
        var cells = CellsBox(rig);
        bool reaches = cells.xMin - grow < room.xMin || cells.xMax + grow > room.xMax || cells.yMin - grow < room.yMin || cells.yMax + grow > room.yMax;
        Assert.True(reaches || zoom <= rig.pgm.minZoom, $"cells {cells} leave room {room} unused at zoom {zoom:F2} on {w}x{h}");
    }

    public static IEnumerable<object[]> BigPictures()
    {
        var windows = new[] { (400, 700), (540, 960), (1280, 720), (1000, 900), (2560, 1440) };
        var pictures = new[] { (256, 256), (256, 160), (160, 256), (200, 256) };
        foreach (var (sw, sh) in windows)
            foreach (var (pw, ph) in pictures)
                yield return new object[] { sw, sh, pw, ph };
    }

    [Theory]
    [MemberData(nameof(BigPictures))]
    public void The_widest_zoom_frames_a_picture_of_up_to_256_cells_in_any_window(int screenW, int screenH, int pictureW, int pictureH)
    {
        using var rig = new PaintRig(Picture(pictureW, pictureH), screenWidth: screenW, screenHeight: screenH);
        var economy = EconomyScreens.Build(new GameObject("Economy").transform, Array.Empty<AchievementData>(), null, rig.pgm.top.transform);
        rig.Step();
        Assert.Equal(rig.pgm.maxZoom, rig.pm.camController.GetZoom());
        AssertEveryCellShows(rig, economy);
    }

    public static IEnumerable<object[]> Windows()
    {
        var windows = new[] { (540, 960), (1080, 2400), (1536, 2048), (1280, 720), (960, 960), (1920, 1080), (1024, 768), (2560, 1080) };
        var pictures = new[] { (32, 32), (48, 16), (16, 40), (12, 12), (8, 8) };
        foreach (var (sw, sh) in windows)
            foreach (var (pw, ph) in pictures)
                yield return new object[] { sw, sh, pw, ph };
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void TheWidestZoomShowsEveryCell(int screenW, int screenH, int pictureW, int pictureH)
    {
        using var rig = new PaintRig(Picture(pictureW, pictureH), screenWidth: screenW, screenHeight: screenH);
        var economy = EconomyScreens.Build(new GameObject("Economy").transform, Array.Empty<AchievementData>(), null, rig.pgm.top.transform);
        rig.Step();
        float zoom = rig.pm.camController.GetZoom();
        Assert.Equal(rig.pgm.maxZoom, zoom);
        if (screenW > screenH) AssertThePictureFillsTheRoom(rig);
        // A tall window never goes below the game's own value: where that already frames the picture it is kept.
        else Assert.True(zoom >= BoardPlan.MaxZoom(pictureW, pictureH, screenW, screenH, rig.pgm.minZoom) - 1e-4f);
        AssertEveryCellShows(rig, economy);

        // The win camera, drawn over the board while the picture is finished, frames it whole too.
        float win = rig.pm.winCamera.orthographicSize;
        Assert.True(win * screenW / screenH >= pictureW / 2f - 1e-3f && win >= pictureH / 2f, $"win camera {win}");
    }

    /// <summary>A window with the painting screen's bars as the canvas scales them.</summary>
    private static BoardWindow ScreenWindow(int w, int h)
    {
        var scaler = new CanvasScaler { referenceResolution = GameDefaults.ReferenceResolution, matchWidthOrHeight = 0.5f };
        float s = scaler.ComputeScale(new Vector2(w, h));
        return new BoardWindow(w, h, PaintingScreen.TopBarHeight * s, PaintingScreen.BottomBarHeight * s);
    }

    [Theory]
    [InlineData(32, 32, 1080, 2400, 41.6f)]   // phone-shaped windows keep the game's own numbers
    [InlineData(32, 32, 1536, 2048, 27.2f)]
    [InlineData(4, 4, 1080, 2400, 7f)]        // 5.2 raised to the smallest zoom
    [InlineData(8, 8, 1536, 2048, 8.753f)]    // 7 would leave the bottom row under the palette
    [InlineData(400, 400, 1080, 2400, 445.489f)]  // too big to frame at 155: the zoom that frames it
    [InlineData(400, 400, 1536, 2048, 322.371f)]
    public void PhoneShapedWindowsKeepTheZoomTable(int w, int h, int screenW, int screenH, float expected)
    {
        var plan = BoardPlan.Scan(w, h, (_, _) => 0xFF0000FFu);
        float extra = (PaintingScreen.BottomBarHeight - PaintingScreen.TopBarHeight) / GameDefaults.ReferenceResolution.Y;
        Assert.Equal(expected, plan.WidestZoom(ScreenWindow(screenW, screenH), extra, 7f), 3);
    }

    [Fact]
    public void AResizedWindowFramesTheBoardAgain()
    {
        using var rig = new PaintRig(Picture(32, 32));
        rig.Step();
        float portrait = rig.pgm.maxZoom;

        rig.world.screenWidth = 1280;
        rig.world.screenHeight = 720;
        rig.Step(2);
        Assert.NotEqual(portrait, rig.pgm.maxZoom);
        Assert.Equal(rig.pgm.maxZoom, rig.pm.camController.GetZoom());
        AssertEveryCellShows(rig);

        // A closer view keeps its zoom through a resize; the range follows the window.
        rig.pm.camController.SetZoom(9f);
        rig.world.screenWidth = 960;
        rig.world.screenHeight = 960;
        rig.Step(2);
        Assert.Equal(9f, rig.pm.camController.GetZoom());
        Assert.Equal(rig.pm.plan!.WidestZoom(rig.pgm.Window(), rig.pm.extraYPadding, rig.pgm.minZoom), rig.pgm.maxZoom);
    }

    [Fact]
    public void AWideWindowLeavesThePaletteAloneInTheBottomBarAndATallOneGetsItsLayoutBack()
    {
        using var rig = new PaintRig(Picture(12, 12));
        var screen = rig.scene.screen;
        var rects = new[] { rig.pgm.bottom, screen.palette, screen.layout.strip, screen.layout.bubble }
            .Concat(screen.layout.powerUpButtons).Concat(screen.layout.hints).ToArray();
        var tall = rects.Select(r => r.GetCanvasRect()).ToArray();

        rig.world.screenWidth = 1280;
        rig.world.screenHeight = 720;
        rig.Step(2);
        var bar = rig.pgm.bottom.GetCanvasRect();
        Assert.Equal(bar, screen.palette.GetCanvasRect());
        float canvasWidth = screen.canvas.size.X;
        foreach (var button in screen.layout.powerUpButtons)
        {
            var r = button.GetCanvasRect();
            Assert.True(r.yMin > bar.yMax && r.xMin > canvasWidth - PaintingLayout.RightColumnWidth, $"{button.name} at {r}, bar {bar}");
        }

        rig.world.screenWidth = 540;
        rig.world.screenHeight = 960;
        rig.Step(2);
        Assert.Equal(tall, rects.Select(r => r.GetCanvasRect()).ToArray());
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    [InlineData(1000, 990)]
    public void InAWideWindowEachControlKeepsToABarOrASideColumnAndNoneCoversAnother(int w, int h)
    {
        using var rig = new PaintRig(Picture(12, 12), screenWidth: w, screenHeight: h);
        var economy = EconomyScreens.Build(new GameObject("Economy").transform, Array.Empty<AchievementData>(), null, rig.pgm.top.transform);
        rig.Step();
        var controls = Controls(rig, economy);
        float scale = rig.scene.screen.canvas.scaleFactor;
        var (left, right) = PaintingLayout.SideColumns;
        float below = controls[0].rect.yMax, above = controls[1].rect.yMin;
        var leftColumn = Rect.MinMax(0, below, left * scale, above);
        var rightColumn = Rect.MinMax(w - right * scale, below, w, above);
        bool Inside(Rect r, Rect c) => r.xMin >= c.xMin - 0.01f && r.xMax <= c.xMax + 0.01f && r.yMin >= c.yMin - 0.01f && r.yMax <= c.yMax + 0.01f;
        foreach (var (name, rect) in controls.Skip(2))
            Assert.True(Inside(rect, leftColumn) || Inside(rect, rightColumn) || Inside(rect, controls[0].rect), $"{name} at {rect} outside the top bar and the columns {leftColumn} and {rightColumn}");

        // the column holds the power-up buttons and the hints share one place: the rest stand apart
        // the gems stand in the top bar, clear of its progress track and percentage
        var top = rig.pgm.top.transform;
        controls.Add(("progress track", OnScreen(rig, top.Find("ProgressTrack")!.gameObject.GetComponent<RectTransform>()!)));
        controls.Add(("percentage", OnScreen(rig, top.Find("ProgressText")!.gameObject.GetComponent<RectTransform>()!)));
        var apart = controls.Skip(1).Where(c => c.name != "power-up column" && !c.name.StartsWith("Step", StringComparison.Ordinal) || c.name == "Step0").ToList();
        for (int i = 0; i < apart.Count; i++)
            for (int j = i + 1; j < apart.Count; j++)
                Assert.False(apart[i].rect.Overlaps(apart[j].rect), $"{apart[i].name} {apart[i].rect} covers {apart[j].name} {apart[j].rect} on {w}x{h}");
    }

    /// <summary>The room the bars and side columns leave, in screen pixels (y down).</summary>
    private static Rect FreeRoom(PaintRig rig)
    {
        float scale = rig.scene.screen.canvas.scaleFactor;
        var (left, right) = PaintingLayout.SideColumns;
        return Rect.MinMax(left * scale, OnScreen(rig, rig.pgm.top).yMax, rig.world.screenWidth - right * scale, OnScreen(rig, rig.pgm.bottom).yMin);
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, string what) =>
        Assert.True(Vector2.Distance(expected, actual) < 0.5f, $"{what}: {actual}, expected {expected}");

    [Fact]
    public void A_wide_windows_left_column_shows_the_whole_picture_once_no_hint_stands_there()
    {
        using var rig = new PaintRig(Picture(40, 30), screenWidth: 1280, screenHeight: 720);
        var layout = rig.scene.screen.layout;
        rig.Step();
        var overview = layout.overview;
        foreach (var hint in layout.hints) hint.gameObject.SetActive(false);
        rig.Step();
        Assert.True(overview.gameObject.activeInHierarchy);
        Assert.Same(rig.pm.boardTexture.Texture, overview.sprite!.texture);
        // In the left column, below the counts, clear of the advert bubble, with the picture's shape.
        var box = OnScreen(rig, overview.rectTransform);
        var bubble = OnScreen(rig, layout.bubble);
        float scale = rig.scene.screen.canvas.scaleFactor;
        Assert.True(box.xMin >= 0 && box.xMax <= PaintingLayout.LeftColumnWidth * scale + 0.5f, $"overview {box}");
        Assert.True(box.yMin >= OnScreen(rig, layout.top).yMax && box.yMax <= bubble.yMin, $"overview {box}, bubble {bubble}");
        Assert.Equal(40f / 30f, box.width / box.height, 2);
        Assert.True(box.width > 100, $"overview {box}");

        // A hint in the column hides it; a tall window has no column for it.
        layout.hints[0].gameObject.SetActive(true);
        rig.Step();
        Assert.False(overview.gameObject.activeSelf);
        layout.hints[0].gameObject.SetActive(false);
        rig.world.screenWidth = 540;
        rig.world.screenHeight = 960;
        rig.Step(2);
        Assert.False(overview.gameObject.activeSelf);
    }

    [Fact]
    public void InAWideWindowFindAndPansKeepToTheRoomBetweenTheBarsAndColumns()
    {
        using var rig = new PaintRig(Picture(40, 30), screenWidth: 1280, screenHeight: 720);
        rig.Step();
        var room = FreeRoom(rig);
        var middle = new Vector2((room.xMin + room.xMax) / 2, (room.yMin + room.yMax) / 2);

        // find: the nearest cell of the colour lands in the middle of the free room, not of the window
        var cam = rig.pm.camController;
        cam.SetPosition(30, 20);
        rig.pm.FindColor(2);
        rig.StepSeconds(0.35f);
        Assert.Equal(PaintManager.FindZoom, cam.GetZoom());
        var focus = cam.GetFocus();
        var cell = rig.pm.gridDictionary[((int)MathF.Round(focus.X), (int)MathF.Round(focus.Y))];
        Assert.Equal(2, cell.number);
        AssertNear(middle, rig.Screen(focus.X, focus.Y), "found cell");

        // pans at each limit stop with the board's edge columns and rows reachable in the free room
        rig.pgm.SetupInput(new ScriptedTouches());
        foreach (var (x, y, edge) in new[] { (500f, 20f, new Vector2(37, 20)), (-500f, 20f, new Vector2(2, 20)), (20f, 500f, new Vector2(20, 25)), (20f, -500f, new Vector2(20, 3)) })
        {
            var at = cam.PositionFor(new Vector2(x, y), cam.GetZoom());
            cam.SetPosition(at.X, at.Y);
            Assert.True(rig.pgm.input!.CameraLimit());
            AssertNear(middle, rig.Screen(edge.X, edge.Y), $"limit towards ({x}, {y})");
        }
    }

    [Fact]
    public void AResizeMidPictureKeepsTheFocusedCellAndDerivesTheNewLimits()
    {
        using var rig = new PaintRig(Picture(40, 30), screenWidth: 1280, screenHeight: 720);
        rig.Step();
        var cam = rig.pm.camController;
        cam.SetZoom(PaintManager.FindZoom);
        var at = cam.PositionFor(new Vector2(12, 24), PaintManager.FindZoom);
        cam.SetPosition(at.X, at.Y);

        rig.world.screenWidth = 540;
        rig.world.screenHeight = 960;
        rig.Step(2);
        Assert.Equal(PaintManager.FindZoom, cam.GetZoom());
        // the tall layout frames with the whole view: the camera stands over the focused cell, within the tall limits
        Assert.Equal(Vector2.Zero, cam.roomShift);
        Assert.Equal(new Vector2(12, 24), new Vector2(cam.GetXValue(), cam.GetYValue()));

        // and back: the same cell is in the middle of the wide free room again
        rig.world.screenWidth = 1280;
        rig.world.screenHeight = 720;
        rig.Step(2);
        var room = FreeRoom(rig);
        AssertNear(new Vector2((room.xMin + room.xMax) / 2, (room.yMin + room.yMax) / 2), rig.Screen(12, 24), "focused cell");
    }

    [Theory]
    [InlineData(1280, 720, true)]
    [InlineData(540, 960, false)]
    public void TheSideColumnsStandOnBackdropsFromBarToBarInAWideWindowAndTheCountsInATallOne(int w, int h, bool wide)
    {
        using var rig = new PaintRig(Picture(12, 12), screenWidth: w, screenHeight: h);
        rig.Step();
        var layout = rig.scene.screen.layout;
        Assert.Equal(wide, layout.leftBackdrop.enabled);
        Assert.Equal(wide, layout.rightBackdrop.enabled);
        Assert.Equal(!wide, layout.countsBackdrop.enabled);
        if (!wide) return;
        var room = FreeRoom(rig);
        var left = OnScreen(rig, layout.leftBackdrop.rectTransform);
        var right = OnScreen(rig, layout.rightBackdrop.rectTransform);
        AssertNear(new Vector2(0, room.yMin), new Vector2(left.xMin, left.yMin), "left column top");
        AssertNear(new Vector2(room.xMin, room.yMax), new Vector2(left.xMax, left.yMax), "left column foot");
        AssertNear(new Vector2(room.xMax, room.yMin), new Vector2(right.xMin, right.yMin), "right column top");
        AssertNear(new Vector2(w, room.yMax), new Vector2(right.xMax, right.yMax), "right column foot");
        Assert.Equal(1f, layout.leftBackdrop.color.a);
    }
    /// <summary>Wheel notches with the pointer resting at a screen point (no press).</summary>
    private static void Wheel(PaintRig rig, Vector2 at, float notches, int times)
    {
        for (int i = 0; i < times; i++)
        {
            rig.host.Input.Move(at);
            rig.host.Input.Scroll(notches);
            rig.Step();
        }
    }

    [Theory]
    [InlineData(540, 960, 32, 32)]
    [InlineData(1280, 720, 32, 32)]
    [InlineData(400, 900, 48, 16)]
    [InlineData(1000, 900, 16, 40)]
    [InlineData(1280, 720, 48, 16)]
    public void ZoomingOutOffCentreEndsOnTheFramedPicture(int w, int h, int pw, int ph)
    {
        using var rig = new PaintRig(Picture(pw, ph), screenWidth: w, screenHeight: h);
        var economy = EconomyScreens.Build(new GameObject("Economy").transform, Array.Empty<AchievementData>(), null, rig.pgm.top.transform);
        rig.Step();
        var cam = rig.pm.camController;
        var framed = cam.GetPosition();
        // in near a corner of the free room, pan towards it, then all the way out with the pointer off-centre
        var room = FreeRoom(rig);
        Vector2 In(float fx, float fy) => new(room.xMin + fx * room.width, room.yMin + fy * room.height);
        var corner = In(0.85f, 0.2f);
        Wheel(rig, corner, 1, 12);
        Assert.True(cam.GetZoom() < rig.pgm.maxZoom * 0.5f);
        rig.host.Input.Press(In(0.5f, 0.5f));
        rig.Step();
        for (int i = 1; i <= 10; i++)
        {
            rig.host.Input.Move(In(0.5f, 0.5f) + new Vector2(-i * 0.03f * room.width, i * 0.03f * room.height));
            rig.Step();
        }
        rig.host.Input.Release();
        rig.Step();
        Assert.NotEqual(framed, cam.GetPosition());

        Wheel(rig, In(0.1f, 0.75f), -1, 30);
        Assert.Equal(rig.pgm.maxZoom, cam.GetZoom(), 3);
        Assert.Equal(framed.X, cam.GetXValue(), 3);
        Assert.Equal(framed.Y, cam.GetYValue(), 3);
        AssertEveryCellShows(rig, economy);
    }

    [Fact]
    public void FindingAColourOnATinyPictureNeverZoomsPastTheWidestZoom()
    {
        using var rig = new PaintRig(Picture(6, 6), screenWidth: 1280, screenHeight: 720);
        rig.Step();
        var cam = rig.pm.camController;
        var framed = cam.GetPosition();
        float widest = rig.pgm.maxZoom;
        Assert.True(widest < PaintManager.FindZoom);
        rig.pm.FindColor(2);
        rig.StepSeconds(1f);
        Assert.Equal(widest, cam.GetZoom(), 3);
        Assert.Equal(framed.X, cam.GetXValue(), 3);
        Assert.Equal(framed.Y, cam.GetYValue(), 3);
    }
}
