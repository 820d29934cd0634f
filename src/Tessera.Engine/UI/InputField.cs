using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Engine.UI;

/// <summary>
/// A one-line text field: a click on it focuses it, typed characters go in at the caret, Ctrl+V
/// pastes the clipboard's text on one line, Enter submits. The editing keys: Left and Right move the
/// caret (with Ctrl by words), Home and End to the ends, Backspace and Delete remove a character
/// (with Ctrl a word), Ctrl+A selects all, which the next character, paste or removal replaces.
/// <see cref="textComponent"/> shows the text; while the field is focused a caret shows where typing
/// goes, and <see cref="selection"/> is shown while all is selected.
/// </summary>
public sealed class InputField : MonoBehaviour, IPointerClickHandler
{
    public const char Caret = '|';

    private string textField = "";
    private int caret;

    public Text? textComponent;
    /// <summary>Shown while the whole text is selected.</summary>
    public Graphic? selection;
    public int characterLimit = 64;
    /// <summary>The most characters shown; a longer text shows the part round the caret, "…" where it is cut. 0 shows all.</summary>
    public int shownCharacters;
    public bool isFocused { get; private set; }
    public bool interactable = true;
    /// <summary>Enter was pressed while focused.</summary>
    public UIEvent onSubmit { get; } = new();

    public string text
    {
        get => textField;
        set
        {
            textField = value ?? "";
            caret = textField.Length;
            allSelected = false;
            Refresh();
        }
    }

    /// <summary>Where typing goes, as a character index.</summary>
    public int caretPosition => caret;

    /// <summary>The whole text is selected (Ctrl+A).</summary>
    public bool allSelected { get; private set; }

    public void Focus(bool focused)
    {
        isFocused = focused && interactable;
        if (!isFocused) allSelected = false;
        Refresh();
    }

    public void OnPointerClick(PointerEventData e) => Focus(true);

    protected internal override void Update()
    {
        if (!isFocused || !interactable || EngineHost.Current == null) return;
        bool ctrl = Input.Input.GetKey(KeyCode.LeftControl) || Input.Input.GetKey(KeyCode.RightControl);
        if (ctrl && Input.Input.GetKeyDown(KeyCode.A)) SelectAll();
        foreach (var key in EditKeys)
            if (Input.Input.GetKeyDown(key)) Edit(key, ctrl);
        // Backspace comes as a typed '\b', with Ctrl as the key (a word goes); Delete always as the key
        string typed = Input.Input.inputString.Replace("\u007f", "");
        if (ctrl)
        {
            // A letter with Ctrl is a shortcut, never text, even where the window also sends it; with
            // Alt as well (AltGr on some layouts) it is a character.
            bool alt = Input.Input.GetKey(KeyCode.LeftAlt) || Input.Input.GetKey(KeyCode.RightAlt);
            typed = alt ? typed.Replace("\b", "") : string.Concat(typed.Where(c => c is '\r' or '\n'));
            if (Input.Input.GetKeyDown(KeyCode.Backspace)) Edit(KeyCode.Backspace, true);
            if (Input.Input.GetKeyDown(KeyCode.V)) typed += OneLine(Input.Input.clipboardText);
        }
        Type(typed);
    }

    private static readonly KeyCode[] EditKeys = { KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.Home, KeyCode.End, KeyCode.Delete };

    /// <summary>Pasted text as typed characters: line breaks and other control characters go, so a paste never submits.</summary>
    public static string OneLine(string? text) => text == null ? "" : string.Concat(text.Where(c => !char.IsControl(c)));

    public void SelectAll()
    {
        allSelected = textField.Length > 0;
        caret = textField.Length;
        Refresh();
    }

    /// <summary>An editing key: caret moves, Delete, and (with <paramref name="ctrl"/>) their word-wise forms and Ctrl+Backspace.</summary>
    public void Edit(KeyCode key, bool ctrl = false)
    {
        bool selected = allSelected;
        allSelected = false;
        switch (key)
        {
            case KeyCode.LeftArrow: caret = selected ? 0 : ctrl ? WordStart(caret) : Math.Max(0, caret - 1); break;
            case KeyCode.RightArrow: caret = selected ? textField.Length : ctrl ? WordEnd(caret) : Math.Min(textField.Length, caret + 1); break;
            case KeyCode.Home: caret = 0; break;
            case KeyCode.End: caret = textField.Length; break;
            case KeyCode.Delete:
                if (selected) Remove(0, textField.Length);
                else Remove(caret, (ctrl ? WordEnd(caret) : Math.Min(textField.Length, caret + 1)) - caret);
                break;
            case KeyCode.Backspace:
                if (selected) Remove(0, textField.Length);
                else
                {
                    int from = ctrl ? WordStart(caret) : Math.Max(0, caret - 1);
                    Remove(from, caret - from);
                }
                break;
        }
        Refresh();
    }

    private void Remove(int at, int count)
    {
        if (count <= 0) return;
        textField = textField.Remove(at, count);
        caret = at;
    }

    private static bool IsWordChar(char c) => char.IsLetterOrDigit(c);

    /// <summary>The start of the word before <paramref name="at"/> (separators before it skipped first).</summary>
    private int WordStart(int at)
    {
        while (at > 0 && !IsWordChar(textField[at - 1])) at--;
        while (at > 0 && IsWordChar(textField[at - 1])) at--;
        return at;
    }

    private int WordEnd(int at)
    {
        while (at < textField.Length && !IsWordChar(textField[at])) at++;
        while (at < textField.Length && IsWordChar(textField[at])) at++;
        return at;
    }

    /// <summary>Applies typed characters as the keyboard sends them.</summary>
    public void Type(string characters)
    {
        bool submit = false;
        foreach (char c in characters)
        {
            if (c is '\r' or '\n')
            {
                submit = true;
                continue;
            }
            if (c == '\b') Edit(KeyCode.Backspace);
            else if (!char.IsControl(c))
            {
                if (allSelected) Remove(0, textField.Length);
                allSelected = false;
                if (textField.Length >= characterLimit) continue;
                textField = textField.Insert(caret, c.ToString());
                caret++;
            }
        }
        Refresh();
        if (submit) onSubmit.Invoke();
    }

    private void Refresh()
    {
        if (selection != null) selection.enabled = isFocused && allSelected;
        if (textComponent == null) return;
        if (!isFocused)
        {
            textComponent.text = Window(textField, textField.Length, -1);
            return;
        }
        textComponent.text = Window(textField, caret, caret);
    }

    /// <summary>
    /// The shown part of <paramref name="value"/>: all of it when it fits, else the end, or the part
    /// from the caret when the caret lies before that; the caret drawn at <paramref name="caretAt"/> (−1 none).
    /// </summary>
    private string Window(string value, int keepVisible, int caretAt)
    {
        int start = 0, end = value.Length;
        if (shownCharacters > 0 && value.Length > shownCharacters)
        {
            int room = shownCharacters - 1;
            start = Math.Clamp(value.Length - room, 0, keepVisible);
            end = Math.Min(value.Length, start + room);
        }
        string shown = value[start..end];
        if (caretAt >= 0) shown = shown.Insert(Math.Clamp(caretAt - start, 0, shown.Length), Caret.ToString());
        return (start > 0 ? "\u2026" : "") + shown + (end < value.Length ? "\u2026" : "");
    }
}
