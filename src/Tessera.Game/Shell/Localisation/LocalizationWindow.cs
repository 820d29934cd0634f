using Tessera.Engine.Core;

namespace Tessera.Game.Shell;

/// <summary>The language chooser: one tick mark per language, in the service's order.</summary>
public sealed class LocalizationWindow : Popup
{
    public GameObject[] checks = Array.Empty<GameObject>();
    /// <summary>The flag picture's name for the selected language (language code), for whatever draws it.</summary>
    public string flag = "";

    protected override void OnEnable()
    {
        SetFlag();
        base.OnEnable();
    }

    public void ChangeLanguage(int value)
    {
        if (Localization.Instance != null) Localization.Instance.SelectedLanguage = value;
        SetFlag();
    }

    public void SetFlag()
    {
        int n = checks.Length;
        int s = Localization.Instance?.SelectedLanguage ?? 0;
        if (s >= n) s = 0;
        for (int i = 0; i < n; i++) checks[i].SetActive(i == s);
        flag = Localization.Instance?.LanguageCode ?? "";
    }
}
