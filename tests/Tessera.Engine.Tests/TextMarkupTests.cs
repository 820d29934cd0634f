/*
 * Checks that TextMarkup takes the tags it knows out of a text and splits a text into runs of one
 * colour each. Strip gives the plain text, and Runs gives the pieces with their colours. The stack
 * passed to Runs holds the colours still open, so one stack handed from line to line carries a
 * colour over a line break.
 */
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests;

public class TextMarkupTests
{
    [Theory]
    [InlineData("Day 2", "Day 2")]
    [InlineData("<color=#2377CC>Today</color>", "Today")]
    [InlineData("Daily rewards  <color=#F6E19C>3</color> / 7", "Daily rewards  3 / 7")]
    [InlineData("<b>???</b>", "???")]
    [InlineData("<color=#1234>odd</color>", "<color=#1234>odd</color>")] // malformed colour: plain, and so its close
    [InlineData("a < b and c > d", "a < b and c > d")]
    [InlineData("<i>not ours</i>", "<i>not ours</i>")]
    public void Tags_are_taken_out_and_everything_else_is_kept(string text, string plain)
    {
        Assert.Equal(plain, TextMarkup.Strip(text));
    }

    [Fact]
    public void A_coloured_run_has_its_colour_and_the_rest_none()
    {
        var runs = TextMarkup.Runs("Daily  <color=#F6E19C>3</color> / 7", new Stack<Color>());
        Assert.Equal(new[] { "Daily  ", "3", " / 7" }, runs.Select(r => r.text));
        Assert.Null(runs[0].color);
        Assert.Equal(Color.FromBytes(0xF6, 0xE1, 0x9C), runs[1].color);
        Assert.Null(runs[2].color);
    }

    [Fact]
    public void A_colour_broken_across_lines_carries_to_the_next_line_and_nests()
    {
        var open = new Stack<Color>();
        var first = TextMarkup.Runs("<color=#FF000080>red and", open);
        // Red is still on the stack from the first line, so green nests inside it and " red" falls
        // back to it once green closes.
        var second = TextMarkup.Runs("<color=#00FF00>green</color> red</color> plain", open);
        Assert.Equal(Color.FromBytes(255, 0, 0, 0x80), Assert.Single(first).color);
        Assert.Equal(new[] { "green", " red", " plain" }, second.Select(r => r.text));
        Assert.Equal(new Color?[] { Color.FromBytes(0, 255, 0), Color.FromBytes(255, 0, 0, 0x80), null }, second.Select(r => r.color));
        Assert.Empty(open);
    }
}
