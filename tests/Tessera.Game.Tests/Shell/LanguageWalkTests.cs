/*
 * Walks a headless run of the whole game from first launch through menus, board, adverts and
 * dialogs, and checks the visible texts in each language. One long test drives the game forward,
 * since every stage is reached by answering the one before it. Walk opens a screen and cycles the
 * languages, Faults measures the texts on the canvases, and the findings gather in one list that
 * is asserted empty only at the end. The fonts must be loaded before the first Walk, because
 * Faults measures with them.
 */
using System.Text.RegularExpressions;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Scenes;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Xunit.Abstractions;

namespace Tessera.Game.Tests.Shell;

/// <summary>
/// Every screen and dialog in every shipped language, headless, measured with the fonts the window
/// draws with: no text shows a "[key]", overflows its box or holds a character the fonts lack.
/// </summary>
public sealed class LanguageWalkTests : IDisposable
{
    /// <summary>
    /// Matches the bracketed form a failed lookup returns, such as "[Hello]". Brackets around a
    /// number or around several words do not match, so ordinary text like "[3]" passes.
    /// </summary>
    private static readonly Regex KeyShown = new(@"\[[A-Za-z][A-Za-z0-9_]*\]");
    private readonly HeadlessHost host = new(540, 960);
    private readonly TempFolder data = new();
    private readonly ITestOutputHelper output;
    private readonly List<string> faults = new();
    /// <summary>
    /// Null until the game has started, because the choice of fonts depends on the languages the
    /// launched world lists. Dispose allows for a test that fails before then.
    /// </summary>
    private FontMeasure? fonts;

    public LanguageWalkTests(ITestOutputHelper output)
    {
        this.output = output;
        // Saves and scene registrations are static, so they are set afresh before the launch
        // rather than taken over from an earlier test.
        SaveManager.InitInMemory();
        SceneManager.ClearRegistrations();
    }

    public void Dispose()
    {
        fonts?.Dispose();
        ShellWorld.TearDown(host);
        data.Dispose();
    }

    [Fact]
    public void Every_screen_and_dialog_reads_whole_in_every_language()
    {
        // A new player in Europe: the notice, the age question and the consent form come first.
        EM.Prefs.SetString(Tessera.Game.Services.RegionChecker.RegionKey, "Europe");
        string assets = RepoFiles.Assets();
        Tessera.Engine.Assets.Assets.root = assets;
        // Filled by the launch callback once the main scene is built, which happens only after the
        // first-start questions are answered; until then the waits below see null.
        MainScene? main = null;
        GameLaunch.Start(new GameLaunchOptions { assetsRoot = assets, dataFolder = data.Path, regionLookupUrl = "", sound = false, mainSceneBuilt = m => main = m });
        var localization = Localization.Instance!;
        var codes = localization.index.LanguageCodes();
        fonts = FontMeasure.ForLanguages(FontLocator.Find(), host.world.textLanguages);

        // Searches inactive objects too, and gives null while the splash scene is not loaded, so
        // it can be polled from StepUntil. Callers check activeSelf to learn whether the object is
        // really shown.
        GameObject? Splash(string name) => SceneManager.GetSceneByName(ShellStartup.SplashScene)?.root
            .GetComponentsInChildren<Image>(includeInactive: true).FirstOrDefault(t => t.gameObject.name == name)?.gameObject;
        Assert.True(host.StepUntil(() => Splash("ESRB")?.activeSelf == true, 30), "the notice does not show");
        var notice = Splash("ESRB")!;
        Walk(codes, "notice", () => { });
        // Stores the answer and hides the notice by hand, in place of a button press; the start-up
        // sequence then moves on to the age question.
        EM.SetGDPR();
        notice.SetActive(false);
        Assert.True(host.StepUntil(() => Splash("AgeGate")?.activeSelf == true, 30), "the age question does not show");
        var ageGate = Splash("AgeGate")!;
        Walk(codes, "age question", () => { });
        // An adult age, given before the wait for the consent form.
        EM.SetAge(30);
        ageGate.SetActive(false);
        Assert.True(host.StepUntil(() => PopupManager.Instance!.IsPopupOpen(Tessera.Game.Services.ConsentController.FormPopup), 30), "the consent form does not show");
        Walk(codes, "consent form", () => { });
        ((Tessera.Game.Services.ConsentController)EM.Consent).Answer(true);

        Assert.True(host.StepUntil(() => main is { IsSettled: true }, 60), "the menu does not settle");
        var menu = main!.menu;
        // Order matters: the started and finished entries only change the filter, so they rely on
        // the "my works" entry before them having opened that screen.
        var screens = new (string name, Action show)[]
        {
            ("pictures", () => menu.gameManager.SetMenu(1)),
            ("daily", () => menu.gameManager.SetMenu(2)),
            ("my works", () => { menu.gameManager.SetMenu(3); menu.SetFilter(WorksFilter.All); }),
            ("my works, started", () => menu.SetFilter(WorksFilter.Started)),
            ("my works, finished", () => menu.SetFilter(WorksFilter.Finished)),
            ("awards", () => menu.SetAchievements()),
        };
        foreach (var (name, show) in screens) Walk(codes, name, show);
        Walk(codes, "board", () =>
        {
            // Opening a board takes many frames. The wait ends only when the menu is gone, the
            // plan exists, building is over and no transition covers the screen, so that the texts
            // measured are the board's own.
            menu.gameManager.StartCategoryGame(1, 1, null);
            var paint = main.screen.paintManager;
            Assert.True(host.StepUntil(() => menu.gameManager.currentMenu == 0 && !paint.IsBuilding && paint.plan != null && !EM.Transition.HasTransition(), 60), "the board does not open");
        });

        Walk(codes, "banner advert", () => EM.Ads.ShowBannerAd());
        Walk(codes, "rewarded advert", () =>
        {
            // An advert has to be loaded before it can be shown, hence the wait ahead of the call.
            Assert.True(host.StepUntil(() => EM.Ads.IsRewardedVideoAvailable(), 30), "no rewarded advert loads");
            EM.Ads.ShowRewardedVideo(_ => { }, "walk");
        });
        // The X closes a rewarded advert at once.
        Assert.True(((Tessera.Game.Services.Ads.SimulatedAds)EM.Ads).Close());
        host.StepSeconds(0.5f);
        EM.Ads.HideBannerAd();

        void WalkDialog(string name, string screen)
        {
            Walk(codes, screen, () =>
            {
                PopupManager.Instance!.CallForPopup(name);
                host.StepUntil(() => PopupManager.Instance.IsPopupOpen(name), 30);
            });
            // Closed and given 0.7 seconds to go, so its texts are not measured again under the
            // next dialog's name.
            PopupManager.Instance!.ClosePopup(name);
            host.StepSeconds(0.7f);
        }
        foreach (var name in Dialogs()) WalkDialog(name, name);

        // The prompts that name the pad's buttons instead, while the pad is in use.
        host.Input.PadTriggers(0.8f, 0);
        // The trigger is pressed for one step and released for the next. That makes the pad the
        // last used device, which the assertion below confirms before any pad prompt is measured.
        host.Step();
        host.Input.PadTriggers(0, 0);
        host.Step();
        Assert.Equal(Tessera.Engine.Input.InputDevice.Pad, Tessera.Engine.Input.Input.lastDevice);
        EM.Prefs.SetInt(Tessera.Game.MiniGames.MergeGamePage.HintSeenKey, 0);   // the first visit's hint again
        foreach (var name in new[] { Tessera.Game.Painting.KeysPopup.PopupName, Tessera.Game.MiniGames.MergeGameScreen.PopupName, "Crane_W001" })
            WalkDialog(name, name + " with the pad");

        // Written out in full first, so a single run reports the faults of all screens and
        // languages, whatever the assertion message shows.
        foreach (var f in faults) output.WriteLine(f);
        Assert.Empty(faults);
    }

    /// <summary>Shows a screen in each language in turn, the language switched while it is up, and notes what is wrong with its texts.</summary>
    private void Walk(IReadOnlyList<string> codes, string screen, Action show)
    {
        // Called once, not per language: texts already on screen must change when the language
        // does. The 0.6 seconds let the screen open before anything is measured.
        show();
        host.StepSeconds(0.6f);
        for (int i = 0; i < codes.Count; i++)
        {
            Localization.Instance!.SelectedLanguage = i;
            host.StepSeconds(0.1f);
            // AddRange runs the lazy Faults query here, while language i is still selected; put
            // off until later, it would measure another language's texts.
            foreach (var canvas in Canvas.allCanvases)
                faults.AddRange(Faults(canvas.gameObject).Select(f => $"{codes[i]} {screen}: {f}"));
        }
        // Back to the first language, so the next screen opens from the same starting point.
        Localization.Instance!.SelectedLanguage = 0;
    }

    private static IEnumerable<string> Dialogs()
    {
        // Names can come from both the template registry and the popup dictionary; the set drops
        // duplicates, and ordinal sorting keeps the walk in the same order on every machine.
        var names = new SortedSet<string>(StringComparer.Ordinal);
        // An address is folder, name and extension; the range cuts the first and last by their
        // lengths.
        if (PopupManager.DefaultLoader is TemplateRegistry registry)
            foreach (var address in registry.Addresses)
                names.Add(address[PopupManager.Folder.Length..^TemplateRegistry.Extension.Length]);
        foreach (var name in PopupManager.Instance!.popupDict.Keys) names.Add(name);
        return names;
    }

    /// <summary>What is wrong with the shown texts under <paramref name="root"/>.</summary>
    private IEnumerable<string> Faults(GameObject root)
    {
        foreach (var text in root.GetComponentsInChildren<Text>())
        {
            // Text that is disabled, blank or fully transparent cannot be seen, so it is not
            // judged.
            if (!text.isActiveAndEnabled || text.text.Trim().Length == 0 || text.color.a <= 0) continue;
            var canvas = text.gameObject.GetComponentInParent<Canvas>();
            if (canvas == null) continue;
            string where = $"\"{text.text.Replace("\n", " ")}\" ({text.gameObject.name})";
            if (KeyShown.IsMatch(text.text)) yield return where + " names a key";
            var missing = fonts!.MissingGlyphs(text.text).Distinct().ToList();
            if (missing.Count > 0) yield return $"{where} has no glyph for {string.Join(" ", missing)}";
            var box = canvas.CanvasToScreen(text.rectTransform.GetCanvasRect());
            // Box and font size are both brought to screen pixels, so a canvas drawn at another
            // scale is compared correctly.
            float size = text.fontSize * canvas.scaleFactor;
            // Below two pixels the text is too small to measure, so the fit checks are skipped;
            // the key and glyph checks have already run.
            if (size < 2) continue;
            // Fit returns the wrapped lines and the pixel size it settled on. UnitWidth is the
            // width at size 1, so a line of 10 units at 20 px is 200 px wide.
            var (lines, px) = TextFit.Fit(text.text, box.width, box.height, size, fonts.UnitWidth);
            float widest = lines.Max(l => fonts.UnitWidth(l)) * px;
            // One pixel of tolerance absorbs rounding: 200 px in a 199 px box passes, in a 198 px
            // box it is a fault. A box with no width is not checked.
            if (box.width > 0 && widest > box.width + 1) yield return $"{where} is {widest:0} px wide in a {box.width:0} px box";
            // Height is line count times font size: three lines at 20 px need 60.
            if (box.height > 0 && lines.Count * px > box.height + 1) yield return $"{where} needs {lines.Count * px:0} px of height in a {box.height:0} px box";
        }
    }
}
