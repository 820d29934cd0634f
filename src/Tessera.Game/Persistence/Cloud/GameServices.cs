namespace Tessera.Game.Persistence.Cloud;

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
}

/// <summary>An opened saved game.</summary>
public sealed record SavedGameHandle(string Name, string Path);

/// <summary>What a commit writes beside the data.</summary>
public sealed record SavedGameMetadata(string Description, DateTime SavedUtc, int PlayedMinutes);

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
    /// <summary>The signed-in player's id and display name; empty when signed out.</summary>
    string PlayerId { get; }
    string PlayerName { get; }
    /// <summary>Opens (or creates) a saved game; the most recently committed version wins.</summary>
    void Open(string name, Action<GameServicesStatus, SavedGameHandle?> done);
    /// <summary>Reads an opened saved game: empty bytes for a new one.</summary>
    void Read(SavedGameHandle handle, Action<GameServicesStatus, byte[]> done);
    void Commit(SavedGameHandle handle, SavedGameMetadata metadata, byte[] data, Action<GameServicesStatus> done);
    /// <summary>Reports progress (100 = unlocked) for an achievement.</summary>
    void ReportAchievement(string id, double progress, Action<bool> done);
    void IncrementEvent(string id, uint amount);
}
