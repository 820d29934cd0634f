using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// Draws a <see cref="PlainPopup"/>: a dimmed screen with a panel holding a title, a body text, an
/// optional picture and a row of buttons, centred whichever of them are shown; visible while the
/// popup is open. A stand-in until the menu pages bring their own popups.
/// </summary>
public sealed class PlainPopupView : MonoBehaviour
{
    private const float RowWidth = 820, ButtonGap = 30, ButtonMaxWidth = 520;

    public PlainPopup? popup;
    public Text? title;
    public Text? body;
    public Image? picture;
    public readonly List<Button> buttons = new();
    private readonly List<Func<bool>> buttonShown = new();
    private Func<string>? bodyKey;

    /// <summary>
    /// Builds the view under a canvas. The title, the body (chosen when the popup opens; null for
    /// none) and each button's label are localisation keys; each button has an action, and optionally
    /// a test of whether it is shown when the popup opens.
    /// </summary>
    public static PlainPopupView Create(Transform canvas, PlainPopup popup, string titleText, Func<string>? bodyText, bool withPicture,
        params (string label, Action action, Func<bool>? shown)[] buttonSpecs)
    {
        var root = new GameObject(popup.name, canvas);
        root.AddComponent<RectTransform>().Stretch();
        var dim = root.AddComponent<Image>();
        dim.color = new Color(0, 0, 0, 0.55f);
        var view = root.AddComponent<PlainPopupView>();
        view.popup = popup;
        view.bodyKey = bodyText;

        var panelGo = new GameObject("Panel", root.transform);
        panelGo.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(880, 820));
        panelGo.AddComponent<Image>().color = new Color(0.97f, 0.95f, 0.9f, 1f);
        var ink = new Color(0.2f, 0.2f, 0.25f, 1f);

        var titleGo = new GameObject("Title", panelGo.transform);
        titleGo.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 1f), new Vector2(RowWidth, 120), new Vector2(0, -40), new Vector2(0.5f, 1f));
        view.title = titleGo.AddComponent<Text>();
        titleGo.AddComponent<LocalizedText>().Set(titleText);
        view.title.fontSize = 56;
        view.title.color = ink;

        if (withPicture)
        {
            var pictureGo = new GameObject("Picture", panelGo.transform);
            pictureGo.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(300, 300), new Vector2(0, 70));
            view.picture = pictureGo.AddComponent<Image>();
            view.picture.enabled = false;
        }

        if (bodyText != null)
        {
            // under the picture, or filling the space between the title and the buttons
            var bodyGo = new GameObject("Body", panelGo.transform);
            bodyGo.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0f), new Vector2(RowWidth, withPicture ? 140 : 420),
                new Vector2(0, withPicture ? 180 : 220), new Vector2(0.5f, 0f));
            view.body = bodyGo.AddComponent<Text>();
            bodyGo.AddComponent<LocalizedText>();
            view.body.fontSize = 40;
            view.body.color = ink;
        }

        foreach (var (label, action, shown) in buttonSpecs)
        {
            var buttonGo = new GameObject(label, panelGo.transform);
            buttonGo.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0f), new Vector2(ButtonMaxWidth, 130), new Vector2(0, 40), new Vector2(0.5f, 0f));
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
        view.Show(popup.isOpen);
        return view;
    }

    private void Show(bool open)
    {
        if (open)
        {
            if (body != null && bodyKey != null) body.GetComponent<LocalizedText>()!.Set(bodyKey());
            var shown = new List<RectTransform>();
            for (int i = 0; i < buttons.Count; i++)
            {
                bool on = buttonShown[i]();
                buttons[i].gameObject.SetActive(on);
                if (on) shown.Add(buttons[i].GetComponent<RectTransform>()!);
            }
            // one row of equal slots, centred in the panel
            float slot = RowWidth / Math.Max(1, shown.Count);
            for (int k = 0; k < shown.Count; k++)
            {
                shown[k].sizeDelta = new Vector2(Math.Min(slot - ButtonGap, ButtonMaxWidth), 130);
                shown[k].anchoredPosition = new Vector2((k - (shown.Count - 1) / 2f) * slot, 40);
            }
        }
        gameObject.SetActive(open);
    }

    /// <summary>Views for the level flow's popups: continue-or-restart, the restart question and the win placeholder.</summary>
    public static void CreateLevelPopups(Transform canvas, GameManager gm)
    {
        var selection = gm.levelSelectionPopup;
        var selectionView = Create(canvas, selection, "LevelSelection_Title",
            () => selection.continueShown ? "LevelSelection_Body" : "LevelSelection_FinishedBody", withPicture: true,
            ("LevelSelection_Restart", selection.PressRestart, null),
            ("LevelSelection_Continue", selection.PressContinue, () => selection.continueShown));
        selection.Opened += _ =>
        {
            if (selectionView.picture is null) return;
            selectionView.picture.sprite = selection.levelIMG as Tessera.Engine.Graphics.Sprite;
            selectionView.picture.enabled = selectionView.picture.sprite is not null;
        };
        Create(canvas, gm.warningDeletePopup, "WarningDelete_Title", () => "WarningDelete_Body", withPicture: false,
            ("Button_No", gm.warningDeletePopup.PressCancel, null),
            ("WarningDelete_Confirm", gm.warningDeletePopup.PressConfirm, null));
        var winView = Create(canvas, gm.winPopup, "Win_Title", null, withPicture: true,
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
