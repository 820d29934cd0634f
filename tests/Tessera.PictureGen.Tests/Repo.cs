/*
 * Finds the repository root once, searching from the test binaries' folder, and builds the asset
 * and contact sheet paths on it.
 */
using Tessera.PictureGen;

namespace Tessera.PictureGen.Tests;

internal static class Repo
{
    /// <summary>
    /// Without a root, the first use of this class fails.
    /// </summary>
    public static readonly string Root = Generator.FindRepoRoot(AppContext.BaseDirectory)
        ?? throw new InvalidOperationException("tests run from inside the repository");

    public static string Assets(string relative) => Path.Combine(Root, "assets", relative.Replace('/', Path.DirectorySeparatorChar));

    public static string Sheet(string name) => Path.Combine(Root, "tools", "Tessera.PictureGen", "contact-sheets", name);
}
