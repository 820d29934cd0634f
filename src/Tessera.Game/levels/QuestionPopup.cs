/*
 * Both answers close the popup, but confirming needs it open and runs onConfirm last, after Closed
 * handlers have finished.
 */
namespace Tessera.Game.Levels;

/// <summary>A yes/no question popup (the restart confirmation).</summary>
public sealed class QuestionPopup : PlainPopup
{
    public QuestionPopup(string name) : base(name) { }

    public Action? onConfirm;

    public void PressConfirm()
    {
        if (!isOpen) return;
        Close();
        onConfirm?.Invoke();
    }

    public void PressCancel() => Close();
}
