using System.Security.Cryptography;
using Tessera.Game.Foundation;

namespace Tessera.Game.Persistence;

/// <summary>
/// Typed game state in the secure preferences, with the key registry: three lists naming every key
/// that holds an int, a date-time or a string, so the whole state can be walked.
/// <para>
/// Set-up: the game calls <see cref="Open"/> with its data folder (SQLite store plus installation
/// key); tests and tools call <see cref="InitInMemory"/> or <see cref="Init(SecurePreferences, IPreferenceStore?)"/>
/// with a store of their own. Each of these starts from a fresh registry. Used before any set-up,
/// it falls back to a memory store and logs a warning.
/// </para>
/// </summary>
public static class SaveManager
{
    public const string IntKeysName = "intKeys";
    public const string DateKeysName = "dateKeys";
    public const string StringKeysName = "stringKeys";

    /// <summary>The store and its key registry, one per game context; the store is closed with its game.</summary>
    private sealed class State : IDisposable
    {
        public SecurePreferences? secure;
        public IPreferenceStore? plain;
        public SqlitePreferenceStore? owned;
        public DataFolderLock? ownedLock;
        public readonly KeyList intKeyList = new(IntKeysName);
        public readonly KeyList dateKeyList = new(DateKeysName);
        public readonly KeyList stringKeyList = new(StringKeysName);
        public int batches;
        public readonly List<PreferenceIntegrityReport> reports = [];
        public Action<PreferenceIntegrityReport>? OnIntegrityFailure;
        public readonly List<(string key, object[] args)> untold = [];
        public Action<StoreProblem>? StoreProblem;
        public bool initialized;
        public int together;

        public void Dispose() => Shutdown();
    }

    private static State S => GameContext.Current.Slot<State>();

    private static SecurePreferences? secure { get => S.secure; set => S.secure = value; }
    private static IPreferenceStore? plain { get => S.plain; set => S.plain = value; }
    private static SqlitePreferenceStore? owned { get => S.owned; set => S.owned = value; }
    private static DataFolderLock? ownedLock { get => S.ownedLock; set => S.ownedLock = value; }
    private static bool exitHooked;

    private static KeyList intKeyList => S.intKeyList;
    private static KeyList dateKeyList => S.dateKeyList;
    private static KeyList stringKeyList => S.stringKeyList;
    private static int batches { get => S.batches; set => S.batches = value; }

    /// <summary>
    /// A registered-name list in its stored order, with a set beside it so a lookup costs the same
    /// however many names there are; <see cref="dirty"/> while a batch holds back its write.
    /// </summary>
    private sealed class KeyList(string name) : IReadOnlyList<string>
    {
        public readonly string name = name;
        // A removed name leaves a hole, closed on the next read: a migration removing thousands of
        // names one by one costs one pass over the list, not one each.
        private readonly List<string?> order = [];
        private readonly Dictionary<string, int> at = new(StringComparer.Ordinal);
        private int holes;
        public bool dirty;

        public int Count => at.Count;

        public string this[int index]
        {
            get
            {
                Close();
                return order[index]!;
            }
        }

        public IEnumerator<string> GetEnumerator()
        {
            Close();
            foreach (var key in order) if (key != null) yield return key;
        }

        System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();

        public bool Contains(string key) => at.ContainsKey(key);

        public void Add(string key)
        {
            if (at.TryAdd(key, order.Count)) order.Add(key);
        }

        public bool Remove(string key)
        {
            if (!at.Remove(key, out int i)) return false;
            order[i] = null;
            holes++;
            return true;
        }

        private void Close()
        {
            if (holes == 0) return;
            order.RemoveAll(k => k is null);
            for (int i = 0; i < order.Count; i++) at[order[i]!] = i;
            holes = 0;
        }

        public void Clear()
        {
            at.Clear();
            order.Clear();
            holes = 0;
            dirty = false;
        }
    }
    private static List<PreferenceIntegrityReport> reports => S.reports;

    /// <summary>Secure data failed its integrity check (altered, or copied from another installation).</summary>
    public static event Action<PreferenceIntegrityReport>? OnIntegrityFailure { add => S.OnIntegrityFailure += value; remove => S.OnIntegrityFailure -= value; }

    /// <summary>Every integrity report since set-up, for listeners that subscribe late.</summary>
    public static IReadOnlyList<PreferenceIntegrityReport> IntegrityReports => reports;

    /// <summary>The store opened by <see cref="Open"/> keeps what is written (false: memory only, or not opened).</summary>
    public static bool IsPersistent => owned?.IsPersistent ?? false;

    /// <summary>
    /// What the player must be told about the store opened by <see cref="Open"/> (a damaged file
    /// kept aside, a read-only folder), as localisation keys with their arguments, the first time
    /// it is asked; empty afterwards.
    /// </summary>
    public static IReadOnlyList<(string key, object[] args)> TakeNotices()
    {
        var taken = untold.ToArray();
        untold.Clear();
        return taken;
    }

    private static List<(string key, object[] args)> untold => S.untold;

    /// <summary>Saving the store opened by <see cref="Open"/> failed, or its file was replaced while running.</summary>
    public static event Action<StoreProblem>? StoreProblem { add => S.StoreProblem += value; remove => S.StoreProblem -= value; }

    /// <summary>The store was opened read-only: the progress shows, nothing new is kept.</summary>
    public static bool IsReadOnly => owned?.ReadOnly ?? false;

    public static IReadOnlyList<string> intKeys { get { InitKeys(); return intKeyList; } }
    public static IReadOnlyList<string> dateKeys { get { InitKeys(); return dateKeyList; } }
    public static IReadOnlyList<string> stringKeys { get { InitKeys(); return stringKeyList; } }

    /// <summary>The three lists have been loaded from the store.</summary>
    public static bool initialized { get => S.initialized; private set => S.initialized = value; }

    /// <summary>The encrypting path every value of this class goes through.</summary>
    public static SecurePreferences Secure => secure ?? FallBack();

    /// <summary>The plain path: device settings and identities, in the clear.</summary>
    public static IPreferenceStore Plain => plain ?? FallBack().Store;

    // ---- set-up -------------------------------------------------------------------------------

    /// <summary>
    /// Opens the real store in <paramref name="dataFolder"/>: the SQLite database and the
    /// installation key beside it, then checks every secure value. Pending writes are saved when
    /// the process exits.
    /// </summary>
    public static void Open(string dataFolder)
    {
        try
        {
            DataFolder.Ensure(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogError($"Data folder {dataFolder} cannot be created ({e.Message})");
        }
        Shutdown();
        DataFolderLock? folderLock = null;
        if (!DataFolderLock.IsHeld(dataFolder))
        {
            // Two games on one folder would overwrite each other's key lists.
            folderLock = DataFolderLock.TryAcquire(dataFolder, out bool inUse);
            if (inUse) throw new DataFolderInUseException(Path.GetFullPath(dataFolder));
        }
        string storePath = Path.Combine(dataFolder, SqlitePreferenceStore.FileName);
        bool readOnly = File.Exists(storePath) && !DataFolder.IsWritable(dataFolder);
        // An emptied store beside a key that was in use held a player's progress: it is told, not taken for a first start.
        bool emptied = !readOnly && File.Exists(storePath) && new FileInfo(storePath).Length == 0
            && File.Exists(Path.Combine(dataFolder, InstallationKey.FileName));
        var key = InstallationKey.Load(dataFolder);
        var store = readOnly ? SqlitePreferenceStore.OpenReadOnly(storePath) : SqlitePreferenceStore.Open(storePath);
        int secureRows = store.Keys.Count(k => k.StartsWith(SecurePreferences.RowPrefix, StringComparison.Ordinal));
        int unreadable = Init(new SecurePreferences(store, key.Key), store);
        CryptographicOperations.ZeroMemory(key.Key);
        owned = store;
        ownedLock = folderLock;
        store.Problem += RelayStoreProblem;
        if (readOnly) untold.Add(("Notice_ReadOnlyFolder", [Path.GetFullPath(dataFolder)]));
        else if (store.OpenedReadOnlyBecause is { } why)
            untold.Add(why == StoreProblemKind.DiskFull ? ("Notice_DiskFull", []) : ("Notice_ReadOnlyFolder", [Path.GetFullPath(dataFolder)]));
        else if (!store.IsPersistent) untold.Add(("Notice_NotKept", [Path.GetFullPath(dataFolder)]));
        if (store.DamagedKeptAs is { } keptStore)
            untold.Add(store.CarriedOver > 0 ? ("Notice_PrefsRepaired", [keptStore]) : ("Notice_PrefsDamaged", [keptStore]));
        else if (emptied)
            untold.Add(("Notice_PrefsDamaged", [Path.GetFullPath(storePath)]));
        if (!store.ReadOnly && secureRows > 0 && unreadable == secureRows)
            StartAfreshWithNewKey(dataFolder, store, key.DamagedKeptAs);
        else if (!store.ReadOnly && unreadable > 0 && store.DamagedKeptAs is null && store.CopyAside() is { } copy)
        {
            // Some values did not pass their check (the file was damaged in place): they read as defaults,
            // and the file as it was is kept for whoever can still read more of it.
            DLog.LogError($"{unreadable} of {secureRows} saved values could not be read; the store as it was is kept as {copy}");
            untold.Add(("Notice_PrefsRepaired", [copy]));
        }
        else if (key.DamagedKeptAs is { } keptKey)
            DLog.LogWarning($"Installation key replaced (old one kept as {keptKey}); the store held no secure values");
        if (!exitHooked)
        {
            exitHooked = true;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Shutdown();
        }
    }

    /// <summary>
    /// Not one secure value can be read with the installation key (the key file was damaged or
    /// replaced, or the store came from another installation): the key and a copy of the store are
    /// kept aside, a new key is made and the store keeps only its plain settings (its old rows too,
    /// when no copy could be written). The device no longer counts as having a local save, so a
    /// cloud record is offered rather than overwritten.
    /// </summary>
    private static void StartAfreshWithNewKey(string dataFolder, SqlitePreferenceStore store, string? keyKeptAs)
    {
        string? storeKeptAs = store.CopyAside();
        // A key replaced on open is new already; one that reads but opens nothing is replaced now.
        var key = keyKeptAs is null ? InstallationKey.Replace(dataFolder) : InstallationKey.Load(dataFolder) with { DamagedKeptAs = keyKeptAs };
        if (storeKeptAs is not null)
            foreach (string row in store.Keys.Where(k => k.StartsWith(SecurePreferences.RowPrefix, StringComparison.Ordinal)).ToArray())
                store.DeleteKey(row);
        store.DeleteKey(LocalSaveHelper.LastSaveTimeKey);
        store.Save();
        secure!.IntegrityFailed -= Relay;
        secure = new SecurePreferences(store, key.Key);
        secure.IntegrityFailed += Relay;
        CryptographicOperations.ZeroMemory(key.Key);
        storeKeptAs ??= store.Path;
        DLog.LogError($"No saved value could be read with the installation key; key kept as {key.DamagedKeptAs}, store as {storeKeptAs}; starting afresh");
        untold.Add(("Notice_KeyDamaged", [key.DamagedKeptAs ?? "", storeKeptAs ?? ""]));
    }

    private static void RelayStoreProblem(StoreProblem problem) => S.StoreProblem?.Invoke(problem);

    /// <summary>Uses a memory store with a random key; returns the store so tests can inspect it.</summary>
    public static MemoryPreferenceStore InitInMemory()
    {
        var store = new MemoryPreferenceStore();
        Init(new SecurePreferences(store, RandomNumberGenerator.GetBytes(InstallationKey.Length)), store);
        return store;
    }

    /// <summary>
    /// Uses the given wrapper for game state and <paramref name="plainStore"/> (default: the
    /// wrapper's own store) for plain preferences, then checks every secure value.
    /// </summary>
    /// <returns>How many secure values fail the check.</returns>
    public static int Init(SecurePreferences securePrefs, IPreferenceStore? plainStore = null)
    {
        Shutdown();
        secure = securePrefs;
        plain = plainStore ?? securePrefs.Store;
        securePrefs.IntegrityFailed += Relay;
        return securePrefs.VerifyAll();
    }

    /// <summary>Saves pending writes, closes a store opened by <see cref="Open"/> and forgets the registry.</summary>
    public static void Shutdown()
    {
        if (secure is not null)
        {
            SavePrefs();
            secure.IntegrityFailed -= Relay;
        }
        if (owned is not null) owned.Problem -= RelayStoreProblem;
        owned?.Dispose();
        owned = null;
        untold.Clear();
        ownedLock?.Dispose();
        ownedLock = null;
        secure = null;
        plain = null;
        initialized = false;
        intKeyList.Clear();
        dateKeyList.Clear();
        stringKeyList.Clear();
        batches = 0;
        reports.Clear();
    }

    private static void Relay(PreferenceIntegrityReport report)
    {
        reports.Add(report);
        S.OnIntegrityFailure?.Invoke(report);
    }

    private static SecurePreferences FallBack()
    {
        DLog.LogWarning("SaveManager used before a preference store was opened; values live in memory only");
        InitInMemory();
        return secure!;
    }

    // ---- int ----------------------------------------------------------------------------------

    public static int SetValue(int value, string name)
    {
        AddIntKey(name);
        Secure.SetInt(name, value);
        return value;
    }

    public static int SetValue(ref int value, string name, int newValue)
    {
        value = newValue;
        return SetValue(newValue, name);
    }

    public static void SaveValue(string name, int newValue) => SetValue(newValue, name);

    public static int GetValue(ref int value, string name, int defaultValue = 0)
    {
        if (defaultValue != 0) AddIntKey(name);
        value = Secure.GetInt(name, defaultValue);
        return value;
    }

    public static int GetIntValue(string key) => Secure.GetInt(key, 0);
    public static void SetItem(string key, int value = 0) => SetValue(value, key);
    public static int GetItemValue(string key) => Secure.GetInt(key, 0);
    public static bool HasItem(string key) => Secure.GetInt(key, 0) != 0;

    // ---- bool (never registered) --------------------------------------------------------------

    public static void SetValue(bool value, string name) => Secure.SetBool(name, value);

    public static bool SetValue(ref bool value, string name, bool newValue)
    {
        value = newValue;
        Secure.SetBool(name, newValue);
        return newValue;
    }

    public static bool GetValue(ref bool value, string name, bool defaultValue = false)
    {
        value = Secure.GetBool(name, defaultValue);
        return value;
    }

    // ---- date-time ----------------------------------------------------------------------------

    public static void SetValue(DateTime value, string name)
    {
        AddDateKey(name);
        Secure.SetDateTime(name, value);
    }

    public static void SetDateValue(string name, DateTime value) => SetValue(value, name);

    public static DateTime SetValue(ref DateTime value, string name, DateTime newValue)
    {
        value = newValue;
        SetValue(newValue, name);
        return newValue;
    }

    public static DateTime GetValue(ref DateTime value, string name)
    {
        value = Secure.GetDateTime(name, DateTime.MinValue);
        return value;
    }

    public static DateTime GetValue(ref DateTime value, string name, DateTime defaultValue)
    {
        if (defaultValue != DateTime.MinValue && defaultValue != DateTime.MaxValue) AddDateKey(name);
        value = Secure.GetDateTime(name, defaultValue);
        return value;
    }

    // ---- string -------------------------------------------------------------------------------

    public static void SetValue(string value, string name) => SetString(name, value);

    public static string SetValue(string? value, string name, string newValue)
    {
        SetString(name, newValue);
        return newValue;
    }

    public static string GetValue(string? value, string name, string defaultValue = "") => GetString(name, defaultValue);

    public static string GetString(string name, string defaultValue = "")
    {
        if (!string.IsNullOrEmpty(defaultValue)) AddStringKey(name);
        return Secure.GetString(name, defaultValue ?? "");
    }

    public static void SetString(string name, string newValue)
    {
        AddStringKey(name);
        Secure.SetString(name, newValue);
    }

    public static void SetData(string key, string value) => SetString(key, value);
    public static string GetDataValue(string key) => Secure.GetString(key, "");

    // ---- double (never registered) ------------------------------------------------------------

    public static void SetValue(double value, string name) => Secure.SetDouble(name, value);

    public static double SetValue(ref double value, string name, double newValue)
    {
        value = newValue;
        Secure.SetDouble(name, newValue);
        return newValue;
    }

    public static double GetValue(ref double value, string name, double defaultValue = 0.0)
    {
        value = Secure.GetDouble(name, defaultValue);
        return value;
    }

    // ---- keys and the registry ----------------------------------------------------------------

    /// <summary>True when the secure preferences hold a value of any type under the key.</summary>
    public static bool VarExists(string key) => Secure.HasKey(key);

    public static void DeleteData(string key)
    {
        RemoveKey(key, true);
        // Also removes a stored value that fails its integrity check.
        Secure.DeleteKey(key);
    }

    public static void AddIntKey(string value, bool save = true) => Register(intKeyList, value, save);
    public static void AddDateKey(string value, bool save = true) => Register(dateKeyList, value, save);
    public static void AddStringKey(string value, bool save = true) => Register(stringKeyList, value, save);

    /// <summary>Unregisters a name from every list that holds it.</summary>
    public static void RemoveKey(string value, bool save = true)
    {
        InitKeys();
        foreach (var list in new[] { intKeyList, dateKeyList, stringKeyList })
            if (list.Remove(value) && save) WriteList(list);
    }

    /// <summary>
    /// Holds back the registered-name lists' writes until the returned scope ends, then writes each
    /// changed list once: many keys registered in a row (a migration) cost one write, not one each.
    /// </summary>
    public static IDisposable BatchKeyLists()
    {
        InitKeys();
        batches++;
        return new Batch();
    }

    private sealed class Batch : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            if (--batches > 0) return;
            foreach (var list in new[] { intKeyList, dateKeyList, stringKeyList })
                if (list.dirty) WriteList(list);
        }
    }

    /// <summary>Loads the three lists from the store, once.</summary>
    public static void InitKeys()
    {
        if (initialized) return;
        var prefs = Secure;
        LoadList(prefs, intKeyList);
        LoadList(prefs, dateKeyList);
        LoadList(prefs, stringKeyList);
        initialized = true;
    }

    public static void SaveAllLists()
    {
        InitKeys();
        WriteList(intKeyList);
        WriteList(dateKeyList);
        WriteList(stringKeyList);
    }

    /// <summary>Writes every pending preference, plain and secure, to permanent storage (at the end of a <see cref="SaveTogether"/> group inside one).</summary>
    public static void SavePrefs()
    {
        if (together > 0) return;
        var plainStore = Plain;
        plainStore.Save();
        if (!ReferenceEquals(Secure.Store, plainStore)) Secure.Store.Save();
    }

    /// <summary>
    /// Holds every save back until the returned handle is disposed, which saves once: the writes in
    /// between reach the disk in one commit, or none of them does.
    /// </summary>
    public static IDisposable SaveTogether()
    {
        together++;
        var held = new[] { Secure.Store.DeferSaves(), Plain.DeferSaves() };
        return new Group(held);
    }

    private static int together { get => S.together; set => S.together = value; }

    private sealed class Group(IDisposable[] held) : IDisposable
    {
        private bool done;

        public void Dispose()
        {
            if (done) return;
            done = true;
            foreach (var h in held) h.Dispose();
            together--;
            SavePrefs();
        }
    }

    /// <summary>Saves writes that have waited long enough; call once a frame.</summary>
    public static void SaveIfDue()
    {
        if (secure is null || together > 0) return;
        plain?.SaveIfDue();
        if (!ReferenceEquals(secure.Store, plain)) secure.Store.SaveIfDue();
    }

    private static void LoadList(SecurePreferences prefs, KeyList list)
    {
        list.Clear();
        if (!prefs.HasKey(list.name)) return;
        string text = new(prefs.GetString(list.name, "").Where(c => !char.IsWhiteSpace(c)).ToArray());
        foreach (string name in text.Split(','))
        {
            if (name.Length > 0) list.Add(name);
        }
    }

    private static void Register(KeyList list, string name, bool save)
    {
        InitKeys();
        if (list.Contains(name)) return;
        if (string.IsNullOrEmpty(name) || name.Any(c => c == ',' || char.IsWhiteSpace(c)))
        {
            // Such a name would come back as other names from the stored list text.
            DLog.LogError($"Key \"{name}\" cannot be registered in {list.name}: names must be non-empty, without blanks or commas");
            return;
        }
        list.Add(name);
        if (save) WriteList(list);
    }

    private static void WriteList(KeyList list)
    {
        if (batches > 0)
        {
            list.dirty = true;
            return;
        }
        list.dirty = false;
        Secure.SetString(list.name, string.Join(", ", list));
    }
}
