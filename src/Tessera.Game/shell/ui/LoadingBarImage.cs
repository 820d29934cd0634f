/*
 * Copies the bar's fill amount onto the image in each LateUpdate and does nothing while either
 * reference is null.
 */
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Shell;

/// <summary>Shows <see cref="LoadingBar.fillAmount"/> on a filled image.</summary>
public sealed class LoadingBarImage : MonoBehaviour
{
    public LoadingBar? bar;
    public Image? fill;

    protected override void LateUpdate()
    {
        if (bar != null && fill != null) fill.fillAmount = bar.fillAmount;
    }
}
