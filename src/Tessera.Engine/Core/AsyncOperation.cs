namespace Tessera.Engine.Core;

/// <summary>
/// An operation that finishes on a later frame. Routines can yield it; <see cref="completed"/>
/// runs once on the main thread when it finishes (at once when subscribed after the end).
/// </summary>
public class AsyncOperation
{
    private Action<AsyncOperation>? completedHandlers;

    public bool isDone { get; private set; }
    public float progress { get; protected set; }

    public event Action<AsyncOperation> completed
    {
        add
        {
            if (isDone) Safe(value, this);
            else completedHandlers += value;
        }
        remove => completedHandlers -= value;
    }

    /// <summary>Marks the operation done and runs its handlers (call on the main thread).</summary>
    protected internal void Complete()
    {
        if (isDone) return;
        isDone = true;
        progress = 1f;
        var handlers = completedHandlers;
        completedHandlers = null;
        if (handlers == null) return;
        foreach (Action<AsyncOperation> h in handlers.GetInvocationList()) Safe(h, this);
    }

    private static void Safe(Action<AsyncOperation> h, AsyncOperation op)
    {
        try { h(op); }
        catch (Exception e) { EngineLog.Error($"Completion handler failed: {e}"); }
    }
}

/// <summary>An operation with a result.</summary>
public class AsyncOperation<T> : AsyncOperation
{
    public T? Result { get; protected set; }

    /// <summary>Sets the result and completes.</summary>
    protected internal void Complete(T result)
    {
        Result = result;
        Complete();
    }
}

public enum AsyncOperationStatus { None, Succeeded, Failed }

/// <summary>
/// The handle of an asset load: one completion on the main thread with a <see cref="Status"/>
/// and, on success, the <see cref="AsyncOperation{T}.Result"/>; then one explicit
/// <see cref="Release"/> gives back what it holds. Loaders complete it with <see cref="Succeed"/>
/// or <see cref="Fail"/>; a second completion is ignored.
/// </summary>
public sealed class AsyncOperationHandle<T> : AsyncOperation<T> where T : class
{
    private Action<AsyncOperationHandle<T>>? handlers;

    public AsyncOperationHandle(string key) => Key = key;

    /// <summary>The key the asset was asked for.</summary>
    public string Key { get; }
    public AsyncOperationStatus Status { get; private set; }
    public bool IsDone => isDone;
    public string? Error { get; private set; }
    public bool released { get; private set; }
    private Action? release;

    /// <summary>Runs once when the load ends; at once when it has already ended.</summary>
    public event Action<AsyncOperationHandle<T>> Completed
    {
        add
        {
            if (isDone)
            {
                try { value(this); }
                catch (Exception e) { EngineLog.Error($"Load completion handler failed: {e}"); }
            }
            else handlers += value;
        }
        remove => handlers -= value;
    }

    /// <summary>Completes with <paramref name="asset"/>; <paramref name="onRelease"/> runs on the release.</summary>
    public void Succeed(T asset, Action? onRelease = null)
    {
        if (isDone) return;
        Status = AsyncOperationStatus.Succeeded;
        Result = asset;
        release = onRelease;
        Finish();
    }

    public void Fail(string error)
    {
        if (isDone) return;
        Status = AsyncOperationStatus.Failed;
        Error = error;
        Finish();
    }

    /// <summary>Gives back what a successful handle holds, once; a failed or unfinished one holds nothing.</summary>
    public void Release()
    {
        if (Status != AsyncOperationStatus.Succeeded) return;
        if (released)
        {
            EngineLog.Warning($"Asset released twice: {Key}");
            return;
        }
        released = true;
        release?.Invoke();
    }

    private void Finish()
    {
        var h = handlers;
        handlers = null;
        Complete();
        if (h == null) return;
        foreach (Action<AsyncOperationHandle<T>> one in h.GetInvocationList())
        {
            try { one(this); }
            catch (Exception e) { EngineLog.Error($"Load completion handler failed: {e}"); }
        }
    }
}
