using System.Security.Cryptography;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.Game.Persistence;

/// <summary>
/// The random 256-bit key of this installation, kept in a file of the data folder that only the
/// user may read. The key itself is never logged.
/// </summary>
public static class InstallationKey
{
    public const string FileName = "prefs.key";
    public const int Length = 32;

    private const UnixFileMode OwnerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Reads the key file in <paramref name="folder"/>, creating it on first use. A file of the wrong
    /// size is moved aside and replaced. When the file cannot be read or written, a key for this
    /// process only is returned (values written with it will not be readable next time).
    /// </summary>
    public static byte[] LoadOrCreate(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            DataFolder.Ensure(folder);
            if (File.Exists(path))
            {
                byte[]? existing = ReadExisting(path);
                if (existing is not null) return existing;
            }
            return Create(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogError($"Installation key {path} unusable ({e.Message}); secure preferences will not survive this run");
            return RandomNumberGenerator.GetBytes(Length);
        }
    }

    private static byte[]? ReadExisting(string path)
    {
        byte[] bytes = File.ReadAllBytes(path);
        if (bytes.Length == Length)
        {
            TightenMode(path);
            return bytes;
        }
        string aside = path + ".bad-" + GameClock.UtcNow.Ticks.ToString(System.Globalization.CultureInfo.InvariantCulture);
        DLog.LogError($"Installation key {path} is damaged; kept as {Path.GetFileName(aside)} and replaced");
        File.Move(path, aside);
        return null;
    }

    private static byte[] Create(string path)
    {
        byte[] key = RandomNumberGenerator.GetBytes(Length);
        string temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows()) options.UnixCreateMode = OwnerOnly;
        try
        {
            using (var stream = new FileStream(temp, options))
            {
                stream.Write(key);
                stream.Flush(flushToDisk: true);
            }
            // Another process may have created the key meanwhile; the first one wins.
            File.Move(temp, path, overwrite: false);
            return key;
        }
        catch (IOException) when (File.Exists(path))
        {
            byte[]? winner = ReadExisting(path);
            if (winner is not null) return winner;
            throw;
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }

    private static void TightenMode(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnly) == 0) return;
        DLog.LogWarning($"Installation key {path} was readable by others; restricted to the user");
        File.SetUnixFileMode(path, OwnerOnly);
    }
}
