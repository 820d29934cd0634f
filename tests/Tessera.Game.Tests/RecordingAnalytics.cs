/*
 * Appends event names to a list the caller owns, so a test can check calls in order;
 * DailyReward(5) adds "DailyReward:5", while Initialize, InstalationSource and PowerUpUse leave no
 * trace.
 */
using Tessera.Game.Shell;

namespace Tessera.Game.Tests;

/// <summary>Analytics that records the names of the events sent.</summary>
internal sealed class RecordingAnalytics(List<string> sent) : IAnalytics
{
    public void Initialize() { }
    public void SendEvent(string name) => sent.Add(name);
    public void InstalationSource() { }
    public void CleanAnalytic(string name) => sent.Add(name);
    public void PowerUpUse(string type, string levelName) { }
    public void DailyReward(int value) => sent.Add("DailyReward:" + value);
}
