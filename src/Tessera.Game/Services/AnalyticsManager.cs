/*
 * Turns game happenings into named events with typed parameters and hands them to
 * RemoteServicesManager. The event methods fill an AnalyticsData and pass it to SendData, which
 * flattens the four maps into one parameter array. While EM.HasExtraPrivacy is true, Initialize
 * leaves the remote services unstarted and SendData drops the event. The manager holds no state,
 * so each call stands alone.
 */
using System.Globalization;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>One event to send: its name and up to four maps of parameters.</summary>
public sealed class AnalyticsData
{
    public AnalyticsData(string eventName) => this.eventName = eventName;

    public string eventName;
    /// <summary>Sent as their text form.</summary>
    public List<KeyValuePair<string, object>>? analyticsObject;
    public List<KeyValuePair<string, int>>? analyticsInts;
    public List<KeyValuePair<string, float>>? analyticsFloat;
    public List<KeyValuePair<string, string>>? analyticsString;
}

/// <summary>The game's event layer: turns game happenings into events with typed parameters.</summary>
public sealed class AnalyticsManager : IAnalytics
{
    /// <summary>The user property that allows ad-personalisation signals.</summary>
    public const string AdPersonalizationProperty = "allow_personalized_ads";

    private static RemoteServicesManager Remote => RemoteServicesManager.Instance;

    public void Initialize()
    {
        if (EM.HasExtraPrivacy) return;
        // The desktop build shows no personalised adverts, so the signals stay off.
        Remote.SetUserPropertyLater(AdPersonalizationProperty, "false");
        Remote.InitializeServices();
    }

    public void SendEvent(string name) => CleanAnalytic(name);

    public void SendData(AnalyticsData value)
    {
        // A null or empty event name is dropped silently, like any event under extra privacy.
        if (EM.HasExtraPrivacy || string.IsNullOrEmpty(value.eventName)) return;
        // Tests for null, not for emptiness: a map that is present but empty goes on and sends the
        // event with an empty parameter array.
        if (value.analyticsObject == null && value.analyticsInts == null && value.analyticsFloat == null && value.analyticsString == null)
        {
            RemoteServicesManager.SendEvents(value.eventName);
            return;
        }
        var parameters = new List<EventParameter>();
        // The invariant culture keeps the text the same on every system, so 1.5 is sent as "1.5"
        // and not "1,5"; a null value becomes "". Keys repeated across the maps are not merged.
        foreach (var (k, v) in value.analyticsObject ?? []) parameters.Add(EventParameter.Text(k, Convert.ToString(v, CultureInfo.InvariantCulture) ?? ""));
        foreach (var (k, v) in value.analyticsInts ?? []) parameters.Add(EventParameter.Integer(k, v));
        foreach (var (k, v) in value.analyticsFloat ?? []) parameters.Add(EventParameter.Real(k, v));
        foreach (var (k, v) in value.analyticsString ?? []) parameters.Add(EventParameter.Text(k, v));
        RemoteServicesManager.SendEvents(value.eventName, parameters.ToArray());
    }

    public void CleanAnalytic(string name) => SendData(new AnalyticsData(name));

    /// <summary>
    /// For "3_12" the save item "3_12_progress" is read: non-zero sends Level_Continue, zero sends
    /// Level_Start, both with Category 3 and ID 12. A key such as "bonus" gives 0 for both numbers,
    /// and the full key still goes along as LevelName.
    /// </summary>
    public void LevelStart(string levelName)
    {
        if (EM.HasExtraPrivacy) return;
        string[] fields = levelName.Split('_');
        bool stored = SaveManager.GetItemValue(levelName + "_progress") != 0;
        var data = new AnalyticsData(stored ? "Level_Continue" : "Level_Start")
        {
            analyticsInts = [new("Category", Field(fields, 0)), new("ID", Field(fields, 1))],
            analyticsString = [new("LevelName", levelName)],
        };
        SendData(data);
    }

    /// <summary>A field of the level key as an integer; 0 when it is missing or no number.</summary>
    private static int Field(string[] fields, int index) =>
        index < fields.Length && int.TryParse(fields[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;

    public void LevelEnd(string levelName) => Named("Level_Finish", levelName);
    public void LevelReset(string levelName) => Named("Level_Reset", levelName);
    /// <summary>
    /// The type becomes part of the event name, so each power-up type is an event of its own, not a
    /// parameter.
    /// </summary>
    public void PowerUpUse(string type, string levelName) => Named("PowerUpUse_" + type, levelName);

    private void Named(string eventName, string levelName) =>
        SendData(new AnalyticsData(eventName) { analyticsString = [new("LevelName", levelName)] });

    public void DailyReward(int value) => SendData(new AnalyticsData("DailyReward") { analyticsInts = [new("Days", value)] });

    public void InstalationSource()
    {
        // Returning here also skips EM.InstalationSource(), which would otherwise run before
        // SendData makes its own check.
        if (EM.HasExtraPrivacy) return;
        SendData(new AnalyticsData("InstalationSouce") { analyticsString = [new("Source", EM.InstalationSource())] });
    }
}
