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

    [Fact]
    public void TheContinueDialogShowsHowFarThePictureIsPainted()
    {
        using var env = new LevelTestEnv();
        var gm = env.MakeManager(new RecordingBoard());
        var selection = gm.levelSelectionPopup!;
        // Two rows, the top one "1 2", the bottom one "transparent 3": three cells in board order.
        var picture = new Texture2D(2, 2);
        var (red, green, blue) = (new Color(1, 0, 0, 1), new Color(0, 1, 0, 1), new Color(0, 0, 1, 1));
        picture.SetPixel(0, 1, red);
        picture.SetPixel(1, 1, green);
        picture.SetPixel(0, 0, new Color(0, 0, 0, 0));
        picture.SetPixel(1, 0, blue);
        picture.Apply();
        var sprite = Sprite.Create(picture);

        Tessera.Game.Persistence.SaveManager.SetData("2_7", "101");
        selection.SetImage(sprite, 60, "2_7");
        var shown = selection.levelIMG!.sprite!.texture;
        Assert.NotSame(picture, shown);
        Assert.Equal(red, shown.GetPixel(0, 1));
        Assert.Equal(Tessera.Game.Painting.NumberObj.UnusedColor, shown.GetPixel(1, 1));
        Assert.Equal(0f, shown.GetPixel(0, 0).a);
        Assert.Equal(blue, shown.GetPixel(1, 0));

        // a finished picture, or progress that does not belong to the picture, shows the picture itself
        selection.SetImage(sprite, 100, "2_7");
        Assert.Same(picture, selection.levelIMG.sprite!.texture);
        Assert.True(shown.disposed);
        Tessera.Game.Persistence.SaveManager.SetData("2_8", "10");
        selection.SetImage(sprite, 40, "2_8");
        Assert.Same(picture, selection.levelIMG.sprite!.texture);
    }
}
