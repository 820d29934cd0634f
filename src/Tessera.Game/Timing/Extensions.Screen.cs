using System.Numerics;
using Tessera.Engine.Graphics;

namespace Tessera.Game.Timing;

/// <summary>Screen to world points.</summary>
public static partial class Extensions
{
    /// <summary>The world point under screen point (x, y) on the plane one unit in front of the main
    /// camera (z of <paramref name="value"/> is ignored); the point unchanged, with a warning, when
    /// there is no camera.</summary>
    public static Vector3 ScreenToWorld(Vector3 value)
    {
        var camera = Camera.main;
        if (camera == null)
        {
            DLog.LogWarning("ScreenToWorld without a main camera");
            return value;
        }
        return camera.ScreenToWorldPoint(new Vector3(value.X, value.Y, 1f));
    }
}
