using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// The game pad's cell cursor, and the pointer the board reads. While the pad is in use the pointer
/// sits on the cursor's cell and A holds it down, so a pad stroke paints through the same pointer
/// path as a mouse stroke; otherwise every member is the wrapped touches'. The D-pad or left stick
/// moves the cursor a cell at a time (repeating faster while held); the camera follows it to the
/// edges of the view, and a pan or zoom that leaves it outside brings it back in.
/// </summary>
public sealed class PadCursor : IBoardTouches
{
    private readonly IBoardTouches inner;
    private readonly IPaintBoard board;
    private readonly PaintCameraController cam;
    private readonly PadSteps steps = new();
    private bool held, pressed, released, placed;
    private float tickedAt = float.NaN;
    private int rowBeforeTick;

    /// <summary>The pad's focus is on another control of the screen (the top bar's buttons): the cursor hides and A is theirs.</summary>
    public Func<bool> focusElsewhere = () => false;

    public PadCursor(IBoardTouches inner, IPaintBoard board, PaintCameraController cam)
    {
        this.inner = inner;
        this.board = board;
        this.cam = cam;
    }

    /// <summary>The cell under the cursor.</summary>
    public (int x, int y) cell { get; private set; }
    /// <summary>The pad is in use on the board (no dialog over it): the cursor shows and is the pointer.</summary>
    public bool active { get; private set; }

    /// <summary>One frame tick: shows or hides the cursor, moves it, and takes A as the pointer's button.</summary>
    public void Tick(float now, bool cameraFree, Func<bool> cameraLimit)
    {
        bool was = held;
        tickedAt = now;
        rowBeforeTick = cell.y;
        active = inner.padInUse && !inner.keysBlocked && !focusElsewhere() && board.gridWidth > 0 && board.gridHeight > 0;
        if (active && !placed)
        {
            cell = Clamp(GridCellAt(ViewCentre()));
            placed = true;
        }
        if (active && cameraFree)
        {
            var (dx, dy) = steps.Tick(now, inner.GetPadButton, inner.leftStick, diagonals: true);
            if (dx != 0 || dy != 0)
            {
                cell = Clamp((cell.x + dx, cell.y + dy));
                Follow(cameraLimit);
            }
        }
        held = active && inner.GetPadButton(PadButton.A) && (was || inner.GetPadButtonDown(PadButton.A));
        pressed = held && !was;
        released = was && !held;
    }

    /// <summary>Whether the cursor stood on the board's top row before the step of the frame at <paramref name="now"/> (a step up from there leaves the board).</summary>
    public bool OnTopRow(float now) => (tickedAt == now ? rowBeforeTick : cell.y) >= board.gridHeight - 1;

    /// <summary>Puts the cursor on a cell (the one a find flies to).</summary>
    public void MoveTo((int x, int y) target)
    {
        cell = Clamp(target);
        placed = true;
    }

    /// <summary>Brings the cursor back into the view after the camera moved under it.</summary>
    public void KeepInView()
    {
        if (!active) return;
        var (min, max) = ViewBounds();
        var a = cam.GetVectorToWorldPosition(new Vector2(min.X, max.Y));
        var b = cam.GetVectorToWorldPosition(new Vector2(max.X, min.Y));
        int x0 = (int)MathF.Ceiling(a.X), x1 = (int)MathF.Floor(b.X);
        int y0 = (int)MathF.Ceiling(a.Y), y1 = (int)MathF.Floor(b.Y);
        var c = GridCellAt(ViewCentre());
        int x = x0 <= x1 ? Math.Clamp(cell.x, x0, x1) : c.x;
        int y = y0 <= y1 ? Math.Clamp(cell.y, y0, y1) : c.y;
        cell = Clamp((x, y));
    }

    /// <summary>Pans so that the cursor's cell lies inside the view.</summary>
    private void Follow(Func<bool> cameraLimit)
    {
        var (min, max) = ViewBounds();
        var s = CellScreen();
        var inside = Vector2.Clamp(s, min, max);
        if (s == inside) return;
        cam.Translate(cam.GetVectorToWorldPosition(s) - cam.GetVectorToWorldPosition(inside));
        cameraLimit();
    }

    /// <summary>The part of the screen the board shows clear of the bars and the palette (pixels, y down).</summary>
    private (Vector2 min, Vector2 max) ViewBounds()
    {
        float w = inner.screenWidth, h = inner.screenHeight;
        return (new Vector2(w * 0.1f, h * 0.17f), new Vector2(w * 0.9f, h * 0.75f));
    }

    private Vector2 ViewCentre()
    {
        var (min, max) = ViewBounds();
        return (min + max) * 0.5f;
    }

    private (int x, int y) GridCellAt(Vector2 screen)
    {
        var p = cam.GetVectorToWorldPosition(screen);
        return ((int)MathF.Round(p.X), (int)MathF.Round(p.Y));
    }

    private (int x, int y) Clamp((int x, int y) c) =>
        (Math.Clamp(c.x, 0, Math.Max(0, board.gridWidth - 1)), Math.Clamp(c.y, 0, Math.Max(0, board.gridHeight - 1)));

    private Vector2 CellScreen() => cam.GetWorldToScreenPosition(new Vector2(cell.x, cell.y));

    public Vector2 pointerPosition => active ? CellScreen() : inner.pointerPosition;
    public bool pointerDown => held || inner.pointerDown;
    public bool pointerPressedThisTick => pressed || inner.pointerPressedThisTick;
    public bool pointerReleasedThisTick => released || inner.pointerReleasedThisTick;
    public bool pointerPaintsAtOnce => held;

    public int touchCount => inner.touchCount;
    public BoardTouch GetTouch(int index) => inner.GetTouch(index);
    public float wheelDelta => inner.wheelDelta;
    public bool pointerHeldElsewhere => inner.pointerHeldElsewhere;
    public int screenWidth => inner.screenWidth;
    public int screenHeight => inner.screenHeight;
    public bool GetKey(KeyCode key) => inner.GetKey(key);
    public bool GetKeyDown(KeyCode key) => inner.GetKeyDown(key);
    public bool keysBlocked => inner.keysBlocked;
    public bool padInUse => inner.padInUse;
    public bool GetPadButton(PadButton button) => inner.GetPadButton(button);
    public bool GetPadButtonDown(PadButton button) => inner.GetPadButtonDown(button);
    public Vector2 leftStick => inner.leftStick;
    public Vector2 rightStick => inner.rightStick;
    public float leftTrigger => inner.leftTrigger;
    public float rightTrigger => inner.rightTrigger;
}
