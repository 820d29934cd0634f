/*
 * Shuts the static SaveManager down when xUnit disposes the test object, so no open store reaches
 * the next test.
 */
using Tessera.Engine.Core;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Persistence;

/// <summary>Leaves SaveManager closed after a test.</summary>
public abstract class SaveManagerTestBase : IDisposable
{
    public virtual void Dispose()
    {
        SaveManager.Shutdown();
        GC.SuppressFinalize(this);
    }
}
