using Tessera.Engine.Core;

namespace Tessera.Game.Painting;

/// <summary>
/// The cell objects of the gameplay scene. It only grows: every board takes objects from the start,
/// so the same objects are reused in the same order, and surplus ones are parked.
/// </summary>
public sealed class NumberPool : MonoBehaviour
{
    public readonly List<NumberObj> allNumbers = new();
    public int totalGiven;

    public NumberObj GiveNumber() => allNumbers[totalGiven++];

    public void Reset() => totalGiven = 0;

    public void AddNumbers(IEnumerable<NumberObj> numbers) => allNumbers.AddRange(numbers);

    public int TotalPoolItems() => allNumbers.Count;
}
