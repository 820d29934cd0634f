namespace Tessera.Game.Painting;

/// <summary>
/// The cell objects of the gameplay screen. Every board takes objects from the start, so the same
/// objects are reused in the same order, and surplus ones are taken off the board; when a board
/// needs far fewer than the pool holds, the pool first trims to what it needs plus a margin.
/// </summary>
public sealed class NumberPool
{
    public readonly List<NumberObj> allNumbers = new();
    public int totalGiven;

    public NumberObj GiveNumber() => allNumbers[totalGiven++];

    public void Reset() => totalGiven = 0;

    /// <summary>Grows the pool to at least <paramref name="count"/> cells.</summary>
    public void GrowTo(int count)
    {
        if (allNumbers.Capacity < count) allNumbers.Capacity = count;
        while (allNumbers.Count < count) allNumbers.Add(new NumberObj());
    }

    public int TotalPoolItems() => allNumbers.Count;

    /// <summary>Objects kept beyond what a board needs when the pool trims.</summary>
    public static int Margin(int needed) => Math.Max(64, needed / 4);

    /// <summary>
    /// When the pool holds more than twice what a board of <paramref name="needed"/> cells keeps
    /// (the cells plus <see cref="Margin"/>), lets the objects beyond that go. Returns how many.
    /// </summary>
    public int TrimFor(int needed)
    {
        int keep = needed + Margin(needed);
        int surplus = allNumbers.Count - keep;
        if (allNumbers.Count <= 2 * keep) return 0;
        for (int i = keep; i < allNumbers.Count; i++) allNumbers[i].NotUsed();
        allNumbers.RemoveRange(keep, surplus);
        allNumbers.Capacity = Math.Max(keep, 4);
        totalGiven = Math.Min(totalGiven, keep);
        return surplus;
    }
}
