using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Levels;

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
        Assert.All(views.Values, v => Assert.False(v.gameObject.activeSelf));

        gm.levelSelectionPopup.SetImage(null, 100);
        gm.levelSelectionPopup.Open();
        var selection = views[LevelSelection_Popup.PopupName];
        Assert.True(selection.gameObject.activeSelf);
        Assert.Equal(new[] { true, false }, selection.buttons.Select(b => b.gameObject.activeSelf));

        selection.buttons[0].onClick.Invoke();
        Assert.False(selection.gameObject.activeSelf);
        Assert.True(views[GameManager.WarningDeletePopup].gameObject.activeSelf);
    }
}
