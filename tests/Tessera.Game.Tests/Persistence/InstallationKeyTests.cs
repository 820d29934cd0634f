/*
 * Checks the key file of a data folder: LoadOrCreate makes it on the first call, returns the same
 * bytes later, narrows its permissions and replaces it when damaged. Permission checks are skipped
 * on Windows, which has no Unix file modes.
 */
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Persistence;

public class InstallationKeyTests
{
    [Fact]
    public void TheKeyIsMadeOncePerFolderAndOnlyTheUserCanReadIt()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        byte[] first = InstallationKey.LoadOrCreate(a.Path);
        Assert.Equal(InstallationKey.Length, first.Length);
        Assert.Equal(first, InstallationKey.LoadOrCreate(a.Path));
        Assert.NotEqual(first, InstallationKey.LoadOrCreate(b.Path));
        Assert.Equal(first, File.ReadAllBytes(a.File(InstallationKey.FileName)));
        // A single file shows that making the key leaves no temporary file behind.
        Assert.Single(Directory.GetFiles(a.Path));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(a.File(InstallationKey.FileName)));
    }

    [Fact]
    public void AKeyFileOthersCanReadIsRestricted()
    {
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        byte[] key = InstallationKey.LoadOrCreate(dir.Path);
        string path = dir.File(InstallationKey.FileName);
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

        // Loading takes away the group and other read bits set above but keeps the key itself.
        Assert.Equal(key, InstallationKey.LoadOrCreate(dir.Path));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
    }

    [Fact]
    public void ADamagedKeyFileIsKeptAsideAndReplaced()
    {
        using var dir = new TempFolder();
        using var log = new LogCapture();
        // Three bytes are too few for a key, so the file counts as damaged.
        File.WriteAllBytes(dir.File(InstallationKey.FileName), [1, 2, 3]);

        byte[] key = InstallationKey.LoadOrCreate(dir.Path);

        Assert.Equal(InstallationKey.Length, key.Length);
        Assert.Equal(key, File.ReadAllBytes(dir.File(InstallationKey.FileName)));
        // The old bytes are moved to a .damaged- name, not lost.
        Assert.Equal([1, 2, 3], File.ReadAllBytes(Assert.Single(Directory.GetFiles(dir.Path, InstallationKey.FileName + ".damaged-*"))));
        Assert.True(log.Any("damaged"));
        // The log may tell of the damage but must not contain the new key, in Base64 or in hex.
        Assert.DoesNotContain(log.Lines, l => l.Message.Contains(Convert.ToBase64String(key)) || l.Message.Contains(Convert.ToHexString(key)));
    }
}
