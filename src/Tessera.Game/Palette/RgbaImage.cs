using Tessera.Engine.Graphics;
using Tessera.Game.Persistence;

namespace Tessera.Game.Palette;

/// <summary>
/// A picture as plain 8-bit RGBA pixels in CPU memory, rows stored top to bottom as image files
/// keep them. Pixel coordinates taken by <see cref="GetPixel"/> and <see cref="SetPixel"/> count
/// rows from the bottom, the way textures address them.
/// </summary>
public sealed class RgbaImage
{
    public RgbaImage(int width, int height, string name = "")
        : this(width, height, new byte[checked(width * height * 4)], name)
    {
    }

    public RgbaImage(int width, int height, byte[] pixels, string name = "")
    {
        if (width < 0 || height < 0) throw new ArgumentOutOfRangeException(nameof(width));
        if (pixels.Length != width * height * 4) throw new ArgumentException("Pixel buffer does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        Pixels = pixels;
        Name = name;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>RGBA bytes, rows from the top.</summary>
    public byte[] Pixels { get; }

    public string Name { get; set; }

    /// <summary>The size of the picture in the file it was read from; larger than this one when it was decoded scaled down.</summary>
    public (int Width, int Height) FileSize
    {
        get => fileSize ?? (Width, Height);
        init => fileSize = value;
    }

    private readonly (int Width, int Height)? fileSize;

    /// <summary>Whether the picture is drawn with point filtering, so pixels stay sharp when enlarged.</summary>
    public bool PointFiltering { get; set; }

    public int PixelCount => Width * Height;

    /// <summary>Byte offset of pixel (x, y) with y counted from the bottom row.</summary>
    public int Offset(int x, int y) => ((Height - 1 - y) * Width + x) * 4;

    public Rgba32 GetPixel(int x, int y)
    {
        int o = Offset(x, y);
        return new Rgba32(Pixels[o], Pixels[o + 1], Pixels[o + 2], Pixels[o + 3]);
    }

    public void SetPixel(int x, int y, Rgba32 c)
    {
        int o = Offset(x, y);
        Pixels[o] = c.R;
        Pixels[o + 1] = c.G;
        Pixels[o + 2] = c.B;
        Pixels[o + 3] = c.A;
    }

    public RgbaImage Clone(string? name = null) => new(Width, Height, (byte[])Pixels.Clone(), name ?? Name);

    /// <summary>A copy of an engine texture's pixels.</summary>
    public static RgbaImage FromTexture(Texture2D texture) => new(texture.width, texture.height, texture.GetRawTopDown(), texture.name);

    /// <summary>An engine texture holding a copy of these pixels, point filtered when <see cref="PointFiltering"/> is set.</summary>
    public Texture2D ToTexture()
    {
        var texture = Texture2D.FromRgbaTopDown(Width, Height, Pixels);
        texture.name = Name;
        texture.filterMode = PointFiltering ? FilterMode.Point : FilterMode.Bilinear;
        return texture;
    }

    /// <summary>
    /// Decodes a PNG, JPEG, GIF, BMP or WebP file held in memory. A JPEG far larger than needed is
    /// decoded scaled down, but never below <paramref name="minLongerSide"/> pixels on its longer
    /// side (0 keeps the full size); <see cref="FileSize"/> keeps the size the file holds. Once
    /// <paramref name="cancel"/> is cancelled the decoding stops with
    /// <see cref="OperationCanceledException"/>; a damaged file throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static RgbaImage Decode(byte[] data, string name = "", CancellationToken cancel = default, int minLongerSide = 0)
    {
        var image = ImageDecoder.Decode(data, minLongerSide, cancel);
        return new RgbaImage(image.Width, image.Height, image.Rgba, name) { FileSize = (image.FileWidth, image.FileHeight) };
    }

    /// <summary>Reads a picture file; on failure logs why and returns null.</summary>
    public static RgbaImage? TryLoad(string path)
    {
        try
        {
            return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException
                                      or ArgumentException or NotSupportedException)
        {
            DLog.LogError($"Could not read picture {path}: {e.Message}");
            return null;
        }
    }

    public byte[] EncodePng() => Texture2D.EncodePng(Pixels, Width, Height);

    /// <summary>Writes the picture as PNG, whole or not at all.</summary>
    public void SavePng(string path)
    {
        string full = Path.GetFullPath(path);
        string? dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        AtomicFile.Write(full, EncodePng());
    }
}

/// <summary>One 8-bit RGBA colour.</summary>
public readonly record struct Rgba32(byte R, byte G, byte B, byte A)
{
    public static readonly Rgba32 Clear = new(0, 0, 0, 0);

    public override string ToString() => $"#{R:X2}{G:X2}{B:X2}{A:X2}";
}
