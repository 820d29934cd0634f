using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Cloud;

/// <summary>What a switched request does instead of its work (tests, trying failures by hand).</summary>
public enum FaultMode
{
    None,
    /// <summary>The request answers with a failure.</summary>
    Fail,
    /// <summary>The request's answer waits until <see cref="FolderGameServices.ReleaseHeld"/>.</summary>
    Hold,
}

/// <summary>Switches that make the requests of <see cref="FolderGameServices"/> fail or wait.</summary>
public sealed class GameServicesFaults
{
    public FaultMode SignIn, Open, Read, Commit;
}

/// <summary>
/// Game services of the desktop: the local profile (signed in or out, the cloud folder) in the data
/// folder and the account, saved games and journal in the cloud folder. Pointing two installations
/// at one synced folder makes them two devices of one player.
/// <para>
/// In the cloud folder: "account.json" (player id and display name, made by the first sign-in),
/// "NAME.save" with "NAME.save.meta" per saved game, each written whole through a temporary file and
/// a rename with the previous copy kept as "NAME.save.bak", and "journal.log", one line per
/// achievement or event.
/// </para>
/// </summary>
public sealed class FolderGameServices : IGameServices
{
    public const string AccountFile = "account.json";
    public const string JournalFile = "journal.log";
    public const string SaveExtension = ".save";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    private readonly PlayerProfile profile;
    private readonly Action<Action> post;
    private readonly List<Action> held = new();
    private bool activated;
    private bool damageTold;

    public GameServicesFaults Faults { get; } = new();
    public Func<DateTime> UtcNow { get; set; } = () => GameClock.UtcNow;
    public bool IsAuthenticated { get; private set; }
    public string PlayerId { get; private set; } = "";
    public string PlayerName { get; private set; } = "";
    public string SignInProblem { get; private set; } = "";
    public PlayerProfile Profile => profile;

    /// <param name="post">Delivers an answer on the main thread, after the call has returned.</param>
    public FolderGameServices(PlayerProfile profile, Action<Action> post)
    {
        this.profile = profile;
        this.post = post;
    }

    /// <summary>Answers held back by <see cref="FaultMode.Hold"/> that have not been delivered.</summary>
    public int HeldCount => held.Count;

    /// <summary>Delivers every held answer, in the order of the requests.</summary>
    public void ReleaseHeld()
    {
        var answers = held.ToArray();
        held.Clear();
        foreach (var answer in answers) post(answer);
    }

    public void Activate() => activated = true;

    public void Authenticate(Action<bool> done)
    {
        if (!activated) throw new InvalidOperationException("game services used before Activate");
        if (profile.Damage != null && !damageTold)
        {
            damageTold = true;
            EM.Notice.Show(Localization.Text("Notice_ProfileDamaged", profile.Path!));
        }
        SignInProblem = "";
        bool ok = Faults.SignIn != FaultMode.Fail && profile.SignedIn && TryLoadAccount();
        if (!ok) SignOutLocally();
        Answer(Faults.SignIn, () => done(ok));
    }

    /// <summary>Signs in from the profile screen: marks the profile signed in and authenticates.</summary>
    public void SignIn(Action<bool> done)
    {
        profile.SignedIn = true;
        profile.Save();
        Authenticate(done);
    }

    /// <summary>Signs out: the profile remembers it, and the services answer as signed out.</summary>
    public void SignOut()
    {
        profile.SignedIn = false;
        profile.Save();
        SignOutLocally();
    }

    private void SignOutLocally()
    {
        IsAuthenticated = false;
        PlayerId = PlayerName = "";
    }

    private bool TryLoadAccount()
    {
        try
        {
            string folder = DataFolder.Ensure(profile.CloudFolder);
            string path = Path.Combine(folder, AccountFile);
            Account? account = null;
            if (File.Exists(path) || Directory.Exists(path))
            {
                string? why = null;
                try { account = JsonSerializer.Deserialize<Account>(File.ReadAllText(path), JsonEntries.Options); }
                catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException) { why = e.Message; }
                if (string.IsNullOrEmpty(account?.PlayerId)) why ??= "no player id";
                if (why != null)
                {
                    // The player's identity is never replaced behind their back: the file stays as it is.
                    DLog.LogError($"Cloud account {path} unreadable ({why}); signed out");
                    EM.Notice.Show(Localization.Text("Notice_AccountDamaged", path));
                    SignInProblem = path + ": " + why;
                    return false;
                }
            }
            if (account is null)
            {
                account = new Account(Convert.ToHexString(RandomNumberGenerator.GetBytes(8)).ToLowerInvariant(), DefaultName());
                AtomicFile.Write(path, JsonSerializer.SerializeToUtf8Bytes(account, Json), keepBackup: false);
            }
            PlayerId = account.PlayerId;
            PlayerName = account.DisplayName ?? "";
            IsAuthenticated = true;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            DLog.LogError($"Cloud folder {profile.CloudFolder} unusable ({e.Message})");
            SignInProblem = e.Message;
            return false;
        }
    }

    private static string DefaultName()
    {
        string user = Environment.UserName;
        return string.IsNullOrWhiteSpace(user) ? "Player" : user;
    }

    public void Open(string name, Action<GameServicesStatus, SavedGameHandle?> done)
    {
        GameServicesStatus status;
        SavedGameHandle? handle = null;
        if (!IsAuthenticated) status = GameServicesStatus.NotSignedIn;
        else if (Faults.Open == FaultMode.Fail) status = GameServicesStatus.Unavailable;
        else if (!IsPlainName(name)) status = GameServicesStatus.BadName;
        else if (!Directory.Exists(profile.CloudFolder)) status = GameServicesStatus.Unavailable;
        else
        {
            status = GameServicesStatus.Success;
            handle = new SavedGameHandle(name, Path.Combine(profile.CloudFolder, name + SaveExtension));
        }
        Answer(Faults.Open, () => done(status, handle));
    }

    public void Read(SavedGameHandle handle, Action<GameServicesStatus, byte[]> done)
    {
        GameServicesStatus status = GameServicesStatus.Success;
        byte[] data = [];
        if (Faults.Read == FaultMode.Fail) status = GameServicesStatus.IoError;
        else
        {
            try
            {
                data = Current(handle);
                handle.Revision = Revision(data);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DLog.LogError($"Saved game {handle.Path} unreadable ({e.Message})");
                status = GameServicesStatus.IoError;
            }
        }
        Answer(Faults.Read, () => done(status, data));
    }

    public void ReadPrevious(SavedGameHandle handle, Action<GameServicesStatus, byte[]> done)
    {
        GameServicesStatus status = GameServicesStatus.Success;
        byte[] data = [];
        try
        {
            string path = handle.Path + ".bak";
            if (File.Exists(path)) data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogError($"Saved game {handle.Path}.bak unreadable ({e.Message})");
            status = GameServicesStatus.IoError;
        }
        Answer(Faults.Read, () => done(status, data));
    }

    /// <summary>The saved game's bytes; a commit interrupted between its two renames leaves the previous copy only.</summary>
    private static byte[] Current(SavedGameHandle handle)
    {
        string path = File.Exists(handle.Path) ? handle.Path : handle.Path + ".bak";
        return File.Exists(path) ? File.ReadAllBytes(path) : [];
    }

    private static string Revision(byte[] data) => data.Length == 0 ? "" : Convert.ToHexString(SHA256.HashData(data));

    public void Commit(SavedGameHandle handle, SavedGameMetadata metadata, byte[] data, Action<GameServicesStatus> done)
    {
        GameServicesStatus status = GameServicesStatus.Success;
        if (!IsAuthenticated) status = GameServicesStatus.NotSignedIn;
        else if (Faults.Commit == FaultMode.Fail) status = GameServicesStatus.IoError;
        else
        {
            try
            {
                // One writer at a time, across processes: the revision test and the write are one step.
                using var writing = LockFile.Take(handle.Path + ".lock", TimeSpan.FromSeconds(10));
                if (handle.Revision != null && Revision(Current(handle)) != handle.Revision) status = GameServicesStatus.Conflict;
                else
                {
                    AtomicFile.Write(handle.Path, data, keepBackup: metadata.KeepPrevious);
                    var meta = new Metadata(metadata.Description,
                        metadata.SavedUtc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture), metadata.PlayedMinutes, PlayerId);
                    AtomicFile.Write(handle.Path + ".meta", JsonSerializer.SerializeToUtf8Bytes(meta, Json), keepBackup: false);
                    handle.Revision = Revision(data);
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or TimeoutException)
            {
                DLog.LogError($"Saved game {handle.Path} not written ({e.Message})");
                status = GameServicesStatus.IoError;
            }
        }
        Answer(Faults.Commit, () => done(status));
    }

    public void ReportAchievement(string id, double progress, Action<bool> done)
    {
        bool ok = IsAuthenticated && Journal("achievement", id, progress.ToString("0.##", CultureInfo.InvariantCulture));
        Answer(FaultMode.None, () => done(ok));
    }

    public void IncrementEvent(string id, uint amount)
    {
        if (IsAuthenticated) Journal("event", id, "+" + amount.ToString(CultureInfo.InvariantCulture));
    }

    private bool Journal(string kind, string id, string value)
    {
        // Tabs and line breaks would split the line; ids are configuration, not free text.
        string clean = new(id.Select(c => char.IsControl(c) ? '_' : c).ToArray());
        string line = string.Join('\t', UtcNow().ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", CultureInfo.InvariantCulture), PlayerId, kind, clean, value) + "\n";
        try
        {
            using var stream = new FileStream(Path.Combine(profile.CloudFolder, JournalFile), FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            stream.Write(Encoding.UTF8.GetBytes(line));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogError($"Game-services journal not written ({e.Message})");
            return false;
        }
    }

    /// <summary>Answers are given during the call instead of being posted (the process is quitting).</summary>
    public bool AnswerAtOnce { get; set; }

    private void Answer(FaultMode mode, Action answer)
    {
        if (mode == FaultMode.Hold) held.Add(answer);
        else if (AnswerAtOnce) answer();
        else post(answer);
    }

    /// <summary>Letters, digits, "_", "-" and "." only, not starting with "."; never a path.</summary>
    public static bool IsPlainName(string name) =>
        !string.IsNullOrEmpty(name) && name.Length <= 100 && name[0] != '.' &&
        name.All(c => c is (>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '_' or '-' or '.');

    private sealed record Account(string PlayerId, string? DisplayName);
    private sealed record Metadata(string Description, string Saved, int PlayedMinutes, string PlayerId);
}

/// <summary>An exclusive lock on a file, held until disposed; other processes wait for it.</summary>
public static class LockFile
{
    public static IDisposable Take(string path, TimeSpan timeout)
    {
        var until = GameClock.UtcNow + timeout;
        while (true)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (e is not DirectoryNotFoundException && GameClock.UtcNow < until)
            {
                Thread.Sleep(15);
            }
            catch (IOException e) when (e is not DirectoryNotFoundException)
            {
                throw new TimeoutException($"{path} stayed locked", e);
            }
        }
    }
}

/// <summary>
/// The local profile in the data folder ("profile.json"): whether the player is signed in and which
/// cloud folder this installation uses (default: "cloud" in the data folder).
/// </summary>
public sealed class PlayerProfile
{
    public const string FileName = "profile.json";

    private static readonly JsonSerializerOptions Json = new() { WriteIndented = true };

    public string? Path { get; private set; }
    public bool SignedIn { get; set; }
    public string CloudFolder { get; set; } = "";

    /// <summary>Why the file could not be read, or null when it was read or missing.</summary>
    public string? Damage { get; private set; }

    /// <summary>Reads the profile of a data folder; a missing or damaged file gives a signed-out profile (<see cref="Damage"/> says why).</summary>
    public static PlayerProfile Load(string dataFolder)
    {
        string path = System.IO.Path.Combine(dataFolder, FileName);
        var profile = new PlayerProfile { Path = path, CloudFolder = System.IO.Path.Combine(dataFolder, "cloud") };
        try
        {
            if (File.Exists(path))
            {
                var stored = JsonSerializer.Deserialize<Stored>(File.ReadAllText(path), JsonEntries.Options) ?? throw new JsonException("empty");
                profile.SignedIn = stored.SignedIn;
                if (!string.IsNullOrWhiteSpace(stored.CloudFolder)) profile.CloudFolder = stored.CloudFolder;
            }
            else if (Directory.Exists(path)) profile.Damage = "a folder, not a file";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            profile.Damage = e.Message;
        }
        if (profile.Damage != null) DLog.LogError($"Profile {path} unreadable ({profile.Damage}); signed out");
        return profile;
    }

    public void Save()
    {
        if (Path is null) return;
        try
        {
            AtomicFile.Write(Path, JsonSerializer.SerializeToUtf8Bytes(new Stored(SignedIn, CloudFolder), Json), keepBackup: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogError($"Profile {Path} not written ({e.Message})");
        }
    }

    // SignedIn must be there; a profile without a cloud folder uses the default one.
    private sealed record Stored(bool SignedIn, string? CloudFolder = null);
}
