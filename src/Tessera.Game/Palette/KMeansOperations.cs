/*
 * Offers the steps of k-means over plain point lists and keeps nothing between calls. Seeding and
 * optimising build a new KMeansSolver from the list each time, while the other two loop over the
 * points with its Distance.
 */
using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game.Palette;

/// <summary>
/// The clustering operations over plain point lists, as the palette tool's components expose them.
/// They run on <see cref="KMeansSolver"/>, so they give exactly what per-point loops give.
/// </summary>
public static class KMeansOperations
{
    /// <summary>
    /// Can return fewer than k centres, and none for an empty list or k below 1.
    /// </summary>
    public static List<Vector3> InitializePoints(List<Vector3> inputPoints, int k, Random random) =>
        [.. KMeansSolver.FromPoints(inputPoints).Initialize(k, random)];

    public static List<Vector3> OptimizePoints(List<Vector3> inputPoints, List<Vector3> referencePoints, int maxIterations,
        float tolerance, out List<int> assignments)
    {
        var solver = KMeansSolver.FromPoints(inputPoints);
        var (centres, assignment) = solver.Optimize(referencePoints, maxIterations, tolerance);
        // The solver assigns per distinct point; callers get one index per input point, −1
        // throughout when there are no reference points.
        assignments = solver.ExpandAssignment(assignment);
        return [.. centres];
    }

    public static float CalculateTotalDistance(List<Vector3> inputPoints, List<Vector3> referencePoints, List<int> assignments)
    {
        float total = 0f;
        // Needs a valid centre index for every point; −1 throws.
        for (int i = 0; i < inputPoints.Count; i++)
            total += KMeansSolver.Distance(inputPoints[i], referencePoints[assignments[i]]);
        return total;
    }

    public static Vector3 FindClosestPoint(Vector3 targetPoint, List<Vector3>? points)
    {
        if (points is null || points.Count == 0)
        {
            EngineLog.Error("The list of points is null or empty.");
            // Zero is also a possible point, so only the log tells the two apart.
            return Vector3.Zero;
        }
        Vector3 closest = points[0];
        float best = KMeansSolver.Distance(targetPoint, closest);
        foreach (var p in points)
        {
            float d = KMeansSolver.Distance(targetPoint, p);
            // Strictly nearer, so the earlier point wins a tie.
            if (d < best)
            {
                best = d;
                closest = p;
            }
        }
        return closest;
    }
}
