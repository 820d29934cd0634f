/*
 * Registers the drop game's popup template and builds its page: a board of shaded column strips
 * driven by a DropManager. Build hands the manager its board, cell size, random source and strips;
 * the manager deals the blocks from its own Start, or again when the page is reopened.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.MiniGames;

/// <summary>The drop game's page, opened as a popup; each opening builds a new board.</summary>
public sealed class DropGamePage : MiniGamePage
{
    public DropManager manager = null!;

    protected override void OnEnable()
    {
        base.OnEnable();
        // Without tiles the first board is still to come from the manager's Start, so only a page
        // that already holds a game is dealt anew here.
        if (manager.tiles.Count > 0) manager.PlayGame();
    }
}

public static class DropScreen
{
    public const string PopupName = "Blocks-Popup";
    public const float Cell = 100f;

    public static void Register(TemplateRegistry? registry) =>
        registry?.Register(PopupManager.Folder + PopupName + TemplateRegistry.Extension, new Template(PopupName, go => Build(go)));

    public static DropGamePage Build(GameObject go, Random? random = null)
    {
        var popup = MiniGamePage.Build<DropGamePage>(go, new Color(0.96f, 0.93f, 0.88f), "DropGame_Title", new Color(0.9f, 0.86f, 0.8f), out var page);

        var boardGo = new GameObject("Board", page.transform);
        var manager = boardGo.AddComponent<DropManager>();
        int columns = manager.Columns;
        var board = boardGo.AddComponent<RectTransform>();
        board.Anchor(new Vector2(0.5f, 0.5f), new Vector2(columns * Cell, DropManager.Rows * Cell));
        boardGo.AddComponent<Image>().color = Color.clear;   // catches the pointer between the blocks
        manager.board = board;
        manager.cell = Cell;
        if (random != null) manager.random = random;
        popup.manager = manager;
        var columnObjects = new BGCollumn[columns];
        for (int i = 0; i < columns; i++)
        {
            var shade = i % 2 == 0 ? new Color(0.86f, 0.82f, 0.76f) : new Color(0.82f, 0.78f, 0.72f);
            var strip = UIKit.Panel("Column" + i, boardGo.transform, shade, stretch: false);
            strip.raycastTarget = false;
            // Centres strip i on board column i: with 8 columns of 100, strip 0 sits at -350 and
            // strip 7 at 350, matching DropManager.Layout.
            strip.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(Cell, DropManager.Rows * Cell), new Vector2((i - (columns - 1) / 2f) * Cell, 0));
            var column = strip.gameObject.AddComponent<BGCollumn>();
            column.spriteArray = new[] { strip };
            // Keeps the untinted shade, which TintColor blends from and returns to.
            column.spriteColorArray = new[] { shade };
            columnObjects[i] = column;
        }
        manager.bGCollumns = columnObjects;
        return popup;
    }
}
