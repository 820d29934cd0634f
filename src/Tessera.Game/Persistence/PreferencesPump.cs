using Tessera.Engine.Core;

namespace Tessera.Game.Persistence;

/// <summary>Commits preference writes once they are due, and at once on pause and quit.</summary>
public sealed class PreferencesPump : MonoBehaviour
{
    protected override void Update() => SaveManager.SaveIfDue();

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) SaveManager.SavePrefs();
    }

    protected override void OnApplicationQuit() => SaveManager.SavePrefs();
}
