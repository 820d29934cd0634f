using System.Numerics;
using Tessera.Game.Levels;

namespace Tessera.Game.Painting;

/// <summary>
/// The board camera: an orthographic camera over board space. Zoom is the orthographic size, half the
/// visible board height in cells. Screen points are pixels with y down.
/// </summary>
public class PaintCameraController
{
    private float x, y;
    private float zoom = 10f;
    /// <summary>The camera's depth, kept by every move.</summary>
    public float zValue = -10f;

    /// <summary>Screen size in pixels used for conversions.</summary>
    public int screenWidth = 540;
    public int screenHeight = 960;

    private Vector3 lastCamPosCheck = new(100, 100, 100);
    private Vector3 lastMousePosCheck = new(100, 100, 100);
    private Vector3 lastMouseToWorldPos;
    private float lastZoomCheck = float.NaN;
    private (int w, int h) lastScreenCheck;

    /// <summary>The input the pointer position comes from.</summary>
    public IBoardTouches? touches;

    /// <summary>
    /// Where the view's centre stands from the middle of the room the bars and side columns leave,
    /// in cells per unit of zoom. Zero in a tall window, whose framing has always used the whole view.
    /// </summary>
    public Vector2 roomShift;

    /// <summary>The room shift for a window: a wide one puts the middle of its free room at the board point the camera looks at.</summary>
    public static Vector2 RoomShiftFor(BoardWindow window) => !window.IsWide || window.Height <= 0
        ? Vector2.Zero
        : new Vector2(window.SideShift, (window.TopBar - window.BottomBar) / window.Height);

    /// <summary>The board point shown in the middle of the free room.</summary>
    public Vector2 GetFocus() => new Vector2(x, y) - roomShift * zoom;

    /// <summary>The camera position that shows <paramref name="focus"/> in the middle of the free room at <paramref name="atZoom"/>.</summary>
    public Vector2 PositionFor(Vector2 focus, float atZoom) => focus + roomShift * atZoom;

    /// <summary>
    /// The zoom range and the focus that frames the whole picture at a zoom. Set, the pan limits close in
    /// on that focus as the zoom widens, so the widest zoom always shows the picture as framed.
    /// </summary>
    public (float closest, float widest, Func<float, Vector2> focusAt)? framing;

    /// <summary>
    /// The focus kept in [2, width − 3] x [3, height − 5] cells, as a position for <paramref name="atZoom"/>.
    /// With a <see cref="framing"/>, that box holds over the closer half of the zoom range and shrinks
    /// linearly over the wider half towards the framing focus, which alone is left at the widest zoom.
    /// </summary>
    public Vector2 LimitedPosition(Vector2 position, float atZoom, int gridWidth, int gridHeight)
    {
        var focus = position - roomShift * atZoom;
        var lo = new Vector2(2f, 3f);
        var hi = new Vector2(Math.Max(gridWidth - 3f, 2f), Math.Max(gridHeight - 5f, 3f));
        if (framing is { } f)
        {
            float span = f.widest - f.closest;
            float free = span > 1e-4f ? Math.Clamp(2f * (f.widest - atZoom) / span, 0f, 1f) : 0f;
            var centre = f.focusAt(atZoom);
            lo = centre + (lo - centre) * free;
            hi = centre + (hi - centre) * free;
        }
        var limited = Vector2.Clamp(focus, lo, hi);
        return limited == focus ? position : PositionFor(limited, atZoom);
    }

    /// <summary>Keeps the focus on the board; true when the camera had to move.</summary>
    public bool Limit(int gridWidth, int gridHeight)
    {
        var at = new Vector2(x, y);
        var limited = LimitedPosition(at, zoom, gridWidth, gridHeight);
        if (limited == at) return false;
        SetPosition(limited.X, limited.Y);
        return true;
    }

    public float GetZoom() => zoom;
    public void SetZoom(float value) => zoom = value;
    public Vector3 GetPosition() => new(x, y, zValue);
    public (int x, int y) GetIntPosition() => ((int)x, (int)y);
    public float GetXValue() => x;
    public float GetYValue() => y;
    public float GetZValue() => zValue;

    public void SetPosition(float xValue, float yValue)
    {
        x = xValue;
        y = yValue;
    }

    public void SetPosition(Vector3 value) => SetPosition(value.X, value.Y);
    public void Translate(Vector3 value) => SetPosition(x + value.X, y + value.Y);
    public void Translate(Vector2 value) => SetPosition(x + value.X, y + value.Y);

    /// <summary>Board point of a screen point.</summary>
    public Vector3 GetVectorToWorldPosition(Vector2 screen)
    {
        float unitsPerPixel = 2f * zoom / Math.Max(1, screenHeight);
        return new Vector3(x + (screen.X - screenWidth * 0.5f) * unitsPerPixel,
            y + (screenHeight * 0.5f - screen.Y) * unitsPerPixel, 0f);
    }

    /// <summary>Screen point of a board point.</summary>
    public Vector2 GetWorldToScreenPosition(Vector2 board)
    {
        float pixelsPerUnit = Math.Max(1, screenHeight) / (2f * zoom);
        return new Vector2(screenWidth * 0.5f + (board.X - x) * pixelsPerUnit,
            screenHeight * 0.5f - (board.Y - y) * pixelsPerUnit);
    }

    /// <summary>The pointer's board point, converted again only when the camera, its zoom, the screen size or the pointer changed.</summary>
    public Vector3 GetMouseToWorldPosition()
    {
        Vector2 p = touches?.pointerPosition ?? Vector2.Zero;
        var mouse = new Vector3(p, 0);
        var cam = GetPosition();
        var screen = (screenWidth, screenHeight);
        if (cam == lastCamPosCheck && mouse == lastMousePosCheck && zoom == lastZoomCheck && screen == lastScreenCheck)
            return lastMouseToWorldPos;
        lastCamPosCheck = cam;
        lastMousePosCheck = mouse;
        lastZoomCheck = zoom;
        lastScreenCheck = screen;
        lastMouseToWorldPos = GetVectorToWorldPosition(p);
        return lastMouseToWorldPos;
    }

    /// <summary>Board point under the midpoint of touches 0 and 1.</summary>
    public Vector3 GetDoubleTouchPosition()
    {
        if (touches is null || touches.touchCount < 2) return GetMouseToWorldPosition();
        var mid = (touches.GetTouch(0).position + touches.GetTouch(1).position) * 0.5f;
        return GetVectorToWorldPosition(mid);
    }

    /// <summary>Distance of touches 0 and 1 one tick ago minus their distance now: positive while closing in.</summary>
    public float GetDelta2Points()
    {
        if (touches is null || touches.touchCount < 2) return 0f;
        var a = touches.GetTouch(0);
        var b = touches.GetTouch(1);
        float before = Vector2.Distance(a.position - a.deltaPosition, b.position - b.deltaPosition);
        float now = Vector2.Distance(a.position, b.position);
        return before - now;
    }
}
