using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// The list of the board's keys, opened with F1 or ? while painting (Start on a game pad); while the
/// pad is in use it lists the pad's buttons instead.
/// </summary>
public sealed class KeysPopup : Popup
{
    public const string PopupName = "Keys-Popup";
    private const float Height = 1390;

    /// <summary>Each key (as shown) beside the localised line that says what it does.</summary>
    public static readonly (string keys, string textKey)[] Rows =
    {
        ("1 \u2013 9", "Keys_Colors"),
        ("[   ]", "Keys_Step"),
        ("+   \u2212", "Keys_Zoom"),
        ("\u2190 \u2191 \u2192 \u2193", "Keys_Pan"),
        ("F", "Keys_Find"),
        ("H", "Keys_Highlight"),
        ("P", "Keys_Patterns"),
        ("N", "Keys_Contrast"),
        ("F1   ?", "Keys_Help"),
    };

    /// <summary>
    /// The game pad's buttons, shown instead of <see cref="Rows"/> while the pad is in use. A name
    /// starting with <see cref="PadNamePrefix"/> is itself a localisation key.
    /// </summary>
    public static readonly (string keys, string textKey)[] PadRows =
    {
        ("Pad_DPad", "Keys_Cursor"),
        ("A", "Keys_Paint"),
        ("LB   RB", "Keys_Step"),
        ("LT   RT", "Keys_Zoom"),
        ("Pad_RightStick", "Keys_Pan"),
        ("Y", "Keys_Find"),
        ("X", "Keys_PowerUp"),
        ("B", "Keys_Back"),
        ("Start", "Keys_Help"),
    };

    public const string PadNamePrefix = "Pad_";

    private readonly List<(Text keys, LocalizedText line)> rows = new();
    private InputDevice? shownFor;
    private (string keys, string textKey)[] shownRows = Array.Empty<(string, string)>();

    /// <summary>The rows as shown: the keys (or their name's key) and the text key of each visible row.</summary>
    public IEnumerable<(string keys, string textKey)> ShownRows => shownRows;

    protected override void Update()
    {
        base.Update();
        var device = Input.lastDevice;
        if (device == shownFor) return;
        shownFor = device;
        var source = device == InputDevice.Pad ? PadRows : Rows;
        shownRows = source.Take(rows.Count).ToArray();
        for (int i = 0; i < rows.Count; i++)
        {
            bool shown = i < source.Length;
            rows[i].keys.gameObject.SetActive(shown);
            rows[i].line.gameObject.SetActive(shown);
            if (!shown) continue;
            var name = rows[i].keys.GetComponent<LocalizedText>()!;
            if (source[i].keys.StartsWith(PadNamePrefix, StringComparison.Ordinal)) name.Set(source[i].keys);
            else
            {
                name.key = "";
                rows[i].keys.text = source[i].keys;
            }
            rows[i].line.Set(source[i].textKey);
        }
    }

    public static readonly Template Template = new(PopupName, go =>
    {
        var card = UIKit.Dialog<KeysPopup>(go, "Keys_Title", "", out var popup, height: Height);
        for (int i = 0; i < Rows.Length; i++)
        {
            float y = 1f - (250f + i * 105f) / Height;
            var keys = UIKit.Plain("Keys" + i, card.transform, Rows[i].keys, UIKit.BodySize, UIKit.Accent);
            keys.alignment = TextAnchor.MiddleLeft;
            keys.Place(0.2f, y, 220, 90);
            keys.gameObject.AddComponent<LocalizedText>().text = keys;
            var line = UIKit.Label("Line" + i, card.transform, Rows[i].textKey, UIKit.BodySize * 0.85f, UIKit.Ink);
            line.alignment = TextAnchor.MiddleLeft;
            line.Place(0.62f, y, 580, 90);
            popup.rows.Add((keys, line.GetComponent<LocalizedText>()!));
        }
        UIKit.Button("Close", card.transform, "Button_Close", popup.Close).Place(0.5f, 110f / Height, 340, 110);
    });

    /// <summary>Builds the popup hidden under a canvas and places it with the popup manager.</summary>
    public static KeysPopup Attach(Transform canvas) => LevelPopups.Place<KeysPopup>(Template, canvas);
}
