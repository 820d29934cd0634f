using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.MiniGames;

/// <summary>A block of the drop game, one to four columns wide.</summary>
public sealed class Tile : MonoBehaviour
{
    public float size = 1;
    public bool isMoving;
    public bool isOver;
    public Image mySprite = null!;
    public Color spriteBaseColor;
    /// <summary>Centre in board units (column, row).</summary>
    public Vector2 position;

    public void StartDrag()
    {
        isMoving = true;
        mySprite.color = Color.Lerp(spriteBaseColor, new Color(0, 0, 0, 1), 0.25f);
    }

    public void StopDrag()
    {
        isMoving = false;
        mySprite.color = spriteBaseColor;
    }
}

/// <summary>A column of the board's background, lit while a dragged block would cover it.</summary>
public sealed class BGCollumn : MonoBehaviour
{
    public Image[] spriteArray = Array.Empty<Image>();
    public Color[] spriteColorArray = Array.Empty<Color>();
    public static readonly Color Highlight = new(1f, 235 / 255f, 4 / 255f, 1f);

    public bool lit;

    public void TintColor(bool isLighter)
    {
        lit = isLighter;
        for (int i = 0; i < spriteArray.Length; i++)
            spriteArray[i].color = isLighter ? Color.Lerp(spriteColorArray[i], Highlight, 0.25f) : spriteColorArray[i];
    }
}

/// <summary>
/// The drop game: ten rows of blocks with a gap in each; the player slides blocks sideways, the
/// columns a block would cover light up, and the block snaps to whole columns when let go.
/// Nothing is stored: every visit builds a new board.
/// </summary>
public sealed class DropManager : PointerBoard
{
    public const int Rows = 10;
    public const float RumbleInterval = 0.1f;

    public static DropManager? instance { get => DropState.Of.instance; set => DropState.Of.instance = value; }
    public static bool dragging { get => DropState.Of.dragging; set => DropState.Of.dragging = value; }
    public Vector2 minMaxX = new(0, 7);
    public List<int> chances = new() { 15, 40, 65, 85, 100 };
    public BGCollumn[] bGCollumns = Array.Empty<BGCollumn>();
    public readonly List<Tile> activeTile = new();
    public readonly List<Tile> tiles = new();
    public Vector2 dragOffset;
    public int activebasePoint = -1;
    public float lastRumbleTime = float.NegativeInfinity;
    /// <summary>One board unit in canvas units.</summary>
    public float cell = 100;
    public Random random = new();
    /// <summary>Game time; replaced in tests.</summary>
    public Func<float> clock = () => Time.time;
    public int ticks;

    internal static void ResetStatics()
    {
        instance = null;
        dragging = false;
    }

    public int Columns => (int)(minMaxX.Y - minMaxX.X) + 1;

    protected override void Start() => PlayGame();

    protected override void OnDisable()
    {
        base.OnDisable();
        if (dragging && activeTile.Count > 0) Release(activeTile[0].position.X);
        dragging = false;
    }

    protected override IEnumerable<RectTransform> PadTargets() => tiles.Select(t => t.GetComponent<RectTransform>()!);

    /// <summary>A held block moves a column per sideways step, within the board.</summary>
    protected override Vector2? PadDragStep(Vector2 at, int x, int y)
    {
        var rect = board!.GetCanvasRect();
        return new Vector2(Math.Clamp(at.X + x * cell, rect.xMin, rect.xMax), at.Y);
    }

    /// <summary>Builds a fresh board of <see cref="Rows"/> rows.</summary>
    public void PlayGame()
    {
        instance = this;
        foreach (var t in tiles) Destroy(t.gameObject);
        tiles.Clear();
        activeTile.Clear();
        for (int row = 0; row < Rows; row++)
        {
            int column = 0;
            foreach (int w in Shuffle(FixGap(DrawRow(Columns, chances, random)), random))
            {
                if (w > 0) tiles.Add(MakeTile(w, new Vector2(column + (w - 1) * 0.5f, row)));
                column += Math.Max(1, w);
            }
        }
    }

    /// <summary>Widths of one row filling <paramref name="count"/> columns; 0 is a one-column gap.</summary>
    public static List<int> DrawRow(int count, IReadOnlyList<int> chances, Random random)
    {
        int max = chances[^1];
        var row = new List<int>();
        int column = 0;
        while (column < count)
        {
            int r = random.Next(0, max + 1);
            int k = 0;
            for (int i = 0; i < chances.Count; i++) if (r < chances[i]) { k = i; break; }
            if (k > 0 && column + k > count) continue;
            row.Add(k);
            column += Math.Max(1, k);
        }
        return row;
    }

    /// <summary>A row without a gap gets one: a leading single block becomes the gap, else the first block gives up a column.</summary>
    public static List<int> FixGap(List<int> row)
    {
        if (row.Contains(0) || row.Count == 0) return row;
        if (row[0] == 1) row[0] = 0;
        else
        {
            row[0]--;
            row.Add(0);
        }
        return row;
    }

    /// <summary>The entries ordered by a random key each (ties keep their order).</summary>
    public static List<int> Shuffle(List<int> row, Random random) =>
        row.Select(w => (w, key: random.Next(0, 100_000))).OrderBy(e => e.key).Select(e => e.w).ToList();

    private Tile MakeTile(int width, Vector2 at)
    {
        var colour = width switch
        {
            1 => new Color(0.93f, 0.42f, 0.38f),
            2 => new Color(0.36f, 0.62f, 0.9f),
            3 => new Color(0.42f, 0.78f, 0.48f),
            _ => new Color(0.72f, 0.5f, 0.86f),
        };
        var image = UIKit.Panel("Tile" + width, board != null ? board.transform : transform, colour, stretch: false);
        image.raycastTarget = false;
        image.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(width * cell - 8, cell - 8);
        var tile = image.gameObject.AddComponent<Tile>();
        tile.size = width;
        tile.mySprite = image;
        tile.spriteBaseColor = colour;
        Place(tile, at);
        return tile;
    }

    private void Place(Tile tile, Vector2 at)
    {
        tile.position = at;
        tile.GetComponent<RectTransform>()!.anchoredPosition = new Vector2((at.X - (minMaxX.X + minMaxX.Y) / 2) * cell, (at.Y - (Rows - 1) / 2f) * cell);
    }

    /// <summary>Board units of a canvas point.</summary>
    /// <summary>The page area the board keeps clear of (the title above).</summary>
    public const float TopMargin = 170, BottomMargin = 40;
    public const float MaxCell = 100;
    private Vector2 laidOutFor;

    protected override void LateUpdate()
    {
        if (board?.transform.parent?.gameObject.GetComponent<RectTransform>() is { } page && page.size != laidOutFor) Layout(page.size);
    }

    /// <summary>Sizes the board, its columns and blocks to the largest cells the page has room for.</summary>
    public void Layout(Vector2 pageSize)
    {
        if (board == null) return;
        laidOutFor = pageSize;
        cell = Math.Max(20, Math.Min(MaxCell, Math.Min((pageSize.X - 40) / Columns, (pageSize.Y - TopMargin - BottomMargin) / Rows)));
        board.sizeDelta = new Vector2(Columns * cell, Rows * cell);
        board.anchoredPosition = new Vector2(0, (BottomMargin - TopMargin) / 2);
        for (int i = 0; i < bGCollumns.Length; i++)
        {
            var rect = bGCollumns[i].GetComponent<RectTransform>()!;
            rect.sizeDelta = new Vector2(cell, Rows * cell);
            rect.anchoredPosition = new Vector2((i - (Columns - 1) / 2f) * cell, 0);
        }
        foreach (var t in tiles)
        {
            t.GetComponent<RectTransform>()!.sizeDelta = new Vector2(t.size * cell - 8, cell - 8);
            Place(t, t.position);
        }
    }

    private Vector2 ToBoard(Vector2 canvasPoint)
    {
        var centre = board!.GetCanvasRect().center;
        var local = (canvasPoint - centre) / cell;
        return new Vector2(local.X + (minMaxX.X + minMaxX.Y) / 2, local.Y + (Rows - 1) / 2f);
    }

    private static bool Contains(Tile t, Vector2 p) =>
        MathF.Abs(p.X - t.position.X) <= t.size / 2 && MathF.Abs(p.Y - t.position.Y) <= 0.5f;

    public void SetActiveTile(Tile tile)
    {
        tile.isOver = true;
        if (!activeTile.Contains(tile)) activeTile.Add(tile);
    }

    public void RemoveActiveTile(Tile tile)
    {
        tile.isOver = false;
        if (dragging && activeTile.Count > 0 && activeTile[0] == tile) return;
        activeTile.Remove(tile);
    }

    public static bool isDragging() => dragging;

    public override void PointerFrame(Vector2 canvasPoint, bool pressed, bool released)
    {
        if (board == null) return;
        var p = ToBoard(canvasPoint);
        foreach (var t in tiles)
        {
            bool over = Contains(t, p);
            if (over && !t.isOver) SetActiveTile(t);
            else if (!over && t.isOver) RemoveActiveTile(t);
        }
        if (activeTile.Count > 0 && !dragging && pressed)
        {
            var t = activeTile[0];
            if (t.isOver)
            {
                t.StartDrag();
                t.GetComponent<RectTransform>()!.transform.SetAsLastSibling();
                dragging = true;
                dragOffset = t.position - p;
            }
            else activeTile.RemoveAt(0);
        }
        if (dragging && released)
        {
            Release(p.X + dragOffset.X);
            return;
        }
        if (dragging) TranslateTile(activeTile[0], p.X + dragOffset.X, isLimited: false);
    }

    private void Release(float x)
    {
        dragging = false;
        var t = activeTile[0];
        TranslateTile(t, x, isLimited: true);
        activebasePoint = -1;
        SmallVibration();
        t.StopDrag();
        if (!t.isOver) activeTile.RemoveAt(0);
    }

    public void TranslateTile(Tile tile, float x, bool isLimited)
    {
        float half = (tile.size - 1) * 0.5f;
        float pad = half - MathF.Truncate(half);
        SetActiveBasePoint(tile, x, pad);
        if (isLimited) x = half + GetXIntPosition(x, pad, tile.size);
        x = Math.Clamp(x, minMaxX.X + half, minMaxX.Y - half);
        Place(tile, new Vector2(x, tile.position.Y));
    }

    /// <summary>The left column of the nearest whole-column placement of a block of <paramref name="size"/> centred at <paramref name="xValue"/>.</summary>
    public int GetXIntPosition(float xValue, float decimalPadding, float size)
    {
        int xi = (int)MathF.Truncate(xValue);
        int a = xValue - xi - decimalPadding < 0.5f ? (size >= 3 ? -1 : 0) : (size >= 3 ? 0 : 1);
        return Math.Clamp(xi + a, (int)minMaxX.X, (int)(minMaxX.Y - size + 1));
    }

    public void SetActiveBasePoint(Tile tile, float xValue, float decimalPadding)
    {
        int left = GetXIntPosition(xValue, decimalPadding, tile.size);
        if (activebasePoint == -1)
        {
            activebasePoint = left;
            SetBGColors(tile.size);
        }
        else if (left != activebasePoint)
        {
            activebasePoint = left;
            SmallVibration();
        }
    }

    private float litSize = 1;

    public void SetBGColors(float size)
    {
        litSize = size;
        for (int i = 0; i < bGCollumns.Length; i++)
            bGCollumns[i].TintColor(activebasePoint != -1 && activebasePoint <= i && i <= activebasePoint + size - 1);
    }

    /// <summary>A light haptic tick at most every <see cref="RumbleInterval"/> seconds (off with the vibration setting); the columns follow every time.</summary>
    public void SmallVibration()
    {
        float now = clock();
        if (now - lastRumbleTime >= RumbleInterval)
        {
            EM.Haptics?.Preset("LightImpact");
            ticks++;
            lastRumbleTime = now;
        }
        SetBGColors(litSize);
    }
}

/// <summary>The state of <see cref="DropManager"/> in the current game context.</summary>
internal sealed class DropState
{
    public static DropState Of => GameContext.Current.Slot<DropState>();

    public DropManager? instance;
    public bool dragging;

    public static void Reset() => GameContext.Current.Reset<DropState>();
}
