namespace Tessera.Game.Levels;

/// <summary>The continue-or-restart dialog of a started level.</summary>
public sealed class LevelSelection_Popup : PlainPopup
{
    public const string PopupName = "LevelSelection";

    public LevelSelection_Popup() : base(PopupName) { }

    /// <summary>The thumbnail shown in the dialog.</summary>
    public object? levelIMG { get; private set; }
    public int percentageCompleted { get; private set; }
    /// <summary>A finished level can only be restarted.</summary>
    public bool continueShown { get; private set; } = true;

    public Action? onContinue;
    public Action? onRestart;

    public void SetImage(object? image, int percentage)
    {
        levelIMG = image;
        percentageCompleted = percentage;
        continueShown = percentage != 100;
    }

    public void PressContinue()
    {
        if (!isOpen || !continueShown) return;
        Close();
        onContinue?.Invoke();
    }

    public void PressRestart()
    {
        if (!isOpen) return;
        Close();
        onRestart?.Invoke();
    }
}
