using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;

namespace Tessera.Game.Painting;

/// <summary>The tint of a cell's square.</summary>
public interface ICellSquare
{
    Color color { get; set; }
}

/// <summary>A cell's colour-number label.</summary>
public interface ICellLabel
{
    bool enabled { get; set; }
    string text { get; }
}

/// <summary>A cell's fill-animation sprite.</summary>
public interface ICellFrame
{
    bool enabled { get; set; }
    Color color { get; set; }
}

/// <summary>
/// One cell of the board: a square, its colour number and the fill-animation sprite. The cell only
/// holds what they show; the board's <see cref="BoardCellsRenderer"/> draws the cells in view. A cell
/// is a plain object, not a scene object (a 256² board holds 65,536 of them): the board's
/// <see cref="PaintManager"/> passes it the colour selection and places it.
/// </summary>
public sealed partial class NumberObj : ICellSquare, ICellLabel, ICellFrame, IGridCell
{
    public static readonly Color UnusedColor = ProgressPicture.UnusedColor;
    public static readonly Color ActiveColor = new(0.65f, 0.65f, 0.65f, 1f);

    public ICellSquare backgroundSpriteRenderer => this;
    public ICellLabel numberText => this;
    public Color finalColor;
    public int number = -1;
    public bool isCompleted;
    public int nPosition = -1;
    /// <summary>The cell's place on the board.</summary>
    public int x, y;
    /// <summary>Whether the cell is on the board being played (false for a surplus pooled cell).</summary>
    public bool inUse;
    public ICellFrame frame => this;
    /// <summary>The board texture this cell writes what it shows into (set by the board build).</summary>
    public BoardTexture? boardTexture;

    // What the square, the label and the fill sprite show.
    private Color squareColor = UnusedColor, frameColor;
    private bool labelShown, frameShown;

    Color ICellSquare.color { get => squareColor; set => SetSquareTint(value); }
    bool ICellLabel.enabled { get => labelShown; set => labelShown = value; }
    string ICellLabel.text => Label(number);
    int IGridCell.number => number;
    bool IGridCell.isCompleted => isCompleted;
    bool ICellFrame.enabled { get => frameShown; set => frameShown = value; }
    Color ICellFrame.color { get => frameColor; set => frameColor = value; }

    // For drawing.
    internal Color SquareColor => squareColor;
    internal bool LabelShown => labelShown;
    internal bool FrameShown => frameShown;
    internal Color FrameColor => frameColor;

    /// <summary>Labels of the numbers in use, shared by every cell (no string per cell and board).</summary>
    private static string[] numberLabels = Array.Empty<string>();

    internal static string Label(int value)
    {
        if (value < 0) return value.ToString(CultureInfo.InvariantCulture);
        var labels = numberLabels; // read once: games running side by side may grow it meanwhile
        if (value >= labels.Length)
        {
            var grown = new string[Math.Max(value + 1, labels.Length * 2)];
            labels.CopyTo(grown, 0);
            numberLabels = labels = grown;
        }
        return labels[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sets a pooled object up as one cell; a restored painted cell shows painted at once.</summary>
    public void Initialize(int value, Color _finalColor, int atX, int atY, int levelItt, bool _isCompleted = false)
    {
        inUse = true;
        // A pooled object may still be filling on the board it came from.
        StopAnimation();
        number = value;
        finalColor = _finalColor;
        isCompleted = _isCompleted;
        nPosition = levelItt;
        labelShown = !isCompleted;
        squareColor = isCompleted ? finalColor : UnusedColor;
        x = atX;
        y = atY;
        frameShown = false;
        frameColor = finalColor;
        animationFrame = 0;
        SetFrameIndex(0);
        ShowOnTexture();
    }

    /// <summary>What the cell shows from afar: its colour once painted, else its square's tint.</summary>
    public Color shownColor => isCompleted ? finalColor : squareColor;

    /// <summary>Writes <see cref="shownColor"/> into the cell's texel of the board texture.</summary>
    private void ShowOnTexture()
    {
        boardTexture?.Show(x, y, shownColor);
    }

    /// <summary>Takes a surplus pooled cell off the board: it no longer fills, follows the colour selection or draws.</summary>
    public void NotUsed()
    {
        inUse = false;
        StopAnimation();
        boardTexture = null;
    }
}
