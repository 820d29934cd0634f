/*
 * Starts the whole shell from the shipped assets with sound off and follows it from the splash to
 * the main scene. ShellStartupTests supplies a main scene with one label and keeps the preference
 * store at hand, to check the age question, a language change and the quit question.
 * LanguageChooserTests sets the age beforehand and walks through the languages in the chooser.
 * Both reset the static state and set the preferences before the start. Tests that send shell keys
 * first wait for the splash to go and lift the transition's cover.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Scenes;
using Tessera.Engine.UI;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Game.Tests.Shell;

/// <summary>The real shell start-up with the shipped assets, headless.</summary>
public class ShellStartupTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly MemoryPreferenceStore prefs = new();
    private GameObject? mainContent;

    public ShellStartupTests()
    {
        // The reset comes before the preferences are set, and both before the start, so that the
        // shell runs on this test's own store.
        StaticState.ResetAll();
        EM.Prefs = prefs;
        ShellStartup.Start(new ShellStartupOptions
        {
            assetsRoot = RepoFiles.Assets(),
            sound = false,
            loadingTime = 1f,
            buildMainScene = scene =>
            {
                var canvas = UIKit.Canvas("Menu", scene.root.transform, 0);
                // The label is given a text key, not a text, so the tests can see it translated.
                mainContent = UIKit.Label("Hello", canvas.transform, "LevelSelection_Continue", 40, UIKit.Ink).gameObject;
            },
        });
    }

    public void Dispose() => ShellWorld.TearDown(host);

    /// <summary>
    /// Looks through the loaded scenes first and then under EM's own object, which lies outside
    /// them. Inactive texts count, the first match wins and a missing name throws.
    /// </summary>
    private static Text Find(string name) =>
        SceneManager.loadedScenes.SelectMany(s => s.root.GetComponentsInChildren<Text>(true))
            .Concat(EM.Instance!.gameObject.GetComponentsInChildren<Text>(true))
            .First(t => t.gameObject.name == name);

    [Fact]
    public void TheSplashShowsItsBarAndTheAgeGateThenTheMainSceneReplacesIt()
    {
        host.Step(2);
        var splash = SceneManager.GetSceneByName("Splash")!.root;
        var gate = splash.GetComponentInChildren<SplashScreenController>()!.popup_AgeGate!;
        // no region is known on a first start without a lookup: the notice waits its 0.9 s for one first
        Assert.True(host.RunUntil(() => gate.activeSelf, 120));
        // the loading bar does not peek out under the age question's card
        var bar = splash.GetComponentsInChildren<Image>(true).First(i => i.gameObject.name == "BarTrack").gameObject;
        Assert.False(bar.activeInHierarchy);
        // Searches inactive keys as well, because Confirm stays hidden until digits have been
        // entered.
        BasicButton Key(string name) => gate.GetComponentsInChildren<BasicButton>(true).First(b => b.gameObject.name == name);
        Assert.False(Key("Confirm").gameObject.activeSelf);
        // The digits are joined in the order of the taps: 1 and then 6 make the age 16.
        Key("Key1").Tap();
        Key("Key6").Tap();
        Key("Confirm").Tap();
        host.Step();
        Assert.True(bar.activeInHierarchy);
        Assert.Equal(16, EM.PlayerAge);
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName("Splash") == null, 600));
        Assert.True(mainContent!.activeInHierarchy);
        Assert.Equal("Continue", mainContent.GetComponent<Text>()!.text);
        // The main scene is in place, but the cover stays up until something calls the exit.
        Assert.True(EM.Transition.isTransitionning);
    }

    [Fact]
    public void SwitchingToSpanishChangesTheShownTexts()
    {
        // With an age set, the splash runs through without waiting for an answer.
        EM.SetAge(30);
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName("Splash") == null, 600));
        Localization.Instance!.SelectedLanguage = Localization.Instance.FindLanguage("es");
        Assert.Equal("Continuar", mainContent!.GetComponent<Text>()!.text);
        // The choice is stored as a language code, not as a place in the list.
        Assert.Equal("es", prefs.GetString(Localization.LanguagePreferenceKey, ""));
    }

    [Fact]
    public void TheBackKeyAsksToQuitAndClosesThatQuestionAgain()
    {
        EM.SetAge(30);
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName("Splash") == null, 600));
        EM.Transition.TransitionExit();
        host.StepSeconds(1f);
        host.Input.KeyDown(KeyCode.Escape);
        Assert.True(host.RunUntil(() => PopupManager.Instance!.IsPopupOpen(ShellPopups.QuitQuestion), 30));
        Assert.Equal("Leaving already?", Find("Title").text);
        // The key has to come up for a step, so that the next KeyDown counts as a new press; that
        // one closes the question instead of asking again.
        host.Input.KeyUp(KeyCode.Escape);
        host.Step();
        host.Input.KeyDown(KeyCode.Escape);
        host.StepSeconds(0.6f);
        Assert.False(PopupManager.Instance!.IsPopupOpen(ShellPopups.QuitQuestion));
    }
}

public class LanguageChooserTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);

    public LanguageChooserTests()
    {
        StaticState.ResetAll();
        EM.Prefs = new MemoryPreferenceStore();
        EM.SetAge(30);
        ShellStartup.Start(new ShellStartupOptions { assetsRoot = RepoFiles.Assets(), sound = false, loadingTime = 0.2f });
    }

    public void Dispose() => ShellWorld.TearDown(host);

    [Fact]
    public void F2OpensTheChooserAndEachLanguageRetranslatesTheOpenPopupAtOnce()
    {
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName("Splash") == null, 600));
        EM.Transition.TransitionExit();
        host.StepSeconds(1f);
        host.Input.TapKey(KeyCode.F2);
        Assert.True(host.RunUntil(() => PopupManager.Instance!.IsPopupOpen(ShellPopups.Language), 30));
        var window = PopupManager.Instance!.transform.Find(ShellPopups.Language + "(Clone)")!.gameObject;
        var title = window.GetComponentsInChildren<Text>().First(t => t.gameObject.name == "Title");
        Assert.Equal("Language", title.text);

        var codes = Localization.Instance!.index.LanguageCodes();
        Assert.Equal(new[] { "en", "es", "fr", "de", "it", "pt-BR", "ja", "zh-Hans" }, codes);
        var ticks = window.GetComponent<LocalizationWindow>()!.checks;
        var expectedTitles = new[] { "Language", "Idioma", "Langue", "Sprache", "Lingua", "Idioma", "言語", "语言" };
        // English is already chosen at the start, so 0 comes last and is then a real change back.
        // The window stays open throughout, so the same title object must be retranslated each
        // time.
        foreach (int i in new[] { 1, 2, 3, 4, 5, 6, 7, 0 })
        {
            window.GetComponentsInChildren<BasicButton>().First(b => b.gameObject.name == "Language" + i).Tap();
            Assert.Equal(codes[i], Localization.Instance.LanguageCode);
            Assert.Equal(expectedTitles[i], title.text);
            // Exactly one tick is on, at the chosen language's place: for i = 2 the third is
            // active and the others are off.
            Assert.Equal(Enumerable.Range(0, codes.Count).Select(n => n == i), ticks.Select(t => t.activeSelf));
        }
    }
}
