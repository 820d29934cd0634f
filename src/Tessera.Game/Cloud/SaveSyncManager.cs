using System.Globalization;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Cloud;

/// <summary>The two synchronisation dialogs, as the decision rule drives them.</summary>
public interface ISyncDialogs
{
    /// <summary>Shows the conflict dialog with both records; exactly one of the two actions runs on a choice.</summary>
    void ShowConflict(SaveFile cloud, SaveFile local, Action chooseCloud, Action chooseLocal);
    /// <summary>Shows the new-player dialog with the cloud record.</summary>
    void ShowNewUser(SaveFile cloud, Action chooseCloud, Action chooseLocal);
}

/// <summary>
/// Decides at start-up and on every return from the background whether the device's state, the
/// cloud record or the player's choice wins, and holds back uploads until it has decided.
/// </summary>
public sealed class SaveSyncManager
{
    public const string PlayedListKey = PlayedList.Key;

    public SaveFile? localSave;
    public SaveFile? cloudSave;
    public string currentDeviceID = "";
    public bool isAnonymous;

    private readonly CloudSaveManager cloud;
    private readonly ISyncDialogs dialogs;
    private int requests;
    private int answeredUpTo;
    private bool dialogOpen;

    /// <summary>A dialog is waiting for the player.</summary>
    public bool IsAsking => dialogOpen;

    public SaveSyncManager(CloudSaveManager cloud, ISyncDialogs dialogs)
    {
        this.cloud = cloud;
        this.dialogs = dialogs;
    }

    /// <summary>Makes the player id when missing and runs the first comparison.</summary>
    public void Start(Random? random = null)
    {
        if (EM.HasExtraPrivacy)
        {
            Anonymous();
            return;
        }
        currentDeviceID = EnsurePlayerId(random ?? Random.Shared);
        TrySyncSave();
    }

    /// <summary>The device's player id, made once per installation.</summary>
    public static string EnsurePlayerId(Random random)
    {
        if (!PlainPreferences.HasKey(LocalSaveHelper.DeviceIdKey))
        {
            PlainPreferences.SetString(LocalSaveHelper.DeviceIdKey, NewPlayerId(random));
            PlainPreferences.Save();
        }
        return PlainPreferences.GetString(LocalSaveHelper.DeviceIdKey, "");
    }

    /// <summary>A fresh player id of three draws from <paramref name="random"/>.</summary>
    public static string NewPlayerId(Random random) => MakePlayerId(random.Next(0, 999_999), random.Next(0, 999_999_999), random.Next(0, 999_999_999));

    /// <summary>The id text of three draws: "000.000", ":", "0000-00000", ".", "000000000".</summary>
    public static string MakePlayerId(int first, int second, int third) =>
        first.ToString("000.000", CultureInfo.InvariantCulture) + ":" +
        second.ToString("0000-00000", CultureInfo.InvariantCulture) + "." +
        third.ToString("000000000", CultureInfo.InvariantCulture);

    /// <summary>Reads the local record and asks for the cloud one; the decision follows its arrival.</summary>
    public void TrySyncSave()
    {
        if (dialogOpen) return;
        if (EM.HasExtraPrivacy)
        {
            Anonymous();
            return;
        }
        localSave = LocalSaveHelper.Load();
        if (localSave is not null && !SaveIntegrity.IsValid(localSave))
        {
            DLog.Log("Local save corrupted. Clearing it.");
            localSave = null;
        }
        if (localSave is null && HasProgress())
        {
            // Played without ever saving a record (never signed in): the device's progress must be weighed, not wiped.
            localSave = LocalSaveHelper.LoadImportantData();
        }
        if (!CloudSaveManager.isAuthenticated) return;

        int request = ++requests;
        cloud.SetStatus("Profile_StatusComparing");
        cloud.LoadGame(record =>
        {
            if (request <= answeredUpTo || dialogOpen)
            {
                DLog.Log("Cloud answer arrived after a decision; ignored");
                return;
            }
            cloudSave = record;
            CompareSavesAndDecide();
        });
    }

    /// <summary>The player must not be identified: no synchronisation, and the profile says why.</summary>
    private void Anonymous()
    {
        isAnonymous = true;
        cloud.SetStatus("Profile_StatusAnonymous");
    }

    /// <summary>Real progress on the device: a played level, a finished level or minutes played.</summary>
    private static bool HasProgress() =>
        SaveManager.GetDataValue(PlayedListKey).Any(c => c != ',' && !char.IsWhiteSpace(c)) ||
        SaveManager.GetIntValue(LocalSaveHelper.CompletedLevelsKey) > 0 ||
        SaveManager.GetIntValue(LocalSaveHelper.TimePlayedKey) > 0;

    public void CompareSavesAndDecide()
    {
        if (cloudSave is null)
        {
            if (cloud.CloudDamaged)
            {
                // Nothing overwrites a damaged cloud save until the player says so (profile screen).
                return;
            }
            if (localSave is null) Decided();
            else AutoLocal();
            return;
        }
        if (localSave is null)
        {
            if (cloudSave.isDeleted == 1) Decided();
            else PromptUserToLoadCloud();
            return;
        }
        if (cloudSave.LastPlayerDeviceID != currentDeviceID)
        {
            if (SameButPictures(cloudSave))
            {
                // Nothing the player could choose between: take the other side's pictures and go on.
                DLog.Log("The cloud save holds what this device holds: no question");
                cloud.MergeIntoDevice(cloudSave, rebuild: true);
                Decided();
                cloud.SetAndUpload();
            }
            else PromptUserToConflict();
        }
        else if (cloudSave.Checksum != localSave.Checksum)
        {
            Decided();
            AutoLocal();
        }
        else Decided();
    }

    /// <summary>
    /// The cloud record verifies and, once picture progress (and the played list it orders) is merged,
    /// holds every registered value as this device does.
    /// </summary>
    private static bool SameButPictures(SaveFile cloudRecord)
    {
        if (!SaveIntegrity.IsValid(cloudRecord)) return false;
        var state = LocalSaveHelper.StateRecord();
        var here = PictureProgress.Merge(state, cloudRecord);
        var there = PictureProgress.Merge(cloudRecord, state);
        here.Strings.Remove(PlayedList.Key);
        there.Strings.Remove(PlayedList.Key);
        return PictureProgress.SameMaps(here, there);
    }

    /// <summary>Uploads the device's state as a new record (when there is one) and opens the gate.</summary>
    public void AutoLocal()
    {
        if (localSave is not null)
        {
            var record = LocalSaveHelper.CreateSaveFile(true);
            localSave = cloudSave = record;
            cloud.SaveGame(record);
        }
        Decided();
    }

    public void PromptUserToLoadCloud()
    {
        Log("USE CLOUD::", cloudSave!);
        dialogOpen = true;
        cloud.SetStatus("Profile_StatusWaiting");
        dialogs.ShowNewUser(cloudSave!, () =>
        {
            DLog.Log("User Chose Cloud");
            Chose();
            OnUserChoseCloud();
            EM.Ads.HideBannerAd();
        }, () =>
        {
            DLog.Log("User Chose Local");
            KeepLocal();
        });
    }

    public void PromptUserToConflict()
    {
        Log("Conflict Local::", localSave!);
        Log("Conflict CLOUD::", cloudSave!);
        dialogOpen = true;
        cloud.SetStatus("Profile_StatusWaiting");
        // The dialog lists pictures too, so it gets the whole state, not the summary.
        dialogs.ShowConflict(cloudSave!, LocalSaveHelper.StateRecord(), () =>
        {
            Chose();
            OnUserChoseCloud();
        }, KeepLocal);
    }

    /// <summary>The device's balances and counters stay; the cloud's pictures are merged in before uploading.</summary>
    private void KeepLocal()
    {
        Chose();
        CloudSaveManager.canSave = true;
        if (SaveIntegrity.IsValid(cloudSave)) cloud.MergeIntoDevice(cloudSave!, rebuild: true);
        cloud.SetAndUpload(chosen: true);
    }

    /// <summary>Applies the cloud record when it verifies; otherwise keeps and uploads the device's state.</summary>
    public void OnUserChoseCloud()
    {
        if (SaveIntegrity.IsValid(cloudSave))
        {
            CloudSaveManager.canSave = true;
            cloud.UseDownload(cloudSave!, LocalSaveHelper.UtcNow());
        }
        else
        {
            DLog.Log("Back to Local...");
            AutoLocal();
        }
    }

    /// <summary>The dialog was closed without a choice (back key): the next comparison asks again.</summary>
    public void Dismissed()
    {
        dialogOpen = false;
        cloud.SetStatus("Profile_StatusNoChoice");
    }

    private void Chose()
    {
        dialogOpen = false;
        answeredUpTo = requests;
    }

    private void Decided()
    {
        CloudSaveManager.canSave = true;
        answeredUpTo = requests;
        if (cloud.StatusKey.key == "Profile_StatusComparing") cloud.SetStatus("Profile_StatusInStep");
    }

    private static void Log(string prefix, SaveFile record)
    {
        string local = DateText.TryParse(record.SaveDate, out var when)
            ? DateTime.SpecifyKind(when, DateTimeKind.Utc).ToLocalTime().ToString("O", CultureInfo.InvariantCulture)
            : "NOT FOUND";
        DLog.Log(prefix + record.LastPlayerDeviceID + " :: " + record.SaveDate + " :: " +
                 record.PlayTime.ToString(CultureInfo.InvariantCulture) + " :: " + local + " __ " + record.SaveDate);
    }
}
