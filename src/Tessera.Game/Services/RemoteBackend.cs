using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>One typed event parameter: text, 64-bit integer or double.</summary>
public readonly record struct EventParameter(string name, object value)
{
    public static EventParameter Text(string name, string value) => new(name, value);
    public static EventParameter Integer(string name, long value) => new(name, value);
    public static EventParameter Real(string name, double value) => new(name, value);
}

/// <summary>
/// The analytics, remote-configuration and crash-report service the game talks to. Completions
/// may arrive on any thread; the facade brings them to the main thread.
/// </summary>
public interface IRemoteServicesBackend
{
    /// <summary>Checks what the service needs; the callback gets "Available" or the reason it is not.</summary>
    void CheckDependencies(Action<string> done);
    void SetAnalyticsCollection(bool enabled);
    void SetUserId(string id);
    void SetUserProperty(string name, string value);
    void SetSessionTimeout(TimeSpan timeout);
    void LogEvent(string name, IReadOnlyList<EventParameter> parameters);
    void SetCrashCollection(bool enabled);
    /// <summary>Installs the built-in values with their kinds.</summary>
    void SetDefaults(IReadOnlyDictionary<string, (RemoteValueKind kind, object value)> defaults, Action done);
    /// <summary>Fetches the remote document and makes its values current; the callback tells whether it did.</summary>
    void FetchAndActivate(Action<bool> done);
    /// <summary>The current value of a key (long, double, bool or string); false when it has none.</summary>
    bool TryGetValue(string key, out object? value);
}

/// <summary>No service at all: the dependency check fails, so events stay queued and reads give their fallbacks.</summary>
public sealed class NoRemoteBackend : IRemoteServicesBackend
{
    public void CheckDependencies(Action<string> done) => done("Unavailable: no analytics service on this build");
    public void SetAnalyticsCollection(bool enabled) { }
    public void SetUserId(string id) { }
    public void SetUserProperty(string name, string value) { }
    public void SetSessionTimeout(TimeSpan timeout) { }
    public void LogEvent(string name, IReadOnlyList<EventParameter> parameters) { }
    public void SetCrashCollection(bool enabled) { }
    public void SetDefaults(IReadOnlyDictionary<string, (RemoteValueKind kind, object value)> defaults, Action done) => done();
    public void FetchAndActivate(Action<bool> done) => done(false);

    public bool TryGetValue(string key, out object? value)
    {
        value = null;
        return false;
    }
}
