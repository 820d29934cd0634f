using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// The level flow's popups, built from templates: the continue-or-restart dialog, the restart
/// question and the win popup. The menu places them with the shell's popup manager, which
/// opens them by name.
/// </summary>
public static class LevelPopups
{
    // Tall enough for the title, a picture, its line and the buttons.
    private const float SelectionHeight = 820;

    public static readonly Template Selection = new(LevelSelection_Popup.PopupName, go =>
    {
        var card = UIKit.Dialog<LevelSelection_Popup>(go, "LevelSelection_Title", "", out var popup, height: SelectionHeight);
        popup.levelIMG = Picture(card.transform);
        popup.body = UIKit.Label("Body", card.transform, "LevelSelection_Body", UIKit.BodySize, UIKit.Ink).gameObject.GetComponent<LocalizedText>();
        popup.body!.Place(0.5f, 0.31f, 820, 120);
        var (continueButton, restartButton) = UIKit.DialogButtons(card.transform,
            ("Continue", "LevelSelection_Continue", popup.PressContinue), ("Restart", "LevelSelection_Restart", popup.PressRestart));
        popup.continueBtn = continueButton.gameObject;
        popup.restartBtn = restartButton.gameObject;
        popup.savePictureBtn = UIKit.Button("SavePicture", card.transform, "Win_SavePicture", () => popup.Share(PictureShare.Kind.Picture), UIKit.Muted).Place(0.155f, 0.58f, 250, 100).gameObject;
        popup.saveTimelapseBtn = UIKit.Button("SaveTimelapse", card.transform, "Win_SaveTimelapse", () => popup.Share(PictureShare.Kind.Timelapse), UIKit.Muted).Place(0.845f, 0.58f, 250, 100).gameObject;
        UIKit.CloseCorner(card.transform, popup.Close);
        popup.savePictureBtn.SetActive(false);
        popup.saveTimelapseBtn.SetActive(false);
    });

    public static readonly Template WarningDelete = new(GameManager.WarningDeletePopup, go =>
    {
        var card = UIKit.Dialog<QuestionPopup>(go, "WarningDelete_Title", "WarningDelete_Body", out var popup);
        UIKit.DialogButtons(card.transform, ("Confirm", "WarningDelete_Confirm", popup.PressConfirm), ("No", "Button_No", popup.PressCancel), destructive: true);
    });

    public static readonly Template Win = new(Win_Popup.PopupName, WinPopupView.Fill);

    /// <summary>Registers the templates so the popup manager can also load them by name.</summary>
    public static void RegisterTemplates(TemplateRegistry? registry)
    {
        if (registry == null) return;
        foreach (var template in new[] { Selection, WarningDelete, Win })
            registry.Register(ShellPopups.Address(template.name), template);
    }

    /// <summary>
    /// Builds the three popups, hidden, under a canvas, places them with the popup manager and binds
    /// their buttons to the level flow.
    /// </summary>
    public static void Attach(GameManager gm, Transform canvas)
    {
        RegisterTemplates(PopupManager.DefaultLoader as TemplateRegistry);
        // Without the shell (a scene run on its own) the canvas brings its own popup manager.
        if (PopupManager.Instance == null) canvas.gameObject.AddComponent<PBNPopupManager>();
        gm.levelSelectionPopup = Place<LevelSelection_Popup>(Selection, canvas);
        gm.warningDeletePopup = Place<QuestionPopup>(WarningDelete, canvas);
        gm.winPopup = Place<Win_Popup>(Win, canvas);
        gm.BindPopups();
    }

    /// <summary>A hidden popup from a template under a canvas, placed with the popup manager.</summary>
    public static T Place<T>(Template template, Transform canvas) where T : Popup
    {
        var popup = template.Instantiate(canvas, active: false).GetComponent<T>()!;
        popup.isLoadable = false;
        PopupManager.Instance?.Place(popup);
        return popup;
    }

    private static Image Picture(Transform card)
    {
        var image = UIKit.Panel("Picture", card, Color.white, stretch: false);
        image.Place(0.5f, 0.58f, 300, 300);
        image.enabled = false;
        image.raycastTarget = false;
        return image;
    }
}
