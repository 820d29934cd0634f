/*
 * Reduces a picture to at most k colours in steps that Reduce chains together. Points lists the
 * colours, InitializePoints picks starting centres from them, OptimizePoints moves each centre to
 * the mean of its points until they settle, and Closest picks the centre that colours each pixel.
 * The order of the points, the order of additions, the places where double narrows to float and
 * the single random draw per centre all affect the last bits of the result, so changing any of
 * them changes the reference. No state is kept between calls.
 */
using System.Numerics;
using Tessera.Game.Palette;

namespace Tessera.Game.Tests.Palette;

/// <summary>
/// The clustering written point by point, step for step, with nothing grouped, vectorised or
/// parallel: the reference the fast solver must match bit for bit.
/// </summary>
internal static class LiteralKMeans
{
    public static float Distance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>Colours of the pixels with alpha above 0, rows from the bottom, left to right.</summary>
    public static List<Vector3> Points(RgbaImage image)
    {
        var points = new List<Vector3>();
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                if (c.A > 0) points.Add(new Vector3(c.R / 255f, c.G / 255f, c.B / 255f));
            }
        return points;
    }

    /// <summary>
    /// The first centre is the mean of all points; each later one is a point drawn with a chance in
    /// proportion to its distance, not squared, from the nearest centre so far. If all points
    /// already lie on centres, sum and r are 0 and the first point is added again.
    /// </summary>
    public static List<Vector3> InitializePoints(List<Vector3> points, int k, Random random)
    {
        var centres = new List<Vector3>();
        if (k < 1 || points.Count == 0) return centres;

        double sx = 0, sy = 0, sz = 0;
        foreach (var p in points)
        {
            sx += p.X;
            sy += p.Y;
            sz += p.Z;
        }
        centres.Add(new Vector3((float)(sx / points.Count), (float)(sy / points.Count), (float)(sz / points.Count)));

        for (int c = 1; c < k; c++)
        {
            var distances = new List<float>();
            // Added as float in point order; running below repeats the same additions, so it ends
            // on exactly this sum.
            float sum = 0f;
            foreach (var p in points)
            {
                float nearest = Distance(p, centres[0]);
                for (int j = 1; j < centres.Count; j++)
                {
                    float d = Distance(p, centres[j]);
                    if (d < nearest) nearest = d;
                }
                distances.Add(nearest);
                sum += nearest;
            }
            // With distances 0.1, 0.3 and 0.2 and r = 0.25, running goes 0.1, then 0.4, and the
            // second point is taken.
            float r = (float)(random.NextDouble() * sum);
            float running = 0f;
            for (int i = 0; i < points.Count; i++)
            {
                running += distances[i];
                if (r <= running)
                {
                    centres.Add(points[i]);
                    break;
                }
            }
        }
        return centres;
    }

    /// <summary>
    /// Needs at least one centre. The strict comparison lets the lowest index win a tie.
    /// </summary>
    public static int Closest(Vector3 p, List<Vector3> centres)
    {
        int best = 0;
        float bestDistance = Distance(p, centres[0]);
        for (int j = 1; j < centres.Count; j++)
        {
            float d = Distance(p, centres[j]);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = j;
            }
        }
        return best;
    }

    public static List<Vector3> OptimizePoints(List<Vector3> points, List<Vector3> start, int maxIterations, float tolerance,
        out List<int> assignments)
    {
        var centres = new List<Vector3>(start);
        // Gives the caller assignments even when no iteration is allowed.
        assignments = points.Select(p => Closest(p, centres)).ToList();
        if (maxIterations <= 0) return centres;

        for (int iteration = 0; iteration < maxIterations; iteration++)
        {
            assignments = points.Select(p => Closest(p, centres)).ToList();
            var next = new List<Vector3>();
            float largestMove = 0f;
            for (int j = 0; j < centres.Count; j++)
            {
                double sx = 0, sy = 0, sz = 0;
                int count = 0;
                for (int i = 0; i < points.Count; i++)
                {
                    if (assignments[i] != j) continue;
                    sx += points[i].X;
                    sy += points[i].Y;
                    sz += points[i].Z;
                    count++;
                }
                // A centre without points stays where it is, which avoids dividing by zero and
                // keeps the indexes in step with the assignments.
                next.Add(count > 0 ? new Vector3((float)(sx / count), (float)(sy / count), (float)(sz / count)) : centres[j]);
                largestMove = Math.Max(largestMove, Distance(centres[j], next[j]));
            }
            // Returns the centres the assignments were made against, not the slightly moved ones.
            if (largestMove < tolerance) return centres;
            centres = next;
        }
        // When the iterations run out, the centres have moved once more since the assignments were
        // made.
        return centres;
    }

    public static float TotalDistance(List<Vector3> points, List<Vector3> centres, List<int> assignments)
    {
        float total = 0f;
        for (int i = 0; i < points.Count; i++) total += Distance(points[i], centres[assignments[i]]);
        return total;
    }

    /// <summary>The whole reduction of one picture: each opaque pixel gets its nearest final centre, opaque.</summary>
    public static (List<Vector3> Initial, List<Vector3> Final, List<int> Assignments, float Total, byte[] Pixels) Reduce(
        RgbaImage image, int k, int seed)
    {
        var points = Points(image);
        var initial = InitializePoints(points, k, new Random(seed));
        var final = OptimizePoints(points, initial, 100, 0.0001f, out var assignments);
        float total = TotalDistance(points, final, assignments);
        var pixels = new byte[image.Pixels.Length];
        var output = new RgbaImage(image.Width, image.Height, pixels);
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
            {
                var c = image.GetPixel(x, y);
                // Skipped pixels keep the zero bytes of the new array. With no visible pixel there
                // are no centres either, and this keeps Closest from being called.
                if (c.A == 0) continue;
                var centre = final[Closest(new Vector3(c.R / 255f, c.G / 255f, c.B / 255f), final)];
                output.SetPixel(x, y, new Rgba32(ToByte(centre.X), ToByte(centre.Y), ToByte(centre.Z), 255));
            }
        return (initial, final, assignments, total, pixels);
    }

    /// <summary>
    /// Halves round to the even number: 0.5 × 255 = 127.5 gives 128.
    /// </summary>
    private static byte ToByte(float v) => (byte)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
}
