/*
 * Checks that stored preferences cannot be read, edited, moved or copied between installations
 * unnoticed. The direct tests write through `SecurePreferences`, change the row through the raw
 * store beneath it, then read through the secure layer again and look at the value and the
 * collected `IntegrityFailed` reports. The last two tests do the same through `SaveManager` on
 * real folders: write, shut down, change the closed database file, open again and read
 * `IntegrityReports`. `SaveManager` is static, so those tests open one installation at a time and
 * shut it down in a `finally`.
 */
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Persistence;

public class SecurePreferencesTests
{
    /// <summary>
    /// Each call draws a new random key, so two results stand for two installations. The handler is
    /// attached before anything is written or read, so the list misses no report.
    /// </summary>
    private static (MemoryPreferenceStore Raw, SecurePreferences Secure, List<PreferenceIntegrityReport> Reports) Fresh()
    {
        var raw = new MemoryPreferenceStore();
        var secure = new SecurePreferences(raw, RandomNumberGenerator.GetBytes(InstallationKey.Length));
        var reports = new List<PreferenceIntegrityReport>();
        secure.IntegrityFailed += reports.Add;
        return (raw, secure, reports);
    }

    /// <summary>
    /// Fails unless exactly one row has the prefix, so call it while a single secure value has been
    /// written.
    /// </summary>
    private static string OnlyRow(IPreferenceStore raw) => Assert.Single(raw.Keys, k => k.StartsWith(SecurePreferences.RowPrefix));

    [Fact]
    public void EveryTypeSurvivesReopeningWithTheSameKey()
    {
        using var dir = new TempFolder();
        byte[] key = InstallationKey.LoadOrCreate(dir.Path);
        // The extra 1234567 ticks are 123 ms and 4567 ticks (10,000 ticks make 1 ms), so a format
        // that keeps only milliseconds would fail the tick comparison below.
        var stamp = new DateTime(2026, 12, 23, 11, 36, 47, DateTimeKind.Utc).AddTicks(1234567);
        var local = new DateTime(2001, 2, 3, 4, 5, 6, DateTimeKind.Local);
        // Nothing here calls `Save`: the values reach the file when the store is disposed at the
        // end of this block.
        using (var store = SqlitePreferenceStore.Open(dir.File("prefs.db")))
        {
            var secure = new SecurePreferences(store, key);
            secure.SetInt("coins", -123456789);
            secure.SetBool("seen", true);
            secure.SetDouble("ratio", Math.PI);
            secure.SetDouble("nan", double.NaN);
            secure.SetString("progress", "0101 ✓ ünïcode");
            secure.SetString("blank", "");
            secure.SetDateTime("deadline", stamp);
            secure.SetDateTime("local", local);
            secure.SetDateTime("max", DateTime.MaxValue);
        }

        using var reopened = SqlitePreferenceStore.Open(dir.File("prefs.db"));
        // The key is loaded a second time and must equal the first, or no row would verify.
        var again = new SecurePreferences(reopened, InstallationKey.LoadOrCreate(dir.Path));
        Assert.Equal(0, again.VerifyAll());
        Assert.Equal(-123456789, again.GetInt("coins"));
        Assert.True(again.GetBool("seen"));
        Assert.Equal(Math.PI, again.GetDouble("ratio"));
        Assert.True(double.IsNaN(again.GetDouble("nan")));
        Assert.Equal("0101 ✓ ünïcode", again.GetString("progress"));
        // An empty string has to stay distinct from a missing key: the key exists, and the read
        // gives "" and not the default.
        Assert.True(again.HasKey("blank"));
        Assert.Equal("", again.GetString("blank", "default"));
        var deadline = again.GetDateTime("deadline", DateTime.MinValue);
        Assert.Equal(stamp.Ticks, deadline.Ticks);
        Assert.Equal(DateTimeKind.Utc, deadline.Kind);
        Assert.Equal(DateTimeKind.Local, again.GetDateTime("local", DateTime.MinValue).Kind);
        // `DateTime` equality compares ticks and ignores `Kind`, which is why the kinds are
        // asserted separately above.
        Assert.Equal(DateTime.MaxValue, again.GetDateTime("max", DateTime.MinValue));
    }

    [Fact]
    public void NamesAndValuesAreNotStoredInTheClear()
    {
        var (raw, secure, _) = Fresh();
        secure.SetString("AllLevelsPlayed", "3_17, 2024_03_07");
        string row = OnlyRow(raw);
        Assert.DoesNotContain("AllLevelsPlayed", row);
        Assert.DoesNotContain("3_17", raw.GetString(row));
        // Base64 alone would hide the text from the check above, so the decoded bytes are searched
        // too. Bytes that are not valid UTF-8 become replacement characters, but plain ASCII such
        // as this would still show.
        Assert.DoesNotContain("3_17", System.Text.Encoding.UTF8.GetString(Convert.FromBase64String(raw.GetString(row))));
    }

    [Fact]
    public void AWrongTypeReadsTheDefaultWithoutAReport()
    {
        var (_, secure, reports) = Fresh();
        // "7" could be parsed as a number, so getting 3 back shows that types are not converted.
        // The row itself is intact, hence `HasKey` stays true and nothing is reported.
        secure.SetString("x", "7");
        Assert.Equal(3, secure.GetInt("x", 3));
        Assert.False(secure.GetBool("x"));
        Assert.True(secure.HasKey("x"));
        Assert.Empty(reports);
    }

    /// <summary>
    /// Each edit maps the stored Base64 text to a damaged one. The first two keep its length and
    /// stay decodable, so only the content is wrong; eight characters decode to just 6 bytes; "42"
    /// fails to decode because its length is not a multiple of 4; "" decodes to no bytes.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Edits => new()
    {
        { "one bit flipped", s => { var b = Convert.FromBase64String(s); b[^1] ^= 1; return Convert.ToBase64String(b); } },
        { "type byte changed", s => { var b = Convert.FromBase64String(s); b[9] = 4; return Convert.ToBase64String(b); } },
        { "truncated", s => s[..8] },
        { "not base64", _ => "42" },
        { "empty", _ => "" },
    };

    [Theory]
    [MemberData(nameof(Edits))]
    public void AnEditedValueReadsAsDefaultAndIsReportedOnce(string what, Func<string, string> edit)
    {
        var (raw, secure, reports) = Fresh();
        secure.SetInt("coins", 500);
        string row = OnlyRow(raw);
        // Writing through the raw store goes round the secure layer, as an edit of the file would.
        raw.SetString(row, edit(raw.GetString(row)));

        Assert.Equal(10, secure.GetInt("coins", 10));
        Assert.False(secure.HasKey("coins"));
        var report = Assert.Single(reports);
        Assert.Equal(new PreferenceIntegrityReport(PreferenceIntegrityProblem.Altered, "coins", 1), report);
        // The full check still counts the bad row, but the list stays at one entry: a problem
        // already reported for this key is not raised again.
        Assert.Equal(1, secure.VerifyAll());
        Assert.True(reports.Count == 1, what);

        // Writing the key again replaces the damaged row, so the full check returns to 0.
        secure.SetInt("coins", 20);
        Assert.Equal(20, secure.GetInt("coins"));
        Assert.Equal(0, secure.VerifyAll());
    }

    [Fact]
    public void AValueMovedToAnotherKeyIsReported()
    {
        var (raw, secure, reports) = Fresh();
        secure.SetInt("HardCurrency", 3);
        string small = OnlyRow(raw);
        secure.SetInt("SoftCurrency", 90000);
        // With two secure rows present `OnlyRow` would fail, so the second is found by excluding
        // the first.
        string big = raw.Keys.Single(k => k.StartsWith(SecurePreferences.RowPrefix) && k != small);
        // Both values were written with the same installation key, so the pasted one is genuine in
        // itself. The report shows that a value is tied to the name it was stored under.
        raw.SetString(small, raw.GetString(big));

        Assert.Equal(0, secure.GetInt("HardCurrency"));
        Assert.Equal(PreferenceIntegrityProblem.Altered, Assert.Single(reports).Problem);
    }

    [Fact]
    public void AValueFromAnotherInstallationIsReportedAsForeign()
    {
        var (rawA, secureA, reportsA) = Fresh();
        var (rawB, secureB, _) = Fresh();
        secureA.SetInt("coins", 5);
        secureB.SetInt("coins", 99999);
        string rowA = OnlyRow(rawA), rowB = OnlyRow(rawB);
        // The same name gives different row names under different installation keys.
        Assert.NotEqual(rowA, rowB);

        // The other installation's value pasted under this installation's name for the key.
        rawA.SetString(rowA, rawB.GetString(rowB));
        Assert.Equal(0, secureA.GetInt("coins"));
        Assert.Equal(new PreferenceIntegrityReport(PreferenceIntegrityProblem.Foreign, "coins", 1), Assert.Single(reportsA));

        // The other installation's row copied in as it was: never read, found by the full check.
        reportsA.Clear();
        // Writing the key again makes its own row valid, so the 1 counted below comes from the
        // copied row alone.
        secureA.SetInt("coins", 5);
        rawA.SetString(rowB, rawB.GetString(rowB));
        Assert.Equal(5, secureA.GetInt("coins"));
        Assert.Equal(1, secureA.VerifyAll());
        // The key is null here, unlike in the report above: the full check met the row without
        // anyone asking for it by name.
        Assert.Equal(new PreferenceIntegrityReport(PreferenceIntegrityProblem.Foreign, null, 1), Assert.Single(reportsA));
    }

    [Fact]
    public void ADatabaseCopiedFromAnotherInstallationIsReportedOnOpen()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        foreach (var dir in new[] { a, b })
        {
            SaveManager.Open(dir.Path);
            // The installations hold 1 and 777, so the 0 read at the end can be neither one's
            // value.
            SaveManager.SetValue(dir == a ? 1 : 777, "SoftCurrency");
            SaveManager.SetString("AllLevelsPlayed", "1_1");
            SaveManager.Shutdown();
        }
        File.Copy(b.File(SqlitePreferenceStore.FileName), a.File(SqlitePreferenceStore.FileName), overwrite: true);
        // These side files belong to the database just overwritten, and SQLite could apply an old
        // log to the copied one. `File.Delete` does nothing when a file is absent.
        foreach (var suffix in new[] { "-wal", "-shm" }) File.Delete(a.File(SqlitePreferenceStore.FileName + suffix));

        try
        {
            SaveManager.Open(a.Path);
            // Four rejected rows arrive as a single report carrying their count, not as four
            // reports.
            var report = Assert.Single(SaveManager.IntegrityReports);
            Assert.Equal(PreferenceIntegrityProblem.Foreign, report.Problem);
            Assert.Equal(4, report.Count); // the two values and their two key lists
            Assert.Equal(0, SaveManager.GetIntValue("SoftCurrency"));
            Assert.False(SaveManager.VarExists("AllLevelsPlayed"));
        }
        finally
        {
            SaveManager.Shutdown();
        }
    }

    [Fact]
    public void AnEditInTheDatabaseFileIsReportedOnOpen()
    {
        using var dir = new TempFolder();
        SaveManager.Open(dir.Path);
        SaveManager.SetValue(10, "SoftCurrency");
        SaveManager.Shutdown();

        string path = dir.File(SqlitePreferenceStore.FileName);
        using (var conn = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            conn.Open();
            // `substr` counts from 1, so 20 characters stay and the 21st changes. The CASE turns
            // 'A' into 'B' and anything else into 'A', so no row can come out unchanged.
            using var cmd = conn.CreateCommand();
            // Replace one character in the middle of every stored secure value.
            cmd.CommandText = "UPDATE prefs SET value = substr(value, 1, 20) || (CASE substr(value, 21, 1) WHEN 'A' THEN 'B' ELSE 'A' END) || substr(value, 22) WHERE key LIKE '#%';";
            Assert.Equal(2, cmd.ExecuteNonQuery()); // the value and the int key list
        }

        try
        {
            SaveManager.Open(dir.Path);
            // Opening checks all secure rows before any is read by name, hence one report with a
            // null key and a count of 2.
            Assert.Equal(new PreferenceIntegrityReport(PreferenceIntegrityProblem.Altered, null, 2), Assert.Single(SaveManager.IntegrityReports));
            Assert.Equal(0, SaveManager.GetIntValue("SoftCurrency"));
        }
        finally
        {
            SaveManager.Shutdown();
        }
    }
}
