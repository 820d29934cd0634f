namespace Tessera.Game.Shell;

/// <summary>A short message to the player (a toast).</summary>
public interface IPlayerNotice
{
    void Show(string message);
}
