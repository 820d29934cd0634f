/*
 * Stores the selected colour number and announces each selection, moves on to a colour that still
 * has unpainted cells, and sets a palette button's highlight and painted fill.
 */
namespace Tessera.Game.Painting;

// Stand-ins for the selection and palette behaviour that the painting code provides; this file is
// deleted when that code lands.
public partial class PaintManager
{
    public static event PaintNumber? colorSelected;

    public static void SetColor(int value, bool finished = false)
    {
        // Stored before the event is raised, so a handler that reads colorIDSelected already sees
        // the new number.
        colorIDSelected = value;
        colorSelected?.Invoke(value, finished);
    }

    public void ChooseNextColor()
    {
        // Needs an entry for every number from 1 to Count. The lowest unfinished number wins; with
        // none left, the selection stays as it is.
        for (int n = 1; n <= colorCount.Count; n++)
        {
            if (colorCount[n].RemainingPercentage() > 0)
            {
                SetColor(n, true);
                return;
            }
        }
    }

    public void FindColor(int value) { }
}

public partial class ColorButton
{
    public void SetActive(int value, bool finished)
    {
        // With finished true, a button of another number keeps the highlight it has.
        if (value == number) activeGO.SetActive(true);
        else if (!finished) activeGO.SetActive(false);
    }

    public void UpdateCounter(float value)
    {
        colorCounter.fillAmount = 1f - value;
        if (colorCounter2 != null) colorCounter2.fillAmount = 1f - value;
    }

    public void TutorialCheck(int value) { }
}
