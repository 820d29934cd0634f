using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>The continue-or-restart dialog of a started level ("LevelSelection").</summary>
public sealed class LevelSelection_Popup : Popup
{
    public const string PopupName = "LevelSelection";

    /// <summary>The tapped level's picture.</summary>
    public Image? levelIMG;
    public GameObject? continueBtn;
    public GameObject? restartBtn;
    /// <summary>The line under the picture: keep painting, or start a finished picture again.</summary>
    public LocalizedText? body;
    public int percentageCompleted { get; private set; }
    /// <summary>A finished level can only be restarted.</summary>
    public bool continueShown { get; private set; } = true;

    public Action? onContinue;
    public Action? onRestart;

    /// <summary>Shows the level's picture (a sprite; anything else shows none) and hides Continue for a finished level.</summary>
    public void SetImage(object? image, int percentage)
    {
        percentageCompleted = percentage;
        continueShown = percentage != 100;
        if (levelIMG != null)
        {
            levelIMG.sprite = image as Sprite;
            levelIMG.enabled = levelIMG.sprite != null;
        }
        continueBtn?.SetActive(continueShown);
        body?.Set(continueShown ? "LevelSelection_Body" : "LevelSelection_FinishedBody");
        if (continueBtn != null && restartBtn != null) UIKit.ArrangeDialogButtons(continueBtn, restartBtn);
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
