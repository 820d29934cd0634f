using System.Diagnostics;
using Tessera.Engine.Core;
using Tessera.Game.Foundation;

namespace Tessera.Game.Shell;

/// <summary>Quitting and opening links, the same way from every control.</summary>
public static class Application
{
    private static readonly string[] allowedSchemes = { "mailto", "http", "https" };

    /// <summary>How the game quits, one per game context.</summary>
    private sealed class Exit
    {
        public Action? exit;
    }

    private static Exit X => GameContext.Current.Slot<Exit>();

    /// <summary>Closes the window; set by the desktop host.</summary>
    public static Action? exit { get => X.exit; set => X.exit = value; }

    /// <summary>Hands a link to the platform; set by tests. By default the desktop opener is used.</summary>
    public static Action<Uri>? opener { get => ApplicationHooks.Of.opener; set => ApplicationHooks.Of.opener = value; }
    /// <summary>Puts a text on the system clipboard, true when it did; set by the desktop host.</summary>
    public static Func<string, bool>? clipboard { get => ApplicationHooks.Of.clipboard; set => ApplicationHooks.Of.clipboard = value; }
    /// <summary>Copies a text to the clipboard; false where there is none.</summary>
    public static bool CopyText(string text) => clipboard?.Invoke(text) == true;

    /// <summary>Every quit goes through here: the quit hooks (flush, upload, notifications) run, then the window closes.</summary>
    public static void Quit()
    {
        EngineHost.Current?.Quit();
        exit?.Invoke();
    }

    /// <summary>Opens a mailto, http or https link with the system's opener, passed as one argument
    /// without a shell. Anything else is refused with a log line. Returns whether it was handed on.</summary>
    public static bool OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) ||
            !allowedSchemes.Contains(uri.Scheme, StringComparer.OrdinalIgnoreCase))
        {
            DLog.LogError("Refused to open link: " + url);
            return false;
        }
        if (opener != null)
        {
            opener(uri);
            return true;
        }
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                start.FileName = "rundll32";
                start.ArgumentList.Add("url.dll,FileProtocolHandler");
            }
            else start.FileName = OperatingSystem.IsMacOS() ? "open" : "xdg-open";
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var process = Process.Start(start);
            return process != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            DLog.LogError("Could not open link " + uri.AbsoluteUri + ": " + e.Message);
            return false;
        }
    }
}

/// <summary>The state of <see cref="Application"/> in the current game context.</summary>
internal sealed class ApplicationHooks
{
    public static ApplicationHooks Of => GameContext.Current.Slot<ApplicationHooks>();

    public Action<Uri>? opener;
    public Func<string, bool>? clipboard;

    public static void Reset() => GameContext.Current.Reset<ApplicationHooks>();
}
