using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// Placeholder for the win popup until the win flow exists: it shows the finished picture, and
/// "Continue" (or the back key) goes back to the page the player came from.
/// </summary>
public sealed class WinPopupPlaceholder : Popup
{
    public const string PopupName = "Win-Popup";

    public Image? picture;
    public Action? onContinue;
    /// <summary>The finished picture as painted, read each time the popup opens.</summary>
    public Func<Texture2D?>? finishedPicture;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (picture == null) return;
        var texture = finishedPicture?.Invoke();
        picture.sprite = texture == null ? null : Sprite.Create(texture, pixelsPerUnit: Math.Max(texture.width, texture.height));
        picture.enabled = picture.sprite != null;
    }

    public void PressContinue()
    {
        if (!isOpen) return;
        Close();
        onContinue?.Invoke();
    }

    public override void Back() => PressContinue();
}
