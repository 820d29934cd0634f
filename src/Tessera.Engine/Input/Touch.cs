using System.Numerics;

namespace Tessera.Engine.Input;

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>
/// One finger in this frame. Positions are screen pixels with (0, 0) the top-left corner and y down.
/// <see cref="deltaPosition"/> is the movement since the previous frame (zero when it began).
/// </summary>
public readonly record struct Touch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase)
{
    /// <summary>Where the finger first touched.</summary>
    public Vector2 rawPosition { get; init; }
}

/// <summary>The keys the game reads (values match MonoGame's key codes).</summary>
public enum KeyCode
{
    None = 0, Backspace = 8, Tab = 9, Return = 13, Escape = 27, Space = 32,
    PageUp = 33, PageDown = 34, End = 35, Home = 36,
    LeftArrow = 37, UpArrow = 38, RightArrow = 39, DownArrow = 40, Delete = 46,
    Alpha0 = 48, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,
    Keypad0 = 96, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPlus = 107, KeypadMinus = 109,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1 = 112, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 160, RightShift = 161, LeftControl = 162, RightControl = 163, LeftAlt = 164, RightAlt = 165,
    Plus = 187, Minus = 189, Slash = 191, LeftBracket = 219, RightBracket = 221,
}

/// <summary>Raw input of one frame, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputFrame
{
    public Vector2 mousePosition;
    /// <summary>Left, right, middle.</summary>
    public readonly bool[] mouseButtons = new bool[3];
    /// <summary>
    /// Button presses (down true) and releases the window reported since the last frame, in order
    /// (0 left, 1 right, 2 middle). Each one is seen for at least a frame, so a click shorter than a
    /// frame is not lost; a source that has no such events leaves it empty.
    /// </summary>
    public readonly List<(int button, bool down)> mouseButtonEvents = new();
    /// <summary>Wheel movement in notches this frame (positive: away from the user).</summary>
    public float wheel;
    public readonly HashSet<KeyCode> keys = new();
    /// <summary>Characters typed since the last frame, as the platform's keyboard layout makes them ('\b' backspace, '\r' enter).</summary>
    public readonly System.Text.StringBuilder text = new();
    /// <summary>Fingers the platform reports; when any are given they replace the mouse.</summary>
    public readonly List<(int id, Vector2 position)> fingers = new();
    /// <summary>The source owns the fingers this frame even when none are down (a touch device).</summary>
    public bool fingersAuthoritative;
    /// <summary>Every current touch ends as Canceled this frame (for instance focus was lost).</summary>
    public bool cancel;
    /// <summary>The game pad; a source without one leaves it disconnected. Persists between calls.</summary>
    public readonly PadFrame pad = new();
    /// <summary>
    /// Pad button presses (down true) and releases reported since the last frame, in order, so a press
    /// and its release between two frames still show; a source without them leaves it empty.
    /// </summary>
    public readonly List<(PadButton button, bool down)> padButtonEvents = new();

    internal void ResetTransient()
    {
        padButtonEvents.Clear();
        wheel = 0;
        text.Clear();
        mouseButtonEvents.Clear();
        fingers.Clear();
        fingersAuthoritative = false;
        cancel = false;
    }
}

/// <summary>Supplies raw input once per frame.</summary>
public interface IInputSource
{
    /// <summary>Fills <paramref name="frame"/> for frame number <paramref name="frameCount"/>. Mouse and keys persist between calls.</summary>
    void Poll(InputFrame frame, int frameCount);
}
