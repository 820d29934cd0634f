using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.MiniGames;

/// <summary>
/// The mini-games' entry on the menu: their buttons in two groups, which the menu lays out in the tab
/// bar left and right of the tabs on a wide window and in a strip above the tabs otherwise.
/// </summary>
public static class MiniGamesMenu
{
    public const float RowHeight = 120f;

    /// <summary>Registers the games' pages and gives their buttons to <paramref name="menu"/>.</summary>
    public static Transform Build(MenuScreen menu, string assetsRoot)
    {
        MergeGameScreen.ConfigFolder = Path.Combine(assetsRoot, "config");
        MergeGameScreen.Register(PopupManager.DefaultLoader as TemplateRegistry);
        InventoryScreen.Register(PopupManager.DefaultLoader as TemplateRegistry);
        DropScreen.Register(PopupManager.DefaultLoader as TemplateRegistry);
        CraneScreen.Register(PopupManager.DefaultLoader as TemplateRegistry, MergeGameScreen.ConfigFolder);
        BasicButton.TapMergeBoxAction = MergeGameData.TapBox;
        BasicButton.CurrentWorld = EM.Data.GetCurrentWorld;
        BasicButton.EnterCrane = (_, scene) => CraneScreen.Enter(scene);

        // Opaque: a scrolled page passes under the strip.
        var row = UIKit.Panel("MiniGames", menu.levelsPage.transform, new Color(0.95f, 0.94f, 0.91f, 1f), stretch: false);
        var rect = row.gameObject.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(0, 0);
        rect.anchorMax = new Vector2(1, 0);
        rect.pivot = new Vector2(0.5f, 0);
        var left = Group(row.transform, 0);
        var right = Group(row.transform, 1);
        menu.HostGames(rect, left, right, RowHeight);
        return row.transform;
    }

    /// <summary>The buttons of the left and the right group: object name, label key, width, what a click opens.</summary>
    private static readonly (string name, string key, float width, Action<BasicButton> open)[][] Groups =
    {
        new (string, string, float, Action<BasicButton>)[]
        {
            ("MergeGameButton", "Menu_MergeGame", 220, _ => PopupManager.Instance?.CallForPopup(MergeGameScreen.PopupName)),
            ("InventoryButton", "Menu_Inventory", 250, _ => PopupManager.Instance?.CallForPopup(InventoryScreen.PopupName)),
        },
        new (string, string, float, Action<BasicButton>)[]
        {
            ("DropGameButton", "Menu_DropGame", 200, _ => PopupManager.Instance?.CallForPopup(DropScreen.PopupName)),
            ("CraneButton", "Menu_Crane", 180, b => b.GoToCrane()),
        },
    };

    private const float ButtonHeight = 96;

    /// <summary>How wide group 0 (left) or 1 (right) is: its buttons and the room between them.</summary>
    public static float GroupWidth(int group) => Groups[group].Sum(b => b.width) + (Groups[group].Length - 1) * MenuScreen.StripGap;

    /// <summary>Group 0 or 1 as a line of its buttons, as wide as they are together.</summary>
    private static RectTransform Group(Transform row, int index)
    {
        var group = new GameObject(index == 0 ? "Left" : "Right", row).AddComponent<RectTransform>();
        group.gameObject.AddComponent<HorizontalLayoutGroup>().spacing = MenuScreen.StripGap;
        foreach (var (id, key, width, open) in Groups[index])
        {
            BasicButton? button = null;
            button = UIKit.Button(id, group.transform, key, () => open(button!));
            button.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(width, ButtonHeight);
        }
        group.sizeDelta = new Vector2(GroupWidth(index), ButtonHeight);
        return group;
    }
}
