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

/// <summary>A mini-game board played with the mouse: every frame hands the pointer, in canvas units, to <see cref="PointerFrame"/>.</summary>
public abstract class PointerBoard : MonoBehaviour
{
    /// <summary>The board's rectangle on the page.</summary>
    public RectTransform? board;

    protected override void Update()
    {
        if (board == null || board.GetComponentInParent<Canvas>() is not { } canvas) return;
        var point = canvas.ScreenToCanvas(Tessera.Engine.Input.Input.mousePosition);
        PointerFrame(point, Tessera.Engine.Input.Input.GetMouseButtonDown(0), Tessera.Engine.Input.Input.GetMouseButtonUp(0));
    }

    /// <summary>One frame of pointer input at a point in canvas units.</summary>
    public abstract void PointerFrame(Vector2 canvasPoint, bool pressed, bool released);
}
