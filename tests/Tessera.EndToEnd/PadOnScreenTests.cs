/*
 * Starts the board window program as a child process in its "pad" mode on the fixture's virtual
 * display, then judges the run by what it leaves in the temp folder. The test itself sends no pad
 * input: it only focuses the window, waits for the process to exit and reads pad.tsv and pad.png.
 * The keys looked up in the table must therefore match those the child writes.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tessera.EndToEnd;

/// <summary>The board played with a game pad in a real window: a virtual controller the window's platform layer reads.</summary>
public sealed class PadOnScreenTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;
    private readonly TempFolder temp = new("tessera-pad-");
    private string dir => temp.Path;

    public PadOnScreenTests(XvfbFixture x) => this.x = x;

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task TheCursorShowsAStrokeWithAHeldPaintsAndTheBumperAndTriggerWork()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessera.BoardWindow.dll"));
        psi.ArgumentList.Add(dir);
        psi.ArgumentList.Add("pad");
        psi.Environment["DISPLAY"] = x.Screen.Display;
        using var process = Process.Start(psi)!;
        // Both pipes are drained from the start, since a child that fills an unread one blocks and
        // never exits.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        // no window manager: the window gets the focus from us
        var until = DateTime.UtcNow.AddSeconds(60);
        string window = "";
        // Stops early if the child exits, so a failed start reaches the table check and its log
        // without the full minute's wait.
        while (window.Length == 0 && DateTime.UtcNow < until && !process.HasExited)
        {
            window = Tool.Run(x.Screen.Display, "xdotool", "search", "--onlyvisible", "--name", "Tessera board").Trim();
            if (window.Length == 0) Thread.Sleep(250);
        }
        if (window.Length > 0) Tool.Run(x.Screen.Display, "xdotool", "windowfocus", window.Split('\n')[0].Trim());
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120)))
        {
            try { await process.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException) { process.Kill(true); }
        }
        string log = await output + await errors;
        string table = Path.Combine(dir, "pad.tsv");
        Assert.True(File.Exists(table), "the pad play did not finish\n" + log);
        // One key, a tab and a value per line; a repeated key or a missing tab throws.
        var r = File.ReadAllLines(table).Select(l => l.Split('\t')).ToDictionary(p => p[0], p => p[1]);
        Assert.Equal("True", r["focused"]);
        Assert.Equal("True", r["attached"]);
        Assert.Equal("True", r["connected"]);
        Assert.Equal("True", r["cursorShown"]);
        int[] start = r["cursorStart"].Split(',').Select(int.Parse).ToArray();
        int[] end = r["cursorEnd"].Split(',').Select(int.Parse).ToArray();
        // At least three cells left on the same row: 10,5 to 7,5 passes, 8,5 does not.
        Assert.True(end[0] <= start[0] - 3 && end[1] == start[1], $"the cursor went from {r["cursorStart"]} to {r["cursorEnd"]}");
        Assert.True(int.Parse(r["painted"], CultureInfo.InvariantCulture) >= start[0] - end[0], $"painted {r["painted"]}");
        Assert.Equal("2", r["colourAfterBumper"]);
        Assert.Equal("True", r["zoomedIn"]);

        // the frame round the cursor's cell is on screen: its orange edge left of the centre
        var image = new Screenshot(Path.Combine(dir, "pad.png"));
        // Centre x, centre y and the distance to the frame's left edge: 270,480,20 searches around
        // x 250.
        int[] c = r["cursorScreen"].Split(',').Select(int.Parse).ToArray();
        int orange = image.Count((250, 168, 26), c[0] - c[2] - 3, c[1] - 2, c[0] - c[2] + 4, c[1] + 3, tolerance: 30);
        Assert.True(orange > 0, $"no cursor frame at ({c[0]}, {c[1]})");
    }
}
