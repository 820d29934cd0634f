/*
 * Drives one focused input field with scripted keys and checks its value, caret, selection and
 * displayed text. Play turns a compact script into keyboard events and steps the host after each
 * one, so that the field handles them in order. The field's text is the plain value, while its
 * text component shows that value with a caret bar and, when it is too long, an ellipsis; the
 * tests therefore check the two separately.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests;

/// <summary>The text field's editing keys, sent through the scripted keyboard as a window sends them.</summary>
public class InputFieldTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly InputField field;
    private readonly Image selection;

    public InputFieldTests()
    {
        var go = new GameObject("field");
        field = go.AddComponent<InputField>();
        field.textComponent = go.AddComponent<Text>();
        selection = new GameObject("selection", go.transform).AddComponent<Image>();
        field.selection = selection;
        // Well above the length of the texts used here, so the limit never cuts an edit short.
        field.characterLimit = 100;
        // Focus is given once the text and the selection image are attached; the tests send their
        // keys without focusing again.
        field.Focus(true);
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Plays space-separated steps: H Home, E End, L Left, R Right, D Delete, B Backspace (typed), a
    /// leading ^ holds Ctrl (^A select all, ^B Ctrl+Backspace, ^L / ^R / ^D word-wise), t:xyz types xyz.
    /// </summary>
    private void Play(string steps)
    {
        // Splitting at spaces means that a t: step cannot type a space itself.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("t:", StringComparison.Ordinal))
            {
                host.Input.Type(step[2..]);
                host.Step();
                continue;
            }
            // The first character tells whether Ctrl is held and the last one names the key; for a
            // plain step such as B they are the same character.
            bool ctrl = step[0] == '^';
            char k = step[^1];
            // Ctrl goes down before the key and comes up only after two frames, so the field sees
            // the key while the modifier is held.
            if (ctrl) host.Input.KeyDown(KeyCode.LeftControl);
            // Plain Backspace is sent as a typed control character, but with Ctrl it is sent as a
            // key press, so the two forms reach the field by different routes.
            if (k == 'B' && !ctrl) host.Input.Type("\b");
            else
                host.Input.TapKey(k switch
                {
                    'H' => KeyCode.Home,
                    'E' => KeyCode.End,
                    'L' => KeyCode.LeftArrow,
                    'R' => KeyCode.RightArrow,
                    'D' => KeyCode.Delete,
                    'A' => KeyCode.A,
                    'B' => KeyCode.Backspace,
                    _ => throw new ArgumentException(step),
                });
            host.Step(2);
            if (ctrl) host.Input.KeyUp(KeyCode.LeftControl);
            host.Step();
        }
    }

    /// <summary>
    /// The third row traced: the caret starts at 14, two steps left make it 12, X goes in before
    /// "cs", End moves to 15 and Y leaves it at 16. Word steps from 14 stop at 10 and then 6, the
    /// starts of "pics" and "ann".
    /// </summary>
    [Theory]
    [InlineData("/home/ann/pics", "H t:x", "x/home/ann/pics", 1)]
    [InlineData("/home/ann/pics", "H D D", "ome/ann/pics", 0)]
    [InlineData("/home/ann/pics", "L L t:X E t:Y", "/home/ann/piXcsY", 16)]
    [InlineData("/home/ann/pics", "^B", "/home/ann/", 10)]             // the last word goes
    [InlineData("/home/ann/pics/", "^B ^B", "/home/", 6)]               // separators before a word go with it
    [InlineData("/home/ann/pics", "H ^D", "/ann/pics", 0)]
    [InlineData("/home/ann/pics", "^L ^L t:_", "/home/_ann/pics", 7)]
    [InlineData("/home/ann/pics", "^A t:~/a.png", "~/a.png", 7)]       // typing replaces all
    [InlineData("/home/ann/pics", "^A B t:b", "b", 1)]                  // so does Backspace
    [InlineData("/home/ann/pics", "^A D", "", 0)]                      // and Delete
    [InlineData("/home/ann/pics", "^A L t:>", ">/home/ann/pics", 1)]    // Left ends the selection at its start
    [InlineData("abc", "H R D", "ac", 1)]
    public void EditingKeysWorkAtTheCaret(string start, string steps, string expected, int caret)
    {
        // Setting the text puts the caret at its end, which the rows that begin with Left or
        // Backspace rely on.
        field.text = start;
        Play(steps);
        Assert.Equal(expected, field.text);
        Assert.Equal(caret, field.caretPosition);
    }

    [Fact]
    public void CtrlASelectsAllEvenWhereTheWindowAlsoSendsTheLetterAndTypingReplacesIt()
    {
        field.text = "/home/ann/pics/";
        host.Input.KeyDown(KeyCode.LeftControl);
        host.Input.TapKey(KeyCode.A);
        // The letter also arrives as typed text while Ctrl is held. It must be dropped, or it
        // would replace the whole selected text with "a".
        host.Input.Type("a");
        host.Step(2);
        host.Input.KeyUp(KeyCode.LeftControl);
        host.Step();
        Assert.True(field.allSelected);
        Assert.Equal("/home/ann/pics/", field.text);
        Play("t:/tmp/x.png");
        Assert.Equal("/tmp/x.png", field.text);
    }

    [Fact]
    public void SelectAllShowsTheSelectionUntilTheNextEdit()
    {
        field.text = "/tmp/a.png";
        Play("^A");
        Assert.True(field.allSelected);
        Assert.True(selection.enabled);
        // End changes no text, yet it drops the selection and hides its image.
        Play("E");
        Assert.False(field.allSelected);
        Assert.False(selection.enabled);
        Assert.Equal("/tmp/a.png|", field.textComponent!.text);
    }

    [Fact]
    public void ALongTextShowsThePartRoundTheCaret()
    {
        field.shownCharacters = 6;
        field.text = "abcdefghij";
        // The ellipsis takes one of the six places and the caret bar takes none, which leaves five
        // letters. The window follows the caret, so the cut moves to the other end after Home.
        Assert.Equal("\u2026fghij|", field.textComponent!.text);
        Play("H");
        Assert.Equal("|abcde\u2026", field.textComponent!.text);
    }
}
