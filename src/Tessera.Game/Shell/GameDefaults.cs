using System.Numerics;

namespace Tessera.Game.Shell;

/// <summary>The game's own defaults, handed to the engine by whoever opens the window or the canvases.</summary>
public static class GameDefaults
{
    public const string Title = "Tessera";
    /// <summary>The window's size in pixels unless the command line asks for another.</summary>
    public const int WindowWidth = 540;
    public const int WindowHeight = 960;
    /// <summary>Canvas units every screen is laid out in (scaled to the window, half by width, half by height).</summary>
    public static readonly Vector2 ReferenceResolution = new(1080, 1920);
}
