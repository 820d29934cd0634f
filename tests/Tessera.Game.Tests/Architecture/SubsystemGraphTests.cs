/*
 * Checks one table of allowed dependencies against three separate sources: the compiled game
 * assembly, read through NetArchTest; the source text, searched with a regular expression; and
 * each folder's README. Layers gives the order and MayUse the permitted edges. The tests look for
 * uses outside the table, for table entries that nothing uses, and for edges that point upward.
 * Nothing here changes shared state, so the tests can run in any order.
 */
using System.Text.RegularExpressions;
using NetArchTest.Rules;

namespace Tessera.Game.Tests.Architecture;

/// <summary>
/// The game library's subsystems (one folder and namespace each) and what each may use. The table is
/// the truth the folders' READMEs state in their "May use" paragraph; a new dependency fails here
/// until it is added to both. Subsystems are listed bottom first and each uses only those listed
/// before it, so the graph has no cycle; Startup, the composition root, is the top. Every subsystem
/// may use Foundation, the bottom, without naming it.
/// </summary>
public class SubsystemGraphTests
{
    private const string Foundation = "Foundation";

    /// <summary>
    /// The index is the rank: the cycle test compares positions, so moving a name changes which
    /// edges count as upward. Each name is also a folder name and a namespace suffix and must match
    /// both.
    /// </summary>
    private static readonly string[] Layers =
        [Foundation, "Tables", "Persistence", "Timing", "Shell", "Cloud", "Palette", "Economy", "Services", "Levels", "Painting", "MiniGames", "Startup"];

    /// <summary>
    /// Row order carries no meaning. Foundation must not appear in a row's list, because the README
    /// test drops it from the names it finds and the two lists would then differ.
    /// </summary>
    private static readonly Dictionary<string, string[]> MayUse = new()
    {
        [Foundation] = [],
        ["Tables"] = [],
        ["Persistence"] = [],
        ["Timing"] = ["Persistence"],
        ["Shell"] = ["Persistence", "Tables", "Timing"],
        ["Cloud"] = ["Persistence", "Shell", "Timing"],
        ["Palette"] = ["Persistence", "Shell"],
        ["Services"] = ["Economy", "Persistence", "Shell", "Timing"],
        ["Economy"] = ["Cloud", "Persistence", "Shell", "Timing"],
        ["Levels"] = ["Economy", "Palette", "Persistence", "Services", "Shell", "Timing"],
        ["Painting"] = ["Economy", "Levels", "Persistence", "Shell", "Timing"],
        ["MiniGames"] = ["Economy", "Levels", "Persistence", "Shell", "Timing"],
        ["Startup"] = ["Cloud", "Economy", "Levels", "MiniGames", "Painting", "Persistence", "Services", "Shell", "Timing"],
    };

    /// <summary>
    /// EM serves only as a handle to the game assembly.
    /// </summary>
    private static readonly System.Reflection.Assembly Game = typeof(Tessera.Game.Shell.EM).Assembly;

    private static string Ns(string subsystem) => "Tessera.Game." + subsystem;

    [Fact]
    public void Every_subsystem_uses_only_what_its_table_row_allows()
    {
        var faults = new List<string>();
        foreach (var (subsystem, allowed) in MayUse)
        {
            // For Timing, which may use Persistence, this leaves ten of the thirteen namespaces:
            // all but Timing, Foundation and Persistence.
            var forbidden = Layers.Where(s => s != subsystem && s != Foundation && !allowed.Contains(s)).Select(Ns).ToArray();
            var result = Types.InAssembly(Game).That().ResideInNamespace(Ns(subsystem)).ShouldNot().HaveDependencyOnAny(forbidden).GetResult();
            // Faults are gathered rather than asserted here, so one run reports every offending
            // subsystem.
            if (!result.IsSuccessful)
                faults.Add($"{subsystem}: {string.Join(", ", result.FailingTypes.Select(t => t.Name))} use a subsystem its row does not allow");
        }
        Assert.Empty(faults);
    }

    [Fact]
    public void No_source_file_names_a_subsystem_its_row_does_not_allow()
    {
        // A constant is copied into the code that reads it, so such a use leaves no type reference for the check above.
        var faults = new List<string>();
        // The raw text is searched, so a name in a comment or string counts as much as a using
        // line. "Tessera.Game.Shell.EM" yields "Shell".
        foreach (var (subsystem, allowed) in MayUse)
            foreach (var file in Directory.EnumerateFiles(RepoFiles.InRepo("src", "Tessera.Game", subsystem), "*.cs", SearchOption.AllDirectories))
                foreach (Match named in Regex.Matches(File.ReadAllText(file), @"\bTessera\.Game\.(\w+)"))
                {
                    string used = named.Groups[1].Value;
                    // The test against Layers drops words that follow the prefix but are no
                    // subsystem.
                    if (used != subsystem && used != Foundation && Layers.Contains(used) && !allowed.Contains(used))
                        faults.Add($"{subsystem}/{Path.GetFileName(file)} names {used}");
                }
        Assert.Empty(faults.Distinct());
    }

    [Fact]
    public void Every_allowed_use_is_real_so_the_table_stays_true()
    {
        var unused = new List<string>();
        // The rule is turned round: success of ShouldNot means that no type has the dependency, so
        // success is what marks the entry as unused.
        foreach (var (subsystem, allowed) in MayUse)
            foreach (var used in allowed)
                if (Types.InAssembly(Game).That().ResideInNamespace(Ns(subsystem)).ShouldNot().HaveDependencyOnAny(Ns(used)).GetResult().IsSuccessful)
                    unused.Add($"{subsystem} -> {used}");
        Assert.Empty(unused);
    }

    [Fact]
    public void No_subsystem_uses_one_above_it_so_the_graph_has_no_cycle()
    {
        // A target missing from Layers has index -1 and never counts as upward here.
        var upward = MayUse.SelectMany(row => row.Value.Where(to => Array.IndexOf(Layers, to) > Array.IndexOf(Layers, row.Key)).Select(to => $"{row.Key} -> {to}"));
        Assert.Empty(upward);
        // Sorting both sides compares names only: each layer needs exactly one row, and a row
        // needs a layer.
        Assert.Equal(Layers.Order(), MayUse.Keys.Order());
    }

    [Fact]
    public void No_subsystem_uses_the_desktop_host_or_MonoGame()
    {
        // The message below is built even when the rule holds, and FailingTypes can be null then,
        // hence the null checks.
        var result = Types.InAssembly(Game).ShouldNot().HaveDependencyOnAny("Tessera.Desktop", "Microsoft.Xna").GetResult();
        Assert.True(result.IsSuccessful, string.Join(", ", result.FailingTypes?.Select(t => t.FullName) ?? []));
    }

    public static TheoryData<string> Subsystems() => new(Layers);

    [Theory]
    [MemberData(nameof(Subsystems))]
    public void The_folder_README_names_what_the_subsystem_may_use(string subsystem)
    {
        string readme = File.ReadAllText(RepoFiles.InRepo("src", "Tessera.Game", subsystem, "README.md"));
        // Multiline lets ^ match at any line start and Singleline lets the dot cross line breaks.
        // The lazy group ends at the first blank line or at the end of the text.
        var paragraph = Regex.Match(readme, @"^May use:(.*?)(?:\n\s*\n|\z)", RegexOptions.Multiline | RegexOptions.Singleline);
        Assert.True(paragraph.Success, $"{subsystem}/README.md has no paragraph starting \"May use:\"");
        // Only letters in backticks count. They are matched without regard to case and take the
        // spelling of Layers, so `shell` becomes Shell; other words become null and OfType removes
        // them.
        var named = Regex.Matches(paragraph.Groups[1].Value, "`([A-Za-z]+)`").Select(m => m.Groups[1].Value)
            .Select(n => Layers.FirstOrDefault(s => s.Equals(n, StringComparison.OrdinalIgnoreCase))).OfType<string>().Where(n => n != Foundation).Distinct().Order();
        // A missing name fails as surely as a surplus one; the order in the README is free.
        Assert.Equal(MayUse[subsystem].Order(), named);
    }
}
