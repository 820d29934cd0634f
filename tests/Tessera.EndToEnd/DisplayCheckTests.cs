/*
 * Calls DisplayCheck.Problem with a made-up environment and a made-up socket probe, so the verdict
 * depends neither on the machine's own variables nor on a running display server. A null result
 * means a window can open; otherwise the result is a message, which has to mention ./test.sh.
 */
using Tessera.Desktop;

namespace Tessera.EndToEnd;

/// <summary>Whether a window can open, from the environment (no window needed).</summary>
public class DisplayCheckTests
{
    [Theory]
    [InlineData(null, null, null, "", false)]
    [InlineData(":5", null, null, "/tmp/.X11-unix/X5", true)]
    [InlineData(":5.0", null, null, "\0/tmp/.X11-unix/X5", true)] // abstract socket only
    [InlineData("unix:5", null, null, "/tmp/.X11-unix/X5", true)]
    [InlineData(":5", null, null, "/tmp/.X11-unix/X6", false)]
    [InlineData("other-host:0", null, null, "", true)] // remote: left to the window layer
    [InlineData(null, "wayland-1", null, "/run/user/1/wayland-1", true)]
    [InlineData(null, "wayland-1", null, "", false)]
    [InlineData(":5", "wayland-1", null, "/run/user/1/wayland-1", true)]
    [InlineData(null, null, "offscreen", "", true)]
    public void ADisplayMustAnswerUnlessADriverWasChosen(string? display, string? wayland, string? driver, string answering, bool ok)
    {
        var env = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
            ["SDL_VIDEODRIVER"] = driver,
            ["XDG_RUNTIME_DIR"] = "/run/user/1",
        };
        // The probe says yes to one exact string per row: for ":5.0" the check must drop ".0" and
        // also try the name with a leading NUL.
        string? problem = DisplayCheck.Problem(k => env.GetValueOrDefault(k), s => s == answering, needsDisplayServer: true);
        Assert.Equal(ok, problem is null);
        if (problem != null) Assert.Contains("./test.sh", problem);
    }

    [Fact]
    public void WindowsAndMacOSNeedNoDisplayServer()
    {
        // No variable is set and no socket answers, so needsDisplayServer alone decides the null.
        Assert.Null(DisplayCheck.Problem(_ => null, _ => false, needsDisplayServer: false));
    }
}
