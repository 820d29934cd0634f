using System.Security.Cryptography;
using Tessera.CloudDevice;
using Tessera.Game.Cloud;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;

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

    private sealed class Running
    {
        public Device? device;
    }

    /// <summary>The device whose store the save manager holds now (one per test: its game's).</summary>
    public static Device? Current
    {
        get => GameContext.Current.Slot<Running>().device;
        private set => GameContext.Current.Slot<Running>().device = value;
    }
    private bool gate;

    /// <summary>Starts this device's process: its store, a closed gate, signed in when <paramref name="signIn"/>.</summary>
    public Device Use(bool signIn = true, bool? expectSignedIn = null)
    {
        Current?.Suspend();
        Current = this;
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
        Assert.Equal(expectSignedIn ?? signIn, signedIn);
        return this;
    }

    /// <summary>
    /// Makes this running device the current one again, as if its process had gone on while the
    /// other device played: its store, its gate and its sign-in.
    /// </summary>
    public Device Resume()
    {
        if (Current == this) return this;
        Current?.Suspend();
        Current = this;
        SaveManager.Init(new SecurePreferences(Store, Key));
        CloudSaveManager.canSave = gate;
        CloudSaveManager.isAuthenticated = Services.IsAuthenticated;
        return this;
    }

    private void Suspend()
    {
        SaveManager.SaveAllLists();
        SaveManager.SavePrefs();
        gate = CloudSaveManager.canSave;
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

    /// <summary>Paints cells of a picture (of <see cref="Board.Cells"/> cells) and earns coins, as the level flow and economy store them.</summary>
    public void Paint(string level, IEnumerable<int> cells, int coins = 0)
    {
        Board.Paint(level, cells);
        SaveManager.SetValue(SaveManager.GetIntValue("SoftCurrency") + coins, "SoftCurrency");
    }

    /// <summary>Paints the first <paramref name="percent"/> cells of a picture and earns coins.</summary>
    public void Play(string level, int percent, int coins) => Paint(level, Enumerable.Range(0, percent), coins);

    /// <summary>The cells the current device shows painted.</summary>
    public static SortedSet<int> Shown(string level) => Board.Shown(level);

    internal static void Forget() => Current = null;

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
        Device.Forget();
        SaveManager.Shutdown();
        root.Dispose();
    }
}
