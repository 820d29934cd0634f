/*
 * Checks how the data folder is chosen, how its override is read from the command line and how the
 * folder is made. Resolve takes the environment lookup, the platform flag and the base folders as
 * arguments, so the rules for Linux and for other systems run on any machine; only the Ensure test
 * touches the disk.
 */
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Persistence;

public class DataFolderTests
{
    /// <summary>
    /// An override is used as given, without the tessera subfolder that the other rules add. A null
    /// or blank override is passed over. XDG_DATA_HOME counts only on Linux and only as an absolute
    /// path, so relative/dir falls back to /home/u/.local/share/tessera.
    /// </summary>
    public static TheoryData<string?, string?, bool, string, string, string> Cases => new()
    {
        // override, XDG_DATA_HOME, linux, home, local app data => expected
        { "/srv/games/t", "/x", true, "/home/u", "", "/srv/games/t" },
        { null, "/data/xdg", true, "/home/u", "", "/data/xdg/tessera" },
        { null, null, true, "/home/u", "", "/home/u/.local/share/tessera" },
        { null, "relative/dir", true, "/home/u", "", "/home/u/.local/share/tessera" },
        { "  ", "", true, "/home/u", "", "/home/u/.local/share/tessera" },
        { null, "/data/xdg", false, "/Users/u", "/Users/u/AppData/Local", "/Users/u/AppData/Local/tessera" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFolderIsChosenInOrder(string? overrideDir, string? xdg, bool linux, string home, string local, string expected)
    {
        string actual = DataFolder.Resolve(overrideDir, name => name == "XDG_DATA_HOME" ? xdg : null, linux, home, local);
        Assert.Equal(Path.GetFullPath(expected), actual);
    }

    /// <summary>
    /// An option without a value gives null, and the name must match in full: --data-directory is
    /// not taken for --data-dir.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--data-dir", "/tmp/a" }, "/tmp/a")]
    [InlineData(new[] { "--fullscreen", "--data-dir=/tmp/b", "--x" }, "/tmp/b")]
    [InlineData(new[] { "--data-dir" }, null)]
    [InlineData(new[] { "--data-dir=" }, null)]
    [InlineData(new[] { "--data-directory", "/tmp/c" }, null)]
    public void TheOverrideIsFoundInTheCommandLine(string[] args, string? expected) =>
        Assert.Equal(expected, DataFolder.FindOverride(args));

    [Fact]
    public void EnsureCreatesAFolderOnlyTheUserCanEnter()
    {
        using var root = new TempFolder();
        string path = Path.Combine(root.Path, "a", "tessera");
        Assert.Equal(path, DataFolder.Ensure(path));
        Assert.True(Directory.Exists(path));
        // The mask 0x1FF keeps the nine permission bits and drops setuid, setgid and sticky, which
        // a new folder can inherit from its parent.
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(path) & (UnixFileMode)0x1FF);
    }
}
