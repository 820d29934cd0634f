using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Game.Tests.Services;

/// <summary>A memory store, placeholder services and a facade over a recording service, completions run at once.</summary>
internal sealed class ServicesFixture : IDisposable
{
    public readonly RecordingBackend backend = new();
    public readonly RemoteServicesManager remote;
    public readonly AnalyticsManager analytics = new();

    public ServicesFixture()
    {
        SaveManager.InitInMemory();
        remote = RemoteServicesManager.Install(backend, run => run());
        remote.localNow = () => new DateTime(2026, 3, 4, 5, 6, 7);
    }

    /// <summary>Starts the service and completes its check.</summary>
    public void Start()
    {
        analytics.Initialize();
        backend.CompleteCheck();
    }

    public void Dispose()
    {
        SaveManager.Shutdown();
    }
}
