using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>The consent form: agree or decline; closing it without an answer ends the flow too. Reopened, it says the current answer.</summary>
public sealed class ConsentForm : Popup
{
    public Text? current;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (current != null) current.text = CurrentChoice();
    }

    /// <summary>The answer given so far in the player's language; empty while there is none.</summary>
    private static string CurrentChoice() => EM.Consent.Status != ConsentStatus.Obtained ? ""
        : Localization.Text(EM.Consent.Declined ? "Consent_CurrentDeclined" : "Consent_CurrentAgreed");

    protected override void OnDisable()
    {
        (EM.Consent as ConsentController)?.FormClosed();
        base.OnDisable();
    }
}

/// <summary>The offer of stricter privacy; confirming turns it on for good.</summary>
public sealed class Privacy_Popup : Popup
{
    public const string Name = "Privacy-Popup";
    public const string ClosedName = "PrivacyClose-Popup";

    public void SetPrivacy()
    {
        EM.SetExtraPrivacySettings();
        Close();
        PopupManager.Instance?.CallForPopup(ClosedName);
    }
}

/// <summary>Opens the consent form again; shown only once consent was obtained and without stricter privacy.</summary>
public sealed class ConsentSettings : MonoBehaviour
{
    public BasicButton? button;

    protected override void OnEnable() => button?.gameObject.SetActive(Shown());

    public static bool Shown() => EM.Consent.Status == ConsentStatus.Obtained && !EM.HasExtraPrivacy;

    public void OpenConsentSettings() => EM.Consent.OpenPrivacyOptions();
}

/// <summary>The popups of privacy and consent: the consent form, the stricter-privacy offer and its confirmation.</summary>
public static class PrivacyPopups
{
    public static void RegisterTemplates(TemplateRegistry? registry)
    {
        if (registry == null) return;
        registry.Register(ShellPopups.Address(ConsentController.FormPopup), new Template(ConsentController.FormPopup, go =>
        {
            var card = UIKit.Dialog<ConsentForm>(go, "Consent_Title", "Consent_Body", out var form, height: 900);
            form.current = UIKit.Plain("Current", card.transform, "", 32, UIKit.Accent);
            form.current.Place(0.5f, 0.345f, 820, 60);
            UIKit.Button("Agree", card.transform, "Consent_Agree", () => Answer(true)).Place(0.5f, 0.25f, 640, 110);
            UIKit.Button("Decline", card.transform, "Consent_Decline", () => Answer(false), UIKit.Muted).Place(0.5f, 0.1f, 640, 110);
        }));
        registry.Register(ShellPopups.Address(Privacy_Popup.Name), new Template(Privacy_Popup.Name, go =>
        {
            var card = UIKit.Dialog<Privacy_Popup>(go, "Privacy_Title", "Privacy_Body", out var popup);
            UIKit.DialogButtons(card.transform, ("Confirm", "Privacy_Confirm", popup.SetPrivacy), ("Cancel", "Button_No", popup.Close));
        }));
        registry.Register(ShellPopups.Address(Privacy_Popup.ClosedName), new Template(Privacy_Popup.ClosedName, go =>
        {
            var card = UIKit.Dialog<Popup>(go, "PrivacyClose_Title", "PrivacyClose_Body", out var popup);
            UIKit.Button("Close", card.transform, "Button_Close", popup.Close).Place(0.5f, 0.15f, 400, 110);
        }));
    }

    private static void Answer(bool agree)
    {
        if (EM.Consent is ConsentController controller) controller.Answer(agree);
    }

    /// <summary>Fills the settings screen's privacy options: the consent form again, stricter privacy, the policy.</summary>
    public static void BuildOptions(GameObject holder)
    {
        var consent = holder.AddComponent<ConsentSettings>();
        consent.button = UIKit.Button("ConsentSettings", holder.transform, "Settings_ConsentOptions", consent.OpenConsentSettings, UIKit.Muted);
        consent.button.Span(0f, 0.1f, 0.32f, 0.9f);
        var stricter = UIKit.Button("StricterPrivacy", holder.transform, "Settings_StricterPrivacy",
            () => PopupManager.Instance?.CallForPopup(Privacy_Popup.Name), UIKit.Muted);
        stricter.Span(0.34f, 0.1f, 0.66f, 0.9f);
        holder.AddComponent<ShownWhile>().Set(stricter.gameObject, () => !EM.HasExtraPrivacy);
        UIKit.Button("PrivacyPolicy", holder.transform, "Notice_PrivacyPolicy", () => EM.Data.GoToPrivacyPolicy(), UIKit.Muted)
            .Span(0.68f, 0.1f, 1f, 0.9f);
    }
}

/// <summary>Shows an object each time its holder is shown, while a condition holds.</summary>
public sealed class ShownWhile : MonoBehaviour
{
    private GameObject? target;
    private Func<bool> condition = () => true;

    public void Set(GameObject shown, Func<bool> when)
    {
        target = shown;
        condition = when;
        target.SetActive(condition());
    }

    protected override void OnEnable() => target?.SetActive(condition());
}
