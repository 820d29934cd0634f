using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Shell;

/// <summary>Shows <see cref="LoadingBar.fillAmount"/> on a filled image.</summary>
public sealed class LoadingBarImage : MonoBehaviour
{
    public LoadingBar? bar;
    public Image? fill;
    /// <summary>The bar and its label, hidden while one of <see cref="hiddenWhile"/> is shown.</summary>
    public GameObject[] parts = Array.Empty<GameObject>();
    /// <summary>Panels drawn over the splash (the notice, the age question); popups (the consent form) hide it too.</summary>
    public GameObject[] hiddenWhile = Array.Empty<GameObject>();

    protected override void LateUpdate()
    {
        if (bar != null && fill != null) fill.fillAmount = bar.fillAmount;
        bool covered = hiddenWhile.Any(p => p != null && p.activeSelf) || PopupManager.Instance?.AnyPopupOpen() == true;
        foreach (var part in parts)
            if (part != null && part.activeSelf == covered) part.SetActive(!covered);
    }
}
