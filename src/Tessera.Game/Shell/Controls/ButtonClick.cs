using Tessera.Engine.Core;

namespace Tessera.Game.Shell;

/// <summary>Plays the light haptic preset (bound to controls).</summary>
public sealed class ButtonClick : MonoBehaviour
{
    public void OnButtonClick() => EM.Haptics?.Preset("LightImpact");
}
