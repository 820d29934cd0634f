using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tessera.Engine.Graphics;

/// <summary>
/// Decodes picture files (PNG, JPEG, GIF, BMP, WebP) into 8-bit RGBA pixels, not premultiplied,
/// rows from the top, colours as stored (no colour-space conversion).
/// </summary>
public static class ImageDecoder
{
    /// <summary>Decoded pixels and the size the file holds (larger when decoded scaled down).</summary>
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
            return new Image(info.Width, info.Height, rgba, codec.Info.Width, codec.Info.Height);
        }
        finally
        {
            pin.Free();
        }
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
