using System.Net.Sockets;

namespace Tessera.Desktop;

/// <summary>
/// Whether the window can open at all. On Linux and the BSDs the window needs an X11 or Wayland
/// display; without one the window layer gives no error and the game would wait with no window.
/// </summary>
public static class DisplayCheck
{
    public const string Advice =
        "Start it from a desktop session, or on a virtual screen (xvfb-run dotnet run --project src/Tessera.Desktop); " +
        "./test.sh runs every test without a display, on a virtual screen of its own.";

    /// <summary>Why no window can open here, or null when a display is there.</summary>
    public static string? Problem() =>
        Problem(Environment.GetEnvironmentVariable, CanConnect,
            OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());

    /// <summary>
    /// The check over the environment: <paramref name="connect"/> says whether a local socket
    /// (a path, or an abstract name starting with NUL) answers.
    /// </summary>
    public static string? Problem(Func<string, string?> env, Func<string, bool> connect, bool needsDisplayServer)
    {
        if (!needsDisplayServer) return null;
        // A video driver chosen by hand (offscreen, a framebuffer) needs no display server.
        if (!string.IsNullOrEmpty(env("SDL_VIDEODRIVER"))) return null;

        string? wayland = env("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(wayland))
        {
            string socket = Path.IsPathRooted(wayland) ? wayland : Path.Combine(env("XDG_RUNTIME_DIR") ?? "", wayland);
            if (connect(socket)) return null;
        }

        string? x = env("DISPLAY");
        if (!string.IsNullOrEmpty(x))
        {
            if (X11Sockets(x) is not { } sockets) return null; // a display on another host: let the window layer try
            if (sockets.Any(connect)) return null;
            return $"Tessera needs a display to open its window, but the display {x} does not answer. {Advice}";
        }
        if (!string.IsNullOrEmpty(wayland))
            return $"Tessera needs a display to open its window, but the Wayland display {wayland} does not answer. {Advice}";
        return $"Tessera needs a display to open its window, and none is set (DISPLAY and WAYLAND_DISPLAY are empty). {Advice}";
    }

    /// <summary>The local sockets of an X11 display name (":1", "unix:1.0", a socket path), or null for a remote host.</summary>
    internal static string[]? X11Sockets(string display)
    {
        if (display.StartsWith('/')) return new[] { display };
        int colon = display.LastIndexOf(':');
        if (colon < 0) return Array.Empty<string>();
        string host = display[..colon];
        if (host.Length > 0 && host != "unix") return null;
        string number = display[(colon + 1)..].Split('.')[0];
        if (number.Length == 0 || !number.All(char.IsAsciiDigit)) return Array.Empty<string>();
        string path = "/tmp/.X11-unix/X" + number;
        return new[] { path, "\0" + path };
    }

    private static bool CanConnect(string path)
    {
        try
        {
            using var socket = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
            socket.Connect(new UnixDomainSocketEndPoint(path));
            return true;
        }
        catch (Exception e) when (e is SocketException or ArgumentException or IOException)
        {
            return false;
        }
    }
}
