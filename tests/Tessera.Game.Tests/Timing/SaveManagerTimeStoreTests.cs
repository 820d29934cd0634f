/*
 * Runs two game sessions over an in-memory SaveManager to show that the trusted time survives a
 * restart. The first session fetches online and stores its dates; the second has a new store and
 * no network, and must read them back.
 */
using Tessera.Game.Persistence;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Time;

public class SaveManagerTimeStoreTests
{
    [Fact]
    public void TheTimeKeysLiveInTheSecurePreferencesAndAreRegistered()
    {
        using var env = new TimeEnv();
        SaveManager.InitInMemory();
        try
        {
            using var server = CraftedNtpServer.Good();
            env.UseServers(server.Port, "127.0.0.1");
            var store = new SaveManagerTimeStore();
            var online = new TimeManager(store, env.Device, () => true, "DE");
            online.Start();
            env.TickUntil(online, () => online.Source == TimeState.Fetched);
            online.SetDateForLocalTime("NextDailyRewardDate", 8);

            // the next run starts offline and goes on from the stored time
            CastleTime.Reset();
            // Without this reset the first session's readiness could satisfy the check below.
            TimeManager.ResetStatics();
            var offline = new TimeManager(new SaveManagerTimeStore(), env.Device, () => false, "DE");
            offline.Start();

            Assert.True(TimeManager.IsReady());
            Assert.Equal(CraftedNtpServer.DefaultTime, offline.GetTime());
            // DateTime equality ignores Kind, so a lost UTC mark would only show here.
            Assert.Equal(DateTimeKind.Utc, offline.GetTime().Kind);
            Assert.Equal(CraftedNtpServer.DefaultTime, offline.FirstTime);
            // The first argument is the superset: other registered keys are allowed.
            Assert.Subset(SaveManager.dateKeys.ToHashSet(), new HashSet<string> { "LastKnownLegitTime", "FirstTime", "NextDailyRewardDate" });
            Assert.Contains("HoursDifference", SaveManager.intKeys);
        }
        finally
        {
            SaveManager.Shutdown();
        }
    }
}
