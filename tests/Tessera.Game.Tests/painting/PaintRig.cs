/*
 * Sets up a painting board in a headless world, so tests can run frames and inspect the result
 * without a window or level data. The constructor clears static state, hooks up the recorders,
 * joins the two managers and calls Build, which creates the cells, buttons and tallies. Tests then
 * advance time with Step or StepSeconds. Much of the state is static, so one rig must be disposed
 * before the next is made.
 */
using System.Text;
using Tessera.Engine.Core;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

/// <summary>
/// A headless world with a board built from rows of colour digits (top row first, '.' empty board),
/// palette buttons, tallies and a progress string, and a recorder for sounds, achievements and popups.
/// </summary>
internal sealed class PaintRig : IDisposable
{
    public readonly HeadlessHost host = new(540, 960);
    public World world => host.world;
    public readonly PaintManager pm;
    public readonly PaintGameManager pgm;
    public readonly List<string> sounds = new();
    public readonly List<(string name, int amount)> achievements = new();
    public readonly PlainPopup winPopup = new(PaintManager.WinPopup);
    public readonly List<string> log = new();
    /// <summary>
    /// Kept in a field because Dispose must unsubscribe the very delegate that was added.
    /// </summary>
    private readonly Action<LogLevel, string> listener;

    public PaintRig(string[] rows, string? progress = null, string levelKey = "1_1")
    {
        // Static values outlive a test, so they are cleared first, and before the recorders below
        // are hooked up, so that no reset can undo them.
        LevelPrefs.ClearForTests();
        LevelServices.Reset();
        PaintServices.Reset();
        LevelPopups.Clear();
        GameManager.ResetStatics();
        PaintGameManager.ResetInputFlags();
        PaintManager.colorIDSelected = -1;
        PaintManager.colorSelected.Clear();
        NumberObj.ClearAnimations();
        LevelPrefs.SetString(PlayedList.Key, "1_0, ");
        // The played list is set in the preferences and in memory alike, so both agree from the
        // start.
        GameManager.allPlayedLevels = PlayedList.Parse("1_0, ");
        GameManager.nextLevel = levelKey;
        LevelServices.PlaySound2D = sounds.Add;
        LevelServices.UpdateAchievement = (n, a) => achievements.Add((n, a));
        LevelPopups.Register(winPopup);
        listener = (_, t) => log.Add(t);
        DLog.Listener += listener;

        var go = new GameObject("board");
        pgm = go.AddComponent<PaintGameManager>();
        pm = go.AddComponent<PaintManager>();
        pgm.paintManager = pm;
        pm.pGameManager = pgm;
        pm.camController = pgm.camController;
        Build(rows, progress);
    }

    public void Build(string[] rows, string? progress)
    {
        // The first row sets the width: a shorter later row throws, and extra characters in a
        // longer one are ignored.
        int h = rows.Length, w = rows[0].Length;
        PaintManager.gridWidth = w;
        PaintManager.gridHeight = h;
        // 0.85 per row with a floor of 7: 32 rows give 27.2, while 8 rows give 6.8 and are raised
        // to 7.
        pgm.maxZoom = Math.Max(7, h * 0.85f);
        pm.gridDictionary = new Dictionary<(int x, int y), NumberObj>();
        pm.colorCount = new Dictionary<int, ColorCounter>();
        pm.colorButtons = new Dictionary<int, ColorButton>();
        // Cells are listed from the top row down, left to right, but y counts from the bottom:
        // with three rows, row 0 has y 2. The place in this list becomes nPosition and the index
        // into the progress string.
        var cells = new List<(int x, int y, int n)>();
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
                if (char.IsDigit(rows[r][x])) cells.Add((x, h - 1 - r, rows[r][x] - '0'));
        // The progress string needs one character per digit cell and none for empty board.
        // Anything but '0' means painted, and too short a string throws in the loop below.
        string data = progress ?? new string('0', cells.Count);
        pm.saveData = new StringBuilder(data);
        pm.numPainted = 0;
        foreach (int n in cells.Select(c => c.n).Distinct().OrderBy(n => n))
        {
            pm.colorCount[n] = new ColorCounter();
            var bgo = new GameObject("button " + n);
            var b = bgo.AddComponent<ColorButton>();
            b.number = n;
            b.pManager = pm;
            b.activeGO = new GameObject("active", bgo.transform);
            b.activeGO.SetActive(false);
            pm.colorButtons[n] = b;
        }
        for (int i = 0; i < cells.Count; i++)
        {
            var (x, y, n) = cells[i];
            var cgo = new GameObject($"cell {x},{y}");
            // The object stays inactive until its number, position and colours are set, so
            // whatever runs on activation finds them filled in.
            cgo.SetActive(false);
            var c = cgo.AddComponent<NumberObj>();
            c.number = n;
            c.nPosition = i;
            c.finalColor = new Color(n / 10f, 0.5f, 0.25f, 1);
            c.isCompleted = data[i] != '0';
            c.backgroundSpriteRenderer.color = c.isCompleted ? c.finalColor : NumberObj.UnusedColor;
            c.frame.enabled = false;
            cgo.SetActive(true);
            pm.colorCount[n].AddToTotal();
            // A painted cell counts both for its colour and for the whole board. Rows "12" and
            // "11" with progress "0100" give colour 2 one found of one, and numPainted 1.
            if (c.isCompleted)
            {
                pm.colorCount[n].AddToFound();
                pm.numPainted++;
            }
            pm.gridDictionary[(x, y)] = c;
        }
        pm.camController.SetZoom(pgm.maxZoom);
        pm.camController.SetPosition(w * 0.5f, h * 0.5f);
        // Selecting comes last because the button and cells of colour 1 have to exist by then.
        PaintManager.SetColor(1, false);
    }

    public NumberObj Cell(int x, int y) => pm.gridDictionary[(x, y)];

    public bool PlayedOut(int colour) => pm.colorButtons[colour].animator.triggers.Contains(ColorButton.OutTrigger);

    public void Step(int frames = 1, float seconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) host.StepFrame(seconds);
    }

    public void StepSeconds(float seconds) => host.StepSeconds(seconds);

    /// <summary>Drives the board from the engine's scripted input.</summary>
    public void UseEngineInput()
    {
        // Uses the same 540 x 960 as the host. Points with Y above 810, the lowest 150 pixels,
        // count as interface and not as board.
        pgm.camController.screenWidth = 540;
        pgm.camController.screenHeight = 960;
        pgm.SetupInput(new EngineBoardTouches { uiHitTest = p => p.Y > 960 - 150 });
    }

    /// <summary>Screen point of a board point.</summary>
    public System.Numerics.Vector2 Screen(float x, float y) => pgm.camController.GetWorldToScreenPosition(new(x, y));

    public void Dispose()
    {
        // DLog and LevelServices are static, so without this cleanup later tests would still write
        // into the lists of this rig.
        DLog.Listener -= listener;
        PaintManager.colorSelected.Clear();
        host.Dispose();
        LevelServices.Reset();
    }
}
