/*
 * Registers the mini-game screens and builds the row of buttons that leads to them. Build first
 * stores the config folder, registers the screens with the default popup loader and sets static
 * hooks on BasicButton, then lays out the row and returns its transform. Three buttons request a
 * page by name and do nothing without a PopupManager instance; the crane button calls GoToCrane
 * instead.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.MiniGames;

/// <summary>The mini-games' entry on the levels page: a row of buttons just above the tabs, each opening a game's page.</summary>
public static class MiniGamesMenu
{
    public const float RowHeight = 120f;

    /// <summary>Registers the games' pages and adds their buttons to <paramref name="levelsPage"/>.</summary>
    public static Transform Build(Transform levelsPage, string assetsRoot, float bottom = 0)
    {
        // Set before the registrations, because the crane's call below reads it back as an
        // argument.
        MergeGameScreen.ConfigFolder = Path.Combine(assetsRoot, "config");
        MergeGameScreen.Register(PopupManager.DefaultLoader as TemplateRegistry);
        InventoryScreen.Register(PopupManager.DefaultLoader as TemplateRegistry);
        DropScreen.Register(PopupManager.DefaultLoader as TemplateRegistry);
        CraneScreen.Register(PopupManager.DefaultLoader as TemplateRegistry, MergeGameScreen.ConfigFolder);
        BasicButton.TapMergeBoxAction = MergeGameData.TapBox;
        BasicButton.CurrentWorld = EM.Data.GetCurrentWorld;
        BasicButton.EnterCrane = (_, scene) => CraneScreen.Enter(scene);

        var row = UIKit.Panel("MiniGames", levelsPage, new Color(0.95f, 0.94f, 0.91f, 0.96f), stretch: false);
        var rect = row.gameObject.GetComponent<RectTransform>()!;
        // Anchored across the parent's bottom edge, so a zero width delta means full width and
        // bottom lifts the lower edge.
        rect.anchorMin = new Vector2(0, 0);
        rect.anchorMax = new Vector2(1, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(0, RowHeight);
        rect.anchoredPosition = new Vector2(0, bottom);
        var buttons = new GameObject("Buttons", row.transform);
        buttons.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(900, 96));
        var layout = buttons.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 16;
        // Widths total 850 and three gaps of 16 add 48, so 898 just fits the 900-wide container.
        foreach (var (name, key, width, open) in new (string, string, float, Action<BasicButton>)[]
        {
            ("MergeGameButton", "Menu_MergeGame", 220, _ => PopupManager.Instance?.CallForPopup(MergeGameScreen.PopupName)),
            ("InventoryButton", "Menu_Inventory", 250, _ => PopupManager.Instance?.CallForPopup(InventoryScreen.PopupName)),
            ("DropGameButton", "Menu_DropGame", 200, _ => PopupManager.Instance?.CallForPopup(DropScreen.PopupName)),
            ("CraneButton", "Menu_Crane", 180, b => b.GoToCrane()),
        })
        {
            // Declared before the assignment so the click lambda can capture it; the variable is
            // read on click, once assigned.
            BasicButton? button = null;
            button = UIKit.Button(name, buttons.transform, key, () => open(button!));
            button.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(width, 96);
        }
        return row.transform;
    }
}
