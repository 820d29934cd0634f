using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>
/// Input for headless runs: fingers pressed, moved and released at screen points, wheel and
/// keys, on given frames (or on the next frame when no frame is given).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly List<(int frame, int order, Action<State> apply)> pending = new();
    private readonly State state = new();
    private int order;
    private int lastPolled;

    private sealed class State
    {
        public readonly Dictionary<int, Vector2> fingers = new();
        public readonly HashSet<KeyCode> keys = new();
        public readonly System.Text.StringBuilder text = new();
        public Vector2 mouse;
        public float wheel;
        public bool cancel;
        public readonly PadFrame pad = new();
        public readonly List<(PadButton, bool)> padEvents = new();
    }

    private void At(int? frame, Action<State> apply) => pending.Add((frame ?? lastPolled + 1, order++, apply));

    public void Press(Vector2 screen, int finger = 0, int? frame = null) =>
        At(frame, s => { s.fingers[finger] = screen; if (finger == 0) s.mouse = screen; });

    public void Press(float x, float y, int finger = 0, int? frame = null) => Press(new Vector2(x, y), finger, frame);

    public void Move(Vector2 screen, int finger = 0, int? frame = null) =>
        At(frame, s => { if (s.fingers.ContainsKey(finger)) s.fingers[finger] = screen; if (finger == 0) s.mouse = screen; });

    public void Move(float x, float y, int finger = 0, int? frame = null) => Move(new Vector2(x, y), finger, frame);

    public void Release(int finger = 0, int? frame = null) => At(frame, s => s.fingers.Remove(finger));

    /// <summary>Every finger is canceled (as when the window loses focus).</summary>
    public void CancelAll(int? frame = null) => At(frame, s => { s.fingers.Clear(); s.cancel = true; });

    public void Scroll(float notches, int? frame = null) => At(frame, s => s.wheel += notches);

    public void KeyDown(KeyCode key, int? frame = null) => At(frame, s => s.keys.Add(key));
    public void KeyUp(KeyCode key, int? frame = null) => At(frame, s => s.keys.Remove(key));

    /// <summary>Types <paramref name="characters"/> on the next (or given) frame.</summary>
    public void Type(string characters, int? frame = null) => At(frame, s => s.text.Append(characters));

    /// <summary>Key down on the next (or given) frame and up on the one after.</summary>
    public void TapKey(KeyCode key, int? frame = null)
    {
        int f = frame ?? lastPolled + 1;
        KeyDown(key, f);
        KeyUp(key, f + 1);
    }

    /// <summary>Plugs a game pad in (or pulls it out); pad actions below plug one in first.</summary>
    public void PadConnect(bool connected = true, int? frame = null) => At(frame, s =>
    {
        s.pad.connected = connected;
        if (!connected) s.pad.CopyFrom(new PadFrame());
    });

    public void PadDown(PadButton button, int? frame = null) => At(frame, s => { s.pad.connected = true; s.pad.buttons.Add(button); });
    public void PadUp(PadButton button, int? frame = null) => At(frame, s => s.pad.buttons.Remove(button));

    /// <summary>Pad button down on the next (or given) frame and up on the one after.</summary>
    public void TapPad(PadButton button, int? frame = null)
    {
        int f = frame ?? lastPolled + 1;
        PadDown(button, f);
        PadUp(button, f + 1);
    }

    /// <summary>
    /// A press and its release both reported before the next (or given) frame, as a quick tap between
    /// two polls: the polled state never shows the button held.
    /// </summary>
    public void TapPadWithinFrame(PadButton button, int? frame = null) => At(frame, s =>
    {
        s.pad.connected = true;
        s.padEvents.Add((button, true));
        s.padEvents.Add((button, false));
    });

    /// <summary>Holds the sticks (x right, y up) until set again.</summary>
    public void PadSticks(Vector2 left, Vector2 right = default, int? frame = null) =>
        At(frame, s => { s.pad.connected = true; s.pad.leftStick = left; s.pad.rightStick = right; });

    /// <summary>Holds the triggers (0..1) until set again.</summary>
    public void PadTriggers(float left, float right, int? frame = null) =>
        At(frame, s => { s.pad.connected = true; s.pad.leftTrigger = left; s.pad.rightTrigger = right; });

    public void Poll(InputFrame frame, int frameCount)
    {
        lastPolled = frameCount;
        if (pending.Count > 1)
            pending.Sort(static (a, b) => a.frame != b.frame ? a.frame.CompareTo(b.frame) : a.order.CompareTo(b.order));
        int n = 0;
        while (n < pending.Count && pending[n].frame <= frameCount) pending[n++].apply(state);
        pending.RemoveRange(0, n);

        frame.fingersAuthoritative = true;
        foreach (var (id, pos) in state.fingers) frame.fingers.Add((id, pos));
        frame.mousePosition = state.mouse;
        frame.wheel = state.wheel;
        frame.cancel = state.cancel;
        frame.keys.Clear();
        foreach (var k in state.keys) frame.keys.Add(k);
        frame.text.Append(state.text);
        frame.pad.CopyFrom(state.pad);
        frame.padButtonEvents.AddRange(state.padEvents);
        state.padEvents.Clear();
        state.text.Clear();
        state.wheel = 0;
        state.cancel = false;
    }
}
