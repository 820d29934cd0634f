using StbImageWriteSharp;
using Tessera.Engine.Core;
using Xna = Microsoft.Xna.Framework.Graphics;

namespace Tessera.Engine.Graphics;

public enum FilterMode { Point, Bilinear }

/// <summary>
/// A texture that keeps its pixels on the CPU (RGBA bytes), so pixel access works without a GPU.
/// Pixel (0, 0) is the bottom-left one, y up. The GPU copy is made lazily when first drawn and
/// refreshed after <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : IDisposable
{
    /// <summary>RGBA, rows stored top row first (the PNG order).</summary>
    private readonly byte[] data;
    private Xna.Texture2D? gpu;
    private int version, gpuVersion = -1;
    // Pixels changed since the last upload (x, y bottom-left, inclusive); empty when dirtyX0 > dirtyX1.
    private int dirtyX0 = int.MaxValue, dirtyY0 = int.MaxValue, dirtyX1 = -1, dirtyY1 = -1;
    private byte[]? uploadScratch;

    public Texture2D(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "Texture size must be positive");
        this.width = width;
        this.height = height;
        data = new byte[width * height * 4];
    }

    private Texture2D(int width, int height, byte[] rgba)
    {
        this.width = width;
        this.height = height;
        data = rgba;
    }

    public int width { get; }
    public int height { get; }
    public string name { get; set; } = "";
    public FilterMode filterMode { get; set; } = FilterMode.Point;
    public bool disposed { get; private set; }

    /// <summary>Decodes PNG (or any format <see cref="ImageDecoder"/> reads) bytes; throws <see cref="InvalidDataException"/> on bad data.</summary>
    public static Texture2D FromImageBytes(byte[] bytes, string name = "")
    {
        var image = ImageDecoder.Decode(bytes);
        return new Texture2D(image.Width, image.Height, image.Rgba) { name = name };
    }

    public static Texture2D LoadFromFile(string path) => FromImageBytes(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path));

    /// <summary>A texture from RGBA bytes whose rows are given top row first.</summary>
    public static Texture2D FromRgbaTopDown(int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("Pixel data does not match the size");
        return new Texture2D(width, height, (byte[])rgba.Clone());
    }

    private int Index(int x, int y)
    {
        x = Math.Clamp(x, 0, width - 1);
        y = Math.Clamp(y, 0, height - 1);
        return ((height - 1 - y) * width + x) * 4;
    }

    /// <summary>The pixel at (x, y), (0, 0) bottom-left; coordinates outside are clamped to the edge.</summary>
    public Color GetPixel(int x, int y)
    {
        int i = Index(x, y);
        return Color.FromBytes(data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    public (byte r, byte g, byte b, byte a) GetPixel32(int x, int y)
    {
        int i = Index(x, y);
        return (data[i], data[i + 1], data[i + 2], data[i + 3]);
    }

    /// <summary>Every pixel, left to right, bottom row first.</summary>
    public Color[] GetPixels()
    {
        var result = new Color[width * height];
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                result[y * width + x] = GetPixel(x, y);
        return result;
    }

    /// <summary>Sets a pixel; call <see cref="Apply"/> to show changes.</summary>
    public void SetPixel(int x, int y, Color c)
    {
        if (x < 0 || y < 0 || x >= width || y >= height) return;
        int i = Index(x, y);
        (data[i], data[i + 1], data[i + 2], data[i + 3]) = c.ToBytes();
        MarkDirty(x, y, x, y);
    }

    private void MarkDirty(int x0, int y0, int x1, int y1)
    {
        dirtyX0 = Math.Min(dirtyX0, x0);
        dirtyY0 = Math.Min(dirtyY0, y0);
        dirtyX1 = Math.Max(dirtyX1, x1);
        dirtyY1 = Math.Max(dirtyY1, y1);
    }

    /// <summary>The rectangle of pixels set since the GPU copy was last refreshed, or null (x, y bottom-left).</summary>
    public (int x, int y, int width, int height)? pendingRegion =>
        dirtyX0 > dirtyX1 ? null : (dirtyX0, dirtyY0, dirtyX1 - dirtyX0 + 1, dirtyY1 - dirtyY0 + 1);

    /// <summary>Every pixel transparent black.</summary>
    public void Clear()
    {
        Array.Clear(data);
        MarkDirty(0, 0, width - 1, height - 1);
    }

    /// <summary>Sets every pixel from a bottom-row-first array.</summary>
    public void SetPixels(Color[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size");
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                SetPixel(x, y, pixels[y * width + x]);
    }

    /// <summary>Marks the pixels changed; the GPU copy is refreshed when next drawn.</summary>
    public void Apply() => version++;

    /// <summary>The RGBA bytes, top row first (a copy).</summary>
    public byte[] GetRawTopDown() => (byte[])data.Clone();

    public byte[] EncodeToPNG() => EncodePng(data, width, height);

    /// <summary>RGBA bytes, top row first, as the bytes of a PNG file: the one PNG writer (textures and CPU pictures).</summary>
    public static byte[] EncodePng(byte[] rgba, int width, int height)
    {
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(rgba, width, height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    internal bool HasGpuCopy => gpu != null;

    /// <summary>
    /// The GPU texture, uploaded whole on first use; after <see cref="Apply"/> only the rectangle of
    /// pixels set since the last upload is sent (all of it after <see cref="SetPixels"/>).
    /// </summary>
    internal Xna.Texture2D GetGpu(Xna.GraphicsDevice device)
    {
        if (gpu == null || gpu.IsDisposed || gpu.GraphicsDevice != device)
        {
            gpu = new Xna.Texture2D(device, width, height, false, Xna.SurfaceFormat.Color);
            gpuVersion = -1;
        }
        if (gpuVersion == version) return gpu;
        if (gpuVersion == -1 || pendingRegion is not { } r || r.width * r.height * 2 > width * height) gpu.SetData(data);
        else
        {
            // GPU rows are top first, like the CPU copy.
            int top = height - (r.y + r.height), rowBytes = r.width * 4;
            int bytes = rowBytes * r.height;
            if (uploadScratch == null || uploadScratch.Length < bytes) uploadScratch = new byte[Math.Max(bytes, 256)];
            for (int row = 0; row < r.height; row++)
                Buffer.BlockCopy(data, ((top + row) * width + r.x) * 4, uploadScratch, row * rowBytes, rowBytes);
            gpu.SetData(0, new Microsoft.Xna.Framework.Rectangle(r.x, top, r.width, r.height), uploadScratch, 0, bytes);
        }
        gpuVersion = version;
        dirtyX0 = dirtyY0 = int.MaxValue;
        dirtyX1 = dirtyY1 = -1;
        return gpu;
    }

    /// <summary>Frees the GPU copy; the CPU pixels stay readable.</summary>
    public void Dispose()
    {
        disposed = true;
        gpu?.Dispose();
        gpu = null;
    }
}
