using System.Numerics;
using Tessera.Engine.Input;

namespace Tessera.Game.Painting;

/// <summary>One touch in screen pixels (y down), with its movement since the previous tick.</summary>
public readonly record struct BoardTouch(int fingerId, Vector2 position, Vector2 deltaPosition, TouchPhase phase);

/// <summary>What the board reads from the input system each tick. Touch 0 is the pointer.</summary>
public interface IBoardTouches
{
    int touchCount { get; }
    BoardTouch GetTouch(int index);
    /// <summary>Screen position of the pointer (the mouse, or touch 0).</summary>
    Vector2 pointerPosition { get; }
    bool pointerDown { get; }
    bool pointerPressedThisTick { get; }
    bool pointerReleasedThisTick { get; }
    /// <summary>Wheel notches this tick, positive away from the user.</summary>
    float wheelDelta { get; }
    /// <summary>The pointer holds a press that began elsewhere (the palette, a bar, a popup): it is theirs, not the board's.</summary>
    bool pointerHeldElsewhere { get; }
    int screenWidth { get; }
    int screenHeight { get; }
    /// <summary>Whether a key is held, and whether it went down this tick.</summary>
    bool GetKey(KeyCode key);
    bool GetKeyDown(KeyCode key);
    /// <summary>A dialog other than the keys help is open: the board leaves the keys to it.</summary>
    bool keysBlocked { get; }

    /// <summary>The game pad was used last (its cursor shows); a source without a pad has none.</summary>
    bool padInUse => false;
    bool GetPadButton(PadButton button) => false;
    bool GetPadButtonDown(PadButton button) => false;
    /// <summary>Sticks, x right and y up, and triggers 0..1.</summary>
    Vector2 leftStick => Vector2.Zero;
    Vector2 rightStick => Vector2.Zero;
    float leftTrigger => 0f;
    float rightTrigger => 0f;
    /// <summary>A press of this pointer paints at once, even off the colour's cells (a cursor never pans by moving).</summary>
    bool pointerPaintsAtOnce => false;
}
