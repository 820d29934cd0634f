/*
 * Drives SimulatedAds through loading, showing and closing adverts, and checks the callbacks,
 * sound, achievements, analytics events and log it produces. Time is the now field: Wait advances
 * it and ticks the network once, so loads and countdowns finish without real delay. Network builds
 * and initialises the instance for each test, with volume callbacks that write to fields here.
 * ServicesFixture supplies the in-memory save and the recording backend, and the advert log goes
 * to a temporary folder.
 */
using System.Text.Json;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Services.Ads;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Services;

public sealed class SimulatedAdsTests : IDisposable
{
    private readonly ServicesFixture fixture = new();
    private readonly TempFolder temp = new("ads");
    private string folder => temp.Path;
    private float now;
    private float volume = 0.8f;
    /// <summary>
    /// Keeps each volume written, in order, so a test can see the mute and restore steps and not
    /// just the final value.
    /// </summary>
    private readonly List<float> volumesSet = new();

    public SimulatedAdsTests() => fixture.Start();

    public void Dispose()
    {
        fixture.Dispose();
        temp.Dispose();
    }

    private SimulatedAds Network(AdNetworkConfig? config = null)
    {
        var ads = new SimulatedAds(config ?? new AdNetworkConfig(), new AdLog(folder), () => now)
        {
            getVolume = () => volume,
            setVolume = v => { volume = v; volumesSet.Add(v); },
        };
        EM.Ads = ads;
        ads.Initialize();
        // One second is enough for the first loads, so with the default config a rewarded advert
        // is available when this returns.
        Wait(ads, 1f);
        return ads;
    }

    private void Wait(SimulatedAds ads, float seconds)
    {
        // The clock moves before the tick, so the tick sees the new time. Waiting 5 s is one tick,
        // not a series of small ones.
        now += seconds;
        ads.Tick();
    }

    private List<JsonElement> LogLines() =>
        File.ReadAllLines(Path.Combine(folder, AdLog.FileName)).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    private int Events(string name) => fixture.backend.events.Count(e => e.name == name);

    [Fact]
    public void A_rewarded_advert_pays_only_when_closed_after_its_countdown()
    {
        var ads = Network();
        var results = new List<bool>();
        Assert.True(ads.IsRewardedVideoAvailable());

        ads.ShowRewardedVideo(results.Add, "POW_1");
        Assert.Equal(AdFormat.Rewarded, ads.Showing!.format);
        Wait(ads, 2f);
        // A rewarded advert can be closed early, and Close returns true, but the result callback
        // is not called at all, not even with false.
        Assert.True(ads.Close());
        Assert.Empty(results);
        Assert.Equal(0, AchievementsManager.GetAchievementProgress(AchievementType.AdsViewed));
        Assert.False(ads.IsRewardedVideoAvailable());
        // Closing uses up the advert; the next one becomes available after another second of
        // loading.
        Wait(ads, 1f);
        Assert.True(ads.IsRewardedVideoAvailable());

        ads.ShowRewardedVideo(results.Add, "POW_1");
        Wait(ads, 5f);
        ads.Close();
        // Five seconds covers the countdown, so this close pays. The list holds one entry, which
        // also confirms that the early close never reported later.
        Assert.Equal(new[] { true }, results);
        Assert.Null(ads.Showing);
        Assert.Equal(1, AchievementsManager.GetAchievementProgress(AchievementType.AdsViewed));
        Assert.Equal(1, Events("RewardedVideo_POW_1"));
        var closes = LogLines().Where(l => l.GetProperty("action").GetString() == "close").Select(l => l.GetProperty("detail").GetString());
        Assert.Equal(new[] { "closed early", "watched" }, closes);
    }

    /// <summary>
    /// 1 becomes -1 and 5 becomes 3, so the counter drops by two and may go below zero. 150 ends at
    /// 100, not 148, so large values are cut down as well.
    /// </summary>
    [Theory]
    [InlineData(1, -1)]
    [InlineData(5, 3)]
    [InlineData(150, 100)]
    public void A_paid_rewarded_advert_lowers_the_interstitial_counter(int before, int after)
    {
        var ads = Network();
        SaveManager.SaveValue(GameManager.LevelsWithoutInterstitialKey, before);
        ads.ShowRewardedVideo(_ => { }, "Testing");
        Wait(ads, 5f);
        ads.Close();
        Assert.Equal(after, SaveManager.GetIntValue(GameManager.LevelsWithoutInterstitialKey));
    }

    [Fact]
    public void An_interstitial_closes_only_after_its_countdown_and_then_reports_shown()
    {
        var ads = Network();
        var results = new List<bool>();
        ads.ShowInterstitialVideo(results.Add, "LevelWin");
        Wait(ads, 1f);
        // After 1 s the close is refused and the advert stays up, unlike a rewarded one, which
        // closes early without paying. At 3 s in total it is accepted.
        Assert.False(ads.Close());
        Assert.NotNull(ads.Showing);
        Wait(ads, 2f);
        Assert.True(ads.Close());
        Assert.Equal(new[] { true }, results);
        Assert.False(ads.IsInterstitialAvailable());
        Wait(ads, 1f);
        Assert.True(ads.IsInterstitialAvailable());
    }

    [Theory]
    [InlineData(AdFill.NoFill)]
    [InlineData(AdFill.Error)]
    public void A_failing_network_answers_false_and_shows_nothing(AdFill fill)
    {
        var ads = Network(new AdNetworkConfig { rewardedFill = fill, interstitialFill = fill });
        // Error still loads an advert and fails only when it is shown, so availability is true.
        // NoFill fails at the load, so there is nothing to offer. The log differs to match:
        // show-failed or load-failed.
        Assert.Equal(fill == AdFill.Error, ads.IsRewardedVideoAvailable());
        var rewarded = new List<bool>();
        var interstitial = new List<bool>();
        ads.ShowRewardedVideo(rewarded.Add, "POW_0");
        ads.ShowInterstitialVideo(interstitial.Add, "LevelQuit");
        Assert.Equal(new[] { false }, rewarded);
        Assert.Equal(new[] { false }, interstitial);
        Assert.Null(ads.Showing);
        // Sound is muted only for an advert that really opens, so a failed show must not touch the
        // volume.
        Assert.Empty(volumesSet);
        Assert.Equal(0, AchievementsManager.GetAchievementProgress(AchievementType.AdsViewed));
        var actions = LogLines().Select(l => l.GetProperty("action").GetString()).ToList();
        Assert.Contains(fill == AdFill.Error ? "show-failed" : "load-failed", actions);
        // a new interstitial is asked for after the failure
        Assert.Equal("request", LogLines().Last(l => l.GetProperty("format").GetString() == "interstitial").GetProperty("action").GetString());
    }

    [Fact]
    public void The_ad_free_flag_answers_success_at_once_and_keeps_banners_away()
    {
        var ads = Network();
        SaveManager.SaveValue("RemoveAds", 1);
        var results = new List<bool>();
        ads.ShowRewardedVideo(results.Add, "BasicLevelAd");
        ads.ShowInterstitialVideo(results.Add, "LevelWin");
        Assert.Equal(new[] { true, true }, results);
        Assert.Null(ads.Showing);
        // Two calls were answered but one viewed advert is counted, and the rewarded placement
        // still sends its event although nothing was shown.
        Assert.Equal(1, AchievementsManager.GetAchievementProgress(AchievementType.AdsViewed));
        Assert.Equal(1, Events("RewardedVideo_BasicLevelAd"));

        ads.HideBannerAd();
        ads.ShowBannerAd();
        // Long enough for a banner to load if one had been requested.
        Wait(ads, 2f);
        Assert.False(ads.BannerViewExists || ads.BannerShowing);
    }

    [Fact]
    public void Only_one_advert_shows_at_a_time()
    {
        var ads = Network();
        var first = new List<bool>();
        var second = new List<bool>();
        ads.ShowInterstitialVideo(first.Add, "LevelWin");
        ads.ShowRewardedVideo(second.Add, "POW_2");
        ads.ShowInterstitialVideo(second.Add, "LevelQuit");
        // Both later requests are refused at once with false, while the first callback stays
        // unanswered because its advert is still open.
        Assert.Equal(new[] { false, false }, second);
        Assert.Equal("LevelWin", ads.Showing!.placement);
        Assert.Empty(first);
    }

    [Fact]
    public void The_volume_from_before_the_first_open_is_restored()
    {
        var ads = Network();
        ads.ShowRewardedVideo(_ => { }, "POW_0");
        Assert.Equal(0f, volume);
        // The volume is already 0 here. If this call saved the current volume again, closing would
        // restore 0 instead of 0.8.
        ads.MuteAudio(); // a second "opened" before the close
        Wait(ads, 5f);
        ads.Close();
        Assert.Equal(0.8f, volume);
        ads.UnMuteAudio();
        // Two mutes and one restore: the extra UnMuteAudio after the close finds nothing left to
        // restore and writes nothing.
        Assert.Equal(new[] { 0f, 0f, 0.8f }, volumesSet);
    }

    [Fact]
    public void Banners_and_impressions_are_logged_with_the_privacy_flags()
    {
        var ads = Network();
        ads.ShowBannerAd();
        Wait(ads, 1f);
        Assert.True(ads.BannerShowing);
        ads.ShowBannerAd();
        Wait(ads, 1f);
        // Switched on between the first log lines and the banner's close, so the first line must
        // carry false and the last one true.
        EM.SetExtraPrivacySettings();
        ads.HideBannerAd();
        Assert.False(ads.BannerViewExists);

        var impressions = fixture.backend.events.Where(e => e.name == "ad_impression").ToList();
        // One impression for each of the two ShowBannerAd calls.
        Assert.Equal(2, impressions.Count);
        var first = impressions[0].parameters.ToDictionary(p => p.name, p => p.value);
        // the rewarded advert loaded at start-up names the format, whatever produced the revenue
        Assert.Equal("rewarded", first["ad_format"]);
        Assert.Equal(0.0005, (double)first["value"], 6);
        Assert.Equal("USD", first["currency"]);

        var lines = LogLines();
        // each line carries the flags in force when it was written
        Assert.False(lines[0].GetProperty("tagForChildDirectedTreatment").GetBoolean());
        Assert.Equal(("banner", "close", true), (lines[^1].GetProperty("format").GetString(), lines[^1].GetProperty("action").GetString(),
            lines[^1].GetProperty("tagForUnderAgeOfConsent").GetBoolean()));
        Assert.Contains(lines, l => l.GetProperty("unit").GetString() == EM.Data.PrimaryRewardedAdUnit());
    }

    [Fact]
    public void The_shipped_settings_parse()
    {
        var config = AdNetworkConfig.Load(RepoFiles.Assets());
        Assert.Equal(AdFill.Ready, config.rewardedFill);
        // The JSON value starts in lower case while the enum member is NoFill, so parsing must
        // accept that spelling.
        Assert.Equal(AdFill.NoFill, AdNetworkConfig.Parse("{\"bannerFill\": \"noFill\"}").bannerFill);
    }
}
