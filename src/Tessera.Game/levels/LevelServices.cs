using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// Calls the level flow makes into services that other subsystems own (music, analytics, adverts,
/// cloud upload, economy, daily login). Each defaults to doing nothing; the owners plug in here.
/// </summary>
public static class LevelServices
{
    public static Action<string, float> PlayMusicFade { get; set; } = (_, _) => { };
    public static Action<string> LevelStart { get; set; } = _ => { };
    public static Action<string> LevelReset { get; set; } = _ => { };
    public static Action<string> LevelEnd { get; set; } = _ => { };
    public static Action LoadInterstitial { get; set; } = () => { };
    public static Action CloudUpload { get; set; } = () => { };
    public static Action InstallSourceEvent { get; set; } = () => { };
    public static Action CheckDailyLogin { get; set; } = () => { };
    public static Action SubscribeMinutePlay { get; set; } = () => { };
    /// <summary>Sets the power-up stock of a new player: magic wands, bombs, buckets.</summary>
    public static Action<int, int, int> SetStartingStock { get; set; } = (_, _, _) => { };
    public static Func<string, int, int> GetRemoteInt { get; set; } = (_, fallback) => fallback;
    public static Action<string> PlaySound2D { get; set; } = _ => { };
    /// <summary>Raises an achievement counter by name ("TilesPainted", "CompletedLevels", ...).</summary>
    public static Action<string, int> UpdateAchievement { get; set; } = (_, _) => { };

    /// <summary>Puts every hook back to doing nothing (tests).</summary>
    public static void Reset()
    {
        PlayMusicFade = (_, _) => { };
        LevelStart = _ => { };
        LevelReset = _ => { };
        LevelEnd = _ => { };
        LoadInterstitial = () => { };
        CloudUpload = () => { };
        InstallSourceEvent = () => { };
        CheckDailyLogin = () => { };
        SubscribeMinutePlay = () => { };
        SetStartingStock = (_, _, _) => { };
        GetRemoteInt = (_, fallback) => fallback;
        PlaySound2D = _ => { };
        UpdateAchievement = (_, _) => { };
    }
}

/// <summary>A plain popup: a name, an open flag and open/close notifications.</summary>
public class PlainPopup
{
    public PlainPopup(string name) => this.name = name;

    public string name { get; }
    public bool isOpen { get; private set; }
    public event Action<PlainPopup>? Opened;
    public event Action<PlainPopup>? Closed;

    public void Open()
    {
        isOpen = true;
        Opened?.Invoke(this);
    }

    public void Close()
    {
        if (!isOpen) return;
        isOpen = false;
        Closed?.Invoke(this);
    }
}

/// <summary>The popups the level flow opens by name, until the shell's popup manager serves them.</summary>
public static class LevelPopups
{
    private static readonly Dictionary<string, PlainPopup> popups = new(StringComparer.Ordinal);

    public static void Register(PlainPopup popup) => popups[popup.name] = popup;

    public static PlainPopup? Get(string name) => popups.GetValueOrDefault(name);

    public static void CallForPopup(string name)
    {
        if (popups.TryGetValue(name, out var popup)) popup.Open();
        else DLog.LogWarning($"Popup \"{name}\" is not registered.");
    }

    /// <summary>The topmost open popup, if any (the back key closes it).</summary>
    public static PlainPopup? OpenPopup() => popups.Values.FirstOrDefault(p => p.isOpen);

    internal static void Clear() => popups.Clear();
}

/// <summary>The continue-or-restart dialog of a started level.</summary>
public sealed class LevelSelection_Popup : PlainPopup
{
    public const string PopupName = "LevelSelection";

    public LevelSelection_Popup() : base(PopupName) { }

    /// <summary>The thumbnail shown in the dialog.</summary>
    public object? levelIMG { get; private set; }
    public int percentageCompleted { get; private set; }
    /// <summary>A finished level can only be restarted.</summary>
    public bool continueShown { get; private set; } = true;

    public Action? onContinue;
    public Action? onRestart;

    public void SetImage(object? image, int percentage)
    {
        levelIMG = image;
        percentageCompleted = percentage;
        continueShown = percentage != 100;
    }

    public void PressContinue()
    {
        if (!isOpen || !continueShown) return;
        Close();
        onContinue?.Invoke();
    }

    public void PressRestart()
    {
        if (!isOpen) return;
        Close();
        onRestart?.Invoke();
    }
}

/// <summary>A yes/no question popup (the restart confirmation).</summary>
public sealed class QuestionPopup : PlainPopup
{
    public QuestionPopup(string name) : base(name) { }

    public Action? onConfirm;

    public void PressConfirm()
    {
        if (!isOpen) return;
        Close();
        onConfirm?.Invoke();
    }

    public void PressCancel() => Close();
}

/// <summary>Placeholder for the win popup until the win flow exists: "Continue" goes back to the menu.</summary>
public sealed class WinPopupPlaceholder : PlainPopup
{
    public const string PopupName = "Win-Popup";

    public WinPopupPlaceholder() : base(PopupName) { }

    public Action? onContinue;

    public void PressContinue()
    {
        if (!isOpen) return;
        Close();
        onContinue?.Invoke();
    }
}
