/*
 * Registers four popup templates, each a callback that builds its popup on the GameObject it is
 * handed. RegisterTemplates files them under the names made by Address, and Dialog lays out the
 * shared card, title, optional body and animator before a callback adds its own controls. The quit
 * question's Yes button asks PopupManager for the goodbye popup by name, so that path needs both
 * templates registered.
 */
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Shell;

/// <summary>The shell's own popup templates: the quit question, the rate offer and the language chooser.</summary>
public static class ShellPopups
{
    public const string QuitQuestion = "CloseGame-Popup";
    public const string Goodbye = "Goodbye-Popup";
    public const string RateMe = "RateMe_Popup";
    public const string Language = "Language-Popup";

    public static void RegisterTemplates(TemplateRegistry? registry)
    {
        if (registry == null) return;
        registry.Register(Address(QuitQuestion), new Template(QuitQuestion, go =>
        {
            var card = Dialog<Popup>(go, "Quit_Title", "Quit_Body", out var popup);
            UIKit.Button("Yes", card.transform, "Button_Yes", () =>
            {
                popup.Close();
                PopupManager.Instance?.CallForPopup(Goodbye);
            }).Place(0.28f, 0.15f, 340, 110);
            UIKit.Button("No", card.transform, "Button_No", popup.Close, new Color(0.55f, 0.57f, 0.62f)).Place(0.72f, 0.15f, 340, 110);
        }));
        registry.Register(Address(Goodbye), new Template(Goodbye, go =>
        {
            // The empty body key makes Dialog leave out the body label, and no button is added
            // here.
            Dialog<QuitGamePopup>(go, "Quit_Goodbye", "", out var popup);
            popup.quitDelay = 5f;
        }));
        registry.Register(Address(RateMe), new Template(RateMe, go =>
        {
            var card = Dialog<Popup>(go, "RateMe_Title", "RateMe_Body", out var popup);
            UIKit.Button("Rate", card.transform, "RateMe_Rate", () =>
            {
                EM.Data.RateGame();
                popup.Close();
            }).Place(0.28f, 0.15f, 340, 110);
            UIKit.Button("Later", card.transform, "RateMe_Later", popup.Close, new Color(0.55f, 0.57f, 0.62f)).Place(0.72f, 0.15f, 340, 110);
        }));
        registry.Register(Address(Language), new Template(Language, go =>
        {
            var card = Dialog<LocalizationWindow>(go, "Language_Title", "", out var window);
            var languages = Localization.Instance?.index.LocalizedLanguageNames() ?? new List<string>();
            var checks = new List<GameObject>();
            for (int i = 0; i < languages.Count; i++)
            {
                // Each click handler needs its own copy of the index; capturing i would make every
                // button pass the final count.
                int number = i;
                // Rows step down by 0.16 of the 700-high card, 112 units, which just clears the
                // 110-high buttons: 0.62, 0.46, 0.30.
                float y = 0.62f - 0.16f * i;
                // With an empty key the button's own label stays blank, since LocalizedText skips
                // empty keys. The untranslated language name is laid over it, with raycasts off so
                // that clicks reach the button.
                UIKit.Button("Language" + i, card.transform, "", () => window.ChangeLanguage(number), new Color(0.55f, 0.57f, 0.62f)).Place(0.5f, y, 560, 110);
                UIKit.Plain("Name", card.transform, languages[i], 44, UIKit.Paper).Place(0.5f, y, 560, 110).gameObject.GetComponent<Text>()!.raycastTarget = false;
                var tick = UIKit.Plain("Tick" + i, card.transform, "✓", 60, UIKit.Accent);
                tick.Place(0.84f, y, 80, 110);
                checks.Add(tick.gameObject);
            }
            // Ticks are stored in language order, so checks[n] belongs to the button that calls
            // ChangeLanguage(n).
            window.checks = checks.ToArray();
            UIKit.Button("Close", card.transform, "Button_Close", window.Close).Place(0.5f, 0.12f, 400, 100);
        }));
    }

    public static string Address(string name) => PopupManager.Folder + name + TemplateRegistry.Extension;

    /// <summary>
    /// A full-screen popup root with a card in the middle (900 wide, <paramref name="height"/> high),
    /// an animator with "Open" and "Close".
    /// </summary>
    public static Image Dialog<T>(GameObject go, string titleKey, string bodyKey, out T popup, float height = 700) where T : Popup, new()
    {
        go.AddComponent<RectTransform>().Stretch();
        var card = UIKit.Panel("Card", go.transform, UIKit.Card, stretch: false);
        var rect = card.Place(0.5f, 0.5f, 900, height);
        var animator = go.AddComponent<Animator>();
        var size = new System.Numerics.Vector2(900, height);
        // Grows the card from 85% to full size, 765 to 900 wide; OutBack overshoots full size
        // before settling.
        animator.AddState(new AnimatorState("Open", 0.25f, t => rect.sizeDelta = size * (0.85f + 0.15f * Tween.Evaluate(Ease.OutBack, t))));
        animator.AddState(new AnimatorState("Close", 0.25f, t => rect.sizeDelta = size * (1f - 0.15f * t)));
        // Keeps the title's centre 126 units below the card's top at any height; at 700 the
        // fraction is 0.82.
        UIKit.Label("Title", card.transform, titleKey, 60, UIKit.Ink).Place(0.5f, 1f - 126f / height, 820, 90);
        if (bodyKey.Length > 0) UIKit.Label("Body", card.transform, bodyKey, 40, UIKit.Ink).Place(0.5f, 0.52f, 820, 260);
        popup = go.AddComponent<T>();
        popup.animator = animator;
        popup.isLoadable = true;
        return card;
    }
}
