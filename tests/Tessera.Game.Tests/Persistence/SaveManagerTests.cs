/*
 * Checks how SaveManager keeps typed values and its three lists of registered names (intKeys,
 * dateKeys, stringKeys) in step, in memory and in the store. SaveManager is static, so each test
 * first swaps in a fresh in-memory store through the field initializer and then works on that
 * shared state. Assertions look at it from two levels: SaveManager.Secure gives the readable text
 * of the lists, while raw gives the rows beneath, which a test can damage or count. The restart
 * test leaves the memory store and opens a temporary folder instead.
 */
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Persistence;

public class SaveManagerTests : SaveManagerTestBase
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this initializer gives each one an empty
    /// store. C# runs it before the base class constructor.
    /// </summary>
    private readonly MemoryPreferenceStore raw = SaveManager.InitInMemory();

    /// <summary>
    /// A read can register a name too, but only when the caller passes a default that says
    /// something. Defaults of zero, null and the two extreme dates leave the lists alone.
    /// </summary>
    [Fact]
    public void ReadsRegisterOnlyWithAMeaningfulDefault()
    {
        int i = -1;
        DateTime d = default;
        // The missing key reads as 0 although i holds -1, so the value already in the ref variable
        // is not used as a default. With a default of 5, the call returns 5 and also writes it to
        // i.
        Assert.Equal(0, SaveManager.GetValue(ref i, "zeroInt"));
        Assert.Equal(5, SaveManager.GetValue(ref i, "fiveInt", 5));
        Assert.Equal(5, i);
        SaveManager.GetValue(ref d, "plainDate");
        SaveManager.GetValue(ref d, "minDate", DateTime.MinValue);
        SaveManager.GetValue(ref d, "maxDate", DateTime.MaxValue);
        var someDay = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        Assert.Equal(someDay, SaveManager.GetValue(ref d, "someDate", someDay));
        Assert.Equal("", SaveManager.GetString("emptyString"));
        Assert.Equal("", SaveManager.GetValue(null, "nullDefault", null!));
        Assert.Equal("hello", SaveManager.GetValue(null, "helloString", "hello"));
        bool b = false;
        double x = 0;
        // Bools and doubles have no list of their own, so even a meaningful default such as true
        // or 2.5 must leave the three lists below unchanged.
        SaveManager.GetValue(ref b, "boolRead", true);
        SaveManager.GetValue(ref x, "doubleRead", 2.5);
        SaveManager.GetIntValue("plainInt");
        SaveManager.GetItemValue("item");
        SaveManager.GetDataValue("data");

        // The comparison covers length and order, so one extra name from the reads above would
        // fail it.
        Assert.Equal(["fiveInt"], SaveManager.intKeys);
        Assert.Equal(["someDate"], SaveManager.dateKeys);
        Assert.Equal(["helloString"], SaveManager.stringKeys);
        // Registered, yet nothing is stored under the names.
        Assert.False(SaveManager.VarExists("fiveInt"));
        Assert.False(SaveManager.VarExists("helloString"));
    }

    [Fact]
    public void EveryWriteOfARegisteredTypeRegistersAndBoolsAndDoublesNever()
    {
        int field = 0;
        DateTime date = default;
        bool flag = false;
        double real = 0;
        var t = new DateTime(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);

        Assert.Equal(1, SaveManager.SetValue(1, "i1"));
        Assert.Equal(2, SaveManager.SetValue(ref field, "i2", 2));
        Assert.Equal(2, field);
        SaveManager.SaveValue("i3", 3);
        // Called without a value, this registers the name as an int and stores 0, as the checks on
        // i4 below show.
        SaveManager.SetItem("i4");
        SaveManager.SetValue(t, "d1");
        SaveManager.SetDateValue("d2", t);
        Assert.Equal(t, SaveManager.SetValue(ref date, "d3", t));
        Assert.Equal(t, date);
        SaveManager.SetValue("a", "s1");
        // The first argument is dropped; the third is what gets stored and returned.
        Assert.Equal("b", SaveManager.SetValue("ignored", "s2", "b"));
        SaveManager.SetString("s3", "c");
        SaveManager.SetData("s4", "d");
        SaveManager.SetValue(true, "b1");
        Assert.True(SaveManager.SetValue(ref flag, "b2", true));
        Assert.True(flag);
        SaveManager.SetValue(1.5, "r1");
        Assert.Equal(2.5, SaveManager.SetValue(ref real, "r2", 2.5));

        Assert.Equal(["i1", "i2", "i3", "i4"], SaveManager.intKeys);
        Assert.Equal(["d1", "d2", "d3"], SaveManager.dateKeys);
        Assert.Equal(["s1", "s2", "s3", "s4"], SaveManager.stringKeys);

        Assert.Equal(3, SaveManager.GetIntValue("i3"));
        Assert.Equal(0, SaveManager.GetItemValue("i4"));
        // HasItem asks for more than existence: i4 is stored with 0 and does not count as owned,
        // while i1 holds 1 and does.
        Assert.False(SaveManager.HasItem("i4"));
        Assert.True(SaveManager.HasItem("i1"));
        Assert.True(SaveManager.VarExists("i4"));
        Assert.Equal(t, SaveManager.GetValue(ref date, "d2"));
        Assert.Equal("d", SaveManager.GetDataValue("s4"));
        Assert.Equal("b", SaveManager.GetValue(null, "s2", "zzz"));
        Assert.True(SaveManager.GetValue(ref flag, "b1"));
        Assert.Equal(1.5, SaveManager.GetValue(ref real, "r1"));
        Assert.True(SaveManager.VarExists("b2"));
        Assert.True(SaveManager.VarExists("r2"));
    }

    /// <summary>
    /// BatchKeyLists holds back the list text until it is disposed, while the lists in memory
    /// change at once. A is registered before the batch so that the stored text has a known old
    /// value to compare with.
    /// </summary>
    [Fact]
    public void A_batch_writes_each_changed_list_once_at_its_end_and_removals_and_repeats_stay_right()
    {
        SaveManager.AddIntKey("A");
        using (SaveManager.BatchKeyLists())
        {
            for (int i = 0; i < 3000; i++) SaveManager.SaveValue("k" + i, i);
            SaveManager.RemoveKey("A");
            SaveManager.AddStringKey("s");
            // Nothing is written while the batch is open.
            Assert.Equal("A", SaveManager.Secure.GetString("intKeys"));
            Assert.False(SaveManager.Secure.HasKey("stringKeys"));
        }
        // Disposing the batch has written the text by now: k0 to k2999 in the order they were
        // added, without A.
        var stored = SaveManager.Secure.GetString("intKeys").Split(", ");
        Assert.Equal(Enumerable.Range(0, 3000).Select(i => "k" + i), stored);
        Assert.Equal("s", SaveManager.Secure.GetString("stringKeys"));

        // A removed name can come back, once, at the end.
        SaveManager.AddIntKey("k5");
        SaveManager.RemoveKey("k5");
        SaveManager.AddIntKey("k5");
        SaveManager.AddIntKey("k5");
        // 3000 - 1 + 1, as the second add is a repeat and changes nothing. The name has lost its
        // old place at index 5 and stands last.
        Assert.Equal(3000, SaveManager.intKeys.Count);
        Assert.Equal("k5", SaveManager.intKeys[^1]);
    }

    [Fact]
    public void Names_removed_from_the_middle_leave_the_rest_in_order_and_one_that_comes_back_goes_last()
    {
        for (int i = 0; i < 6; i++) SaveManager.AddIntKey("k" + i);
        using (SaveManager.BatchKeyLists())
        {
            // Traced from k0..k5: removing k1 and k3 leaves k0, k2, k4, k5, and the second removal
            // of k3 does nothing. Adding k1 puts it last, and removing k4 gives k0, k2, k5, k1, so
            // the count is 4 and index 2 is k5.
            SaveManager.RemoveKey("k1");
            SaveManager.RemoveKey("k3");
            SaveManager.RemoveKey("k3");
            SaveManager.AddIntKey("k1");
            SaveManager.RemoveKey("k4");
            Assert.Equal(4, SaveManager.intKeys.Count);
            Assert.Equal("k5", SaveManager.intKeys[2]);
            // read between removals: the next removal still finds its name
            SaveManager.RemoveKey("k5");
        }
        string[] expected = ["k0", "k2", "k1"];
        Assert.Equal(expected, SaveManager.intKeys);
        Assert.Equal(string.Join(", ", expected), SaveManager.Secure.GetString("intKeys"));
    }

    [Fact]
    public void ListsAreStoredJoinedByCommaAndBlankAndLoadedWithoutBlanksOrRepeats()
    {
        SaveManager.AddIntKey("A");
        SaveManager.AddIntKey("B");
        SaveManager.AddIntKey("A");
        Assert.Equal("A, B", SaveManager.Secure.GetString("intKeys"));

        // Loading splits at the commas, trims each piece, then drops blank pieces and repeats,
        // which leaves A, B, C.
        SaveManager.Secure.SetString("stringKeys", "A, B,B , C,,A");
        SaveManager.Secure.SetString("dateKeys", "");
        var secure = SaveManager.Secure;
        // Init does not read the lists yet. The first access to one of them loads them, so
        // initialized has to be checked before the lists are read and again afterwards.
        SaveManager.Init(secure);
        Assert.False(SaveManager.initialized);
        Assert.Equal(["A", "B", "C"], SaveManager.stringKeys);
        Assert.Empty(SaveManager.dateKeys);
        Assert.Equal(["A", "B"], SaveManager.intKeys);
        Assert.True(SaveManager.initialized);
    }

    [Fact]
    public void DeletingUnregistersFromEveryListAndRemovesTheValue()
    {
        // The same name is written as an int and then as a string, so the delete must clear it
        // from whichever lists hold it, not just from one.
        SaveManager.SetValue(1, "both");
        SaveManager.SetString("both", "now a string");
        SaveManager.SetValue(2, "other");
        SaveManager.AddStringKey("onlyRegistered");

        SaveManager.DeleteData("both");
        SaveManager.DeleteData("onlyRegistered");

        Assert.False(SaveManager.VarExists("both"));
        Assert.Equal(["other"], SaveManager.intKeys);
        Assert.Empty(SaveManager.stringKeys);
        Assert.Equal("other", SaveManager.Secure.GetString("intKeys"));
        // An emptied list keeps its key in the store; if the key were missing, the next read would
        // return "unset".
        Assert.True(SaveManager.Secure.HasKey("stringKeys"));
        Assert.Equal("", SaveManager.Secure.GetString("stringKeys", "unset"));
    }

    [Fact]
    public void RemoveKeyWithoutSaveLeavesTheStoredListAlone()
    {
        SaveManager.AddDateKey("D");
        // With save: false only the list in memory changes. The stored text still names D until
        // SaveAllLists writes it, so loading the lists before that would bring D back.
        SaveManager.RemoveKey("D", save: false);
        Assert.Empty(SaveManager.dateKeys);
        Assert.Equal("D", SaveManager.Secure.GetString("dateKeys"));
        SaveManager.SaveAllLists();
        Assert.Equal("", SaveManager.Secure.GetString("dateKeys"));
    }

    /// <summary>
    /// The stored text separates names by comma and blank, so a name such as "a,b" would load as
    /// the two names a and b. Such a value is still stored and readable, but its name stays out of
    /// the list and a log line says so.
    /// </summary>
    [Theory]
    [InlineData("has blank")]
    [InlineData("a,b")]
    [InlineData("")]
    public void NamesTheListTextCannotHoldAreStoredButNotRegistered(string name)
    {
        using var log = new LogCapture();
        SaveManager.SetValue(4, name);
        Assert.Empty(SaveManager.intKeys);
        Assert.Equal(4, SaveManager.GetIntValue(name));
        Assert.True(log.Any("cannot be registered"));
    }

    [Fact]
    public void IntegrityFailuresReachSubscribersAndAreKept()
    {
        var heard = new List<PreferenceIntegrityReport>();
        SaveManager.OnIntegrityFailure += heard.Add;
        try
        {
            SaveManager.SetValue(10, "SoftCurrency");
            // ToArray takes a copy of the keys first, because the loop writes to the store it is
            // listing. Flipping one bit in the last byte keeps the Base64 valid, so the damage is
            // found in the content and not in the decoding.
            foreach (string k in raw.Keys.Where(k => k.StartsWith(SecurePreferences.RowPrefix)).ToArray())
            {
                byte[] blob = Convert.FromBase64String(raw.GetString(k));
                blob[^1] ^= 0x80;
                raw.SetString(k, Convert.ToBase64String(blob));
            }

            // The altered row reads as the default 0, not as 10, and the failure is reported
            // instead of thrown.
            Assert.Equal(0, SaveManager.GetIntValue("SoftCurrency"));
            var expected = new PreferenceIntegrityReport(PreferenceIntegrityProblem.Altered, "SoftCurrency", 1);
            Assert.Contains(expected, heard);
            Assert.Contains(expected, SaveManager.IntegrityReports);

            // Deleting the key removes the damaged value too, so it is not reported again.
            int rows = raw.Keys.Count;
            SaveManager.DeleteData("SoftCurrency");
            // Only the value's own row goes; the row of the key list remains.
            Assert.Equal(rows - 1, raw.Keys.Count);
        }
        finally
        {
            // The static event outlives this test, so the handler must come off even when an
            // assertion fails. Delegates made from the same method and target are equal, so this
            // removes the one added above.
            SaveManager.OnIntegrityFailure -= heard.Add;
        }
    }

    [Fact]
    public void ABoolSurvivesARestartButIsInNoList()
    {
        using var dir = new TempFolder();
        SaveManager.Open(dir.Path);
        SaveManager.SetValue(true, "TutorialSeen");
        SaveManager.SetValue(3, "Counter");
        // Shutdown followed by Open on the same folder stands for a restart: what is read next
        // comes from the files.
        SaveManager.Shutdown();

        SaveManager.Open(dir.Path);
        bool seen = false;
        Assert.True(SaveManager.GetValue(ref seen, "TutorialSeen"));
        Assert.Equal(3, SaveManager.GetIntValue("Counter"));
        Assert.Equal(["Counter"], SaveManager.intKeys);
        Assert.Empty(SaveManager.stringKeys);
        Assert.Empty(SaveManager.dateKeys);
        Assert.Empty(SaveManager.IntegrityReports);
    }

    [Fact]
    public void PlainPreferencesShareTheStoreInTheClearAndCannotReachSecureRows()
    {
        PlainPreferences.SetFloat("volumeMaster", 0.5f);
        PlainPreferences.SetString("Region", "Europe");
        SaveManager.SetValue(1, "SoftCurrency");
        string secureRow = raw.Keys.First(k => k.StartsWith(SecurePreferences.RowPrefix));

        Assert.Equal(0.5f, raw.GetFloat("volumeMaster"));
        Assert.Equal("Europe", PlainPreferences.GetString("Region"));
        Assert.False(SaveManager.VarExists("Region"));
        Assert.DoesNotContain("Region", SaveManager.stringKeys);

        // A delete and then an overwrite, both aimed at a secure row by its own name, must leave
        // the stored 1 readable.
        PlainPreferences.DeleteKey(secureRow);
        PlainPreferences.SetString(secureRow, "x");
        Assert.Equal(1, SaveManager.GetIntValue("SoftCurrency"));
    }

    [Fact]
    public void SavePrefsWritesPendingChanges()
    {
        SaveManager.SetValue(1, "a");
        // Counted after SetValue, so the one extra save can only come from SavePrefs.
        int before = raw.SaveCount;
        SaveManager.SavePrefs();
        Assert.Equal(before + 1, raw.SaveCount);
    }
}
