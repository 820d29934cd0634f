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
    /// <summary>The back action (Escape) was pressed this frame.</summary>
    public static bool backPressed => S.GetKeyDown(KeyCode.Escape);
    /// <summary>Files dropped onto the window this frame.</summary>
    public static IReadOnlyList<string> droppedFiles => S.droppedFiles;
}
