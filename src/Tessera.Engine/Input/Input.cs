using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Input;

/// <summary>
/// This frame's input of the running host: touches (the mouse is touch 0 on a desktop), mouse
/// buttons, the wheel and keys. Screen positions are pixels, top-left origin, y down.
/// Escape is the back key.
/// </summary>
public static class Input
{
    private static InputSystem S => EngineHost.Current?.input ?? throw new InvalidOperationException("No engine host is running");

    public static int touchCount => S.touchList.Count;
    public static Touch GetTouch(int index) => S.touchList[index];
    public static IReadOnlyList<Touch> touches => S.touchList;
    public static Vector2 mousePosition => S.mousePosition;
    /// <summary>Wheel movement this frame in notches, in y (positive: away from the user).</summary>
    public static Vector2 mouseScrollDelta => S.mouseScrollDelta;
    public static bool GetMouseButton(int button) => S.GetMouseButton(button);
    public static bool GetMouseButtonDown(int button) => S.GetMouseButtonDown(button);
    public static bool GetMouseButtonUp(int button) => S.GetMouseButtonUp(button);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    public static bool anyKeyDown => S.anyKeyDown;
    /// <summary>The characters typed this frame ('\b' backspace, '\r' enter).</summary>
    public static string inputString => S.inputString;
    /// <summary>The system clipboard's text; null when it holds none or there is no clipboard.</summary>
    public static string? clipboardText => S.clipboard?.Invoke();
    /// <summary>The back action (Escape, or B on a game pad) was pressed this frame.</summary>
    public static bool backPressed => S.GetKeyDown(KeyCode.Escape) || S.GetPadButtonDown(PadButton.B);
    /// <summary>A game pad is connected.</summary>
    public static bool padConnected => S.padConnected;
    public static bool GetPadButton(PadButton button) => S.GetPadButton(button);
    public static bool GetPadButtonDown(PadButton button) => S.GetPadButtonDown(button);
    public static bool GetPadButtonUp(PadButton button) => S.GetPadButtonUp(button);
    /// <summary>Left stick, x right and y up, dead zone removed.</summary>
    public static Vector2 leftStick => S.padState.leftStick;
    public static Vector2 rightStick => S.padState.rightStick;
    public static float leftTrigger => S.padState.leftTrigger;
    public static float rightTrigger => S.padState.rightTrigger;
    /// <summary>The device used last (prompts show its buttons).</summary>
    public static InputDevice lastDevice => S.lastDevice;
    /// <summary>Files dropped onto the window this frame.</summary>
    public static IReadOnlyList<string> droppedFiles => S.droppedFiles;
}
