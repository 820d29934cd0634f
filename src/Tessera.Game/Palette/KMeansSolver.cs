using System.Collections.Concurrent;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tessera.Game.Palette;

/// <summary>
/// K-means over the colour points of one picture, grouped by distinct colour.
/// <para>
/// Every step gives bit for bit what the plain per-point loops give, on any number of cores:
/// nearest-centre choices and distances are functions of the colour alone, so they are computed
/// once per distinct colour (vectorised, in parallel chunks of a fixed size), and a Lloyd round
/// recomputes only the colours whose bounds do not settle their centre; centre sums are kept in
/// double, which is exact for 8-bit colour values below 4 million points, so neither grouping,
/// nor the chunks, nor following only the colours that change centre alters them; and the single precision running sums of the
/// seeding and of the total distance are the point-by-point sums in input order, worked out in
/// parallel by <see cref="OrderedFloatSum"/>.
/// </para>
/// </summary>
public sealed class KMeansSolver
{
    /// <summary>Distinct colours per work item; fixed, so results never depend on the core count.</summary>
    private const int ChunkSize = 2048;

    /// <summary>Picture rows per work item are chosen to hold about this many pixels.</summary>
    private const int BandPixels = 16384;

    private readonly float[] red;
    private readonly float[] green;
    private readonly float[] blue;
    private readonly int[] weight;
    private readonly int[] pointToDistinct;
    private readonly ParallelOptions parallel;

    private KMeansSolver(float[] red, float[] green, float[] blue, int[] weight, int[] pointToDistinct, ParallelOptions parallel)
    {
        this.red = red;
        this.green = green;
        this.blue = blue;
        this.weight = weight;
        this.pointToDistinct = pointToDistinct;
        this.parallel = parallel;
    }

    /// <summary>Number of input points, duplicates included.</summary>
    public int PointCount => pointToDistinct.Length;

    public int DistinctCount => red.Length;

    private Vector3 DistinctPoint(int index) => new(red[index], green[index], blue[index]);

    /// <summary>For each input point in input order, the index of its distinct colour.</summary>
    public ReadOnlySpan<int> PointToDistinct => pointToDistinct;

    /// <summary>For a solver made from a picture: per row from the bottom, the index of its first point; one more entry holds the count.</summary>
    internal int[]? RowStarts { get; private init; }

    /// <summary>The colour of an 8-bit channel as a point component.</summary>
    public static float Channel(byte value) => value / 255f;

    /// <summary>A point component as an 8-bit channel (clamped, rounded to nearest even).</summary>
    public static byte ToByte(float value) => (byte)MathF.Round(Math.Clamp(value, 0f, 1f) * 255f);

    /// <summary>Single precision Euclidean distance, summed x, y, z in that order.</summary>
    public static float Distance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dy = a.Y - b.Y, dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dy * dy + dz * dz);
    }

    /// <summary>
    /// The points of a picture: every pixel with alpha above 0, rows from the bottom, left to right.
    /// <paramref name="maxParallelism"/> limits the threads used (0: all cores); it never changes a result.
    /// </summary>
    public static KMeansSolver FromImage(RgbaImage image, int maxParallelism = 0)
    {
        // Fresh maps would cost more than a small picture's whole reduction, so a few are kept,
        // cleared word by word after use.
        var parallel = Parallels.Options(maxParallelism);
        if (!SpareMaps.TryTake(out var maps)) maps = new ColourMaps(new long[ColourWords], new long[ColourWords >> 6], new int[ColourWords]);
        try
        {
            return FromImage(image, parallel, maps);
        }
        finally
        {
            maps.ForEachWord(w => maps.Present[w] = 0);
            Array.Clear(maps.Summary);
            if (SpareMaps.Count < SpareMapsKept) SpareMaps.Add(maps);
        }
    }

    private static readonly ConcurrentBag<ColourMaps> SpareMaps = [];

    /// <summary>Colour maps kept for the next pictures (3 MiB each).</summary>
    private const int SpareMapsKept = 2;

    /// <summary>64-bit words of the map with one bit per 24-bit colour.</summary>
    private const int ColourWords = 1 << 18;

    /// <summary>
    /// One bit per 24-bit colour (<see cref="Present"/>), one bit per word of it that is not zero
    /// (<see cref="Summary"/>, set first), and per such word the number of colours below it.
    /// The first two are all zero when a reduction takes them.
    /// </summary>
    private sealed record ColourMaps(long[] Present, long[] Summary, int[] Rank)
    {
        public void Mark(int key)
        {
            long bit = 1L << key;
            int word = key >> 6;
            if ((Volatile.Read(ref Present[word]) & bit) != 0) return;
            if ((Volatile.Read(ref Summary[word >> 6]) & (1L << word)) == 0) Interlocked.Or(ref Summary[word >> 6], 1L << word);
            Interlocked.Or(ref Present[word], bit);
        }

        /// <summary>The words with a colour, in order.</summary>
        internal void ForEachWord(Action<int> body)
        {
            for (int s = 0; s < ColourWords >> 6; s++)
                for (ulong bits = (ulong)Summary[s]; bits != 0; bits &= bits - 1)
                    body((s << 6) | BitOperations.TrailingZeroCount(bits));
        }

        public int Index(int key) => Rank[key >> 6] + BitOperations.PopCount((ulong)(Present[key >> 6] & ((1L << key) - 1)));
    }

    private static KMeansSolver FromImage(RgbaImage image, ParallelOptions parallel, ColourMaps maps)
    {
        int width = image.Width, height = image.Height;
        byte[] px = image.Pixels;
        int bandRows = Math.Max(1, BandPixels / Math.Max(1, width));
        int bands = (height + bandRows - 1) / bandRows;
        long work = (long)width * height;

        // One bit per 24-bit colour marks the colours present; distinct colours are numbered in
        // colour order, a colour's number being the count of marked colours below it.
        var rowStarts = new int[height + 1];
        Parallels.For(bands, work, parallel, band =>
        {
            for (int y = band * bandRows, last = Math.Min(height, y + bandRows); y < last; y++)
            {
                int count = 0;
                for (int o = image.Offset(0, y), end = o + 4 * width; o < end; o += 4)
                {
                    if (px[o + 3] == 0) continue;
                    int key = (px[o] << 16) | (px[o + 1] << 8) | px[o + 2];
                    maps.Mark(key);
                    count++;
                }
                rowStarts[y + 1] = count;
            }
        });
        for (int y = 0; y < height; y++) rowStarts[y + 1] += rowStarts[y];

        int distinct = 0;
        maps.ForEachWord(w =>
        {
            maps.Rank[w] = distinct;
            distinct += BitOperations.PopCount((ulong)maps.Present[w]);
        });
        var r = new float[distinct];
        var g = new float[distinct];
        var b = new float[distinct];
        int d = 0;
        maps.ForEachWord(w =>
        {
            for (ulong bits = (ulong)maps.Present[w]; bits != 0; bits &= bits - 1, d++)
            {
                int key = (w << 6) | BitOperations.TrailingZeroCount(bits);
                r[d] = Channel((byte)(key >> 16));
                g[d] = Channel((byte)(key >> 8));
                b[d] = Channel((byte)key);
            }
        });

        var order = new int[rowStarts[height]];
        var weight = new int[distinct];
        var tallies = new List<int[]>();
        ForBands(bands, work, parallel, () => new int[distinct], (band, counts) =>
        {
            for (int y = band * bandRows, last = Math.Min(height, y + bandRows); y < last; y++)
            {
                int n = rowStarts[y];
                for (int o = image.Offset(0, y), end = o + 4 * width; o < end; o += 4)
                {
                    if (px[o + 3] == 0) continue;
                    int key = (px[o] << 16) | (px[o + 1] << 8) | px[o + 2];
                    int index = maps.Index(key);
                    order[n++] = index;
                    counts[index]++;
                }
            }
        }, counts =>
        {
            lock (tallies) tallies.Add(counts);
        });
        // The workers' tallies are added up per range of colours, in parallel too.
        Parallels.For((distinct + ChunkSize - 1) / ChunkSize, (long)distinct * tallies.Count, parallel, chunk =>
        {
            for (int d = chunk * ChunkSize, last = Math.Min(distinct, d + ChunkSize); d < last; d++)
            {
                int sum = 0;
                foreach (int[] tally in tallies) sum += tally[d];
                weight[d] = sum;
            }
        });
        return new KMeansSolver(r, g, b, weight, order, parallel) { RowStarts = rowStarts };
    }

    /// <summary>Runs the bands with one tally per worker, handed to <paramref name="merge"/> when the worker is done.</summary>
    private static void ForBands(int bands, long work, ParallelOptions parallel, Func<int[]> tally, Action<int, int[]> body, Action<int[]> merge)
    {
        if (Parallels.Worth(bands, work, parallel))
        {
            Parallel.For(0, bands, parallel, tally, (band, _, counts) =>
            {
                body(band, counts);
                return counts;
            }, merge);
            return;
        }
        var counts = tally();
        for (int band = 0; band < bands; band++) body(band, counts);
        merge(counts);
    }

    /// <summary>Any list of points, grouped by exact value.</summary>
    public static KMeansSolver FromPoints(IReadOnlyList<Vector3> points, int maxParallelism = 0)
    {
        var index = new Dictionary<(int, int, int), int>();
        var r = new List<float>();
        var g = new List<float>();
        var b = new List<float>();
        var counts = new List<int>();
        var order = new int[points.Count];
        for (int i = 0; i < points.Count; i++)
        {
            Vector3 p = points[i];
            var key = (BitConverter.SingleToInt32Bits(p.X), BitConverter.SingleToInt32Bits(p.Y), BitConverter.SingleToInt32Bits(p.Z));
            if (!index.TryGetValue(key, out int d))
            {
                d = r.Count;
                index.Add(key, d);
                r.Add(p.X);
                g.Add(p.Y);
                b.Add(p.Z);
                counts.Add(0);
            }
            counts[d]++;
            order[i] = d;
        }
        return new KMeansSolver(r.ToArray(), g.ToArray(), b.ToArray(), counts.ToArray(), order, Parallels.Options(maxParallelism));
    }

    public static int CountOpaque(RgbaImage image)
    {
        int n = 0;
        byte[] px = image.Pixels;
        for (int o = 3; o < px.Length; o += 4)
            if (px[o] != 0) n++;
        return n;
    }

    /// <summary>
    /// Up to <paramref name="k"/> starting centres: the mean of all points, then points drawn with a
    /// chance proportional to their distance to the nearest centre so far. No points, or k below 1,
    /// give no centres.
    /// </summary>
    public Vector3[] Initialize(int k, Random random)
    {
        int n = PointCount;
        if (k < 1 || n == 0) return [];

        double sx = 0, sy = 0, sz = 0;
        for (int c = 0; c < red.Length; c++)
        {
            sx += weight[c] * (double)red[c];
            sy += weight[c] * (double)green[c];
            sz += weight[c] * (double)blue[c];
        }
        var centres = new List<Vector3>(k) { new((float)(sx / n), (float)(sy / n), (float)(sz / n)) };
        if (k == 1) return centres.ToArray();

        var nearest = new float[red.Length];
        LowerDistances(centres[0], nearest, first: true);
        for (int round = 1; round < k; round++)
        {
            var running = new OrderedFloatSum(pointToDistinct, nearest, parallel);
            float r = (float)(random.NextDouble() * running.Total);
            int drawn = running.FirstReaching(r);
            if (drawn < 0) continue;

            Vector3 next = DistinctPoint(pointToDistinct[drawn]);
            centres.Add(next);
            if (round < k - 1) LowerDistances(next, nearest, first: false);
        }
        return centres.ToArray();
    }

    /// <summary>
    /// Lloyd rounds from <paramref name="start"/>. Returns the final centres and, per distinct colour,
    /// the index of the centre it was assigned to in the last assignment made.
    /// </summary>
    public (Vector3[] Centres, int[] Assignment) Optimize(IReadOnlyList<Vector3> start, int maxIterations, float tolerance)
    {
        var centres = start.ToArray();
        var assignment = new int[red.Length];
        if (centres.Length == 0)
        {
            Array.Fill(assignment, -1);
            return (centres, assignment);
        }
        if (maxIterations <= 0)
        {
            Assign(centres, assignment, null, null);
            return (centres, assignment);
        }

        int k = centres.Length;
        var sums = new double[k * 3];
        var counts = new long[k];
        var bounds = new DistanceBounds(red.Length);
        var moves = new float[k];
        Array.Fill(assignment, -1);
        for (int iteration = 0; iteration < maxIterations; iteration++)
        {
            Assign(centres, assignment, sums, counts, bounds);
            var next = new Vector3[k];
            float largestMove = 0f;
            for (int j = 0; j < k; j++)
            {
                next[j] = counts[j] > 0
                    ? new Vector3((float)(sums[3 * j] / counts[j]), (float)(sums[3 * j + 1] / counts[j]), (float)(sums[3 * j + 2] / counts[j]))
                    : centres[j];
                float moved = moves[j] = Distance(centres[j], next[j]);
                if (moved > largestMove) largestMove = moved;
            }
            if (largestMove < tolerance) return (centres, assignment);
            bounds.CentresMoved(moves, largestMove);
            centres = next;
        }
        return (centres, assignment);
    }

    /// <summary>Per distinct colour, the index of its nearest centre (the earlier one on a tie).</summary>
    public int[] Nearest(IReadOnlyList<Vector3> centres)
    {
        var result = new int[red.Length];
        if (centres.Count == 0)
        {
            Array.Fill(result, -1);
            return result;
        }
        Assign(centres.ToArray(), result, null, null);
        return result;
    }

    /// <summary>Sum over all points, in input order and single precision, of the distance to the assigned centre.</summary>
    public float TotalDistance(IReadOnlyList<Vector3> centres, int[] distinctAssignment)
    {
        var distance = new float[red.Length];
        ForEachChunk(red.Length, chunk =>
        {
            for (int c = chunk * ChunkSize, end = Math.Min(red.Length, c + ChunkSize); c < end; c++)
                distance[c] = distinctAssignment[c] < 0 ? 0f : Distance(DistinctPoint(c), centres[distinctAssignment[c]]);
        });
        return new OrderedFloatSum(pointToDistinct, distance, parallel).Total;
    }

    /// <summary>Per input point, the centre index of its distinct colour.</summary>
    public List<int> ExpandAssignment(int[] distinctAssignment)
    {
        var result = new List<int>(pointToDistinct.Length);
        foreach (int d in pointToDistinct) result.Add(distinctAssignment[d]);
        return result;
    }

    private int ChunkCount => (red.Length + ChunkSize - 1) / ChunkSize;

    private void ForEachChunk(long work, Action<int> body) => Parallels.For(ChunkCount, work, parallel, body);

    /// <summary>Runs <paramref name="body"/> over work items in parallel under this solver's thread limit.</summary>
    internal void For(int items, long work, Action<int> body) => Parallels.For(items, work, parallel, body);

    /// <summary>Lowers each distinct colour's nearest distance to <paramref name="centre"/>'s, or sets it on the first call.</summary>
    private void LowerDistances(Vector3 centre, float[] nearest, bool first)
    {
        ForEachChunk(red.Length, chunk =>
        {
            int start = chunk * ChunkSize, end = Math.Min(red.Length, start + ChunkSize);
            int i = start;
            if (Vector.IsHardwareAccelerated)
            {
                int w = Vector<float>.Count;
                var cx = new Vector<float>(centre.X);
                var cy = new Vector<float>(centre.Y);
                var cz = new Vector<float>(centre.Z);
                for (; i + w <= end; i += w)
                {
                    var dx = new Vector<float>(red, i) - cx;
                    var dy = new Vector<float>(green, i) - cy;
                    var dz = new Vector<float>(blue, i) - cz;
                    var d = Vector.SquareRoot(dx * dx + dy * dy + dz * dz);
                    if (!first)
                    {
                        var old = new Vector<float>(nearest, i);
                        d = Vector.ConditionalSelect(Vector.LessThan(d, old), d, old);
                    }
                    d.CopyTo(nearest, i);
                }
            }
            for (; i < end; i++)
            {
                float d = Distance(DistinctPoint(i), centre);
                if (first || d < nearest[i]) nearest[i] = d;
            }
        });
    }

    /// <summary>
    /// Nearest centre per distinct colour. With <paramref name="sums"/>, the weighted sums and
    /// counts per centre follow the colours that changed centre (all of them on the first call,
    /// when <paramref name="assignment"/> holds −1): the sums stay exact, so they equal sums taken
    /// afresh. A centre replaces the current choice only when strictly nearer.
    /// </summary>
    private void Assign(Vector3[] centres, int[] assignment, double[]? sums, long[]? counts, DistanceBounds? bounds = null)
    {
        int k = centres.Length;
        int chunks = ChunkCount;
        double[]? partSums = sums is null ? null : new double[chunks * k * 3];
        long[]? partCounts = counts is null ? null : new long[chunks * k];

        ForEachChunk((long)red.Length * k, chunk =>
        {
            int start = chunk * ChunkSize, end = Math.Min(red.Length, start + ChunkSize);
            NearestRange(centres, start, end, assignment, bounds, partSums is null || partCounts is null ? null : (partSums, partCounts, chunk * k));
        });

        if (sums is null || counts is null || partSums is null || partCounts is null) return;
        for (int chunk = 0; chunk < chunks; chunk++)
        {
            for (int j = 0; j < k * 3; j++) sums[j] += partSums[chunk * k * 3 + j];
            for (int j = 0; j < k; j++) counts[j] += partCounts[chunk * k + j];
        }
    }

    /// <summary>Moves colour <paramref name="i"/>'s weight from centre <paramref name="from"/> (none when −1) to <paramref name="to"/> in a chunk's sums.</summary>
    private void Move(int i, int from, int to, double[] sums, long[] counts, int offset)
    {
        double w = weight[i], x = w * red[i], y = w * green[i], z = w * blue[i];
        if (from >= 0)
        {
            sums[3 * (offset + from)] -= x;
            sums[3 * (offset + from) + 1] -= y;
            sums[3 * (offset + from) + 2] -= z;
            counts[offset + from] -= weight[i];
        }
        sums[3 * (offset + to)] += x;
        sums[3 * (offset + to) + 1] += y;
        sums[3 * (offset + to) + 2] += z;
        counts[offset + to] += weight[i];
    }

    /// <summary>
    /// Bounds that let a Lloyd round skip the colours whose nearest centre cannot have changed:
    /// per distinct colour an upper bound on its distance to its centre and a lower bound on its
    /// distance to every other centre, widened each round by how far the centres moved. The
    /// bounds hold for the single precision distances as computed (whose relative error is below
    /// 3·10⁻⁷) with a wide margin, so a colour is skipped only where the plain loop would keep its
    /// centre: that centre is strictly nearer than every other.
    /// </summary>
    private sealed class DistanceBounds(int count)
    {
        private const float Up = 1 + 4e-6f, Down = 1 - 4e-6f, Tiny = 1e-18f;

        public readonly float[] Upper = Filled(count, float.PositiveInfinity);
        public readonly float[] Lower = Filled(count, float.NegativeInfinity);
        private float[] moved = [];
        private float largestMove;

        /// <summary>The centres moved by <paramref name="moves"/> since the bounds were last set or widened.</summary>
        internal void CentresMoved(float[] moves, float largest)
        {
            moved = [.. moves.Select(m => m * Up)];
            largestMove = largest * Up;
        }

        internal void Widen(int start, int end, int[] assignment)
        {
            if (moved.Length == 0) return;
            int i = start;
            if (Vector.IsHardwareAccelerated)
            {
                var move = new Vector<float>(largestMove);
                var down = new Vector<float>(Down);
                for (; i + Vector<float>.Count <= end; i += Vector<float>.Count)
                    ((new Vector<float>(Lower, i) - move) * down).CopyTo(Lower, i);
            }
            for (; i < end; i++) Lower[i] = (Lower[i] - largestMove) * Down;
            for (i = start; i < end; i++) Upper[i] = (Upper[i] + moved[assignment[i]]) * Up;
        }

        public void Set(int i, float nearest, float second)
        {
            Upper[i] = nearest * Up + Tiny;
            Lower[i] = second * Down - Tiny;
        }

        private static float[] Filled(int count, float value)
        {
            var array = new float[count];
            Array.Fill(array, value);
            return array;
        }
    }

    /// <summary>
    /// Nearest centre for the distinct colours from <paramref name="start"/> to <paramref name="end"/>.
    /// With <paramref name="bounds"/>, colours the bounds settle keep their centre (eight at a
    /// time), and the others' bounds are set again from their nearest and second nearest distance.
    /// </summary>
    private void NearestRange(Vector3[] centres, int start, int end, int[] assignment, DistanceBounds? bounds,
        (double[] Sums, long[] Counts, int Offset)? changes)
    {
        int k = centres.Length;
        int i = start;
        bounds?.Widen(start, end, assignment);
        if (Vector.IsHardwareAccelerated)
        {
            int w = Vector<float>.Count;
            var cx = new Vector<float>[k];
            var cy = new Vector<float>[k];
            var cz = new Vector<float>[k];
            for (int j = 0; j < k; j++)
            {
                cx[j] = new Vector<float>(centres[j].X);
                cy[j] = new Vector<float>(centres[j].Y);
                cz[j] = new Vector<float>(centres[j].Z);
            }
            for (; i + w <= end; i += w)
            {
                if (bounds is not null && Vector.LessThanAll(new Vector<float>(bounds.Upper, i), new Vector<float>(bounds.Lower, i))) continue;
                var pr = new Vector<float>(red, i);
                var pg = new Vector<float>(green, i);
                var pb = new Vector<float>(blue, i);
                var dx = pr - cx[0];
                var dy = pg - cy[0];
                var dz = pb - cz[0];
                var bestSquare = dx * dx + dy * dy + dz * dz;
                var best = Vector.SquareRoot(bestSquare);
                var second = new Vector<float>(float.PositiveInfinity);
                var secondSquare = second;
                var index = Vector<int>.Zero;
                for (int j = 1; j < k; j++)
                {
                    dx = pr - cx[j];
                    dy = pg - cy[j];
                    dz = pb - cz[j];
                    var square = dx * dx + dy * dy + dz * dz;
                    // A root can only be smaller where the square is; most centres are skipped here.
                    if (!Vector.LessThanAny(square, bounds is null ? bestSquare : secondSquare)) continue;
                    var root = Vector.SquareRoot(square);
                    var nearer = Vector.LessThan(root, best);
                    second = Vector.ConditionalSelect(nearer, best, Vector.Min(second, root));
                    secondSquare = Vector.ConditionalSelect(nearer, bestSquare, Vector.Min(secondSquare, square));
                    best = Vector.ConditionalSelect(nearer, root, best);
                    bestSquare = Vector.ConditionalSelect(nearer, square, bestSquare);
                    index = Vector.ConditionalSelect(nearer, new Vector<int>(j), index);
                }
                if (changes is { } c)
                {
                    var before = new Vector<int>(assignment, i);
                    if (!Vector.EqualsAll(before, index))
                        for (int lane = 0; lane < w; lane++)
                            if (before[lane] != index[lane]) Move(i + lane, before[lane], index[lane], c.Sums, c.Counts, c.Offset);
                }
                index.CopyTo(assignment, i);
                if (bounds is null) continue;
                for (int lane = 0; lane < w; lane++) bounds.Set(i + lane, best[lane], second[lane]);
            }
        }
        for (; i < end; i++)
        {
            if (bounds is not null && bounds.Upper[i] < bounds.Lower[i]) continue;
            var p = DistinctPoint(i);
            int bestIndex = 0;
            float best = Distance(p, centres[0]), second = float.PositiveInfinity;
            for (int j = 1; j < k; j++)
            {
                float d = Distance(p, centres[j]);
                if (d < best)
                {
                    second = best;
                    best = d;
                    bestIndex = j;
                }
                else second = Math.Min(second, d);
            }
            if (changes is { } c && assignment[i] != bestIndex) Move(i, assignment[i], bestIndex, c.Sums, c.Counts, c.Offset);
            assignment[i] = bestIndex;
            bounds?.Set(i, best, second);
        }
    }
}
