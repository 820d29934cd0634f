using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// The board as a receiver of the UI events: a raycast target behind the screen's controls. A press
/// that begins on it is the board's (each finger by its id, so two fingers pinch), and so is the wheel
/// turned over it; a press that begins on a control or a popup stays theirs wherever it goes. Each
/// frame's presses read back as touches with phases, finger 0 (the mouse) being the pointer. Keys and
/// the pad are not pointers: they are read from the engine's input.
/// </summary>
public sealed class BoardPointer : MonoBehaviour, IBoardTouches, IPointerDownHandler, IDragHandler, IPointerUpHandler, IScrollHandler
{
    private readonly List<BoardTouch> presses = new(4);
    private int frame = -1;
    private float wheel;
    private Vector2 lastPointer;

    /// <summary>Hidden with the painting screen: a press in progress is dropped, its release will not come here.</summary>
    protected override void OnDisable() => presses.Clear();

    /// <summary>Starts a new frame on first use in it: ended presses go, the rest stand still.</summary>
    private void Roll()
    {
        int now = Time.frameCount;
        if (now == frame) return;
        frame = now;
        wheel = 0;
        presses.RemoveAll(static t => t.phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < presses.Count; i++) presses[i] = presses[i] with { deltaPosition = Vector2.Zero, phase = TouchPhase.Stationary };
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < presses.Count; i++) if (presses[i].fingerId == id) return i;
        return -1;
    }

    private void Record(PointerEventData e, TouchPhase phase)
    {
        if (e.pointerId == 0) lastPointer = e.position;
        int i = IndexOf(e.pointerId);
        if (i < 0) return;
        var t = presses[i];
        presses[i] = t with { position = e.position, deltaPosition = t.deltaPosition + e.position - t.position, phase = t.phase == TouchPhase.Began && phase == TouchPhase.Moved ? TouchPhase.Began : phase };
    }

    public void OnPointerDown(PointerEventData e)
    {
        Roll();
        int i = IndexOf(e.pointerId);
        if (i >= 0) presses.RemoveAt(i);
        int at = 0;
        while (at < presses.Count && presses[at].fingerId < e.pointerId) at++;
        presses.Insert(at, new BoardTouch(e.pointerId, e.position, Vector2.Zero, TouchPhase.Began));
        if (e.pointerId == 0) lastPointer = e.position;
    }

    public void OnDrag(PointerEventData e)
    {
        Roll();
        Record(e, TouchPhase.Moved);
    }

    public void OnPointerUp(PointerEventData e)
    {
        Roll();
        Record(e, e.canceled ? TouchPhase.Canceled : TouchPhase.Ended);
    }

    public void OnScroll(PointerEventData e)
    {
        Roll();
        wheel += e.scrollDelta.Y;
        lastPointer = e.position;
    }

    private BoardTouch? Pointer
    {
        get
        {
            Roll();
            int i = IndexOf(0);
            return i < 0 ? null : presses[i];
        }
    }

    public int touchCount
    {
        get
        {
            Roll();
            return presses.Count;
        }
    }

    public BoardTouch GetTouch(int index)
    {
        Roll();
        return presses[index];
    }

    public Vector2 pointerPosition => Pointer?.position ?? lastPointer;
    public bool pointerDown => Pointer is { phase: not (TouchPhase.Ended or TouchPhase.Canceled) };
    public bool pointerPressedThisTick => Pointer?.phase == TouchPhase.Began;
    public bool pointerReleasedThisTick => Pointer?.phase == TouchPhase.Ended;
    public bool pointerHeldElsewhere => Pointer is null && EventSystem.IsPressed(0);

    public float wheelDelta
    {
        get
        {
            Roll();
            return wheel;
        }
    }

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
