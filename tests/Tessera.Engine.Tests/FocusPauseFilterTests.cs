using Tessera.Engine.Hosting;

namespace Tessera.Engine.Tests;

public class FocusPauseFilterTests
{
    [Theory]
    [InlineData("-", "")]              // starts unfocused: no pause
    [InlineData("+-+", "P R")]         // focus, lose it, regain it
    [InlineData("+--++", "P R")]       // repeated events are one pause and one resume
    [InlineData("-+-+", "P R")]        // initial loss ignored, later ones count
    [InlineData("++", "")]
    public void FocusEventsBecomePauseAndResumeOnlyAfterFocusWasHad(string events, string expected)
    {
        var filter = new FocusPauseFilter();
        var sent = events.Select(e => filter.OnFocusChanged(e == '+'))
            .Where(p => p != null).Select(p => p == true ? "P" : "R");
        Assert.Equal(expected, string.Join(" ", sent));
    }
}
