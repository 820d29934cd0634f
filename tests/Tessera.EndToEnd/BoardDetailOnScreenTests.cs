/*
 * Runs the board window program as a child process on the fixture's display, then checks the two
 * screenshots it leaves against its cells.tsv. Each row gives a screen point, a cell's colour and
 * its painted flag, and the pixel there must match the colour exactly when the flag is set. Cells
 * found in both shots are then compared with each other. The files are read only once the child
 * has exited or been killed.
 */
using System.Diagnostics;
using System.Globalization;

namespace Tessera.EndToEnd;

/// <summary>The board on either side of the zoom where the board texture takes over from the cells, in a real window.</summary>
public sealed class BoardDetailOnScreenTests : IClassFixture<XvfbFixture>, IDisposable
{
    private readonly XvfbFixture x;
    private readonly TempFolder temp = new("tessera-detail-");
    private string dir => temp.Path;

    public BoardDetailOnScreenTests(XvfbFixture x) => this.x = x;

    public void Dispose() => temp.Dispose();

    [Fact]
    public async Task BothWaysOfDrawingShowTheSameCellsPaintedAtTheThreshold()
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Tessera.BoardWindow.dll"));
        psi.ArgumentList.Add(dir);
        psi.Environment["DISPLAY"] = x.Screen.Display;
        using var process = Process.Start(psi)!;
        // Both pipes are drained while the child runs, since a full pipe would block it until the
        // timeout.
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(90)))
        {
            // Killing the whole process tree closes the pipes, so the reads awaited below can end
            // and supply the log.
            try { await process.WaitForExitAsync(timeout.Token); }
            catch (OperationCanceledException) { process.Kill(true); }
        }
        string log = await output + await errors;
        Assert.True(File.Exists(Path.Combine(dir, "cells.tsv")), "no shots were taken\n" + log);

        var rows = File.ReadAllLines(Path.Combine(dir, "cells.tsv")).Skip(1).Select(l => l.Split('\t')).ToList();
        var seen = new Dictionary<string, Dictionary<(int, int), bool>>();
        foreach (var shot in new[] { "texture", "cells" })
        {
            var image = new Screenshot(Path.Combine(dir, shot + ".png"));
            var painted = new Dictionary<(int, int), bool>();
            foreach (var r in rows.Where(r => r[0] == shot))
            {
                // With the shot name skipped, v holds x, y, px, py, r, g, b and painted at 0 to 7.
                int[] v = r.Skip(1).Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray();
                var (pr, pg, pb) = image.At(v[2], v[3]);
                bool showsColour = Math.Abs(pr - v[4]) <= 6 && Math.Abs(pg - v[5]) <= 6 && Math.Abs(pb - v[6]) <= 6;
                // This fails both ways, for a painted cell without its colour and an unpainted one
                // showing it; a channel of 90 accepts 84 to 96.
                Assert.True(showsColour == (v[7] == 1), $"{shot}: cell ({v[0]}, {v[1]}) painted {v[7] == 1} shows ({pr}, {pg}, {pb}) at ({v[2]}, {v[3]})");
                painted[(v[0], v[1])] = showsColour;
            }
            seen[shot] = painted;
        }

        var both = seen["texture"].Keys.Intersect(seen["cells"].Keys).ToList();
        Assert.True(both.Count > 1000, $"only {both.Count} cells in both shots");
        Assert.All(both, c => Assert.Equal(seen["texture"][c], seen["cells"][c]));
        Assert.Contains(both, c => seen["cells"][c]);
        Assert.Contains(both, c => !seen["cells"][c]);
        Assert.Contains(both, c => c.Item2 == 50 && c.Item1 >= 40 && c.Item1 < 80 && seen["texture"][c]);   // the stroke after the upload
    }
}
