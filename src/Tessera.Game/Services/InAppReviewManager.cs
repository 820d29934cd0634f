using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>The platform's review card: a handle is asked for, then the flow is launched with it.</summary>
public interface IReviewService
{
    /// <summary>Calls back with a handle, or null when no review can be asked for now.</summary>
    void RequestReviewFlow(Action<object?> done);
    /// <summary>Shows the review; calls back with true when the launch failed.</summary>
    void LaunchReviewFlow(object handle, Action<bool> failed);
}

/// <summary>The desktop's review: the game's page opens in the browser through the safe link opener, its address told in a notice.</summary>
public sealed class DesktopReviewService : IReviewService
{
    public void RequestReviewFlow(Action<object?> done) => done(string.IsNullOrEmpty(PageLink()) ? null : PageLink());

    public void LaunchReviewFlow(object handle, Action<bool> failed) => failed(!GameConfigData.OpenPage((string)handle));

    private static string PageLink() => EM.Device.IsAndroid ? EM.Data.rateMeLinkAndroid : EM.Data.rateMeLinkIOS;
}

/// <summary>
/// Asks satisfied players for a rating: the review flow on request (falling back to the game's own
/// rate popup when its launch fails), and the automatic offer of that popup after enough levels.
/// </summary>
public sealed class InAppReviewManager
{
    public const string RateMeKey = "RateMe";
    public const string RateMeAtLevelKey = "RateMeAtLevel";

    private static InAppReviewManager? instance
    {
        get => GameContext.Current.Instance<InAppReviewManager>();
        set => GameContext.Current.SetInstance(value);
    }
    public static InAppReviewManager Instance => instance ??= new InAppReviewManager(new DesktopReviewService());

    private readonly IReviewService _reviewManager;
    private object? _reviewInfo;

    public InAppReviewManager(IReviewService service) => _reviewManager = service;

    /// <summary>Makes this the manager reached through <see cref="Instance"/>.</summary>
    public InAppReviewManager MakeCurrent() => instance = this;

    public static void ResetStatics() => instance = null;

    public void RateAndReview() => _reviewManager.RequestReviewFlow(handle =>
    {
        if (handle == null)
        {
            DLog.Log("Review: no review can be asked for now");
            return;
        }
        _reviewInfo = handle;
        _reviewManager.LaunchReviewFlow(handle, failed =>
        {
            _reviewInfo = null;
            if (failed) DirectlyOpen();
        });
    });

    /// <summary>The game's own rate popup.</summary>
    public void DirectlyOpen() => EM.Data.ShowRateMe();

    public bool HasHandle => _reviewInfo != null;

    /// <summary>
    /// The automatic offer, on every switch of the menu: on a page above 0, when the popup was never
    /// shown and at least "RateMeAtLevel" levels were played.
    /// </summary>
    public static bool OfferOnMenuPage(int pageIndex, int playedLevels, Func<string, int, int> remoteInt)
    {
        if (pageIndex <= 0 || EM.Prefs.HasKey(RateMeKey)) return false;
        if (playedLevels < remoteInt(RateMeAtLevelKey, RemoteDefaults.Int(RateMeAtLevelKey))) return false;
        EM.Data.OfferRateMe();
        return true;
    }
}
