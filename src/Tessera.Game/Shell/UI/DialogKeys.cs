using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Foundation;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Shell;

/// <summary>
/// The keyboard in a dialog. Enter presses the focused control once the focus was moved, else the
/// primary button (the one set, or the first shown accent-coloured one); Tab / Shift+Tab step through
/// the shown controls in reading order and the arrow keys to the nearest one that way, the focused one
/// drawn with a ring; Space presses the focused one (a switch flips). Left and Right move a focused
/// slider a tenth of its range. Keys bound to a button press it (a keypad's digits). A focused text
/// field keeps Enter, Left and Right for itself. Only the topmost shown dialog takes the keys, one key
/// press per frame over all dialogs. Escape stays the back key's. A game pad drives the same focus:
/// the D-pad or left stick as the arrows (repeating while held), A as Enter; on a <see cref="menu"/>
/// screen only the pad does. A focused <see cref="IPadSurface"/> (a mini-game's board) takes the pad's
/// steps and A itself until a step leaves it at its edge; a dialog holding one starts the pad's focus on it.
/// </summary>
public sealed class DialogKeys : MonoBehaviour
{
    private const float RingPad = 10f, RingWidth = 6f;
    private static readonly Color RingColor = new(0.98f, 0.66f, 0.1f);
    /// <summary>The dialogs listening and the frame last handled, one per game context.</summary>
    private sealed class Live
    {
        public readonly List<DialogKeys> live = new();
        public int handledFrame = -1;
    }

    private static Live L => GameContext.Current.Slot<Live>();

    private static List<DialogKeys> live => L.live;
    private static int handledFrame { get => L.handledFrame; set => L.handledFrame = value; }

    /// <summary>The button Enter presses while the focus was not moved.</summary>
    public BasicButton? primary;
    /// <summary>
    /// A menu screen rather than a dialog: only the pad moves its focus (the keyboard's arrows and
    /// Enter stay the screen's), it waits for no answer, and only controls on screen are reachable.
    /// </summary>
    public bool menu;
    private readonly List<(KeyCode key, BasicButton button)> shortcuts = new();
    private Popup? popup;
    private GameObject? focused;
    private GameObject? ring;
    private int shownFrame;
    private readonly PadSteps padSteps = new();

    /// <summary>The control the keyboard focus is on, shown with the ring; null until Tab or an arrow moved it.</summary>
    public GameObject? Focused => focused != null && focused && focused.activeInHierarchy ? focused : null;

    /// <summary>The dialog's keys, added on first use.</summary>
    public static DialogKeys Of(GameObject dialog) => dialog.GetComponent<DialogKeys>() ?? dialog.AddComponent<DialogKeys>();

    /// <summary>Presses <paramref name="button"/> when any of <paramref name="keys"/> goes down.</summary>
    public void Bind(BasicButton button, params KeyCode[] keys)
    {
        foreach (var key in keys) shortcuts.Add((key, button));
    }

    protected override void Awake() => popup = GetComponent<Popup>();

    protected override void OnEnable()
    {
        live.Add(this);
        shownFrame = Time.frameCount;
        SetFocus(null);
    }

    protected override void OnDisable()
    {
        live.Remove(this);
        SetFocus(null);
    }

    private bool Shown => gameObject.activeInHierarchy && (popup == null || popup.isOpen);

    protected override void Update()
    {
        // a dialog shown this frame waits for the next key: the key that opened it is not its answer
        if (handledFrame == Time.frameCount || shownFrame == Time.frameCount || Top() != this) return;
        if (Handle()) handledFrame = Time.frameCount;
    }

    private bool Handle()
    {
        // an option of a list that closed (chosen, or put away with the back key) hands the focus back to its drop-down
        if (focused != null && focused && !focused.activeInHierarchy && focused.GetComponentInParent<DropDown>() is { } drop
            && drop.gameObject != focused && drop.gameObject.activeInHierarchy)
            SetFocus(drop.gameObject);
        var pad = padSteps.Tick(Time.realtimeSinceStartup, diagonals: false);
        if (Focused == null && (pad != (0, 0) || Input.GetPadButtonDown(PadButton.A)) && FirstSurface() is { } start)
        {
            SetFocus(start);
            if (pad != (0, 0)) return true;
        }
        if (Focused != null && surface is { padReady: true } board)
        {
            if (Input.GetPadButtonDown(PadButton.A) || Input.GetPadButtonUp(PadButton.A))
            {
                board.PadPress(Input.GetPadButton(PadButton.A));
                return true;
            }
            if (pad != (0, 0) && board.PadStep(pad.x, pad.y)) return true;
        }
        if (Focused?.GetComponent<Slider>() is { interactable: true } slider)
        {
            int step = pad.x;
            if (!menu) step += Input.GetKeyDown(KeyCode.RightArrow) ? 1 : Input.GetKeyDown(KeyCode.LeftArrow) ? -1 : 0;
            if (step != 0)
            {
                slider.value = Math.Clamp(slider.value + Math.Sign(step) * (slider.maxValue - slider.minValue) / 10f, slider.minValue, slider.maxValue);
                return true;
            }
        }
        if (pad != (0, 0)) return Toward(new Vector2(pad.x, pad.y));
        if (Input.GetPadButtonDown(PadButton.A))
        {
            if (Focused is { } at) return Press(at);
            return !menu && Primary() is { } first && Press(first.gameObject);
        }
        if (menu) return false;
        foreach (var (key, button) in shortcuts)
            if (Input.GetKeyDown(key) && button.gameObject.activeInHierarchy)
            {
                button.Tap();
                return true;
            }
        var field = FocusedField();
        bool shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        if (Input.GetKeyDown(KeyCode.Tab)) return Step(shift ? -1 : 1);
        if (Input.GetKeyDown(KeyCode.UpArrow)) return Toward(new Vector2(0, 1));
        if (Input.GetKeyDown(KeyCode.DownArrow)) return Toward(new Vector2(0, -1));
        if (field == null && Input.GetKeyDown(KeyCode.LeftArrow)) return Toward(new Vector2(-1, 0));
        if (field == null && Input.GetKeyDown(KeyCode.RightArrow)) return Toward(new Vector2(1, 0));
        if (field != null) return false;
        var target = Focused;
        if (target != null && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.Space))) return Press(target);
        if (Input.GetKeyDown(KeyCode.Return) && Primary() is { } main) return Press(main.gameObject);
        return false;
    }

    private InputField? FocusedField()
    {
        foreach (var f in gameObject.GetComponentsInChildren<InputField>())
            if (f.isFocused && f.isActiveAndEnabled) return f;
        return null;
    }

    /// <summary>The button Enter presses: the one set when shown, else the first shown accent-coloured button.</summary>
    public BasicButton? Primary()
    {
        if (primary != null && primary && primary.gameObject.activeInHierarchy && primary.interactable) return primary;
        foreach (var control in Controls())
            if (control.GetComponent<BasicButton>() is { interactable: true } b && control.GetComponent<Image>()?.color == UIKit.Accent) return b;
        return null;
    }

    private static bool Press(GameObject control)
    {
        if (control.GetComponent<Switch>() is { isActiveAndEnabled: true } toggle)
        {
            toggle.OnPointerDown();
            return true;
        }
        var rect = control.GetComponent<RectTransform>()!.GetCanvasRect();
        var data = new PointerEventData { position = rect.center, pointerId = -1 };
        foreach (var handler in control.GetComponents<IPointerClickHandler>())
            if (handler is not Behaviour b || b.isActiveAndEnabled) handler.OnPointerClick(data);
        return true;
    }

    /// <summary>
    /// The shown controls that take a click, in reading order (top row first, left to right). While a
    /// drop-down's list is open, only it and its options.
    /// </summary>
    public List<GameObject> Controls()
    {
        var found = new List<(GameObject go, Vector2 at)>();
        Collect(transform, found);
        if (found.FirstOrDefault(f => f.go.GetComponent<DropDown>() is { expanded: true }).go is { } open)
        {
            found.Clear();
            found.Add((open, Centre(open)));
            Collect(open.GetComponent<DropDown>()!.list!.transform, found);
        }
        found.Sort((a, b) => Math.Abs(a.at.Y - b.at.Y) > 20f ? b.at.Y.CompareTo(a.at.Y) : a.at.X.CompareTo(b.at.X));
        return found.Select(f => f.go).ToList();
    }

    private void Collect(Transform t, List<(GameObject, Vector2)> found)
    {
        if (!t.gameObject.activeInHierarchy || t.gameObject.GetComponent<PopupBackground>() != null) return;
        if (t != transform && IsControl(t.gameObject) && (!menu || Reachable(t.gameObject)))
        {
            found.Add((t.gameObject, t.gameObject.GetComponent<RectTransform>()!.GetCanvasRect().center));
            return;
        }
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), found);
    }

    /// <summary>On screen, or scrolled out of a scroll view that is itself reachable (a focus there scrolls it in).</summary>
    private static bool Reachable(GameObject go)
    {
        if (OnScreen(go)) return true;
        var view = go.transform.parent?.gameObject.GetComponentInParent<ScrollRect>();
        return view != null && Reachable(view.gameObject);
    }

    /// <summary>Scrolls every scroll view around <paramref name="control"/>, the innermost first, until it shows whole.</summary>
    private static void ScrollIntoView(GameObject control)
    {
        const float margin = 12f;
        for (var view = control.transform.parent?.gameObject.GetComponentInParent<ScrollRect>(); view != null;
             view = view.transform.parent?.gameObject.GetComponentInParent<ScrollRect>())
        {
            var port = view.gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
            var r = control.GetComponent<RectTransform>()!.GetCanvasRect();
            float dx = r.xMin < port.xMin ? port.xMin - r.xMin + margin : r.xMax > port.xMax ? port.xMax - r.xMax - margin : 0;
            float dy = r.yMin < port.yMin ? port.yMin - r.yMin + margin : r.yMax > port.yMax ? port.yMax - r.yMax - margin : 0;
            if (dx != 0 || dy != 0) view.ScrollBy(new Vector2(dx, dy));
        }
    }

    private static bool OnScreen(GameObject go)
    {
        Canvas? root = null;
        for (var at = go.transform; at != null; at = at.parent)
            if (at.gameObject.GetComponent<Canvas>() is { } c) root = c;
        if (root == null) return true;
        var centre = root.CanvasToScreen(go.GetComponent<RectTransform>()!.GetCanvasRect()).center;
        return centre.X >= 0 && centre.Y >= 0 && centre.X <= Screen.width && centre.Y <= Screen.height;
    }

    private GameObject? FirstSurface() => Controls().FirstOrDefault(c => c.GetComponent<IPadSurface>() != null);

    private static bool IsControl(GameObject go)
    {
        if (go.GetComponent<RectTransform>() == null) return false;
        if (go.GetComponent<IPadSurface>() is Behaviour { isActiveAndEnabled: true } and IPadSurface { padReady: true }) return true;
        if (go.GetComponent<Switch>() is { isActiveAndEnabled: true } || go.GetComponent<Slider>() is { isActiveAndEnabled: true, interactable: true }) return true;
        foreach (var handler in go.GetComponents<IPointerClickHandler>())
        {
            if (handler is Behaviour { isActiveAndEnabled: false }) continue;
            if (handler is BasicButton { interactable: false } || handler is InputField { interactable: false }) continue;
            return true;
        }
        return false;
    }

    private bool Step(int direction)
    {
        var controls = Controls();
        if (controls.Count == 0) return false;
        int at = Focused is { } now ? controls.IndexOf(now) : -1;
        int next = at < 0 ? (direction > 0 ? 0 : controls.Count - 1) : (at + direction + controls.Count) % controls.Count;
        SetFocus(controls[next]);
        return true;
    }

    /// <summary>Moves the focus to the nearest control whose centre lies that way; the first move starts on the primary button.</summary>
    private bool Toward(Vector2 direction)
    {
        var controls = Controls();
        if (controls.Count == 0) return false;
        var from = Focused ?? Primary()?.gameObject;
        if (from == null)
        {
            SetFocus(controls[0]);
            return true;
        }
        if (Focused == null)
        {
            SetFocus(from);
            return true;
        }
        var best = Nearest(controls.Where(c => c != from), Centre, Centre(from), direction);
        if (best != null) SetFocus(best);
        return true;
    }

    /// <summary>The item whose centre lies nearest <paramref name="origin"/> that way (further along, less across), or null.</summary>
    public static T? Nearest<T>(IEnumerable<T> items, Func<T, Vector2> centre, Vector2 origin, Vector2 direction) where T : class
    {
        T? best = null;
        float bestScore = float.MaxValue;
        foreach (var item in items)
        {
            var d = centre(item) - origin;
            float along = Vector2.Dot(d, direction);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            float score = along + 2f * across;
            if (score < bestScore)
            {
                best = item;
                bestScore = score;
            }
        }
        return best;
    }

    private static Vector2 Centre(GameObject go) => go.GetComponent<RectTransform>()!.GetCanvasRect().center;

    private IPadSurface? surface;

    private void SetFocus(GameObject? control)
    {
        var next = control?.GetComponent<IPadSurface>();
        if (surface != null && surface != next) surface.PadFocus(false);
        if (next != null && next != surface) next.PadFocus(true);
        surface = next;
        focused = control;
        if (control == null)
        {
            // a shown or hidden page keeps its fields as they are: no walk over its (maybe thousands of) children
            if (ring) ring!.SetActive(false);
            return;
        }
        foreach (var field in gameObject.GetComponentsInChildren<InputField>(true))
            if (field.gameObject != control) field.Focus(false);
        control.GetComponent<InputField>()?.Focus(true);
        ScrollIntoView(control);
        if (next != null)
        {
            if (ring) ring!.SetActive(false);   // a surface shows its own cursor
            return;
        }
        var shown = Ring(ref ring);
        shown.transform.SetParent(control.transform, false);
        shown.transform.SetAsLastSibling();
        shown.SetActive(true);
    }

    /// <summary>The ring kept in <paramref name="ring"/>, made anew when there is none or it went with a destroyed object.</summary>
    public static GameObject Ring(ref GameObject? ring) => ring != null && ring ? ring : ring = BuildRing();

    /// <summary>Four bars just outside the edges of the rect it is put under (the focus ring; a pad cursor).</summary>
    public static GameObject BuildRing()
    {
        var go = new GameObject("FocusRing");
        var rect = go.AddComponent<RectTransform>();
        rect.Stretch();
        rect.sizeDelta = new Vector2(2 * RingPad, 2 * RingPad);
        foreach (var (min, max, size) in new[]
        {
            (new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, RingWidth)),
            (new Vector2(0, 0), new Vector2(1, 0), new Vector2(0, RingWidth)),
            (new Vector2(0, 0), new Vector2(0, 1), new Vector2(RingWidth, 0)),
            (new Vector2(1, 0), new Vector2(1, 1), new Vector2(RingWidth, 0)),
        })
        {
            var bar = UIKit.Panel("Edge", go.transform, RingColor, stretch: false);
            bar.raycastTarget = false;
            var r = bar.rectTransform;
            r.anchorMin = min;
            r.anchorMax = max;
            r.pivot = new Vector2(0.5f, 0.5f);
            r.sizeDelta = size;
            r.anchoredPosition = Vector2.Zero;
        }
        return go;
    }

    /// <summary>Some dialog is shown (waiting for the player).</summary>
    public static bool AnyShown => live.Any(k => k.Shown && !k.menu);

    /// <summary>The shown dialog drawn on top: the highest canvas order, then the latest in the hierarchy.</summary>
    private static DialogKeys? Top()
    {
        DialogKeys? top = null;
        foreach (var keys in live)
            if (keys.Shown && (top == null || DrawnAfter(keys.transform, top.transform))) top = keys;
        return top;
    }

    /// <summary>Whether <paramref name="a"/> is drawn over <paramref name="b"/>: a higher canvas order, else later in the hierarchy.</summary>
    public static bool DrawnAfter(Transform a, Transform b)
    {
        int orderA = CanvasOrder(a), orderB = CanvasOrder(b);
        if (orderA != orderB) return orderA > orderB;
        var pathA = Path(a);
        var pathB = Path(b);
        for (int i = 0; i < Math.Min(pathA.Count, pathB.Count); i++)
            if (pathA[i] != pathB[i]) return pathA[i] > pathB[i];
        return pathA.Count > pathB.Count;
    }

    private static int CanvasOrder(Transform t)
    {
        int order = 0;
        for (var at = t; at != null; at = at.parent)
            if (at.gameObject.GetComponent<Canvas>() is { } canvas) order = canvas.sortingOrder;
        return order;
    }

    private static List<int> Path(Transform t)
    {
        var path = new List<int>();
        for (var at = t; at.parent != null; at = at.parent) path.Add(at.GetSiblingIndex());
        path.Reverse();
        return path;
    }

    /// <summary>Forgets the shown dialogs (a new world, in tests).</summary>
    public static void ResetStatics()
    {
        live.Clear();
        handledFrame = -1;
    }
}

/// <summary>
/// A control that plays the game pad itself while it has the focus (a mini-game's board): the D-pad's
/// or stick's steps and A go to it instead of moving the focus or pressing.
/// </summary>
public interface IPadSurface
{
    /// <summary>It can be played now (nothing stands over it); otherwise it takes no focus.</summary>
    bool padReady { get; }
    /// <summary>One step (x right, y up, each -1, 0 or 1); false when it leaves the surface, and the focus goes on that way.</summary>
    bool PadStep(int x, int y);
    /// <summary>A went down (true) or up (false).</summary>
    void PadPress(bool down);
    /// <summary>The surface gained or lost the focus (a held A counts as let go).</summary>
    void PadFocus(bool focused);
}
