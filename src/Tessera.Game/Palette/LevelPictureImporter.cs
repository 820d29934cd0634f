using System.Globalization;

namespace Tessera.Game.Palette;

/// <summary>
/// Turns any PNG or JPEG into a picture a board can be built from. A picture longer than
/// <see cref="MaxSide"/> pixels on its longer side is scaled down (area average, then alpha cut at
/// half), and one with more than <see cref="MaxColors"/> colours is reduced to that many by k-means
/// (the best of <see cref="Tries"/> seeds).
/// Pixel art that already fits is played exactly as it is.
/// </summary>
public static class LevelPictureImporter
{
    /// <summary>The longest side a board is built with, in pixels.</summary>
    public const int MaxSide = 256;

    /// <summary>The most colours a board is built with.</summary>
    public const int MaxColors = 40;

    /// <summary>First seed of the reduction, so the same file always gives the same board.</summary>
    public const int Seed = 1;

    /// <summary>Seeds tried; the reduction with the smallest error is kept.</summary>
    public const int Tries = 4;

    /// <summary>Files and pictures past these are refused before they are decoded.</summary>
    public const long MaxFileBytes = 64L << 20;
    public const long MaxPixels = 50_000_000;

    /// <summary>How long reading and preparing one picture file may take before it is given up.</summary>
    public static readonly TimeSpan TimeLimit = TimeSpan.FromSeconds(20);

    /// <summary>
    /// Reads and prepares a picture file. Returns the pixels to build the board from (null when the
    /// file cannot be used) and a message for the player telling what was done or what went wrong
    /// (null when the picture is played as it is).
    /// </summary>
    public static (RgbaImage? Pixels, string? Message) Prepare(string path, CancellationToken cancel = default)
    {
        var (picture, error) = Read(path, cancel);
        if (picture is null) return (null, error);
        try
        {
            cancel.ThrowIfCancellationRequested();
            return Prepare(picture, Path.GetFileName(path));
        }
        catch (OperationCanceledException)
        {
            return (null, TookTooLong(Path.GetFileName(path)));
        }
    }

    /// <summary>
    /// Reads a picture file for a board, checking it before it is decoded: the file must exist, be
    /// a file with content, stay under <see cref="MaxFileBytes"/> and <see cref="MaxPixels"/>, be a
    /// whole PNG or JPEG structure, decode and have an opaque pixel. On failure the picture is null
    /// and the message says why, naming the file. Once <paramref name="cancel"/> is cancelled the
    /// decoding stops and the message says it took too long.
    /// </summary>
    public static (RgbaImage? Picture, string? Error) Read(string path, CancellationToken cancel = default)
    {
        string name = Path.GetFileName(Path.TrimEndingDirectorySeparator(path));
        if (name.Length == 0) name = path;
        var (picture, error) = ReadChecked(path, name, cancel);
        if (error != null) DLog.LogError($"Picture {path}: {error}");
        return (picture, error);
    }

    /// <summary>Decodes the bytes of a picture file with the checks of <see cref="Read"/>.</summary>
    public static (RgbaImage? Picture, string? Error) Decode(byte[] data, string name, CancellationToken cancel = default)
    {
        var (header, problem) = PictureHeader.Read(data);
        if (problem == PictureHeader.Problem.NotAPicture) return (null, $"{name} is not a PNG or JPEG picture.");
        if (header is not { } info) return (null, $"{name} is a damaged picture.");
        if (info.Pixels > MaxPixels) return (null, string.Create(CultureInfo.InvariantCulture, $"{name} is too large to make a picture of ({info.Width}×{info.Height} pixels)."));
        RgbaImage picture;
        try
        {
            picture = RgbaImage.Decode(data, Path.GetFileNameWithoutExtension(name), cancel, MaxSide);
        }
        catch (OperationCanceledException)
        {
            return (null, TookTooLong(name));
        }
        catch (Exception e) when (e is InvalidDataException or ArgumentException or NotSupportedException or OverflowException)
        {
            DLog.LogError($"Could not decode picture {name}: {e.Message}");
            return (null, $"{name} is a damaged picture.");
        }
        if (picture.PixelCount == 0 || KMeansSolver.CountOpaque(picture) == 0) return (null, $"{name} has no opaque pixel to paint.");
        return (picture, null);
    }

    private static string TookTooLong(string name) => $"{name} took too long to read and was given up.";

    private static (RgbaImage?, string?) ReadChecked(string path, string name, CancellationToken cancel)
    {
        if (path.Length == 0) return (null, "No picture file was given.");
        byte[] data;
        try
        {
            if (Directory.Exists(path)) return (null, $"{name} is a folder, not a picture.");
            var info = new FileInfo(path);
            if (!info.Exists) return (null, $"{name} was not found.");
            // Pipes, sockets and devices have no size: they are never opened, so a read cannot block.
            if (info.Length == 0) return (null, $"{name} is empty or not a file, so it is not a picture.");
            if (info.Length > MaxFileBytes) return (null, $"{name} is too large to make a picture of.");
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return (null, $"{name} could not be read.");
        }
        return Decode(data, name, cancel);
    }

    /// <summary>Prepares a decoded picture; see <see cref="Prepare(string, CancellationToken)"/>.</summary>
    public static (RgbaImage? Pixels, string? Message) Prepare(RgbaImage picture, string name) =>
        Prepare(picture, name, MaxSide, MaxColors);

    /// <summary>Prepares a decoded picture for a board of at most <paramref name="maxSide"/> cells on the longer side and <paramref name="maxColors"/> colours.</summary>
    public static (RgbaImage? Pixels, string? Message) Prepare(RgbaImage picture, string name, int maxSide, int maxColors)
    {
        if (picture.PixelCount == 0 || KMeansSolver.CountOpaque(picture) == 0)
        {
            DLog.LogError($"{name} has no opaque pixel to paint.");
            return (null, $"{name} has no opaque pixel to paint.");
        }

        var steps = new List<string>();
        var result = picture;
        // A picture decoded scaled down still says how large its file was.
        if (Math.Max(picture.Width, picture.Height) > maxSide || picture.FileSize != (picture.Width, picture.Height))
        {
            result = ScaleToFit(picture, maxSide);
            steps.Add(string.Create(CultureInfo.InvariantCulture,
                $"scaled from {picture.FileSize.Width}×{picture.FileSize.Height} to {result.Width}×{result.Height}"));
            if (KMeansSolver.CountOpaque(result) == 0)
            {
                DLog.LogError($"{name} has no opaque pixel left after scaling down.");
                return (null, $"{name} has no opaque pixel left after scaling down.");
            }
        }

        int colors = PaletteReduction.CountColors(result);
        if (colors > maxColors)
        {
            var reduced = PaletteReduction.ReduceBestOf(result, maxColors, Seed, Tries, log: false);
            if (reduced is null) return (null, $"{name} could not be reduced to {maxColors} colours.");
            result = reduced.Image;
            steps.Add(string.Create(CultureInfo.InvariantCulture, $"reduced from {colors} to {reduced.Colors.Count} colours"));
        }

        result.Name = picture.Name;
        if (steps.Count == 0) return (result, null);
        string message = $"{name}: {string.Join(" and ", steps)}.";
        DLog.Log(message);
        return (result, message);
    }

    /// <summary>
    /// Scales a picture down so its longer side is <paramref name="maxSide"/>, averaging the area
    /// each new pixel covers (colours weighted by alpha). Pixels at least half covered become
    /// opaque, the others (0, 0, 0, 0), so every pixel is clearly a cell or not. Each source row is
    /// first averaged across, then the rows down; the output rows are spread over the cores.
    /// </summary>
    public static RgbaImage ScaleToFit(RgbaImage source, int maxSide)
    {
        int longer = Math.Max(source.Width, source.Height);
        if (longer <= maxSide) return source.Clone();
        double scale = (double)maxSide / longer;
        int width = Math.Clamp((int)Math.Round(source.Width * scale), 1, maxSide);
        int height = Math.Clamp((int)Math.Round(source.Height * scale), 1, maxSide);
        var columns = new Coverage(source.Width, width);
        var rows = new Coverage(source.Height, height);

        var output = new RgbaImage(width, height, source.Name);
        byte[] src = source.Pixels, dst = output.Pixels;
        int stride = source.Width * 4;
        Parallels.For(height, src.LongLength, Parallels.Options(0), y =>
        {
            // per output pixel: alpha-weighted r, g, b, the alpha and the area covered
            var sums = new double[width * 5];
            for (int j = rows.start[y]; j < rows.start[y + 1]; j++)
            {
                int row = rows.index[j] * stride;
                double wy = rows.weight[j];
                for (int x = 0, s = 0; x < width; x++, s += 5)
                {
                    double r = 0, g = 0, b = 0, a = 0, area = 0;
                    for (int i = columns.start[x]; i < columns.start[x + 1]; i++)
                    {
                        int o = row + columns.index[i] * 4;
                        double wx = columns.weight[i], alpha = src[o + 3] * wx;
                        r += src[o] * alpha;
                        g += src[o + 1] * alpha;
                        b += src[o + 2] * alpha;
                        a += alpha;
                        area += wx;
                    }
                    sums[s] += r * wy;
                    sums[s + 1] += g * wy;
                    sums[s + 2] += b * wy;
                    sums[s + 3] += a * wy;
                    sums[s + 4] += area * wy * 255;
                }
            }
            for (int x = 0, s = 0; x < width; x++, s += 5)
            {
                double a = sums[s + 3];
                if (a * 2 < sums[s + 4] || a <= 0) continue;
                int d = (y * width + x) * 4;
                dst[d] = (byte)Math.Clamp(Math.Round(sums[s] / a), 0, 255);
                dst[d + 1] = (byte)Math.Clamp(Math.Round(sums[s + 1] / a), 0, 255);
                dst[d + 2] = (byte)Math.Clamp(Math.Round(sums[s + 2] / a), 0, 255);
                dst[d + 3] = 255;
            }
        });
        return output;
    }

    /// <summary>For each target index, the source indices it covers (from <c>start[t]</c> to <c>start[t + 1]</c>) and how much of each.</summary>
    private sealed class Coverage
    {
        public readonly int[] start, index;
        public readonly double[] weight;

        public Coverage(int sourceLength, int targetLength)
        {
            start = new int[targetLength + 1];
            var indices = new List<int>(sourceLength + targetLength);
            var weights = new List<double>(sourceLength + targetLength);
            double step = (double)sourceLength / targetLength;
            for (int t = 0; t < targetLength; t++)
            {
                start[t] = indices.Count;
                double from = t * step, to = Math.Min(sourceLength, (t + 1) * step);
                for (int s = (int)Math.Floor(from); s < to && s < sourceLength; s++)
                {
                    double w = Math.Min(to, s + 1) - Math.Max(from, s);
                    if (w <= 1e-9) continue;
                    indices.Add(s);
                    weights.Add(w);
                }
            }
            start[targetLength] = indices.Count;
            index = indices.ToArray();
            weight = weights.ToArray();
        }
    }
}
