namespace Tessera.Engine.Core;

/// <summary>
/// The current one of something (the running host, its world): seen by the code that set it and by
/// the tasks and threads that code starts, so worlds run side by side (tests) each see their own.
/// Code that never set one sees the one set last anywhere (the desktop game has one).
/// </summary>
internal sealed class FlowCurrent<T> where T : class
{
    private readonly AsyncLocal<T?> flow = new();
    private T? last;

    public T? Value => flow.Value ?? Volatile.Read(ref last);

    /// <summary>The one this code (or the code that started it) set; null when it set none.</summary>
    public T? Own => flow.Value;

    public void Set(T value)
    {
        flow.Value = value;
        Volatile.Write(ref last, value);
    }

    /// <summary>Forgets <paramref name="value"/> wherever it is the current one.</summary>
    public void Clear(T value)
    {
        if (flow.Value == value) flow.Value = null;
        Interlocked.CompareExchange(ref last, null, value);
    }
}
