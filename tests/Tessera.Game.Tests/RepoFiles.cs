/*
 * Finds the repository root by climbing from the running test's base directory to the nearest
 * folder that holds Tessera.sln, and builds absolute paths under it.
 */
namespace Tessera.Game.Tests;

/// <summary>Locates files of the repository (the committed assets) from the test's output folder.</summary>
internal static class RepoFiles
{
    public static string Root
    {
        get
        {
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tessera.sln"))) dir = dir.Parent;
            // dir is null once the climb has passed the drive's root.
            return dir?.FullName ?? throw new InvalidOperationException("repository root not found");
        }
    }

    public static string InRepo(params string[] parts) => Path.Combine(new[] { Root }.Concat(parts).ToArray());

    public static string Assets(params string[] parts) => Path.Combine(new[] { Root, "assets" }.Concat(parts).ToArray());
}
