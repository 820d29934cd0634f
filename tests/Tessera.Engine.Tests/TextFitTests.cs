/*
 * Checks how text is wrapped and shrunk to fit a box, through TextFit's Fit, Wrap and For. Widths
 * come from the Mono function, so the expected line breaks can be worked out by counting
 * characters instead of depending on a real font. Fit takes the box and the size in the same
 * units, while Wrap takes its width in line heights, that is box width divided by size.
 */
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests;

public class TextFitTests
{
    // A monospaced font: every character is half a line height wide.
    private static float Mono(string line) => line.Length * 0.5f;

    [Theory]
    // text, box width, box height, size → lines, size
    [InlineData("Continue", 400, 60, 40, "Continue", 40)]                         // fits: unchanged
    [InlineData("Start again", 110, 200, 20, "Start again", 20)]                  // exactly as wide as the box
    [InlineData("one two three four", 200, 200, 40, "one two|three four", 40)]    // wraps at full size when tall enough
    [InlineData("a\nb", 400, 200, 40, "a|b", 40)]                                  // explicit breaks stay
    [InlineData("Next in<br> 23h 59m", 400, 200, 40, "Next in|23h 59m", 40)]      // a line-break tag breaks too
    public void Text_that_fits_once_wrapped_keeps_its_size(string text, float w, float h, float size, string lines, float expected)
    {
        // At size 40 a 200 wide box holds 200 / 40 = 5 line heights, or 10 characters, so "one two
        // three" (13) breaks and "three four" (10) just fits.
        var (got, s) = TextFit.Fit(text, w, h, size, Mono);
        Assert.Equal(lines.Split('|'), got);
        Assert.Equal(expected, s, 3);
    }

    [Theory]
    [InlineData("Consejo: pellizca o usa la rueda para acercarte a las celdas pequeñas.", 860, 220, 46)]
    [InlineData("Supercalifragilistic", 300, 100, 60)]  // one word wider than the box
    [InlineData("one two three four five six seven eight nine ten", 300, 50, 40)]
    public void TextTooBigForItsBoxShrinksUntilEveryLineFits(string text, float w, float h, float size)
    {
        var (lines, s) = TextFit.Fit(text, w, h, size, Mono);
        // Wrapping alone may be enough: at 46 the first text makes lines of 37 and 32 characters,
        // both within 860 / 46 * 2 = 37.4, so it keeps its size.
        Assert.True(s < size || lines.Count > 1);
        Assert.True(lines.Count * s <= h * 1.001f, $"{lines.Count} lines of {s} in {h}");
        Assert.All(lines, l => Assert.True(Mono(l) * s <= w * 1.001f, $"\"{l}\" at {s} is wider than {w}"));
        Assert.Equal(text.Split(' '), string.Join(' ', lines).Split(' '));
        // A shrunken size must also be the largest step that fits. Sizes fall by a factor of 0.92,
        // so s / 0.92 is the one tried before.
        if (s < size)
        {
            // the step before did not fit
            var tried = TextFit.Wrap(text, w / (s / 0.92f), Mono);
            Assert.True(tried.Count * s / 0.92f > h || tried.Any(l => Mono(l) * s / 0.92f > w));
        }
    }

    [Fact]
    public void ShrinkingStopsAtItsFloorAndTheFitIsKeptUntilTheBoxChanges()
    {
        // 400 characters are 200 line heights, which fit a width of 100 only at size 0.5, so
        // shrinking runs to its floor and may end up to one step above it.
        var (_, s) = TextFit.Fit(new string('x', 400), 100, 20, 40, Mono);
        Assert.InRange(s, 40 * TextFit.MinScale, 40 * TextFit.MinScale / 0.92f);

        var label = new Text { text = "one two three" };
        int measured = 0;
        float Counting(string l) { measured++; return Mono(l); }
        var first = TextFit.For(label, 120, 200, 30, Counting);
        int afterFirst = measured;
        Assert.Equal(first, TextFit.For(label, 120, 200, 30, Counting));
        Assert.Equal(afterFirst, measured);
        label.text = "one";
        Assert.Equal(new[] { "one" }, TextFit.For(label, 120, 200, 30, Counting).lines);
    }

    [Theory]
    // text, characters a line holds
    [InlineData("ヒント：数字をダブルタップすると、その色を選べます。", 7)]
    [InlineData("提示：双击数字即可选中它的颜色。", 5)]
    [InlineData("無料ジェム「特典」を受け取りました！", 6)]
    public void Chinese_and_Japanese_text_breaks_between_characters_but_never_before_closing_marks(string text, int perLine)
    {
        var lines = TextFit.Wrap(text, perLine * 0.5f, Mono);
        Assert.True(lines.Count > 2, string.Join("|", lines));
        Assert.Equal(text, string.Concat(lines));
        // One character over the limit is accepted, since a closing mark may not start the next
        // line.
        Assert.All(lines, l => Assert.True(l.Length <= perLine + 1, $"\"{l}\" is longer than {perLine}"));
        Assert.All(lines.Skip(1), l => Assert.DoesNotContain(l[0], "、。，！？：」"));
        Assert.All(lines, l => Assert.DoesNotContain(l[^1], "「（"));
    }

    [Fact]
    public void Latin_words_in_Japanese_text_stay_whole_and_keep_their_blanks()
    {
        Assert.Equal(new[] { "Tessera を楽しんで", "いますか？" }, TextFit.Wrap("Tessera を楽しんでいますか？", 6.5f, Mono));
        // Three line heights hold 6 characters; the 7 of "Tessera" overrun rather than split, and
        // the blank at the break is dropped.
        Assert.Equal(new[] { "Tessera", "を楽しんでい", "ますか？" }, TextFit.Wrap("Tessera を楽しんでいますか？", 3f, Mono));
        Assert.Equal(new[] { "Tessera を楽しんでいますか？" }, TextFit.Wrap("Tessera を楽しんでいますか？", 100, Mono));
    }
}
