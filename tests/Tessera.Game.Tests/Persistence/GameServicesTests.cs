/*
 * Runs the folder-backed game services through saving, loading, achievements, events and sign-in.
 * CloudRig supplies simulated devices that share one cloud folder, and it is disposed after each
 * test. Requests of a signed-in device are finished by Pump, so their results are asserted only
 * after it. Tests of sign-in failures build FolderGameServices directly and pass in how its
 * answers are run: at once, or collected in a list and run by hand.
 */
using Tessera.Game.Cloud;
using Tessera.Game.Persistence;

namespace Tessera.Game.Tests.Persistence;

public class GameServicesTests : IDisposable
{
    private readonly CloudRig rig = new();

    public void Dispose() => rig.Dispose();

    [Fact]
    public void SignedOutLoadAnswersAtOnceAndNewSavedGameHasNoRecord()
    {
        var a = rig.NewDevice("A").Use(signIn: false);
        int calls = 0;
        // Signed out, the callback runs inside the call, with no Pump. Signed in, the answer comes
        // with Pump and is null because nothing has been saved yet.
        a.Cloud.LoadGame(r => { Assert.Null(r); calls++; });
        Assert.Equal(1, calls);

        a.Use();
        a.Cloud.LoadGame(r => { Assert.Null(r); calls++; });
        a.Pump();
        Assert.Equal(2, calls);
    }

    public static TheoryData<string, string> Faults => new()
    {
        { "open", "❌ Failed to open save: Unavailable" },
        { "read", "❌ Failed to read save data: IoError" },
        { "commit", "❌ Save failed" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void FailedRequestsAreLoggedAndChangeNothing(string which, string logged)
    {
        var a = rig.NewDevice("A").Start();
        a.Play("1_1", 100, 10);
        a.Cloud.SetAndUpload();
        a.Pump();
        // A good upload comes first, so there is a stored file that the failing requests could
        // spoil.
        byte[] before = File.ReadAllBytes(a.SaveFilePath);
        switch (which)
        {
            case "open": a.Services.Faults.Open = FaultMode.Fail; break;
            case "read": a.Services.Faults.Read = FaultMode.Fail; break;
            default: a.Services.Faults.Commit = FaultMode.Fail; break;
        }
        using var log = new LogCapture();
        // Starts as a record, so a null afterwards shows that the callback did run and had nothing
        // to give.
        SaveFile? loaded = new();
        a.Cloud.LoadGame(r => loaded = r);
        a.Play("1_2", 100, 10);
        a.Cloud.SetAndUpload();
        a.Pump();
        Assert.True(log.Any(logged), string.Join("\n", log.Lines));
        // A commit fault concerns writing only, so the load result is checked just for the open
        // and read faults.
        if (which != "commit") Assert.Null(loaded);
        // Open and commit faults must keep the second upload from touching the stored file. Under
        // a read fault the file is not compared.
        if (which != "read") Assert.Equal(before, File.ReadAllBytes(a.SaveFilePath));
    }

    [Fact]
    public void CommitKeepsThePreviousCopyAndWritesMetadata()
    {
        var a = rig.NewDevice("A").Start();
        a.Play("1_1", 100, 10);
        a.Cloud.SetAndUpload();
        a.Pump();
        byte[] first = File.ReadAllBytes(a.SaveFilePath);
        a.Play("1_2", 100, 10);
        a.Cloud.SetAndUpload();
        a.Pump();
        // The second commit keeps the bytes of the first under the .bak name, and no temporary
        // file may remain beside them.
        Assert.Equal(first, File.ReadAllBytes(a.SaveFilePath + ".bak"));
        Assert.NotEqual(first, File.ReadAllBytes(a.SaveFilePath));
        string meta = File.ReadAllText(a.SaveFilePath + ".meta");
        Assert.Contains("Auto save: ", meta);
        Assert.Empty(Directory.GetFiles(rig.CloudFolder, "*.tmp-*"));

        // A commit cut between its renames leaves only the copy: it is read.
        File.Delete(a.SaveFilePath);
        SaveFile? loaded = null;
        a.Cloud.LoadGame(r => loaded = r);
        a.Pump();
        // 10 is the total after the first Play, which is what the .bak copy holds; the deleted
        // file was written after both.
        Assert.Equal(10, loaded!.TotalSoftCurrency);
    }

    [Fact]
    public void AchievementsAndEventsGoToTheJournalWhenSignedIn()
    {
        var a = rig.NewDevice("A").Use();
        a.Cloud.UnlockAchievement("first_picture");
        a.Cloud.IncrementEvent("tiles", 25);
        a.Pump();
        string[] lines = File.ReadAllLines(Path.Combine(rig.CloudFolder, FolderGameServices.JournalFile));
        Assert.Equal(2, lines.Length);
        // Journal fields are separated by tabs. An unlocked achievement is written with 100, an
        // event with its signed step, here +25. Only the end of each line is compared, as the
        // start differs from run to run.
        Assert.EndsWith("\tachievement\tfirst_picture\t100", lines[0]);
        Assert.EndsWith("\tevent\ttiles\t+25", lines[1]);
        Assert.Contains(a.Services.PlayerId, lines[0]);

        a.Services.SignOut();
        using var log = new LogCapture();
        a.Cloud.UnlockAchievement("second");
        a.Cloud.IncrementEvent("tiles");
        Assert.True(log.Any("Cannot unlock achievement: Not signed in."));
        Assert.True(log.Any("Cannot increment event: Not signed in."));
        // Still two lines: signed-out calls are logged and leave the journal as it was.
        Assert.Equal(2, File.ReadAllLines(Path.Combine(rig.CloudFolder, FolderGameServices.JournalFile)).Length);
    }

    [Fact]
    public void ProfileAndAccountOutliveTheProcess()
    {
        var a = rig.NewDevice("A").Use();
        string player = a.Services.PlayerId;
        Assert.NotEmpty(player);
        var b = rig.NewDevice("B").Use();
        // Both devices have their own data folder but one cloud folder, and the player id follows
        // the cloud folder.
        Assert.Equal(player, b.Services.PlayerId);

        b.Services.SignOut();
        // Signing out is written to the profile file at once and keeps the chosen cloud folder for
        // the next sign-in.
        Assert.False(PlayerProfile.Load(b.DataFolder).SignedIn);
        Assert.Equal(rig.CloudFolder, PlayerProfile.Load(b.DataFolder).CloudFolder);

        File.WriteAllText(Path.Combine(b.DataFolder, PlayerProfile.FileName), "{broken");
        // Unreadable JSON loads as a signed-out profile instead of throwing.
        Assert.False(PlayerProfile.Load(b.DataFolder).SignedIn);

        // A profile that has SignedIn but no CloudFolder is not damaged: the missing member falls
        // back to the cloud folder below the data folder.
        File.WriteAllText(Path.Combine(b.DataFolder, PlayerProfile.FileName), "{\"SignedIn\":true}");
        var bare = PlayerProfile.Load(b.DataFolder);
        Assert.True(bare.SignedIn);
        Assert.Null(bare.Damage);
        Assert.Equal(Path.Combine(b.DataFolder, "cloud"), bare.CloudFolder);
    }

    /// <summary>
    /// Well-formed JSON can be damage too: null and {} count as such in both files, and so does an
    /// account whose PlayerId is null or empty.
    /// </summary>
    public static TheoryData<string, string?> DamagedSignIn => new()
    {
        // file, its content (null: a folder in its place)
        { PlayerProfile.FileName, "{broken" },
        { PlayerProfile.FileName, "null" },
        { PlayerProfile.FileName, "{}" },
        { PlayerProfile.FileName, "" },
        { PlayerProfile.FileName, null },
        { FolderGameServices.AccountFile, "{broken" },
        { FolderGameServices.AccountFile, null },
        { FolderGameServices.AccountFile, "null" },
        { FolderGameServices.AccountFile, "{}" },
        { FolderGameServices.AccountFile, "{\"PlayerId\":null}" },
        { FolderGameServices.AccountFile, "{\"PlayerId\":\"\",\"DisplayName\":\"x\"}" },
    };

    [Theory]
    [MemberData(nameof(DamagedSignIn))]
    public void ADamagedProfileOrAccountSignsThePlayerOutWithANoticeAndIsLeftAsItIs(string file, string? content)
    {
        var notices = new Tessera.Game.Tests.Shell.RecordingNotice();
        // The notice recorder and the current language are static, so both are set before the
        // services that raise the notice are started.
        Tessera.Game.Shell.EM.Notice = notices;
        Tessera.Game.Shell.Localization.Load(RepoFiles.Assets("localisation"), null, "en").MakeCurrent();
        var a = rig.NewDevice("A").Use();
        string path = Path.Combine(file == PlayerProfile.FileName ? a.DataFolder : rig.CloudFolder, file);
        File.Delete(path);
        if (content is null) Directory.CreateDirectory(path);
        else File.WriteAllText(path, content);

        // Loads the profile anew, as a restart would, and runs each answer at once, so no Pump is
        // needed.
        var services = new FolderGameServices(PlayerProfile.Load(a.DataFolder), x => x());
        services.Activate();
        bool? ok = null;
        services.Authenticate(r => ok = r);

        Assert.False(ok);
        Assert.False(services.IsAuthenticated);
        // Exactly one notice is shown, and it names the damaged path so that the player can find
        // it.
        Assert.Contains(path, Assert.Single(notices.shown));
        // The damaged file, or the folder in its place, must survive: signing in may not write a
        // new account or profile over it.
        if (content is null) Assert.True(Directory.Exists(path));
        else Assert.Equal(content, File.ReadAllText(path));
    }

    /// <summary>
    /// Separators, a leading dot and the empty name are refused, so a saved game's name cannot lead
    /// out of the cloud folder.
    /// </summary>
    [Theory]
    [InlineData("tessera_save", true)]
    [InlineData("../outside", false)]
    [InlineData("a/b", false)]
    [InlineData(".hidden", false)]
    [InlineData("", false)]
    public void SavedGameNamesArePlainFileNames(string name, bool plain) =>
        Assert.Equal(plain, FolderGameServices.IsPlainName(name));

    [Fact]
    public void SignInFailsWhenTheCloudFolderCannotBeMade()
    {
        using var dir = new TempFolder();
        File.WriteAllText(dir.File("file"), "");
        var profile = PlayerProfile.Load(dir.Path);
        // The path runs through a plain file, so creating the folder fails on every platform.
        profile.CloudFolder = Path.Combine(dir.File("file"), "cloud");
        profile.SignedIn = true;
        var answers = new List<Action>();
        var services = new FolderGameServices(profile, answers.Add);
        services.Activate();
        bool? ok = null;
        services.Authenticate(r => ok = r);
        // The answers were only collected so far and run here. As ok starts as null, which
        // Assert.False rejects, the check also proves that an answer came.
        answers.ForEach(x => x());
        Assert.False(ok);
        Assert.False(services.IsAuthenticated);
    }

    [Fact]
    public void PlainSavedGameWriteStoresTheTextWithItsDescription()
    {
        var a = rig.NewDevice("A").Use();
        using var log = new LogCapture();
        new GameServicesCloudSave(a.Services).SaveGame("notes", "{\"é\":1}");
        a.Pump();
        // The text is stored as given, with é unescaped, and the description goes into the .meta
        // file beside it.
        Assert.Equal("{\"é\":1}", File.ReadAllText(Path.Combine(rig.CloudFolder, "notes" + FolderGameServices.SaveExtension)));
        Assert.Contains("\"Game Save\"", File.ReadAllText(Path.Combine(rig.CloudFolder, "notes" + FolderGameServices.SaveExtension + ".meta")));
        Assert.True(log.Any("Game saved!"));

        new GameServicesCloudSave(a.Services).SaveGame("../escape", "x");
        a.Pump();
        // The name would place the file one level above the cloud folder, so that is where its
        // absence is checked.
        Assert.False(File.Exists(Path.Combine(rig.CloudFolder, "..", "escape" + FolderGameServices.SaveExtension)));
    }
}
