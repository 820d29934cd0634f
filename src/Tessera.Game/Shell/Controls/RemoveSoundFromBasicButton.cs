using Tessera.Engine.Core;

namespace Tessera.Game.Shell;

/// <summary>Silences a button each time it is shown.</summary>
public sealed class RemoveSoundFromBasicButton : MonoBehaviour
{
    public BasicButton? basicBtn;

    protected override void OnEnable()
    {
        basicBtn ??= GetComponent<BasicButton>();
        if (basicBtn != null) basicBtn.canMakeSound = false;
    }
}
