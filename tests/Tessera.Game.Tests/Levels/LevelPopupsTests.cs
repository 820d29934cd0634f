using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Levels;

public class LevelPopupsTests
{
    private static BasicButton Button(Popup popup, string name) =>
        popup.transform.Find("Card")!.Find(name)!.gameObject.GetComponent<BasicButton>()!;

    [Fact]
    public void PopupsOpenByNameDimTheScreenAndAFinishedLevelOffersOnlyRestart()
    {
        using var env = new LevelTestEnv();
        var gm = env.MakeManager(new RecordingBoard());
        var selection = gm.levelSelectionPopup!;
        Assert.All(new Popup[] { selection, gm.warningDeletePopup!, gm.winPopup! }, p => Assert.False(p.gameObject.activeSelf));

        float X(GameObject button) => button.GetComponent<RectTransform>()!.anchorMin.X;

        // a started picture: both answers, side by side around the middle, and the line to keep painting
        selection.SetImage(null, 37);
        PopupManager.Instance!.CallForPopup(LevelSelection_Popup.PopupName);
        Assert.True(selection.continueBtn!.activeSelf);
        Assert.Equal(1f - X(selection.continueBtn), X(selection.restartBtn!), 3);
        Assert.True(X(selection.continueBtn) < 0.5f);
        Assert.Equal("LevelSelection_Body", selection.body!.key);
        selection.Close();
        env.host.StepSeconds(selection.destroyTime + 0.1f);

        // a finished picture: restart only, in the middle, and a line that says it is finished
        selection.SetImage(null, 100);
        PopupManager.Instance.CallForPopup(LevelSelection_Popup.PopupName);
        Assert.True(PopupManager.Instance.IsPopupOpen(LevelSelection_Popup.PopupName));
        Assert.NotNull(selection.m_background);
        Assert.False(selection.continueBtn.activeSelf);
        Assert.Equal(0.5f, X(selection.restartBtn!), 3);
        Assert.Equal("LevelSelection_FinishedBody", selection.body.key);
        Assert.False(selection.levelIMG!.enabled);

        // Restart: the dialog closes through its animation, and the restart question opens.
        Button(selection, "Restart").Tap();
        Assert.False(selection.isOpen);
        Assert.True(gm.warningDeletePopup!.isOpen);
        var question = gm.warningDeletePopup.transform.Find("Card")!.Find("Body")!.gameObject.GetComponent<LocalizedText>()!;
        Assert.Equal("WarningDelete_Body", question.key);
        env.host.StepSeconds(selection.destroyTime + 0.1f);
        Assert.False(selection.gameObject.activeSelf);
    }
}
