using StbImageSharp;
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
    /// Decodes a PNG, JPEG, BMP, TGA or GIF file held in memory. Once <paramref name="cancel"/> is
    /// cancelled the decoder's next read throws <see cref="OperationCanceledException"/>.
    /// </summary>
    public static RgbaImage Decode(byte[] data, string name = "", CancellationToken cancel = default)
    {
        var result = ImageResult.FromStream(new DecoderInput(data, cancel), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        return new RgbaImage(result.Width, result.Height, result.Data, name);
    }

    /// <summary>
    /// The bytes a decoder reads: a seek never passes the end (the decoder's end test compares the
    /// position with the length, so a skip past the end would leave it reading zeros for ever), and
    /// every read first checks the cancellation.
    /// </summary>
    private sealed class DecoderInput(byte[] data, CancellationToken cancel) : Stream
    {
        private long position;

        public override bool CanRead => true;
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => data.Length;

        public override long Position
        {
            get => position;
            set => position = Math.Clamp(value, 0, data.Length);
        }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            cancel.ThrowIfCancellationRequested();
            int n = (int)Math.Min(buffer.Length, data.Length - position);
            data.AsSpan((int)position, n).CopyTo(buffer);
            position += n;
            return n;
        }

        public override long Seek(long offset, SeekOrigin origin) => Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => position + offset,
            _ => data.Length + offset,
        };

        public override void Flush() { }
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Reads a picture file; on failure logs why and returns null.</summary>
    public static RgbaImage? TryLoad(string path)
    {
        try
        {
            return Decode(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException
                                      or ArgumentException or NotSupportedException or IndexOutOfRangeException)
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
