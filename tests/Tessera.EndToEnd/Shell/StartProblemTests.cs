/*
 * Starts the real game in situations where it must stop early or show a notice, and checks its
 * exit code, its log and, where a window opens, a screenshot. Each test prepares a folder below
 * the temporary one, starts a GameProcess on it and waits with a limit, so a hanging game becomes
 * a failure that carries the log. The games get the fixture's virtual display, except in the test
 * about a missing one. Screenshot checks use fixed pixel positions and therefore depend on the
 * window size.
 */
using System.Diagnostics;
using StbImageWriteSharp;
using Tessera.Desktop;

namespace Tessera.EndToEnd;

/// <summary>Starts that cannot go the usual way: bad data folders, no display, a second game, a bad picture.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class StartProblemTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;
    private readonly TempFolder temp = new("tessera-start-");
    private string dir => temp.Path;

    public StartProblemTests(XvfbFixture x) => this.x = x;

    public void Dispose()
    {
        string data = Path.Combine(dir, "data");
        // One test leaves the data folder read-only. Mode 0x1c0 is octal 700, which gives the
        // owner full access again and must come before the temporary folder is disposed of.
        if (Directory.Exists(data)) File.SetUnixFileMode(data, (UnixFileMode)0x1c0);
        temp.Dispose();
    }

    private static string Lines(GameProcess game) => game.Log.Trim();

    [Fact]
    public void ADataFolderThatCannotBeCreatedStopsTheStartWithOneLine()
    {
        // A plain file stands where a parent folder would have to be. Unlike a permission bar,
        // this stops root too, so the test does not depend on the user.
        File.WriteAllText(Path.Combine(dir, "plain"), "");
        using var game = new GameProcess(x.Screen.Display, Path.Combine(dir, "plain", "data"));
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game did not stop\n" + game.Log);
        Assert.Equal(Program.ExitBadStart, game.ExitCode);
        // The whole trimmed log has to be one line, so a stack trace or a second message fails the
        // test.
        string line = Assert.Single(Lines(game).Split('\n'));
        Assert.Contains("plain is a file, not a folder", line);
    }

    [Theory]
    [InlineData("")]
    [InlineData("unused")] // a display number no server listens on, found when the test runs
    public void WithoutADisplayTheGameStopsAtOnceAndSaysHowToRunTheTests(string display)
    {
        // Attribute arguments must be constants, so the marker word is swapped for a real free
        // display number here.
        if (display == "unused") display = Xvfb.UnusedDisplay();
        var started = Stopwatch.StartNew();
        using var game = new GameProcess(display, Path.Combine(dir, "data"), psi =>
        {
            // With these variables inherited, SDL could open its window by a way other than the X
            // display, and the case under test would not arise.
            psi.Environment.Remove("WAYLAND_DISPLAY");
            psi.Environment.Remove("SDL_VIDEODRIVER");
        });
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(20)), "the game waited without a display\n" + game.Log);
        // The 20 seconds above catch a hang, while this is the real bound. The stopwatch was
        // started before the process, so the runtime's own start-up counts too.
        Assert.True(started.Elapsed < TimeSpan.FromSeconds(15), $"took {started.Elapsed}");
        Assert.Equal(Program.ExitNoDisplay, game.ExitCode);
        Assert.Contains("needs a display", game.Log);
        Assert.Contains("./test.sh", game.Log);
    }

    [Fact]
    public void AScreenshotOnANewDataFolderShowsTheAgeQuestionSaysSoAndQuits()
    {
        string shot = Path.Combine(dir, "age.png");
        // No --age is passed, so on a new data folder the age question stays open and the
        // screenshot has to be taken over it.
        using var game = new GameProcess(x.Screen.Display, Path.Combine(dir, "data"),
            "--screenshot", shot, "--screenshot-after", "0.5", "--quit-after-screenshot");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game waited under the age question\n" + game.Log);
        Assert.True(File.Exists(shot), "no screenshot\n" + game.Log);
        Assert.Contains("--age YEARS", game.Log);
        // the age keypad's card: a large white area in the middle of the window
        var s = new Screenshot(shot);
        Assert.True(s.Count((255, 255, 255), 50, 140, 490, 370) > 50000, "the age question is not on the shot\n" + game.Log);
    }

    [Fact]
    public void ASecondGameOnTheSameDataFolderSaysItIsRunningAndWritesNothing()
    {
        string data = Path.Combine(dir, "data");
        using var first = new GameProcess(x.Screen.Display, data, "--age", "30");
        string log = Path.Combine(data, "tessera.log");
        // The appearance of prefs.db is the sign that the first game has taken up the folder.
        // Starting the second one earlier would make it a race over which game is refused.
        Assert.True(GameProcess.WaitForFile(Path.Combine(data, "prefs.db"), TimeSpan.FromSeconds(30)), "the first game did not start\n" + first.Log);
        var keyBefore = File.ReadAllBytes(Path.Combine(data, "prefs.key"));

        using var second = new GameProcess(x.Screen.Display, data, "--age", "30");
        Assert.True(second.WaitForExit(TimeSpan.FromSeconds(20)), "the second game kept running\n" + second.Log);
        Assert.Equal(Program.ExitAlreadyRunning, second.ExitCode);
        Assert.Contains("already running", Lines(second));
        Assert.False(first.HasExited, "the first game stopped\n" + first.Log);
        // Equal key bytes show that the refused game did not replace the first one's key. The log
        // check after it shows that its message went to its own output and not into the shared
        // log.
        Assert.Equal(keyBefore, File.ReadAllBytes(Path.Combine(data, "prefs.key")));
        Assert.DoesNotContain("already running", File.ReadAllText(log));
    }

    [Fact]
    public void ACorruptLevelFileEndsOnTheLevelsPageWithItsNoticeOnTop()
    {
        string picture = Path.Combine(dir, "broken.png");
        // Seven bytes are too few for any picture, although the name ends in .png, so loading has
        // to fail on the content.
        File.WriteAllBytes(picture, new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 });
        string shot = Path.Combine(dir, "shot.png");
        using var game = new GameProcess(x.Screen.Display, Path.Combine(dir, "data"),
            "--age", "30", "--level", picture, "--screenshot", shot, "--screenshot-after", "0.5", "--quit-after-screenshot");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not reach the levels page\n" + game.Log);
        Assert.Contains("broken.png is not a PNG or JPEG picture", game.Log);
        AssertNoticeOverLevelsPage(new Screenshot(shot), game.Log);
    }

    [Fact]
    public void AReadOnlyDataFolderIsToldInTheWindow()
    {
        string data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // 0x16d is octal 555. The mode 0x1ff set on the parent below is octal 777, which lets the
        // game write its screenshot there even when it runs as another user.
        File.SetUnixFileMode(data, (UnixFileMode)0x16d); // r-x r-x r-x
        // The game cannot write the screenshot into a read-only folder; it goes beside it.
        File.SetUnixFileMode(dir, (UnixFileMode)0x1ff);
        string shot = Path.Combine(dir, "shot.png");
        using var game = new GameProcess(x.Screen.Display, data, RunAsOtherUserWhenRoot,
            "--age", "30", "--screenshot", shot, "--screenshot-after", "0", "--quit-after-screenshot");
        Assert.True(game.WaitForExit(TimeSpan.FromSeconds(90)), "the game did not start\n" + game.Log);
        Assert.Contains("progress will not be kept", game.Log);
        // Listing needs just read access, so it works on the locked folder and shows that nothing
        // was written into it.
        Assert.Empty(Directory.GetFileSystemEntries(data));
        AssertNoticeShown(new Screenshot(shot), game.Log);
    }

    /// <summary>The notice's dark panel fills its band, 58 % to 76 % up the window inside the margins.</summary>
    private static void AssertNoticeShown(Screenshot s, string log)
    {
        // The loops below use absolute positions, so another window size has to fail here and not
        // as a missing notice.
        Assert.Equal((540, 960), (s.Width, s.Height));
        int dark = 0;
        // Rows count from the top: 76 % up a 960 pixel window is row 230 and 58 % up is row 403.
        // The area scanned is 165 rows by 476 columns, or 78,540 pixels, of which 50,000 must be
        // dark; the rest leaves room for the text.
        for (int y = 235; y < 400; y++)
            for (int xx = 32; xx < 508; xx++)
            {
                var (r, g, b) = s.At(xx, y);
                if (Math.Max(r, Math.Max(g, b)) < 90) dark++;
            }
        Assert.True(dark > 50_000, $"no notice on screen ({dark} dark pixels)\n{log}");
    }

    private static void AssertNoticeOverLevelsPage(Screenshot s, string log)
    {
        AssertNoticeShown(s, log);
        // the levels page's paper around the thumbnails, not the cream cover or a board
        int paper = s.Count((242, 240, 232), 0, 420, 540, 960, tolerance: 4);
        Assert.True(paper > 40_000, $"not the levels page ({paper} paper pixels)\n{log}");
    }

    /// <summary>Root passes every permission check; the game then runs as nobody so the folder really is read-only.</summary>
    private void RunAsOtherUserWhenRoot(ProcessStartInfo psi)
    {
        if (!IsRoot()) return;
        // The arguments are copied before the list is cleared, then put back behind the setpriv
        // prefix. The former FileName is dropped and "dotnet" takes its place, so this suits only
        // a start that goes through dotnet.
        var args = psi.ArgumentList.ToList();
        psi.FileName = "setpriv";
        psi.ArgumentList.Clear();
        foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "--", "dotnet" }) psi.ArgumentList.Add(a);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The new user cannot count on access to root's home, so both home variables point to the
        // test's folder, which the caller has opened to all users.
        psi.Environment["HOME"] = dir;
        psi.Environment["DOTNET_CLI_HOME"] = dir;
    }

    /// <summary>
    /// The line reads like "Uid:\t0\t0\t0\t0". Field 1 after the split is the real user id, and 0
    /// is root.
    /// </summary>
    private static bool IsRoot() => File.ReadAllLines("/proc/self/status").Any(l => l.StartsWith("Uid:", StringComparison.Ordinal) && l.Split('\t')[1] == "0");
}
