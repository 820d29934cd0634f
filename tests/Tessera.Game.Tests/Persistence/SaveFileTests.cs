/*
 * Pins the text form of a save record, its checksum, and the way a record is built from stored
 * values. SaveFileText writes a record, seals it with its checksum and parses only the exact form
 * back; SaveIntegrity judges whether record and checksum agree. The later tests let
 * LocalSaveHelper build records from an in-memory SaveManager. They replace static hooks such as
 * UtcNow and Player, and put them back in finally blocks because other tests share them.
 */
using System.Globalization;
using System.Text;
using Tessera.Game.Persistence;
using VexelFramework;

namespace Tessera.Game.Tests.Persistence;

public class SaveFileTests : SaveManagerTestBase
{
    /// <summary>
    /// Member order and the lack of blanks are part of the format. Adding, renaming or moving a
    /// member breaks this comparison and the known checksum below.
    /// </summary>
    private const string EmptyRecordText =
        "{\"LastPlayerDeviceID\":\"\",\"SaveDate\":\"2024-01-01 00:00:00\",\"TotalLevelsBeaten\":0,\"PlayTime\":0," +
        "\"TotalWands\":0,\"TotalBuckets\":0,\"TotalBombs\":0,\"TotalSoftCurrency\":0,\"TotalHardCurrency\":0," +
        "\"Objects\":{},\"Ints\":{},\"Floats\":{},\"Doubles\":{},\"Strings\":{},\"Bools\":{},\"Dates\":{}," +
        "\"Checksum\":\"\",\"GameServicesUserID\":\"\",\"GameServicesUserName\":\"\",\"isDeleted\":0}";

    /// <summary>A record like one the game builds: summary, a few values of each kind, identity.</summary>
    internal static SaveFile RealRecord()
    {
        var r = new SaveFile
        {
            LastPlayerDeviceID = "042.000:1234-56789.000000007",
            SaveDate = "2025-06-01 12:30:00",
            TotalLevelsBeaten = 12,
            PlayTime = 340,
            TotalWands = 3,
            TotalBuckets = 2,
            TotalBombs = 1,
            TotalSoftCurrency = 1250,
            TotalHardCurrency = 40,
            GameServicesUserID = "player-7f3a",
            GameServicesUserName = "Aino",
        };
        // Entries are written in the order they are added, and the checksum depends on that order.
        // One damage case below needs SoftCurrency directly before total_CompletedLevels.
        r.Ints.Add("SoftCurrency", 1250);
        r.Ints.Add("total_CompletedLevels", 12);
        r.Ints.Add("1_4", 100);
        r.Strings.Add("AllLevelsPlayed", "1_4,2_1,1_2");
        r.Strings.Add("1_4_progress", "0011101");
        r.Dates.Add("DailyStart", "2025-05-31 08:00:00");
        // Sealing comes last, since a value changed after it would no longer fit the checksum.
        SaveFileText.Seal(r);
        return r;
    }

    [Fact]
    public void EmptyRecordHasTheKnownTextAndChecksum()
    {
        var r = new SaveFile { SaveDate = "2024-01-01 00:00:00" };
        Assert.Equal(EmptyRecordText, SaveFileText.ToText(r));
        Assert.Equal("0CAB7DD3F60CA418DE019335016BB549", SaveIntegrity.CalculateChecksum(r));
        // Calculating the checksum does not store it in the record; Seal does.
        Assert.Equal("", r.Checksum);

        byte[] sealedText = SaveFileText.Seal(r);
        Assert.Equal("0CAB7DD3F60CA418DE019335016BB549", r.Checksum);
        // 0xEF is the first byte of a UTF-8 byte order mark, which the sealed text must not carry.
        Assert.NotEqual(0xEF, sealedText[0]);
        var back = SaveFileText.Parse(sealedText, out _);
        Assert.True(SaveIntegrity.IsValid(back));
    }

    /// <summary>
    /// Each change leaves well-formed JSON that must fail validation. In the two checksum cases, 12
    /// is the length of the member's name with its quotes, colon and opening quote, and the next 32
    /// characters are the hex digits.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damages => new()
    {
        { "one digit of a summary value", t => t.Replace("\"PlayTime\":340", "\"PlayTime\":341") },
        { "one letter of a stored string", t => t.Replace("0011101", "0011100") },
        { "one letter of the device id", t => t.Replace("042.000", "043.000") },
        { "two map entries swapped", t => t.Replace("\"SoftCurrency\":1250,\"total_CompletedLevels\":12", "\"total_CompletedLevels\":12,\"SoftCurrency\":1250") },
        { "the checksum in lower case", t => { int at = t.IndexOf("\"Checksum\":\"", StringComparison.Ordinal) + 12; return t[..at] + t.Substring(at, 32).ToLowerInvariant() + t[(at + 32)..]; } },
        { "an empty checksum", t => { int at = t.IndexOf("\"Checksum\":\"", StringComparison.Ordinal) + 12; return t[..at] + t[(at + 32)..]; } },
        { "isDeleted set", t => t.Replace("\"isDeleted\":0", "\"isDeleted\":1") },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedRecordsAreInvalid(string what, Func<string, string> damage)
    {
        string text = SaveFileText.ToText(RealRecord());
        string damaged = damage(text);
        // Replace returns the text unchanged when it finds nothing, so this catches a case that no
        // longer damages anything.
        Assert.NotEqual(text, damaged);
        var parsed = SaveFileText.Parse(System.Text.Encoding.UTF8.GetBytes(damaged), out _, out bool valid);
        Assert.False(SaveIntegrity.IsValid(parsed), what);
        Assert.False(valid, what);
    }

    /// <summary>
    /// The changed texts are still valid JSON, but Parse accepts only the exact form, so it returns
    /// null and an error rather than a record that fails its checksum.
    /// </summary>
    [Theory]
    [InlineData("two members swapped")]
    [InlineData("a blank between tokens")]
    [InlineData("a member missing")]
    [InlineData("an unknown member")]
    [InlineData("an int written as a decimal")]
    public void TextsNotInTheExactFormAreNotRecords(string what)
    {
        string text = SaveFileText.ToText(RealRecord());
        // The decimal case is the default arm: a new case without an arm of its own would silently
        // repeat it.
        string changed = what switch
        {
            "two members swapped" => text.Replace("\"TotalWands\":3,\"TotalBuckets\":2", "\"TotalBuckets\":2,\"TotalWands\":3"),
            "a blank between tokens" => text.Replace("\"TotalWands\":3", "\"TotalWands\": 3"),
            "a member missing" => text.Replace(",\"TotalBombs\":1", ""),
            "an unknown member" => text.Replace("\"isDeleted\":0", "\"isDeleted\":0,\"extra\":1"),
            _ => text.Replace("\"TotalBombs\":1", "\"TotalBombs\":1.0"),
        };
        Assert.NotEqual(text, changed);
        Assert.Null(SaveFileText.Parse(changed, out string? error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public void EveryBitFlipAndTruncationIsRejected()
    {
        byte[] good = SaveFileText.ToUtf8(RealRecord());
        Assert.True(SaveIntegrity.IsValid(SaveFileText.Parse(good, out _)));
        var copy = new byte[good.Length];
        for (int i = 0; i < good.Length; i++)
        {
            for (int bit = 0; bit < 8; bit++)
            {
                // The copy is restored before each flip, so it differs from the good text in
                // exactly one bit.
                good.CopyTo(copy, 0);
                copy[i] ^= (byte)(1 << bit);
                var parsed = SaveFileText.Parse(copy, out _, out bool valid);
                // A flip may make the text unreadable or leave a record that does not fit its
                // checksum. Either outcome counts as rejected.
                Assert.False(valid || SaveIntegrity.IsValid(parsed), $"flip of bit {bit} in byte {i} accepted");
            }
        }
        // Covers each shorter prefix, from the empty text up to the one that lacks only the
        // closing brace.
        for (int length = 0; length < good.Length; length++)
            Assert.Null(SaveFileText.Parse(good.AsSpan(0, length), out _));
    }

    [Fact]
    public void TextKeepsNonAsciiAndHtmlCharactersAsTheyAre()
    {
        var r = RealRecord();
        const string tricky = "Peinture <é> & l'œuf + 漢字 😀 \"q\" \\ tab\t nul\u0001";
        r.Strings["note"] = tricky;
        r.GameServicesUserName = "Åsa <3";
        byte[] sealedText = SaveFileText.Seal(r);
        string text = Encoding.UTF8.GetString(sealedText);

        Assert.Contains("Peinture <é> & l'œuf + 漢字 😀 \\\"q\\\" \\\\ tab\\t nul\\u0001", text);
        var back = SaveFileText.Parse(sealedText, out _, out bool valid);
        Assert.True(valid);
        Assert.NotNull(back);
        Assert.Equal(tricky, back.Strings["note"]);
        Assert.True(SaveIntegrity.IsValid(back));
        Assert.Equal(r.Checksum, back.Checksum);
    }

    [Fact]
    public void NullStringsAreWrittenAsNullAndReadBack()
    {
        // Null and the empty string are different values here: null is written as null, counts in
        // the checksum and comes back as null.
        var r = new SaveFile { SaveDate = null, GameServicesUserID = null };
        r.Strings.Add("gone", null);
        string text = Encoding.UTF8.GetString(SaveFileText.Seal(r));
        Assert.Contains("\"SaveDate\":null", text);
        Assert.Contains("\"Strings\":{\"gone\":null}", text);
        var back = SaveFileText.Parse(text, out _);
        Assert.True(SaveIntegrity.IsValid(back));
        Assert.Null(back!.GameServicesUserID);
    }

    [Fact]
    public void DeviceRecordIsTheSameTextUnderEveryCultureAndCalendar()
    {
        var texts = new List<string>();
        var before = (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture);
        try
        {
            // These cultures differ in separators, digits or calendar. The Thai calendar, for
            // example, counts 2024 as 2567, which would show up in a date formatted with the
            // current culture.
            foreach (string culture in new[] { "en-US", "fi-FI", "th-TH", "fa-IR" })
            {
                // Starts each culture with a new store, so values set under the previous one are
                // not carried over.
                SaveManager.InitInMemory();
                CultureInfo.CurrentCulture = CultureInfo.CurrentUICulture = new CultureInfo(culture);
                LocalSaveHelper.UtcNow = () => new DateTime(2024, 3, 1, 9, 5, 7, DateTimeKind.Utc);
                // The 987 milliseconds are cut off, not rounded: the text expected below stays at
                // 23:59:59 on 29 February.
                SaveManager.SetDateValue("Start", new DateTime(2024, 2, 29, 23, 59, 59, 987, DateTimeKind.Utc));
                SaveManager.SetValue(1234567, "SoftCurrency");
                texts.Add(SaveFileText.ToText(LocalSaveHelper.CreateSaveFile(true)));
                Assert.Equal("2024-03-01 09:05:07", PlainPreferences.GetString(LocalSaveHelper.LastSaveTimeKey));
            }
        }
        finally
        {
            (CultureInfo.CurrentCulture, CultureInfo.CurrentUICulture) = before;
            LocalSaveHelper.UtcNow = () => DateTime.UtcNow;
        }
        Assert.All(texts, t => Assert.Equal(texts[0], t));
        Assert.Contains("\"Dates\":{\"Start\":\"2024-02-29 23:59:59\"}", texts[0]);
        Assert.Contains("\"SaveDate\":\"2024-03-01 09:05:07\"", texts[0]);
    }

    [Fact]
    public void FullRecordWalksTheRegistryInOrderAndSkipsEmptyKeys()
    {
        SaveManager.InitInMemory();
        SaveManager.SetValue(7, "Bomb");
        SaveManager.SetValue(900, "SoftCurrency");
        SaveManager.SetValue(5, LocalSaveHelper.CompletedLevelsKey);
        int unused = 0;
        // Reading a key that was never set, with a default of 5, must not bring that key into the
        // record.
        SaveManager.GetValue(ref unused, "RegisteredOnly", 5);
        SaveManager.SetString("AllLevelsPlayed", "1_1");
        SaveManager.SetValue(true, "Muted");
        SaveManager.SetString("Gone", "x");
        // Deletes the value in the secure store directly instead of through SaveManager; the
        // record must then leave the key out.
        SaveManager.Secure.DeleteKey("Gone");
        PlainPreferences.SetString(LocalSaveHelper.DeviceIdKey, "dev-1");
        LocalSaveHelper.Player = () => ("pid", "Pia");
        try
        {
            var r = LocalSaveHelper.CreateSaveFile();
            // The keys come in the order in which they were first set, not sorted, and this order
            // enters the checksum.
            Assert.Equal(new[] { "Bomb", "SoftCurrency", LocalSaveHelper.CompletedLevelsKey }, r.Ints.Keys);
            Assert.Equal(new[] { "AllLevelsPlayed" }, r.Strings.Keys);
            // The bool set above is not carried into the record: Bools is empty, and Muted is not
            // among the Ints either.
            Assert.Empty(r.Bools);
            Assert.Equal((7, 900, 5), (r.TotalBombs, r.TotalSoftCurrency, r.TotalLevelsBeaten));
            Assert.Equal(("dev-1", "pid", "Pia"), (r.LastPlayerDeviceID, r.GameServicesUserID, r.GameServicesUserName));
            Assert.True(SaveIntegrity.IsValid(r));

            // Creating the record also leaves a local summary behind. Load returns that summary
            // with the same date but without the stored values.
            var summary = LocalSaveHelper.Load();
            Assert.NotNull(summary);
            Assert.Empty(summary.Ints);
            Assert.Equal(r.SaveDate, summary.SaveDate);
        }
        finally
        {
            LocalSaveHelper.Player = () => ("", "");
        }
    }

    [Fact]
    public void NewDeviceHasNoLocalSaveAndAZeroSummaryDatedNow()
    {
        SaveManager.InitInMemory();
        LocalSaveHelper.UtcNow = () => new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc);
        try
        {
            // With nothing saved yet, Load gives null, while LoadImportantData still builds a
            // valid record with zero totals, dated by the UtcNow hook.
            Assert.Null(LocalSaveHelper.Load());
            var r = LocalSaveHelper.LoadImportantData();
            Assert.Equal("2026-01-02 03:04:05", r.SaveDate);
            Assert.Equal(0, r.TotalLevelsBeaten + r.PlayTime + r.TotalWands + r.TotalBuckets + r.TotalBombs + r.TotalSoftCurrency + r.TotalHardCurrency);
            Assert.True(SaveIntegrity.IsValid(r));
        }
        finally
        {
            LocalSaveHelper.UtcNow = () => DateTime.UtcNow;
        }
    }

    [Fact]
    public void SerializableDictionaryRoundTripsAndNamesMismatchedCounts()
    {
        var d = new VexelSerializableDictionary<int, string> { [3] = "c", [1] = "a" };
        // Copies the entries into the two parallel lists in the order they were added, so 3 stays
        // before 1.
        d.OnBeforeSerialize();
        Assert.Equal(new[] { 3, 1 }, d.keys);
        Assert.Equal(new[] { "c", "a" }, d.values);

        var loaded = new VexelSerializableDictionary<int, string> { keys = [1, 2, 3], values = ["a", "b"] };
        // Keys and values are paired by position, so 3 keys with 2 values cannot be restored, and
        // the message gives both counts.
        var e = Assert.Throws<InvalidOperationException>(loaded.OnAfterDeserialize);
        Assert.StartsWith("there are 3 keys and 2 values after deserialization.", e.Message);

        var repeated = new VexelSerializableDictionary<int, string> { keys = [1, 1], values = ["a", "b"] };
        // The counts agree here, but key 1 comes twice, which is refused instead of letting the
        // later value win.
        Assert.Throws<ArgumentException>(repeated.OnAfterDeserialize);
    }
}
