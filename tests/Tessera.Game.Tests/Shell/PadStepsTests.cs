using System.Numerics;
using Tessera.Engine.Input;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

public class PadStepsTests
{
    /// <summary>Steps taken while the D-pad is held right for <paramref name="seconds"/>, sampled at 60 frames a second.</summary>
    private static int StepsWhileHeld(float seconds)
    {
        var steps = new PadSteps();
        int n = 0;
        for (int frame = 0; frame / 60f < seconds; frame++)
            if (steps.Tick(frame / 60f, b => b == PadButton.DPadRight, Vector2.Zero, diagonals: true) == (1, 0)) n++;
        return n;
    }

    [Theory]
    [InlineData(0.1f, 1, 1)]     // a press is one step
    [InlineData(0.34f, 1, 1)]    // no repeat before the first delay
    [InlineData(1.0f, 6, 7)]     // then about nine a second
    [InlineData(2.0f, 22, 30)]   // and about twenty a second after the first
    public void AHeldDirectionRepeatsFasterTheLongerItIsHeld(float seconds, int least, int most) =>
        Assert.InRange(StepsWhileHeld(seconds), least, most);

    [Theory]
    [InlineData(0.9f, 0.1f, true, 1, 0)]
    [InlineData(0.7f, 0.7f, true, 1, 1)]      // a diagonal where allowed
    [InlineData(0.7f, 0.7f, false, 0, 1)]     // else along one axis
    [InlineData(0.3f, 0.2f, true, 0, 0)]      // a light push does nothing
    [InlineData(-0.2f, -0.9f, true, 0, -1)]
    public void TheLeftStickStepsByItsDirection(float x, float y, bool diagonals, int ex, int ey) =>
        Assert.Equal((ex, ey), new PadSteps().Tick(0, _ => false, new Vector2(x, y), diagonals));
}

public class DevicePromptTests
{
    [Fact]
    public void APromptNamesThePadsButtonsWhileThePadIsInUse()
    {
        using var host = new Tessera.Engine.Core.HeadlessHost(540, 960);
        var go = new Tessera.Engine.Core.GameObject("Hint");
        go.AddComponent<Tessera.Engine.UI.Text>();
        var text = go.AddComponent<LocalizedText>();
        text.key = "Tutorial_Pick";
        DevicePrompt.On(text, "Tutorial_Pick_Pad");
        host.Step();
        Assert.Equal("Tutorial_Pick", text.key);
        host.Input.TapPad(PadButton.DPadDown);
        host.Step(2);
        Assert.Equal("Tutorial_Pick_Pad", text.key);
        host.Input.TapKey(KeyCode.Space);
        host.Step(2);
        Assert.Equal("Tutorial_Pick", text.key);
    }
}
