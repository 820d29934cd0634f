using SixLabors.ImageSharp;
using SixLabors.ImageSharp.Formats.Gif;
using SixLabors.ImageSharp.Processing.Processors.Quantization;
using Tessera.Game.Palette;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Pixel = SixLabors.ImageSharp.PixelFormats.Rgba32;

namespace Tessera.Game.Levels;

/// <summary>
/// Shares a painted picture: a crisp PNG (each cell a square of whole pixels, at least
/// <see cref="MinSide"/> on the longer side) and an animated GIF of the painting, cells appearing
/// in the order they were painted, written to the user's Pictures folder (or the data folder when
/// that cannot be written).
/// </summary>
public static class PictureExport
{
    public const int MinSide = 1024;
    /// <summary>The timelapse's longer side is about this many pixels, in whole pixels per cell.</summary>
    public const int TimelapseSide = 480;
    /// <summary>Frames that add cells, their delay and the hold on the finished picture, in hundredths of a second.</summary>
    public const int TimelapseSteps = 48;
    public const int StepDelay = 8, FinalDelay = 250;
    /// <summary>Unpainted cells in the timelapse: the light grey of an empty board.</summary>
    public static readonly Pixel Unpainted = new(222, 224, 230, 255);
    public const string ExportsFolder = "exports";

    /// <summary>The whole factor each cell is scaled by so the longer side reaches <paramref name="side"/>.</summary>
    public static int Factor(int width, int height, int side) => Math.Max(1, (side + Math.Max(width, height) - 1) / Math.Max(1, Math.Max(width, height)));

    /// <summary>The picture with every pixel a <paramref name="factor"/>-wide square; transparent stays transparent.</summary>
    public static Image<Pixel> Scaled(RgbaImage picture, int factor, Func<int, int, Pixel>? pixelAt = null)
    {
        var image = new Image<Pixel>(picture.Width * factor, picture.Height * factor);
        byte[] p = picture.Pixels;
        image.ProcessPixelRows(rows =>
        {
            for (int y = 0; y < rows.Height; y++)
            {
                var row = rows.GetRowSpan(y);
                int py = y / factor;
                for (int x = 0; x < row.Length; x++)
                {
                    int px = x / factor;
                    int o = (py * picture.Width + px) * 4;
                    row[x] = pixelAt?.Invoke(px, py) ?? new Pixel(p[o], p[o + 1], p[o + 2], p[o + 3]);
                }
            }
        });
        return image;
    }

    public static void WritePng(RgbaImage picture, string path)
    {
        using var image = Scaled(picture, Factor(picture.Width, picture.Height, MinSide));
        var pixels = new byte[image.Width * image.Height * 4];
        image.CopyPixelDataTo(pixels);
        AtomicFile.Write(path, new RgbaImage(image.Width, image.Height, pixels).EncodePng());
    }

    /// <summary>
    /// Writes the timelapse: an empty board, then <see cref="TimelapseSteps"/> frames (fewer for
    /// fewer cells) each adding the next share of <paramref name="order"/> (board-order cell
    /// indices), the last one the finished picture, held.
    /// </summary>
    public static int WriteTimelapse(RgbaImage picture, IReadOnlyList<int> order, string path)
    {
        var plan = BoardPlan.Scan(picture.Width, picture.Height, (x, y) =>
        {
            var c = picture.GetPixel(x, y);
            return c.R | (uint)c.G << 8 | (uint)c.B << 16 | (uint)c.A << 24;
        });
        int cells = plan.Cells.Count;
        var sequence = PaintOrder.Complete(order, cells);
        // Board (x, y) counts y from the bottom; rows of the image from the top.
        var painted = new bool[picture.Width * picture.Height];
        var cellAt = new int[picture.Width * picture.Height];
        Array.Fill(cellAt, -1);
        foreach (var cell in plan.Cells) cellAt[(picture.Height - 1 - cell.Y) * picture.Width + cell.X] = cell.Index;
        var indexPixel = new int[cells];
        for (int i = 0; i < cellAt.Length; i++) if (cellAt[i] >= 0) indexPixel[cellAt[i]] = i;

        int factor = Factor(picture.Width, picture.Height, TimelapseSide);
        byte[] p = picture.Pixels;
        Pixel At(int x, int y)
        {
            int i = y * picture.Width + x;
            if (cellAt[i] < 0) return new Pixel(255, 255, 255, 255);
            if (!painted[i]) return Unpainted;
            int o = i * 4;
            return new Pixel(p[o], p[o + 1], p[o + 2], 255);
        }

        using var gif = Scaled(picture, factor, At);
        gif.Metadata.GetGifMetadata().RepeatCount = 0;
        gif.Frames.RootFrame.Metadata.GetGifMetadata().FrameDelay = StepDelay * 2;
        int steps = Math.Max(1, Math.Min(TimelapseSteps, cells));
        int done = 0;
        for (int s = 1; s <= steps; s++)
        {
            int upTo = (int)((long)cells * s / steps);
            for (; done < upTo; done++) painted[indexPixel[sequence[done]]] = true;
            using var frame = Scaled(picture, factor, At);
            var added = gif.Frames.AddFrame(frame.Frames.RootFrame);
            added.Metadata.GetGifMetadata().FrameDelay = s == steps ? FinalDelay : StepDelay;
        }
        var encoder = new GifEncoder
        {
            ColorTableMode = GifColorTableMode.Local,
            Quantizer = new WuQuantizer(new QuantizerOptions { Dither = null, MaxColors = 256 }),
        };
        using var encoded = new MemoryStream();
        gif.SaveAsGif(encoded, encoder);
        AtomicFile.Write(path, encoded.GetBuffer().AsSpan(0, (int)encoded.Length));
        return gif.Frames.Count;
    }

    /// <summary>
    /// The user's Pictures folder: XDG_PICTURES_DIR from the environment or from
    /// ~/.config/user-dirs.dirs ("$HOME" expanded), else ~/Pictures.
    /// </summary>
    public static string PicturesFolder(Func<string, string?>? env = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        string home = env("HOME") ?? Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (env("XDG_PICTURES_DIR") is { Length: > 0 } direct) return direct;
        string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c ? c : Path.Combine(home, ".config");
        try
        {
            foreach (var line in File.ReadLines(Path.Combine(config, "user-dirs.dirs")))
            {
                var t = line.Trim();
                if (!t.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
                string value = t["XDG_PICTURES_DIR=".Length..].Trim('"').Replace("$HOME", home);
                if (value.Length > 0 && Path.IsPathRooted(value)) return value;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return Path.Combine(home, "Pictures");
    }

    /// <summary>
    /// Writes a file named <paramref name="fileName"/> into the Pictures folder, or into the data
    /// folder's "exports" when that fails; returns the path written (null when neither could be)
    /// and the notice for the player.
    /// </summary>
    public static (string? path, string notice) Save(string fileName, Action<string> write, string picturesFolder, string? dataFolder)
    {
        string? Try(string folder)
        {
            try
            {
                Directory.CreateDirectory(folder);
                string path = Path.Combine(folder, fileName);
                write(path);
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                DLog.LogError($"Could not write {fileName} to {folder}: {e.Message}");
                return null;
            }
        }
        if (Try(picturesFolder) is { } saved) return (saved, $"Saved {fileName} in {picturesFolder}.");
        if (dataFolder != null && Try(Path.Combine(dataFolder, ExportsFolder)) is { } fallback)
            return (fallback, $"Your Pictures folder could not be written; {fileName} was saved in {Path.GetDirectoryName(fallback)} instead.");
        return (null, $"{fileName} could not be saved.");
    }

    /// <summary>A clear file name: "tessera-", the level key and the date, with the extension.</summary>
    public static string FileName(string levelKey, DateTime day, string extension) =>
        $"tessera-{levelKey}-{day:yyyy-MM-dd}.{extension}";
}
