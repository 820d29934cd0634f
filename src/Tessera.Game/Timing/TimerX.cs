using System.Collections;
using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Timing;

/// <summary>A debug clock label: once the trusted time is ready, shows it and the offset time every half second.</summary>
public sealed class TimerX : MonoBehaviour
{
    public Text? text;
    public TimeManager? manager;

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        while (!TimeManager.Initialized) yield return null;
        while (true)
        {
            if (text != null && manager != null)
                text.text = manager.GetTime().ToString(Extensions.ShownCulture) + " \n " + manager.GetOffsettedTime().ToString(Extensions.ShownCulture);
            yield return new WaitForSecondsRealtime(0.5f);
        }
    }
}
