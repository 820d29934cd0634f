/*
 * Simulates an advert network with timers and flags instead of a real one. Initialize requests a
 * rewarded advert and an interstitial and reserves the banner view; Tick then turns a request into
 * a loaded advert, or a failure, once its delay has passed. The show methods either answer their
 * callback at once or put an AdShowing in Showing and mute the sound. Close later takes it down,
 * restores the volume, reports the outcome and requests the next advert. Nothing advances between
 * ticks, so a load finishes only when Tick is called.
 */
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Services.Ads;

/// <summary>The kinds of advert the game shows.</summary>
public enum AdFormat { Rewarded, Interstitial, Banner }

/// <summary>A full-window advert on screen.</summary>
public sealed class AdShowing
{
    public AdFormat format;
    public string placement = "";
    public float startedAt;
    public float seconds;

    /// <summary>
    /// Never negative, so a countdown can be drawn from it directly: with startedAt 10 and seconds
    /// 5 it gives 3 at time 12 and 0 at time 16.
    /// </summary>
    public float Remaining(float now) => Math.Max(0f, startedAt + seconds - now);
    /// <summary>
    /// The end itself counts as done: started at 10 for 5 seconds, this is true from exactly 15.
    /// </summary>
    internal bool CountdownDone(float now) => now >= startedAt + seconds;
}

/// <summary>
/// The advert network of the desktop build: adverts load after the configured delay with the
/// configured fill, a full-window advert is shown by <see cref="AdOverlay"/> from <see cref="Showing"/>,
/// and the banner strip from <see cref="BannerShowing"/>. Everything runs on the main thread; the
/// overlay calls <see cref="Tick"/> every frame.
/// </summary>
public sealed class SimulatedAds : IAds
{
    private readonly AdNetworkConfig config;
    private readonly AdLog log;
    /// <summary>
    /// Load times and the countdown checked by Close are measured on this clock. AdOverlay draws
    /// the countdown from Time.time, which is also the default here, so the two agree unless
    /// another clock is passed in.
    /// </summary>
    private readonly Func<float> clock;

    public bool initialized { get; private set; }
    /// <summary>
    /// The placement of the latest show call, even a refused one. The next load request logs it, so
    /// it is empty for the request made by Initialize.
    /// </summary>
    public string rewardedVideoAdName = "";
    public string interstitialVideoAdName = "";

    public event Action<string, bool>? OnRewardedVideoStarted, OnRewardedVideoEnded,
        OnInterstitialVideoStarted, OnInterstitialVideoEnded, OnBannerAdShown, OnBannerAdChanged;
    public event Action? OnInterstitialVideoReady, OnBannerAdReady;

    /// <summary>Reads and sets the global volume muted while a full-window advert plays.</summary>
    public Func<float> getVolume = () => EM.Audio?.masterVolume ?? 1f;
    public Action<float> setVolume = v => EM.Audio?.SetVolume(v, AudioManager.AudioChannel.Master);
    /// <summary>The global volume saved while a full-window advert plays.</summary>
    public float audioVolume = 1f;
    /// <summary>
    /// True from MuteAudio until UnMuteAudio; while it is set, audioVolume holds the volume to
    /// restore.
    /// </summary>
    private bool muted;

    // per kind: loading until a game-clock time, or loaded
    private float? rewardedLoadsAt, interstitialLoadsAt, bannerLoadsAt;
    /// <summary>
    /// Set by Tick and cleared when an advert is used up or a new load starts. The banner has no
    /// such flag: a finished load goes straight to BannerShowing.
    /// </summary>
    private bool rewardedLoaded, interstitialLoaded;
    /// <summary>
    /// Held only while the matching advert is on screen. Answers that are known at once go straight
    /// to the caller's delegate instead.
    /// </summary>
    private Action<bool>? onRewardedVideoCallback, onInterstitialVideoCallback;

    /// <summary>The full-window advert on screen; null when none.</summary>
    public AdShowing? Showing { get; private set; }
    public bool AdvertShowing => Showing != null;
    /// <summary>A banner view exists (the strip is reserved at the foot of the painting screen).</summary>
    public bool BannerViewExists { get; private set; }
    /// <summary>A banner advert fills the view.</summary>
    public bool BannerShowing { get; private set; }

    /// <summary>
    /// Requests nothing yet; adverts start loading only with Initialize.
    /// </summary>
    public SimulatedAds(AdNetworkConfig config, AdLog log, Func<float>? clock = null)
    {
        this.config = config;
        this.log = log;
        this.clock = clock ?? (() => Tessera.Engine.Core.Time.time);
    }

    /// <summary>A network with the default behaviour that writes no log (tests, a run without a data folder).</summary>
    public static SimulatedAds Unlogged() => new(new AdNetworkConfig(), new AdLog(null));

    private float Now => clock();

    /// <summary>
    /// Evaluated for each line written through Log, even when the AdLog has no folder and drops it,
    /// so EM.Data is read in unlogged runs too.
    /// </summary>
    private static string Unit(AdFormat format) => format switch
    {
        AdFormat.Rewarded => EM.Data.PrimaryRewardedAdUnit(),
        AdFormat.Interstitial => EM.Data.PrimaryInterstitialAdUnit(),
        _ => EM.Data.PrimaryBannerAdUnit(),
    };

    private static string Name(AdFormat format) => format.ToString().ToLowerInvariant();

    private AdFill Fill(AdFormat format) => format switch
    {
        AdFormat.Rewarded => config.rewardedFill,
        AdFormat.Interstitial => config.interstitialFill,
        _ => config.bannerFill,
    };

    private void Log(string action, AdFormat format, string placement, string? detail = null) =>
        log.Write(action, Name(format), placement, Unit(format), detail);

    public void Initialize()
    {
        if (initialized) return;
        // Set before the loads because LoadInterstitialVideo returns without a request while this
        // is false.
        initialized = true;
        log.Write("initialize", "all", "", "");
        LoadRewarded();
        LoadInterstitialVideo();
        // Only reserves the view; the banner advert itself is requested by ShowBannerAd.
        CreateBannerView();
    }

    /// <summary>Completes the loads whose delay has passed.</summary>
    public void Tick()
    {
        // One reading serves all three kinds. A request made at 10 with a delay of 1 second
        // completes on the first tick at 11 or later.
        float now = Now;
        if (rewardedLoadsAt is float r && now >= r)
        {
            // Clearing the time makes the result count once; otherwise the load would complete
            // again on the next tick.
            rewardedLoadsAt = null;
            rewardedLoaded = LoadResult(AdFormat.Rewarded, "Rewarded ad failed to load: ");
        }
        if (interstitialLoadsAt is float i && now >= i)
        {
            interstitialLoadsAt = null;
            interstitialLoaded = LoadResult(AdFormat.Interstitial, "Interstitial ad failed to load: ");
        }
        if (bannerLoadsAt is float b && now >= b)
        {
            bannerLoadsAt = null;
            if (BannerViewExists && LoadResult(AdFormat.Banner, "Banner ad failed to load: "))
            {
                // Read before the flag is set, to tell a first banner (shown event) from one
                // replacing a banner already up (changed event).
                bool changed = BannerShowing;
                BannerShowing = true;
                BannerAdReady();
                if (changed) BannerAdChanged("", true); else BannerAdShown("", true);
                HandlePaidEvent(config.bannerRevenueMicros);
            }
        }
    }

    private bool LoadResult(AdFormat format, string failurePrefix)
    {
        // Only NoFill fails here. Error counts as loaded and is dealt with by the show methods,
        // which is how an advert can be available and still fail to show.
        if (Fill(format) == AdFill.NoFill)
        {
            DLog.LogError(failurePrefix + "No fill.");
            Log("load-failed", format, "", "No fill.");
            return false;
        }
        Log("loaded", format, "");
        return true;
    }

    private void LoadRewarded()
    {
        rewardedLoaded = false;
        rewardedLoadsAt = Now + config.loadDelaySeconds;
        Log("request", AdFormat.Rewarded, rewardedVideoAdName);
    }

    public void LoadInterstitialVideo()
    {
        // Public, so it can be called before Initialize; that call leaves no request behind.
        if (!initialized) return;
        interstitialLoaded = false;
        interstitialLoadsAt = Now + config.loadDelaySeconds;
        Log("request", AdFormat.Interstitial, interstitialVideoAdName);
    }

    // ---- rewarded -----------------------------------------------------------------------------

    public bool IsRewardedVideoAvailable() => rewardedLoaded && Showing == null;

    /// <summary>
    /// The callback gets true at once when adverts are skipped, false at once when the show is
    /// refused or fails, and otherwise true from Close after the full countdown. It is not called
    /// at all when the player closes early, so a caller that must hear of that needs
    /// OnRewardedVideoEnded.
    /// </summary>
    public void ShowRewardedVideo(Action<bool> result, string placement)
    {
        rewardedVideoAdName = placement;
        if (EM.IsSkipAds)
        {
            Log("ad-free", AdFormat.Rewarded, placement);
            result(true);
            RewardedVideoClosed(placement, true);
            return;
        }
        if (Showing != null || !rewardedLoaded)
        {
            Log("refused", AdFormat.Rewarded, placement, Showing != null ? "Another advert is showing." : "No advert loaded.");
            result(false);
            return;
        }
        onRewardedVideoCallback = result;
        // The loaded advert is spent whether or not it manages to show; ShowFailed or Close
        // requests the next one.
        rewardedLoaded = false;
        if (Fill(AdFormat.Rewarded) == AdFill.Error)
        {
            ShowFailed(AdFormat.Rewarded, placement);
            onRewardedVideoCallback = null;
            result(false);
            return;
        }
        Open(AdFormat.Rewarded, placement, config.rewardedSeconds);
        OnRewardedVideoStarted?.Invoke(placement, true);
        HandlePaidEvent(config.rewardedRevenueMicros);
    }

    // ---- interstitial -------------------------------------------------------------------------

    public bool IsInterstitialAvailable() => interstitialLoaded && Showing == null;

    /// <summary>
    /// For an advert that opens, the callback runs when it is closed, not when it appears.
    /// </summary>
    public void ShowInterstitialVideo(Action<bool> shown, string placement)
    {
        interstitialVideoAdName = placement;
        if (EM.IsSkipAds)
        {
            shown(true);
            InterstitialVideoClosed(placement, true);
            return;
        }
        if (Showing != null || !interstitialLoaded)
        {
            Log("refused", AdFormat.Interstitial, placement, Showing != null ? "Another advert is showing." : "No advert loaded.");
            shown(false);
            // Starts a new load after an earlier one ended without an advert. A load still under
            // way is left alone, because requesting again would push its finish time back with
            // each refused call.
            if (Showing == null && interstitialLoadsAt == null) LoadInterstitialVideo();
            return;
        }
        interstitialLoaded = false;
        if (Fill(AdFormat.Interstitial) == AdFill.Error)
        {
            ShowFailed(AdFormat.Interstitial, placement);
            shown(false);
            return;
        }
        // Stored only once the advert is sure to open, so a failed show leaves no callback behind
        // for a later Close.
        onInterstitialVideoCallback = shown;
        Open(AdFormat.Interstitial, placement, config.interstitialSeconds);
        OnInterstitialVideoStarted?.Invoke(placement, true);
        OnInterstitialVideoReady?.Invoke();
        HandlePaidEvent(config.interstitialRevenueMicros);
    }

    // ---- the full-window advert on screen -----------------------------------------------------

    private void Open(AdFormat format, string placement, float seconds)
    {
        Showing = new AdShowing { format = format, placement = placement, startedAt = Now, seconds = seconds };
        Log("show", format, placement);
        MuteAudio();
    }

    private void ShowFailed(AdFormat format, string placement)
    {
        DLog.LogError(format + " ad failed to show.");
        Log("show-failed", format, placement);
        // The replacement request goes out before the caller hears false.
        if (format == AdFormat.Rewarded) LoadRewarded(); else LoadInterstitialVideo();
    }

    /// <summary>
    /// The player closes the advert on screen. A rewarded advert pays when its countdown is over and
    /// closes without reward (no callback) before; an interstitial closes only after its countdown.
    /// Returns whether the advert closed.
    /// </summary>
    public bool Close()
    {
        var showing = Showing;
        if (showing == null) return false;
        bool done = showing.CountdownDone(Now);
        if (showing.format == AdFormat.Interstitial && !done) return false;
        // The advert is gone and the sound is back before any callback or event runs, so a handler
        // sees no advert on screen and may open one of the other format.
        Showing = null;
        UnMuteAudio();
        if (showing.format == AdFormat.Rewarded)
        {
            var callback = onRewardedVideoCallback;
            // Cleared before the call, so the callback cannot be run a second time, nor wipe out
            // one stored by a show made from inside it.
            onRewardedVideoCallback = null;
            Log("close", AdFormat.Rewarded, showing.placement, done ? "watched" : "closed early");
            // With a 5 second advert started at 10, closing at 14 raises only the ended event with
            // false; closing at 15 pays the callback first and then reports the view.
            if (done)
            {
                Log("reward", AdFormat.Rewarded, showing.placement);
                callback?.Invoke(true);
                RewardedVideoClosed(showing.placement, true);
            }
            else OnRewardedVideoEnded?.Invoke(showing.placement, false);
            LoadRewarded();
        }
        else
        {
            var callback = onInterstitialVideoCallback;
            onInterstitialVideoCallback = null;
            Log("close", AdFormat.Interstitial, showing.placement);
            // Here the ended event comes before the callback, the reverse of the rewarded order.
            InterstitialVideoClosed(showing.placement, true);
            callback?.Invoke(true);
            LoadInterstitialVideo();
        }
        return true;
    }

    // ---- banner -------------------------------------------------------------------------------

    private void CreateBannerView()
    {
        // The view starts empty; Tick fills it when a requested banner has loaded.
        BannerViewExists = true;
        BannerShowing = false;
    }

    public bool IsBannerAdAvailable() => BannerViewExists;

    public void ShowBannerAd()
    {
        if (!initialized || EM.IsSkipAds) return;
        if (!BannerViewExists) CreateBannerView();
        // A banner already up stays up during the new load, and also if that load finds no advert.
        // Calling again before the load ends restarts the delay.
        bannerLoadsAt = Now + config.loadDelaySeconds;
        Log("request", AdFormat.Banner, "");
    }

    public void HideBannerAd()
    {
        // AdOverlay may ask for this on many frames; once the view is gone, a further call does
        // nothing.
        if (!BannerViewExists) return;
        DLog.Log("Destroying banner view.");
        bool wasShowing = BannerShowing;
        BannerViewExists = false;
        BannerShowing = false;
        // Drops a load still under way, so no banner appears after the view was removed.
        bannerLoadsAt = null;
        if (wasShowing)
        {
            Log("close", AdFormat.Banner, "");
            OnBannerAdChanged?.Invoke("", false);
        }
    }

    // ---- reports ------------------------------------------------------------------------------

    public void RewardedVideoClosed(string adName, bool successful)
    {
        OnRewardedVideoEnded?.Invoke(adName, successful);
        // An unsuccessful view only raises the event; the achievement, the analytics and the
        // interstitial counter are left untouched.
        if (!successful) return;
        AchievementsManager.UpdateAchievement(AchievementType.AdsViewed, 1);
        EM.Analytics.CleanAnalytic("RewardedVideo_" + adName);
        int left = SaveManager.GetIntValue(Levels.GameManager.LevelsWithoutInterstitialKey);
        // A watched advert lowers the stored count by 2, held between -1 and 100: 5 becomes 3, and
        // 0 becomes -1 rather than -2.
        SaveManager.SaveValue(Levels.GameManager.LevelsWithoutInterstitialKey, Math.Clamp(left - 2, -1, 100));
    }

    public void InterstitialVideoClosed(string adName, bool successful) => OnInterstitialVideoEnded?.Invoke(adName, successful);
    public void BannerAdShown(string adName, bool successful) => OnBannerAdShown?.Invoke(adName, successful);
    public void BannerAdChanged(string adName, bool successful) => OnBannerAdChanged?.Invoke(adName, successful);
    public void BannerAdReady() => OnBannerAdReady?.Invoke();

    /// <summary>The paid impression reported to analytics, its format read from what is loaded now.</summary>
    public void HandlePaidEvent(long valueMicros)
    {
        string format = rewardedLoaded ? "rewarded" : interstitialLoaded ? "interstitial" : BannerViewExists ? "banner" : "unknown";
        // The value is sent in whole currency units, so 12000 micros becomes about 0.012. The
        // division is done in float and widened afterwards.
        RemoteServicesManager.SendEvents("ad_impression",
            EventParameter.Text("ad_platform", "admob"),
            EventParameter.Text("ad_source", "unknown"),
            EventParameter.Text("ad_unit_name", "unknown"),
            EventParameter.Text("ad_format", format),
            EventParameter.Text("currency", config.currency),
            EventParameter.Real("value", (double)(valueMicros / 1000000f)));
    }

    /// <summary>Saves and zeroes the global volume; a second call before <see cref="UnMuteAudio"/> keeps the first saved volume.</summary>
    public void MuteAudio()
    {
        if (!muted) audioVolume = getVolume();
        muted = true;
        setVolume(0f);
    }

    public void UnMuteAudio()
    {
        // Without a mute before it there is no saved volume to restore, so the current volume is
        // left as it is.
        if (!muted) return;
        muted = false;
        setVolume(audioVolume);
    }
}
