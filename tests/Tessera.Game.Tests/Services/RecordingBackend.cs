/*
 * Lets tests play the remote service in memory and decide when it becomes ready. Only the
 * dependency check waits: CheckDependencies keeps the callback and CompleteCheck fires it, while
 * setting defaults and fetching call back at once. Values are looked up in the fetched table first
 * and then in the defaults.
 */
using Tessera.Game.Services;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Services;

/// <summary>A service that records what it was told and completes its dependency check when the test says so.</summary>
internal sealed class RecordingBackend : IRemoteServicesBackend
{
    public readonly List<(string name, IReadOnlyList<EventParameter> parameters)> events = new();
    public readonly Dictionary<string, object> fetched = new();
    public IReadOnlyDictionary<string, (RemoteValueKind kind, object value)>? defaults;
    public Action<string>? pendingCheck;
    public int checks;
    public string userId = "";

    public void CheckDependencies(Action<string> done)
    {
        checks++;
        pendingCheck = done;
    }

    /// <summary>
    /// Throws if no check was requested before. The callback is kept, so a test can report a status
    /// more than once.
    /// </summary>
    public void CompleteCheck(string status = RemoteServicesManager.Available) => pendingCheck!(status);

    public void SetAnalyticsCollection(bool enabled) { }
    public void SetUserId(string id) => userId = id;
    public void SetUserProperty(string name, string value) { }
    public void SetSessionTimeout(TimeSpan timeout) { }
    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters) => events.Add((name, parameters));
    public void SetCrashCollection(bool enabled) { }

    public void SetDefaults(IReadOnlyDictionary<string, (RemoteValueKind kind, object value)> table, Action done)
    {
        defaults = table;
        done();
    }

    /// <summary>
    /// Copies nothing: an entry a test puts into fetched is visible to TryGetValue from that
    /// moment, even without a fetch.
    /// </summary>
    public void FetchAndActivate(Action<bool> done) => done(true);

    public bool TryGetValue(string key, out object? value)
    {
        if (fetched.TryGetValue(key, out value)) return true;
        if (defaults != null && defaults.TryGetValue(key, out var d))
        {
            value = d.value;
            return true;
        }
        value = null;
        return false;
    }

    public IEnumerable<string> Names => events.Select(e => e.name);
}
