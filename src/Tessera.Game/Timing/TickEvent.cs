namespace Tessera.Game.Timing;

/// <summary>
/// An event for many handlers: subscribing and unsubscribing cost O(1) (amortised), handlers run
/// in the order they were added; one that throws is logged and the others still run. A handler added while the event is raised runs from the next
/// raise on; one removed during a raise is not called once removed. Like a multicast delegate,
/// removing a handler added twice removes the later one.
/// </summary>
public sealed class TickEvent
{
    private Action<float>?[] handlers = new Action<float>?[8];
    private readonly Dictionary<Action<float>, List<int>> slots = new();
    private int count;  // used slots, live or removed
    private int live;
    private int raising;

    public int Count => live;

    public void Add(Action<float>? handler)
    {
        if (handler == null) return;
        if (count == handlers.Length)
        {
            if (raising == 0 && live < count / 2) Compact();
            if (count == handlers.Length) Array.Resize(ref handlers, handlers.Length * 2);
        }
        handlers[count] = handler;
        if (!slots.TryGetValue(handler, out var list)) slots[handler] = list = new List<int>(1);
        list.Add(count);
        count++;
        live++;
    }

    public void Remove(Action<float>? handler)
    {
        if (handler == null || !slots.TryGetValue(handler, out var list)) return;
        int slot = list[^1];
        list.RemoveAt(list.Count - 1);
        if (list.Count == 0) slots.Remove(handler);
        handlers[slot] = null;
        live--;
        if (raising == 0 && live < count / 4 && count > 64) Compact();
    }

    public void Raise(float value)
    {
        int end = count;
        raising++;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var h = handlers[i];
                if (h == null) continue;
                try { h(value); }
                catch (Exception e) { DLog.LogError("Tick handler failed: " + e); }
            }
        }
        finally
        {
            raising--;
        }
    }

    public void Clear()
    {
        Array.Clear(handlers, 0, count);
        slots.Clear();
        count = 0;
        live = 0;
    }

    private void Compact()
    {
        int w = 0;
        foreach (var list in slots.Values) list.Clear();
        for (int r = 0; r < count; r++)
        {
            var h = handlers[r];
            if (h == null) continue;
            handlers[w] = h;
            slots[h].Add(w);
            w++;
        }
        Array.Clear(handlers, w, count - w);
        count = w;
    }
}
