using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// The continue-or-restart dialog of a started level ("LevelSelection"). For a finished picture it
/// offers to paint it again and to save it: the picture as a PNG and, while its painting order is
/// kept, the timelapse.
/// </summary>
public sealed class LevelSelection_Popup : Popup
{
    public const string PopupName = "LevelSelection";

    /// <summary>The tapped level's picture.</summary>
    public Image? levelIMG;
    public GameObject? continueBtn;
    public GameObject? restartBtn;
    public GameObject? savePictureBtn, saveTimelapseBtn;
    /// <summary>The level the dialog was opened for.</summary>
    public string levelKey { get; private set; } = "";
    /// <summary>The line under the picture: keep painting, or start a finished picture again.</summary>
    public LocalizedText? body;
    public int percentageCompleted { get; private set; }
    /// <summary>A finished level can only be restarted.</summary>
    public bool continueShown { get; private set; } = true;

    /// <summary>The started picture's progress made for the dialog (given back when replaced).</summary>
    private Texture2D? progressPicture;

    public Action? onContinue;
    public Action? onRestart;

    /// <summary>
    /// Shows the level's picture (a sprite; anything else shows none) and hides Continue for a
    /// finished level, which offers its files instead.
    /// </summary>
    public void SetImage(object? image, int percentage, string key = "")
    {
        levelKey = key;
        percentageCompleted = percentage;
        continueShown = percentage != 100;
        progressPicture?.Dispose();
        progressPicture = null;
        if (levelIMG != null)
        {
            levelIMG.sprite = image as Sprite;
            // A started picture shows how far it is painted, not how it will look.
            if (continueShown && image is Sprite sprite && !sprite.texture.disposed && key.Length > 0
                && ProgressPicture.Make(sprite.texture, Persistence.SaveManager.GetDataValue(key)) is { } progress)
            {
                progressPicture = progress;
                levelIMG.sprite = Sprite.Create(progress);
            }
            levelIMG.enabled = levelIMG.sprite != null;
        }
        continueBtn?.SetActive(continueShown);
        bool share = !continueShown && key.Length > 0 && image is Sprite;
        savePictureBtn?.SetActive(share);
        saveTimelapseBtn?.SetActive(share && PictureShare.HasOrder(key));
        body?.Set(continueShown ? "LevelSelection_Body" : "LevelSelection_FinishedBody");
        if (continueBtn != null && restartBtn != null) UIKit.ArrangeDialogButtons(continueBtn, restartBtn);
    }

    public void PressContinue()
    {
        if (!isOpen || !continueShown) return;
        Close();
        onContinue?.Invoke();
    }

    /// <summary>The share buttons of a finished picture: the PNG, or the timelapse of its painting.</summary>
    public void Share(PictureShare.Kind kind)
    {
        if (!isOpen || continueShown || levelIMG?.sprite is not { } sprite) return;
        var manager = PopupManager.Instance;
        if (manager == null) return;
        // On the popup manager, so the notice still comes when the dialog was left meanwhile.
        manager.StartCoroutine(PictureShare.Share(kind, levelKey, sprite.texture));
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        if (saveTimelapseBtn?.activeSelf == true) PictureShare.TimelapseOffered(levelKey);
    }

    public void PressRestart()
    {
        if (!isOpen) return;
        Close();
        onRestart?.Invoke();
    }
}
