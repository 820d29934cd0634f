/*
 * Tells PNG from JPEG by the leading bytes, then walks the chunks or segments for the picture's
 * size, decoding no pixels. Read picks the walker; Png and Jpeg each move a cursor forward and
 * succeed only once they have both a size and the start of picture data. A result pairs an Info
 * with Problem.None, or null with the reason.
 */
using System.Buffers.Binary;

namespace Tessera.Game.Palette;

/// <summary>
/// The format and size of a PNG or JPEG file, read from its structure without decoding it. Every
/// chunk or segment must lie inside the file, so a decoder handed a file that passed never reads
/// or skips past its end.
/// </summary>
public static class PictureHeader
{
    public enum Format { Png, Jpeg }

    public readonly record struct Info(Format Format, int Width, int Height)
    {
        /// <summary>
        /// Widened before multiplying: 65535 by 65535 is 4,294,836,225, which an int cannot hold.
        /// </summary>
        public long Pixels => (long)Width * Height;
    }

    /// <summary>Why a file cannot be decoded.</summary>
    public enum Problem { None, NotAPicture, Damaged }

    private static ReadOnlySpan<byte> PngSignature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    public static (Info? Info, Problem Problem) Read(ReadOnlySpan<byte> data)
    {
        if (data.StartsWith(PngSignature)) return Png(data);
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return Jpeg(data);
        return (null, Problem.NotAPicture);
    }

    private static (Info?, Problem) Png(ReadOnlySpan<byte> data)
    {
        // Length, type and CRC take four bytes each around the body; the CRC is stepped over, not
        // checked.
        const int ChunkOverhead = 12;
        int at = PngSignature.Length;
        Info? info = null;
        bool pixels = false;
        while (at + ChunkOverhead <= data.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(data[at..]);
            // The loop condition keeps the right side from going negative, and testing before the
            // casts keeps the slices and the step forward inside the data. At offset 8 of a
            // 45-byte file, a body may have at most 25 bytes.
            if (length > int.MaxValue || length > data.Length - at - ChunkOverhead) return (null, Problem.Damaged);
            var type = data.Slice(at + 4, 4);
            var body = data.Slice(at + 8, (int)length);
            if (info is null)
            {
                // The header must come first, and its exact length lets Ihdr index up to h[12]
                // unchecked.
                if (!type.SequenceEqual("IHDR"u8) || length != 13) return (null, Problem.Damaged);
                info = Ihdr(body);
                if (info is null) return (null, Problem.Damaged);
            }
            else if (type.SequenceEqual("IDAT"u8)) pixels = true;
            else if (type.SequenceEqual("IEND"u8)) return pixels ? (info, Problem.None) : (null, Problem.Damaged);
            at += ChunkOverhead + (int)length;
        }
        // A file cut short after whole chunks still has all it declares; one cut inside a chunk does not.
        return pixels && at == data.Length ? (info, Problem.None) : (null, Problem.Damaged);
    }

    private static Info? Ihdr(ReadOnlySpan<byte> h)
    {
        uint width = BinaryPrimitives.ReadUInt32BigEndian(h), height = BinaryPrimitives.ReadUInt32BigEndian(h[4..]);
        byte depth = h[8], colour = h[9];
        // The allowed bit depths depend on the colour type: 16 passes for greyscale (0) but not
        // for a palette (3).
        bool depthFits = colour switch
        {
            0 => depth is 1 or 2 or 4 or 8 or 16,
            3 => depth is 1 or 2 or 4 or 8,
            2 or 4 or 6 => depth is 8 or 16,
            _ => false,
        };
        if (width == 0 || height == 0 || width > int.MaxValue || height > int.MaxValue || !depthFits || h[10] != 0 || h[11] != 0 || h[12] > 1) return null;
        return new Info(Format.Png, (int)width, (int)height);
    }

    private static (Info?, Problem) Jpeg(ReadOnlySpan<byte> data)
    {
        int at = 2;
        Info? info = null;
        // Set by the first start-of-scan; until then, any byte outside a segment that is not 0xFF
        // means damage.
        bool scan = false;
        while (at < data.Length)
        {
            if (data[at] != 0xFF)
            {
                // Entropy-coded data runs to the next marker.
                if (!scan) return (null, Problem.Damaged);
                int next = data[at..].IndexOf((byte)0xFF);
                if (next < 0) break;
                at += next;
                continue;
            }
            // A marker may be preceded by extra 0xFF fill bytes, so FF FF D9 reads as D9.
            int m = at + 1;
            while (m < data.Length && data[m] == 0xFF) m++;
            if (m >= data.Length) break;
            byte marker = data[m];
            at = m + 1;
            // These stand alone with no length field: a stuffed zero within scan data, restart
            // markers and 01.
            if (marker == 0x00 || marker is >= 0xD0 and <= 0xD7 || marker == 0x01)
            {
                if (!scan && marker == 0x00) return (null, Problem.Damaged);
                continue;
            }
            if (marker == 0xD9) return info != null && scan ? (info, Problem.None) : (null, Problem.Damaged);
            if (marker == 0xD8 || at + 2 > data.Length) return (null, Problem.Damaged);
            // The length counts its own two bytes, so a value below 2 is invalid.
            int length = BinaryPrimitives.ReadUInt16BigEndian(data[at..]);
            if (length < 2 || length > data.Length - at) return (null, Problem.Damaged);
            var segment = data.Slice(at, length);
            // C4, C8 and CC lie in the frame-header range but are not frame headers, so they carry
            // no size.
            if (marker is >= 0xC0 and <= 0xCF && marker is not (0xC4 or 0xC8 or 0xCC))
            {
                if (info != null || length < 8) return (null, Problem.Damaged);
                int height = BinaryPrimitives.ReadUInt16BigEndian(segment[3..]), width = BinaryPrimitives.ReadUInt16BigEndian(segment[5..]);
                int components = segment[7];
                // Each component takes three bytes after the first eight, so three components need
                // a length of exactly 17.
                if (width == 0 || height == 0 || components is 0 or > 4 || length != 8 + 3 * components) return (null, Problem.Damaged);
                info = new Info(Format.Jpeg, width, height);
            }
            else if (marker == 0xDA)
            {
                if (info is null) return (null, Problem.Damaged);
                scan = true;
            }
            at += length;
        }
        // Cut short inside the picture data: the decoder fills the rest, as viewers do.
        return info != null && scan ? (info, Problem.None) : (null, Problem.Damaged);
    }
}
