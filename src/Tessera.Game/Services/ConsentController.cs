using System.Collections;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>
/// Our own consent service: where the law asks for consent (region "Europe", the "Testing" region,
/// or debug mode) it shows the consent form, a modal popup, and stores the answer in the plain
/// preferences: the status under "ConsentStatus" and the purpose-consent string under
/// "IABTCF_PurposeConsents" (one "1" or "0" per purpose).
/// </summary>
public sealed class ConsentController : IConsent
{
    public const string StatusKey = "ConsentStatus";
    public const string PurposeConsentsKey = "IABTCF_PurposeConsents";
    public const string FormPopup = "Consent-Popup";
    public const int PurposeCount = 11;
    public static readonly string AllAgreed = new('1', PurposeCount);
    public static readonly string NoneAgreed = new('0', PurposeCount);

    private bool debugMode;
    private bool formOpen;

    public ConsentStatus Status
    {
        get
        {
            int v = EM.Prefs.GetInt(StatusKey, 0);
            return v is >= 0 and <= 3 ? (ConsentStatus)v : ConsentStatus.Undetermined;
        }
    }

    public string PurposeConsents => EM.Prefs.GetString(PurposeConsentsKey, "");

    public void SetDebugMode(bool debug) => debugMode = debug;

    /// <summary>Whether the form must be shown in the player's region.</summary>
    public bool Required => debugMode || EM.IsEurope || EM.Region == "Testing";

    public IEnumerator ShowConsentPopupCO()
    {
        if (!Required)
        {
            EM.Prefs.SetInt(StatusKey, (int)ConsentStatus.NotRequired);
            yield break;
        }
        if (Status == ConsentStatus.Obtained && !debugMode) yield break;
        EM.Prefs.SetInt(StatusKey, (int)ConsentStatus.Required);
        if (!OpenForm()) yield break;
        while (formOpen) yield return null;
    }

    public void OpenPrivacyOptions() => OpenForm();

    /// <summary>The player's answer: every purpose agreed to, or none. Either way consent is now obtained.</summary>
    public void Answer(bool agree)
    {
        EM.Prefs.SetInt(StatusKey, (int)ConsentStatus.Obtained);
        EM.Prefs.SetString(PurposeConsentsKey, agree ? AllAgreed : NoneAgreed);
        EM.Prefs.Flush();
        PopupManager.Instance?.ClosePopup(FormPopup);
        formOpen = false;
    }

    /// <summary>The form was closed without an answer (the back key): the flow is over, the status stays.</summary>
    public void FormClosed() => formOpen = false;

    private bool OpenForm()
    {
        var popups = PopupManager.Instance;
        if (popups == null)
        {
            DLog.LogWarning("No popup manager: the consent form cannot be shown");
            return false;
        }
        formOpen = true;
        popups.CallForPopup(FormPopup);
        return true;
    }
}
