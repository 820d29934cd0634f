/*
 * Checks that the views built for a manager's popups follow those popups open and closed, and that
 * the level selection view adapts to progress. The test builds a canvas, lets
 * PlainPopupView.CreateLevelPopups attach the views, and looks each one up by its popup's name. It
 * then drives gm.levelSelectionPopup with SetImage before Open and reads the buttons, their
 * positions and the localization key of the body.
 */
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Levels;

public class PlainPopupViewTests
{
    [Fact]
    public void ViewsFollowTheirPopupsAndAFinishedLevelOffersOnlyRestart()
    {
        using var env = new LevelTestEnv();
        using var host = new HeadlessHost();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<RectTransform>().Stretch();
        canvas.AddComponent<Canvas>();
        var gm = env.MakeManager(new RecordingBoard());
        PlainPopupView.CreateLevelPopups(canvas.transform, gm);
        var views = canvas.GetComponentsInChildren<PlainPopupView>(true).ToDictionary(v => v.popup!.name);
        // The search above includes inactive objects, so the hidden views are found before their
        // popups have opened.
        Assert.All(views.Values, v => Assert.False(v.gameObject.activeSelf));

        var selection = views[LevelSelection_Popup.PopupName];
        float X(Button b) => b.GetComponent<RectTransform>()!.anchoredPosition.X;
        string BodyKey(PlainPopupView v) => v.body!.GetComponent<LocalizedText>()!.key;

        gm.levelSelectionPopup.SetImage(null, 37);
        gm.levelSelectionPopup.Open();
        Assert.Equal(new[] { true, true }, selection.buttons.Select(b => b.gameObject.activeSelf));
        // Two visible buttons mirror each other around the centre, compared to three decimals; a
        // single one sits at x = 0.
        Assert.Equal(-X(selection.buttons[0]), X(selection.buttons[1]), 3);
        Assert.True(X(selection.buttons[1]) > 0);
        Assert.Equal("LevelSelection_Body", BodyKey(selection));
        gm.levelSelectionPopup.Close();

        // a finished picture: restart only, centred, and a body that says it is finished
        gm.levelSelectionPopup.SetImage(null, 100);
        gm.levelSelectionPopup.Open();
        Assert.True(selection.gameObject.activeSelf);
        Assert.Equal(new[] { true, false }, selection.buttons.Select(b => b.gameObject.activeSelf));
        Assert.Equal(0f, X(selection.buttons[0]), 3);
        Assert.Equal("LevelSelection_FinishedBody", BodyKey(selection));

        // Pressing restart closes the selection and opens the delete question in its place.
        selection.buttons[0].onClick.Invoke();
        Assert.False(selection.gameObject.activeSelf);
        var question = views[GameManager.WarningDeletePopup];
        Assert.True(question.gameObject.activeSelf);
        Assert.Equal("WarningDelete_Body", BodyKey(question));
        Assert.NotEqual("", question.body!.text);
    }
}
