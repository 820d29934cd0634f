/*
 * Drives the back key through the real shell and menu on a headless host and checks that each
 * press closes or leaves exactly one thing. The constructor resets static state, sets preferences
 * and starts the shell, whose callback builds the menu later. Each test therefore first steps
 * frames until the menu exists, a next level is set and no transition is running. From the board,
 * the first press leads to the levels page, and presses after that close open popups one by one
 * before the quit question appears.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Scenes;
using Tessera.Game.Cloud;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Shell;


namespace Tessera.Game.Tests.Levels;

/// <summary>One press of the back key does one thing, with the shell and the level flow both listening.</summary>
public sealed class BackKeyRoutingTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    /// <summary>
    /// Null until the shell builds the main scene and runs the callback, so tests check it in their
    /// wait condition before using it.
    /// </summary>
    private MenuScreen? menu;

    public BackKeyRoutingTests()
    {
        // Done before the preferences and the age are set, so that both land in fresh state.
        StaticState.ResetAll();
        EM.Prefs = new MemoryPreferenceStore();
        EM.SetAge(30);
        string assets = RepoFiles.Assets();
        Tessera.Engine.Assets.Assets.root = assets;
        ShellStartup.Start(new ShellStartupOptions
        {
            assetsRoot = assets,
            sound = false,
            loadingTime = 0.2f,
            buildMainScene = scene => menu = MainScene.BuildMenu(scene.root.transform, PaintingScreen.Build(scene.root.transform), assets),
        });
    }

    public void Dispose()
    {
        StaticState.ResetAll();
        ShellWorld.TearDown(host);
    }

    /// <summary>
    /// Taps Escape and then steps 0.6 seconds of frames, so that the press is handled and its popup
    /// has had time to open or close before a test looks.
    /// </summary>
    private void Press()
    {
        host.Input.TapKey(KeyCode.Escape);
        host.StepSeconds(0.6f);
    }

    [Fact]
    public void EscapeOnTheBoardGoesBackToTheLevelsPageAndOnlyThenAsksToQuit()
    {
        // a new player lands on the first level's board
        Assert.True(host.StepUntil(() => menu != null && GameManager.nextLevel.Length > 0 && !EM.Transition.HasTransition(), 20));
        Assert.False(menu!.levelsPage.activeSelf);

        // through the covering transition
        Press();
        // The change of page may outlast the time Press steps, so the test waits for the
        // transition to end before checking the page.
        Assert.True(host.StepUntil(() => !EM.Transition.HasTransition(), 20));
        Assert.True(menu.levelsPage.activeSelf);
        // The press that left the board must not also reach the levels page and ask to quit.
        Assert.False(PopupManager.Instance!.IsPopupOpen(ShellPopups.QuitQuestion));

        Press();
        Assert.True(PopupManager.Instance.IsPopupOpen(ShellPopups.QuitQuestion));
        Assert.True(menu.levelsPage.activeSelf);
    }

    [Fact]
    public void The_back_key_closes_the_menus_popups_in_their_fixed_order_before_asking_to_quit()
    {
        Assert.True(host.StepUntil(() => menu != null && GameManager.nextLevel.Length > 0 && !EM.Transition.HasTransition(), 20));
        Press(); // off the board, onto the levels page
        var registry = (TemplateRegistry)PopupManager.DefaultLoader;
        // Registers a plain dialog under both names; the closing order depends on the popup's
        // name, so its content does not matter here.
        foreach (var name in new[] { "Settings-Popup", "Privacy-Popup" })
            registry.Register(ShellPopups.Address(name), new Template(name, go => UIKit.Dialog<Popup>(go, "Quit_Title", "", out _)));
        var popups = PopupManager.Instance!;
        popups.CallForPopup("Settings-Popup");
        popups.CallForPopup("Privacy-Popup"); // drawn on top, yet closed second
        host.StepSeconds(0.6f);

        Press();
        Assert.False(popups.IsPopupOpen("Settings-Popup"));
        Assert.True(popups.IsPopupOpen("Privacy-Popup"));
        Press();
        Assert.False(popups.IsPopupOpen("Privacy-Popup"));
        Press();
        Assert.True(popups.IsPopupOpen(ShellPopups.QuitQuestion));
        // With the quit question open, another press dismisses it and stays on the levels page.
        Press();
        Assert.False(popups.IsPopupOpen(ShellPopups.QuitQuestion));
        Assert.True(menu!.levelsPage.activeSelf);
    }

    [Theory]
    [InlineData(SyncPopups.Profile)]
    [InlineData(ShellPopups.RateMe)]
    public void A_dialog_opened_from_the_settings_closes_before_the_settings(string dialog)
    {
        Assert.True(host.StepUntil(() => menu != null && GameManager.nextLevel.Length > 0 && !EM.Transition.HasTransition(), 20));
        Press(); // off the board, onto the levels page
        SyncPopups.RegisterTemplates(PopupManager.DefaultLoader as TemplateRegistry);
        var popups = PopupManager.Instance!;
        popups.CallForPopup(SettingsScreens.Full);
        host.StepSeconds(0.6f);
        // Opened after the settings have settled, so the dialog lies on top. Here the popup opened
        // last closes first, unlike the settings and privacy pair above.
        popups.CallForPopup(dialog);
        host.StepSeconds(0.6f);
        Assert.True(popups.IsPopupOpen(dialog));

        Press();
        Assert.False(popups.IsPopupOpen(dialog));
        Assert.True(popups.IsPopupOpen(SettingsScreens.Full));
        Press();
        Assert.False(popups.IsPopupOpen(SettingsScreens.Full));
        // Two presses met two open popups, so neither was left over to raise the quit question.
        Assert.False(popups.IsPopupOpen(ShellPopups.QuitQuestion));
    }
}
