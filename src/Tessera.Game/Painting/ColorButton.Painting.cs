using Tessera.Engine.Core;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>A palette button: highlighted while its colour is selected, filled as its cells are painted.</summary>
public partial class ColorButton : IColorSelectedListener
{
    public const string OutTrigger = "Out";

    private BroadcastToken selectedToken;
    public PaintManager? pManager;

    protected override void OnEnable()
    {
        if (!selectedToken.IsValid) selectedToken = PaintManager.colorSelected.Add(this);
    }

    protected override void OnDisable()
    {
        PaintManager.colorSelected.Remove(selectedToken);
        selectedToken = default;
    }

    public void OnColorSelected(int value, bool finished) => SetActive(value, finished);

    /// <summary>
    /// Shows the highlight (ring and find badge) for its own colour and hides it for any other (and the
    /// pattern as the setting says), also
    /// when the selection moves on from this finished colour: only the selected colour looks selected.
    /// </summary>
    public void SetActive(int value, bool finished)
    {
        SetHighlight(value == number);
        pattern?.gameObject.SetActive(CellPatterns.patternsOn);
    }

    /// <summary>
    /// Shows the painted fraction (1 − the unpainted one); a finished colour plays "Out" and can no
    /// longer be selected, so the selection always names a colour that is left to paint.
    /// </summary>
    public void UpdateCounter(float value)
    {
        colorCounter.fillAmount = 1 - value;
        if (colorCounter2 is not null) colorCounter2.fillAmount = 1 - value;
        if (button is not null) button.interactable = value != 0;
        if (value == 0) animator.SetTrigger(OutTrigger);
    }

    public void DisableButton() => Destroy(gameObject);

    private void SetHighlight(bool on) => activeGO?.SetActive(on);
}
