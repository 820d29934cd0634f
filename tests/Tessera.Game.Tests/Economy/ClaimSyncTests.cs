/*
 * Plays one player's daily rewards on two devices that share a cloud save and checks that a claim
 * is paid once. CloudRig makes the devices and carries their saves, while the clock stays at one
 * noon so that both see the same day. The order matters: device A claims and uploads, device B
 * starts, takes the cloud record and pumps, and only then is the economy told that a record was
 * applied.
 */
using Tessera.Engine.Core;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Persistence;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Economy;

/// <summary>Daily claims on two devices of one player, through the cloud save.</summary>
public sealed class ClaimSyncTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly CloudRig rig = new();
    /// <summary>
    /// A single day worth 50 coins, so a second payment would show at once as 100.
    /// </summary>
    private readonly WeeklyCalendar weekly = new(new WeeklyRewardsConfig
    {
        rewards = [new DailyRewardValuesArray { values = [new DailyRewardValues { currency = CurrencyType.SoftCurrency, amount = 50 }] }],
    });

    public ClaimSyncTests()
    {
        DailyClock.Device = new ManualDeviceClock(new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc));
    }

    public void Dispose()
    {
        rig.Dispose();
        host.Dispose();
    }

    private static RewardButton FreeGems()
    {
        // 1440 minutes are 24 hours. Each call makes a new button with the same cooldown key, so a
        // lock seen on the second device can only come from stored state.
        var b = new GameObject("FreeGems").AddComponent<RewardButton>();
        (b.chargeType, b.rewardType, b.rewardAmount, b.cooldownMinutes, b.cooldownKey) = (ChargeType.Free, CurrencyType.HardCurrency, 150, 1440, "FreeGems");
        return b;
    }

    private static int Saved(string currency) => SaveManager.GetIntValue(currency);

    [Fact]
    public void A_day_claimed_on_one_device_is_not_paid_again_on_another_that_keeps_the_cloud_save()
    {
        var a = rig.NewDevice("A").Start();
        Assert.True(weekly.PayReward());
        FreeGems().OnButtonPressed();
        Assert.Equal((50, 150), (Saved("SoftCurrency"), Saved("HardCurrency")));
        a.Cloud.SetAndUpload();
        a.Pump();

        var b = rig.NewDevice("B").Start();
        b.Dialogs.ChooseCloud!();
        b.Pump();
        EconomyStartup.RecordApplied();
        Assert.False(WeeklyCalendar.IsClaimable());
        Assert.False(weekly.PayReward());
        var gems = FreeGems();
        // The clock has not moved since the claim, so nearly the whole 24 hours must remain.
        Assert.True(gems.GetRemainingTime() > TimeSpan.FromHours(23));
        gems.OnButtonPressed();
        Assert.Equal((50, 150), (Saved("SoftCurrency"), Saved("HardCurrency")));
        Assert.Equal(1, weekly.todayDay + 1); // day 1 of the cycle, claimed
    }

    [Fact]
    public void A_claim_stored_by_an_older_version_in_the_plain_preferences_still_counts()
    {
        rig.NewDevice("A").Start();
        EM.Prefs.SetInt(WeeklyCalendar.DayKey, 3);
        EM.Prefs.SetString(WeeklyCalendar.TimeKey, DailyClock.FormatTicks(WeeklyCalendar.TodayStamp()));
        Assert.False(WeeklyCalendar.IsClaimable());
        // The stored 3 counts claims, today's included, so today's zero-based index is 2.
        Assert.Equal(2, weekly.todayDay);
    }
}
