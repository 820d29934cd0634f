using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;
using Input = Tessera.Engine.Input.Input;

namespace Tessera.Game.Services.Ads;

/// <summary>
/// Draws the simulated network's adverts in the game window: a full-window card with the countdown,
/// a close button that pays once the countdown is over and an early "X" that closes without reward;
/// and the banner strip at the foot of the window, in the room the painting screen keeps for it.
/// Escape is the "X".
/// </summary>
public sealed class AdOverlay : MonoBehaviour
{
    public const int SortingOrder = 1900;
    /// <summary>The banner strip's height in the UI's reference units (a phone banner's share of the screen).</summary>
    public const float BannerHeight = UIKit.BannerHeight;

    public SimulatedAds ads = null!;
    public GameObject fullWindow = null!, banner = null!;
    public Text title = null!, countdown = null!;
    public BasicButton closeButton = null!, earlyClose = null!;

    public static AdOverlay Create(Transform parent, SimulatedAds ads)
    {
        var root = UIKit.Canvas("Adverts", parent, sortingOrder: SortingOrder);
        var overlay = root.AddComponent<AdOverlay>();
        overlay.ads = ads;

        var strip = UIKit.Panel("Banner", root.transform, new Color(0.2f, 0.5f, 0.85f), stretch: false);
        var rect = strip.gameObject.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(0, 0);
        rect.anchorMax = new Vector2(1, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(0, BannerHeight);
        UIKit.Label("Text", strip.transform, "Ad_Banner", UIKit.BodySize, Color.white).gameObject.GetComponent<RectTransform>()!.Stretch();
        overlay.banner = strip.gameObject;
        overlay.banner.SetActive(false);

        var back = UIKit.Panel("FullWindow", root.transform, new Color(0.08f, 0.09f, 0.13f, 0.97f));
        overlay.fullWindow = back.gameObject;
        var card = UIKit.Panel("Card", back.transform, new Color(0.95f, 0.78f, 0.32f), stretch: false);
        card.Place(0.5f, 0.55f, 820, 620);
        overlay.title = UIKit.Plain("Title", card.transform, "", UIKit.TitleSize, UIKit.Ink);
        overlay.title.Place(0.5f, 0.8f, 780, 100);
        UIKit.Label("Sponsor", card.transform, "Ad_Sponsor", UIKit.BodySize, UIKit.Ink).Place(0.5f, 0.6f, 780, 80);
        overlay.countdown = UIKit.Plain("Countdown", card.transform, "", UIKit.TitleSize * 1.4f, UIKit.Ink);
        overlay.countdown.Place(0.5f, 0.35f, 780, 140);
        overlay.closeButton = UIKit.Button("Close", back.transform, "Button_Close", () => ads.Close());
        overlay.closeButton.Place(0.5f, 0.18f, 400, 120);
        overlay.earlyClose = UIKit.Button("EarlyClose", back.transform, "", () => overlay.CloseEarly(), new Color(0.3f, 0.31f, 0.36f));
        overlay.earlyClose.Place(0.92f, 0.95f, 100, 100);
        UIKit.Plain("X", overlay.earlyClose.transform, "X", UIKit.ButtonSize, Color.white).gameObject.GetComponent<RectTransform>()!.Stretch();
        overlay.fullWindow.SetActive(false);

        return overlay;
    }

    /// <summary>The "X": a rewarded advert closes without reward; an interstitial only once its countdown is over.</summary>
    public void CloseEarly() => ads.Close();

    /// <summary>Escape is taken after every update, so the back key's handlers see the advert up and leave it alone.</summary>
    protected override void LateUpdate()
    {
        if (ads.Showing != null && Input.backPressed) CloseEarly();
    }

    protected override void Update()
    {
        ads.Tick();
        if (EM.IsSkipAds && ads.BannerViewExists) ads.HideBannerAd();
        var showing = ads.Showing;
        fullWindow.SetActive(showing != null);
        if (showing != null)
        {
            float left = showing.Remaining(Time.time);
            bool rewarded = showing.format == AdFormat.Rewarded;
            title.text = Localization.Text(rewarded ? "Ad_WatchForReward" : "Ad_Title");
            countdown.text = left > 0 ? Shown.Number((long)Math.Ceiling(left)) : rewarded ? Localization.Text("Ad_RewardEarned") : "";
            closeButton.gameObject.SetActive(left <= 0);
            // an interstitial can only be left once its countdown is over
            earlyClose.gameObject.SetActive(rewarded && left > 0);
        }
        banner.SetActive(BannerVisible(ads));
    }

    /// <summary>The banner's strip is drawn while the banner shows and no dialog is open: a dialog never meets it.</summary>
    public static bool BannerVisible(IAds ads) => ads.BannerShowing && PopupManager.Instance?.AnyPopupOpen() != true;
}
