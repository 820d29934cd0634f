namespace Tessera.Game.Persistence;

/// <summary>
/// Where the game keeps its files: the --data-dir folder when given; on Linux $XDG_DATA_HOME/tessera,
/// else ~/.local/share/tessera; elsewhere the local application-data folder.
/// </summary>
public static class DataFolder
{
    public const string AppFolderName = "tessera";
    public const string OverrideFlag = "--data-dir";

    public static string Resolve(string? overrideDir) =>
        Resolve(overrideDir, Environment.GetEnvironmentVariable, OperatingSystem.IsLinux(),
            Environment.GetFolderPath(Environment.SpecialFolder.UserProfile),
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData));

    internal static string Resolve(string? overrideDir, Func<string, string?> env, bool linux, string home, string localAppData)
    {
        if (!string.IsNullOrWhiteSpace(overrideDir)) return Path.GetFullPath(overrideDir);
        if (linux)
        {
            // Relative values of XDG_DATA_HOME are invalid and ignored.
            string? xdg = env("XDG_DATA_HOME");
            if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, AppFolderName);
            if (string.IsNullOrEmpty(home)) home = env("HOME") ?? "";
            if (string.IsNullOrEmpty(home)) return Path.GetFullPath(AppFolderName);
            return Path.Combine(home, ".local", "share", AppFolderName);
        }
        if (string.IsNullOrEmpty(localAppData)) return Path.GetFullPath(AppFolderName);
        return Path.Combine(localAppData, AppFolderName);
    }

    /// <summary>The folder after "--data-dir DIR" or "--data-dir=DIR" in the command line, or null.</summary>
    public static string? FindOverride(IReadOnlyList<string> args)
    {
        string? found = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == OverrideFlag && i + 1 < args.Count) found = args[++i];
            else if (args[i].StartsWith(OverrideFlag + "=", StringComparison.Ordinal)) found = args[i][(OverrideFlag.Length + 1)..];
        }
        return string.IsNullOrWhiteSpace(found) ? null : found;
    }

    /// <summary>Creates the folder when missing (readable by the user only on Unix) and returns it.</summary>
    public static string Ensure(string path)
    {
        if (!Directory.Exists(path))
        {
            if (OperatingSystem.IsWindows()) Directory.CreateDirectory(path);
            else Directory.CreateDirectory(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        return path;
    }

    /// <summary>Files can be created in <paramref name="path"/> (probed with a file that is removed at once).</summary>
    public static bool IsWritable(string path)
    {
        string probe = Path.Combine(path, ".write-test-" + Guid.NewGuid().ToString("N"));
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Why <paramref name="path"/> cannot be created, in words for the player: a part of it that is a
    /// file, else the system's reason.
    /// </summary>
    public static string CreateProblem(string path, Exception error)
    {
        for (string? dir = Path.GetDirectoryName(Path.GetFullPath(path)); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return $"{dir} is a file, not a folder";
            if (Directory.Exists(dir)) break;
        }
        return error.Message;
    }
}
