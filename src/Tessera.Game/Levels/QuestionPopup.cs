using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>A yes/no question popup (the restart confirmation).</summary>
public sealed class QuestionPopup : Popup
{
    public Action? onConfirm;

    public void PressConfirm()
    {
        if (!isOpen) return;
        Close();
        onConfirm?.Invoke();
    }

    public void PressCancel() => Close();
}
