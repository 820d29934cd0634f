using Tessera.Game.Persistence;

namespace Tessera.CloudDevice;

/// <summary>Painting as the level flow stores it, on pictures of <see cref="Cells"/> cells, without a board.</summary>
public static class Board
{
    public const int Cells = 100;

    /// <summary>Paints cells of a picture: its progress string, percentage and place in the played list.</summary>
    public static void Paint(string level, IEnumerable<int> cells)
    {
        string percentKey = level + PictureProgress.PercentSuffix;
        if (SaveManager.GetIntValue(percentKey) == 100) return;
        string stored = SaveManager.GetDataValue(level);
        var board = (stored.Length == Cells ? stored : new string('0', Cells)).ToCharArray();
        foreach (int c in cells) board[c] = '1';
        int percent = PictureProgress.Percentage(board.Count(c => c == '1'), Cells);
        if (percent == 100)
        {
            SaveManager.DeleteData(level);
            SaveManager.SetValue(SaveManager.GetIntValue(LocalSaveHelper.CompletedLevelsKey) + 1, LocalSaveHelper.CompletedLevelsKey);
        }
        else SaveManager.SetString(level, new string(board));
        SaveManager.SetValue(percent, percentKey);
        var played = PlayedList.Parse(SaveManager.GetDataValue(PlayedList.Key)).Where(l => l.Length > 0 && l != level);
        SaveManager.SetString(PlayedList.Key, string.Join(", ", played.Prepend(level)));
    }

    /// <summary>The cells the device shows painted: all of a finished picture, else the string's "1"s.</summary>
    public static SortedSet<int> Shown(string level)
    {
        if (SaveManager.GetIntValue(level + PictureProgress.PercentSuffix) == 100) return new SortedSet<int>(Enumerable.Range(0, Cells));
        string stored = SaveManager.GetDataValue(level);
        return new SortedSet<int>(Enumerable.Range(0, stored.Length).Where(i => stored[i] == '1'));
    }

    /// <summary>The cells a save record holds painted for a picture.</summary>
    public static SortedSet<int> Shown(SaveFile record, string level)
    {
        if (PictureProgress.PercentOf(record, level) == 100) return new SortedSet<int>(Enumerable.Range(0, Cells));
        string stored = record.Strings.GetValueOrDefault(level) ?? "";
        return new SortedSet<int>(Enumerable.Range(0, stored.Length).Where(i => stored[i] == '1'));
    }
}
