using Tessera.Game.Levels;
using Tessera.Game.Persistence;

namespace Tessera.EndToEnd;

/// <summary>Data folders prepared before the game starts in them.</summary>
internal static class Profiles
{
    /// <summary>
    /// A player who has played before (an empty played list): no first-play tutorial over the board,
    /// and the levels page at start. Returns the folder.
    /// </summary>
    public static string Returning(string dataDir)
    {
        SaveManager.Open(dataDir);
        try { SaveManager.SetString(PlayedList.Key, ""); }
        finally { SaveManager.Shutdown(); }
        return dataDir;
    }
}
