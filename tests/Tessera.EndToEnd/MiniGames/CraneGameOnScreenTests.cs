namespace Tessera.EndToEnd;

/// <summary>The claw machine in the real window: opened from the levels page, one grab down into the prizes and back, left with Escape.</summary>
public sealed partial class PaintingOnScreenTests
{
    private static readonly (byte r, byte g, byte b) CapsuleOutline = (42, 34, 48), ClawCable = (102, 110, 128), ClawPaper = (237, 232, 247);

    private static bool GrabShown(Screenshot s) => s.Count(GamesButton, 200, 890, 340, 930, 12) > 3000;

    /// <summary>Cable pixels between the resting claw and the prizes: the claw is on its way down or up.</summary>
    private static int CableBelowTheTop(Screenshot s) => s.Count(ClawCable, 250, 330, 290, 450, 6);

    [Fact]
    public void The_claw_machine_opens_from_the_menu_and_one_grab_goes_down_into_the_prizes_and_back()
    {
        string data = Path.Combine(dir, "crane-data"), shots = Path.Combine(dir, "crane-shots");
        using var w = new Window(x.Screen.Display, data, shots);
        OpenFromGamesRow(w, 3);
        var filled = w.WaitFor(s => s.Count(CapsuleOutline, 20, 450, 520, 800, 10) > 1500 && GrabShown(s), "the filled machine and its Grab button");
        Assert.Equal(0, CableBelowTheTop(filled));

        // The pointer stays on the button, at the machine's middle, so the claw sinks straight down.
        w.Click(270, 910);
        w.WaitFor(s => !GrabShown(s) && CableBelowTheTop(s) > 300, "the claw down among the prizes");
        var back = w.WaitFor(s => GrabShown(s), "the claw back at the top and the button again");
        Assert.Equal(0, CableBelowTheTop(back));

        w.Key("Escape");
        w.WaitFor(s => s.Count(ClawPaper, 0, 0, 540, 960, 4) < 1000, "the levels page again");
    }
}
