using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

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
