/*
 * Runs the permission dialog inside the real shell on a headless host. The constructor starts the
 * shell and waits until the splash scene has gone, and Dispose tears it down again. Start pairs a
 * NotificationsManager with a DesktopNotifications that writes to the test's own folder, so
 * calling it twice acts as two runs of the game sharing preferences and files. The tests read the
 * dialog's state from PopupManager and the schedules from the journal, stepping the host between
 * actions because popups need simulated time to open and close.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Engine.UI;
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Shell;

namespace Tessera.Game.Tests.Services;

/// <summary>The desktop's permission dialog in a headless shell: asked once, the answer kept and obeyed.</summary>
public class NotificationPermissionTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly TempFolder temp = new("tessera-permission-");
    private string folder => temp.Path;
    private readonly List<string> shown = new();

    public NotificationPermissionTests()
    {
        SaveManager.InitInMemory();
        EM.SetAge(30);
        // Scene registrations are static, so those of an earlier test are cleared before the shell
        // starts.
        SceneManager.ClearRegistrations();
        ShellStartup.Start(new ShellStartupOptions { assetsRoot = RepoFiles.Assets(), sound = false, loadingTime = 0.2f });
        // The shell counts as loaded once the splash scene can no longer be found. The transition
        // is then sent away and given half a second, so that tests begin on a settled screen.
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName(ShellStartup.SplashScene) == null, 600));
        EM.Transition.TransitionExit();
        host.StepSeconds(0.5f);
    }

    public void Dispose()
    {
        ShellWorld.TearDown(host);
        temp.Dispose();
    }

    private (NotificationsManager manager, DesktopNotifications desktop) Start()
    {
        // Without timers nothing is delivered behind the test's back; DeliverDue has to be called
        // by hand.
        var desktop = new DesktopNotifications(folder, n => { shown.Add(n.title); return Task.FromResult(true); }, useTimers: false);
        var channel = new NotificationsConfig { notificationID = "comeback", minutesToComeBack = [30], notificationTitleKeys = ["Quit_Title"] };
        var manager = new NotificationsManager([channel], desktop);
        manager.Start();
        return (manager, desktop);
    }

    /// <summary>
    /// Needs a live PopupManager.Instance, so the test that clears the instance asks its own
    /// reference instead.
    /// </summary>
    private bool DialogOpen => PopupManager.Instance!.IsPopupOpen(NotificationPermissionPopup.Name);

    private void Press(string button)
    {
        // An open popup is a child of the manager, named after the popup plus CloneSuffix. A
        // missing popup or button throws here, so a press cannot be skipped unnoticed.
        PopupManager.Instance!.transform.Find(NotificationPermissionPopup.Name + PopupManager.CloneSuffix)!.gameObject
            .GetComponentsInChildren<BasicButton>().First(b => b.gameObject.name == button).Tap();
        host.StepSeconds(0.7f);
    }

    /// <summary>
    /// The file may not exist until something is journalled, so its absence reads as no lines.
    /// </summary>
    private string[] Journal()
    {
        string path = Path.Combine(folder, DesktopNotifications.JournalName);
        return File.Exists(path) ? File.ReadAllLines(path) : [];
    }

    /// <summary>
    /// Dismissing the dialog with the back key counts as a refusal, the same as NotNow.
    /// </summary>
    [Theory]
    [InlineData("Allow", true)]
    [InlineData("NotNow", false)]
    [InlineData("back key", false)]
    public void The_dialog_comes_once_and_its_answer_decides_every_later_leave(string answer, bool allowed)
    {
        var (manager, _) = Start();
        Assert.False(DialogOpen); // never asked yet: a start asks nothing
        manager.RequestNotificationPermission();
        Assert.True(host.RunUntil(() => DialogOpen, 30));
        host.StepSeconds(0.4f);
        manager.ScheduleNotifications();
        Assert.Empty(Journal()); // nothing goes out before the player answered

        if (answer == "back key")
        {
            Assert.True(PopupManager.Instance!.CloseTopPopup());
            host.StepSeconds(0.7f);
        }
        else Press(answer);
        Assert.False(DialogOpen);
        // The default of -1 tells an answer that was never stored from a stored refusal, which is
        // 0.
        Assert.Equal(allowed ? 1 : 0, EM.Prefs.GetInt(DesktopNotifications.AnswerKey, -1));

        // The next start asks the platform again (the key exists); the kept answer comes at once.
        var (again, _) = Start();
        // Time is stepped before each check that the dialog is closed, to give one opened by
        // mistake the chance to appear.
        host.StepSeconds(0.5f);
        Assert.False(DialogOpen);
        again.RequestNotificationPermission();
        host.StepSeconds(0.5f);
        Assert.False(DialogOpen);

        again.ScheduleNotifications();
        // The channel has a single offset of 30 minutes, so one permitted leave adds exactly one
        // schedule line.
        Assert.Equal(allowed ? 1 : 0, Journal().Count(l => l.Contains("\"schedule\"")));
    }

    [Fact]
    public void Asked_before_the_popups_exist_the_dialog_opens_once_they_do_and_nothing_else_is_open()
    {
        // Kept in a local because ClearInstance makes the static property unusable while the
        // object itself lives on.
        var manager = PopupManager.Instance!;
        PopupManager.ClearInstance();
        var (notifications, desktop) = Start();
        notifications.RequestNotificationPermission();
        // With timers off, DeliverDue is also what takes up a waiting permission request again, so
        // it is called after each change of the popups.
        desktop.DeliverDue();
        Assert.False(manager.IsPopupOpen(NotificationPermissionPopup.Name));

        manager.gameObject.SetActive(false);
        manager.gameObject.SetActive(true); // the popup manager is back, with another dialog open
        manager.CallForPopup(ShellPopups.QuitQuestion);
        Assert.True(host.RunUntil(() => manager.IsPopupOpen(ShellPopups.QuitQuestion), 30));
        // The quit question is open, so the request must go on waiting; it may neither open on top
        // nor be lost, as the last assertion proves.
        desktop.DeliverDue();
        host.StepSeconds(0.5f);
        Assert.False(manager.IsPopupOpen(NotificationPermissionPopup.Name));

        manager.ClosePopup(ShellPopups.QuitQuestion);
        host.StepSeconds(0.7f);
        desktop.DeliverDue();
        Assert.True(host.RunUntil(() => manager.IsPopupOpen(NotificationPermissionPopup.Name), 30));
    }
}
