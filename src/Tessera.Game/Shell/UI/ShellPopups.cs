/*
 * Registers builders for three popups with a template registry, each under the address that
 * Address composes from its name. A builder fills the game object it is handed with a UIKit dialog
 * card and wires the buttons to the popup component that comes back with it. The language popup
 * also lays out a grid from the languages Localization lists when its builder runs.
 */
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Shell;

/// <summary>The shell's own popup templates: the quit question, the rate offer and the language chooser.</summary>
public static class ShellPopups
{
    public const string QuitQuestion = "CloseGame-Popup";
    public const string RateMe = "RateMe_Popup";
    public const string Language = "Language-Popup";

    private const float LanguageDialogHeight = 1100;

    public static void RegisterTemplates(TemplateRegistry? registry)
    {
        if (registry == null) return;
        registry.Register(Address(QuitQuestion), new Template(QuitQuestion, go =>
        {
            var card = UIKit.Dialog<Popup>(go, "Quit_Title", "Quit_Body", out var popup);
            // the quit hooks save everything; the window closes at once
            UIKit.DialogButtons(card.transform, ("Yes", "Button_Yes", Application.Quit), ("No", "Button_No", popup.Close));
        }));
        registry.Register(Address(RateMe), new Template(RateMe, go =>
        {
            var card = UIKit.Dialog<Popup>(go, "RateMe_Title", "RateMe_Body", out var popup);
            void Rate()
            {
                EM.Data.RateGame();
                popup.Close();
            }
            UIKit.DialogButtons(card.transform, ("Rate", "RateMe_Rate", Rate), ("Later", "RateMe_Later", popup.Close));
        }));
        registry.Register(Address(Language), new Template(Language, go =>
        {
            var card = UIKit.Dialog<LocalizationWindow>(go, "Language_Title", "", out var window, LanguageDialogHeight);
            // Without a Localization instance the list is empty, leaving only the title and close
            // button.
            var languages = Localization.Instance?.index.LocalizedLanguageNames() ?? new List<string>();
            var checks = new List<GameObject>();
            int rows = (languages.Count + 1) / 2;
            for (int i = 0; i < languages.Count; i++)
            {
                // The click handler needs its own copy: all handlers would share i, which ends at
                // languages.Count.
                int number = i;
                // Two columns, filled row by row, between the title and the close button.
                float x = i % 2 == 0 ? 0.27f : 0.73f;
                // Rows spread from 0.74 down to 0.20: 5 languages make 3 rows, at 0.74, 0.47 and
                // 0.20. Math.Max keeps a single row from dividing by zero.
                float y = 0.74f - (0.54f / Math.Max(1, rows - 1)) * (i / 2);
                UIKit.Button("Language" + i, card.transform, "", () => window.ChangeLanguage(number), UIKit.Muted).Place(x, y, 390, 110);
                // The name lies over the button, so it must not catch the clicks meant for it.
                UIKit.Plain("Name", card.transform, languages[i], 40, UIKit.Paper).Place(x - 0.03f, y, 310, 100).gameObject.GetComponent<Text>()!.raycastTarget = false;
                var tick = UIKit.Plain("Tick" + i, card.transform, "✓", 56, UIKit.Accent);
                tick.Place(x + 0.17f, y, 60, 100);
                checks.Add(tick.gameObject);
            }
            // Ticks keep the language order, so checks[i] belongs to the button that passes i to
            // ChangeLanguage.
            window.checks = checks.ToArray();
            UIKit.Button("Close", card.transform, "Button_Close", window.Close).Place(0.5f, 0.07f, 400, 100);
        }));
    }

    public static string Address(string name) => PopupManager.Folder + name + TemplateRegistry.Extension;
}
