namespace Tessera.Game.Shell;

/// <summary>How a rewarded advert request ended.</summary>
public enum RewardedOutcome
{
    /// <summary>Watched to its reward: pay.</summary>
    Watched,
    /// <summary>No advert could be shown.</summary>
    Unavailable,
    /// <summary>Closed before its reward; the network answers nothing then, only its end.</summary>
    ClosedEarly,
}

/// <summary>
/// One rewarded advert at a time for one caller, with a single outcome: its answer, or its end
/// without reward. A late answer after an early close is ignored, so nothing is paid twice and
/// nothing stays waiting.
/// </summary>
public sealed class RewardedRequest
{
    /// <summary>Localised "No advert is available right now".</summary>
    public const string UnavailableKey = "Ads_Unavailable";

    /// <summary>Tells the player that no advert can be shown now.</summary>
    public static void TellUnavailable() => EM.Notice.Show(Localization.Text(UnavailableKey));

    private IAds? ads;
    private string placement = "";
    private Action<RewardedOutcome>? done;
    private Action<string, bool>? ended;
    private int generation;

    public bool Pending { get; private set; }

    /// <summary>Asks <see cref="EM.Ads"/> for an advert at <paramref name="at"/>; false (and nothing asked) while one is pending.</summary>
    public bool Show(string at, Action<RewardedOutcome> outcome)
    {
        if (Pending) return false;
        Pending = true;
        ads = EM.Ads;
        placement = at;
        done = outcome;
        int id = ++generation;
        ended ??= OnEnded;
        ads.OnRewardedVideoEnded += ended;
        ads.ShowRewardedVideo(watched =>
        {
            if (id == generation) Finish(watched ? RewardedOutcome.Watched : RewardedOutcome.Unavailable);
        }, at);
        return true;
    }

    private void OnEnded(string at, bool paid)
    {
        if (Pending && !paid && at == placement) Finish(RewardedOutcome.ClosedEarly);
    }

    private void Finish(RewardedOutcome outcome)
    {
        Pending = false;
        generation++;
        if (ads != null && ended != null) ads.OnRewardedVideoEnded -= ended;
        var then = done;
        done = null;
        then?.Invoke(outcome);
    }
}
