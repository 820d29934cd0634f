using System.Globalization;
using System.Security.Cryptography;
using Tessera.Game.Foundation;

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
    private const int ReadOnlyFileSystem = 30;

    /// <summary>The key of an installation, and where a damaged key file found in its place was kept.</summary>
    public sealed record Loaded(byte[] Key, string? DamagedKeptAs);

    /// <summary>
    /// Reads the key file in <paramref name="folder"/>, creating it on first use. A file of the wrong
    /// size, an unreadable one or a folder in its place is moved aside and replaced. In a folder
    /// that cannot be written, a key for this process only is returned (values written with it will
    /// not be readable next time).
    /// </summary>
    /// <exception cref="InstallationKeyException">The folder can be written but the key cannot (a full disk).</exception>
    public static byte[] LoadOrCreate(string folder) => Load(folder).Key;

    /// <inheritdoc cref="LoadOrCreate"/>
    public static Loaded Load(string folder)
    {
        string path = Path.Combine(folder, FileName);
        string? aside = null;
        try
        {
            DataFolder.Ensure(folder);
            if (File.Exists(path) || Directory.Exists(path))
            {
                byte[]? existing = ReadExisting(path, out aside);
                if (existing is not null) return new Loaded(existing, null);
            }
            return new Loaded(Create(path), aside);
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException io && io.HResult == ReadOnlyFileSystem))
        {
            DLog.LogError($"Installation key {path} unusable ({e.Message}); secure preferences will not survive this run");
            return new Loaded(RandomNumberGenerator.GetBytes(Length), aside);
        }
        catch (IOException e)
        {
            throw new InstallationKeyException(path, e);
        }
    }

    /// <summary>Moves the key file aside (its store cannot be read with it) and makes a new one.</summary>
    public static Loaded Replace(string folder)
    {
        string path = Path.Combine(folder, FileName);
        try
        {
            string aside = MoveAside(path);
            return new Loaded(Create(path), aside);
        }
        catch (IOException e)
        {
            throw new InstallationKeyException(path, e);
        }
    }

    private static byte[]? ReadExisting(string path, out string? aside)
    {
        aside = null;
        byte[]? bytes = null;
        try
        {
            if (File.Exists(path)) bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogError($"Installation key {path} cannot be read ({e.Message})");
        }
        if (bytes is { Length: Length })
        {
            TightenMode(path);
            return bytes;
        }
        aside = MoveAside(path);
        DLog.LogError($"Installation key {path} is damaged; kept as {Path.GetFileName(aside)} and replaced");
        return null;
    }

    private static string MoveAside(string path)
    {
        string aside = path + ".damaged-" + GameClock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
        if (Directory.Exists(path)) Directory.Move(path, aside);
        else File.Move(path, aside, overwrite: true);
        return Path.GetFullPath(aside);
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
            byte[]? winner = ReadExisting(path, out _);
            if (winner is not null) return winner;
            throw;
        }
        finally
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }

    private static void TightenMode(string path)
    {
        if (OperatingSystem.IsWindows()) return;
        var mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnly) == 0) return;
        DLog.LogWarning($"Installation key {path} was readable by others; restricted to the user");
        try { File.SetUnixFileMode(path, OwnerOnly); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DLog.LogWarning($"Installation key {path}: mode unchanged ({e.Message})"); }
    }
}

/// <summary>The installation key cannot be written, so nothing the game keeps could be read again.</summary>
public sealed class InstallationKeyException(string path, IOException cause)
    : IOException($"the installation key {path} cannot be written: {(cause.HResult == NoSpace ? "the disk is full" : cause.Message)}", cause)
{
    private const int NoSpace = 28;

    public string KeyPath { get; } = path;
}
