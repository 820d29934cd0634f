/*
 * Keeps a world's canvases and layout groups, and turns its input into UI events once a frame. The
 * pass places layout children first, then raycasts the mouse and touches against the canvases and
 * calls handlers on the object hit or its nearest ancestor that has one. Targets are chosen when a
 * press begins and kept by finger until it ends, so drags and releases reach them wherever the
 * pointer is. The static class offers the same hit tests and press state for the running world.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Engine.UI;

/// <summary>The world's canvases and layout groups, and the per-frame UI pass (layout, pointer events).</summary>
internal sealed class UIRegistry
{
    private readonly World world;
    private readonly List<Canvas> canvases = new();
    private readonly Broadcast<LayoutGroup> layouts = new();
    /// <summary>
    /// Keyed by finger id: an entry is written when a touch begins and taken out when it ends or is
    /// canceled. Mouse move and scroll events, sent with id -1, do not enter it.
    /// </summary>
    private readonly Dictionary<int, (GameObject? down, GameObject? click, GameObject? drag, Vector2 start, float startTime, List<GameObject>? gesture)> pressed = new();
    /// <summary>
    /// Null until the first pass with input, so that pass reports no move.
    /// </summary>
    private Vector2? lastPointer;

    /// <summary>A press that travelled further than this (pixels) is a drag, and clicks nothing.</summary>
    public const float DragThreshold = 14f;
    /// <summary>
    /// Refilled by each call of OrderedCanvases, which a raycast also makes, so a caller must not
    /// hold the result across one.
    /// </summary>
    private readonly List<Canvas> ordered = new();

    private UIRegistry(World world)
    {
        this.world = world;
        world.AddEarlySystem(Process);
    }

    /// <summary>
    /// The constructor hooks Process to the world, so a second registry made for the same world
    /// would send its events twice.
    /// </summary>
    public static UIRegistry Of(World world) => world.Service(() => new UIRegistry(world));

    public void Add(Canvas c) => canvases.Add(c);
    public void Remove(Canvas c) => canvases.Remove(c);
    public void AddLayout(LayoutGroup g) => g.token = layouts.Add(g);
    public void RemoveLayout(LayoutGroup g) { layouts.Remove(g.token); g.token = default; }

    /// <summary>Live root canvases, lowest sorting order first (stable).</summary>
    public IReadOnlyList<Canvas> OrderedCanvases()
    {
        ordered.Clear();
        // A nested canvas is left out because the raycast reaches its objects through the tree of
        // the canvas above it.
        foreach (var c in canvases) if (c.isRootCanvas) ordered.Add(c);
        // Insertion sort: stable, no allocation, and there are only a few canvases.
        for (int i = 1; i < ordered.Count; i++)
        {
            var c = ordered[i];
            int j = i - 1;
            // The strict comparison keeps equal orders as they were added: 5, 1, 5 becomes 1, 5, 5
            // with the first 5 still ahead, so on a tie the later canvas wins a hit.
            while (j >= 0 && ordered[j].sortingOrder > c.sortingOrder)
            {
                ordered[j + 1] = ordered[j];
                j--;
            }
            ordered[j + 1] = c;
        }
        return ordered;
    }

    public void ApplyLayouts() => layouts.Invoke(static g => g.SetLayout());

    private void Process()
    {
        // Must come before the raycasts below, which test the rects it sets. It also runs for a
        // world that is not the host's, which then gets no input.
        ApplyLayouts();
        var input = EngineHost.Current?.world == world ? EngineHost.Current.input : null;
        if (input == null) return;
        var touches = input.touchList;
        var pointer = input.mousePosition;
        if (lastPointer is { } last && last != pointer)
        {
            var over = Handler<IPointerMoveHandler>(Raycast(pointer)?.gameObject);
            var data = new PointerEventData { position = pointer, pointerId = -1 };
            if (over != null) Each<IPointerMoveHandler>(over, h => h.OnPointerMove(data));
        }
        lastPointer = pointer;
        if (input.mouseScrollDelta != Vector2.Zero)
        {
            var over = Handler<IScrollHandler>(Raycast(pointer)?.gameObject);
            var data = new PointerEventData { position = pointer, pointerId = -1, scrollDelta = input.mouseScrollDelta };
            if (over != null) Each<IScrollHandler>(over, h => h.OnScroll(data));
        }
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            switch (t.phase)
            {
                case TouchPhase.Began:
                {
                    var hit = Raycast(t.position)?.gameObject;
                    var down = Handler<IPointerDownHandler>(hit);
                    var click = Handler<IPointerClickHandler>(hit);
                    // The searches are separate, so one press can serve several objects: on a
                    // button inside a draggable list, the click goes to the button and the drag to
                    // the list. Storing the entry before the handlers run makes IsPressed true
                    // inside OnPointerDown.
                    pressed[t.fingerId] = (down, click, Handler<IDragHandler>(hit), t.position, Time.realtimeSinceStartup, GestureHandlers(hit));
                    var data = new PointerEventData { position = t.position, pointerId = t.fingerId };
                    if (down != null) Each<IPointerDownHandler>(down, h => h.OnPointerDown(data));
                    break;
                }
                case TouchPhase.Moved:
                {
                    if (!pressed.TryGetValue(t.fingerId, out var p) || p.drag == null || !p.drag) break;
                    var data = new PointerEventData { position = t.position, pointerId = t.fingerId };
                    Each<IDragHandler>(p.drag, h => h.OnDrag(data));
                    break;
                }
                case TouchPhase.Ended:
                case TouchPhase.Canceled:
                {
                    // Taken out before the handlers run, so IsPressed is already false in them; a
                    // release with no recorded press is ignored.
                    if (!pressed.Remove(t.fingerId, out var p)) break;
                    var data = new PointerEventData { position = t.position, pointerId = t.fingerId, canceled = t.phase == TouchPhase.Canceled };
                    // Searches from the object that took the press, not from what is under the
                    // pointer now, so a control still hears its release after the pointer has left
                    // it.
                    var up = Handler<IPointerUpHandler>(p.down ?? p.click);
                    if (up != null) Each<IPointerUpHandler>(up, h => h.OnPointerUp(data));
                    // Only the straight distance between the two ends counts, not the path. From
                    // (100, 100), a release at (109, 110) is about 13.5 pixels away and can click;
                    // one at (110, 110) is about 14.1 and cannot.
                    if (t.phase == TouchPhase.Ended && p.click != null && p.click && Vector2.Distance(p.start, t.position) <= DragThreshold)
                    {
                        // Comparing click handlers rather than graphics lets a press begin on a
                        // button's label and end on its background.
                        var nowOver = Handler<IPointerClickHandler>(Raycast(t.position)?.gameObject);
                        if (nowOver == p.click) Each<IPointerClickHandler>(p.click, h => h.OnPointerClick(data));
                    }
                    // Sent whatever the distance, so a handler must itself tell a swipe from a
                    // tap.
                    if (t.phase == TouchPhase.Ended && p.gesture != null)
                    {
                        var gesture = new PointerGestureData { startPosition = p.start, position = t.position, startTime = p.startTime, pointerId = t.fingerId };
                        foreach (var go in p.gesture)
                            if (go) Each<IPointerGestureHandler>(go, h => h.OnPointerGesture(gesture));
                    }
                    break;
                }
            }
        }
    }

    /// <summary>Every object from <paramref name="go"/> upwards with a live gesture handler, nearest first; null for none.</summary>
    private static List<GameObject>? GestureHandlers(GameObject? go)
    {
        List<GameObject>? found = null;
        for (var t = go?.transform; t != null; t = t.parent)
        {
            // Jumps to the next object with a live handler; the loop goes on from its parent, so
            // none is listed twice.
            t = Handler<IPointerGestureHandler>(t.gameObject)?.transform;
            if (t == null) break;
            (found ??= new()).Add(t.gameObject);
        }
        return found;
    }

    /// <summary>Whether the pointer holds a press (begun, not yet released), whoever took it.</summary>
    public bool IsPressed(int pointerId) => pressed.ContainsKey(pointerId);

    /// <summary>The nearest object from <paramref name="go"/> upwards with a live handler of type T.</summary>
    private static GameObject? Handler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            foreach (var c in t.gameObject.GetComponents<T>())
                if (c is not Behaviour b || b.isActiveAndEnabled) return t.gameObject;
        }
        return null;
    }

    private static void Each<T>(GameObject go, Action<T> call) where T : class
    {
        // Liveness is tested just before each call, as an earlier handler may have disabled a
        // later one. An exception is logged here, so the other handlers and the remaining touches
        // are still served.
        foreach (var h in go.GetComponents<T>())
        {
            if (h is Behaviour b && !b.isActiveAndEnabled) continue;
            try { call(h); }
            catch (Exception e) { EngineLog.Error($"UI handler on {go.name} failed: {e}"); }
        }
    }

    /// <summary>The topmost live raycast-target graphic under a screen point, or null.</summary>
    public Graphic? Raycast(Vector2 screen)
    {
        var list = OrderedCanvases();
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var canvas = list[i];
            var p = canvas.ScreenToCanvas(screen);
            var hit = RaycastTree(canvas.gameObject, p);
            if (hit != null) return hit;
        }
        return null;
    }

    /// <summary>
    /// Tests later siblings first and children before the object itself, so what is drawn on top
    /// wins. An inactive object hides its whole branch, but a child is tested even where the point
    /// lies outside its parent's rect.
    /// </summary>
    private static Graphic? RaycastTree(GameObject go, Vector2 canvasPoint)
    {
        if (!go.activeInHierarchy) return null;
        var t = go.transform;
        for (int i = t.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastTree(t.GetChild(i).gameObject, canvasPoint);
            if (hit != null) return hit;
        }
        var comps = go.Components;
        for (int i = comps.Length - 1; i >= 0; i--)
            if (comps[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && g.rectTransform.GetCanvasRect().Contains(canvasPoint)) return g;
        return null;
    }
}

/// <summary>UI hit tests against the running world's canvases.</summary>
public static class EventSystem
{
    private static UIRegistry R => UIRegistry.Of(World.Current ?? throw new InvalidOperationException("No engine world is running"));

    /// <summary>True when the screen point (pixels, y down) lies on a shown UI control that catches pointers.</summary>
    public static bool IsPointerOverUI(Vector2 screenPoint) => R.Raycast(screenPoint) != null;

    /// <summary>Whether the touch with this finger id (or, for -1, the mouse) is over UI.</summary>
    public static bool IsPointerOverGameObject(int fingerId = -1)
    {
        // Any negative id means the mouse here; a finger id not among the current touches gives
        // false.
        if (fingerId < 0) return IsPointerOverUI(Tessera.Engine.Input.Input.mousePosition);
        foreach (var t in Tessera.Engine.Input.Input.touches)
            if (t.fingerId == fingerId) return IsPointerOverUI(t.position);
        return false;
    }

    /// <summary>Whether the touch with this finger id (0 the mouse) holds a press that the UI events are following.</summary>
    public static bool IsPressed(int pointerId) => R.IsPressed(pointerId);

    /// <summary>The topmost UI graphic under the point, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPoint) => R.Raycast(screenPoint);
}
