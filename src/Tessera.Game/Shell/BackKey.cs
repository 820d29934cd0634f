using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Game.Shell;

/// <summary>
/// The back key (Escape): a <see cref="BackKeyHandler"/> on the persistent managers closes the top
/// popup, or asks whether to quit when none is open; F2 opens the language chooser.
/// </summary>
public static class BackKey
{
    /// <summary>
    /// The game's own use of the back key (its popups, leaving the board), asked after the shell's
    /// popups; true when it used the key. Without it, or when it declines, the quit question opens.
    /// </summary>
    public static Func<bool>? gameBackKey { get => BackKeyState.Of.gameBackKey; set => BackKeyState.Of.gameBackKey = value; }
    /// <summary>Popups the back key closes first, the first open one in this order; then the top one.</summary>
    public static IReadOnlyList<string> backKeyOrder { get => BackKeyState.Of.backKeyOrder; set => BackKeyState.Of.backKeyOrder = value; }
    /// <summary>A shell back-key handler runs over live popups; the game leaves the key to it.</summary>
    public static bool handlesBackKey => BackKeyHandler.running > 0 && PopupManager.Instance != null;

    /// <summary>Forgets the back-key handlers (a new world, in tests).</summary>
    public static void Reset()
    {
        BackKeyHandler.running = 0;
        gameBackKey = null;
        backKeyOrder = Array.Empty<string>();
    }
}

/// <summary>Answers the back key and F2 over the shell's popups.</summary>
public sealed class BackKeyHandler : MonoBehaviour
{
    /// <summary>How many back-key listeners run, one count per game context.</summary>
    private sealed class Running
    {
        public int running;
    }

    private static Running R => GameContext.Current.Slot<Running>();

    internal static int running { get => R.running; set => R.running = value; }

    protected override void OnEnable() => running++;
    protected override void OnDisable() => running--;

    protected override void Update()
    {
        var popups = PopupManager.Instance;
        if (popups == null || EM.Transition.HasTransition() || EM.AdvertShowing) return;
        if (Input.GetKeyDown(KeyCode.F2)) popups.CallForPopup(ShellPopups.Language);
        if (!Input.backPressed) return;
        if (popups.Back(BackKey.backKeyOrder)) return;
        if (BackKey.gameBackKey?.Invoke() == true) return;
        popups.CallForPopup(ShellPopups.QuitQuestion);
    }
}

/// <summary>The state of <see cref="BackKey"/> in the current game context.</summary>
internal sealed class BackKeyState
{
    public static BackKeyState Of => GameContext.Current.Slot<BackKeyState>();

    public Func<bool>? gameBackKey;
    public IReadOnlyList<string> backKeyOrder = Array.Empty<string>();

    public static void Reset() => GameContext.Current.Reset<BackKeyState>();
}
