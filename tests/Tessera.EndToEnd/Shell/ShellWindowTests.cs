/*
 * Runs the shell window program as a child process on the fixture's virtual display and, once it
 * has closed by itself, judges the run from the files it left. Three screenshots are checked by
 * counting pixels near known colours, the analytics journal is searched for one event, and the
 * sound, sent to a wave file, is measured with sox. The checks rely on the child having exited, so
 * the wait comes first and its log is added to the failure message.
 */
using System.Diagnostics;

namespace Tessera.EndToEnd.Shell;

/// <summary>The start-up in a real window: the splash with its bar, the covering transition, then the board.</summary>
public sealed class ShellWindowTests : IClassFixture<XvfbFixture>, IDisposable
{
    private static readonly (byte r, byte g, byte b) Paper = (247, 242, 232);
    private static readonly (byte r, byte g, byte b) Accent = (59, 120, 204);
    private static readonly (byte r, byte g, byte b) BoardBackground = (255, 255, 255);
    private static readonly (byte r, byte g, byte b) UnpaintedCell = (102, 102, 102);

    private readonly XvfbFixture x;
    private readonly TempFolder temp = new("tessera-shell-");
    private string dir => temp.Path;

    public ShellWindowTests(XvfbFixture x) => this.x = x;

    public void Dispose() => temp.Dispose();

    private static string Assets()
    {
        // Climbs from the test binaries until a folder holds Tessera.sln. Past the file system
        // root the parent is null, which ends the loop and leads to the exception below.
        var d = new DirectoryInfo(AppContext.BaseDirectory);
        while (d != null && !File.Exists(Path.Combine(d.FullName, "Tessera.sln"))) d = d.Parent;
        return Path.Combine(d?.FullName ?? throw new InvalidOperationException("repository root not found"), "assets");
    }

    [Fact]
    public async Task SplashTransitionAndBoardAreOnScreenInTurn()
    {
        string shots = Path.Combine(dir, "shots");
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Tessera.ShellWindow.dll"), Assets(), Path.Combine(dir, "data"), shots, "--age", "30" })
            psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = x.Screen.Display;
        // What would be heard goes to a wave file.
        string wav = Path.Combine(dir, "heard.wav"), conf = Path.Combine(dir, "alsoft.conf");
        // OpenAL Soft reads this file through ALSOFT_CONF. Its wave driver writes the mixed sound
        // to the named file, so no sound card is needed.
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n[wave]\nfile={wav}\n");
        psi.Environment["ALSOFT_CONF"] = conf;
        psi.Environment["ALSOFT_DRIVERS"] = "wave";
        using var process = Process.Start(psi)!;
        // Both pipes are read before the wait begins. A child that fills an unread pipe blocks on
        // its next write and would never exit.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        bool exited = true;
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90)))
        {
            try { await process.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException)
            {
                // The timeout is kept in a flag rather than asserted here, so that the log can
                // join the message. Killing the whole process tree also closes the pipes, which
                // lets the two pending reads end.
                exited = false;
                process.Kill(true);
            }
        }
        string log = await output + await errors;
        Assert.True(exited, "the window did not close after its screenshots\n" + log);

        var splash = new Screenshot(Path.Combine(shots, "splash.png"));
        // The splash's pixel count also serves as the base for the shares of the two later shots,
        // so the three must have the same size.
        int all = splash.Width * splash.Height;
        Assert.True(splash.Count(Paper, 0, 0, splash.Width, splash.Height) > all / 2, "splash background");
        // Searches the lower half only. The fill must lie between 200 and 350 * 14 = 4900 pixels,
        // so an empty bar and a full one both fail.
        int bar = splash.Count(Accent, 0, splash.Height / 2, splash.Width, splash.Height, tolerance: 6);
        Assert.True(bar > 200, $"loading bar fill: {bar} pixels");
        Assert.True(bar < 350 * 14, "the bar is not full yet");

        var cover = new Screenshot(Path.Combine(shots, "transition.png"));
        Assert.True(cover.Count(Paper, 0, 0, cover.Width, cover.Height) > all * 95 / 100, "the transition covers the screen");

        var board = new Screenshot(Path.Combine(shots, "board.png"));
        Assert.True(board.Count(BoardBackground, 0, 0, board.Width, board.Height) > all / 10, "the board's background");
        Assert.True(board.Count(UnpaintedCell, 0, 0, board.Width, board.Height) > all / 50, "unpainted cells");
        Assert.True(board.Count(Paper, 0, 0, board.Width, board.Height) < all / 20, "the cover is gone");
        // The first run's installation source reached the analytics journal.
        Assert.Contains("\"event\":\"InstalationSouce\"", File.ReadAllText(Path.Combine(dir, "data", "analytics.jsonl")));

        // Music plays while the board is up (the last second of the run).
        var sox = Process.Start(new ProcessStartInfo("sox") { ArgumentList = { wav, "-n", "reverse", "trim", "0", "1", "stat" }, RedirectStandardError = true, UseShellExecute = false })!;
        // The sound is reversed first, so the one second that trim keeps is the last one played.
        // sox prints the stat report on standard error.
        string stat = await sox.StandardError.ReadToEndAsync();
        await sox.WaitForExitAsync();
        // A line such as "RMS     amplitude:     0.052" is cut at the colon and gives 0.052, which
        // passes the 0.01 limit.
        var rms = stat.Split('\n').First(l => l.StartsWith("RMS     amplitude", StringComparison.Ordinal));
        Assert.True(double.Parse(rms.Split(':')[1].Trim(), System.Globalization.CultureInfo.InvariantCulture) > 0.01, stat);
    }
}
