/*
 * Runs each configuration loader against a real file in a temporary assets folder and checks both
 * the value it returns and what it logs. The Loaders table describes the loaders and Damages the
 * ways to spoil a file; the theories receive only names and look the entries up again. Run does
 * the shared work of writing the file, loading it and collecting the warnings and errors. A new
 * configuration file needs only a new row in Loaders.
 */
using Tessera.Engine.Core;
using Tessera.Game.Economy;
using Tessera.Game.MiniGames;
using Tessera.Game.Services;
using Tessera.Game.Services.Ads;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Persistence;

/// <summary>
/// Every configuration file the game ships goes through one reader: each loader takes comments and
/// trailing commas, and gives its defaults with exactly one log line, naming the file, for a file
/// that is missing, cut short, "null", of the wrong shape or a folder.
/// </summary>
public class ConfigFileTests
{
    /// <summary>A loader: its file under config/, how it is called with the assets folder, a good text and what that text sets.</summary>
    private sealed record Loader(string file, Func<string, object?> load, string good, Func<object?, object?> probe, object? fromGood, object? byDefault);

    /// <summary>
    /// Run writes to this path for every row, so a loader that is handed a folder must arrive at
    /// the same file itself: AdNetworkConfig.Load gets the assets folder and MergeConfig.Load the
    /// config folder under it.
    /// </summary>
    private static string Config(string assets, string file) => Path.Combine(assets, "config", file);

    /// <summary>
    /// In each row the good text holds a comment and a trailing comma, and fromGood differs from
    /// byDefault. Without that difference a loader that ignored its file would still pass:
    /// secondsPerNewBox is 4 from the text and 11 by default. File names must be unique, because
    /// the tests find their row with Single.
    /// </summary>
    private static readonly Loader[] Loaders =
    [
        new("game.json", a => GameConfigData.Load(Config(a, "game.json")),
            "{ // the region lookup\n \"regionLookupUrl\": \"https://region.test\", }", v => ((GameConfigData)v!).regionLookupUrl, "https://region.test", ""),
        new("audio.json", a => AudioLibraryConfig.Load(Config(a, "audio.json")),
            "{ \"music\": [ { \"name\": \"Menu\", \"address\": \"m.wav\" }, ], /* one track */ }", v => ((AudioLibraryConfig)v!).music.Length, 1, 0),
        new(AchievementTiers.FileName, a => AchievementTiers.Load(Config(a, AchievementTiers.FileName)),
            "{ \"tiers\": [ { \"achievementType\": \"BombUses\", \"goalValue\": 1, }, ], // one tier\n }", v => ((List<AchievementData>)v!).Count, 1, 0),
        new(WeeklyRewardsConfig.FileName, a => WeeklyRewardsConfig.Load(Config(a, WeeklyRewardsConfig.FileName)),
            "{ \"rewards\": [ { \"values\": [ { \"currency\": \"HardCurrency\", \"amount\": 2 }, ] }, ], }", v => ((WeeklyRewardsConfig)v!).rewards.Count, 1, 0),
        new(DailyRewardConfig.FileName, a => DailyRewardConfig.Load(Config(a, DailyRewardConfig.FileName)),
            "{ // day one\n \"rewards\": [ { \"currency\": \"SoftCurrency\", \"amount\": 5, }, ], }", v => ((DailyRewardConfig)v!).rewards.Count, 1, 0),
        new(RemoteSettings.FileName, a => RemoteSettings.Load(Config(a, RemoteSettings.FileName)),
            "{ \"timeoutSeconds\": 9, // seconds\n }", v => ((RemoteSettings)v!).timeoutSeconds, 9.0, 5.0),
        new(AdNetworkConfig.FileName, AdNetworkConfig.Load,
            "{ \"bannerFill\": \"noFill\", /* no banners */ }", v => ((AdNetworkConfig)v!).bannerFill, AdFill.NoFill, AdFill.Ready),
        new(NotificationsConfig.FileName, a => NotificationsConfig.Load(Config(a, NotificationsConfig.FileName)),
            "[ { \"notificationID\": \"comeback\", }, ] // one channel", v => ((List<NotificationsConfig>)v!).Count, 1, 0),
        new("Crane_W001.json", a => MachineConfig.Load(Config(a, "Crane_W001.json")),
            "{ \"totalSpawns\": 7, // prizes\n }", v => (v as MachineConfig)?.totalSpawns, 7, null),
        new(MergeConfig.FileName, a => MergeConfig.Load(Path.Combine(a, "config")),
            "{ \"secondsPerNewBox\": 4, /* faster boxes */ }", v => ((MergeConfig)v!).secondsPerNewBox, 4, 11),
    ];

    /// <summary>
    /// Each action gets the path where the file belongs, inside a config folder that already
    /// exists, so "missing" has nothing to do. "null" and "42" are valid JSON and get past the
    /// parser, which tests the handling of a wrong result rather than of a syntax error.
    /// </summary>
    private static readonly Dictionary<string, Action<string>> Damages = new()
    {
        ["missing"] = _ => { },
        ["cut short"] = path => File.WriteAllText(path, "{ \"rewards\": [ { \"amou"),
        ["null"] = path => File.WriteAllText(path, "null"),
        ["a number"] = path => File.WriteAllText(path, "42"),
        ["a folder"] = path => Directory.CreateDirectory(path),
    };

    public static TheoryData<string> Files() => new(Loaders.Select(l => l.file));

    /// <summary>
    /// Pairs each loader with each damage, so ten loaders and five damages give 50 separate cases,
    /// and a failure names its file and damage.
    /// </summary>
    public static TheoryData<string, string> FilesAndDamages()
    {
        var data = new TheoryData<string, string>();
        foreach (var loader in Loaders)
            foreach (var damage in Damages.Keys) data.Add(loader.file, damage);
        return data;
    }

    /// <summary>
    /// The file is written before the log capture begins, so only the load itself can add lines.
    /// Warnings and errors are kept and lower levels dropped; a loader may therefore log
    /// information without failing a test. The temporary folder is gone when this returns, so the
    /// value must not need the file any more.
    /// </summary>
    private static (object? value, List<(LogLevel Level, string Text)> lines) Run(string file, Action<string> write)
    {
        var loader = Loaders.Single(l => l.file == file);
        using var folder = new TempFolder();
        Directory.CreateDirectory(folder.File("config"));
        write(Config(folder.Path, file));
        using var log = new LogCapture();
        var value = loader.load(folder.Path);
        return (value, log.Lines.Where(l => l.Level is LogLevel.Warning or LogLevel.Error).ToList());
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Comments_and_trailing_commas_are_read_by_every_loader(string file)
    {
        var loader = Loaders.Single(l => l.file == file);
        var (value, lines) = Run(file, path => File.WriteAllText(path, loader.good));
        // Comments and trailing commas are accepted input, so not even a warning is allowed.
        Assert.Empty(lines);
        Assert.Equal(loader.fromGood, loader.probe(value));
    }

    [Theory]
    [MemberData(nameof(FilesAndDamages))]
    public void A_missing_or_damaged_file_gives_the_defaults_with_one_log_line(string file, string damage)
    {
        var loader = Loaders.Single(l => l.file == file);
        var (value, lines) = Run(file, Damages[damage]);
        // The probe runs on whatever the loader returned. For Crane_W001.json the default is no
        // object at all, which is why its probe uses a null-tolerant cast and expects null.
        Assert.Equal(loader.byDefault, loader.probe(value));
        var line = Assert.Single(lines);
        // Run also collects warnings, so the level is checked separately: the one line has to be
        // an error.
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(file, line.Text, StringComparison.Ordinal);
    }
}
