/*
 * Tests the static services and settings the game reaches through EM: age and privacy rules,
 * flags, configuration, outgoing links and the log file. These are process-wide, so the
 * constructor resets them and then installs an in-memory preference store and an opener that only
 * lists links; Dispose resets them again. The link tests also replace the clipboard and the
 * notice, then compare what was opened, copied and shown. The log file test has its own class in a
 * process-wide collection.
 */
using Tessera.Engine.Core;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

public class LocatorTests : IDisposable
{
    private readonly MemoryPreferenceStore prefs = new();
    private readonly List<Uri> opened = new();

    public LocatorTests()
    {
        // The reset comes before the assignments, so they start from clean state and are not
        // undone by it.
        StaticState.ResetAll();
        EM.Prefs = prefs;
        // Links land in the list and no browser or mail program starts.
        Tessera.Game.Shell.Application.opener = opened.Add;
    }

    public void Dispose()
    {
        StaticState.ResetAll();
    }

    [Fact]
    public void NoStoredAgeMeansUnknownAdultOfSixtyFive()
    {
        Assert.False(EM.KnowsAge);
        Assert.False(EM.IsMinor);
        Assert.Equal(65, EM.PlayerAge);
        Assert.False(EM.HasExtraPrivacy);
        // Extra privacy can be switched on without a known age; being a minor is not the only way
        // to it.
        EM.SetExtraPrivacySettings();
        Assert.True(EM.HasExtraPrivacy);
    }

    /// <summary>
    /// Ages are stored within 1 to 65, so 0 becomes 1 and 100 becomes 65. The limit for minors lies
    /// between 15 and 16.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, true)]
    [InlineData(15, 15, true)]
    [InlineData(16, 16, false)]
    [InlineData(100, 65, false)]
    public void AgesAreClampedAndMinorsGetExtraPrivacy(int given, int stored, bool minor)
    {
        EM.SetAge(given);
        Assert.Equal(stored, prefs.GetInt("PlayerAge", -1));
        Assert.True(EM.KnowsAge);
        Assert.Equal(minor, EM.IsMinor);
        Assert.Equal(minor, EM.HasExtraPrivacy);
    }

    /// <summary>
    /// Width over height must exceed 0.65: 1080/1920 is about 0.56, 1536/2048 is 0.75, and 650/1000
    /// is exactly 0.65 and so not a tablet.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, false)]
    [InlineData(1536, 2048, true)]
    [InlineData(650, 1000, false)]
    public void TabletShapeIsWiderThanPointSixFive(int width, int height, bool tablet) =>
        Assert.Equal(tablet, EM.IsTabletShape(width, height));

    [Fact]
    public void FlagsReadTheirKeys()
    {
        Assert.False(EM.HasSetGDPR);
        EM.SetGDPR();
        Assert.True(EM.HasSetGDPR);
        Assert.False(EM.IsQA);
        // The value 2 shows that the flag does not depend on a stored 1.
        prefs.SetInt("IsQA", 2);
        Assert.True(EM.IsQA);
        Assert.False(EM.IsSkipAds);
        // One saved value drives both properties: it removes adverts and marks the player as
        // premium.
        SaveManager.SetValue(1, "RemoveAds");
        Assert.True(EM.IsSkipAds && EM.IsPremium);
        EM.RegionSource = () => "Korea";
        Assert.True(EM.IsKorea);
        Assert.False(EM.IsEurope);
    }

    [Fact]
    public void EscapingTurnsSpacesIntoPercentTwentyAndKeepsPlusSignsApart()
    {
        // A literal plus has to become %2B, or a reader that takes plus for a space would lose it.
        Assert.Equal("a%20b%2Bc%26d%3D", GameConfigData.MyEscapeURL("a b+c&d="));
    }

    [Fact]
    public void TheHelpMailIsOneEscapedMailtoLink()
    {
        EM.Data = new GameConfigData { supportEmail = "help@example.org" };
        EM.Notice = new RecordingNotice();
        using var log = new LogCapture();
        EM.Data.SendHelp();
        Assert.Empty(log.Lines);
        var uri = Assert.Single(opened);
        Assert.Equal("mailto", uri.Scheme);
        // The string as it was built, not the normalised form Uri would give, so the escaping
        // itself is checked.
        string link = uri.OriginalString;
        Assert.StartsWith("mailto:help@example.org?subject=Tessera%20-%20", link);
        // Splitting at the question mark leaves a single part after the first, so the link has
        // just one query.
        Assert.Single(link.Split('?').Skip(1));
        Assert.Contains("&body=The%20next%20information", link);
        // The UTF-8 bytes of a curly apostrophe, percent-encoded; the next assertion looks for an
        // encoded CRLF before a system line.
        Assert.Contains("%E2%80%99", link);
        Assert.Contains("%0D%0ASystem%3A%20", link);
        Assert.DoesNotContain(" ", link);

        // An address carrying its own query cannot add recipients or parts.
        EM.Data = new GameConfigData { supportEmail = "help@example.org?cc=x@evil.example&body=hi" };
        // The question mark, equals sign and ampersand in the address come out as %3F, %3D and
        // %26, so the only real query is the one the game adds. The @ stays readable.
        Assert.DoesNotContain("?cc=", EM.Data.HelpMailLink());
        Assert.StartsWith("mailto:help@example.org%3Fcc%3Dx@evil.example%26body%3Dhi?subject=", EM.Data.HelpMailLink());
    }

    [Theory]
    [InlineData(true, "Write to us at help@example.org (address copied)")]
    [InlineData(false, "Write to us at help@example.org")]
    public void TheSupportLinkAlsoTellsTheAddressInANotice(bool clipboardTakesIt, string expected)
    {
        EM.Data = new GameConfigData { supportEmail = "help@example.org" };
        var (notices, copied) = NoticesAndClipboard(clipboardTakesIt, EM.Data.SendHelp);
        Assert.Single(opened);
        // The copy is attempted in both cases; only a clipboard that accepts it adds "(address
        // copied)" to the notice.
        Assert.Equal(["help@example.org"], copied);
        Assert.Equal([expected], notices.shown);
    }

    /// <summary>Runs <paramref name="act"/> in English with a clipboard that takes texts or not; the notices shown and the texts copied.</summary>
    private static (RecordingNotice notices, List<string> copied) NoticesAndClipboard(bool clipboardTakesIt, Action act)
    {
        var notices = new RecordingNotice();
        EM.Notice = notices;
        // The expected notices are English sentences, so English is made current before the action
        // runs.
        Localization.Load(RepoFiles.Assets("localisation"), null, "en").MakeCurrent();
        var copied = new List<string>();
        Tessera.Game.Shell.Application.clipboard = text =>
        {
            // Recorded before answering, so a refused text is listed as well.
            copied.Add(text);
            return clipboardTakesIt;
        };
        try
        {
            act();
        }
        finally
        {
            // Cleared even when the action throws, because the clipboard delegate is static and
            // would reach later tests.
            Tessera.Game.Shell.Application.clipboard = null;
        }
        return (notices, copied);
    }

    /// <summary>
    /// Button, whether the clipboard accepts, and the expected notice; null means that no notice
    /// may appear. "rate" and "review" take different routes to the same address.
    /// </summary>
    public static TheoryData<string, bool, string?> Pages => new()
    {
        { "privacy", true, "If no browser opens, visit https://tessera.example.org/privacy (address copied)" },
        { "rate", false, "If no browser opens, visit https://tessera.example.org/rate" },
        { "review", true, "If no browser opens, visit https://tessera.example.org/rate (address copied)" },
        { "not a page", true, null },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public void WebLinksAlsoTellTheirAddressInANotice(string button, bool clipboardTakesIt, string? expected)
    {
        // The "not a page" case puts a file link where the privacy page belongs and then goes
        // through the same default branch as "privacy".
        EM.Data = new GameConfigData
        {
            privacyPolicyLink = button == "not a page" ? "file:///etc/passwd" : "https://tessera.example.org/privacy",
            rateMeLinkAndroid = "https://tessera.example.org/rate",
            rateMeLinkIOS = "https://tessera.example.org/rate",
        };
        var (notices, copied) = NoticesAndClipboard(clipboardTakesIt, () =>
        {
            switch (button)
            {
                case "rate": EM.Data.RateGame(); break;
                case "review": new Tessera.Game.Services.InAppReviewManager(new Tessera.Game.Services.DesktopReviewService()).RateAndReview(); break;
                default: EM.Data.GoToPrivacyPolicy(); break;
            }
        });
        // A refused link must leave no trace: neither a notice nor a copied address.
        Assert.Equal(expected == null ? [] : new[] { expected }, notices.shown);
        Assert.Equal(expected == null ? 0 : 1, copied.Count);
    }

    /// <summary>
    /// The scheme decides: http, https and mailto pass, even with a space in the path, while other
    /// schemes and strings without one are refused.
    /// </summary>
    [Theory]
    [InlineData("https://tessera.example.org/privacy", true)]
    [InlineData("http://example.org/a b", true)]
    [InlineData("mailto:someone@example.org", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("--help", false)]
    [InlineData("", false)]
    public void OnlyMailAndWebLinksAreOpened(string url, bool allowed)
    {
        Assert.Equal(allowed, Tessera.Game.Shell.Application.OpenURL(url));
        // The return value has to agree with what reached the opener: one link or none.
        Assert.Equal(allowed ? 1 : 0, opened.Count);
    }

    [Fact]
    public void MissingMediationKeysAreLoggedAndRateMeIsRemembered()
    {
        using var log = new LogCapture();
        // Only the iOS key is set, so the check must log the Android line and not the iOS one.
        var data = new GameConfigData { mediationIOSID = "ios" };
        data.CheckData();
        Assert.Contains((LogLevel.Error, "IS ANDROID ID MISSING"), log.Lines);
        Assert.DoesNotContain((LogLevel.Error, "IS IOS ID MISSING"), log.Lines);

        data.ShowRateMe();
        Assert.Equal(1, prefs.GetInt("RateMe", 0));
    }

    [Fact]
    public void ShippedConfigurationHasLinksAndASaveName()
    {
        var data = GameConfigData.Load(RepoFiles.Assets("config", "game.json"));
        Assert.NotEqual("", data.saveFileName);
        Assert.StartsWith("https://", data.privacyPolicyLink);
        Assert.Contains("@", data.supportEmail);
        // A freshly loaded configuration has no world chosen yet, which is held as -1.
        Assert.Equal(-1, data.currentWorld);
    }
}

// The log file is the process's: no other test may log while it is open.
[Collection(ProcessWide.Name)]
public sealed class LogFileTests
{
    [Fact]
    public void TheLogFileGetsEveryLine()
    {
        using var folder = new TempFolder();
        DLog.OpenInDataFolder(folder.Path);
        DLog.LogWarning("first line");
        EM.Debug.LogError("engine line");
        // The file is closed before it is read, so both lines are written out and the reader can
        // open it. They come from two loggers, DLog and EM.Debug, and must appear in call order.
        DLog.CloseFile();
        var lines = File.ReadAllLines(Path.Combine(folder.Path, DLog.FileName));
        Assert.Equal(new[] { "first line", "engine line" }, lines);
    }
}
