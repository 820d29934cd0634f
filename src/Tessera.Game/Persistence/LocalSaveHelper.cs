using Tessera.Game.Foundation;

namespace Tessera.Game.Persistence;

/// <summary>
/// Builds save records from the device's state and keeps the plain preference "LastSaveTime",
/// whose presence means a local save exists.
/// </summary>
public static class LocalSaveHelper
{
    public const string LastSaveTimeKey = "LastSaveTime";
    public const string DeviceIdKey = "LPUID";
    public const string CompletedLevelsKey = "total_CompletedLevels";
    public const string TimePlayedKey = "total_TimePlayed";

    /// <summary>The device's UTC clock (tests set their own).</summary>
    public static Func<DateTime> UtcNow { get => LocalSaveClock.Of.UtcNow; set => LocalSaveClock.Of.UtcNow = value; }
    /// <summary>The signed-in game-services player's id and display name, empty when there is none.</summary>
    public static Func<(string Id, string Name)> Player { get => LocalSavePlayer.Of.Player; set => LocalSavePlayer.Of.Player = value; }
    /// <summary>A record with summary, identity and checksum, and empty maps (what the dialogs show).</summary>
    public static SaveFile LoadImportantData()
    {
        var (id, name) = Player();
        var record = new SaveFile
        {
            LastPlayerDeviceID = PlainPreferences.GetString(DeviceIdKey, ""),
            SaveDate = PlainPreferences.HasKey(LastSaveTimeKey) ? PlainPreferences.GetString(LastSaveTimeKey, "") : DateText.Write(UtcNow()),
            PlayTime = SaveManager.GetIntValue(TimePlayedKey),
            GameServicesUserID = id,
            GameServicesUserName = name,
            TotalLevelsBeaten = SaveManager.GetIntValue(CompletedLevelsKey),
            TotalSoftCurrency = SaveManager.GetIntValue("SoftCurrency"),
            TotalHardCurrency = SaveManager.GetIntValue("HardCurrency"),
            TotalWands = SaveManager.GetIntValue("MagicWand"),
            TotalBuckets = SaveManager.GetIntValue("Bucket"),
            TotalBombs = SaveManager.GetIntValue("Bomb"),
        };
        record.Checksum = SaveIntegrity.CalculateChecksum(record);
        return record;
    }

    /// <summary>
    /// A complete record of the device's state. With <paramref name="newSave"/> its date is now,
    /// otherwise that of the previous save. Writes the date to "LastSaveTime" (not flushed).
    /// </summary>
    public static SaveFile CreateSaveFile(bool newSave = false)
    {
        var record = StateRecord();
        if (newSave)
        {
            record.SaveDate = DateText.Write(UtcNow());
            record.Checksum = SaveIntegrity.CalculateChecksum(record);
        }
        PlainPreferences.SetString(LastSaveTimeKey, record.SaveDate ?? "");
        return record;
    }

    /// <summary>A complete record of the device's state as it is, dated by the previous save; writes nothing.</summary>
    public static SaveFile StateRecord()
    {
        var record = LoadImportantData();
        var secure = SaveManager.Secure;
        foreach (string name in SaveManager.intKeys)
            if (!record.Ints.ContainsKey(name) && secure.HasKey(name)) record.Ints.Add(name, secure.GetInt(name));
        foreach (string name in SaveManager.dateKeys)
            if (!record.Dates.ContainsKey(name) && secure.HasKey(name)) record.Dates.Add(name, DateText.Write(secure.GetDateTime(name, DateTime.MinValue)));
        foreach (string name in SaveManager.stringKeys)
            if (!record.Strings.ContainsKey(name) && secure.HasKey(name)) record.Strings.Add(name, secure.GetString(name));
        record.Checksum = SaveIntegrity.CalculateChecksum(record);
        return record;
    }

    /// <summary>The summary record when a local save exists, otherwise null.</summary>
    public static SaveFile? Load() => PlainPreferences.HasKey(LastSaveTimeKey) ? LoadImportantData() : null;

    /// <summary>Writes <paramref name="saveDate"/> under "LastSaveTime" and flushes the plain preferences.</summary>
    public static void Save(DateTime saveDate)
    {
        PlainPreferences.SetString(LastSaveTimeKey, DateText.Write(saveDate));
        PlainPreferences.Save();
    }
}

/// <summary>The state of <see cref="LocalSaveHelper"/> in the current game context.</summary>
internal sealed class LocalSaveClock
{
    public static LocalSaveClock Of => GameContext.Current.Slot<LocalSaveClock>();

    public Func<DateTime> UtcNow = () => GameClock.UtcNow;

    public static void Reset() => GameContext.Current.Reset<LocalSaveClock>();
}

/// <summary>The state of <see cref="LocalSaveHelper"/> in the current game context.</summary>
internal sealed class LocalSavePlayer
{
    public static LocalSavePlayer Of => GameContext.Current.Slot<LocalSavePlayer>();

    public Func<(string Id, string Name)> Player = () => ("", "");

    public static void Reset() => GameContext.Current.Reset<LocalSavePlayer>();
}
