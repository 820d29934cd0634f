using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// The page shown (0 the painting screen, 1 levels, 2 daily, 3 my works), the page a level returns
/// to, and moving between the menu pages with the arrow keys or a sideways swipe (heard through the
/// UI events by <see cref="PageSwipe"/>).
/// </summary>
public sealed class PageNavigation
{
    public const string NoMenuWarning = "No other menu to the right";
    /// <summary>The pages from left to right: daily, levels, works.</summary>
    public static readonly int[] PageOrder = { 2, 1, 3 };

    public int currentMenu { get; private set; } = -1;
    /// <summary>The page the player came from, restored when a level is left.</summary>
    public int lastActiveMenuIndex = 1;
    public event Action<int>? MenuChanged;
    /// <summary>Told whether the painting screen is the page shown.</summary>
    public Action<bool>? paintingShown;

    public float minSwipeDistance;
    public float maxSwipeTime = 0.5f;
    public Vector2 touchStart, touchEnd;
    public float swipeStartTime;
    /// <summary>True when a gesture that began at the given time moved something of its own (a row scrolled sideways).</summary>
    public Func<float, bool>? swipeBlocked;

    public void SetMenu(int index)
    {
        currentMenu = index;
        if (index != 0) lastActiveMenuIndex = index;
        paintingShown?.Invoke(index == 0);
        MenuChanged?.Invoke(index);
    }

    /// <summary>A quick, mostly sideways movement (screen pixels) makes a swipe.</summary>
    public bool IsSwipe(Vector2 movement, float seconds) =>
        seconds < maxSwipeTime && Math.Abs(movement.X) > minSwipeDistance && Math.Abs(movement.Y) < minSwipeDistance / 2;

    /// <summary>One page to the right (+1) or left (-1) in <see cref="PageOrder"/>; at either end nothing changes.</summary>
    public void MovePage(int direction)
    {
        int at = Array.IndexOf(PageOrder, currentMenu);
        int next = at + direction;
        if (at < 0 || next < 0 || next >= PageOrder.Length)
        {
            DLog.LogWarning(NoMenuWarning);
            return;
        }
        SetMenu(PageOrder[next]);
    }

    /// <summary>The frame's arrow keys and the pad's bumpers move the page.</summary>
    public void ReadKeys()
    {
        if (Input.GetKeyDown(KeyCode.LeftArrow) || Input.GetPadButtonDown(PadButton.LeftBumper)) MovePage(-1);
        else if (Input.GetKeyDown(KeyCode.RightArrow) || Input.GetPadButtonDown(PadButton.RightBumper)) MovePage(1);
    }

    /// <summary>A press of the first finger ended (screen pixels, its start on the real-time clock): a swipe moves the page.</summary>
    public void Gesture(Vector2 start, Vector2 end, float startTime)
    {
        (touchStart, touchEnd, swipeStartTime) = (start, end, startTime);
        if (IsSwipe(touchEnd - touchStart, Time.realtimeSinceStartup - swipeStartTime) && swipeBlocked?.Invoke(swipeStartTime) != true)
            MovePage(touchEnd.X < touchStart.X ? 1 : -1);
    }
}

/// <summary>On the menu: hears every press of the pages through the UI events, whichever control took it, and hands the first finger's to the page navigation.</summary>
public sealed class PageSwipe : MonoBehaviour, IPointerGestureHandler
{
    public GameManager? gameManager;

    public void OnPointerGesture(PointerGestureData e)
    {
        if (e.pointerId == 0) gameManager?.OnPageGesture(e.startPosition, e.position, e.startTime);
    }
}
