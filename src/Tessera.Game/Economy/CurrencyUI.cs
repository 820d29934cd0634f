using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

using Clock = Tessera.Engine.Core.Time;

namespace Tessera.Game.Economy;

/// <summary>
/// Shows one balance and counts it up or down when it changes: one frame, then 0.15 s before an
/// increase (0.1 s before a decrease), then steps every 0.05 s over (change × 0.1) s, held to
/// 0.1..1 s. A change that arrives during a count replaces it from the number on show, so the
/// counter always ends on the latest balance. The numbers of a count are formatted when it
/// starts, so the frames of the count allocate nothing.
/// </summary>
public sealed class CurrencyUI : MonoBehaviour
{
    public const float StepSeconds = 0.05f;

    public Text? currencyText;
    public CurrencyType currencyType;
    /// <summary>The balance the label last counted to.</summary>
    public int lastcurrencyValue;
    /// <summary>Reward icons of this currency fly to this counter while it is shown.</summary>
    public bool isFlightTarget = true;

    private enum Phase { Idle, WaitFrame, Delay, Counting }

    private Phase phase;
    private int starting, ending, shown = int.MinValue;
    private int startFrame;
    private float phaseEnd, countStart;
    private int step, steps;
    // One text per step of 0.05 s over at most a second, and the last.
    private readonly string[] stepTexts = new string[22];
    private string endText = "";
    private CurrencyEvent? handler;

    /// <summary>The number on show.</summary>
    public int displayedValue => shown;

    public bool isCounting => phase != Phase.Idle;

    protected override void OnEnable()
    {
        lastcurrencyValue = EconomyManager.GetCurrency(currencyType);
        phase = Phase.Idle;
        Show(lastcurrencyValue);
        handler ??= SetCurrency;
        EconomyManager.Subscribe(currencyType, handler);
        if (isFlightTarget) CurrencyTargets.Add(currencyType, transform);
    }

    protected override void OnDisable()
    {
        if (handler != null) EconomyManager.Unsubscribe(currencyType, handler);
        if (isFlightTarget) CurrencyTargets.Remove(currencyType, transform);
    }

    /// <summary>The balance's notification: counts from the number on show to <paramref name="value"/>.</summary>
    public void SetCurrency(int value) => ChangeCurrency(phase == Phase.Idle ? lastcurrencyValue : shown, value);

    public void ChangeCurrency(int from, int to)
    {
        starting = from;
        ending = to;
        lastcurrencyValue = to;
        phase = Phase.WaitFrame;
        startFrame = Clock.frameCount;
    }

    protected override void Update()
    {
        float now = Clock.time;
        switch (phase)
        {
            case Phase.WaitFrame:
                if (Clock.frameCount == startFrame) return;
                phase = Phase.Delay;
                phaseEnd = now + (starting < ending ? 0.15f : 0.1f);
                goto case Phase.Delay;
            case Phase.Delay:
                if (now < phaseEnd) return;
                phase = Phase.Counting;
                countStart = now;
                PrepareSteps();
                goto case Phase.Counting;
            case Phase.Counting:
                if (now < countStart + step * StepSeconds) return;
                if (step < steps)
                {
                    ShowText(stepValues[step], stepTexts[step]);
                    step++;
                    return;
                }
                ShowText(ending, endText);
                phase = Phase.Idle;
                return;
        }
    }

    private readonly int[] stepValues = new int[22];

    /// <summary>The numbers shown at 0, 0.05, 0.1 ... s while less than the count's duration has passed.</summary>
    private void PrepareSteps()
    {
        long change = (long)ending - starting;
        float duration = Math.Clamp(change * 0.1f, 0.1f, 1f);
        steps = Math.Min((int)MathF.Ceiling(duration / StepSeconds - 1e-4f), stepValues.Length);
        step = 0;
        for (int k = 0; k < steps; k++)
        {
            double f = Math.Clamp(k * StepSeconds / duration, 0f, 1f);
            int value = (int)(starting + change * f);
            stepValues[k] = value;
            stepTexts[k] = k > 0 && stepValues[k - 1] == value ? stepTexts[k - 1] : Format(value);
        }
        endText = Format(ending);
    }

    private static string Format(int value) => Shown.Number(value);

    private void ShowText(int value, string text)
    {
        if (value == shown) return;
        shown = value;
        if (currencyText != null) currencyText.text = text;
    }

    private void Show(int value)
    {
        if (value == shown) return;
        shown = value;
        if (currencyText != null) currencyText.text = Format(value);
    }
}
