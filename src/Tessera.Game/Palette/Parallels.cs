namespace Tessera.Game.Palette;

/// <summary>Work split into a fixed number of items, run in parallel only when it is worth it.</summary>
internal static class Parallels
{
    /// <summary>Below this many elementary steps a pass runs on the calling thread.</summary>
    public const long Threshold = 1 << 16;

    public static ParallelOptions Options(int maxParallelism) =>
        new() { MaxDegreeOfParallelism = maxParallelism > 0 ? maxParallelism : -1 };

    /// <summary>Whether <paramref name="items"/> items of <paramref name="work"/> steps in all are worth spreading over threads.</summary>
    public static bool Worth(int items, long work, ParallelOptions options) =>
        items > 1 && work >= Threshold && options.MaxDegreeOfParallelism != 1 && Environment.ProcessorCount > 1;

    public static void For(int items, long work, ParallelOptions options, Action<int> body)
    {
        if (Worth(items, work, options))
            Parallel.For(0, items, options, body);
        else
            for (int i = 0; i < items; i++) body(i);
    }
}
