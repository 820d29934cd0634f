using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>The palette button of one colour: swatch, painted-fraction fill, highlight, select and find.</summary>
public partial class ColorButton : MonoBehaviour
{
    public Animator animator = null!;
    public Image colorImg = null!;
    /// <summary>The colour's pattern over the swatch, shown while patterns are on.</summary>
    public Image? pattern;
    public Image colorCounter = null!;
    public Image? colorCounter2;
    public GameObject activeGO = null!;
    /// <summary>Selects the colour; it buzzes, and the selection itself plays "ColorSwap".</summary>
    public BasicButton button = null!;
    public BasicButton buttonFind = null!;
    public Text colorID = null!;
    public int number;

    public void Initialize(Color _color, int value, PaintManager pManager)
    {
        this.pManager = pManager;
        button.RemoveAllListeners();
        button.onClick += () => PaintManager.SetColor(value, false);
        buttonFind.RemoveAllListeners();
        buttonFind.onClick += () => pManager.FindColor(value);
        colorImg.color = _color;
        if (pattern != null)
        {
            pattern.sprite = CellPatterns.PatternSprite(value, round: true, aroundNumber: true);
            pattern.color = CellPatterns.InkOn(_color);
        }
        if (colorCounter2 != null) colorCounter2.color = _color;
        colorID.text = NumberObj.Label(value);
        colorID.color = ContrastingText(_color);
        number = value;
        SetActive(-1, false);
        UpdateCounter(1);
    }

    /// <summary>Black on light swatches, white on dark ones.</summary>
    private static Color ContrastingText(Color c) =>
        0.299f * c.r + 0.587f * c.g + 0.114f * c.b > 0.55f ? new Color(0.1f, 0.1f, 0.1f) : Color.white;
}
