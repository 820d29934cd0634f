/*
 * Builds the Debian package once through package.sh and tests it in two forms. The fixture unpacks
 * the package into a plain tree, where lintian, the desktop and metainfo validators, the icons and
 * the man page can be checked without installing. The last test installs the package with apt-get
 * as root, runs the game from its menu entry on a virtual screen, removes it and checks what
 * remains. Commands go through the static Run, which the fixture uses too, and start in the
 * repository root.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;
using StbImageSharp;
using Xunit.Abstractions;

namespace Tessera.EndToEnd;

/// <summary>The Debian package package.sh builds, made once for the class in a temporary folder.</summary>
public sealed class PackageFixture : IDisposable
{
    private readonly TempFolder temp = new("tessera-dist-");
    public string dist => temp.Path;
    public readonly string deb, tree;

    public PackageFixture()
    {
        var (code, output) = PackageTests.Run("bash", [Path.Combine(PackageTests.Root, "package.sh"), "linux"], 900, ("TESSERA_DIST", dist));
        Assert.True(code == 0, "package.sh failed:\n" + output);
        // Single throws when the build left no package or more than one, so the tests cannot pick
        // up the wrong file.
        deb = Directory.GetFiles(dist, "tessera_*_amd64.deb").Single();
        tree = Path.Combine(dist, "tree");
        // dpkg-deb -x just unpacks the files: it needs no root, runs no package scripts and leaves
        // the package database alone.
        Assert.Equal(0, PackageTests.Run("dpkg-deb", ["-x", deb, tree]).code);
    }

    public void Dispose() => temp.Dispose();
}

public sealed class PackageTests(PackageFixture package, ITestOutputHelper output) : IClassFixture<PackageFixture>
{
    private const string Id = "org.tessera.Tessera";

    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) dir = dir.Parent;
            return dir?.FullName ?? throw new InvalidOperationException("not inside the repository");
        }
    }

    public static (int code, string output) Run(string file, string[] args, int seconds = 300, params (string name, string value)[] env)
    {
        var psi = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = Root };
        foreach (var a in args) psi.ArgumentList.Add(a);
        foreach (var (name, value) in env) psi.Environment[name] = value;
        using var p = Process.Start(psi)!;
        // Standard error is read in the background while standard output is read here. Reading
        // them one after the other could block the child on the pipe nobody empties.
        var stderr = p.StandardError.ReadToEndAsync();
        string stdout = p.StandardOutput.ReadToEnd();
        if (!p.WaitForExit(seconds * 1000))
        {
            p.Kill(true);
            return (-1, stdout + stderr.Result + $"\n(killed after {seconds} s)");
        }
        return (p.ExitCode, stdout + stderr.Result);
    }

    /// <summary>
    /// Path.Combine drops its first part when the second starts with a slash, so an untrimmed
    /// "/usr/share" would lead to the machine's own files instead of the unpacked tree.
    /// </summary>
    private string InTree(string path) => Path.Combine(package.tree, path.TrimStart('/'));

    [Fact]
    public void Lintian_finds_no_error()
    {
        var (code, text) = Run("lintian", ["--fail-on", "error", package.deb]);
        output.WriteLine(text);
        Assert.True(code == 0, text);
        // Multiline lets ^ match at each line's start, so an error line fails the test whatever
        // the exit code says.
        Assert.DoesNotMatch(new Regex("^E: ", RegexOptions.Multiline), text);
    }

    [Fact]
    public void The_desktop_entry_metainfo_icons_and_man_page_are_valid_and_complete()
    {
        string desktop = InTree($"/usr/share/applications/{Id}.desktop"), metainfo = InTree($"/usr/share/metainfo/{Id}.metainfo.xml");
        var validDesktop = Run("desktop-file-validate", [desktop]);
        // The validator must also stay silent, so a warning given with exit code 0 fails as well.
        Assert.True(validDesktop.code == 0 && validDesktop.output.Trim().Length == 0, validDesktop.output);
        var validMeta = Run("appstreamcli", ["validate", "--no-net", metainfo]);
        Assert.True(validMeta.code == 0, validMeta.output);

        foreach (int size in new[] { 16, 22, 24, 32, 48, 64, 128, 256, 512 })
        {
            using var stream = File.OpenRead(InTree($"/usr/share/icons/hicolor/{size}x{size}/apps/{Id}.png"));
            var icon = ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
            Assert.Equal((size, size), (icon.Width, icon.Height));
            // Each fourth byte is a pixel's alpha. A 16 x 16 icon has 256 of them, and more than
            // 128 must be fully opaque.
            Assert.True(icon.Data.Where((_, i) => i % 4 == 3).Count(a => a == 255) > size * size / 2, $"icon {size} is mostly empty");
        }

        // Every flag of the game's help is in the man page.
        var (_, man) = Run("sh", ["-c", $"zcat '{InTree("/usr/share/man/man6/tessera.6.gz")}'"]);
        var (_, help) = Run(InTree("/usr/lib/tessera/Tessera"), ["--help"], 60, ("DISPLAY", ""));
        var flags = Regex.Matches(help, @"--[a-z-]+").Select(m => m.Value).Distinct().ToList();
        // Guards the next check, because Assert.All passes on an empty list and would hide a help
        // text that printed no flags.
        Assert.Contains("--data-dir", flags);
        // The man page source writes hyphens as \-, so --data-dir is looked up as \-\-data\-dir.
        Assert.All(flags, f => Assert.Contains(f.Replace("-", "\\-"), man));
        Assert.Contains(".TH TESSERA \"6\"", man);
    }

    [Fact]
    public void Installed_the_game_runs_from_its_menu_entry_and_removal_leaves_nothing_in_usr_but_the_player_data()
    {
        // Without root or apt-get the test returns early and counts as passed, so the skip is
        // written to the test output and the console.
        if (Environment.UserName != "root" || !Tool.Exists("apt-get"))
        {
            output.WriteLine("SKIPPED: installing the package needs root and apt-get");
            Console.WriteLine("PackageTests: installing the package was skipped (needs root and apt-get)");
            return;
        }
        // Clears a package left from before. The result is ignored, because the package may well
        // not be installed.
        Run("apt-get", ["remove", "--purge", "-y", "tessera"], 300, ("DEBIAN_FRONTEND", "noninteractive"));
        var install = Run("apt-get", ["install", "-y", "--no-install-recommends", package.deb], 600, ("DEBIAN_FRONTEND", "noninteractive"));
        Assert.True(install.code == 0, install.output);
        // The list has to be taken while the package is installed, as dpkg forgets it on removal.
        // Directories are left out, since File.Exists is false for them and they may be shared
        // with other packages.
        var files = Run("dpkg", ["-L", "tessera"]).output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Where(p => p.StartsWith("/usr/", StringComparison.Ordinal) && (File.Exists(p) || IsLink(p))).ToList();
        string home = Directory.CreateTempSubdirectory("tessera-player-").FullName, data = Path.Combine(home, "data", "tessera");
        try
        {
            var version = Run("tessera", ["--version"], 60, ("DISPLAY", ""));
            Assert.Equal(0, version.code);
            Assert.Matches(@"^Tessera \d+\.\d+\.\d+\s*$", version.output);

            // The menu entry's command, as a launcher runs it (field codes dropped), on a virtual screen.
            string exec = File.ReadLines($"/usr/share/applications/{Id}.desktop").Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))[5..];
            // The Exec= prefix is already cut off. From "tessera %U" the pattern removes the field
            // code and leaves one word, the command; further words become its first arguments.
            var words = Regex.Replace(exec, "%[fFuUick]", "").Split(' ', StringSplitOptions.RemoveEmptyEntries);
            using var screen = new Xvfb();
            string shot = Path.Combine(home, "first.png");
            // HOME and XDG_DATA_HOME lead into the temporary home, so the game's data lands in the
            // folder held in data and not in root's own.
            var run = Run(words[0], [.. words[1..], "--age", "30", "--screenshot", shot, "--screenshot-after", "5", "--quit-after-screenshot"], 180,
                ("DISPLAY", screen.Display), ("HOME", home), ("XDG_DATA_HOME", Path.Combine(home, "data")));
            Assert.True(run.code == 0, run.output);
            var first = new Screenshot(shot);
            // The first picture's board: many distinct colours, not a black or blank window.
            var colours = new HashSet<(byte, byte, byte)>();
            // Looks at each seventh pixel both ways, about one in 49, which is enough to tell a
            // drawn board from a blank window.
            for (int y = 0; y < first.Height; y += 7)
                for (int x = 0; x < first.Width; x += 7) colours.Add(first.At(x, y));
            Assert.True(colours.Count > 20, $"{colours.Count} colours on the first screen");
            Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "the player's data folder was not made");
        }
        finally
        {
            // Stands in finally so that a failed check above does not leave the package installed
            // on the machine.
            var remove = Run("apt-get", ["remove", "--purge", "-y", "tessera"], 300, ("DEBIAN_FRONTEND", "noninteractive"));
            Assert.True(remove.code == 0, remove.output);
        }
        // An empty list would let the next check pass without having looked at anything.
        Assert.NotEmpty(files);
        Assert.All(files, f => Assert.False(File.Exists(f) || IsLink(f), f + " is left behind"));
        Assert.False(Directory.Exists("/usr/lib/tessera"));
        Assert.True(File.Exists(Path.Combine(data, "prefs.db")), "removal touched the player's data");
        Directory.Delete(home, true);
    }

    /// <summary>
    /// LinkTarget is read from the link itself, so a link whose target is gone still counts, where
    /// File.Exists would say false.
    /// </summary>
    private static bool IsLink(string path) => new FileInfo(path).LinkTarget != null;
}
