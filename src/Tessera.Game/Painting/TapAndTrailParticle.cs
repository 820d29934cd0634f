using System.Numerics;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// The touch effects: a plain tap, a painting tap and a trail that follows a painting finger.
/// Holds what to show; the view draws it. Does nothing when "ParticlesOn" is not 1.
/// </summary>
public sealed class TapAndTrailParticle
{
    public Vector3 position { get; private set; }
    public int tapsPlayed { get; private set; }
    public int paintTapsPlayed { get; private set; }
    public bool trailEmitting { get; private set; }
    /// <summary>Raised when a tap effect starts: the position and whether it was a painting tap.</summary>
    public event Action<Vector3, bool>? TapPlayed;

    public void SetParticle(Vector3 newPosition, bool spawnTap = false, bool colorTap = false, bool isTrailon = false)
    {
        if (EM.Prefs.GetInt("ParticlesOn", 1) != 1) return;
        position = new Vector3(newPosition.X, newPosition.Y, 0);
        if (spawnTap && !colorTap)
        {
            tapsPlayed++;
            TapPlayed?.Invoke(position, false);
        }
        else if (colorTap)
        {
            paintTapsPlayed++;
            TapPlayed?.Invoke(position, true);
        }
        trailEmitting = isTrailon;
    }
}
