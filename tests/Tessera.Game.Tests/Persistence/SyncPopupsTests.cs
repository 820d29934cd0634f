/*
 * Drives the cloud save dialogs in a headless shell with taps and key presses, and checks both the
 * text shown and the effect on the save. The constructor lets device A upload a save, starts the
 * shell, then makes B the current device with a sync manager that asks through real popups. Each
 * test brings up the new player dialog with `AskAndWait`. Two kinds of progress have to be driven
 * by hand: `Pump` for cloud work and the host's steps for frames and animations.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Scenes;
using Tessera.Engine.UI;
using Tessera.Game.Cloud;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Shell;

namespace Tessera.Game.Tests.Persistence;

/// <summary>The synchronisation dialogs as popups of the real shell, headless.</summary>
public class SyncPopupsTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly CloudRig rig = new();
    private readonly Device b;

    public SyncPopupsTests()
    {
        // A's upload comes first, so that B finds a cloud save when it syncs.
        var a = rig.NewDevice("A").Start();
        a.Play("1_1", 100, 500);
        a.Cloud.SetAndUpload();
        a.Pump();

        // Clears the static state A's run left behind, so the preferences and the age have to be
        // set after it.
        StaticState.ResetAll();
        EM.Prefs = new MemoryPreferenceStore();
        EM.SetAge(30);
        ShellStartup.Start(new ShellStartupOptions { assetsRoot = RepoFiles.Assets(), sound = false, loadingTime = 0.2f });
        SyncPopups.RegisterTemplates(PopupManager.DefaultLoader as TemplateRegistry);
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName("Splash") == null, 600));
        EM.Transition.TransitionExit();
        host.StepSeconds(1f);

        b = rig.NewDevice("B").Use();
        var popups = new SyncPopups();
        b.Sync = new SaveSyncManager(b.Cloud, popups);
        // The manager takes the popups in its constructor and the popups need the manager's
        // callback, so this link can be made only once both exist.
        popups.dismissed = b.Sync.Dismissed;
    }

    public void Dispose()
    {
        ShellWorld.TearDown(host);
        rig.Dispose();
    }

    /// <summary>
    /// Pumping carries the sync up to its question, and the frames then let the popup open. The
    /// instance is found by its template name plus the clone suffix.
    /// </summary>
    private GameObject AskAndWait()
    {
        b.Sync.TrySyncSave();
        b.Pump();
        Assert.True(host.RunUntil(() => PopupManager.Instance!.IsPopupOpen(SyncPopups.NewUser), 60));
        return PopupManager.Instance!.transform.Find(SyncPopups.NewUser + PopupManager.CloneSuffix)!.gameObject;
    }

    /// <summary>
    /// Passing true includes inactive objects. `First` throws when no text has the name, so a
    /// renamed label fails the test.
    /// </summary>
    private static string Shown(GameObject popup, string name) =>
        popup.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == name).text;

    [Fact]
    public void TheNewPlayerDialogShowsTheCloudAndAQuickDoubleClickChoosesOnce()
    {
        var popup = AskAndWait();
        Assert.Equal(("Pictures finished", "1"), (Shown(popup, "Label0"), Shown(popup, "Cloud0")));
        Assert.Equal(("Coins", "500"), (Shown(popup, "Label2"), Shown(popup, "Cloud2")));
        Assert.Equal("A cloud save was found", Shown(popup, "Title"));

        int applied = 0;
        CloudSaveManager.RecordApplied += () => applied++;
        var keepCloud = popup.GetComponentsInChildren<BasicButton>().First(x => x.gameObject.name == "KeepCloud");
        keepCloud.Tap();
        // The second tap comes before any frame or cloud work has run, while the dialog is still
        // there. The count of 1 shows that it is ignored.
        keepCloud.Tap();
        b.Pump();
        Assert.Equal(1, applied);
        Assert.Equal(500, SaveManager.GetIntValue("SoftCurrency"));
        host.StepSeconds(0.8f);
        Assert.False(PopupManager.Instance!.IsPopupOpen(SyncPopups.NewUser));
    }

    [Fact]
    public void TheBackKeyLeavesTheQuestionOpenForLater()
    {
        AskAndWait();
        host.Input.TapKey(KeyCode.Escape);
        host.StepSeconds(0.8f);
        Assert.False(PopupManager.Instance!.IsPopupOpen(SyncPopups.NewUser));
        // Closing without an answer chooses nothing: saving stays off and A's 500 coins are not
        // taken over.
        Assert.False(CloudSaveManager.canSave);
        Assert.Equal("Profile_StatusNoChoice", b.Cloud.StatusKey.key);
        Assert.Equal(0, SaveManager.GetIntValue("SoftCurrency"));

        // Asked again, the reopened dialog still works.
        var popup = AskAndWait();
        popup.GetComponentsInChildren<BasicButton>().First(x => x.gameObject.name == "KeepLocal").Tap();
        b.Pump();
        Assert.True(CloudSaveManager.canSave);
        Assert.Equal(0, SaveManager.GetIntValue("SoftCurrency"));
        // Keeping the local save uploads it, so the cloud total goes from A's 500 to B's 0.
        Assert.Equal(0, b.CloudRecord()!.TotalSoftCurrency);
    }

    [Fact]
    public void TheProfileStatusLineFollowsThePlayersLanguage()
    {
        AskAndWait();
        host.Input.TapKey(KeyCode.Escape);
        host.StepSeconds(0.8f);
        var localization = Localization.Instance!;
        // The status was set while another language was selected. It reads in Spanish because the
        // status is held as a key and translated when shown.
        localization.SelectedLanguage = localization.FindLanguage("es");
        PopupManager.Instance!.CallForPopup(SyncPopups.Profile);
        Assert.True(host.RunUntil(() => PopupManager.Instance.IsPopupOpen(SyncPopups.Profile), 60));
        var profile = PopupManager.Instance.transform.Find(SyncPopups.Profile + PopupManager.CloneSuffix)!.gameObject;
        host.StepSeconds(0.1f);
        Assert.Equal("Aún no has elegido partida", Shown(profile, "Status"));

        // Now the popup stays open while both the status and the language change, and the line
        // must follow within a few frames.
        b.Cloud.SetStatus("Profile_StatusNotSignedIn");
        localization.SelectedLanguage = localization.FindLanguage("en");
        host.StepSeconds(0.1f);
        Assert.Equal("Not signed in", Shown(profile, "Status"));
    }
}
