using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Shell;

/// <summary>The two settings screens' popup names and card size, and the gear button that opens them.</summary>
public static class SettingsScreens
{
    public const string Full = "Settings-Popup";
    public const string Small = "SettingsWindow";

    /// <summary>The full settings card, the largest popup card.</summary>
    public static System.Numerics.Vector2 FullSize => new(960, 1880);

    /// <summary>A round gear button that opens the named settings screen.</summary>
    public static BasicButton Gear(Transform parent, string popup = Full)
    {
        var background = UIKit.Panel("Settings", parent, new Color(0.9f, 0.91f, 0.94f), stretch: false);
        background.sprite = BoardSprites.Round;
        var button = background.gameObject.AddComponent<BasicButton>();
        button.onClick += () => PopupManager.Instance?.CallForPopup(popup);
        var glyph = UIKit.Plain("Glyph", background.transform, "\u2699", 76, UIKit.Ink);
        glyph.gameObject.GetComponent<RectTransform>()!.Stretch();
        return button;
    }
}
