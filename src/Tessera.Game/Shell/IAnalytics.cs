namespace Tessera.Game.Shell;

/// <summary>Analytics and remote configuration.</summary>
public interface IAnalytics
{
    /// <summary>Starts analytics and remote configuration; returns at once.</summary>
    void Initialize();
    void SendEvent(string name);
    /// <summary>Sends the installation-source event.</summary>
    void InstalationSource();
    /// <summary>Sends an event with no parameters beyond the common ones.</summary>
    void CleanAnalytic(string name);
    /// <summary>A power-up fired ("MagicWand", "Bucket", "Bomb") in a level.</summary>
    void PowerUpUse(string type, string levelName);
    /// <summary>A weekly login reward was paid: "DailyReward" with the days claimed so far, this one included.</summary>
    void DailyReward(int value);
}
