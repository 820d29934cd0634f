using System.Globalization;
using System.Text;
using Tessera.Game.Shell;

namespace Tessera.Game.Persistence.Cloud;

/// <summary>
/// The game's one gateway to the game services: sign-in, the saved game holding the cloud copy of
/// the save record, achievements and events, the upload gate, and applying a downloaded record.
/// </summary>
public sealed class CloudSaveManager : ICloudSignIn
{
    public const string StringListKeyWarning = "Record entry \"{0}\" skipped: it would replace the key registry";

    /// <summary>The first manager created.</summary>
    public static CloudSaveManager? Instance { get; private set; }
    /// <summary>The last sign-in's answer.</summary>
    public static bool isAuthenticated { get; set; }
    /// <summary>The upload gate: closed at every start until the synchronisation reaches a decision.</summary>
    public static bool canSave { get; set; }

    /// <summary>
    /// Raised after a cloud record replaced the device's state and was committed: balances,
    /// achievement counters and anything else kept in memory must be read again from the store.
    /// </summary>
    public static event Action? RecordApplied;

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
        RecordApplied = null;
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
            SetStatus(ok ? "Profile_StatusSignedIn" : "Profile_StatusNotSignedIn");
            onComplete(ok);
        });
    }

    /// <summary>
    /// Writes the record to the saved game; the result is only logged. Unless the player chose this
    /// device's state (<paramref name="chosen"/>), a record with less progress than the one in the
    /// cloud is not written.
    /// </summary>
    public void SaveGame(SaveFile data, bool chosen = false)
    {
        if (!isAuthenticated)
        {
            DLog.LogWarning("❌ Not signed in, can't save.");
            return;
        }
        byte[] bytes = SaveFileText.ToUtf8(data);
        int minutes = data.PlayTime;
        Services.Open(SaveFileName, (status, handle) =>
        {
            if (status != GameServicesStatus.Success || handle is null)
            {
                DLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "❌ Failed to open save: {0}", status));
                SetStatus("Profile_StatusUploadFailed", status.ToString());
                return;
            }
            if (chosen) Commit(handle, bytes, minutes);
            else Services.Read(handle, (readStatus, existing) =>
            {
                bool valid = false;
                var cloud = readStatus == GameServicesStatus.Success && existing.Length > 0 ? SaveFileText.Parse(existing, out _, out valid) : null;
                if (cloud is not null && valid && data.HasLessProgressThan(cloud))
                {
                    DLog.LogWarning("Upload refused: the cloud save holds more progress than this device");
                    SetStatus("Profile_StatusUploadRefused");
                    return;
                }
                Commit(handle, bytes, minutes);
            });
        });
    }

    private void Commit(SavedGameHandle handle, byte[] bytes, int minutes)
    {
        string description = "Auto save: " + DateTime.Now.ToString("u", CultureInfo.InvariantCulture);
        Services.Commit(handle, new SavedGameMetadata(description, DateTime.UtcNow, minutes), bytes, result =>
        {
            bool ok = result == GameServicesStatus.Success;
            DLog.Log(ok ? "✅ Game saved!" : "❌ Save failed");
            if (ok) SetStatus("Profile_StatusUploaded", DateTime.Now.ToString("HH:mm:ss", CultureInfo.InvariantCulture));
            else SetStatus("Profile_StatusUploadFailed", result.ToString());
            if (ok) CloudDamaged = false;
        });
    }

    /// <summary>
    /// Reads the saved game and calls back exactly once: with the record, or with null when there is
    /// none, the read failed, or the text is not a record whose checksum verifies (logged, never applied).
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
            Services.Read(handle, (readStatus, bytes) =>
            {
                if (readStatus != GameServicesStatus.Success)
                {
                    DLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "❌ Failed to read save data: {0}", readStatus));
                    onComplete(null);
                    return;
                }
                onComplete(Decode(bytes));
                DLog.Log("✅ Game loaded.");
            });
        });
    }

    private SaveFile? Decode(byte[] bytes)
    {
        CloudDamaged = false;
        if (bytes.Length == 0) return null;
        var record = SaveFileText.Parse(bytes, out string? error, out bool valid);
        if (record is not null && valid) return record;
        DLog.LogError("Cloud save is damaged and was not used: " + (error ?? "its checksum does not match"));
        CloudDamaged = true;
        SetStatus("Profile_StatusDamaged");
        return null;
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
    /// Replaces the device's registered state with the record's, key by key, and commits it in one
    /// store transaction together with "LastSaveTime" = <paramref name="lastSaveTime"/> (when given):
    /// a process killed meanwhile leaves all the old state or all the new. Then makes the record this
    /// device's, uploads it, raises <see cref="RecordApplied"/> and opens the gate.
    /// </summary>
    public void UseDownload(SaveFile cloud, DateTime? lastSaveTime = null)
    {
        cloud = cloud.Clone();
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
        RecordApplied?.Invoke();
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
