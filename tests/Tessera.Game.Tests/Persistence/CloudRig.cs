using System.Security.Cryptography;
using Tessera.Game.Persistence;
using Tessera.Game.Persistence.Cloud;

namespace Tessera.Game.Tests.Persistence;

/// <summary>Dialogs that remember what they were asked and let the test answer.</summary>
public sealed class FakeSyncDialogs : ISyncDialogs
{
    public string? Shown;
    public SaveFile? Cloud, Local;
    public Action? ChooseCloud, ChooseLocal;
    public int Count;

    public void ShowConflict(SaveFile cloud, SaveFile local, Action chooseCloud, Action chooseLocal) =>
        Record("conflict", cloud, local, chooseCloud, chooseLocal);

    public void ShowNewUser(SaveFile cloud, Action chooseCloud, Action chooseLocal) =>
        Record("new user", cloud, null, chooseCloud, chooseLocal);

    private void Record(string which, SaveFile cloud, SaveFile? local, Action chooseCloud, Action chooseLocal)
    {
        Shown = which;
        Count++;
        (Cloud, Local, ChooseCloud, ChooseLocal) = (cloud, local, chooseCloud, chooseLocal);
    }
}

/// <summary>
/// One installation: its own preference store and profile, on the rig's shared cloud folder.
/// Only one device is current at a time (the save manager is process-wide); <see cref="Use"/>
/// switches to it as if the game started there.
/// </summary>
public sealed class Device
{
    public readonly string Name;
    public readonly MemoryPreferenceStore Store = new();
    public readonly byte[] Key = RandomNumberGenerator.GetBytes(InstallationKey.Length);
    public readonly string DataFolder;
    public readonly string CloudFolder;
    public FolderGameServices Services = null!;
    public CloudSaveManager Cloud = null!;
    public SaveSyncManager Sync = null!;
    public FakeSyncDialogs Dialogs = new();
    private readonly List<Action> answers = new();

    public Device(string name, string dataFolder, string cloudFolder)
    {
        Name = name;
        DataFolder = dataFolder;
        CloudFolder = cloudFolder;
        Directory.CreateDirectory(dataFolder);
    }

    /// <summary>Starts this device's process: its store, a closed gate, signed in when <paramref name="signIn"/>.</summary>
    public Device Use(bool signIn = true)
    {
        SaveManager.Init(new SecurePreferences(Store, Key));
        CloudSaveManager.ResetStatics();
        var profile = PlayerProfile.Load(DataFolder);
        profile.CloudFolder = CloudFolder;
        profile.SignedIn = signIn;
        profile.Save();
        answers.Clear();
        Services = new FolderGameServices(profile, answers.Add);
        Cloud = CloudSaveManager.Create(Services, "tessera_save");
        Dialogs = new FakeSyncDialogs();
        Sync = new SaveSyncManager(Cloud, Dialogs);
        bool? signedIn = null;
        Cloud.SignIn(ok => signedIn = ok);
        Pump();
        Assert.Equal(signIn, signedIn);
        return this;
    }

    /// <summary>Starts the device and runs the start-up comparison to its end.</summary>
    public Device Start(bool signIn = true)
    {
        Use(signIn);
        Sync.Start(new Random(Name.GetHashCode(StringComparison.Ordinal)));
        Pump();
        return this;
    }

    /// <summary>Delivers game-services answers until none is waiting.</summary>
    public void Pump()
    {
        while (answers.Count > 0)
        {
            var next = answers[0];
            answers.RemoveAt(0);
            next();
        }
    }

    /// <summary>Cells of every picture the rig paints.</summary>
    public const int Cells = 100;

    /// <summary>Paints cells of a picture and earns coins, as the level flow and economy store them.</summary>
    public void Paint(string level, IEnumerable<int> cells, int coins = 0)
    {
        string percentKey = level + PictureProgress.PercentSuffix;
        if (SaveManager.GetIntValue(percentKey) < 100)
        {
            string stored = SaveManager.GetDataValue(level);
            var board = (stored.Length == Cells ? stored : new string('0', Cells)).ToCharArray();
            foreach (int c in cells) board[c] = '1';
            int percent = PictureProgress.Percentage(board.Count(c => c == '1'), Cells);
            if (percent == 100)
            {
                SaveManager.DeleteData(level);
                SaveManager.SetValue(SaveManager.GetIntValue(LocalSaveHelper.CompletedLevelsKey) + 1, LocalSaveHelper.CompletedLevelsKey);
            }
            else SaveManager.SetString(level, new string(board));
            SaveManager.SetValue(percent, percentKey);
            var played = PlayedList.Parse(SaveManager.GetDataValue(PlayedList.Key)).Where(l => l.Length > 0 && l != level);
            SaveManager.SetString(PlayedList.Key, string.Join(", ", played.Prepend(level)));
        }
        SaveManager.SetValue(SaveManager.GetIntValue("SoftCurrency") + coins, "SoftCurrency");
    }

    /// <summary>Paints the first <paramref name="percent"/> cells of a picture and earns coins.</summary>
    public void Play(string level, int percent, int coins) => Paint(level, Enumerable.Range(0, percent), coins);

    /// <summary>The cells the device shows painted: all of a finished picture, else the string's "1"s.</summary>
    public static SortedSet<int> Shown(string level)
    {
        if (SaveManager.GetIntValue(level + PictureProgress.PercentSuffix) == 100) return new SortedSet<int>(Enumerable.Range(0, Cells));
        string stored = SaveManager.GetDataValue(level);
        return new SortedSet<int>(Enumerable.Range(0, stored.Length).Where(i => stored[i] == '1'));
    }

    public string SaveFilePath => Path.Combine(CloudFolder, "tessera_save" + FolderGameServices.SaveExtension);

    public SaveFile? CloudRecord() =>
        File.Exists(SaveFilePath) ? SaveFileText.Parse(File.ReadAllBytes(SaveFilePath), out _) : null;
}

/// <summary>A shared cloud folder and the devices on it; closes everything at the end.</summary>
public sealed class CloudRig : IDisposable
{
    private readonly TempFolder root = new();
    public string CloudFolder => root.File("cloud");

    public Device NewDevice(string name) => new(name, root.File(name), CloudFolder);

    public void Dispose()
    {
        SaveManager.Shutdown();
        CloudSaveManager.ResetStatics();
        root.Dispose();
    }
}
