using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Painting;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

public class BoardDrawingTests
{
    private static readonly string[] Board =
    {
        "1122.3",
        "112233",
        "443322",
        "44.111",
    };

    /// <summary>What a cell must show from afar: its colour once painted, the lighter grey while its colour is selected, else grey.</summary>
    private static Color Expected(NumberObj c) =>
        c.isCompleted ? c.finalColor : c.number == PaintManager.colorIDSelected ? NumberObj.ActiveColor : NumberObj.UnusedColor;

    private static void AssertTexelsMatchCells(PaintRig rig)
    {
        var texture = rig.pm.boardTexture.Texture!;
        Assert.Equal((PaintManager.gridWidth, PaintManager.gridHeight), (texture.width, texture.height));
        for (int y = 0; y < texture.height; y++)
            for (int x = 0; x < texture.width; x++)
            {
                var texel = texture.GetPixel32(x, y);
                if (rig.pm.gridDictionary.TryGetValue((x, y), out var cell))
                    Assert.True(Expected(cell).ToBytes() == texel, $"cell ({x}, {y}) shows {texel}, expected {Expected(cell).ToBytes()}");
                else Assert.Equal(0, texel.a);
            }
    }

    [Fact]
    public void TexelsFollowTheCellsThroughRestoreSelectionStrokesListPaintingAndTheWin()
    {
        // Board order: top row first; the first two cells (1, 1) and the last one start painted.
        using var rig = new PaintRig(Board, "1100000000000000000001");
        Assert.True(rig.Cell(0, 3).isCompleted && rig.Cell(5, 0).isCompleted);
        AssertTexelsMatchCells(rig);

        PaintManager.SetColor(2);
        AssertTexelsMatchCells(rig);

        // A stroke, and a finished colour moving the selection on.
        rig.pm.PaintList(new List<(int x, int y)> { (2, 3), (3, 3), (2, 2), (3, 2), (4, 1), (5, 1) });
        AssertTexelsMatchCells(rig);

        // The bomb's highlight tints unpainted cells; the texture shows the tint and then the grey again.
        var lit = rig.Cell(0, 0);
        lit.POWColor(rig.pm.preColorPOWStart);
        Assert.Equal(rig.pm.preColorPOWStart.ToBytes(), rig.pm.boardTexture.Texture!.GetPixel32(0, 0));
        lit.ResetPOWColor();
        AssertTexelsMatchCells(rig);

        // List painting with the fill animation: a texel turns to the colour when its cell is painted.
        var rest = rig.pm.gridDictionary.Values.Where(c => !c.isCompleted).OrderBy(c => c.nPosition).ToList();
        rig.pm.PaintByList(rest, 0.5f);
        for (int i = 0; i < 10; i++)
        {
            rig.Step(1, 0.05f);
            AssertTexelsMatchCells(rig);
        }
        Assert.All(rig.pm.gridDictionary.Values, c => Assert.True(c.isCompleted));
        Assert.True(rig.pm.winCamera.enabled);
        rig.StepSeconds(0.5f);
        AssertTexelsMatchCells(rig);

        // The next board reuses the texture's storage and starts from transparent.
        rig.Build(new[] { "12", "21" }, null);
        AssertTexelsMatchCells(rig);
    }

    [Fact]
    public void EachCameraPicksCellsOrTextureByItsOwnZoomAndBothShowTheSamePainting()
    {
        using var rig = new PaintRig(Board, "1100000000000000000001");
        PaintManager.SetColor(3);
        rig.pm.PaintList(new List<(int x, int y)> { (5, 3), (4, 2), (5, 2) });
        var camera = rig.pm.camController;
        camera.SetPosition(2.5f, 1.5f);

        // 960 pixels high: zoom 40 gives exactly 12 pixels per cell, the last zoom drawn with the cells.
        float threshold = rig.world.screenHeight / (2f * CellDetail.PlainBelowPixels);
        camera.SetZoom(threshold);
        rig.Step();
        var board = rig.scene.screen.boardCamera;
        var near = Shown(rig, board);
        Assert.DoesNotContain(new RenderCollector().Collect(board), r => r.gameObject.layer == BoardLayers.Picture);
        camera.SetZoom(threshold * 1.001f);
        rig.Step();
        var far = Shown(rig, board);
        Assert.DoesNotContain(new RenderCollector().Collect(board), r => r.gameObject.layer == BoardLayers.Cells);

        Assert.Equal(near.Keys, far.Keys);
        foreach (var (at, cell) in rig.pm.gridDictionary)
        {
            Assert.Equal(cell.isCompleted, near[at] == cell.finalColor.ToBytes());
            Assert.Equal(cell.isCompleted, far[at] == cell.finalColor.ToBytes());
        }

        // The win camera decides for its own zoom.
        var win = rig.pm.winCamera;
        win.enabled = true;
        rig.Step();
        Assert.False(CellDetail.DrawsTexture(win)); // a six-cell-wide picture is large in the win camera
        Assert.Contains(new RenderCollector().Collect(win), r => r.gameObject.layer == BoardLayers.Cells);
        Assert.DoesNotContain(new RenderCollector().Collect(win), r => r.gameObject.layer == BoardLayers.Picture);
    }

    [Fact]
    public void TheCellRendererDrawsOnlyTheCellsInViewSquaresThenNumbersThenFills()
    {
        using var rig = new PaintRig(Board, "1100000000000000000001");
        rig.pm.PaintList(new List<(int x, int y)> { (0, 2), (1, 2) });   // colour 1, animating
        var cells = rig.pm.cellsRenderer;
        var list = new DrawList();

        // A view over cells x 2..3, y 1..2 (the squares reach half a cell around their centres).
        cells.Emit(new Rect(1.6f, 0.6f, 1.8f, 1.8f), 40f, 4f, list);
        var items = list.Items;
        var squares = items.TakeWhile(i => i.text == null && i.sprite == BoardSprites.Cell).ToList();
        Assert.Equal(new[] { (2, 1), (3, 1), (2, 2), (3, 2) }, squares.Select(i => ((int)MathF.Round(i.rect.center.X), (int)MathF.Round(i.rect.center.Y))));
        Assert.Equal(squares.Select(i => rig.Cell((int)MathF.Round(i.rect.center.X), (int)MathF.Round(i.rect.center.Y)).backgroundSpriteRenderer.color), squares.Select(i => i.color));
        Assert.Equal(new[] { "3", "3", "2", "2" }, items.Skip(4).Select(i => i.text));   // unpainted cells' numbers, after every square

        // Closer to the painted cells: their fill animation comes last, tinted with the colour.
        list.Clear();
        cells.Emit(new Rect(-0.5f, 0.5f, 2f, 2f), 40f, 4f, list);
        var fills = list.Items.Where(i => i.sprite != null && i.sprite != BoardSprites.Cell).ToList();
        Assert.Equal(new[] { rig.Cell(0, 2).finalColor, rig.Cell(1, 2).finalColor }, fills.Select(i => i.color));
        Assert.Equal(fills, list.Items.TakeLast(2));

        // Numbers too small to read are left out; a parked (pooled) cell is not drawn.
        list.Clear();
        cells.Emit(new Rect(1.6f, 0.6f, 1.8f, 1.8f), 7f, 4f, list);
        Assert.All(list.Items, i => Assert.Null(i.text));
        rig.Cell(2, 1).NotUsed();
        list.Clear();
        cells.Emit(new Rect(1.6f, 0.6f, 1.8f, 1.8f), 7f, 4f, list);
        Assert.Equal(3, list.Items.Count);
    }

    /// <summary>
    /// A software frame: the colour drawn at each cell's centre by what the camera collects (sprites
    /// in drawing order, sampled at the point; numbers are left out).
    /// </summary>
    private static Dictionary<(int x, int y), (byte r, byte g, byte b, byte a)> Shown(PaintRig rig, Camera camera)
    {
        var drawn = new RenderCollector().Collect(camera);
        var result = new Dictionary<(int x, int y), (byte r, byte g, byte b, byte a)>();
        foreach (var at in rig.pm.gridDictionary.Keys)
        {
            var p = new Vector2(at.x, at.y);
            Color shown = PaintingScreen.Backdrop;
            foreach (var piece in Pieces(drawn, camera))
            {
                if (piece.text != null || !Contains(piece.rect, p)) continue;
                var c = piece.color * Sample(piece.sprite, piece.rect, p);
                if (c.a >= 0.5f) shown = c;
            }
            result[at] = shown.ToBytes();
        }
        return result;
    }

    /// <summary>Sprites as drawn, and the pieces of batch renderers for the camera's view.</summary>
    private static IEnumerable<DrawItem> Pieces(IReadOnlyList<Renderer> drawn, Camera camera)
    {
        foreach (var r in drawn)
        {
            if (r is SpriteRenderer s) yield return new DrawItem(s.sprite, null, s.bounds, s.color);
            else if (r is BatchRenderer batch)
            {
                var list = new DrawList();
                batch.Emit(camera.viewRect, camera.pixelsPerUnit, 4f, list);
                foreach (var item in list.Items) yield return item;
            }
        }
    }

    private static bool Contains(Rect b, Vector2 p) => p.X >= b.x && p.X < b.xMax && p.Y >= b.y && p.Y < b.yMax;

    private static Color Sample(Sprite? sprite, Rect b, Vector2 p)
    {
        if (sprite == null) return Color.white;
        float u = (p.X - b.x) / b.width, v = (p.Y - b.y) / b.height;
        return sprite.texture.GetPixel((int)(sprite.rect.x + u * sprite.rect.width), (int)(sprite.rect.y + v * sprite.rect.height));
    }
}
