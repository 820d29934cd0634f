using System.Globalization;
using System.Text;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Cloud;

/// <summary>
/// The game's one gateway to the game services: sign-in, the saved game holding the cloud copy of
/// the save record, achievements and events, the upload gate, and applying a downloaded record.
/// </summary>
public sealed class CloudSaveManager : ICloudSignIn
{
    public const string StringListKeyWarning = "Record entry \"{0}\" skipped: it would replace the key registry";

    /// <summary>The first manager created.</summary>
    public static CloudSaveManager? Instance
    {
        get => GameContext.Current.Instance<CloudSaveManager>();
        private set => GameContext.Current.SetInstance(value);
    }
    /// <summary>The sign-in and the save events, one per game context.</summary>
    private sealed class CloudState
    {
        public bool isAuthenticated;
        public bool canSave;
        public Action? RecordApplied;
        public Action? ProgressMerged;
    }

    private static CloudState C => GameContext.Current.Slot<CloudState>();

    /// <summary>The last sign-in's answer.</summary>
    public static bool isAuthenticated { get => C.isAuthenticated; set => C.isAuthenticated = value; }
    /// <summary>The upload gate: closed at every start until the synchronisation reaches a decision.</summary>
    public static bool canSave { get => C.canSave; set => C.canSave = value; }

    /// <summary>
    /// Raised after a cloud record replaced the device's state and was committed: balances,
    /// achievement counters and anything else kept in memory must be read again from the store.
    /// </summary>
    public static event Action? RecordApplied { add => C.RecordApplied += value; remove => C.RecordApplied -= value; }

    /// <summary>Raised after pictures painted on another device were merged into the device's state.</summary>
    public static event Action? ProgressMerged { add => C.ProgressMerged += value; remove => C.ProgressMerged -= value; }

    public IGameServices Services { get; }
    public string SaveFileName { get; }
    public bool isInitialized { get; private set; }
    /// <summary>The last thing that happened with the cloud: a localisation key and its argument.</summary>
    public (string key, object? argument) StatusKey { get; private set; } = ("", null);

    /// <summary>The last thing that happened with the cloud in the player's language, for the profile screen.</summary>
    public string Status => StatusKey.key.Length == 0 ? "" :
        StatusKey.argument is { } argument ? Localization.Text(StatusKey.key, argument) : Localization.Text(StatusKey.key);

    internal void SetStatus(string key, object? argument = null) => StatusKey = (key, argument);
    /// <summary>The last cloud read found a text that is not a valid record; nothing overwrites it automatically.</summary>
    public bool CloudDamaged { get; internal set; }

    private CloudSaveManager(IGameServices services, string saveFileName)
    {
        Services = services;
        SaveFileName = saveFileName;
    }

    /// <summary>Creates the manager; a second call keeps and returns the first one.</summary>
    public static CloudSaveManager Create(IGameServices services, string saveFileName)
    {
        if (Instance != null)
        {
            DLog.LogWarning("A second cloud save manager was not created");
            return Instance;
        }
        Instance = new CloudSaveManager(services, saveFileName);
        LocalSaveHelper.Player = () => Instance?.Services is { IsAuthenticated: true } s ? (s.PlayerId, s.PlayerName) : ("", "");
        return Instance;
    }

    /// <summary>Forgets the manager and closes the gate (tests, a new process).</summary>
    public static void ResetStatics()
    {
        Instance = null;
        isAuthenticated = false;
        canSave = false;
        C.RecordApplied = null;
        C.ProgressMerged = null;
        LocalSaveHelper.Player = () => ("", "");
    }

    public void Init()
    {
        if (isInitialized) return;
        Services.Activate();
        isInitialized = true;
    }

    public void SignIn(Action<bool> onComplete)
    {
        Init();
        Services.Authenticate(ok =>
        {
            isAuthenticated = ok;
            DLog.Log(ok ? "✅ Signed in as " + Services.PlayerName : "❌ Sign-in failed");
            if (ok) SetStatus("Profile_StatusSignedIn");
            else if (Services.SignInProblem.Length > 0) SetStatus("Profile_StatusFolderUnusable", Services.SignInProblem);
            else SetStatus("Profile_StatusNotSignedIn");
            onComplete(ok);
        });
    }

    /// <summary>The checksum of the cloud record this device last wrote; empty before the first write.</summary>
    public string KnownChecksum { get; private set; } = "";

    private const int WriteAttempts = 4;
    private bool damageTold;

    /// <summary>
    /// Writes the record to the saved game; the result is only logged. Reads the saved game first:
    /// when another device wrote it since this one last read or wrote it, its picture progress is
    /// merged into the record and into the device before writing, and a write that finds the saved
    /// game changed in the meantime starts over. A damaged copy never replaces the previous one.
    /// Unless the player chose this device's state (<paramref name="chosen"/>), a record with less
    /// progress than the cloud's is not written.
    /// </summary>
    public void SaveGame(SaveFile data, bool chosen = false) => Write(data, 1, chosen);

    private void Write(SaveFile data, int attempt, bool chosen)
    {
        if (!isAuthenticated)
        {
            DLog.LogWarning("❌ Not signed in, can't save.");
            return;
        }
        Services.Open(SaveFileName, (status, handle) =>
        {
            if (status != GameServicesStatus.Success || handle is null)
            {
                DLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "❌ Failed to open save: {0}", status));
                SetStatus("Profile_StatusUploadFailed", status.ToString());
                return;
            }
            ReadRecord(handle, (read, current, damaged) =>
            {
                if (read != GameServicesStatus.Success)
                {
                    // What cannot be seen is not overwritten.
                    SetStatus("Profile_StatusUploadFailed", read.ToString());
                    return;
                }
                var upload = data;
                if (current != null && current.Checksum != KnownChecksum)
                {
                    DLog.Log("The cloud save was written by another device: merging its pictures before writing");
                    upload = PictureProgress.Merge(data, current);
                    MergeIntoDevice(current, rebuild: false);
                }
                if (!chosen && current != null && upload.HasLessProgressThan(current))
                {
                    DLog.LogWarning("Upload refused: the cloud save holds more progress than this device");
                    SetStatus("Profile_StatusUploadRefused");
                    return;
                }
                Commit(handle, upload, damaged, attempt, chosen);
            });
        });
    }

    private void Commit(SavedGameHandle handle, SaveFile upload, bool damaged, int attempt, bool chosen)
    {
        byte[] bytes = SaveFileText.ToUtf8(upload);
        string description = "Auto save: " + GameClock.LocalNow.ToString("u", CultureInfo.InvariantCulture);
        var metadata = new SavedGameMetadata(description, GameClock.UtcNow, upload.PlayTime, KeepPrevious: !damaged);
        Services.Commit(handle, metadata, bytes, result =>
        {
            if (result == GameServicesStatus.Conflict && attempt < WriteAttempts)
            {
                DLog.Log("The cloud save changed while writing: reading it again");
                Write(upload, attempt + 1, chosen);
                return;
            }
            bool ok = result == GameServicesStatus.Success;
            DLog.Log(ok ? "✅ Game saved!" : "❌ Save failed");
            if (!ok)
            {
                SetStatus("Profile_StatusUploadFailed", result.ToString());
                return;
            }
            KnownChecksum = upload.Checksum ?? "";
            CloudDamaged = false;
            SetStatus("Profile_StatusUploaded", GameClock.LocalNow.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
        });
    }

    /// <summary>
    /// Reads the saved game and calls back exactly once: with the record, or with null when there is
    /// none, the read failed, or neither the saved game nor its previous copy is a record whose
    /// checksum verifies (logged, told to the player, never applied).
    /// </summary>
    public void LoadGame(Action<SaveFile?> onComplete)
    {
        if (!isAuthenticated)
        {
            DLog.LogWarning("❌ Not signed in, can't load.");
            onComplete(null);
            return;
        }
        Services.Open(SaveFileName, (status, handle) =>
        {
            if (status != GameServicesStatus.Success || handle is null)
            {
                DLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "❌ Failed to open save: {0}", status));
                onComplete(null);
                return;
            }
            ReadRecord(handle, (read, record, damaged) =>
            {
                // Reading leaves KnownChecksum alone: what was read is not yet in the device's state.
                CloudDamaged = damaged && record is null;
                onComplete(record);
                if (read == GameServicesStatus.Success) DLog.Log("✅ Game loaded.");
            });
        });
    }

    /// <summary>
    /// Reads the saved game's record; when the saved game is damaged, the previous copy's. Answers
    /// the read status, the record (null: none or unreadable) and whether the saved game is damaged.
    /// </summary>
    private void ReadRecord(SavedGameHandle handle, Action<GameServicesStatus, SaveFile?, bool> done)
    {
        Services.Read(handle, (status, bytes) =>
        {
            if (status != GameServicesStatus.Success)
            {
                DLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "❌ Failed to read save data: {0}", status));
                done(status, null, false);
                return;
            }
            if (bytes.Length == 0)
            {
                done(status, null, false);
                return;
            }
            if (Verified(bytes, out string? error) is { } record)
            {
                done(status, record, false);
                return;
            }
            DLog.LogError("Cloud save is damaged: " + error);
            Services.ReadPrevious(handle, (previousStatus, previousBytes) =>
            {
                var previous = previousStatus == GameServicesStatus.Success && previousBytes.Length > 0 ? Verified(previousBytes, out _) : null;
                if (previous != null)
                {
                    DLog.LogError("The previous cloud copy was used instead");
                    SetStatus("Profile_StatusPreviousUsed");
                    TellOnce("Cloud_DamagedPreviousUsed", SyncPopups.LocalTime(previous.SaveDate));
                }
                else
                {
                    DLog.LogError("No readable cloud copy: the cloud save was not used");
                    SetStatus("Profile_StatusDamaged");
                    TellOnce("Cloud_DamagedNoCopy", null);
                }
                done(GameServicesStatus.Success, previous, true);
            });
        });
    }

    private static SaveFile? Verified(byte[] bytes, out string? error)
    {
        var record = SaveFileText.Parse(bytes, out error, out bool valid);
        if (record is not null && valid) return record;
        error ??= "its checksum does not match";
        return null;
    }

    private void TellOnce(string key, string? argument)
    {
        if (damageTold) return;
        damageTold = true;
        EM.Notice.Show(argument is null ? Localization.Text(key) : Localization.Text(key, argument));
    }

    /// <summary>
    /// Merges the picture progress of <paramref name="other"/> into the device's state in one commit;
    /// false when the device already had all of it. <paramref name="rebuild"/>: the menu is rebuilt
    /// as after applying a record; otherwise only <see cref="ProgressMerged"/> is raised.
    /// </summary>
    public bool MergeIntoDevice(SaveFile other, bool rebuild)
    {
        var state = LocalSaveHelper.StateRecord();
        var merged = PictureProgress.Merge(state, other);
        if (PictureProgress.SameMaps(merged, state)) return false;
        using (SaveManager.Secure.Store.DeferSaves()) Apply(merged, SaveManager.Secure);
        SaveManager.SavePrefs();
        if (rebuild) C.RecordApplied?.Invoke();
        else C.ProgressMerged?.Invoke();
        return true;
    }

    /// <summary>
    /// With the gate open: builds a full record of the device now and uploads it when signed in
    /// (<paramref name="chosen"/>: the player chose this device's state over the cloud's).
    /// </summary>
    public void SetAndUpload(bool chosen = false)
    {
        if (!canSave) return;
        var record = LocalSaveHelper.CreateSaveFile(true);
        if (isAuthenticated) SaveGame(record, chosen);
    }

    /// <summary>The player chose to replace a damaged cloud save with this device's state.</summary>
    public void ReplaceDamagedCloud()
    {
        canSave = true;
        SetAndUpload(chosen: true);
    }

    public void UnlockAchievement(string achievementId)
    {
        if (!Services.IsAuthenticated)
        {
            DLog.LogError("Cannot unlock achievement: Not signed in.");
            return;
        }
        Services.ReportAchievement(achievementId, 100, ok =>
            DLog.Log((ok ? "🏆 Achievement unlocked: " : "⚠️ Failed to unlock: ") + achievementId));
    }

    public void IncrementEvent(string eventId, uint incrementBy = 1)
    {
        if (!Services.IsAuthenticated)
        {
            DLog.LogWarning("Cannot increment event: Not signed in.");
            return;
        }
        Services.IncrementEvent(eventId, incrementBy);
        DLog.Log(string.Format(CultureInfo.InvariantCulture, "📈 Event incremented: {0} (+{1})", eventId, incrementBy));
    }

    // ---- applying a cloud record --------------------------------------------------------------

    /// <summary>
    /// Replaces the device's registered state with the record's, key by key, except that the
    /// device's picture progress is merged in cell by cell (<see cref="PictureProgress.Merge"/>), and
    /// commits it in one store transaction together with "LastSaveTime" = <paramref name="lastSaveTime"/>
    /// (when given): a process killed meanwhile leaves all the old state or all the new. Then makes
    /// the record this device's, uploads it, raises <see cref="RecordApplied"/> and opens the gate.
    /// </summary>
    public void UseDownload(SaveFile cloud, DateTime? lastSaveTime = null)
    {
        cloud = PictureProgress.Merge(cloud, LocalSaveHelper.StateRecord());
        var secure = SaveManager.Secure;
        using (secure.Store.DeferSaves())
        using (SaveManager.Plain.DeferSaves())
        {
            if (lastSaveTime is { } when) PlainPreferences.SetString(LocalSaveHelper.LastSaveTimeKey, DateText.Write(when));
            Apply(cloud, secure);
        }
        SaveManager.SavePrefs();

        cloud.LastPlayerDeviceID = PlainPreferences.GetString(LocalSaveHelper.DeviceIdKey, "");
        cloud.SaveDate = PlainPreferences.HasKey(LocalSaveHelper.LastSaveTimeKey)
            ? PlainPreferences.GetString(LocalSaveHelper.LastSaveTimeKey, "")
            : DateText.Write(LocalSaveHelper.UtcNow());
        (cloud.GameServicesUserID, cloud.GameServicesUserName) = LocalSaveHelper.Player();
        cloud.Checksum = SaveIntegrity.CalculateChecksum(cloud);
        SaveGame(cloud);

        SetStatus("Profile_StatusApplied");
        C.RecordApplied?.Invoke();
        canSave = true;
    }

    private static void Apply(SaveFile cloud, SecurePreferences secure)
    {
        var handled = new HashSet<string>(StringComparer.Ordinal);
        foreach (string name in SaveManager.intKeys.ToArray())
        {
            if (!secure.HasKey(name)) continue;
            if (cloud.Ints.TryGetValue(name, out int value))
            {
                handled.Add(name);
                if (secure.GetInt(name) != value) secure.SetInt(name, value);
            }
            else SaveManager.DeleteData(name);
        }
        foreach (string name in SaveManager.dateKeys.ToArray())
        {
            if (!secure.HasKey(name)) continue;
            if (!cloud.Dates.TryGetValue(name, out string? text))
            {
                SaveManager.DeleteData(name);
                continue;
            }
            if (DateText.Write(secure.GetDateTime(name, DateTime.MinValue)) == text) continue;
            if (DateText.TryParse(text, out DateTime date))
            {
                handled.Add(name);
                SaveManager.SetDateValue(name, date);
            }
            else
            {
                SaveManager.DeleteData(name);
                cloud.Dates.Remove(name);
            }
        }
        foreach (string name in SaveManager.stringKeys.ToArray())
        {
            if (!secure.HasKey(name)) continue;
            if (cloud.Strings.TryGetValue(name, out string? value))
            {
                handled.Add(name);
                if (secure.GetString(name) != (value ?? "")) secure.SetString(name, value ?? "");
            }
            else SaveManager.DeleteData(name);
        }

        foreach (var (name, value) in cloud.Ints)
            if (!handled.Contains(name) && Storable(name)) SaveManager.SetItem(name, value);
        foreach (var (name, text) in cloud.Dates)
            if (!handled.Contains(name) && Storable(name) && DateText.TryParse(text, out DateTime date)) SaveManager.SetDateValue(name, date);
        foreach (var (name, value) in cloud.Strings)
            if (!handled.Contains(name) && Storable(name)) SaveManager.SetData(name, value ?? "");
    }

    /// <summary>A record's key name the registry can hold: not empty, no blank or comma, not a list's own name.</summary>
    private static bool Storable(string name)
    {
        if (name is SaveManager.IntKeysName or SaveManager.DateKeysName or SaveManager.StringKeysName)
        {
            DLog.LogError(string.Format(CultureInfo.InvariantCulture, StringListKeyWarning, name));
            return false;
        }
        if (name.Length > 0 && !name.Any(c => c == ',' || char.IsWhiteSpace(c))) return true;
        DLog.LogError($"Record entry \"{name}\" skipped: key names must be non-empty, without blanks or commas");
        return false;
    }
}
