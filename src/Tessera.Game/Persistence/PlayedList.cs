namespace Tessera.Game.Persistence;

/// <summary>
/// The stored form of the played list. Reading removes every blank, splits at ",", and drops repeats
/// (the first keeps its place). An empty text yields one empty entry, which stays at the end from then on.
/// </summary>
public static class PlayedList
{
    public const string Key = "AllLevelsPlayed";

    public static List<string> Parse(string? stored)
    {
        string text = string.Concat((stored ?? "").Where(c => !char.IsWhiteSpace(c)));
        var list = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (string entry in text.Split(','))
            if (seen.Add(entry)) list.Add(entry);
        return list;
    }
}
