namespace Tessera.Game.Levels;

/// <summary>One cell of a board: its pixel, its index in board order and its colour number.</summary>
public readonly record struct BoardCell(int X, int Y, int Index, int ColorNumber);

/// <summary>
/// The window a board is framed in: its size, the heights of the bars over it and the widths of the
/// columns at its sides, in pixels.
/// </summary>
public readonly record struct BoardWindow(int Width, int Height, float TopBar, float BottomBar, float LeftBar = 0f, float RightBar = 0f)
{
    public bool IsWide => Width > Height;

    /// <summary>How far right of the picture's middle the camera stands, in cells per unit of zoom, so the picture sits midway between the side columns.</summary>
    public float SideShift => Height <= 0 ? 0f : (RightBar - LeftBar) / Height;
}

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

    /// <summary>Half the side of a cell's drawn square.</summary>
    public const float CellHalf = 0.47f;
    /// <summary>Room left round the picture, in cells, when the widest zoom had to be raised to show it whole.</summary>
    public const float RaisedMargin = 0.5f;
    /// <summary>
    /// The largest zoom a picture that fits it gets. A picture too big to be framed whole at it (over
    /// about 270 cells tall in a phone-shaped window, less beside wide bars) gets the zoom that frames it.
    /// </summary>
    public const float ZoomCeiling = 155f;

    /// <summary>
    /// The widest zoom for a window, within [minZoom, the larger of 155 and the zoom that frames the
    /// whole picture]. In a tall window <see cref="MaxZoom"/>
    /// wherever it shows every cell clear of the bars (phone-shaped windows), otherwise raised to show
    /// them all with <see cref="RaisedMargin"/> to spare. In a wide one, where that count leaves the
    /// cells small, the zoom at which the picture fills the room between the bars and the side columns
    /// with that margin.
    /// </summary>
    public float WidestZoom(BoardWindow window, float extraYPadding, float minZoom)
    {
        float zoom = window.IsWide ? float.NegativeInfinity : MaxZoom(Width, Height, window.Width, window.Height, minZoom);
        float raised = FitZoom(window, extraYPadding, RaisedMargin);
        if (zoom < FitZoom(window, extraYPadding, 0f)) zoom = raised;
        float ceiling = float.IsFinite(raised) ? Math.Max(ZoomCeiling, raised) : ZoomCeiling;
        return Math.Clamp(zoom, minZoom, Math.Max(minZoom, ceiling));
    }

    /// <summary>
    /// The smallest zoom at which every cell (plus <paramref name="margin"/>) lies in the window clear of
    /// the bars and side columns, with the camera where the build puts it: x over the middle of the
    /// opaque columns plus <see cref="BoardWindow.SideShift"/> x the zoom, y <see cref="FramingLift"/>
    /// above the middle of the opaque rows less 0.75 x <paramref name="extraYPadding"/> x the zoom.
    /// </summary>
    private float FitZoom(BoardWindow window, float extraYPadding, float margin)
    {
        float halfWidth = (MaxX - MinX) / 2f + CellHalf + margin;
        float halfHeight = (MaxRow - MinRow) / 2f + CellHalf + margin;
        return FitHalfHeight(window, halfWidth, halfHeight, FramingLift(window), 0.75f * extraYPadding, window.SideShift);
    }

    /// <summary>
    /// Cells the framing camera stands above the middle of the opaque rows: one in a tall window, as
    /// the game has always framed its pictures; none in a wide one, which centres them between the bars.
    /// </summary>
    public static float FramingLift(BoardWindow window) => window.IsWide ? 0f : 1f;

    /// <summary>
    /// The win camera's size: half the larger side of the picture (its whole texture round its centre),
    /// raised where the window's shape or the bars would cut the picture.
    /// </summary>
    public float WinCameraSize(BoardWindow window)
    {
        float fit = FitHalfHeight(window, Width * 0.5f, Height * 0.5f, 0f, 0f, 0f);
        return Math.Max(Math.Max(Width, Height) * 0.5f, float.IsFinite(fit) ? fit : 0f);
    }

    /// <summary>
    /// The smallest half view height z holding a box of the given half extents clear of the bars and
    /// side columns, the view's centre lying <paramref name="above"/> − <paramref name="slope"/> x z above
    /// the box's centre and <paramref name="right"/> x z right of it. Infinity when they leave no room.
    /// </summary>
    private static float FitHalfHeight(BoardWindow window, float halfWidth, float halfHeight, float above, float slope, float right)
    {
        if (window.Width <= 0 || window.Height <= 0) return 0f;
        float h = window.Height;
        float roomAbove = 1f - 2f * window.TopBar / h - slope, roomBelow = 1f - 2f * window.BottomBar / h + slope;
        float roomLeft = (window.Width - 2f * window.LeftBar) / h - right, roomRight = (window.Width - 2f * window.RightBar) / h + right;
        if (roomAbove <= 0 || roomBelow <= 0 || roomLeft <= 0 || roomRight <= 0) return float.PositiveInfinity;
        float across = halfWidth / Math.Min(roomLeft, roomRight);
        return Math.Max(across, Math.Max((halfHeight - above) / roomAbove, (halfHeight + above) / roomBelow));
    }

    /// <summary>
    /// The largest zoom as the game has always counted it: the larger of height x 0.85 and
    /// (q x width) x 0.65, q being the integer quotient of screen height by screen width, clamped to
    /// [minZoom, 155]. Phone-shaped windows see the whole picture at it; <see cref="WidestZoom"/> makes sure.
    /// </summary>
    public static float MaxZoom(int gridWidth, int gridHeight, int screenWidth, int screenHeight, float minZoom)
    {
        int q = screenWidth > 0 ? screenHeight / screenWidth : 0;
        float zoom = Math.Max(gridHeight * 0.85f, (q * gridWidth) * 0.65f);
        return Math.Clamp(zoom, minZoom, Math.Max(minZoom, ZoomCeiling));
    }
}
