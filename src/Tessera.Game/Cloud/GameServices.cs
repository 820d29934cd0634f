using Tessera.Game.Persistence;

namespace Tessera.Game.Cloud;

/// <summary>How a game-services request ended.</summary>
public enum GameServicesStatus
{
    Success,
    NotSignedIn,
    /// <summary>The cloud folder cannot be reached or written.</summary>
    Unavailable,
    /// <summary>A file could not be read or written.</summary>
    IoError,
    /// <summary>The saved game's name is not a plain file name.</summary>
    BadName,
    /// <summary>The saved game changed since the handle read it; nothing was written.</summary>
    Conflict,
}

/// <summary>An opened saved game.</summary>
public sealed record SavedGameHandle(string Name, string Path)
{
    /// <summary>The revision the handle last read or wrote; null until then.</summary>
    public string? Revision { get; set; }
}

/// <summary>
/// What a commit writes beside the data. <paramref name="KeepPrevious"/>: the copy being replaced
/// becomes the previous copy (false when it is damaged, so a good previous copy stays).
/// </summary>
public sealed record SavedGameMetadata(string Description, DateTime SavedUtc, int PlayedMinutes, bool KeepPrevious = true);

/// <summary>
/// The platform's game services as the game uses them: sign-in, one saved game read and written
/// whole, achievements and event counters. Every answer arrives on the main thread, later.
/// </summary>
public interface IGameServices
{
    /// <summary>Starts the services; precedes every other call.</summary>
    void Activate();
    /// <summary>Signs the local player in; calls back once with the result.</summary>
    void Authenticate(Action<bool> done);
    bool IsAuthenticated { get; }
    /// <summary>Why the last sign-in failed, for the player; empty when it did not fail or the player is simply signed out.</summary>
    string SignInProblem { get; }
    /// <summary>The signed-in player's id and display name; empty when signed out.</summary>
    string PlayerId { get; }
    string PlayerName { get; }
    /// <summary>Opens (or creates) a saved game; the most recently committed version wins.</summary>
    void Open(string name, Action<GameServicesStatus, SavedGameHandle?> done);
    /// <summary>Reads an opened saved game: empty bytes for a new one. The handle remembers the revision read.</summary>
    void Read(SavedGameHandle handle, Action<GameServicesStatus, byte[]> done);
    /// <summary>Reads the copy the last commit replaced: empty bytes when there is none.</summary>
    void ReadPrevious(SavedGameHandle handle, Action<GameServicesStatus, byte[]> done);
    /// <summary>
    /// Writes the saved game whole. A handle that has read writes only while the saved game is still
    /// at the revision it read, and otherwise answers <see cref="GameServicesStatus.Conflict"/>.
    /// </summary>
    void Commit(SavedGameHandle handle, SavedGameMetadata metadata, byte[] data, Action<GameServicesStatus> done);
    /// <summary>Reports progress (100 = unlocked) for an achievement.</summary>
    void ReportAchievement(string id, double progress, Action<bool> done);
    void IncrementEvent(string id, uint amount);
}
