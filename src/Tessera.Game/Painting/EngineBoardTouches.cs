using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>The board's view of the engine's input: the mouse (or first finger) is the pointer.</summary>
public sealed class EngineBoardTouches : IBoardTouches
{
    /// <summary>Whether a screen point lies on a UI control (the palette, the bars, a popup).</summary>
    public Func<Vector2, bool> uiHitTest { get; set; } = EventSystem.IsPointerOverUI;

    public int touchCount => Input.touchCount;

    public BoardTouch GetTouch(int index)
    {
        var t = Input.GetTouch(index);
        return new BoardTouch(t.fingerId, t.position, t.deltaPosition, t.phase);
    }

    public Vector2 pointerPosition => Input.mousePosition;
    public bool pointerDown => Input.GetMouseButton(0);
    public bool pointerPressedThisTick => Input.GetMouseButtonDown(0);
    public bool pointerReleasedThisTick => Input.GetMouseButtonUp(0);
    /// <summary>The wheel over the board; over a control or a popup it is theirs.</summary>
    public float wheelDelta => Input.mouseScrollDelta.Y != 0 && !uiHitTest(Input.mousePosition) ? Input.mouseScrollDelta.Y : 0f;
    public bool IsOverUI(Vector2 screenPoint) => uiHitTest(screenPoint);
    public int screenWidth => Screen.width;
    public int screenHeight => Screen.height;
    public bool GetKey(KeyCode key) => Input.GetKey(key);
    public bool GetKeyDown(KeyCode key) => Input.GetKeyDown(key);
    public bool keysBlocked => PopupManager.Instance?.AnyOpenExcept(KeysPopup.PopupName) == true;
    public bool padInUse => Input.lastDevice == InputDevice.Pad;
    public bool GetPadButton(PadButton button) => Input.GetPadButton(button);
    public bool GetPadButtonDown(PadButton button) => Input.GetPadButtonDown(button);
    public Vector2 leftStick => Input.leftStick;
    public Vector2 rightStick => Input.rightStick;
    public float leftTrigger => Input.leftTrigger;
    public float rightTrigger => Input.rightTrigger;
}
