/*
 * Lets tests run BoardInput without a window, a real board or a real clock. InputRig joins three
 * parts: ScriptedTouches supplies fingers, wheel and keys, FakeBoard records what input does to
 * it, and a PaintCameraController is used as it is. A test scripts input first and then calls Tick
 * or Wait; each tick lets BoardInput read the state, remembers the pointer, ends one-tick events
 * and moves the clock on by 1/60 s.
 */
using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Game.Painting;

namespace Tessera.Game.Tests.Painting;

/// <summary>Touches scripted tick by tick. Finger 0 is the pointer; the bottom strip is UI (the palette).</summary>
internal sealed class ScriptedTouches : IBoardTouches
{
    private sealed class Finger
    {
        public int id;
        /// <summary>
        /// prev is the position at the end of the last tick and gives the delta; start is where the
        /// finger went down and never changes.
        /// </summary>
        public Vector2 pos, prev, start;
        public TouchPhase phase;
    }

    private readonly List<Finger> fingers = new();
    public float wheel;
    /// <summary>
    /// On the 960 pixel high screen, points with y above 810 count as UI.
    /// </summary>
    public float uiStripHeight = 150;

    public int screenWidth { get; set; } = 540;
    public int screenHeight { get; set; } = 960;

    /// <summary>
    /// Ids must be unique among the fingers present, because Move and Up look them up with Single,
    /// which throws on none or several.
    /// </summary>
    public void Down(int id, Vector2 p) => fingers.Add(new Finger { id = id, pos = p, prev = p, start = p, phase = TouchPhase.Began });

    public void Move(int id, Vector2 p)
    {
        var f = fingers.Single(f => f.id == id);
        f.pos = p;
        // A finger moved in its first tick stays Began, so the start of the touch is not lost.
        // Several moves in one tick add up, since prev is left alone.
        if (f.phase != TouchPhase.Began) f.phase = TouchPhase.Moved;
    }

    /// <summary>
    /// Tick between Down and Up: within a single tick Ended would replace Began and the start would
    /// go unseen.
    /// </summary>
    public void Up(int id) => fingers.Single(f => f.id == id).phase = TouchPhase.Ended;

    /// <summary>Called after each tick: ended fingers go, the rest become stationary.</summary>
    public void EndTick()
    {
        // Ended fingers are removed only now, so the input sees the Ended phase for exactly one
        // tick.
        fingers.RemoveAll(f => f.phase is TouchPhase.Ended or TouchPhase.Canceled);
        foreach (var f in fingers)
        {
            f.prev = f.pos;
            f.phase = TouchPhase.Stationary;
        }
        wheel = 0;
        pressed.Clear();
    }

    public int touchCount => fingers.Count;
    public BoardTouch GetTouch(int index)
    {
        // The index is a place in the list, not a finger id, and shifts when an earlier finger is
        // removed.
        var f = fingers[index];
        return new BoardTouch(f.id, f.pos, f.pos - f.prev, f.phase);
    }

    private Finger? Pointer => fingers.FirstOrDefault(f => f.id == 0);
    /// <summary>
    /// With finger 0 gone, the last remembered position is reported instead of a jump to the
    /// origin.
    /// </summary>
    public Vector2 pointerPosition => Pointer?.pos ?? lastPointer;
    private Vector2 lastPointer;
    public bool pointerDown => Pointer is { } p && p.phase != TouchPhase.Ended;
    public bool pointerPressedThisTick => Pointer?.phase == TouchPhase.Began;
    public bool pointerReleasedThisTick => Pointer?.phase == TouchPhase.Ended;
    public float wheelDelta => wheel;
    private bool IsOverUI(Vector2 screenPoint) => screenPoint.Y > screenHeight - uiStripHeight;
    /// <summary>
    /// Judged by where the touch began: a drag from the palette onto the board still counts as
    /// elsewhere, while one from the board into the strip does not.
    /// </summary>
    public bool pointerHeldElsewhere => Pointer is { phase: not (TouchPhase.Ended or TouchPhase.Canceled) } p && IsOverUI(p.start);

    /// <summary>
    /// Must run before EndTick, which removes a released pointer together with its last position.
    /// </summary>
    public void RememberPointer() { if (Pointer is { } p) lastPointer = p.pos; }

    /// <summary>Keys held now; those pressed since the last tick also count as down this tick.</summary>
    public readonly HashSet<KeyCode> held = new(), pressed = new();
    public bool keysBlocked { get; set; }
    public void Press(KeyCode k) { held.Add(k); pressed.Add(k); }
    /// <summary>
    /// Leaves the pressed set alone, so a key pressed and released before the tick still counts as
    /// down once.
    /// </summary>
    public void Release(KeyCode k) => held.Remove(k);
    public bool GetKey(KeyCode key) => held.Contains(key);
    public bool GetKeyDown(KeyCode key) => pressed.Contains(key);
}

/// <summary>A board of cells keyed by position; paints cells of the selected colour, counts saves.</summary>
internal sealed class FakeBoard : IPaintBoard
{
    public readonly Dictionary<(int x, int y), (int number, bool completed)> cells = new();
    public int saves;
    public int gridWidth { get; set; }
    public int gridHeight { get; set; }
    public float minZoom { get; set; } = 7;
    public float maxZoom { get; set; } = 20;
    public int colorIDSelected { get; set; } = 1;

    public FakeBoard(int w, int h, Func<int, int, int> colour)
    {
        gridWidth = w;
        gridHeight = h;
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
                cells[(x, y)] = (colour(x, y), false);
    }

    public bool Painted(int x, int y) => cells[(x, y)].completed;
    public int PaintedCount => cells.Values.Count(c => c.completed);

    /// <summary>
    /// Returns true only if a cell was newly painted; points off the board, painted cells and other
    /// colours are passed over, so a repeated point changes nothing.
    /// </summary>
    public bool PaintList(List<(int x, int y)> uniquePoints)
    {
        bool any = false;
        foreach (var p in uniquePoints)
        {
            if (cells.TryGetValue(p, out var c) && !c.completed && c.number == colorIDSelected)
            {
                cells[p] = (c.number, true);
                any = true;
            }
        }
        return any;
    }

    public bool TryGetCell(int x, int y, out int number, out bool completed)
    {
        bool ok = cells.TryGetValue((x, y), out var c);
        // For a missing cell c is the default, giving number 0 and not completed.
        number = c.number;
        completed = c.completed;
        return ok;
    }

    public void SetColor(int value, bool finished) => colorIDSelected = value;
    public void SaveData() => saves++;
    public bool powerUpArmed => false;
    public bool PreviewPowerUp(Vector2 point, bool twoPoints) => false;
    public void DoPowerups(Vector2 point) { }

    public int colorCount => cells.Values.Max(c => c.number);
    /// <summary>
    /// True also for a number without cells, as All holds on an empty sequence.
    /// </summary>
    public bool IsColorFinished(int value) => cells.Values.Where(c => c.number == value).All(c => c.completed);
    public readonly List<int> finds = new();
    public (int x, int y)? FindColor(int value)
    {
        // Only records the request; null reports that no cell was found.
        finds.Add(value);
        return null;
    }
    public int highlightToggles, helpToggles;
    public void ToggleHighlight() => highlightToggles++;
    public void ArmNextPowerUp() { }
    public void ToggleKeysHelp() => helpToggles++;
}

/// <summary>Board input over a fake board, a camera at zoom 10 (48 px per cell) and a fake clock.</summary>
internal sealed class InputRig
{
    public readonly ScriptedTouches touches = new();
    public readonly PaintCameraController cam = new();
    public readonly FakeBoard board;
    public readonly BoardInput input;
    public float time = 1f;
    public readonly List<HapticStrength> haptics = new();

    public InputRig(FakeBoard board, float camX = 10, float camY = 10)
    {
        this.board = board;
        // The hook is static, so the rig built last receives the haptics.
        PaintServices.Shake = haptics.Add;
        cam.screenWidth = touches.screenWidth;
        cam.screenHeight = touches.screenHeight;
        // Zoom is half the visible height in cells: 960 / (2 * 10) gives 48 pixels per cell.
        cam.SetZoom(10);
        cam.SetPosition(camX, camY);
        // The lambda reads the time field on each call, so input sees the clock advance.
        input = new BoardInput(board, cam, touches, () => time);
    }

    public Vector2 Screen(float bx, float by) => cam.GetWorldToScreenPosition(new Vector2(bx, by));

    public void Tick(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            input.Tick();
            touches.RememberPointer();
            touches.EndTick();
            time += 1f / 60f;
        }
    }

    /// <summary>Ticks until the clock has advanced by at least the given seconds.</summary>
    public void Wait(float seconds)
    {
        // Zero seconds runs no tick; otherwise the clock may pass the end by up to one tick.
        float end = time + seconds;
        while (time < end) Tick();
    }
}
