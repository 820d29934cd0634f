/*
 * Fills one InputFrame per Poll from the window's mouse, keyboard, pad and touch devices. Key-down
 * and text events arrive between polls through OnKeyDown and OnTextInput, wait in buffers shared
 * under tapLock, and are merged with the polled keyboard state and emptied by Poll.
 * SdlInputEvents, when it started, supplies the wheel and the press events; otherwise the wheel
 * comes from MonoGame's running total. While the window is inactive, buttons and keys read as
 * released and buffered events are dropped. Pad and touch reading each stop for good after a
 * failure, leaving the rest working.
 */
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tessera.Engine.Input;

namespace Tessera.Engine.Hosting;

/// <summary>Mouse, wheel, keyboard and (where the platform reports them) real touches from MonoGame.</summary>
internal sealed class DesktopInputSource : IInputSource
{
    /// <summary>
    /// Poll casts these straight to Keys and OnKeyDown casts back, so both enums must agree number
    /// for number.
    /// </summary>
    private static readonly KeyCode[] KnownKeys = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();
    private readonly Func<bool> isActive;
    private int lastWheel;
    /// <summary>
    /// False until the first poll, so a total already on the wheel is not taken for movement.
    /// </summary>
    private bool wheelKnown;
    private bool touchBroken;
    /// <summary>
    /// Platform touch id to the small finger number reported for as long as that touch lasts.
    /// </summary>
    private readonly Dictionary<int, int> touchIds = new();
    // Keys pressed since the last poll, so a tap shorter than a frame still counts for one frame.
    private readonly HashSet<KeyCode> tapped = new();
    /// <summary>
    /// Guards both tapped and typed.
    /// </summary>
    private readonly object tapLock = new();

    /// <summary>Records a key-down event from the window.</summary>
    public void OnKeyDown(Keys key)
    {
        // Keys without a KeyCode of the same number are ignored.
        if (!Enum.IsDefined((KeyCode)(int)key)) return;
        lock (tapLock) tapped.Add((KeyCode)(int)key);
    }

    private readonly System.Text.StringBuilder typed = new();

    /// <summary>Records a character the window's text input made.</summary>
    public void OnTextInput(char c)
    {
        lock (tapLock) typed.Append(c);
    }

    // Every press and the wheel's fine steps, where SDL can be reached.
    private readonly SdlInputEvents? sdl;

    public DesktopInputSource(Func<bool> isActive)
    {
        this.isActive = isActive;
        sdl = SdlInputEvents.TryStart();
    }

    private bool padBroken;
    private static readonly (Buttons from, PadButton to)[] PadButtons =
    {
        (Buttons.A, PadButton.A), (Buttons.B, PadButton.B), (Buttons.X, PadButton.X), (Buttons.Y, PadButton.Y),
        (Buttons.LeftShoulder, PadButton.LeftBumper), (Buttons.RightShoulder, PadButton.RightBumper),
        (Buttons.DPadUp, PadButton.DPadUp), (Buttons.DPadDown, PadButton.DPadDown),
        (Buttons.DPadLeft, PadButton.DPadLeft), (Buttons.DPadRight, PadButton.DPadRight),
        (Buttons.Start, PadButton.Start), (Buttons.Back, PadButton.Back),
        (Buttons.LeftStick, PadButton.LeftStick), (Buttons.RightStick, PadButton.RightStick),
    };

    /// <summary>The first connected pad; while the window is inactive it reads as released.</summary>
    private void ReadPad(PadFrame pad, bool active)
    {
        // Reset first, so each early exit below leaves a released pad rather than the last frame's
        // state.
        pad.buttons.Clear();
        pad.leftStick = pad.rightStick = System.Numerics.Vector2.Zero;
        pad.leftTrigger = pad.rightTrigger = 0;
        pad.connected = false;
        if (padBroken) return;
        try
        {
            for (int i = 0; i < GamePad.MaximumGamePadCount; i++)
            {
                var state = GamePad.GetState(i, GamePadDeadZone.Circular);
                if (!state.IsConnected) continue;
                pad.connected = true;
                // An inactive window still reports the pad as connected, only with nothing
                // pressed.
                if (!active) return;
                foreach (var (from, to) in PadButtons)
                    if (state.IsButtonDown(from)) pad.buttons.Add(to);
                pad.leftStick = new(state.ThumbSticks.Left.X, state.ThumbSticks.Left.Y);
                pad.rightStick = new(state.ThumbSticks.Right.X, state.ThumbSticks.Right.Y);
                pad.leftTrigger = state.Triggers.Left;
                pad.rightTrigger = state.Triggers.Right;
                return;
            }
        }
        catch (Exception e) when (e is InvalidOperationException or DllNotFoundException or TypeInitializationException)
        {
            padBroken = true; // no pad support in this platform layer: keyboard and mouse only
        }
    }

    public void Poll(InputFrame frame, int frameCount)
    {
        var m = Mouse.GetState();
        frame.mousePosition = new System.Numerics.Vector2(m.X, m.Y);
        bool active = isActive();
        frame.mouseButtons[0] = active && m.LeftButton == ButtonState.Pressed;
        frame.mouseButtons[1] = active && m.RightButton == ButtonState.Pressed;
        frame.mouseButtons[2] = active && m.MiddleButton == ButtonState.Pressed;
        if (sdl != null)
        {
            // Called while inactive too, so events from that time are discarded instead of
            // arriving on return.
            frame.wheel = sdl.Drain(frame, active);
        }
        else if (wheelKnown && active)
        {
            // A notch counts 120: a total going from 360 to 600 gives 2.
            frame.wheel = (m.ScrollWheelValue - lastWheel) / 120f;
        }
        // Updated even while inactive, so scrolling done meanwhile does not arrive as one jump.
        lastWheel = m.ScrollWheelValue;
        wheelKnown = true;

        frame.keys.Clear();
        if (active)
        {
            var k = Keyboard.GetState();
            foreach (var key in KnownKeys)
                if (k.IsKeyDown((Keys)(int)key)) frame.keys.Add(key);
        }
        lock (tapLock)
        {
            // A key pressed and released between polls is missing from the keyboard state and is
            // added here.
            if (active) foreach (var key in tapped) frame.keys.Add(key);
            tapped.Clear();
            if (active) frame.text.Append(typed);
            typed.Clear();
        }

        ReadPad(frame.pad, active);

        if (touchBroken) return;
        try
        {
            var touches = TouchPanel.GetState();
            if (touches.Count == 0) { touchIds.Clear(); return; }
            var seen = new HashSet<int>();
            foreach (var t in touches)
            {
                // A lifted touch stays out of seen, so its finger number is freed below.
                if (t.State is TouchLocationState.Released or TouchLocationState.Invalid) continue;
                if (!touchIds.TryGetValue(t.Id, out var finger))
                {
                    // Takes the lowest free number: with 0 and 2 in use, a new touch becomes 1.
                    finger = 0;
                    while (touchIds.ContainsValue(finger)) finger++;
                    touchIds[t.Id] = finger;
                }
                seen.Add(t.Id);
                frame.fingers.Add((finger, new System.Numerics.Vector2(t.Position.X, t.Position.Y)));
            }
            // ToList completes the search before the first removal changes the dictionary.
            foreach (var id in touchIds.Keys.Where(id => !seen.Contains(id)).ToList()) touchIds.Remove(id);
            frame.fingersAuthoritative = true;
        }
        catch (Exception)
        {
            touchBroken = true; // no touch support on this platform: mouse only
        }
    }
}
