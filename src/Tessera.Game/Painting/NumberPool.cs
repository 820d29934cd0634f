using Tessera.Engine.Core;

namespace Tessera.Game.Painting;

/// <summary>
/// The cell objects of the gameplay scene. Every board takes objects from the start, so the same
/// objects are reused in the same order, and surplus ones are parked; when a board needs far fewer
/// than the pool holds, the pool first trims to what it needs plus a margin.
/// </summary>
public sealed class NumberPool : MonoBehaviour
{
    public readonly List<NumberObj> allNumbers = new();
    public int totalGiven;

    public NumberObj GiveNumber() => allNumbers[totalGiven++];

    public void Reset() => totalGiven = 0;

    public void AddNumbers(IEnumerable<NumberObj> numbers) => allNumbers.AddRange(numbers);

    public int TotalPoolItems() => allNumbers.Count;

    /// <summary>Objects kept beyond what a board needs when the pool trims.</summary>
    public static int Margin(int needed) => Math.Max(64, needed / 4);

    /// <summary>
    /// When the pool holds more than twice what a board of <paramref name="needed"/> cells keeps
    /// (the cells plus <see cref="Margin"/>), destroys the objects beyond that, last ones first
    /// taken off. Returns how many were let go.
    /// </summary>
    public int TrimFor(int needed)
    {
        int keep = needed + Margin(needed);
        int surplus = allNumbers.Count - keep;
        if (allNumbers.Count <= 2 * keep) return 0;
        for (int i = allNumbers.Count - 1; i >= keep; i--) Destroy(allNumbers[i].gameObject);
        allNumbers.RemoveRange(keep, surplus);
        allNumbers.Capacity = Math.Max(keep, 4);
        totalGiven = Math.Min(totalGiven, keep);
        return surplus;
    }
}
