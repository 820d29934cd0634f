using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Economy;

/// <summary>
/// A button that grants an amount of one currency for free, after a rewarded advert or for soft
/// currency, then locks for a cooldown kept in the secure preferences as a UTC moment of the
/// device clock (so it survives restarts), showing the time left while locked.
/// </summary>
public sealed class RewardButton : MonoBehaviour
{
    public const string AdWaitTimeKey = "GemsAd_WaitTime";
    public const string NextInKey = "Generic_NextIn";

    public ChargeType chargeType;
    public CurrencyType rewardType = CurrencyType.HardCurrency;
    public int rewardAmount = 1;
    public int rewardCost = 100;
    public int cooldownMinutes;
    public string cooldownKey = "";
    public string remoteRewardValue = "";
    public string remoteRewardCost = "";
    public Transform? rewardIcon;
    public GameObject? labelObject, timerObject, cantBuy;
    public Text? timerText, costText, rewardText;
    public BasicButton? button;
    public string predateDescription = "";
    public bool subscribed;

    private readonly RewardedRequest advert = new();
    private Action<float>? tick;
    private Action? press;

    /// <summary>Whether an advert this button asked for is still running.</summary>
    public bool waitingForAd => advert.Pending;

    protected override void OnEnable()
    {
        if (remoteRewardCost.Length > 0)
        {
            rewardCost = LevelServices.GetRemoteInt(remoteRewardCost, rewardCost);
            if (costText != null) costText.text = Amount(rewardCost);
        }
        if (remoteRewardValue.Length > 0)
        {
            rewardAmount = LevelServices.GetRemoteInt(remoteRewardValue, rewardAmount);
            if (rewardText != null) rewardText.text = Amount(rewardAmount);
        }
        if (chargeType == ChargeType.Ad) cooldownMinutes = LevelServices.GetRemoteInt(AdWaitTimeKey, cooldownMinutes);
        press ??= OnButtonPressed;
        if (button != null) button.onClick += press;
        predateDescription = Localization.Text(NextInKey) + "<br>";
        RefreshUI();
    }

    protected override void OnDisable()
    {
        if (press != null && button != null) button.onClick -= press;
        Unsubscribe();
    }

    /// <summary>"###,###": group separators, and zero shows as empty.</summary>
    public static string Amount(int value) => Shown.Number(value, "#,#");

    /// <summary>
    /// Time until the stored unlock moment on the device's UTC clock, never more than the cooldown
    /// itself (a clock set back cannot lengthen the lock).
    /// </summary>
    public TimeSpan GetRemainingTime()
    {
        var until = SaveManager.Secure.GetDateTime(cooldownKey, DateTime.MinValue);
        var left = until - DailyClock.DeviceUtcNow;
        var cap = TimeSpan.FromMinutes(Math.Max(0, cooldownMinutes));
        return left > cap ? cap : left;
    }

    public bool locked => cooldownMinutes >= 1 && GetRemainingTime() > TimeSpan.Zero;

    public void RefreshUI()
    {
        bool isLocked = locked;
        labelObject?.SetActive(!isLocked);
        timerObject?.SetActive(isLocked);
        if (isLocked && timerText != null) SetRemainingTime(1);
    }

    /// <summary>The one-second tick: the time left, or back to the label once it ran out.</summary>
    public void SetRemainingTime(float _)
    {
        if (cooldownMinutes <= 0 || timerObject == null || !timerObject.activeSelf) return;
        var left = GetRemainingTime();
        if (left <= TimeSpan.Zero)
        {
            Unsubscribe();
            RefreshUI();
            return;
        }
        if (timerText == null) return;
        if (!subscribed)
        {
            tick ??= SetRemainingTime;
            TimeManager.OneSecondEV += tick;
            subscribed = true;
        }
        timerText.text = predateDescription + " " + Extensions.GetRemainingTimeForSpan(left);
    }

    public void UpdatePerSecond() => SetRemainingTime(1);

    public void OnButtonPressed()
    {
        if (advert.Pending) return;
        if (cooldownMinutes > 0 && GetRemainingTime() > TimeSpan.Zero) return;
        switch (chargeType)
        {
            case ChargeType.Free:
                GrantReward();
                ApplyCooldown();
                break;
            case ChargeType.Ad:
                // Closed early: nothing paid, and the button can be pressed again.
                advert.Show(cooldownKey, outcome =>
                {
                    if (outcome != RewardedOutcome.ClosedEarly) OnAdFinished(outcome == RewardedOutcome.Watched);
                });
                break;
            case ChargeType.SoftCurrency:
                if (!EconomyManager.ChargeCurrency(CurrencyType.SoftCurrency, rewardCost))
                {
                    EM.Audio?.PlaySound2D("Warning");
                    EM.Haptics?.Shake(HapticsManager.strength.strong);
                    cantBuy?.SetActive(true);
                    return;
                }
                GrantReward();
                ApplyCooldown();
                break;
        }
    }

    /// <summary>The advert's answer: a watched one grants and locks; one that could not be shown says so.</summary>
    public void OnAdFinished(bool success)
    {
        if (!success)
        {
            RewardedRequest.TellUnavailable();
            return;
        }
        GrantReward();
        ApplyCooldown();
    }

    public void GrantReward()
    {
        if (rewardIcon != null && EM.Particles != null && CurrencyTargets.Current((int)rewardType) is { } target)
            EM.Particles!.SpawnParticles(UIPoints.ScreenCenter(rewardIcon), UIPoints.ScreenCenter(target), rewardAmount, (int)rewardType);
        EconomyManager.GrantCurrency(rewardType, rewardAmount);
        if (cooldownKey.Length > 0) EM.Analytics.SendEvent(cooldownKey);
    }

    public void ApplyCooldown()
    {
        if (cooldownMinutes > 0 && cooldownKey.Length > 0)
            // Registered, so the lock travels with the save record: a second device cannot pay it again.
            SaveManager.SetDateValue(cooldownKey, DailyClock.DeviceUtcNow.AddMinutes(cooldownMinutes));
        RefreshUI();
    }

    private void Unsubscribe()
    {
        if (!subscribed) return;
        if (tick != null) TimeManager.OneSecondEV -= tick;
        subscribed = false;
    }
}
