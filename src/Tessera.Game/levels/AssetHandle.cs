using Tessera.Engine.Core;

namespace Tessera.Game.Levels;

/// <summary>A load of one asset by address: one completion on the main thread, then an explicit release.</summary>
public sealed class AssetHandle<T> where T : class
{
    private Action<AssetHandle<T>>? handlers;
    internal Action? release;

    internal AssetHandle(string address) => this.address = address;

    public string address { get; }
    public AsyncOperationStatus Status { get; private set; }
    public T? Result { get; private set; }
    public bool IsDone { get; private set; }
    public bool released { get; private set; }

    /// <summary>Runs once when the load ends; at once when it has ended already.</summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            if (IsDone) value(this);
            else handlers += value;
        }
        remove => handlers -= value;
    }

    internal void Finish(T? result, Action? releaseAction)
    {
        if (IsDone) return;
        Result = result;
        Status = result != null ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed;
        release = releaseAction;
        IsDone = true;
        var h = handlers;
        handlers = null;
        h?.Invoke(this);
    }

    internal void Release()
    {
        if (released) return;
        released = true;
        release?.Invoke();
    }
}
