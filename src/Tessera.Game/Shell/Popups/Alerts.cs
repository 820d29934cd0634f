/*
 * Runs the small alert buttons at the screen's edges, from configuration to removal, and
 * separately keeps a registry of currency anchors and icons. When enabled, the alert manager
 * indexes its configurations and starts a check that creates the dated alerts still running;
 * others are created on request. Creation loads a template, instantiates it and hands the settings
 * to an item component, which then handles its own countdown, tap and reward. The two sides meet
 * through the instance name, configuration name plus clone suffix: the item passes its object's
 * name back on removal, and the manager uses it to find and release the template handle.
 */
using System.Collections;
using Tessera.Engine.Core;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Timing;

namespace Tessera.Game.Shell;

/// <summary>
/// Date alerts are created by the automatic check while their end time lies ahead; Bool alerts are
/// skipped there and appear only when CreateAlert is called.
/// </summary>
public enum NotificationType { Date = 0, Bool = 1 }

/// <summary>
/// The member names are part of the template path, so renaming one also changes the folder its
/// alerts load from.
/// </summary>
public enum DealType { None = 0, Ad = 1, Gameplay = 3 }

/// <summary>A reward paid after an advert alert's advert (the rewards subsystem provides them).</summary>
public interface IAlertReward
{
    void PayReward();
}

/// <summary>The configuration of one alert; <see cref="name"/> is its asset name.</summary>
public sealed class AlertItemConfig
{
    public string name = "";
    public NotificationType nType;
    /// <summary>
    /// Key of the stored end time. When empty, the alert has no countdown, and a Date alert is not
    /// created automatically because its end time reads as the earliest date.
    /// </summary>
    public string timerID = "";
    public bool showTimer;
    public DealType dealType;
    public bool isRightSide;
    public IAlertReward? reward;
    /// <summary>
    /// Has no effect on Ad alerts, whose tap returns before this is looked at.
    /// </summary>
    public bool removeOnClick;
    public string popupName = "";
}

/// <summary>
/// Small promotional buttons at the screen's edges, created from their configurations while their
/// timers run (or on request) from templates under "UI/Alerts/&lt;deal type&gt;/".
/// </summary>
public sealed class AlertManager : MonoBehaviour
{
    public const string Folder = "UI/Alerts/";

    public static AlertManager? Instance
    {
        get => GameContext.Current.Instance<AlertManager>();
        private set => GameContext.Current.SetInstance(value);
    }

    public Transform? leftAlertList, rightAlertList;
    public AlertItemConfig[] alertItemsdata = Array.Empty<AlertItemConfig>();
    public readonly Dictionary<string, AlertItemConfig> alertDict = new(StringComparer.Ordinal);
    /// <summary>
    /// Holds instance names with the clone suffix, whereas the loading set holds bare configuration
    /// names.
    /// </summary>
    public readonly List<string> existingAlerts = new();
    public readonly Dictionary<string, TemplateHandle> alertReferenceDict = new(StringComparer.Ordinal);
    public ITemplateLoader? loader;
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);

    private ITemplateLoader Loader => loader ?? PopupManager.DefaultLoader;

    public static void ClearInstance() => Instance = null;

    /// <summary>The stored end time of an alert ("the earliest date" when absent).</summary>
    internal static DateTime ReadEndTime(string timerID) =>
        timerID.Length == 0 ? DateTime.MinValue : SaveManager.Secure.GetDateTime(timerID, DateTime.MinValue);

    protected override void OnEnable()
    {
        if (Instance != null && Instance != this && Instance)
        {
            // A second manager removes itself before registering or starting a check, so alerts
            // are not created twice.
            Destroy(gameObject);
            return;
        }
        Instance = this;
        // With duplicate names the first configuration wins for lookups by name.
        foreach (var config in alertItemsdata) alertDict.TryAdd(config.name, config);
        StartCoroutine(AutomaticCheck());
    }

    protected override void OnDestroy()
    {
        // The comparison keeps a discarded duplicate from clearing the registration of the manager
        // in use.
        if (Instance == this) Instance = null;
    }

    /// <summary>
    /// Polls each second until the clock reports a year after 2000, since end times can't be judged
    /// before that. It then makes a single pass; an offer whose time is set later needs its own
    /// CreateAlert call.
    /// </summary>
    private IEnumerator AutomaticCheck()
    {
        while (EM.Time.GetCurrentTime().Year <= 2000) yield return new WaitForSeconds(1f);
        foreach (var config in alertItemsdata)
        {
            if (config.nType != NotificationType.Date) continue;
            if (EM.Time.HasTimePassed(ReadEndTime(config.timerID))) continue;
            CreateAlert(config);
        }
    }

    public void CreateAlert(AlertItemConfig config)
    {
        if (IsShownOrLoading(config.name)) return;
        StartCoroutine(AlertRoutine(config));
    }

    public void CreateAlert(string name)
    {
        if (IsShownOrLoading(name)) return;
        if (!alertDict.TryGetValue(name, out var config))
        {
            EM.Debug.LogError("Missing Alert::" + name);
            return;
        }
        StartCoroutine(AlertRoutine(config));
    }

    // A second request while the first is still loading makes no second alert.
    private bool IsShownOrLoading(string name) =>
        existingAlerts.Contains(name + PopupManager.CloneSuffix) || loading.Contains(name);

    private IEnumerator AlertRoutine(AlertItemConfig config)
    {
        loading.Add(config.name);
        TemplateHandle? handle = null;
        // An Ad alert named "Gift" loads from "UI/Alerts/Ad/Gift" plus the registry's extension.
        // The result arrives through the callback, so the loop below waits for it.
        Loader.Load(Folder + config.dealType + "/" + config.name + TemplateRegistry.Extension, h => handle = h);
        while (handle == null) yield return null;

        if (handle.template == null)
        {
            // Clearing the name lets a later request try the load again.
            loading.Remove(config.name);
            Loader.Release(handle);
            yield break;
        }
        // The name stays in the loading set during this wait, so repeated requests are still
        // ignored.
        if (config.dealType == DealType.Ad)
            while (!EM.Ads.IsRewardedVideoAvailable()) yield return new WaitForSeconds(0.5f);

        var parent = config.isRightSide ? rightAlertList : leftAlertList;
        var instance = handle.template.Instantiate(parent ?? transform);
        string instanceName = config.name + PopupManager.CloneSuffix;
        // Must match the key used below, because the item later removes itself by its object's
        // name.
        instance.name = instanceName;
        instance.SetActive(true);
        alertReferenceDict.TryAdd(instanceName, handle);
        // No yield separates this from ShowAlert, so the name passes from loading to shown with no
        // gap for a duplicate.
        loading.Remove(config.name);
        ShowAlert(instanceName);
        var item = instance.GetComponent<AlertItem>() ?? instance.AddComponent<AlertItem>();
        item.Initialize(config.popupName, config.removeOnClick, config.dealType == DealType.Ad, config.timerID, config.reward, config.showTimer);
    }

    public void ShowAlert(string name)
    {
        if (!existingAlerts.Contains(name)) existingAlerts.Add(name);
    }

    /// <summary>
    /// Expects the instance name including the clone suffix. Taking the handle out of the
    /// dictionary ensures it is released once.
    /// </summary>
    public void RemoveAlert(string name)
    {
        if (alertReferenceDict.Remove(name, out var handle)) Loader.Release(handle);
        else EM.Debug.LogError("Popup reference doesn't exist:: " + name);
        existingAlerts.Remove(name);
    }
}

/// <summary>One alert on screen: its countdown, its tap and its advert reward.</summary>
public sealed class AlertItem : MonoBehaviour
{
    /// <summary>Receives the remaining-time text when the alert shows its timer.</summary>
    public Action<string>? dateText;
    public IAlertReward? adReward;
    public string popupToOpen = "";
    public bool removeOnClick;
    public bool isAd;
    public bool showsTimer;
    public string timerDateID = "";
    private bool removed;

    public void Initialize(string popup, bool remove, bool ad, string timerID, IAlertReward? reward, bool showTimer)
    {
        popupToOpen = popup;
        removeOnClick = remove;
        isAd = ad;
        timerDateID = timerID;
        adReward = reward;
        showsTimer = showTimer;
        if (timerID.Length > 0) StartCoroutine(TimerRoutine());
    }

    private IEnumerator TimerRoutine()
    {
        // Read once, so a change to the stored date does not affect a countdown already running.
        DateTime end = AlertManager.ReadEndTime(timerDateID);
        while (true)
        {
            if (EM.Time.HasTimePassed(end))
            {
                yield return null;
                DestroyAlert();
                yield break;
            }
            if (showsTimer)
            {
                var left = EM.Time.RemainingTime(end);
                dateText?.Invoke(Extensions.GetRemainingTimeForSpan(left));
                // With 1 h 5 s left the text next updates after 10 s; with 59 min left, after 1 s.
                // Expiry is noticed only on waking, so a longer wait means a later removal.
                yield return new WaitForSeconds(left.TotalHours >= 1 ? 10f : 1f);
            }
            else yield return new WaitForSeconds(10f);
        }
    }

    public void ClickAlert()
    {
        if (isAd)
        {
            // The alert stays on screen until the advert reports success.
            EM.Ads.ShowRewardedVideo(PayReward, gameObject.name);
            return;
        }
        if (popupToOpen.Length > 0) PopupManager.Instance?.CallForPopup(popupToOpen);
        if (removeOnClick) DestroyAlert();
    }

    /// <summary>
    /// A failed advert leaves the alert and its end time in place, so the player can tap again.
    /// </summary>
    public void PayReward(bool successful)
    {
        if (!successful)
        {
            RewardedRequest.TellUnavailable();
            return;
        }
        adReward?.PayReward();
        // The offer is used up; an alert without a timer key has nothing to store.
        if (timerDateID.Length > 0) SaveManager.SetDateValue(timerDateID, DateTime.MinValue);
        DestroyAlert();
    }

    public void DestroyAlert()
    {
        // The countdown and a tap can both end up here; a second pass would make the manager log a
        // missing reference.
        if (removed) return;
        removed = true;
        AlertManager.Instance?.RemoveAlert(gameObject.name);
        Destroy(gameObject);
    }
}

/// <summary>The screen anchors and icons of the currencies, indexed by currency number.</summary>
public sealed class UIPositionManager : MonoBehaviour
{
    public static UIPositionManager? Instance
    {
        get => GameContext.Current.Instance<UIPositionManager>();
        private set => GameContext.Current.SetInstance(value);
    }

    /// <summary>
    /// Starts empty and may hold null entries, so readers must check both the index and the result.
    /// </summary>
    public Transform?[] currencyPosition = Array.Empty<Transform?>();
    public Tessera.Engine.Graphics.Sprite?[] currencySprite = Array.Empty<Tessera.Engine.Graphics.Sprite?>();

    public static void ClearInstance() => Instance = null;

    protected override void OnEnable()
    {
        if (Instance != null && Instance != this && Instance)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }
}
