using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Shell;

/// <summary>Small builders for the shell's screens.</summary>
public static partial class UIKit
{
    public static readonly Color Ink = new(0.16f, 0.17f, 0.22f);
    public static readonly Color Paper = new(0.97f, 0.95f, 0.91f);
    public static readonly Color Accent = new(0.23f, 0.47f, 0.80f);
    public static readonly Color Card = new(1f, 1f, 1f);
    /// <summary>Buttons that step back (no, later, close).</summary>
    public static readonly Color Muted = new(0.55f, 0.57f, 0.62f);
    /// <summary>A choice that destroys something (progress, a picture): never the primary button.</summary>
    public static readonly Color Danger = new(0.78f, 0.24f, 0.22f);
    /// <summary>The menu pages' paper and their text.</summary>
    public static readonly Color Page = new(0.95f, 0.94f, 0.91f);
    public static readonly Color Slate = new(0.25f, 0.27f, 0.35f);
    /// <summary>The painting screen: bar tracks, the progress fill, round controls and the marks on the palette.</summary>
    public static readonly Color BarTrack = new(0.86f, 0.87f, 0.9f);
    public static readonly Color Progress = new(0.33f, 0.72f, 0.45f);
    public static readonly Color Control = new(0.9f, 0.91f, 0.94f);
    public static readonly Color Charcoal = new(0.2f, 0.22f, 0.28f);
    public static readonly Color Counter = new(0.3f, 0.32f, 0.4f);
    /// <summary>The dark strip behind notices.</summary>
    public static readonly Color Banner = new(0.12f, 0.13f, 0.18f, 0.92f);

    /// <summary>A page's heading.</summary>
    public const float HeadingSize = 84;
    public const float TitleSize = 60;
    public const float BodySize = 40;
    public const float ButtonSize = 44;
    public const float CaptionSize = 36;
    /// <summary>Small labels on pictures (progress badges).</summary>
    public const float BadgeSize = 30;
    /// <summary>The board's top bar: the back arrow and the progress figure.</summary>
    public const float ArrowSize = 64;
    public const float ProgressSize = 52;
    public const float DialogWidth = 900;
    /// <summary>The advert banner's strip at the foot of the window, in reference units.</summary>
    public const float BannerHeight = 90f;

    /// <summary>A canvas for dialogs: drawn smaller where needed so that the largest card fits the window.</summary>
    public static GameObject PopupCanvas(string name, Transform? parent, int sortingOrder)
    {
        var go = Canvas(name, parent, sortingOrder);
        go.GetComponent<CanvasScaler>()!.minimumSize = SettingsScreens.FullSize;
        return go;
    }

    public static GameObject Canvas(string name, Transform? parent, int sortingOrder)
    {
        var go = new GameObject(name, parent);
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = GameDefaults.ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;
        return go;
    }

    public static Image Panel(string name, Transform parent, Color color, bool stretch = true)
    {
        var go = new GameObject(name, parent);
        var image = go.AddComponent<Image>();
        image.color = color;
        if (stretch) go.GetComponent<RectTransform>()!.Stretch();
        return image;
    }

    public static RectTransform Place(this Component c, float x, float y, float width, float height)
    {
        var rect = c.gameObject.GetComponent<RectTransform>()!;
        rect.Anchor(new Vector2(x, y), new Vector2(width, height), Vector2.Zero, new Vector2(0.5f, 0.5f));
        return rect;
    }

    public static Text Label(string name, Transform parent, string key, float size, Color color, params object?[] args)
    {
        var go = new GameObject(name, parent);
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        var localized = go.AddComponent<LocalizedText>();
        localized.text = text;
        localized.arguments = args;
        localized.key = key;
        localized.Localize();
        return text;
    }

    public static Text Plain(string name, Transform parent, string value, float size, Color color)
    {
        var go = new GameObject(name, parent);
        var text = go.AddComponent<Text>();
        text.fontSize = size;
        text.color = color;
        text.text = value;
        return text;
    }

    public static BasicButton Button(string name, Transform parent, string key, Action action, Color? color = null)
    {
        var background = Panel(name, parent, color ?? Accent, stretch: false);
        var button = background.gameObject.AddComponent<BasicButton>();
        button.showsDisabled = true;
        button.onClick += action;
        var label = Label("Label", background.transform, key, ButtonSize, Paper);
        label.raycastTarget = false;
        label.InsideButton();
        return button;
    }

    /// <summary>The room a button's label keeps free at each side and at top and bottom, in canvas units.</summary>
    public static readonly Vector2 LabelMargin = new(22, 8);

    /// <summary>Fills the parent button less its <see cref="LabelMargin"/>: the label shrinks or wraps before it touches the edge.</summary>
    public static RectTransform InsideButton(this Text label)
    {
        var rect = label.gameObject.GetComponent<RectTransform>()!;
        rect.Stretch();
        rect.sizeDelta = -2 * LabelMargin;
        return rect;
    }

    /// <summary>
    /// A popup: a full-screen root with a card in the middle (900 wide, <paramref name="height"/> high)
    /// holding a title and an optional body, and an animator with "Open" and "Close" states. The popup
    /// component is added last.
    /// </summary>
    public static Image Dialog<T>(GameObject go, string titleKey, string bodyKey, out T popup, float height = 700) where T : Popup, new()
    {
        go.AddComponent<RectTransform>().Stretch();
        var card = Panel("Card", go.transform, Card, stretch: false);
        var size = new Vector2(DialogWidth, height);
        var rect = card.Place(0.5f, 0.5f, size.X, size.Y);
        var animator = go.AddComponent<Animator>();
        animator.AddState(new AnimatorState("Open", 0.25f, t => rect.sizeDelta = size * (0.85f + 0.15f * Tween.Evaluate(Ease.OutBack, t))));
        animator.AddState(new AnimatorState("Close", 0.25f, t => rect.sizeDelta = size * (1f - 0.15f * t)));
        Label("Title", card.transform, titleKey, TitleSize, Ink).Place(0.5f, 1f - 126f / height, 820, 90);
        if (bodyKey.Length > 0) Label("Body", card.transform, bodyKey, BodySize, Ink).Place(0.5f, 0.52f, 820, 260);
        popup = go.AddComponent<T>();
        popup.animator = animator;
        popup.isLoadable = true;
        return card;
    }

    /// <summary>Spreads the shown ones of a dialog's foot buttons over the card, centred: one in the middle, two as <see cref="DialogButtons"/> places them.</summary>
    public static void ArrangeDialogButtons(params GameObject[] buttons)
    {
        var shown = buttons.Where(b => b.activeSelf).Select(b => b.GetComponent<RectTransform>()!).ToList();
        float slot = 0.88f / Math.Max(1, shown.Count);
        for (int i = 0; i < shown.Count; i++) shown[i].Place(0.5f + (i - (shown.Count - 1) / 2f) * slot, 0.15f, 340, 110);
    }

    /// <summary>
    /// The two buttons at the foot of a dialog card: the answer on the left, the way back on the right.
    /// The answer is the primary button (Enter), unless it destroys something: then it is drawn as a
    /// danger and the way back is primary.
    /// </summary>
    public static (BasicButton left, BasicButton right) DialogButtons(Transform card,
        (string name, string key, Action action) left, (string name, string key, Action action) right, bool destructive = false)
    {
        var a = Button(left.name, card, left.key, left.action, destructive ? Danger : Accent);
        a.Place(0.28f, 0.15f, 340, 110);
        var b = Button(right.name, card, right.key, right.action, destructive ? Accent : Muted);
        b.Place(0.72f, 0.15f, 340, 110);
        var dialog = card.gameObject.GetComponentInParent<Popup>()?.gameObject ?? card.parent?.gameObject;
        if (dialog != null) DialogKeys.Of(dialog).primary = destructive ? b : a;
        return (a, b);
    }

    /// <summary>A "×" at the card's top right corner that takes the dialog's way back.</summary>
    public static BasicButton CloseCorner(Transform card, Action close)
    {
        var button = Button("CloseCorner", card, "", close, Control);
        button.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(96, 96), new Vector2(-24, -24), new Vector2(1, 1));
        var cross = Plain("Cross", button.transform, "\u00D7", 64, Ink);
        cross.raycastTarget = false;
        cross.gameObject.GetComponent<RectTransform>()!.Stretch();
        return button;
    }
}

