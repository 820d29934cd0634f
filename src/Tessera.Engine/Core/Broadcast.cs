namespace Tessera.Engine.Core;

/// <summary>
/// A membership list with O(1) add and remove, for notifications that reach thousands of
/// receivers. <see cref="Add"/> returns a slot token that <see cref="Remove"/> takes back.
/// Members added during <see cref="Invoke"/> are not called in that pass; removed ones are not
/// called once removed. Slots are reused, so call order is not insertion order.
/// </summary>
public sealed class Broadcast<T> where T : class
{
    private T?[] items = new T?[16];
    private int[] generation = new int[16];
    private readonly Stack<int> free = new();
    private readonly List<int> freedWhileInvoking = new();
    private int invoking;
    private int high;

    /// <summary>Number of current members.</summary>
    public int Count { get; private set; }

    public BroadcastToken Add(T member)
    {
        ArgumentNullException.ThrowIfNull(member);
        int slot;
        if (free.Count > 0) slot = free.Pop();
        else
        {
            if (high == items.Length)
            {
                Array.Resize(ref items, high * 2);
                Array.Resize(ref generation, high * 2);
            }
            slot = high++;
            generation[slot] = 1;
        }
        items[slot] = member;
        Count++;
        return new BroadcastToken(slot, generation[slot]);
    }

    /// <summary>Removes the member behind the token; a stale or default token is ignored.</summary>
    public bool Remove(BroadcastToken token)
    {
        int slot = token.Slot;
        if (slot < 0 || slot >= high || items[slot] == null || generation[slot] != token.Generation) return false;
        items[slot] = null;
        generation[slot]++;
        if (invoking > 0) freedWhileInvoking.Add(slot);
        else free.Push(slot);
        Count--;
        return true;
    }

    /// <summary>Calls <paramref name="action"/> on every member.</summary>
    public void Invoke(Action<T> action)
    {
        int end = high;
        invoking++;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var m = items[i];
                if (m != null) action(m);
            }
        }
        finally { EndInvoke(); }
    }

    private void EndInvoke()
    {
        if (--invoking > 0 || freedWhileInvoking.Count == 0) return;
        foreach (var slot in freedWhileInvoking) free.Push(slot);
        freedWhileInvoking.Clear();
    }

    /// <summary>Calls <paramref name="action"/> on every member with an argument, without a closure.</summary>
    public void Invoke<TArg>(Action<T, TArg> action, TArg arg)
    {
        int end = high;
        invoking++;
        try
        {
            for (int i = 0; i < end; i++)
            {
                var m = items[i];
                if (m != null) action(m, arg);
            }
        }
        finally { EndInvoke(); }
    }

    public void Clear()
    {
        for (int i = 0; i < high; i++)
        {
            if (items[i] != null) { items[i] = null; generation[i]++; }
        }
        free.Clear();
        freedWhileInvoking.Clear();
        if (invoking > 0) { for (int i = high - 1; i >= 0; i--) freedWhileInvoking.Add(i); }
        else for (int i = high - 1; i >= 0; i--) free.Push(i);
        Count = 0;
    }
}

/// <summary>A member's slot in a <see cref="Broadcast{T}"/>; the default token is no membership.</summary>
public readonly record struct BroadcastToken(int Slot, int Generation)
{
    public bool IsValid => Generation != 0;
}
