using System.Text;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Cloud;

/// <summary>A sign-in of its own, apart from the game's flows: it leaves <see cref="CloudSaveManager.isAuthenticated"/> alone.</summary>
public sealed class GameServicesAuth
{
    private readonly IGameServices services;

    /// <summary>Activates the services and signs in at once.</summary>
    public GameServicesAuth(IGameServices services)
    {
        this.services = services;
        services.Activate();
        services.Authenticate(ok =>
        {
            if (ok) DLog.LogWarning("Signed in to game services as " + services.PlayerName);
            else DLog.LogWarning("Game services sign-in failed");
        });
    }

    public void SignIn() => services.Authenticate(ok =>
    {
        if (ok) DLog.LogWarning("Signed in to game services as " + services.PlayerName);
        else DLog.LogWarning("Failed to sign in");
    });
}

/// <summary>A plain saved-game write of any text, apart from the save record's flows.</summary>
public sealed class GameServicesCloudSave(IGameServices services)
{
    public void SaveGame(string fileName, string jsonData)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(jsonData ?? "");
        services.Open(fileName, (status, handle) =>
        {
            if (status != GameServicesStatus.Success || handle is null) return;
            services.Commit(handle, new SavedGameMetadata("Game Save", GameClock.UtcNow, 0), bytes, result =>
                DLog.Log(result == GameServicesStatus.Success ? "Game saved!" : "Failed to save game"));
        });
    }
}
