using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>
/// Turns raw input into touches with phases, button and key edges and wheel movement. The mouse's
/// left button is touch 0 when the source reports no fingers; with fingers, touch 0 drives the mouse.
/// While Ctrl is held with the left button down a second touch (id 1) mirrors the pointer around
/// the press point (pinch); with Ctrl+Shift it follows the pointer at a fixed offset (two-finger pan).
/// </summary>
public sealed class InputSystem
{
    private readonly InputFrame raw = new();
    private readonly List<Touch> touches = new(4);
    private readonly Dictionary<int, Vector2> previous = new();
    private readonly Dictionary<int, Vector2> starts = new();
    private readonly Dictionary<int, Vector2> currentPositions = new();
    private readonly bool[] buttons = new bool[3], buttonsPrev = new bool[3];
    private readonly PendingPresses<int> pendingButtons = new();
    private readonly PendingPresses<PadButton> pendingPad = new();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();
    private readonly HashSet<KeyCode> keys = new(), keysPrev = new();
    private readonly PadFrame pad = new(), padPrev = new();
    private Vector2 lastMouse;
    private Vector2 pressPoint;
    private bool wasLeftDown;
    private bool cancelPending;

    public IInputSource? source { get; set; }

    /// <summary>Second-finger emulation from the mouse (desktop); on by default.</summary>
    public bool emulateSecondFinger { get; set; } = true;

    /// <summary>Offset of the emulated second finger in pan mode (Ctrl+Shift), in pixels.</summary>
    public Vector2 panFingerOffset { get; set; } = new(120, 0);

    public IReadOnlyList<Touch> touchList => touches;
    public Vector2 mousePosition { get; private set; }
    public Vector2 mouseScrollDelta { get; private set; }

    public bool GetMouseButton(int b) => b is >= 0 and < 3 && buttons[b];
    public bool GetMouseButtonDown(int b) => b is >= 0 and < 3 && buttons[b] && !buttonsPrev[b];
    public bool GetMouseButtonUp(int b) => b is >= 0 and < 3 && !buttons[b] && buttonsPrev[b];
    public bool GetKey(KeyCode k) => keys.Contains(k);
    public bool GetKeyDown(KeyCode k) => keys.Contains(k) && !keysPrev.Contains(k);
    public bool GetKeyUp(KeyCode k) => !keys.Contains(k) && keysPrev.Contains(k);
    public bool anyKeyDown { get; private set; }

    /// <summary>A stick or trigger past this counts as the pad being used.</summary>
    public const float PadActiveThreshold = 0.35f;
    public PadFrame padState => pad;
    public bool padConnected => pad.connected;
    public bool GetPadButton(PadButton b) => pad.buttons.Contains(b);
    public bool GetPadButtonDown(PadButton b) => pad.buttons.Contains(b) && !padPrev.buttons.Contains(b);
    public bool GetPadButtonUp(PadButton b) => !pad.buttons.Contains(b) && padPrev.buttons.Contains(b);
    /// <summary>The device the player used last: the pad once it is used, the keyboard or mouse again once they are.</summary>
    public InputDevice lastDevice { get; private set; } = InputDevice.KeyboardMouse;
    /// <summary>The characters typed this frame.</summary>
    public string inputString { get; private set; } = "";
    /// <summary>Reads the system clipboard's text (null when it holds none); null where there is no clipboard.</summary>
    public Func<string?>? clipboard { get; set; }

    private readonly List<string> droppedPending = new(), dropped = new();
    /// <summary>Files dropped onto the window since the previous frame, shown for one frame.</summary>
    public IReadOnlyList<string> droppedFiles => dropped;

    /// <summary>Records files dropped onto the window; the next update shows them.</summary>
    public void DropFiles(IEnumerable<string> paths) => droppedPending.AddRange(paths);

    /// <summary>Reads the source and recomputes this frame's state.</summary>
    public void Update(int frameCount)
    {
        raw.ResetTransient();
        dropped.Clear();
        dropped.AddRange(droppedPending);
        droppedPending.Clear();
        source?.Poll(raw, frameCount);
        bool cancel = raw.cancel || cancelPending;
        cancelPending = false;
        if (cancel) raw.keys.Clear();
        inputString = cancel ? "" : raw.text.ToString();

        Array.Copy(buttons, buttonsPrev, 3);
        keysPrev.Clear();
        foreach (var k in keys) keysPrev.Add(k);
        keys.Clear();
        foreach (var k in raw.keys) keys.Add(k);
        anyKeyDown = false;
        foreach (var k in keys) if (!keysPrev.Contains(k)) { anyKeyDown = true; break; }
        mouseScrollDelta = new Vector2(0, raw.wheel);
        padPrev.CopyFrom(pad);
        pad.CopyFrom(raw.pad);
        foreach (var (button, down) in raw.padButtonEvents) pendingPad.Add(button, down);
        if (cancel || !pad.connected) pendingPad.Clear();
        foreach (var b in AllPadButtons)
        {
            if (pendingPad.Next(b, padPrev.buttons.Contains(b), raw.pad.buttons.Contains(b))) pad.buttons.Add(b);
            else pad.buttons.Remove(b);
        }
        if (cancel || !pad.connected)
        {
            pad.buttons.Clear();
            pad.leftStick = pad.rightStick = Vector2.Zero;
            pad.leftTrigger = pad.rightTrigger = 0;
        }

        currentPositions.Clear();
        bool fingerMode = raw.fingersAuthoritative || raw.fingers.Count > 0;
        if (fingerMode)
        {
            foreach (var (id, pos) in raw.fingers) currentPositions[id] = pos;
            bool has0 = currentPositions.TryGetValue(0, out var p0);
            buttons[0] = has0;
            buttons[1] = buttons[2] = false;
            // with no first finger down the pointer is the hovering mouse (the wheel's point)
            mousePosition = has0 ? p0 : raw.mousePosition;
            wasLeftDown = false;
            pendingButtons.Clear();
        }
        else
        {
            mousePosition = raw.mousePosition;
            ApplyButtons(cancel);
            bool left = buttons[0];
            if (left && !wasLeftDown) pressPoint = mousePosition;
            wasLeftDown = left;
            if (left)
            {
                currentPositions[0] = mousePosition;
                bool ctrl = keys.Contains(KeyCode.LeftControl) || keys.Contains(KeyCode.RightControl);
                if (emulateSecondFinger && ctrl)
                {
                    bool shift = keys.Contains(KeyCode.LeftShift) || keys.Contains(KeyCode.RightShift);
                    currentPositions[1] = shift ? mousePosition + panFingerOffset : 2 * pressPoint - mousePosition;
                }
            }
        }

        bool keyboardOrMouse = anyKeyDown || raw.wheel != 0 || mousePosition != lastMouse || currentPositions.Count > 0;
        lastMouse = mousePosition;
        if (pad.Active(PadActiveThreshold)) lastDevice = InputDevice.Pad;
        else if (keyboardOrMouse || !pad.connected) lastDevice = InputDevice.KeyboardMouse;

        touches.Clear();
        // Fingers that were down last frame: moved, stationary, ended or canceled.
        foreach (var (id, before) in previous)
        {
            if (cancel)
            {
                var at = currentPositions.TryGetValue(id, out var c) ? c : before;
                touches.Add(Make(id, at, at - before, TouchPhase.Canceled));
            }
            else if (currentPositions.TryGetValue(id, out var now))
                touches.Add(Make(id, now, now - before, now == before ? TouchPhase.Stationary : TouchPhase.Moved));
            else
                touches.Add(Make(id, before, Vector2.Zero, TouchPhase.Ended));
        }
        if (!cancel)
        {
            foreach (var (id, pos) in currentPositions)
            {
                if (previous.ContainsKey(id)) continue;
                starts[id] = pos;
                touches.Add(Make(id, pos, Vector2.Zero, TouchPhase.Began));
            }
        }
        for (int i = 1; i < touches.Count; i++) // by finger id; a handful of touches, no allocation
        {
            var t = touches[i];
            int j = i - 1;
            while (j >= 0 && touches[j].fingerId > t.fingerId)
            {
                touches[j + 1] = touches[j];
                j--;
            }
            touches[j + 1] = t;
        }

        previous.Clear();
        if (!cancel)
            foreach (var (id, pos) in currentPositions) previous[id] = pos;
        foreach (var t in touches)
            if (t.phase is TouchPhase.Ended or TouchPhase.Canceled) starts.Remove(t.fingerId);
        if (cancel)
        {
            // A canceled press must not report a release click afterwards.
            buttons[0] = false;
            buttonsPrev[0] = false;
        }
    }

    /// <summary>This frame's mouse buttons (see <see cref="PendingPresses{T}"/>).</summary>
    private void ApplyButtons(bool cancel)
    {
        foreach (var (button, down) in raw.mouseButtonEvents)
            if (button is >= 0 and < 3) pendingButtons.Add(button, down);
        if (cancel) pendingButtons.Clear();
        for (int b = 0; b < 3; b++) buttons[b] = pendingButtons.Next(b, buttonsPrev[b], raw.mouseButtons[b]);
    }

    private Touch Make(int id, Vector2 pos, Vector2 delta, TouchPhase phase) =>
        new(id, pos, delta, phase) { rawPosition = starts.TryGetValue(id, out var s) ? s : pos };

    /// <summary>
    /// Ends every held touch as Canceled on the next update and releases every key (for instance
    /// when the window loses focus), so nothing waits for a release that will never come.
    /// </summary>
    public void CancelAll() => cancelPending = true;
}

/// <summary>
/// Presses and releases a source reported that are not shown yet. A frame shows the next reported
/// change of a button when there is one, else the polled state, so a press and its release within
/// one frame show as a press now and a release next frame.
/// </summary>
internal sealed class PendingPresses<T> where T : notnull
{
    private readonly Dictionary<T, Queue<bool>> pending = new();

    public void Add(T button, bool down)
    {
        if (!pending.TryGetValue(button, out var q)) pending[button] = q = new Queue<bool>();
        q.Enqueue(down);
    }

    public void Clear()
    {
        foreach (var q in pending.Values) q.Clear();
    }

    /// <summary>This frame's state of <paramref name="button"/>, held <paramref name="before"/> last frame and <paramref name="polled"/> now.</summary>
    public bool Next(T button, bool before, bool polled)
    {
        if (!pending.TryGetValue(button, out var q) || q.Count == 0) return polled;
        bool state = before;
        while (q.Count > 0)
        {
            bool down = q.Dequeue();
            if (down == state) continue;
            state = down;
            break;
        }
        return state;
    }
}
