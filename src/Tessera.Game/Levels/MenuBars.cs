using System.Numerics;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// The menu's frame for a canvas size, in canvas units: the top bar's and the tab bar's heights,
/// which shrink with a short window down to what their buttons and labels need (and so does the
/// levels page's quick-actions card), and the games row,
/// which sits in the tab bar, its two groups left and right of the tabs, on a window wide enough
/// for it, and otherwise in a strip of its own above the tabs.
/// </summary>
public readonly record struct MenuBars(float top, float tabs, float strip, bool gamesInBar, float tabsFrom, float tabsTo, float quick)
{
    /// <summary>The shortest bars: the top bar's 110-tall buttons with a margin, the tabs' labels; the
    /// shortest quick-actions card, which leaves a 1280 × 720 window two whole rows of thumbnails under it.</summary>
    public const float MinTop = 130, MinTabs = 110, MinQuick = 220;
    /// <summary>The narrowest tab the games row may leave; the room at the window's edges and between a group and the tabs.</summary>
    public const float MinTab = 200, Edge = 30, Gap = 24;

    /// <summary>How far above the window's bottom the pages end.</summary>
    public float pagesBottom => tabs + strip;

    /// <summary>The frame for <paramref name="canvas"/> with games groups <paramref name="left"/> and
    /// <paramref name="right"/> wide (both 0: no games row) and a strip <paramref name="stripHeight"/> tall.</summary>
    public static MenuBars For(Vector2 canvas, float left = 0, float right = 0, float stripHeight = 0)
    {
        float k = canvas.Y / GameDefaults.ReferenceResolution.Y;
        float top = Math.Clamp(MenuScreen.TopBarHeight * k, MinTop, MenuScreen.TopBarHeight);
        float tabs = Math.Clamp(MenuScreen.TabBarHeight * k, MinTabs, MenuScreen.TabBarHeight);
        float quick = Math.Clamp(MenuScreen.QuickHeight * k, MinQuick, MenuScreen.QuickHeight);
        if (left + right <= 0) return new(top, tabs, 0, false, 0, canvas.X, quick);
        float from = Edge + left + Gap, to = canvas.X - Edge - right - Gap;
        return to - from >= 3 * MinTab
            ? new(top, tabs, 0, true, from, to, quick)
            : new(top, tabs, stripHeight, false, 0, canvas.X, quick);
    }
}
