using System.Text.Json;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.MiniGames;

/// <summary>
/// The merge game's rules without its pictures: what a drop of one spot's item onto another does,
/// the stored board (one level per spot), and the boxes owed for the time the game was away.
/// <see cref="MergeGameManager"/> shows the board and moves its items.
/// </summary>
public static class MergeBoard
{
    public const string BoardKey = "MergeGameData";
    public const int EmptySpot = -100;

    /// <summary>What dropping an item on another spot does.</summary>
    public enum Drop { Merge, Swap, Move }

    /// <summary>A drop onto another spot: a merge onto an equal animal, a swap with a different item, a move onto an empty spot.</summary>
    public static Drop Resolve(int draggedLevel, int? targetLevel) =>
        targetLevel is not { } level ? Drop.Move
        : level == draggedLevel ? Drop.Merge
        : Drop.Swap;

    /// <summary>The stored board: null when nothing is stored, empty (logged) when unreadable.</summary>
    public static int[]? Load()
    {
        string json = SaveManager.GetString(BoardKey, "");
        if (string.IsNullOrEmpty(json)) return null;
        try { return JsonSerializer.Deserialize<int[]>(json); }
        catch (JsonException e)
        {
            DLog.LogError("Stored merge board unreadable, starting from an empty board: " + e.Message);
            return Array.Empty<int>();
        }
    }

    public static void Save(int[] levels)
    {
        SaveManager.SetString(BoardKey, JsonSerializer.Serialize(levels));
        SaveManager.AddStringKey(BoardKey);
    }

    /// <summary>
    /// Boxes owed on return: one for the wait that ended, one more for each further whole wait,
    /// leaving at least one of the <paramref name="free"/> spots; and the box timer moved on by the
    /// extra waits. None while the timer has not run out.
    /// </summary>
    public static (long boxes, DateTime timer) Owed(DateTime timer, DateTime now, int secondsPerBox, int free)
    {
        if (free == 0 || timer > now) return (0, timer);
        long overdue = (long)Math.Floor((now - timer).TotalSeconds);
        long extra = Math.Min(overdue / secondsPerBox, free - 1);
        return (extra + 1, CastleTime.SafeAdd(timer, extra * secondsPerBox));
    }
}
