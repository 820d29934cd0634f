/*
 * Builds the path of a per-user data folder from the platform's conventions, without creating it.
 */
namespace Tessera.Game.Palette;

internal static class PaletteFolders
{
    /// <summary>$XDG_DATA_HOME/tessera, else ~/.local/share/tessera; the local application-data folder off Linux.</summary>
    public static string DefaultDataFolder()
    {
        if (OperatingSystem.IsLinux())
        {
            string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            // An unset, empty or relative XDG_DATA_HOME gives way to the home folder, so the
            // result does not hang on the current directory.
            string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
                ? xdg
                : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
            return Path.Combine(root, "tessera");
        }
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "tessera");
    }
}
