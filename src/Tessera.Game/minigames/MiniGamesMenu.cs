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
        MergeGameScreen.ConfigFolder = Path.Combine(assetsRoot, "config");
        MergeGameScreen.Register(PopupManager.DefaultLoader as TemplateRegistry);
        InventoryScreen.Register(PopupManager.DefaultLoader as TemplateRegistry);
        DropScreen.Register(PopupManager.DefaultLoader as TemplateRegistry);
        BasicButton.TapMergeBoxAction = MergeGameData.TapBox;

        var row = UIKit.Panel("MiniGames", levelsPage, new Color(0.95f, 0.94f, 0.91f, 0.96f), stretch: false);
        var rect = row.gameObject.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(0, 0);
        rect.anchorMax = new Vector2(1, 0);
        rect.pivot = new Vector2(0.5f, 0);
        rect.sizeDelta = new Vector2(0, RowHeight);
        rect.anchoredPosition = new Vector2(0, bottom);
        var buttons = new GameObject("Buttons", row.transform);
        buttons.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(900, 96));
        var layout = buttons.AddComponent<HorizontalLayoutGroup>();
        layout.spacing = 24;
        var merge = UIKit.Button("MergeGameButton", buttons.transform, "Menu_MergeGame", () => PopupManager.Instance?.CallForPopup(MergeGameScreen.PopupName));
        merge.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(260, 96);
        var collection = UIKit.Button("InventoryButton", buttons.transform, "Menu_Inventory", () => PopupManager.Instance?.CallForPopup(InventoryScreen.PopupName));
        collection.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(300, 96);
        var blocks = UIKit.Button("DropGameButton", buttons.transform, "Menu_DropGame", () => PopupManager.Instance?.CallForPopup(DropScreen.PopupName));
        blocks.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(260, 96);
        return row.transform;
    }
}
