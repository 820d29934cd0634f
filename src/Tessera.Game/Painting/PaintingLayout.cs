using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;

namespace Tessera.Game.Painting;

/// <summary>
/// Lays the painting screen out for the window's shape. A tall window has the power-up strip at the
/// top of the bottom bar and the tutorial hints under the counts that hang below the top bar, the
/// counts on a backdrop of their own. A wide
/// one keeps the bottom bar for the palette alone and uses the sides between the bars: at the left,
/// under the power-up counts, the tutorial hints and the advert bubble; at the right, under the
/// coins, the power-ups in a column. The gems stand beside the coins in a tall window, and in the
/// top bar, left of the percentage, in a wide one. The board is framed clear of both sides (<see cref="SideColumns"/>);
/// a closer view passes under them, so each stands on a solid backdrop from bar to bar.
/// </summary>
public sealed class PaintingLayout : MonoBehaviour
{
    /// <summary>The bottom bar of a wide window: one row of palette buttons.</summary>
    public const float WideBottomBarHeight = 180f;
    /// <summary>The counts hanging under the top bar (72 units, 12 below it) and a gap under them.</summary>
    public const float CountsDrop = 96f;
    /// <summary>The side columns of a wide window; the left one is as wide as the power-up counts' row.</summary>
    public const float LeftColumnWidth = 540f, RightColumnWidth = 300f;
    /// <summary>The power-up column: the most room between button centres; what a stack needs beyond that
    /// room (half a button above, half a button and its hanging price below); how far a price hangs below its button.</summary>
    private const float MaxButtonSpacing = 190f, StackSlack = 130f, PriceOverhang = 21f;
    /// <summary>Room above the bottom bar under the advert bubble.</summary>
    private const float BubbleLift = 30f;
    private static readonly Vector2 WideHintSize = new(480, 170);

    public RectTransform top = null!, bottom = null!, palette = null!;
    /// <summary>The power-up strip, a child of the bottom bar.</summary>
    public RectTransform strip = null!;
    /// <summary>The backdrops of the left and right columns, shown in a wide window only.</summary>
    public Image leftBackdrop = null!, rightBackdrop = null!;
    /// <summary>The backdrop of the counts' row under the top bar, shown in a tall window only.</summary>
    public Image countsBackdrop = null!;
    public RectTransform[] powerUpButtons = Array.Empty<RectTransform>();
    /// <summary>The advert bubble, a child of the bottom bar.</summary>
    public RectTransform bubble = null!;
    public RectTransform[] hints = Array.Empty<RectTransform>();
    /// <summary>
    /// The whole picture as painted so far, one texel a cell, in a wide window's left column once no
    /// hint stands there: the room beside a close view shows where the view is in the picture.
    /// </summary>
    public Image overview = null!;
    /// <summary>The board's texture (null before the first board).</summary>
    public Func<Texture2D?> boardTexture = () => null;

    /// <summary>In a wide window the gems' pill stands in the top bar, this far from its right edge; the progress track ends short of it.</summary>
    private const float GemsInBar = 260f, TrackShortBy = 220f;

    private readonly List<(RectTransform rect, Placement tall)> tallPlacements = new();
    private (bool wide, Vector2 canvas, float bottomEdge, RectTransform? gems)? laidOutFor;
    private (RectTransform rect, Placement tall, RectTransform? track, Placement trackTall)? gemsPlacement;

    public static bool IsWide => Screen.width > Screen.height;

    /// <summary>The room the board leaves at the left and right edges, in the UI's reference units.</summary>
    public static (float left, float right) SideColumns => IsWide ? (LeftColumnWidth, RightColumnWidth) : (0f, 0f);

    /// <summary>The bottom bar's height for the window's shape.</summary>
    public static float BottomBarHeight => IsWide ? WideBottomBarHeight : PaintingScreen.BottomBarHeight;

    /// <summary>Remembers the tall layout the screen was built in, to go back to it.</summary>
    public void CaptureTallLayout()
    {
        tallPlacements.Clear();
        foreach (var rect in new[] { palette, strip, bubble }.Concat(powerUpButtons).Concat(hints))
            tallPlacements.Add((rect, Placement.Of(rect)));
    }

    protected override void Update()
    {
        Apply();
        ShowOverview();
    }

    private (Texture2D texture, Vector2 canvas, float bottomEdge)? overviewFor;

    /// <summary>Room kept under the overview for the advert bubble at the column's foot.</summary>
    private const float OverviewFoot = 230f;

    private void ShowOverview()
    {
        var texture = boardTexture();
        bool show = IsWide && texture != null;
        for (int i = 0; show && i < hints.Length; i++) show = !hints[i].gameObject.activeInHierarchy;
        if (overview.gameObject.activeSelf != show) overview.gameObject.SetActive(show);
        if (!show) return;
        var canvasSize = gameObject.GetComponent<Canvas>()?.size ?? Vector2.Zero;
        float bottomEdge = bottom.anchoredPosition.Y + BottomBarHeight;
        // Placed again only when the board or the room changed, not every frame.
        if (overviewFor == (texture, canvasSize, bottomEdge)) return;
        overviewFor = (texture!, canvasSize, bottomEdge);
        if (overview.sprite?.texture != texture) overview.sprite = Sprite.Create(texture!, pixelsPerUnit: 1f);
        float height = canvasSize.Y - top.sizeDelta.Y - CountsDrop - bottomEdge - OverviewFoot;
        float side = Math.Max(0f, Math.Min(LeftColumnWidth - 60f, height));
        float scale = side / Math.Max(texture!.width, texture.height);
        var size = new Vector2(texture.width * scale, texture.height * scale);
        overview.rectTransform.Anchor(new Vector2(0, 1), size, new Vector2((LeftColumnWidth - size.X) / 2, -(top.sizeDelta.Y + CountsDrop)), new Vector2(0, 1));
    }

    /// <summary>Lays the screen out when the window's shape, its size or the bottom bar's place changed.</summary>
    public void Apply()
    {
        bool wide = IsWide;
        var canvasSize = gameObject.GetComponent<Canvas>()?.size ?? Vector2.Zero;
        float barHeight = BottomBarHeight;
        float bottomEdge = bottom.anchoredPosition.Y + barHeight;
        var gems = GemsCounter();
        if (laidOutFor == (wide, canvasSize, bottomEdge, gems)) return;
        laidOutFor = (wide, canvasSize, bottomEdge, gems);
        // The balances are added to the top bar after the screen is built, in their tall places.
        if (gems != null && gemsPlacement?.rect != gems)
        {
            var track = top.transform.Find("ProgressTrack")?.gameObject.GetComponent<RectTransform>();
            gemsPlacement = (gems, Placement.Of(gems), track, track != null ? Placement.Of(track) : default);
        }

        bottom.sizeDelta = new Vector2(bottom.sizeDelta.X, barHeight);
        leftBackdrop.enabled = rightBackdrop.enabled = wide;
        countsBackdrop.enabled = !wide;
        if (!wide)
        {
            foreach (var (rect, tall) in tallPlacements) tall.ApplyTo(rect);
            if (gemsPlacement is var (g, p, t, tp))
            {
                p.ApplyTo(g);
                if (t != null) tp.ApplyTo(t);
            }
            return;
        }
        palette.Stretch();
        float betweenBars = Math.Max(0f, canvasSize.Y - top.sizeDelta.Y - bottomEdge);
        leftBackdrop.rectTransform.Anchor(new Vector2(0, 1), new Vector2(LeftColumnWidth, betweenBars), new Vector2(0, -top.sizeDelta.Y), new Vector2(0, 1));
        rightBackdrop.rectTransform.Anchor(new Vector2(1, 1), new Vector2(RightColumnWidth, betweenBars), new Vector2(0, -top.sizeDelta.Y), new Vector2(1, 1));
        if (gemsPlacement is var (gemsRect, _, barTrack, trackTall))
        {
            gemsRect.Anchor(new Vector2(1, 0.5f), gemsRect.sizeDelta, new Vector2(-GemsInBar, -10), new Vector2(1, 0.5f));
            if (barTrack != null)
            {
                barTrack.sizeDelta = trackTall.Size - new Vector2(TrackShortBy, 0);
                barTrack.anchoredPosition = trackTall.Position - new Vector2(TrackShortBy / 2, 0);
            }
        }
        float column = Math.Max(0f, canvasSize.Y - top.sizeDelta.Y - CountsDrop - bottomEdge);
        strip.Anchor(new Vector2(1, 1), new Vector2(RightColumnWidth, column), Vector2.Zero, new Vector2(1, 0));
        // the buttons apart round the column's middle, closer in a short column; the stack stands a
        // little high, since each button's price hangs below it
        float spacing = Math.Clamp((column - StackSlack) / 2, 0f, MaxButtonSpacing);
        for (int i = 0; i < powerUpButtons.Length; i++)
        {
            var button = powerUpButtons[i];
            float y = column / 2 + PriceOverhang / 2 + (powerUpButtons.Length / 2 - i) * spacing;
            button.Anchor(new Vector2(0.5f, 0), button.sizeDelta, new Vector2(0, y), new Vector2(0.5f, 0.5f));
        }
        bubble.Anchor(new Vector2(0, 1), bubble.sizeDelta, new Vector2((LeftColumnWidth - bubble.sizeDelta.X) / 2, BubbleLift), new Vector2(0, 0));
        foreach (var hint in hints)
            hint.Anchor(new Vector2(0, 1), WideHintSize, new Vector2(30, -(top.sizeDelta.Y + CountsDrop)), new Vector2(0, 1));
    }

    /// <summary>The gems' pill among the top bar's counters, if the economy put one there.</summary>
    private RectTransform? GemsCounter()
    {
        for (int i = 0; i < top.transform.childCount; i++)
            if (top.transform.GetChild(i).gameObject.GetComponent<Economy.CurrencyUI>() is { currencyType: Economy.CurrencyType.HardCurrency } ui)
                return ui.gameObject.GetComponent<RectTransform>();
        return null;
    }

    private readonly record struct Placement(Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 Position, Vector2 Size)
    {
        public static Placement Of(RectTransform r) => new(r.anchorMin, r.anchorMax, r.pivot, r.anchoredPosition, r.sizeDelta);

        internal void ApplyTo(RectTransform r)
        {
            r.anchorMin = AnchorMin;
            r.anchorMax = AnchorMax;
            r.pivot = Pivot;
            r.anchoredPosition = Position;
            r.sizeDelta = Size;
        }
    }
}
