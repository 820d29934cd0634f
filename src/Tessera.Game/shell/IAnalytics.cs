namespace Tessera.Game.Shell;

/// <summary>Analytics and remote configuration.</summary>
public interface IAnalytics
{
    /// <summary>Starts analytics and remote configuration; returns at once.</summary>
    void Initialize();
    void SendEvent(string name);
    /// <summary>Sends the installation-source event.</summary>
    void InstalationSource();
}
