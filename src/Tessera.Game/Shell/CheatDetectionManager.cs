using Tessera.Engine.Core;
using Tessera.Game.Persistence;

namespace Tessera.Game.Shell;

/// <summary>
/// Reacts to the preference store's integrity reports: values altered outside the game raise
/// <see cref="onCheatingDetected"/>, data copied from another installation raises
/// <see cref="onForeignSavesDetected"/>. What each leads to is wired per scene.
/// </summary>
public sealed class CheatDetectionManager : MonoBehaviour
{
    public event Action? onCheatingDetected;
    public event Action? onForeignSavesDetected;
    private int seen;

    protected override void OnEnable()
    {
        SaveManager.OnIntegrityFailure += Report;
        // Reports made before this component existed (the store is checked when it opens).
        var earlier = SaveManager.IntegrityReports;
        for (; seen < earlier.Count; seen++) Raise(earlier[seen]);
    }

    protected override void OnDisable() => SaveManager.OnIntegrityFailure -= Report;

    private void Report(PreferenceIntegrityReport report)
    {
        seen = SaveManager.IntegrityReports.Count;
        Raise(report);
    }

    private void Raise(PreferenceIntegrityReport report)
    {
        DLog.LogWarning("Preference integrity: " + report.Problem + " (" + (report.Key ?? "store") + ", " + report.Count + ")");
        if (report.Problem == PreferenceIntegrityProblem.Foreign) onForeignSavesDetected?.Invoke();
        else onCheatingDetected?.Invoke();
    }
}
