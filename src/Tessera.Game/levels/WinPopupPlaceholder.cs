namespace Tessera.Game.Levels;

/// <summary>Placeholder for the win popup until the win flow exists: "Continue" goes back to the menu.</summary>
public sealed class WinPopupPlaceholder : PlainPopup
{
    public const string PopupName = "Win-Popup";

    public WinPopupPlaceholder() : base(PopupName) { }

    public Action? onContinue;

    public void PressContinue()
    {
        if (!isOpen) return;
        Close();
        onContinue?.Invoke();
    }
}
