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
        var masks = Enumerable.Range(1, 40).Select(CellPatterns.Mask).ToArray();
        int cells = CellPatterns.Size * CellPatterns.Size;
        foreach (var m in masks)
            Assert.InRange(m.Count(b => b), cells / 20, cells * 19 / 20);   // neither blank nor solid
        for (int a = 0; a < masks.Length; a++)
            for (int b = a + 1; b < masks.Length; b++)
            {
                int differing = Enumerable.Range(0, cells).Count(i => masks[a][i] != masks[b][i]);
                // The closest two (one large cross, thin and bold) still differ in a sixteenth of the cell.
                Assert.True(differing >= cells / 16, $"colours {a + 1} and {b + 1} differ in {differing} of {cells} pixels");
            }
    }

    [Fact]
    public void PatternsAndHighContrastApplyAtOnceAreStoredAndComeBackWithTheNextBoard()
    {
        using var rig = new PaintRig(new[] { "12", "21" });
        var cells = rig.pm.cellsRenderer;
        var view = new Rect(-0.5f, -0.5f, 2f, 2f);
        var button = rig.pm.colorButtons[2];
        Assert.False(button.pattern!.gameObject.activeSelf);

        CellPatterns.Set(patterns: true, contrast: true);
        var list = new DrawList();
        cells.Emit(view, 40f, 4f, list);
        var patterns = list.Items.Where(i => i.sprite != null && i.sprite != BoardSprites.Cell).ToList();
        Assert.Equal(4, patterns.Count);
        // Each colour has its own pattern; cells of one colour share theirs.
        Assert.Equal(CellPatterns.PatternSprite(1), patterns.Single(p => Near(p.rect.center, 0, 1)).sprite);
        Assert.Equal(CellPatterns.PatternSprite(2), patterns.Single(p => Near(p.rect.center, 1, 1)).sprite);
        Assert.NotEqual(CellPatterns.PatternSprite(1), CellPatterns.PatternSprite(2));
        // High contrast: white unpainted squares, the selected colour's yellow, black numbers.
        var squares = list.Items.Where(i => i.sprite == BoardSprites.Cell).ToList();
        Assert.Contains(squares, s => s.color == CellPatterns.ContrastActive);
        Assert.Contains(squares, s => s.color == CellPatterns.ContrastSquare);
        Assert.All(list.Items.Where(i => i.text != null), t => Assert.Equal(CellPatterns.ContrastLabel, t.color));
        Assert.True(button.pattern.gameObject.activeSelf);
        Assert.Equal(CellPatterns.PatternSprite(2, round: true), button.pattern.sprite);
        Assert.Equal(1, EM.Prefs.GetInt(CellPatterns.PatternsKey, 0));
        Assert.Equal(1, EM.Prefs.GetInt(CellPatterns.ContrastKey, 0));

        CellPatterns.Reset();
        rig.Build(new[] { "12", "21" }, null);
        Assert.True(CellPatterns.patternsOn && CellPatterns.highContrast);

        CellPatterns.Set(patterns: false, contrast: false);
        list.Clear();
        cells.Emit(view, 40f, 4f, list);
        Assert.DoesNotContain(list.Items, i => i.sprite != null && i.sprite != BoardSprites.Cell);
        Assert.All(list.Items.Where(i => i.text != null), t => Assert.Equal(BoardCellsRenderer.LabelColor, t.color));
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
        Assert.Equal((false, true), (CellPatterns.patternsOn, CellPatterns.highContrast));
        Assert.False(rig.pm.colorButtons[1].pattern!.gameObject.activeSelf);
    }

    [Theory]
    [InlineData(KeyCode.P, true, false)]
    [InlineData(KeyCode.N, false, true)]
    public void KeysTurnTheSettingsOnAndOff(KeyCode key, bool patterns, bool contrast)
    {
        var rig = new InputRig(new FakeBoard(6, 6, (x, y) => x % 3 + 1));
        CellPatterns.Reset();
        rig.touches.Press(key);
        rig.Tick();
        Assert.Equal((patterns, contrast), (CellPatterns.patternsOn, CellPatterns.highContrast));
        rig.touches.Press(key);
        rig.Tick();
        Assert.False(CellPatterns.patternsOn || CellPatterns.highContrast);
    }

    private static bool Near(System.Numerics.Vector2 p, float x, float y) => MathF.Abs(p.X - x) < 0.01f && MathF.Abs(p.Y - y) < 0.01f;
}
