/*
 * Plays out cloud sync between simulated devices that share one CloudRig and so one cloud folder.
 * Start or Use makes a device the current one, and the static SaveManager, PlainPreferences and
 * CloudSaveManager state read afterwards belongs to that device. Start also compares the device
 * with the cloud record: it may open the gate CloudSaveManager.canSave or show a dialog that waits
 * for ChooseCloud or ChooseLocal. Uploads and answers are carried through by Pump, so tests call
 * it before they look at the outcome. Other tests hand SaveFile records straight to the merge, the
 * apply step and the dialog rows, and the last class checks the status shown when the cloud is
 * off.
 */
using System.Globalization;
using Tessera.Game.Cloud;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Persistence;

public class SaveSyncTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so devices and cloud files are not carried from
    /// one test to the next.
    /// </summary>
    private readonly CloudRig rig = new();

    public void Dispose() => rig.Dispose();

    /// <summary>Device A plays, uploads and quits; returns it.</summary>
    private Device PlayedOnA(int coins = 500)
    {
        var a = rig.NewDevice("A").Start();
        // One finished picture and one at 40 percent, so both kinds reach the cloud: a finished
        // picture keeps only its percentage, an unfinished one its cells as well. The coins come
        // from the first call alone, so the balance equals the argument.
        a.Play("1_1", 100, coins);
        a.Play("1_2", 40, 0);
        a.Cloud.SetAndUpload();
        a.Pump();
        return a;
    }

    [Fact]
    public void ProgressOnOneDeviceReachesAFreshOne()
    {
        var a = PlayedOnA();
        Assert.True(CloudSaveManager.canSave);
        // Read while A is still the current device; once B starts, the same call returns B's id.
        string aId = PlainPreferences.GetString(LocalSaveHelper.DeviceIdKey);
        Assert.Equal(aId, a.CloudRecord()!.LastPlayerDeviceID);

        var b = rig.NewDevice("B").Start();
        // B has no progress of its own, so it gets the "new user" dialog and not "conflict". The
        // gate stays shut until the player answers.
        Assert.Equal("new user", b.Dialogs.Shown);
        Assert.False(CloudSaveManager.canSave);
        Assert.Equal(500, b.Dialogs.Cloud!.TotalSoftCurrency);
        string bId = PlainPreferences.GetString(LocalSaveHelper.DeviceIdKey);
        Assert.NotEqual(aId, bId);

        int applied = 0;
        CloudSaveManager.RecordApplied += () => applied++;
        b.Dialogs.ChooseCloud!();
        b.Pump();

        Assert.Equal(1, applied);
        Assert.True(CloudSaveManager.canSave);
        Assert.Equal(500, SaveManager.GetIntValue("SoftCurrency"));
        Assert.Equal(100, SaveManager.GetIntValue("1_1_progress"));
        // The pictures here have 100 cells, so 40 percent shows as cells 0 to 39.
        Assert.Equal(Enumerable.Range(0, 40), Device.Shown("1_2"));
        // The list has the latest picture first: 1_2 was played after 1_1.
        Assert.Equal(["1_2", "1_1"], PlayedList.Parse(SaveManager.GetDataValue(PlayedList.Key)));
        // Taking A's record must not take over A's identity. B keeps its own id, and the record it
        // uploads after the choice carries that id.
        Assert.Equal(bId, PlainPreferences.GetString(LocalSaveHelper.DeviceIdKey));
        var cloud = b.CloudRecord()!;
        Assert.Equal(bId, cloud.LastPlayerDeviceID);
        Assert.True(SaveIntegrity.IsValid(cloud));
        Assert.Equal(500, cloud.Ints["SoftCurrency"]);
    }

    [Fact]
    public void FreshDeviceChoosingItselfOverwritesTheCloud()
    {
        PlayedOnA();
        var b = rig.NewDevice("B").Start();
        b.Dialogs.ChooseLocal!();
        b.Pump();
        Assert.True(CloudSaveManager.canSave);
        Assert.Equal(0, SaveManager.GetIntValue("SoftCurrency"));
        var cloud = b.CloudRecord()!;
        Assert.Equal(PlainPreferences.GetString(LocalSaveHelper.DeviceIdKey), cloud.LastPlayerDeviceID);
        // B never had any coins, so the key is absent from the record instead of being stored as
        // 0.
        Assert.False(cloud.Ints.ContainsKey("SoftCurrency"));
        Assert.True(File.Exists(b.SaveFilePath + ".bak"), "the previous copy is kept");
    }

    /// <summary>
    /// The choice settles only what cannot be merged, such as the coins. Painted cells and finished
    /// pictures of both sides are joined whichever button is pressed, on the device and in the
    /// cloud record.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void EitherChoiceKeepsItsBalancesAndMergesEveryPaintedCell(bool keepCloud)
    {
        // A and B start in step; then A paints the dog and finishes the cat offline, B the owl and other dog cells.
        var a = PlayedOnA(coins: 500);
        // None of this is uploaded, so the cloud still holds 500 coins when B starts and takes it
        // over.
        a.Paint("4_2", Enumerable.Range(0, 15), coins: 1000);
        a.Play("6_6", 100, 0);
        var b = rig.NewDevice("B").Start();
        b.Dialogs.ChooseCloud!();
        b.Pump();
        b.Paint("4_2", [50, 51, 52], coins: 70);
        b.Paint("5_1", Enumerable.Range(0, 30));
        b.Cloud.SetAndUpload();
        b.Pump();

        a.Start();
        Assert.Equal("conflict", a.Dialogs.Shown);
        // A has 500 + 1000 coins, B uploaded 500 + 70. The dialog shows both, and nothing may be
        // saved before the answer.
        Assert.Equal(1500, a.Dialogs.Local!.TotalSoftCurrency);
        Assert.Equal(570, a.Dialogs.Cloud!.TotalSoftCurrency);
        Assert.False(CloudSaveManager.canSave);

        (keepCloud ? a.Dialogs.ChooseCloud : a.Dialogs.ChooseLocal)!();
        a.Pump();
        // Balances are neither added up nor raised to the larger one: the chosen side's number
        // stands, even when it is the smaller.
        int coins = keepCloud ? 570 : 1500;
        Assert.Equal(coins, SaveManager.GetIntValue("SoftCurrency"));
        // The union of both sides: cells 0 to 14 from A and 50 to 52 from B, 15 + 3 = 18 of 100,
        // hence 18 percent.
        var dog = Enumerable.Range(0, 15).Concat([50, 51, 52]);
        Assert.Equal(dog, Device.Shown("4_2"));
        Assert.Equal(18, SaveManager.GetIntValue("4_2_progress"));
        Assert.Equal(Enumerable.Range(0, 30), Device.Shown("5_1"));
        Assert.Equal(100, SaveManager.GetIntValue("6_6_progress"));
        Assert.False(SaveManager.VarExists("6_6"), "a finished picture keeps no progress string");
        var played = PlayedList.Parse(SaveManager.GetDataValue(PlayedList.Key)).Where(l => l.Length > 0).ToList();
        // Sorted before comparing because the order depends on the choice. The next check covers
        // the order: the chosen side's latest picture leads, 5_1 for B and 6_6 for A.
        Assert.Equal(["1_1", "1_2", "4_2", "5_1", "6_6"], played.Order(StringComparer.Ordinal));
        Assert.Equal(keepCloud ? "5_1" : "6_6", played[0]);
        var cloud = a.CloudRecord()!;
        Assert.True(SaveIntegrity.IsValid(cloud));
        Assert.Equal(coins, cloud.Ints["SoftCurrency"]);
        Assert.Equal(18, cloud.Ints["4_2_progress"]);
        Assert.Equal(100, cloud.Ints["6_6_progress"]);

        // The next start on A finds its own record: no dialog, the gate opens.
        a.Start();
        Assert.Null(a.Dialogs.Shown);
        Assert.True(CloudSaveManager.canSave);
    }

    /// <summary>
    /// In the first row 1100 and 0011 join to 1111, which is 100 percent, so no cell string is kept
    /// (null). In the second, 1000 and 0100 give 1100, two of four cells or 50. A side at 100
    /// without cells counts as finished and wins. Strings of different length are not joined: in
    /// the last row the kept 10000 stays at 20, although the other side says 25.
    /// </summary>
    public static TheoryData<string, int, string, int, string?, int> Pictures => new()
    {
        // kept cells, kept %, other cells, other %, merged cells, merged % (strings of two lengths: the fuller one)
        { "1100", 50, "0011", 50, null, 100 },
        { "1000", 25, "0100", 25, "1100", 50 },
        { "1000", 25, "", 0, "1000", 25 },
        { "", 0, "0001", 25, "0001", 25 },
        { "1000", 25, "", 100, null, 100 },
        { "", 100, "0110", 50, null, 100 },
        { "10000", 20, "0100", 25, "10000", 20 },
    };

    [Theory]
    [MemberData(nameof(Pictures))]
    public void PictureMergeTable(string keptCells, int keptPercent, string otherCells, int otherPercent, string? cells, int percent)
    {
        // Zero percent and empty cells are left out, as in a record that lacks the picture. The
        // coins are set to the percentage only to give the two sides different balances, so the
        // test can see that the kept side's balance survives.
        static SaveFile Record(string cells, int percent)
        {
            var r = new SaveFile();
            if (percent > 0) r.Ints["p" + PictureProgress.PercentSuffix] = percent;
            if (cells.Length > 0) r.Strings["p"] = cells;
            r.Ints["SoftCurrency"] = percent;
            return r;
        }
        var kept = Record(keptCells, keptPercent);
        var merged = PictureProgress.Merge(kept, Record(otherCells, otherPercent));
        Assert.Equal(cells, merged.Strings.GetValueOrDefault("p"));
        Assert.Equal(percent, merged.Ints["p" + PictureProgress.PercentSuffix]);
        Assert.Equal(keptPercent, merged.Ints["SoftCurrency"]);
        // Neither input went through Seal, yet the merged record must be valid.
        Assert.True(SaveIntegrity.IsValid(merged));
    }

    [Fact]
    public void MergeKeepsThePaintingOrderOfTheSideWithMoreAndAPaidReward()
    {
        // Together 1100 and 0111 cover every cell, but a painting order cannot be joined, so it
        // comes whole from the side at 75 percent. The reward mark is on one side only and must
        // survive the merge.
        var kept = new SaveFile();
        kept.Ints["p_progress"] = 50;
        kept.Strings["p"] = "1100";
        kept.Strings["p_order"] = "kept";
        var other = new SaveFile();
        other.Ints["p_progress"] = 75;
        other.Strings["p"] = "0111";
        other.Strings["p_order"] = "other";
        other.Ints["p_rewarded"] = 1;
        var merged = PictureProgress.Merge(kept, other);
        Assert.Equal("other", merged.Strings["p_order"]);
        Assert.Equal(1, merged.Ints["p_rewarded"]);
        // With the arguments swapped the result is the same: progress decides the order, not which
        // side is kept.
        Assert.Equal("other", PictureProgress.Merge(other, kept).Strings["p_order"]);
    }

    [Fact]
    public void RuleWithoutADialog()
    {
        // Nothing anywhere: the gate opens and nothing is written.
        var a = rig.NewDevice("A").Start();
        Assert.True(CloudSaveManager.canSave);
        Assert.False(File.Exists(a.SaveFilePath));

        // A local save and no cloud record: the device's state goes up.
        a.Play("1_1", 10, 5);
        // Notes a save on the device without uploading, so the next Start finds a local save and
        // no cloud record.
        LocalSaveHelper.Save(DateTime.UtcNow);
        a.Start();
        Assert.True(CloudSaveManager.canSave);
        Assert.Equal(5, a.CloudRecord()!.Ints["SoftCurrency"]);

        // A deleted cloud record and a new device: no dialog.
        var record = a.CloudRecord()!;
        record.isDeleted = 1;
        // Sealed again after the change, so the record is valid and the deletion mark alone
        // decides what happens.
        File.WriteAllBytes(a.SaveFilePath, SaveFileText.Seal(record));
        var b = rig.NewDevice("B").Start();
        Assert.Null(b.Dialogs.Shown);
        Assert.True(CloudSaveManager.canSave);
    }

    /// <summary>
    /// An automatic upload is refused when the device has less progress than the cloud. A choice in
    /// a dialog overrides that.
    /// </summary>
    [Fact]
    public void AStateWithLessProgressNeverReplacesTheCloudRecordUnlessThePlayerChoosesIt()
    {
        var a = PlayedOnA(coins: 500);
        byte[] before = File.ReadAllBytes(a.SaveFilePath);
        // The secure values are gone (an unreadable store) while the plain device id and save time stay.
        foreach (string row in a.Store.Keys.Where(k => k.StartsWith(SecurePreferences.RowPrefix, StringComparison.Ordinal)).ToArray())
            a.Store.DeleteKey(row);

        a.Start();
        a.Cloud.SetAndUpload();
        a.Pump();
        // Comparing the bytes shows that the file was not rewritten at all, not even with equal
        // content.
        Assert.Equal(before, File.ReadAllBytes(a.SaveFilePath));
        Assert.Equal("Profile_StatusUploadRefused", a.Cloud.StatusKey.key);

        // More play than the cloud holds goes up as before.
        a.Play("2_1", 100, 10);
        a.Play("2_2", 100, 10);
        a.Cloud.SetAndUpload();
        a.Pump();
        Assert.Equal(2, a.CloudRecord()!.TotalLevelsBeaten);

        // Chosen in a dialog, even a blank state replaces the cloud's.
        var b = rig.NewDevice("B").Start();
        b.Dialogs.ChooseLocal!();
        b.Pump();
        Assert.Equal(0, b.CloudRecord()!.TotalLevelsBeaten);
    }

    [Fact]
    public void UploadsWaitForTheGate()
    {
        // Use makes the device current without syncing, so the gate is still shut. SetAndUpload
        // then does nothing, and even the local save time stays unset.
        var a = rig.NewDevice("A").Use();
        a.Play("1_1", 10, 5);
        a.Cloud.SetAndUpload();
        a.Pump();
        Assert.False(PlainPreferences.HasKey(LocalSaveHelper.LastSaveTimeKey));
        Assert.False(File.Exists(a.SaveFilePath));

        // Open gate but signed out: only the local save time changes.
        var b = rig.NewDevice("B").Use(signIn: false);
        // Opened by hand to separate the two conditions: the gate allows the local save, and
        // sign-in is needed for the upload.
        CloudSaveManager.canSave = true;
        b.Cloud.SetAndUpload();
        b.Pump();
        Assert.True(PlainPreferences.HasKey(LocalSaveHelper.LastSaveTimeKey));
        Assert.False(File.Exists(b.SaveFilePath));
    }

    [Fact]
    public void PlayerWhoNeverSavedARecordIsAskedNotWiped()
    {
        PlayedOnA(coins: 500);
        // Weeks of play on B without a save record (never signed in there).
        var b = rig.NewDevice("B").Start(signIn: false);
        // Five times 100 coins equals the cloud's 500, so the balances agree and the dialog has to
        // come from the different pictures.
        for (int i = 1; i <= 5; i++) b.Play("3_" + i, 100, 100);
        // There is no save time, as on a new device. The progress itself must still lead to
        // "conflict" and not to the "new user" dialog.
        Assert.False(PlainPreferences.HasKey(LocalSaveHelper.LastSaveTimeKey));

        b.Start();
        Assert.Equal("conflict", b.Dialogs.Shown);
        Assert.Equal(5, b.Dialogs.Local!.TotalLevelsBeaten);
        Assert.Equal(500, b.Dialogs.Cloud!.TotalSoftCurrency);
        Assert.Equal(500, SaveManager.GetIntValue("SoftCurrency"));
    }

    /// <summary>
    /// Two kinds of damage: text that is not a whole record, and a well-formed record whose
    /// contents no longer match its checksum. Both load as null, but the bytes stay in place until
    /// ReplaceDamagedCloud is called.
    /// </summary>
    [Theory]
    [InlineData("not a record")]
    [InlineData("checksum")]
    public void DamagedCloudRecordIsNoRecordAndIsNotOverwrittenUntilThePlayerSaysSo(string damage)
    {
        var a = PlayedOnA();
        var record = a.CloudRecord()!;
        byte[] bad = damage == "not a record"
            ? "{\"garbage\":"u8.ToArray()
            : SaveFileText.ToUtf8(WithCoins(record, 999_999));
        File.WriteAllBytes(a.SaveFilePath, bad);

        using var log = new LogCapture();
        // Starts as a non-null record, so a null afterwards proves that the callback ran and
        // delivered it.
        SaveFile? loaded = new();
        int calls = 0;
        a.Cloud.LoadGame(r => { loaded = r; calls++; });
        a.Pump();
        Assert.Equal(1, calls);
        Assert.Null(loaded);
        Assert.True(log.Any("Cloud save is damaged"));

        // Neither a device with progress nor a fresh one overwrites it on its own.
        a.Start();
        Assert.Null(a.Dialogs.Shown);
        // With no usable record there is nothing to compare or ask about, but the upload still
        // holds back and CloudDamaged is set.
        a.Cloud.SetAndUpload();
        a.Pump();
        Assert.Equal(bad, File.ReadAllBytes(a.SaveFilePath));
        Assert.Equal(500, SaveManager.GetIntValue("SoftCurrency"));
        Assert.True(a.Cloud.CloudDamaged);

        a.Cloud.ReplaceDamagedCloud();
        a.Pump();
        Assert.True(SaveIntegrity.IsValid(a.CloudRecord()));
        Assert.False(a.Cloud.CloudDamaged);
        Assert.False(File.Exists(a.SaveFilePath + ".bak"), "the damaged copy is not kept as the previous one");
    }

    private static SaveFile WithCoins(SaveFile record, int coins)
    {
        // The clone carries the old checksum along, so changing the coins without sealing again
        // makes the record invalid.
        var copy = record.Clone();
        copy.Ints["SoftCurrency"] = coins;
        return copy;
    }

    [Fact]
    public void InvalidCloudRecordChosenInTheDialogFallsBackToTheDevice()
    {
        PlayedOnA();
        var b = rig.NewDevice("B").Start();
        // Changes the downloaded record that the dialog is holding, after it was sealed. Choosing
        // the cloud then finds it invalid and keeps the device's state, and the gate opens all the
        // same.
        b.Sync.cloudSave!.TotalSoftCurrency = 1;
        using var log = new LogCapture();
        b.Dialogs.ChooseCloud!();
        b.Pump();
        Assert.True(log.Any("Back to Local..."));
        Assert.Equal(0, SaveManager.GetIntValue("SoftCurrency"));
        Assert.True(CloudSaveManager.canSave);
    }

    [Fact]
    public void LateCloudAnswersNeverOpenASecondDialog()
    {
        PlayedOnA();
        var b = rig.NewDevice("B").Use();
        // Set before Sync.Start, so that the first read is caught as well; this is why the device
        // is brought up with Use.
        b.Services.Faults.Read = FaultMode.Hold;
        b.Sync.Start();
        b.Sync.TrySyncSave();  // back from the background while the first read waits
        b.Pump();
        Assert.Equal(2, b.Services.HeldCount);
        // Both answers arrive together, and only the first may show a dialog.
        b.Services.ReleaseHeld();
        b.Pump();
        Assert.Equal(1, b.Dialogs.Count);

        // This read is still held while the player answers. Its late reply must neither ask again
        // nor shut the gate.
        b.Sync.TrySyncSave();
        b.Pump();
        b.Dialogs.ChooseLocal!();
        b.Pump();
        b.Services.ReleaseHeld();
        b.Pump();
        Assert.Equal(1, b.Dialogs.Count);
        Assert.True(CloudSaveManager.canSave);
    }

    /// <summary>
    /// Applying a record removes the registered names it does not offer and writes the usable
    /// entries it has. Bools and plain preferences are in no list, so they survive.
    /// </summary>
    [Fact]
    public void ApplyingARecordReplacesRegisteredKeysOnly()
    {
        var a = rig.NewDevice("A").Use();
        foreach (string key in new[] { "A", "B", "C" }) SaveManager.SetValue(1, key);
        SaveManager.SetValue(3, "Shared");
        SaveManager.SetDateValue("Start", new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        SaveManager.SetValue(true, "Muted");
        PlainPreferences.SetInt("volumeMaster", 7);
        string deviceId = SaveSyncManager.EnsurePlayerId(new Random(1));

        // Mixes good entries with ones that must be skipped: names the list text cannot hold, the
        // name of a key list itself, and dates that do not parse (month 13). The record is sealed
        // afterwards, so it is valid as a whole and each bad entry is judged alone.
        var record = new SaveFile { LastPlayerDeviceID = "other", SaveDate = "2025-02-02 10:00:00" };
        record.Ints.Add("Shared", 9);
        record.Ints.Add("New", 4);
        record.Ints.Add("bad name", 1);
        record.Ints.Add("", 1);
        record.Strings.Add(SaveManager.IntKeysName, "A, B, C");
        record.Strings.Add("Note", "é < & >");
        record.Dates.Add("Start", "yesterday");
        record.Dates.Add("Later", "2025-03-04 05:06:07");
        record.Dates.Add("Broken", "2025-13-01 00:00:00");
        SaveFileText.Seal(record);

        using var log = new LogCapture();
        // The second argument becomes the save time, so 3 February is stored and uploaded in place
        // of the record's own 2 February.
        a.Cloud.UseDownload(record, new DateTime(2025, 2, 3, 0, 0, 0, DateTimeKind.Utc));
        a.Pump();

        foreach (string key in new[] { "A", "B", "C" })
        {
            Assert.False(SaveManager.VarExists(key));
            Assert.DoesNotContain(key, SaveManager.intKeys);
        }
        Assert.Equal(9, SaveManager.GetIntValue("Shared"));
        Assert.Equal(4, SaveManager.GetIntValue("New"));
        // The order follows the record, not the order in which the names were first registered
        // here.
        Assert.Equal(new[] { "Shared", "New" }, SaveManager.intKeys);
        Assert.Equal("é < & >", SaveManager.GetDataValue("Note"));
        // Start had a value on the device, but the record's "yesterday" is no date. The old value
        // goes and nothing takes its place.
        Assert.False(SaveManager.VarExists("Start"));
        Assert.False(SaveManager.VarExists("Broken"));
        DateTime later = DateTime.MinValue;
        // DateTime equality compares the ticks and ignores Kind, so this says nothing about
        // whether the value is UTC.
        Assert.Equal(new DateTime(2025, 3, 4, 5, 6, 7), SaveManager.GetValue(ref later, "Later"));
        bool muted = false;
        Assert.True(SaveManager.GetValue(ref muted, "Muted"));
        Assert.Equal(7, PlainPreferences.GetInt("volumeMaster"));
        Assert.True(log.Any("\"bad name\" skipped"));
        Assert.True(log.Any("\"intKeys\" skipped"));
        Assert.Equal(deviceId, PlainPreferences.GetString(LocalSaveHelper.DeviceIdKey));
        Assert.Equal("2025-02-03 00:00:00", PlainPreferences.GetString(LocalSaveHelper.LastSaveTimeKey));

        var uploaded = a.CloudRecord()!;
        Assert.True(SaveIntegrity.IsValid(uploaded));
        Assert.Equal(deviceId, uploaded.LastPlayerDeviceID);
        Assert.Equal("2025-02-03 00:00:00", uploaded.SaveDate);
        Assert.False(uploaded.Dates.ContainsKey("Start"));
    }

    [Fact]
    public void ApplyIsCommittedAsOneSave()
    {
        var a = rig.NewDevice("A").Use();
        SaveManager.SetValue(1, "Old");
        SaveManager.SavePrefs();
        // Taken after SavePrefs has written the pending change. The 50 new values must then add
        // one save in total, not one each.
        int saves = a.Store.SaveCount;
        var record = new SaveFile { SaveDate = "2025-02-02 10:00:00" };
        for (int i = 0; i < 50; i++) record.Ints.Add("k" + i.ToString(CultureInfo.InvariantCulture), i);
        SaveFileText.Seal(record);
        a.Cloud.UseDownload(record);
        Assert.Equal(saves + 1, a.Store.SaveCount);
    }

    [Fact]
    public void PlayerIdHasItsFormAndIsMadeOnce()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Stored and sent: the same text whatever the device's culture.
            foreach (var culture in new[] { "en-US", "fi-FI", "es-ES" })
            {
                CultureInfo.CurrentCulture = new CultureInfo(culture);
                // The first number has three digits and three decimals, the second is padded to
                // nine digits and split 4-5, the third is padded to nine: 1 becomes 0000-00001.
                // Finnish and Spanish write a decimal comma, which must not get into the id.
                Assert.Equal("042.000:1234-56789.000000007", SaveSyncManager.MakePlayerId(42, 123456789, 7));
                Assert.Equal("042.000:0000-00001.999999998", SaveSyncManager.MakePlayerId(42, 1, 999_999_998));
            }
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
        rig.NewDevice("A").Use();
        string id = SaveSyncManager.EnsurePlayerId(new Random(1));
        // A different random source would lead to a different id, so equality shows that the
        // stored one is returned.
        Assert.Equal(id, SaveSyncManager.EnsurePlayerId(new Random(2)));
    }

    [Fact]
    public void DialogValuesUseTheLanguagesNumberFormat()
    {
        var record = new SaveFile { TotalSoftCurrency = 1234567, PlayTime = 95, SaveDate = "yesterday" };
        record.Ints["1_1_progress"] = 100;
        record.Ints["1_2_progress"] = 40;
        record.Ints["1_3_progress"] = 100;
        Localization.Load(RepoFiles.Assets("localisation"), null, "en").MakeCurrent();
        // There is no local record here, so just the cloud column is read. Two pictures stand at
        // 100 and one at 40, hence 2 finished and 1 started; 95 / 60 is 1.583; and a save date
        // that does not parse shows as NOT FOUND.
        var shown = SyncPopups.SummaryRows(null, record).ToDictionary(r => r.Key, r => r.Cloud);
        Assert.Equal("2", shown["Cloud_Finished"]);
        Assert.Equal("1", shown["Cloud_Started"]);
        Assert.StartsWith("1.58", shown["Cloud_PlayTime"]);
        Assert.Equal("1,234,567", shown["Cloud_Coins"]);
        Assert.Equal("NOT FOUND", shown["Cloud_LastSave"]);
        Localization.Load(RepoFiles.Assets("localisation"), null, "es").MakeCurrent();
        shown = SyncPopups.SummaryRows(null, record).ToDictionary(r => r.Key, r => r.Cloud);
        Assert.StartsWith("1,58", shown["Cloud_PlayTime"]);
        Assert.Equal("1.234.567", shown["Cloud_Coins"]);
    }

    [Fact]
    public void TheConflictDialogListsWhatDiffersWithSaveTimesThatTellTheTwoApart()
    {
        var local = new SaveFile { TotalSoftCurrency = 300, TotalHardCurrency = 5, TotalWands = 3, SaveDate = "2026-05-01 10:15:07" };
        local.Ints["1_1_progress"] = 15;
        // Cloned first, so only the values changed below differ.
        var cloud = local.Clone();
        cloud.TotalSoftCurrency = 120;
        cloud.SaveDate = "2026-05-01 10:15:48";
        cloud.Ints["1_1_progress"] = 100;
        cloud.Ints["1_2_progress"] = 30;

        var rows = SyncPopups.SummaryRows(local, cloud);
        // Equal values get no row. That includes started pictures: each side has one, 1_1 at 15
        // percent here and 1_2 at 30 in the cloud.
        Assert.Equal(["Cloud_Finished", "Cloud_Coins", "Cloud_LastSave"], rows.Select(r => r.Key));
        Assert.Equal(("0", "1"), (rows[0].Local, rows[0].Cloud));
        Assert.Equal(("300", "120"), (rows[1].Local, rows[1].Cloud));
        Assert.NotEqual(rows[2].Local, rows[2].Cloud);
        // Both saves fall in 10:15, so the seconds are shown, or the two times would look the
        // same.
        Assert.EndsWith(":07", rows[2].Local);

        // In different minutes the clock shows no seconds.
        cloud.SaveDate = "2026-05-01 11:15:48";
        Assert.DoesNotContain(":48", SyncPopups.SummaryRows(local, cloud)[^1].Cloud);
    }

    [Fact]
    public void AfterOneDeviceKeptTheCloudTheOtherIsNotAskedAndGetsItsPictures()
    {
        var a = PlayedOnA(coins: 500);
        var b = rig.NewDevice("B").Start();
        b.Dialogs.ChooseCloud!();
        b.Pump();
        b.Cloud.SetAndUpload();
        b.Pump();

        // A paints a new picture offline; the cloud (B's) holds A's numbers otherwise.
        a.Use();
        // Painted without coins, so the balances stay equal and only pictures differ. That can be
        // merged without asking, even though B wrote the cloud record last.
        a.Paint("7_1", [3, 4, 5]);
        a.Start();
        Assert.Null(a.Dialogs.Shown);
        Assert.True(CloudSaveManager.canSave);

        b.Start();
        Assert.Null(b.Dialogs.Shown);
        Assert.Equal([3, 4, 5], Device.Shown("7_1"));
        Assert.Equal(500, SaveManager.GetIntValue("SoftCurrency"));

        // One coin more on a side is a real difference: that asks.
        SaveManager.SetValue(501, "SoftCurrency");
        // 501 against A's 500: a balance cannot be joined like cells, so A's player has to choose.
        b.Cloud.SetAndUpload();
        b.Pump();
        a.Start();
        Assert.Equal("conflict", a.Dialogs.Shown);
    }
}

/// <summary>
/// Checks that a cloud save that cannot work leaves a status key naming the reason, with the gate
/// shut for the young player.
/// </summary>
public class ProfileReasonTests : IDisposable
{
    private readonly CloudRig rig = new();

    public void Dispose()
    {
        rig.Dispose();
    }

    [Fact]
    public void AnUnder16PlayerIsToldThatTheCloudSaveIsOff()
    {
        // The store and the age must be set before Start, which settles whether the player is
        // anonymous.
        EM.Prefs = new MemoryPreferenceStore();
        EM.SetAge(15);
        var a = rig.NewDevice("A").Start();
        Assert.True(a.Sync.isAnonymous);
        Assert.Equal("Profile_StatusAnonymous", a.Cloud.StatusKey.key);
        // Asking again (the profile's "Choose a save") does nothing and says the same.
        a.Sync.TrySyncSave();
        a.Pump();
        Assert.Equal("Profile_StatusAnonymous", a.Cloud.StatusKey.key);
        Assert.False(CloudSaveManager.canSave);
    }

    [Fact]
    public void AnUnusableCloudFolderGivesItsReason()
    {
        var a = rig.NewDevice("A");
        // Only the parent folder is created. The next line puts a file at the cloud folder's own
        // path, so no folder can be made there and sign-in is expected to fail.
        Directory.CreateDirectory(Path.GetDirectoryName(a.CloudFolder)!);
        File.WriteAllText(a.CloudFolder, "a file where the folder should be");
        a.Use(signIn: true, expectSignedIn: false);
        Assert.Equal("Profile_StatusFolderUnusable", a.Cloud.StatusKey.key);
        // The key alone does not tell the player what went wrong, so its argument must carry some
        // text.
        Assert.False(string.IsNullOrWhiteSpace(a.Cloud.StatusKey.argument as string));
    }
}
