using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// Draws a <see cref="PlainPopup"/>: a dimmed screen with a panel holding a title, an optional
/// picture and a row of buttons; shown while the popup is open. A stand-in until the menu pages
/// bring their own popups.
/// </summary>
public sealed class PlainPopupView : MonoBehaviour
{
    public PlainPopup? popup;
    public Text? title;
    public Image? picture;
    public readonly List<Button> buttons = new();
    private readonly List<Func<bool>> buttonShown = new();

    /// <summary>
    /// Builds the view under a canvas. The title and each button's label are localisation keys; each
    /// button has an action, and optionally a test of whether it is shown when the popup opens.
    /// </summary>
    public static PlainPopupView Create(Transform canvas, PlainPopup popup, string titleText,
        params (string label, Action action, Func<bool>? shown)[] buttonSpecs)
    {
        var root = new GameObject(popup.name, canvas);
        root.AddComponent<RectTransform>().Stretch();
        var dim = root.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.55f);
        var view = root.AddComponent<PlainPopupView>();
        view.popup = popup;

        var panelGo = new GameObject("Panel", root.transform);
        panelGo.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(880, 820));
        panelGo.AddComponent<Image>().color = new Color(0.97f, 0.95f, 0.9f, 1f);

        var titleGo = new GameObject("Title", panelGo.transform);
        titleGo.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 1f), new Vector2(820, 120), new Vector2(0, -40), new Vector2(0.5f, 1f));
        view.title = titleGo.AddComponent<Text>();
        titleGo.AddComponent<LocalizedText>().Set(titleText);
        view.title.fontSize = 56;
        view.title.color = new Color(0.2f, 0.2f, 0.25f, 1f);

        var pictureGo = new GameObject("Picture", panelGo.transform);
        pictureGo.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(360, 360), new Vector2(0, 40));
        view.picture = pictureGo.AddComponent<Image>();
        view.picture.enabled = false;

        float width = 820f / Math.Max(1, buttonSpecs.Length);
        for (int i = 0; i < buttonSpecs.Length; i++)
        {
            var (label, action, shown) = buttonSpecs[i];
            var buttonGo = new GameObject(label, panelGo.transform);
            buttonGo.AddComponent<RectTransform>().Anchor(new Vector2(0, 0), new Vector2(width - 30, 130),
                new Vector2(30 + i * width + (width - 30) / 2, 40), new Vector2(0.5f, 0f));
            buttonGo.AddComponent<Image>().color = new Color(0.36f, 0.6f, 0.86f, 1f);
            var button = buttonGo.AddComponent<Button>();
            button.onClick.AddListener(action);
            var labelGo = new GameObject("Label", buttonGo.transform);
            labelGo.AddComponent<RectTransform>().Stretch();
            var text = labelGo.AddComponent<Text>();
            labelGo.AddComponent<LocalizedText>().Set(label);
            text.fontSize = 46;
            view.buttons.Add(button);
            view.buttonShown.Add(shown ?? (() => true));
        }
        popup.Opened += _ => view.Show(true);
        popup.Closed += _ => view.Show(false);
        root.SetActive(popup.isOpen);
        return view;
    }

    private void Show(bool open)
    {
        if (open)
            for (int i = 0; i < buttons.Count; i++) buttons[i].gameObject.SetActive(buttonShown[i]());
        gameObject.SetActive(open);
    }

    /// <summary>Views for the level flow's popups: continue-or-restart, the restart question and the win placeholder.</summary>
    public static void CreateLevelPopups(Transform canvas, GameManager gm)
    {
        var selection = gm.levelSelectionPopup;
        var selectionView = Create(canvas, selection, "LevelSelection_Title",
            ("LevelSelection_Restart", selection.PressRestart, null),
            ("LevelSelection_Continue", selection.PressContinue, () => selection.continueShown));
        selection.Opened += _ =>
        {
            if (selectionView.picture is null) return;
            selectionView.picture.sprite = selection.levelIMG as Tessera.Engine.Graphics.Sprite;
            selectionView.picture.enabled = selectionView.picture.sprite is not null;
        };
        Create(canvas, gm.warningDeletePopup, "WarningDelete_Title",
            ("Button_No", gm.warningDeletePopup.PressCancel, null),
            ("WarningDelete_Confirm", gm.warningDeletePopup.PressConfirm, null));
        var winView = Create(canvas, gm.winPopup, "Win_Title",
            ("Win_Continue", gm.winPopup.PressContinue, null));
        gm.winPopup.Opened += _ =>
        {
            // the finished picture, as painted
            if (winView.picture is null || gm.paintGM is not Painting.PaintGameManager { gameTexture: { } texture }) return;
            winView.picture.sprite = Tessera.Engine.Graphics.Sprite.Create(texture, pixelsPerUnit: Math.Max(texture.width, texture.height));
            winView.picture.enabled = true;
        };
    }
}
