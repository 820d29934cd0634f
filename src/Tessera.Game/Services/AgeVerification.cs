using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>The age rules over "PlayerAge", the same as the locator's age members.</summary>
public static class AgeVerification
{
    public static bool IsMinor() => EM.IsMinor;
    public static int GetPlayerAge() => Math.Clamp(EM.Prefs.GetInt("PlayerAge", 100), 1, 65);
    public static bool IsAgeSet() => EM.KnowsAge;
    public static void SetAge(int value) => EM.SetAge(value);
}

/// <summary>
/// The age gate's keypad: digits shift in from the right and only the last two count; delete drops
/// the last digit. OK shows only for an age above 0 and stores it; the panel then hides.
/// </summary>
public sealed class AgeVerificationSetter : MonoBehaviour
{
    public const string Empty = "- -";

    public Text? input_age_text;
    public GameObject? buttonOK;
    /// <summary>The panel hidden once the age is stored (this object when unset).</summary>
    public GameObject? panel;
    public int ageInt;

    protected override void Start() => Show();

    /// <summary>A key: 0..9 for a digit, a negative value for delete.</summary>
    public void CalculatorSetAge(int value)
    {
        if (value < 0) ageInt /= 10;
        else ageInt = ageInt % 10 * 10 + Math.Min(value, 9);
        Show();
    }

    /// <summary>Stores the typed age (1..65) and hides the panel; nothing while no age is typed.</summary>
    public void SetAgeAndClose()
    {
        if (ageInt <= 0) return;
        EM.SetAge(ageInt);
        (panel ?? gameObject).SetActive(false);
    }

    private void Show()
    {
        if (input_age_text != null) input_age_text.text = ageInt <= 0 ? Empty : ageInt.ToString(CultureInfo.InvariantCulture);
        buttonOK?.SetActive(ageInt > 0);
    }
}
