using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Engine.UI;

/// <summary>
/// A one-line text field: a click on it focuses it, typed characters are appended, Ctrl+V pastes
/// the clipboard's text on one line, Backspace removes the last one and Enter submits. <see cref="textComponent"/> shows the text; while the
/// field is focused a caret follows it.
/// </summary>
public sealed class InputField : MonoBehaviour, IPointerClickHandler
{
    public const char Caret = '|';

    private string textField = "";

    public Text? textComponent;
    public int characterLimit = 64;
    /// <summary>The most characters shown; a longer text shows its end after "…". 0 shows all.</summary>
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
            showsMessage = false;
            Refresh();
        }
    }

    /// <summary>The text is a message shown in the field: the next typed character replaces it.</summary>
    public bool showsMessage { get; private set; }

    public void ShowMessage(string message)
    {
        textField = message ?? "";
        showsMessage = true;
        Refresh();
    }

    public void Focus(bool focused)
    {
        isFocused = focused && interactable;
        Refresh();
    }

    public void OnPointerClick(PointerEventData e) => Focus(true);

    protected internal override void Update()
    {
        if (!isFocused || !interactable || EngineHost.Current == null) return;
        string typed = Input.Input.inputString;
        bool ctrl = Input.Input.GetKey(KeyCode.LeftControl) || Input.Input.GetKey(KeyCode.RightControl);
        if (ctrl && Input.Input.GetKeyDown(KeyCode.V)) typed += OneLine(Input.Input.clipboardText);
        Type(typed);
    }

    /// <summary>Pasted text as typed characters: line breaks and other control characters go, so a paste never submits.</summary>
    public static string OneLine(string? text) => text == null ? "" : string.Concat(text.Where(c => !char.IsControl(c)));

    /// <summary>Applies typed characters as the keyboard sends them.</summary>
    public void Type(string characters)
    {
        bool submit = false;
        var s = new System.Text.StringBuilder(textField);
        foreach (char c in characters)
        {
            if (showsMessage && c is not ('\r' or '\n'))
            {
                s.Clear();
                showsMessage = false;
                Refresh();
            }
            if (c == '\b') { if (s.Length > 0) s.Length--; }
            else if (c is '\r' or '\n') submit = true;
            else if (!char.IsControl(c) && s.Length < characterLimit) s.Append(c);
        }
        if (s.ToString() != textField)
        {
            textField = s.ToString();
            Refresh();
        }
        if (submit) onSubmit.Invoke();
    }

    private void Refresh()
    {
        if (textComponent == null) return;
        string shown = showsMessage || shownCharacters <= 0 || textField.Length <= shownCharacters
            ? textField
            : "\u2026" + textField[^(shownCharacters - 1)..];
        textComponent.text = isFocused && !showsMessage ? shown + Caret : shown;
    }
}
