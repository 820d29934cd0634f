using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessera.Engine.Graphics;

/// <summary>
/// Decodes picture files (PNG, JPEG, GIF, BMP, WebP) into 8-bit RGBA pixels, not premultiplied,
/// rows from the top, colours as stored (no colour-space conversion), turned upright as the file's
/// orientation tag (EXIF) asks.
/// </summary>
public static class ImageDecoder
{
    /// <summary>Decoded upright pixels and the upright size the file holds (larger when decoded scaled down).</summary>
    public readonly record struct Image(int Width, int Height, byte[] Rgba, int FileWidth, int FileHeight);

    /// <summary>Rows decoded between two looks at the cancellation.</summary>
    private const int RowsPerStep = 64;

    /// <summary>
    /// Decodes <paramref name="data"/>. A format that can decode itself scaled down (JPEG, by 1/2,
    /// 1/4 or 1/8) is decoded at the smallest such size whose longer side is still at least
    /// <paramref name="minLongerSide"/>; 0 keeps the full size. Once <paramref name="cancel"/> is
    /// cancelled the decoding stops with <see cref="OperationCanceledException"/>. Data that is no
    /// picture or is damaged throws <see cref="InvalidDataException"/>.
    /// </summary>
    public static Image Decode(byte[] data, int minLongerSide = 0, CancellationToken cancel = default)
    {
        cancel.ThrowIfCancellationRequested();
        if (data.Length == 0) throw new InvalidDataException("Not a readable image: no data");
        var pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        try
        {
            using var encoded = SKData.Create(pin.AddrOfPinnedObject(), data.Length);
            using var codec = SKCodec.Create(encoded) ?? throw new InvalidDataException("Not a readable image");
            var size = DecodedSize(codec, minLongerSide);
            if (size.Width <= 0 || size.Height <= 0) throw new InvalidDataException("Not a readable image: no pixels");
            // An opaque format (JPEG) is decoded opaque, so the rows of a file cut short are filled opaque black.
            var alpha = codec.Info.AlphaType == SKAlphaType.Opaque ? SKAlphaType.Opaque : SKAlphaType.Unpremul;
            var info = new SKImageInfo(size.Width, size.Height, SKColorType.Rgba8888, alpha);
            var rgba = new byte[checked(info.Width * info.Height * 4)];
            var target = GCHandle.Alloc(rgba, GCHandleType.Pinned);
            try
            {
                var result = DecodeInto(codec, info, rgba, target.AddrOfPinnedObject(), cancel);
                // A JPEG cut short inside its picture data shows what it has, as viewers do; any other fault is damage.
                bool shown = result == SKCodecResult.Success || (result == SKCodecResult.IncompleteInput && codec.EncodedFormat == SKEncodedImageFormat.Jpeg);
                if (!shown) throw new InvalidDataException($"Not a readable image: {result}");
            }
            finally
            {
                target.Free();
            }
            var origin = codec.EncodedOrigin;
            bool sideways = origin is SKEncodedOrigin.LeftTop or SKEncodedOrigin.RightTop or SKEncodedOrigin.RightBottom or SKEncodedOrigin.LeftBottom;
            var upright = Upright(rgba, info.Width, info.Height, origin);
            return sideways
                ? new Image(info.Height, info.Width, upright, codec.Info.Height, codec.Info.Width)
                : new Image(info.Width, info.Height, upright, codec.Info.Width, codec.Info.Height);
        }
        finally
        {
            pin.Free();
        }
    }

    /// <summary>
    /// The pixels as they are meant to be seen: <paramref name="origin"/> names where the stored first
    /// row and column lie in the upright picture. The stored pixels are returned when already upright.
    /// </summary>
    private static byte[] Upright(byte[] rgba, int width, int height, SKEncodedOrigin origin)
    {
        if (origin is SKEncodedOrigin.TopLeft or not (>= SKEncodedOrigin.TopLeft and <= SKEncodedOrigin.LeftBottom)) return rgba;
        bool sideways = origin >= SKEncodedOrigin.LeftTop;
        int outWidth = sideways ? height : width, outHeight = sideways ? width : height;
        var source = MemoryMarshal.Cast<byte, uint>(rgba);
        var result = new byte[rgba.Length];
        var target = MemoryMarshal.Cast<byte, uint>(result.AsSpan());
        for (int y = 0; y < outHeight; y++)
            for (int x = 0; x < outWidth; x++)
            {
                var (sx, sy) = origin switch
                {
                    SKEncodedOrigin.TopRight => (width - 1 - x, y),
                    SKEncodedOrigin.BottomRight => (width - 1 - x, height - 1 - y),
                    SKEncodedOrigin.BottomLeft => (x, height - 1 - y),
                    SKEncodedOrigin.LeftTop => (y, x),
                    SKEncodedOrigin.RightTop => (y, height - 1 - x),
                    SKEncodedOrigin.RightBottom => (width - 1 - y, height - 1 - x),
                    _ => (width - 1 - y, x), // LeftBottom
                };
                target[y * outWidth + x] = source[sy * width + sx];
            }
        return result;
    }

    private static SKSizeI DecodedSize(SKCodec codec, int minLongerSide)
    {
        var full = codec.Info.Size;
        if (minLongerSide <= 0) return full;
        foreach (float scale in new[] { 1 / 8f, 1 / 4f, 1 / 2f })
        {
            var scaled = codec.GetScaledDimensions(scale);
            if (scaled.Width < full.Width && Math.Max(scaled.Width, scaled.Height) >= minLongerSide) return scaled;
        }
        return full;
    }

    /// <summary>Row by row where the format allows it, so a cancellation is seen within a few rows; whole otherwise (an interlaced PNG).</summary>
    private static SKCodecResult DecodeInto(SKCodec codec, SKImageInfo info, byte[] rgba, IntPtr pixels, CancellationToken cancel)
    {
        var start = codec.ScanlineOrder == SKCodecScanlineOrder.TopDown ? codec.StartScanlineDecode(info) : SKCodecResult.Unimplemented;
        if (start == SKCodecResult.Unimplemented)
        {
            var whole = codec.GetPixels(info, pixels);
            cancel.ThrowIfCancellationRequested();
            return whole;
        }
        if (start != SKCodecResult.Success) return start;
        for (int row = 0; row < info.Height; row += RowsPerStep)
        {
            cancel.ThrowIfCancellationRequested();
            int rows = Math.Min(RowsPerStep, info.Height - row);
            int decoded = codec.GetScanlines(pixels + row * info.RowBytes, rows, info.RowBytes);
            if (decoded == rows) continue;
            var rest = rgba.AsSpan((row + decoded) * info.RowBytes);
            rest.Clear();
            if (info.AlphaType == SKAlphaType.Opaque)
                for (int i = 3; i < rest.Length; i += 4) rest[i] = 255;
            return SKCodecResult.IncompleteInput;
        }
        return SKCodecResult.Success;
    }
}
