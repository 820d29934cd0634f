/*
 * Builds the shell's canvases, panels, labels and buttons in code, each on a new GameObject under
 * the given parent. Button is composed from Panel and Label, so it shares their colour and
 * translation handling. Labels, plain texts and buttons come back without a position, and callers
 * usually chain Place onto the result.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Shell;

/// <summary>Small builders for the shell's screens.</summary>
public static class UIKit
{
    public static readonly Color Ink = new(0.16f, 0.17f, 0.22f);
    public static readonly Color Paper = new(0.97f, 0.95f, 0.91f);
    public static readonly Color Accent = new(0.23f, 0.47f, 0.80f);
    public static readonly Color Card = new(1f, 1f, 1f);
    /// <summary>The dark strip behind notices.</summary>
    public static readonly Color Banner = new(0.12f, 0.13f, 0.18f, 0.92f);

    public const float TitleSize = 60;
    public const float BodySize = 40;
    public const float ButtonSize = 44;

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

    /// <summary>
    /// Takes x and y as fractions of the parent and centres the rectangle there. On a 900-wide
    /// card, x 0.28 with width 340 spans 82 to 422. The component's object must already have a
    /// RectTransform, because a missing one is not handled.
    /// </summary>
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
        // Localize returns early without a text or key, so the fields are filled first and this
        // call shows the translation at once.
        localized.Localize();
        return text;
    }

    /// <summary>
    /// Shows the value as given, with no LocalizedText attached, so it does not follow language
    /// changes.
    /// </summary>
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
        button.onClick += action;
        var label = Label("Label", background.transform, key, ButtonSize, Paper);
        // The label covers the whole button, so it must not catch the pointer meant for the
        // background, which carries the BasicButton.
        label.raycastTarget = false;
        label.gameObject.GetComponent<RectTransform>()!.Stretch();
        return button;
    }
}
