namespace Tessera.Game.Shell;

/// <summary>The consent service's answer, as the advertising network reports it.</summary>
public enum ConsentStatus { Undetermined = 0, NotRequired = 1, Required = 2, Obtained = 3 }

/// <summary>
/// The consent form of the advertising network. Adverts and analytics read its answer:
/// <see cref="Status"/> and the purpose-consent string ("1" per purpose agreed to).
/// </summary>
public interface IConsent
{
    ConsentStatus Status { get; }
    /// <summary>The stored purpose-consent string; empty while nothing was answered.</summary>
    string PurposeConsents { get; }
    void SetDebugMode(bool debug);
    /// <summary>A routine that ends when the consent flow is over, whatever its result.</summary>
    System.Collections.IEnumerator ShowConsentPopupCO();
    /// <summary>Shows the form again so the player can change the answer.</summary>
    void OpenPrivacyOptions();
    /// <summary>The player answered the form and agreed to no purpose: nothing about how they play may be collected.</summary>
    bool Declined => Status == ConsentStatus.Obtained && !PurposeConsents.Contains('1');
}
