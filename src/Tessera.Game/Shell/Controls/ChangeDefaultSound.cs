using Tessera.Engine.Core;

namespace Tessera.Game.Shell;

/// <summary>Sets the sound of a button each time it is shown.</summary>
public sealed class ChangeDefaultSound : MonoBehaviour
{
    public BasicButton? basicBtn;
    public string newSFX = "Tap";

    protected override void OnEnable()
    {
        basicBtn ??= GetComponent<BasicButton>();
        if (basicBtn != null) basicBtn.sound = newSFX;
    }
}
