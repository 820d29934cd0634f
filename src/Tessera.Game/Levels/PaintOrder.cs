namespace Tessera.Game.Levels;

/// <summary>
/// The order the player painted a board's cells in, for the timelapse: board-order indices kept
/// compactly as the differences between neighbours (zig-zag varints, base64), under the level key
/// plus "_order" beside the progress.
/// </summary>
public static class PaintOrder
{
    public const string Suffix = Persistence.PictureProgress.OrderSuffix;

    public static string Encode(IReadOnlyList<int> cells)
    {
        var bytes = new List<byte>(cells.Count * 2);
        int previous = 0;
        foreach (int c in cells)
        {
            int d = c - previous;
            previous = c;
            uint z = (uint)((d << 1) ^ (d >> 31));
            while (z >= 0x80)
            {
                bytes.Add((byte)(z | 0x80));
                z >>= 7;
            }
            bytes.Add((byte)z);
        }
        return Convert.ToBase64String(bytes.ToArray());
    }

    /// <summary>The cells of an encoded order; a damaged text gives the cells read before the damage.</summary>
    public static List<int> Decode(string? text)
    {
        var cells = new List<int>();
        if (string.IsNullOrEmpty(text)) return cells;
        byte[] bytes;
        try { bytes = Convert.FromBase64String(text); }
        catch (FormatException) { return cells; }
        int previous = 0, shift = 0;
        uint z = 0;
        foreach (byte b in bytes)
        {
            if (shift > 28) return cells;
            z |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) != 0)
            {
                shift += 7;
                continue;
            }
            int d = (int)(z >> 1) ^ -(int)(z & 1);
            previous += d;
            cells.Add(previous);
            z = 0;
            shift = 0;
        }
        return cells;
    }

    /// <summary>
    /// The order a finished board's cells appear in the timelapse: the recorded ones first (each
    /// once, only those painted), then any painted cell the record lacks (a board painted before
    /// the order was kept) in board order.
    /// </summary>
    public static List<int> Complete(IReadOnlyList<int> recorded, int cellCount)
    {
        var seen = new bool[cellCount];
        var order = new List<int>(cellCount);
        foreach (int c in recorded)
            if ((uint)c < (uint)cellCount && !seen[c])
            {
                seen[c] = true;
                order.Add(c);
            }
        for (int c = 0; c < cellCount; c++)
            if (!seen[c]) order.Add(c);
        return order;
    }
}
