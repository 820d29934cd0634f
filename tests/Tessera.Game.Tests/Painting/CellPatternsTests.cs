/*
 * Checks the colour patterns and high-contrast numbers that help tell cells apart. The first tests
 * compare CellPatterns masks and sprites pixel by pixel; the later ones switch the two settings
 * through CellPatterns.Set, DeviceSettings or keys, and look at the emitted draw list, the palette
 * buttons and the stored preferences. Both settings are static and outlive a board, so tests that
 * depend on their starting state must take care of it.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;
using Tessera.Game.Painting;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

public class CellPatternsTests
{
    [Fact]
    public void EveryPairOfColoursOnAFortyColourPictureGetsPatternsThatDifferPlainly()
    {
        int cells = CellPatterns.Size * CellPatterns.Size;
        // A mask holds one bool per pixel, row after row, so index i stands for x = i % Size and
        // row i / Size.
        var masks = Enumerable.Range(1, 40).Select(c => CellPatterns.Mask(c)).ToArray();
        foreach (var m in masks)
            Assert.InRange(m.Count(b => b), cells / 20, cells * 19 / 20);   // neither blank nor solid
        // UnderNumber measures from the middle of the cell; adding 0.5 takes the centre of the
        // pixel rather than its corner.
        bool Around(int i) => !CellPatterns.UnderNumber(i % CellPatterns.Size + 0.5f - CellPatterns.Size / 2f, i / CellPatterns.Size + 0.5f - CellPatterns.Size / 2f, round: false);
        // Around a number: the motifs off the middle, the middle left plain.
        var aroundNumbers = Enumerable.Range(1, 40).Select(c => CellPatterns.Mask(c, CellPatterns.NumberShift(round: false)).Select((b, i) => b && Around(i)).ToArray()).ToArray();
        // The limit is halved for the masks around a number, since their middle is cut out and
        // fewer pixels are left to differ. Each set yields 40 * 39 / 2 = 780 pairs.
        foreach (var (set, least) in new[] { (masks, cells / 16), (aroundNumbers, cells / 32) })
            for (int a = 0; a < set.Length; a++)
                for (int b = a + 1; b < set.Length; b++)
                {
                    int differing = Enumerable.Range(0, cells).Count(i => set[a][i] != set[b][i]);
                    // The closest two (one large cross, thin and bold) still differ plainly.
                    Assert.True(differing >= least, $"colours {a + 1} and {b + 1} differ in {differing} of {cells} pixels");
                }
    }

    /// <summary>
    /// Compares the finished sprite with the mask it should come from, for square cells and for
    /// round buttons.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void NoPatternCrossesTheNumbersBackingButEachStillShowsAroundIt(bool round)
    {
        for (int colour = 1; colour <= CellPatterns.Distinct; colour++)
        {
            var t = CellPatterns.PatternSprite(colour, round, aroundNumber: true).texture;
            // The mask must be taken with the same shift as the sprite, or the pixel comparison
            // below would not line up.
            var mask = CellPatterns.Mask(colour, CellPatterns.NumberShift(round));
            int outside = 0;
            for (int y = 0; y < CellPatterns.Size; y++)
                for (int x = 0; x < CellPatterns.Size; x++)
                {
                    float cx = x + 0.5f - CellPatterns.Size / 2f, cy = y + 0.5f - CellPatterns.Size / 2f;
                    // Alpha alone tells whether a pixel carries pattern.
                    float ink = t.GetPixel(x, y).a;
                    if (CellPatterns.UnderNumber(cx, cy, round)) Assert.True(ink == 0, $"colour {colour} inks ({x}, {y}) under its number");
                    else
                    {
                        // Round sprites are cut to a circle 1.5 pixels smaller in radius than half
                        // the size; square ones use the full area.
                        bool inside = !round || cx * cx + cy * cy <= (CellPatterns.Size / 2f - 1.5f) * (CellPatterns.Size / 2f - 1.5f);
                        // Texture rows count from the bottom and mask rows from the top, so y = 0
                        // is compared with the last mask row.
                        Assert.Equal(inside && mask[(CellPatterns.Size - 1 - y) * CellPatterns.Size + x], ink > 0);
                        if (ink > 0) outside++;
                    }
                }
            // The number's backing may hide much of a motif; at least 8 inked pixels must survive,
            // or the colour would show no pattern.
            Assert.True(outside >= 8, $"colour {colour} keeps {outside} pattern pixels around its number");
        }
        // the number box holds a two-digit number of the board's label height
        Assert.True(2 * CellPatterns.NumberHalfHeight / CellPatterns.Size * BoardCellsRenderer.SquareSize >= BoardCellsRenderer.LabelHeight * 0.9f);
    }

    [Fact]
    public void PatternsAndHighContrastApplyAtOnceAreStoredAndComeBackWithTheNextBoard()
    {
        using var rig = new PaintRig(new[] { "12", "21" });
        var cells = rig.pm.cellsRenderer;
        // Cells are centred on whole coordinates, so a view from -0.5 to 1.5 takes in exactly the
        // four cells.
        var view = new Rect(-0.5f, -0.5f, 2f, 2f);
        var button = rig.pm.colorButtons[2];
        Assert.False(button.pattern!.gameObject.activeSelf);

        CellPatterns.Set(patterns: true, contrast: true);
        var list = new DrawList();
        cells.Emit(view, 40f, 4f, list);
        // Whatever has a sprite other than the plain cell square is taken as a pattern; on this
        // unpainted board that gives one per cell.
        var patterns = list.Items.Where(i => i.sprite != null && i.sprite != BoardSprites.Cell).ToList();
        Assert.Equal(4, patterns.Count);
        // Each colour has its own pattern; cells of one colour share theirs.
        // Unpainted cells keep a plain box under their number.
        Assert.Equal(CellPatterns.PatternSprite(1, aroundNumber: true), patterns.Single(p => Near(p.rect.center, 0, 1)).sprite);
        Assert.Equal(CellPatterns.PatternSprite(2, aroundNumber: true), patterns.Single(p => Near(p.rect.center, 1, 1)).sprite);
        Assert.NotEqual(CellPatterns.PatternSprite(1), CellPatterns.PatternSprite(2));
        // High contrast: white unpainted squares, the selected colour's yellow, black numbers.
        var squares = list.Items.Where(i => i.sprite == BoardSprites.Cell).ToList();
        Assert.Contains(squares, s => s.color == CellPatterns.ContrastActive);
        Assert.Contains(squares, s => s.color == CellPatterns.ContrastSquare);
        Assert.All(list.Items.Where(i => i.text != null), t => Assert.Equal(CellPatterns.ContrastLabel, t.color));
        Assert.True(button.pattern.gameObject.activeSelf);
        // Buttons use the round variant, cells the square one, so the same colour has different
        // sprites in the two places.
        Assert.Equal(CellPatterns.PatternSprite(2, round: true, aroundNumber: true), button.pattern.sprite);
        // The fallback is 0, so a 1 can only come from the stored setting.
        Assert.Equal(1, EM.Prefs.GetInt(CellPatterns.PatternsKey, 0));
        Assert.Equal(1, EM.Prefs.GetInt(CellPatterns.ContrastKey, 0));

        // Reset leaves the stored preferences in place, so the flags must be true again once the
        // new board is built.
        CellPatterns.Reset();
        rig.Build(new[] { "12", "21" }, null);
        Assert.True(CellPatterns.patternsOn && CellPatterns.highContrast);

        CellPatterns.Set(patterns: false, contrast: false);
        // Emptied so that the checks below judge only what the next Emit draws.
        list.Clear();
        cells.Emit(view, 40f, 4f, list);
        Assert.DoesNotContain(list.Items, i => i.sprite != null && i.sprite != BoardSprites.Cell);
        Assert.All(list.Items.Where(i => i.text != null), t => Assert.Equal(BoardCellsRenderer.LabelColor, t.color));
        // The button is fetched again because Build ran since the first lookup.
        Assert.False(rig.pm.colorButtons[2].pattern!.gameObject.activeSelf);
    }

    [Fact]
    public void TheSettingsSwitchesApplyToTheBoardInPlayAtOnce()
    {
        using var rig = new PaintRig(new[] { "12", "21" });
        DeviceSettings.SetSwitch(DeviceSettings.ColorPatterns, 1);
        Assert.True(CellPatterns.patternsOn);
        Assert.True(rig.pm.colorButtons[1].pattern!.gameObject.activeSelf);
        DeviceSettings.SetSwitch(DeviceSettings.HighContrastNumbers, 1);
        DeviceSettings.SetSwitch(DeviceSettings.ColorPatterns, 0);
        // Turning patterns off must leave high contrast on: each switch changes its own flag and
        // keeps the other.
        Assert.Equal((false, true), (CellPatterns.patternsOn, CellPatterns.highContrast));
        Assert.False(rig.pm.colorButtons[1].pattern!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(KeyCode.P, true, false)]
    [InlineData(KeyCode.N, false, true)]
    public void KeysTurnTheSettingsOnAndOff(KeyCode key, bool patterns, bool contrast)
    {
        var rig = new InputRig(new FakeBoard(6, 6, (x, y) => x % 3 + 1));
        // Clears flags that an earlier test may have left on, since the first press has to turn
        // the setting on.
        CellPatterns.Reset();
        rig.touches.Press(key);
        rig.Tick();
        Assert.Equal((patterns, contrast), (CellPatterns.patternsOn, CellPatterns.highContrast));
        // A second Press counts as a new key-down without a Release, because the tick has emptied
        // the pressed set.
        rig.touches.Press(key);
        rig.Tick();
        Assert.False(CellPatterns.patternsOn || CellPatterns.highContrast);
    }

    /// <summary>
    /// Compares with a tolerance of 0.01, as the centres come from float arithmetic.
    /// </summary>
    private static bool Near(System.Numerics.Vector2 p, float x, float y) => MathF.Abs(p.X - x) < 0.01f && MathF.Abs(p.Y - y) < 0.01f;
}
