namespace Tessera.Game.Painting;

/// <summary>One cell of a board: its pixel, its index in board order and its colour number.</summary>
public readonly record struct BoardCell(int X, int Y, int Index, int ColorNumber);

/// <summary>
/// The cells and palette of a level picture, computed in one pass over its pixels.
/// Board order visits rows from the top (y = height - 1) down to y = 0, each row from x = 0 rightwards,
/// counting only fully opaque pixels. Colours are numbered from 1 by first appearance in that order and
/// told apart by exact equality of their RGBA bytes.
/// </summary>
public sealed class BoardPlan
{
    private BoardPlan(int width, int height, BoardCell[] cells, uint[] colors, int[] totals,
        int minX, int maxX, int minRow, int maxRow)
    {
        Width = width;
        Height = height;
        Cells = cells;
        Colors = colors;
        ColorTotals = totals;
        MinX = minX;
        MaxX = maxX;
        MinRow = minRow;
        MaxRow = maxRow;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Every cell, in board order.</summary>
    public IReadOnlyList<BoardCell> Cells { get; }

    /// <summary>Packed RGBA (red in the lowest byte) of colour number n at index n - 1.</summary>
    public IReadOnlyList<uint> Colors { get; }

    /// <summary>Cells of colour number n at index n - 1.</summary>
    public IReadOnlyList<int> ColorTotals { get; }

    /// <summary>Smallest and largest x of any cell; smallest and largest row counted from the top.</summary>
    public int MinX { get; }
    public int MaxX { get; }
    public int MinRow { get; }
    public int MaxRow { get; }

    public int ColorCount => Colors.Count;

    /// <summary>Scans a level picture.</summary>
    public static BoardPlan Scan(Tessera.Engine.Graphics.Texture2D texture) =>
        Scan(texture.width, texture.height, (x, y) =>
        {
            var (r, g, b, a) = texture.GetPixel32(x, y);
            return r | (uint)g << 8 | (uint)b << 16 | (uint)a << 24;
        });

    /// <summary>Scans a picture whose pixel (x, y) — (0, 0) bottom-left — is given as packed RGBA.</summary>
    public static BoardPlan Scan(int width, int height, Func<int, int, uint> rgbaAt)
    {
        var cells = new List<BoardCell>();
        var numbers = new Dictionary<uint, int>();
        var colors = new List<uint>();
        var totals = new List<int>();
        int minX = int.MaxValue, maxX = int.MinValue, minRow = int.MaxValue, maxRow = int.MinValue;
        for (int y = height - 1; y >= 0; y--)
        {
            int row = height - 1 - y;
            for (int x = 0; x < width; x++)
            {
                uint rgba = rgbaAt(x, y);
                if (rgba >> 24 != 0xFF) continue;
                if (!numbers.TryGetValue(rgba, out int n))
                {
                    colors.Add(rgba);
                    totals.Add(0);
                    n = colors.Count;
                    numbers.Add(rgba, n);
                }
                totals[n - 1]++;
                cells.Add(new BoardCell(x, y, cells.Count, n));
                if (x < minX) minX = x;
                if (x > maxX) maxX = x;
                if (row < minRow) minRow = row;
                if (row > maxRow) maxRow = row;
            }
        }
        if (cells.Count == 0) minX = maxX = minRow = maxRow = 0;
        return new BoardPlan(width, height, cells.ToArray(), colors.ToArray(), totals.ToArray(), minX, maxX, minRow, maxRow);
    }

    /// <summary>
    /// The progress string to play from a stored one: a string of the wrong length becomes all "0";
    /// otherwise every character other than '0' means painted and is written back as '1'.
    /// </summary>
    public string RestoreProgress(string? stored)
    {
        int count = Cells.Count;
        if (stored is null || stored.Length != count) return new string('0', count);
        return string.Create(count, stored, static (span, s) =>
        {
            for (int i = 0; i < span.Length; i++) span[i] = s[i] == '0' ? '0' : '1';
        });
    }

    /// <summary>Horizontal and vertical offsets, in cells, that centre the camera on the opaque area.</summary>
    public (float x, float y) CenterPadding() =>
        ((Width - MinX - MaxX) / 2f, (Height - MinRow - MaxRow) / 2f);

    /// <summary>
    /// The largest zoom (whole picture in view): the larger of height x 0.85 and (q x width) x 0.65,
    /// q being the integer quotient of screen height by screen width, clamped to [minZoom, 155].
    /// </summary>
    public static float MaxZoom(int gridWidth, int gridHeight, int screenWidth, int screenHeight, float minZoom)
    {
        int q = screenWidth > 0 ? screenHeight / screenWidth : 0;
        float zoom = Math.Max(gridHeight * 0.85f, (q * gridWidth) * 0.65f);
        return Math.Clamp(zoom, minZoom, Math.Max(minZoom, 155f));
    }
}
