namespace Tessera.Game.Shell;

/// <summary>The consent form of the advertising network.</summary>
public interface IConsent
{
    void SetDebugMode(bool debug);
    /// <summary>A routine that ends when the consent flow is over, whatever its result.</summary>
    System.Collections.IEnumerator ShowConsentPopupCO();
}
