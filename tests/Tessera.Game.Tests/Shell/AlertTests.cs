/*
 * Checks the side alerts of the menu: when AlertManager creates them, how their countdown ticks,
 * and what a tap does. A headless host runs the frames, and the trusted clock is tied to the
 * host's world time, so stepping the host also moves the timers. Prefabs come from a template
 * registry whose items report each countdown text to the labels list. A test first stores the
 * timer dates it needs, then calls CreateManager, steps the host and inspects the manager's lists.
 */
using Tessera.Engine.Core;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Shell;

public class AlertTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly HeadlessHost host = new();
    private readonly TemplateRegistry templates = new();
    private readonly DeviceTimeSource clock = new();
    private readonly List<string> labels = new();
    private GameObject root = null!;
    private AlertManager manager = null!;

    private sealed class Ads : IAds
    {
        /// <summary>
        /// No advert is available until a test says so; watched is the answer handed to the
        /// callback, within the call itself.
        /// </summary>
        public bool available, watched = true;
        public string placement = "";
        public bool initialized => true;
        public void Initialize() { }
        public bool IsRewardedVideoAvailable() => available;
        public void ShowRewardedVideo(Action<bool> result, string placementName)
        {
            placement = placementName;
            result(watched);
        }
        public void ShowInterstitialVideo(Action<bool> shown, string placementName) => shown(false);
        public void ShowBannerAd() { }
        public void HideBannerAd() { }
    }

    private sealed class Reward : IAlertReward
    {
        public int paid;
        public void PayReward() => paid++;
    }

    public AlertTests()
    {
        StaticState.ResetAll();
        // Reads the world time at each call, so host.StepSeconds(10) also brings a timer 10 s
        // closer to its end.
        clock.utcNow = () => Start.AddSeconds(host.world.time);
        EM.Time = clock;
        // Three folders times four names give 12 templates, so each name resolves in whichever of
        // these folders is asked for.
        foreach (var folder in new[] { "None", "Ad", "Gameplay" })
            foreach (var name in new[] { "Offer", "Free", "Watch", "Plain" })
                templates.Register($"UI/Alerts/{folder}/{name}.prefab", new Template(name, go => go.AddComponent<AlertItem>().dateText = labels.Add));
    }

    public void Dispose()
    {
        SaveManager.Shutdown();
        StaticState.ResetAll();
        host.Dispose();
    }

    private void CreateManager(params AlertItemConfig[] configs)
    {
        root = new GameObject("Alerts");
        // The root stays inactive while the loader, configs and lists are assigned, so the manager
        // starts only once they are all in place. Activating it earlier would let it run without
        // them.
        root.SetActive(false);
        manager = root.AddComponent<AlertManager>();
        manager.loader = templates;
        manager.alertItemsdata = configs;
        manager.leftAlertList = new GameObject("left", root.transform).transform;
        manager.rightAlertList = new GameObject("right", root.transform).transform;
        root.SetActive(true);
    }

    [Fact]
    public void RunningTimersCreateTheirAlertsAtStartAndPastOnesDoNot()
    {
        SaveManager.SetDateValue("OfferEnd", Start.AddHours(2));
        SaveManager.SetDateValue("OldEnd", Start.AddHours(-1));
        CreateManager(
            new AlertItemConfig { name = "Offer", timerID = "OfferEnd", isRightSide = true },
            new AlertItemConfig { name = "Free", timerID = "OldEnd" },
            new AlertItemConfig { name = "Plain", nType = NotificationType.Bool });
        host.Step(3);
        // Offer still has two hours left. Free ended an hour ago, and Plain has no timer and
        // appears only on request, so neither is created.
        Assert.Equal(new[] { "Offer(Clone)" }, manager.existingAlerts);
        Assert.Equal(1, manager.rightAlertList!.childCount);
        Assert.Equal(0, manager.leftAlertList!.childCount);
    }

    [Fact]
    public void WithoutTrustedTimeTheCheckWaits()
    {
        SaveManager.SetDateValue("OfferEnd", Start.AddHours(2));
        bool ready = false;
        // A date in 2000 plays the clock that has no trusted time yet. OfferEnd would look far in
        // the future by it, so an alert created here would show that the check did not wait.
        clock.utcNow = () => ready ? Start : new DateTime(2000, 1, 1);
        CreateManager(new AlertItemConfig { name = "Offer", timerID = "OfferEnd" });
        host.StepSeconds(3f);
        Assert.Empty(manager.existingAlerts);
        ready = true;
        // The manager keeps checking: just over a second after time becomes trusted, the alert
        // exists.
        host.StepSeconds(1.1f);
        Assert.Single(manager.existingAlerts);
    }

    [Fact]
    public void TwoRequestsBeforeTheLoadMakeOneAlertAndAMissingNameIsLogged()
    {
        CreateManager(new AlertItemConfig { name = "Plain", nType = NotificationType.Bool });
        using var log = new LogCapture();
        manager.CreateAlert("Plain");
        // Asked for before any frame has run, so the first load is still pending and
        // existingAlerts cannot yet reveal the duplicate.
        manager.CreateAlert("Plain");
        manager.CreateAlert("Ghost");
        host.Step(3);
        // The third request comes when the alert already exists, which is the other way a
        // duplicate could arise.
        manager.CreateAlert("Plain");
        host.Step(3);
        Assert.Equal(new[] { "Plain(Clone)" }, manager.existingAlerts);
        Assert.Equal(1, manager.leftAlertList!.childCount);
        Assert.Contains("Missing Alert::Ghost", log.Lines.Select(l => l.Message));
    }

    [Fact]
    public void TheCountdownStepsByTenSecondsThenOneAndTheAlertRemovesItself()
    {
        // The 25 s above the hour let one test cross the switch: the text changes every ten
        // seconds while an hour or more is left, and every second below that.
        SaveManager.SetDateValue("OfferEnd", Start.AddHours(1).AddSeconds(25));
        CreateManager(new AlertItemConfig { name = "Offer", timerID = "OfferEnd", showTimer = true });
        host.Step(2);
        int first = labels.Count;
        Assert.Equal(1, first);
        host.StepSeconds(20.5f);
        // One label at the start plus those near 10 s and 20 s make three; the one near 30 s makes
        // four.
        Assert.Equal(3, labels.Count);
        host.StepSeconds(10f);
        Assert.Equal(4, labels.Count);
        host.StepSeconds(5f);
        // Less than an hour is left now, so 5 s bring about five labels instead of none or one.
        // The bound is loose because frame times do not fall exactly on seconds.
        Assert.True(labels.Count >= 8);
        // Brings the total to about 3635 s, past the 3625 s the timer had.
        host.StepSeconds(3600f);
        Assert.Empty(manager.existingAlerts);
        Assert.Empty(manager.alertReferenceDict);
        Assert.Equal(0, manager.leftAlertList!.childCount);
        // Removing the alert must also hand its loaded template back, once.
        Assert.Equal(1, templates.releases);
    }

    [Fact]
    public void AnAdvertAlertWaitsForAnAdvertAndPaysOnceWatched()
    {
        var ads = new Ads();
        EM.Ads = ads;
        var reward = new Reward();
        SaveManager.SetDateValue("WatchEnd", Start.AddHours(5));
        CreateManager(new AlertItemConfig { name = "Watch", timerID = "WatchEnd", dealType = DealType.Ad, reward = reward });
        host.StepSeconds(2f);
        // The timer is running, but an advert alert also needs an advert ready, and there is none
        // yet.
        Assert.Empty(manager.existingAlerts);
        ads.available = true;
        host.StepSeconds(0.6f);
        var item = manager.leftAlertList!.GetChild(0).gameObject.GetComponent<AlertItem>()!;

        var notices = new RecordingNotice();
        EM.Notice = notices;
        ads.watched = false; // none could be shown: the player is told, the alert stays
        item.ClickAlert();
        Assert.Equal(0, reward.paid);
        Assert.Equal([Localization.Text(RewardedRequest.UnavailableKey)], notices.shown);
        ads.watched = true;
        item.ClickAlert();
        Assert.Equal(1, reward.paid);
        // The placement reported to the adverts is the name of the alert's object, clone suffix
        // included.
        Assert.Equal("Watch(Clone)", ads.placement);
        // Paying moves the stored end date to the minimum, so the timer no longer counts as
        // running and the alert is not offered again.
        Assert.Equal(DateTime.MinValue, SaveManager.Secure.GetDateTime("WatchEnd", Start));
        host.Step();
        Assert.Empty(manager.existingAlerts);
    }

    [Fact]
    public void ARewardWithoutADateKeyWritesNothing()
    {
        EM.Ads = new Ads { available = true };
        // There is no timerID, so paying has no date to reset and must not write one under an
        // empty key.
        CreateManager(new AlertItemConfig { name = "Watch", nType = NotificationType.Bool, dealType = DealType.Ad, reward = new Reward() });
        manager.CreateAlert("Watch");
        host.Step(3);
        manager.leftAlertList!.GetChild(0).gameObject.GetComponent<AlertItem>()!.ClickAlert();
        Assert.False(SaveManager.Secure.HasKey(""));
    }

    [Fact]
    public void TappingOpensThePopupAndRemovesTheAlertWhenAsked()
    {
        CreateManager(new AlertItemConfig { name = "Plain", nType = NotificationType.Bool, removeOnClick = true, popupName = "Shop-Popup" });
        var popups = new GameObject("Popups");
        var popupManager = popups.AddComponent<PopupManager>();
        popupManager.loader = templates;
        manager.CreateAlert("Plain");
        host.Step(3);
        manager.leftAlertList!.GetChild(0).gameObject.GetComponent<AlertItem>()!.ClickAlert();
        host.Step(3);
        Assert.Empty(manager.existingAlerts);
        // One load for the alert and at least one more for the popup, which uses the same
        // registry; that second load is the sign that the tap reached PopupManager.
        Assert.True(templates.loads >= 2);
    }
}
