using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Cloud;

/// <summary>
/// The synchronisation dialogs and the profile screen as popups of the shell's popup manager:
/// "CloudConflict_popup" (both records side by side), "NewuserCloud_Popup" (the cloud record only)
/// and "Profile-Popup" (signed in or out, the cloud folder, what last happened, opened with F4).
/// </summary>
public sealed class SyncPopups : ISyncDialogs
{
    public const string Conflict = "CloudConflict_popup";
    public const string NewUser = "NewuserCloud_Popup";
    public const string Profile = "Profile-Popup";

    /// <summary>What the dialog being opened shows and does.</summary>
    internal sealed record Request(SaveFile Cloud, SaveFile? Local, Action ChooseCloud, Action ChooseLocal, Action Dismissed);

    /// <summary>The question being asked, one per game context.</summary>
    private sealed class Asking
    {
        public Request? pending;
    }

    private static Asking Ask => GameContext.Current.Slot<Asking>();

    internal static Request? pending { get => Ask.pending; set => Ask.pending = value; }

    /// <summary>Runs when a dialog is closed without a choice (the back key).</summary>
    public Action dismissed = () => { };

    public void ShowConflict(SaveFile cloud, SaveFile local, Action chooseCloud, Action chooseLocal) =>
        Show(Conflict, new Request(cloud, local, chooseCloud, chooseLocal, dismissed));

    public void ShowNewUser(SaveFile cloud, Action chooseCloud, Action chooseLocal) =>
        Show(NewUser, new Request(cloud, null, chooseCloud, chooseLocal, dismissed));

    private static void Show(string name, Request request)
    {
        pending = request;
        if (PopupManager.Instance is { } popups) popups.CallForPopup(name);
        else DLog.LogError("No popup manager to ask the player about the cloud save");
    }

    public static void RegisterTemplates(TemplateRegistry? registry)
    {
        if (registry == null) return;
        registry.Register(ShellPopups.Address(Conflict), new Template(Conflict, go => BuildDialog(go, "Cloud_ConflictTitle", showLocal: true)));
        registry.Register(ShellPopups.Address(NewUser), new Template(NewUser, go => BuildDialog(go, "Cloud_NewUserTitle", showLocal: false)));
        registry.Register(ShellPopups.Address(Profile), new Template(Profile, BuildProfile));
    }

    // ---- the two dialogs ----------------------------------------------------------------------

    private const int RowSlots = 9;

    private static void BuildDialog(GameObject go, string titleKey, bool showLocal)
    {
        var card = UIKit.Dialog<Popup>(go, titleKey, "", out var popup, height: 1040);
        var view = go.AddComponent<SyncDialogView>();
        view.popup = popup;
        float labelX = showLocal ? 0.2f : 0.3f, cloudX = showLocal ? 0.84f : 0.72f;
        if (showLocal) UIKit.Label("LocalHeader", card.transform, "Cloud_ThisDevice", 38, UIKit.Accent).Place(0.52f, 0.81f, 290, 60);
        UIKit.Label("CloudHeader", card.transform, "Cloud_Cloud", 38, UIKit.Accent).Place(cloudX, 0.81f, 290, 60);
        for (int i = 0; i < RowSlots; i++)
        {
            float y = 0.745f - 0.057f * i;
            view.labels[i] = UIKit.Plain("Label" + i, card.transform, "", 30, UIKit.Ink);
            view.labels[i]!.Place(labelX, y, 330, 60);
            if (showLocal) view.local[i] = UIKit.Plain("Local" + i, card.transform, "", 30, UIKit.Ink);
            view.local[i]?.Place(0.52f, y - 0.012f, 290, 90);
            view.cloud[i] = UIKit.Plain("Cloud" + i, card.transform, "", 30, UIKit.Ink);
            view.cloud[i]!.Place(cloudX, y - 0.012f, 290, 90);
        }
        UIKit.Label("MergeNote", card.transform, "Cloud_MergeNote", 26, UIKit.Ink).Place(0.5f, 0.185f, 820, 104);
        UIKit.Button("KeepLocal", card.transform, "Cloud_KeepLocal", () => view.Choose(r => r.ChooseLocal), new Color(0.55f, 0.57f, 0.62f))
            .Place(0.27f, 0.08f, 390, 110);
        UIKit.Button("KeepCloud", card.transform, "Cloud_KeepCloud", () => view.Choose(r => r.ChooseCloud)).Place(0.73f, 0.08f, 390, 110);
        popup.onDisable += view.Closed;
    }

    /// <summary>The dialog's values, filled from the request each time it opens.</summary>
    private sealed class SyncDialogView : MonoBehaviour
    {
        public Popup? popup;
        public readonly Text?[] labels = new Text?[RowSlots];
        public readonly Text?[] local = new Text?[RowSlots];
        public readonly Text?[] cloud = new Text?[RowSlots];
        private Request? request;
        private bool chosen;

        protected override void OnEnable()
        {
            request = pending;
            chosen = false;
            if (request == null) return;
            var rows = SummaryRows(request.Local, request.Cloud);
            for (int i = 0; i < RowSlots; i++)
            {
                var row = i < rows.Count ? rows[i] : null;
                if (labels[i] != null) labels[i]!.text = row is null ? "" : Localization.Text(row.Key);
                if (local[i] != null) local[i]!.text = row?.Local ?? "";
                if (cloud[i] != null) cloud[i]!.text = row?.Cloud ?? "";
            }
        }

        public void Choose(Func<Request, Action> which)
        {
            if (request == null || chosen) return;
            chosen = true;
            popup?.Close();
            which(request)();
        }

        public void Closed()
        {
            if (request != null && !chosen) request.Dismissed();
            request = null;
        }
    }

    /// <summary>One line of a dialog: its label's key, this device's value (null without a local column) and the cloud's.</summary>
    public sealed record SummaryRow(string Key, string? Local, string Cloud);

    private const string NotFound = "NOT FOUND";

    /// <summary>
    /// The lines a dialog shows, in the player's language: pictures finished and started, coins,
    /// gems, wands, buckets, bombs and play time (with a local record only those that differ),
    /// then the save times, to the second when both fall in one minute.
    /// </summary>
    public static List<SummaryRow> SummaryRows(SaveFile? local, SaveFile cloud)
    {
        var rows = new List<SummaryRow>();
        void Add(string key, Func<SaveFile, string> value)
        {
            string cloudValue = value(cloud);
            string? localValue = local is null ? null : value(local);
            if (local is null || localValue != cloudValue) rows.Add(new SummaryRow(key, localValue, cloudValue));
        }
        static int Pictures(SaveFile r, Func<int, bool> which) => PictureProgress.Pictures(r).Count(l => which(PictureProgress.PercentOf(r, l)));
        Add("Cloud_Finished", r => Shown.Number(Pictures(r, p => p == 100)));
        Add("Cloud_Started", r => Shown.Number(Pictures(r, p => p is > 0 and < 100)));
        Add("Cloud_Coins", r => Shown.Number(r.TotalSoftCurrency));
        Add("Cloud_Gems", r => Shown.Number(r.TotalHardCurrency));
        Add("Cloud_Wands", r => Shown.Number(r.TotalWands));
        Add("Cloud_Buckets", r => Shown.Number(r.TotalBuckets));
        Add("Cloud_Bombs", r => Shown.Number(r.TotalBombs));
        Add("Cloud_PlayTime", r => Shown.Decimal(r.PlayTime / 60.0, 2) + Localization.Text("General_Hours"));
        bool seconds = local != null && DateText.TryParse(local.SaveDate, out var l) && DateText.TryParse(cloud.SaveDate, out var c) &&
            l.Date == c.Date && l.Hour == c.Hour && l.Minute == c.Minute;
        rows.Add(new SummaryRow("Cloud_LastSave", local is null ? null : TwoLines(LocalTime(local.SaveDate, seconds)), TwoLines(LocalTime(cloud.SaveDate, seconds))));
        return rows;
    }

    /// <summary>Date and clock on two lines, so both columns fit beside each other.</summary>
    private static string TwoLines(string date)
    {
        int blank = date.LastIndexOf(' ');
        return blank > 0 && date != NotFound ? date[..blank] + "\n" + date[(blank + 1)..] : date;
    }

    /// <summary>A record's save date (UTC date text) in local time and the player's date form; "NOT FOUND" when it does not parse.</summary>
    public static string LocalTime(string? saveDate, bool seconds = false)
    {
        if (!DateText.TryParse(saveDate, out var when)) return NotFound;
        var local = DateTime.SpecifyKind(when, DateTimeKind.Utc).ToLocalTime();
        string text = Extensions.GetDateLocalized(local);
        if (!seconds) return text;
        string clock = local.ToString("HH:mm", CultureInfo.InvariantCulture);
        int at = text.LastIndexOf(clock, StringComparison.Ordinal);
        return at < 0 ? text : text.Insert(at + clock.Length, local.ToString(":ss", CultureInfo.InvariantCulture));
    }

    // ---- the profile screen -------------------------------------------------------------------

    private static void BuildProfile(GameObject go)
    {
        var card = UIKit.Dialog<Popup>(go, "Profile_Title", "", out var popup, height: 950);
        var view = go.AddComponent<ProfileView>();
        view.state = UIKit.Plain("State", card.transform, "", 40, UIKit.Ink);
        view.state.Place(0.5f, 0.72f, 820, 70);
        UIKit.Label("FolderLabel", card.transform, "Profile_Folder", 32, UIKit.Ink).Place(0.5f, 0.62f, 820, 50);
        view.folder = UIKit.Plain("Folder", card.transform, "", 28, UIKit.Ink);
        view.folder.Place(0.5f, 0.56f, 820, 50);
        view.status = UIKit.Plain("Status", card.transform, "", 32, UIKit.Accent);
        view.status.Place(0.5f, 0.45f, 820, 60);
        view.replace = UIKit.Button("Replace", card.transform, "Profile_ReplaceDamaged", () => CloudSync.ReplaceDamagedCloud()).Place(0.5f, 0.31f, 560, 100).gameObject;
        view.compare = UIKit.Button("Compare", card.transform, "Profile_Compare", () =>
        {
            popup.Close();
            CloudSync.Sync?.TrySyncSave();
        }).Place(0.5f, 0.31f, 560, 100).gameObject;
        var signButton = UIKit.Button("Sign", card.transform, "Profile_SignIn", () => CloudSync.ToggleSignIn());
        signButton.Place(0.27f, 0.12f, 390, 110);
        view.signLabel = signButton.gameObject.GetComponentInChildren<LocalizedText>(includeInactive: true);
        UIKit.Button("Close", card.transform, "Button_Close", popup.Close, new Color(0.55f, 0.57f, 0.62f)).Place(0.73f, 0.12f, 390, 110);
    }

    /// <summary>Keeps the profile screen's lines current while it is shown.</summary>
    private sealed class ProfileView : MonoBehaviour
    {
        public Text? state, folder, status;
        public GameObject? replace, compare;
        public LocalizedText? signLabel;

        protected override void OnEnable() => Refresh();
        protected override void LateUpdate() => Refresh();

        private void Refresh()
        {
            var cloud = CloudSaveManager.Instance;
            bool signedIn = CloudSaveManager.isAuthenticated && cloud != null;
            if (state != null) state.text = signedIn ? Localization.Text("Profile_SignedIn", cloud!.Services.PlayerName) : Localization.Text("Profile_SignedOut");
            if (folder != null) folder.text = Shorten(CloudSync.CloudFolder, 44);
            if (status != null) status.text = cloud?.Status ?? "";
            bool damaged = signedIn && cloud!.CloudDamaged;
            // A dialog closed without a choice leaves the question open: it can be asked again here.
            bool undecided = signedIn && !damaged && !CloudSaveManager.canSave && CloudSync.Sync is { IsAsking: false, isAnonymous: false };
            if (replace != null && replace.activeSelf != damaged) replace.SetActive(damaged);
            if (compare != null && compare.activeSelf != undecided) compare.SetActive(undecided);
            string key = signedIn ? "Profile_SignOut" : "Profile_SignIn";
            if (signLabel != null && signLabel.key != key) signLabel.Set(key);
        }

        private static string Shorten(string text, int max) => text.Length <= max ? text : "…" + text[^(max - 1)..];
    }
}

/// <summary>
/// The cloud save as the running game uses it: one manager, the synchronisation once signed in,
/// the upload points (pause, quit, a finished level) and the profile screen's actions.
/// </summary>
public static class CloudSync
{
    /// <summary>The cloud sync started, one per game context.</summary>
    private sealed class Started
    {
        public SaveSyncManager? Sync;
        public FolderGameServices? Folder;
        public ISyncDialogs? dialogs;
    }

    private static Started St => GameContext.Current.Slot<Started>();

    public static SaveSyncManager? Sync { get => St.Sync; private set => St.Sync = value; }
    public static FolderGameServices? Folder { get => St.Folder; private set => St.Folder = value; }
    private static ISyncDialogs? dialogs { get => St.dialogs; set => St.dialogs = value; }

    public static string CloudFolder => Folder?.Profile.CloudFolder ?? "";

    /// <summary>
    /// The running game's cloud save: the profile of <paramref name="dataFolder"/> (its cloud folder
    /// replaced by <paramref name="cloudFolder"/> when given), the dialogs, the sign-in the splash
    /// uses, and the upload points. The caller points the level flow's upload at the manager returned.
    /// </summary>
    public static CloudSaveManager Start(GameObject services, string dataFolder, string? cloudFolder)
    {
        var profile = PlayerProfile.Load(dataFolder);
        if (cloudFolder != null)
        {
            profile.CloudFolder = Path.GetFullPath(cloudFolder);
            profile.Save();
        }
        SyncPopups.RegisterTemplates(PopupManager.DefaultLoader as TemplateRegistry);
        var cloud = Install(new FolderGameServices(profile, MainThread.Post), EM.Data.saveFileName, new SyncPopups());
        EM.CloudSignIn = cloud;
        EM.OnCloudSignedIn = SignedIn;
        services.AddComponent<CloudSyncPump>();
        return cloud;
    }

    /// <summary>Creates the manager over the desktop services; the shell's start-up signs in through it.</summary>
    public static CloudSaveManager Install(FolderGameServices services, string saveFileName, ISyncDialogs syncDialogs)
    {
        Folder = services;
        dialogs = syncDialogs;
        Sync = null;
        if (syncDialogs is SyncPopups popups) popups.dismissed = () => Sync?.Dismissed();
        return CloudSaveManager.Create(services, string.IsNullOrEmpty(saveFileName) ? "tessera_save" : saveFileName);
    }

    /// <summary>After a successful sign-in: starts the synchronisation, or compares again when it runs.</summary>
    public static void SignedIn()
    {
        var cloud = CloudSaveManager.Instance;
        if (cloud == null || dialogs == null) return;
        if (Sync == null)
        {
            Sync = new SaveSyncManager(cloud, dialogs);
            Sync.Start();
        }
        else Sync.TrySyncSave();
    }

    internal static void ToggleSignIn()
    {
        var cloud = CloudSaveManager.Instance;
        if (cloud == null || Folder == null) return;
        if (CloudSaveManager.isAuthenticated)
        {
            Folder.SignOut();
            CloudSaveManager.isAuthenticated = false;
            cloud.SetStatus("Profile_StatusSignedOut");
            DLog.Log("Signed out of the cloud save");
            return;
        }
        Folder.Profile.SignedIn = true;
        Folder.Profile.Save();
        cloud.SignIn(ok => { if (ok) SignedIn(); });
    }

    public static void ReplaceDamagedCloud() => CloudSaveManager.Instance?.ReplaceDamagedCloud();

    public static void ResetStatics()
    {
        Sync = null;
        Folder = null;
        dialogs = null;
        SyncPopups.pending = null;
    }
}

/// <summary>Uploads at the save points and compares again on every return from the background; F4 opens the profile.</summary>
public sealed class CloudSyncPump : MonoBehaviour
{
    public KeyCode profileKey = KeyCode.F4;

    protected override void Update()
    {
        if (Input.GetKeyDown(profileKey)) PopupManager.Instance?.CallForPopup(SyncPopups.Profile);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) CloudSaveManager.Instance?.SetAndUpload();
        else if (CloudSaveManager.isAuthenticated) CloudSync.Sync?.TrySyncSave();
    }

    protected override void OnApplicationQuit()
    {
        // The loop ends with this frame: answers must land now, not on a later one.
        if (CloudSync.Folder != null) CloudSync.Folder.AnswerAtOnce = true;
        CloudSaveManager.Instance?.SetAndUpload();
    }
}
