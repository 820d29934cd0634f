using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// Turns the fingers into painting, colour picking, panning and zooming, once per frame tick.
/// A press whose cross-shaped brush paints starts a stroke at once; a press held still for
/// <see cref="AutoPaintThreshold"/> starts one too; a press moved first pans; two fingers or the wheel
/// zoom; a double tap picks a colour; a painting finger near an edge drags the camera along.
/// The shared flags live on <see cref="PaintGameManager"/>.
/// </summary>
public sealed class BoardInput
{
    public static readonly Vector3 InvalidPoint = new(100, 100, 100);
    public const float DoubleClickThreshold = 0.3f;
    public const float AutoPaintThreshold = 0.3f;
    public const float MoveThreshold = 0.15f;
    public const float Never = 100000f;
    /// <summary>Zoom change of one wheel notch, as a fraction of the zoom.</summary>
    public const float WheelNotchZoom = 0.12f;
    /// <summary>How far (pixels) a painting finger travels from its press before the camera may follow it: a tap never moves the board.</summary>
    public const float TapSlop = 14f;

    private readonly IPaintBoard board;
    private readonly PaintCameraController cam;
    private readonly IBoardTouches input;
    private readonly Func<float> now;
    public readonly TapAndTrailParticle particles = new();
    public readonly BoardKeys keys;
    /// <summary>The game pad's cell cursor; it is also the pointer this input reads.</summary>
    public readonly PadCursor cursor;

    /// <summary>Input runs only while the painting screen is shown.</summary>
    public bool gameUIShown = true;

    public Vector3 dragOrigin;
    public Vector3 paintPosition;
    public float autoPaintActivationTime = Never;
    public float lastHaptic = -1f;
    public Vector2 previousPaintPoint = new(100, 100);
    public float lastClickTime;
    public Vector3 firstMidpoint = InvalidPoint;
    /// <summary>Where the pointer was pressed (pixels), and whether the stroke since travelled past <see cref="TapSlop"/>.</summary>
    private Vector2 pressedAt;
    private bool strokeTravelled;
    /// <summary>The pointer's press in progress began off the board.</summary>
    private bool heldElsewhere;

    private readonly List<(int x, int y)> brushCells = new();
    private readonly HashSet<(int x, int y)> brushSeen = new();

    public BoardInput(IPaintBoard board, PaintCameraController cam, IBoardTouches input, Func<float> now)
    {
        this.board = board;
        this.cam = cam;
        this.now = now;
        cursor = new PadCursor(input, board, cam);
        this.input = cursor;
        cam.touches = cursor;
        keys = new BoardKeys(board, cam, cursor, now, CameraLimit) { found = cursor.MoveTo };
    }

    private Vector3 PointerWorld() => cam.GetMouseToWorldPosition();

    /// <summary>One frame tick of input.</summary>
    public void Tick()
    {
        if (!gameUIShown) return;
        cursor.Tick(now(), cameraFree: !PaintGameManager.isAutoMoving, CameraLimit);
        keys.Tick(cameraFree: !PaintGameManager.isAutoMoving && !PaintGameManager.isPainting);
        if (PaintGameManager.isAutoMoving) return;
        cursor.KeepInView();
        if (input.pointerHeldElsewhere)
        {
            PaintGameManager.isMouseOverUI = true;
            heldElsewhere = true;
        }
        else if (heldElsewhere)
        {
            // the control's press is over (lifted or cut off): the next press may be the board's
            heldElsewhere = false;
            PaintGameManager.isMouseOverUI = false;
        }
        if (!PaintGameManager.isMouseOverUI)
        {
            HandlePaint();
            if (board.powerUpArmed) return;
            HandleDoubleClick();
            HandleZoom();
            HandleMouseDrag();
        }
        if (input.pointerReleasedThisTick)
        {
            PaintGameManager.isMouseOverUI = false;
            particles.SetParticle(PointerWorld(), true, false, false);
        }
        else if (PointerCanceled())
        {
            // Focus loss ends the touch without a release: nothing may stay blocked or half-done.
            PaintGameManager.isMouseOverUI = false;
            EndStroke();
        }
    }

    private bool PointerCanceled()
    {
        for (int i = 0; i < input.touchCount; i++)
        {
            var t = input.GetTouch(i);
            if (t.fingerId == 0) return t.phase == TouchPhase.Canceled;
        }
        return false;
    }

    /// <summary>
    /// Ends a stroke that stops other than by lifting the finger (a second finger, focus loss, pause,
    /// leaving the screen): its cells are saved like those of a lifted one.
    /// </summary>
    public void EndStroke()
    {
        if (PaintGameManager.isPainting) board.SaveData();
        PaintGameManager.FlushTilesPainted();
        PaintGameManager.isPainting = false;
        PaintGameManager.isMoving = false;
        autoPaintActivationTime = Never;
        particles.SetParticle(particles.position);
    }

    public void HandlePaint()
    {
        if (PaintGameManager.isMoving || PaintGameManager.isZooming) return;
        if (input.touchCount >= 2)
        {
            if (PaintGameManager.isPainting) EndStroke();
            PaintGameManager.isPainting = false;
            return;
        }
        float t = now();
        if (input.pointerPressedThisTick)
        {
            PaintGameManager.tilesPainted = 0;
            paintPosition = PointerWorld();
            pressedAt = input.pointerPosition;
            strokeTravelled = false;
            bool painted = CheckPaint(Shift(paintPosition), false);
            PaintGameManager.isPainting = painted || input.pointerPaintsAtOnce;
            particles.SetParticle(paintPosition, true, painted, false);
            if (PaintGameManager.isPainting)
            {
                lastHaptic = t;
                PaintServices.Shake(HapticsManager.strength.touch);
            }
            else
            {
                autoPaintActivationTime = t + AutoPaintThreshold;
            }
        }
        else if (input.pointerDown && !input.pointerReleasedThisTick)
        {
            Vector3 pointer = PointerWorld();
            if (!PaintGameManager.isPainting && t >= autoPaintActivationTime && Distance2(pointer, paintPosition) < MoveThreshold)
            {
                PaintGameManager.tilesPainted = 0;
                PaintGameManager.isPainting = true;
                lastHaptic = t;
                PaintServices.Shake(HapticsManager.strength.strong);
                particles.SetParticle(pointer, true, true, true);
            }
            if (!PaintGameManager.isPainting && !board.powerUpArmed) return;
            paintPosition = pointer;
            bool painted = CheckPaint(Shift(paintPosition), true);
            particles.SetParticle(paintPosition, false, false, true);
            float gap = board.powerUpArmed ? 0.5f : 0.1f;
            if (painted && t > lastHaptic + gap)
            {
                lastHaptic = t;
                PaintServices.Shake(HapticsManager.strength.touch);
            }
            EdgeAssist();
        }
        if (input.pointerReleasedThisTick)
        {
            if (board.powerUpArmed) board.DoPowerups(Shift(PointerWorld()));
            if (PaintGameManager.isPainting)
            {
                if (PaintServices.TutorialActive() && PaintServices.TutorialStep() <= 2) PaintServices.SetTutorial(3);
                board.SaveData();
            }
            PaintGameManager.FlushTilesPainted();
            PaintGameManager.isPainting = false;
        }
    }

    private void EdgeAssist()
    {
        Vector2 s = input.pointerPosition;
        strokeTravelled |= Vector2.Distance(s, pressedAt) > TapSlop;
        if (!strokeTravelled) return;
        float w = input.screenWidth, h = input.screenHeight;
        float fromBottom = h - s.Y;
        int dx = s.X < w * 0.1f ? -1 : s.X > w * 0.9f ? 1 : 0;
        int dy = fromBottom < h * 0.25f ? -1 : fromBottom > h * 0.833f ? 1 : 0;
        if (dx == 0 && dy == 0) return;
        if (CameraAssistOn()) MoveOnCorner(new Vector2(dx, dy));
    }

    /// <summary>"CameraAssistOn" at 1: the camera follows a painting finger to the screen's edges.</summary>
    public static bool CameraAssistOn() => EM.Prefs.GetInt("CameraAssistOn", 1) == 1;

    /// <summary>Moves the camera a hundredth of the screen width towards the edges the finger is near.</summary>
    public void MoveOnCorner(Vector2 value)
    {
        Vector2 pointer = input.pointerPosition;
        float step = input.screenWidth * 0.01f;
        // Screen y grows downwards here, so "up" is a smaller y.
        var s = new Vector2(pointer.X + value.X * step, pointer.Y - value.Y * step);
        Vector3 delta = cam.GetVectorToWorldPosition(s) - cam.GetVectorToWorldPosition(pointer);
        cam.Translate(delta);
        CameraLimit();
    }

    private static Vector2 Shift(Vector3 p) => new(p.X + 0.5f, p.Y + 0.5f);

    private static float Distance2(Vector3 a, Vector3 b) => Vector2.Distance(new Vector2(a.X, a.Y), new Vector2(b.X, b.Y));

    /// <summary>Paints the brush at a point already shifted by half a cell; on a press a cross, in a stroke three parallel segments.</summary>
    public bool CheckPaint(Vector2 endPoint, bool twoPoints)
    {
        if (board.powerUpArmed) return board.PreviewPowerUp(endPoint, twoPoints);
        brushCells.Clear();
        brushSeen.Clear();
        if (!twoPoints)
        {
            previousPaintPoint = endPoint;
            AddSegment(new Vector2(endPoint.X - 0.75f, endPoint.Y), new Vector2(endPoint.X + 0.75f, endPoint.Y));
            AddSegment(new Vector2(endPoint.X, endPoint.Y + 0.75f), new Vector2(endPoint.X, endPoint.Y - 0.75f));
        }
        else
        {
            Vector2 d = endPoint - previousPaintPoint;
            Vector2 side = d.Length() < 0.00001f ? Vector2.Zero : Vector2.Normalize(new Vector2(-d.Y, d.X)) * 0.5f;
            AddSegment(previousPaintPoint, endPoint);
            AddSegment(previousPaintPoint + side, endPoint + side);
            AddSegment(previousPaintPoint - side, endPoint - side);
        }
        previousPaintPoint = endPoint;
        return board.PaintList(brushCells);
    }

    private void AddSegment(Vector2 a, Vector2 b) => RunChecks(a, b, brushCells, brushSeen);

    /// <summary>The cells met by a segment, in order from a to b.</summary>
    public static List<(int x, int y)> RunChecks(Vector2 startingPoint, Vector2 endingPoint)
    {
        var list = new List<(int x, int y)>();
        RunChecks(startingPoint, endingPoint, list, new HashSet<(int x, int y)>());
        return list;
    }

    /// <summary>
    /// Walks the grid from a's cell to b's cell through every cell the segment crosses, adding those
    /// not yet in <paramref name="seen"/> to <paramref name="cells"/>. A pointer that moves several cells
    /// between two ticks thus paints every cell under its path, at any slant; nothing is allocated.
    /// </summary>
    public static void RunChecks(Vector2 a, Vector2 b, List<(int x, int y)> cells, HashSet<(int x, int y)> seen)
    {
        var (x, y) = CellAt(a);
        var (ex, ey) = CellAt(b);
        if (seen.Add((x, y))) cells.Add((x, y));
        Vector2 d = b - a;
        int sx = ex > x ? 1 : -1, sy = ey > y ? 1 : -1;
        // Distance along the segment (0 at a, 1 at b) to the next vertical and horizontal grid line.
        float stepX = d.X != 0 ? 1f / MathF.Abs(d.X) : float.PositiveInfinity;
        float stepY = d.Y != 0 ? 1f / MathF.Abs(d.Y) : float.PositiveInfinity;
        float nextX = d.X > 0 ? (x + 1 - a.X) * stepX : d.X < 0 ? (a.X - x) * stepX : float.PositiveInfinity;
        float nextY = d.Y > 0 ? (y + 1 - a.Y) * stepY : d.Y < 0 ? (a.Y - y) * stepY : float.PositiveInfinity;
        // One step per grid line between the end cells, so rounding can neither overshoot nor loop.
        for (int n = Math.Abs(ex - x) + Math.Abs(ey - y); n > 0; n--)
        {
            if (y == ey || (x != ex && nextX < nextY))
            {
                x += sx;
                nextX += stepX;
            }
            else
            {
                y += sy;
                nextY += stepY;
            }
            if (seen.Add((x, y))) cells.Add((x, y));
        }
    }

    /// <summary>The cell under a point already shifted by half a cell.</summary>
    public static (int x, int y) CellAt(Vector2 p) => ((int)MathF.Floor(p.X), (int)MathF.Floor(p.Y));

    /// <summary>A second press within <see cref="DoubleClickThreshold"/> on an unpainted cell of another colour selects it.</summary>
    public void HandleDoubleClick()
    {
        if (input.touchCount > 1 || !input.pointerPressedThisTick) return;
        float t = now();
        if (t - lastClickTime < DoubleClickThreshold)
        {
            Vector3 p = PointerWorld();
            int x = (int)MathF.Round(p.X, MidpointRounding.ToEven);
            int y = (int)MathF.Round(p.Y, MidpointRounding.ToEven);
            DLog.LogError($"::: ({x}, {y})");
            if (board.TryGetCell(x, y, out int number, out bool completed) && !completed && number != board.colorIDSelected)
            {
                board.SetColor(number, false);
                PaintServices.Shake(HapticsManager.strength.touch);
            }
        }
        lastClickTime = t;
    }

    /// <summary>Wheel and pinch zoom around the focus point; during a pinch the board point first under the fingers follows them.</summary>
    public void HandleZoom()
    {
        PaintGameManager.isZooming = false;
        if (PaintGameManager.isPainting) return;
        float a = 0f;
        Vector3 focus = default;
        if (input.wheelDelta != 0f)
        {
            PaintGameManager.isZooming = true;
            PaintGameManager.isMoving = false;
            a = WheelMovement(input.wheelDelta, input.screenWidth, input.screenHeight) * -3.25f;
            focus = PointerWorld();
        }
        if (input.touchCount > 1)
        {
            PaintGameManager.isZooming = true;
            PaintGameManager.isMoving = false;
            a = cam.GetDelta2Points();
            focus = cam.GetDoubleTouchPosition();
            if (IsInvalid(firstMidpoint)) firstMidpoint = focus;
        }
        if (!PaintGameManager.isZooming)
        {
            firstMidpoint = InvalidPoint;
            return;
        }
        float z = cam.GetZoom();
        float w = input.screenWidth, h = input.screenHeight;
        float z2 = Math.Clamp(z + a / (w + h) * z * 10f, board.minZoom, board.maxZoom);
        var v = new Vector2(focus.X - cam.GetXValue(), focus.Y - cam.GetYValue());
        // Moving by v * (1 - z'/z) keeps the focus point where it is on screen.
        Vector2 move = z > 0 ? v * ((z - z2) / z) : Vector2.Zero;
        cam.Translate(move);
        if (a != 0f)
        {
            cam.SetZoom(z2);
            if (CameraLimit()) firstMidpoint = InvalidPoint;
        }
        if (!IsInvalid(firstMidpoint))
        {
            var back = new Vector2(firstMidpoint.X - focus.X, firstMidpoint.Y - focus.Y) - move;
            cam.Translate(back);
            CameraLimit();
        }
    }

    /// <summary>
    /// The wheel's movement in the zoom formula's units: one notch of a desktop wheel counts
    /// (W + H) x <see cref="WheelNotchZoom"/> / 32.5, so that it changes the zoom by that fraction on
    /// any window. Fine-scrolling devices report fractions of a notch and keep their smaller steps.
    /// </summary>
    private static float WheelMovement(float notches, int screenWidth, int screenHeight) =>
        notches * (screenWidth + screenHeight) * WheelNotchZoom / (3.25f * 10f);

    private static bool IsInvalid(Vector3 p) => Vector3.DistanceSquared(p, InvalidPoint) < 1e-10f;

    /// <summary>One-finger pan: a press moved more than <see cref="MoveThreshold"/> drags the board under the finger.</summary>
    public void HandleMouseDrag()
    {
        if (board.gridWidth <= 4 && board.gridHeight <= 4) return;
        if (PaintGameManager.isPainting || PaintGameManager.isZooming) return;
        if (!input.pointerDown || input.pointerReleasedThisTick)
        {
            if (PaintGameManager.isMoving)
            {
                PaintGameManager.isMoving = false;
                if (PaintServices.TutorialActive()) PaintServices.EndTutorial();
            }
            return;
        }
        Vector3 pointer = PointerWorld();
        if (!PaintGameManager.isMoving)
        {
            if (Distance2(pointer, paintPosition) > MoveThreshold)
            {
                dragOrigin = new Vector3(pointer.X, pointer.Y, 0);
                PaintGameManager.isMoving = true;
                autoPaintActivationTime = Never;
            }
            return;
        }
        cam.Translate(new Vector2(dragOrigin.X - pointer.X, dragOrigin.Y - pointer.Y));
        CameraLimit();
    }

    /// <summary>Keeps the middle of the free room over the board; true when the camera had to move.</summary>
    public bool CameraLimit() => cam.Limit(board.gridWidth, board.gridHeight);
}
