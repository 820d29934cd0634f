namespace Tessera.Game.Painting;

/// <summary>The tally of one colour: its cells and how many of them are painted.</summary>
public sealed class ColorCounter
{
    public float total;
    public float found;

    public void AddToTotal(int value = 1) => total += value;
    public void AddToFound(int value = 1) => found += value;

    /// <summary>The unpainted fraction: 1 for an untouched colour, 0 for a finished one.</summary>
    public float RemainingPercentage() => 1f - found / total;
}
