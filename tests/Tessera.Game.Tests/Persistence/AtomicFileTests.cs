/*
 * Checks AtomicFile.WriteText on real files in a temporary folder, once for a replacement with a
 * backup and once for a target that cannot be replaced. A third test scans the game's source text
 * so that other code does not write files directly.
 */
using System.Text.RegularExpressions;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Persistence;

public class AtomicFileTests
{
    [Fact]
    public void AWriteReplacesTheFileWholeKeepsTheOldOneWhenAskedAndLeavesNoTemporaryFile()
    {
        using var dir = new TempFolder();
        string path = dir.File("cache.json");
        AtomicFile.WriteText(path, "{\"a\":1}");
        AtomicFile.WriteText(path, "{\"a\":2}", keepBackup: true);

        Assert.Equal("{\"a\":2}", File.ReadAllText(path));
        Assert.Equal("{\"a\":1}", File.ReadAllText(path + ".bak"));
        // Comparing the complete sorted listing also proves that no temporary file remains.
        Assert.Equal(new[] { "cache.json", "cache.json.bak" }, Directory.GetFiles(dir.Path).Select(Path.GetFileName).Order());
        // UTF-8 without a byte-order mark, as the readers expect.
        Assert.Equal((byte)'{', File.ReadAllBytes(path)[0]);
    }

    [Fact]
    public void AWriteThatCannotBeRenamedIntoPlaceFailsAndLeavesNothingBehind()
    {
        using var dir = new TempFolder();
        string path = dir.File("pending.json");
        // A folder holding a file takes the target's name, so the finished text cannot be moved
        // there. The file inside shows afterwards that the folder was left alone.
        Directory.CreateDirectory(path);
        File.WriteAllText(Path.Combine(path, "inside"), "kept");

        Assert.ThrowsAny<IOException>(() => AtomicFile.WriteText(path, "[]"));

        Assert.Equal("kept", File.ReadAllText(Path.Combine(path, "inside")));
        Assert.Empty(Directory.GetFiles(dir.Path));
    }

    [Fact]
    public void TheGameWritesItsFilesOnlyThroughTheAtomicWriter()
    {
        // Image saves match only when their first argument starts with "path", so saving to a
        // stream variable of another name passes. AtomicFile.cs and generated sources under obj
        // are skipped.
        var direct = new Regex(@"File\.(WriteAll(Text|Bytes|Lines)|Create|OpenWrite)\(|\.SaveAs(Png|Gif|Jpeg)\(\s*path");
        var offenders = Directory.EnumerateFiles(Path.Combine(RepoFiles.Root, "src", "Tessera.Game"), "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}obj{Path.DirectorySeparatorChar}") && Path.GetFileName(f) != "AtomicFile.cs")
            .Where(f => direct.IsMatch(File.ReadAllText(f)))
            .Select(f => Path.GetRelativePath(RepoFiles.Root, f));
        Assert.Empty(offenders);
    }
}
