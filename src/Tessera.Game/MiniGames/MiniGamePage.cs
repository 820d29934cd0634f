using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.MiniGames;

/// <summary>A mini-game's page, opened as a popup: a sheet that fades in and out, its title and the back arrow.</summary>
public abstract class MiniGamePage : Popup
{
    /// <summary>Makes the page of type <typeparamref name="T"/> on <paramref name="go"/>; <paramref name="page"/> is the sheet to build on.</summary>
    public static T Build<T>(GameObject go, Color paper, string titleKey, Color backTint, out Image page, float titleWidth = 700) where T : MiniGamePage, new()
    {
        go.AddComponent<RectTransform>().Stretch();
        var sheet = UIKit.Panel("Page", go.transform, paper);
        var popup = go.AddComponent<T>();
        popup.isLoadable = true;
        popup.backgroundColor = new Color(0, 0, 0, 0);
        popup.destroyTime = 0.2f;
        var animator = go.AddComponent<Animator>();
        animator.AddState(new AnimatorState("Open", 0.2f, t => sheet.color = new Color(paper.r, paper.g, paper.b, t)));
        animator.AddState(new AnimatorState("Close", 0.2f, t => sheet.color = new Color(paper.r, paper.g, paper.b, 1 - t)));
        popup.animator = animator;

        UIKit.Label("Title", sheet.transform, titleKey, 64, UIKit.Ink).gameObject.GetComponent<RectTransform>()!
            .Anchor(new Vector2(0.5f, 1), new Vector2(titleWidth, 110), new Vector2(0, -35), new Vector2(0.5f, 1));
        var back = UIKit.Button("Back", sheet.transform, "", popup.Close, backTint);
        back.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(120, 120), new Vector2(30, -30), new Vector2(0, 1));
        UIKit.Plain("Arrow", back.transform, "\u2190", 64, UIKit.Ink).gameObject.GetComponent<RectTransform>()!.Stretch();
        page = sheet;
        return popup;
    }
}

/// <summary>
/// A mini-game board played with a pointer. The mouse or a finger comes through the engine's UI
/// events on the board (its press, the drag that follows it anywhere, its release); a game pad's
/// cursor, while the board has the pad's focus, hops between <see cref="PadTargets"/> and holds the
/// pointer down with A. Both hand <see cref="PointerFrame"/> the same points in canvas units.
/// </summary>
public abstract class PointerBoard : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPadSurface
{
    /// <summary>The board's rectangle on the page.</summary>
    public RectTransform? board;
    private int? finger;
    private RectTransform? padTarget;
    private Vector2 padPoint;
    private bool padHeld;
    private GameObject? padRing;

    /// <summary>The object under the pad's cursor (a spot, a block); null while the pad has not come onto the board.</summary>
    public RectTransform? PadTarget => padTarget != null && padTarget && padTarget.gameObject.activeInHierarchy ? padTarget : null;

    /// <summary>One step of pointer input at a point in canvas units: <paramref name="pressed"/> on a press, <paramref name="released"/> on its release, neither on a move.</summary>
    public abstract void PointerFrame(Vector2 canvasPoint, bool pressed, bool released);

    /// <summary>The places the pad's cursor stops at (spots, blocks).</summary>
    protected abstract IEnumerable<RectTransform> PadTargets();

    /// <summary>Where one pad step takes the cursor while A holds a drag; null to hop to the next target that way.</summary>
    protected virtual Vector2? PadDragStep(Vector2 at, int x, int y) => null;

    /// <summary>Whether the pad can play the board now (nothing over it).</summary>
    public virtual bool padReady => isActiveAndEnabled;

    private Vector2 ToCanvas(Vector2 screen) => board?.GetComponentInParent<Canvas>() is { } canvas ? canvas.ScreenToCanvas(screen) : screen;

    public void OnPointerDown(PointerEventData e)
    {
        if (finger != null || padHeld) return;
        finger = e.pointerId;
        PointerFrame(ToCanvas(e.position), true, false);
    }

    public void OnDrag(PointerEventData e)
    {
        if (finger == e.pointerId) PointerFrame(ToCanvas(e.position), false, false);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (finger != e.pointerId) return;
        finger = null;
        PointerFrame(ToCanvas(e.position), false, true);
    }

    public bool PadStep(int x, int y)
    {
        if (PadTarget is not { } at) return PlaceCursor(FirstTarget());
        if (!padHeld) padPoint = Centre(at);   // the board may have been laid out again under a resting cursor
        if (padHeld && PadDragStep(padPoint, x, y) is { } moved)
        {
            padPoint = moved;
            PointerFrame(padPoint, false, false);
            return true;
        }
        var next = DialogKeys.Nearest(PadTargets().Where(t => t != padTarget && t.gameObject.activeInHierarchy), Centre, padPoint, new Vector2(x, y));
        if (next == null) return padHeld;   // a held drag never leaves the board
        PlaceCursor(next);
        if (padHeld) PointerFrame(padPoint, false, false);
        return true;
    }

    public void PadPress(bool down)
    {
        if (down == padHeld || (down && finger != null)) return;
        if (PadTarget is { } at) padPoint = down ? Centre(at) : padPoint;
        else if (!PlaceCursor(FirstTarget())) return;
        padHeld = down;
        PointerFrame(padPoint, down, !down);
        if (!down) PlaceCursor(PadTarget);
    }

    public void PadFocus(bool focused)
    {
        if (!focused && padHeld) PadPress(false);
        if (focused && PadTarget == null) PlaceCursor(FirstTarget());
        if (padRing) padRing!.SetActive(focused && PadTarget != null);
    }

    private RectTransform? FirstTarget() =>
        PadTargets().Where(t => t.gameObject.activeInHierarchy).OrderByDescending(t => Centre(t).Y).ThenBy(t => Centre(t).X).FirstOrDefault();

    private static Vector2 Centre(RectTransform t) => t.GetCanvasRect().center;

    /// <summary>Puts the cursor, and its ring, on <paramref name="target"/>; false for none.</summary>
    private bool PlaceCursor(RectTransform? target)
    {
        if (target == null) return false;
        padTarget = target;
        padPoint = Centre(target);
        var ring = DialogKeys.Ring(ref padRing);
        ring.transform.SetParent(target.transform, false);
        ring.transform.SetAsLastSibling();
        ring.SetActive(true);
        return true;
    }

    protected override void OnDisable()
    {
        if (padHeld) PadPress(false);
        finger = null;
    }
}
