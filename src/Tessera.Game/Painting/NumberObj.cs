using System.Globalization;
using System.Numerics;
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
/// holds what they show; the board's <see cref="BoardCellsRenderer"/> draws the cells in view, so
/// a cell carries no renderer of its own.
/// </summary>
public partial class NumberObj : MonoBehaviour, ICellSquare, ICellLabel, ICellFrame, IGridCell
{
    public static readonly Color UnusedColor = ProgressPicture.UnusedColor;
    public static readonly Color ActiveColor = new(0.65f, 0.65f, 0.65f, 1f);

    public ICellSquare backgroundSpriteRenderer => this;
    public ICellLabel numberText => this;
    public Color finalColor;
    public int number = -1;
    public bool isCompleted;
    public int nPosition = -1;
    public ICellFrame frame => this;
    public int currentAnimationFrame;
    public float totalTime = 0.3f;
    public int totalFrames = 9;
    public float timePerFrame = 0.033f;
    public float startingTime;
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
        if (value >= numberLabels.Length)
        {
            var grown = new string[Math.Max(value + 1, numberLabels.Length * 2)];
            numberLabels.CopyTo(grown, 0);
            numberLabels = grown;
        }
        return numberLabels[value] ??= value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Sets a pooled object up as one cell; a restored painted cell shows painted at once.</summary>
    public void Initialize(int value, Color _finalColor, Vector3 position, Transform parent, int levelItt, bool _isCompleted = false)
    {
        gameObject.SetActive(true);
        // A pooled object may still be filling on the board it came from.
        StopAnimation();
        number = value;
        finalColor = _finalColor;
        isCompleted = _isCompleted;
        nPosition = levelItt;
        labelShown = !isCompleted;
        squareColor = isCompleted ? finalColor : UnusedColor;
        if (transform.parent != parent) transform.SetParent(parent, false);
        transform.localPosition = position;
        frameShown = false;
        frameColor = finalColor;
        currentAnimationFrame = 0;
        SetFrameIndex(0);
        ShowOnTexture();
    }

    /// <summary>What the cell shows from afar: its colour once painted, else its square's tint.</summary>
    public Color shownColor => isCompleted ? finalColor : squareColor;

    /// <summary>Writes <see cref="shownColor"/> into the cell's texel of the board texture.</summary>
    private void ShowOnTexture()
    {
        if (boardTexture == null) return;
        var p = transform.localPosition;
        boardTexture.Show((int)p.X, (int)p.Y, shownColor);
    }

    /// <summary>Hides a surplus pooled object and parks it out of the board.</summary>
    public void NotUsed()
    {
        gameObject.SetActive(false);
        transform.localPosition = new Vector3(0, 0, -5);
    }
}
