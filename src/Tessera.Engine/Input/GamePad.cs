using System.Numerics;

namespace Tessera.Engine.Input;

/// <summary>The buttons of a game pad, named by their place on a common pad (A the lower face button).</summary>
public enum PadButton
{
    A, B, X, Y,
    LeftBumper, RightBumper,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    Start, Back,
    LeftStick, RightStick,
}

/// <summary>Which of the player's devices was used last: prompts show its buttons.</summary>
public enum InputDevice { KeyboardMouse, Pad }

/// <summary>
/// The first connected game pad in one frame: buttons, sticks (x right, y up, each axis -1..1, the
/// dead zone already taken out) and triggers (0..1).
/// </summary>
public sealed class PadFrame
{
    public bool connected;
    public readonly HashSet<PadButton> buttons = new();
    public Vector2 leftStick, rightStick;
    public float leftTrigger, rightTrigger;

    public void CopyFrom(PadFrame other)
    {
        connected = other.connected;
        buttons.Clear();
        buttons.UnionWith(other.buttons);
        leftStick = other.leftStick;
        rightStick = other.rightStick;
        leftTrigger = other.leftTrigger;
        rightTrigger = other.rightTrigger;
    }

    /// <summary>Any button held, a stick pushed past <paramref name="threshold"/> or a trigger pulled that far.</summary>
    public bool Active(float threshold) =>
        buttons.Count > 0 || leftStick.Length() > threshold || rightStick.Length() > threshold
        || leftTrigger > threshold || rightTrigger > threshold;
}
