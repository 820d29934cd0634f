/*
 * Runs the age keypad and the consent form in a headless engine and checks the stored age, the
 * consent status and what the player can see. xUnit builds a new instance for each test case, so
 * every case starts from the state its constructor sets up and Dispose takes the host down. The
 * keypad tests call the component directly, while the consent tests start the whole shell with a
 * chosen region and step it until a popup opens or the splash scene is gone. Preferences, age and
 * region must be in place before that start.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Engine.UI;
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;
using Tessera.Game.Startup;
using Tessera.Game.Tests.Shell;

namespace Tessera.Game.Tests.Services;

public class AgeKeypadTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly AgeVerificationSetter keypad;
    private readonly GameObject ok;
    private readonly Text shown;

    public AgeKeypadTests()
    {
        EM.Prefs = new MemoryPreferenceStore();
        var panel = new GameObject("AgeGate");
        ok = new GameObject("OK", panel.transform);
        shown = new GameObject("Age", panel.transform).AddComponent<Text>();
        keypad = panel.AddComponent<AgeVerificationSetter>();
        keypad.input_age_text = shown;
        keypad.buttonOK = ok;
        // The text and the button are assigned before this first step, so the component has both
        // when its first frame runs.
        host.Step();
    }

    public void Dispose()
    {
        host.Dispose();
    }

    /// <summary>
    /// Each digit shifts the age left and keeps two places: 1, 2, 3 gives 1, 12, 23. Delete drops
    /// the last digit, so 4, 0, D, 5 goes 4, 40, 4, 45. Zero is shown as "- -", never as a number.
    /// </summary>
    [Theory]
    [InlineData("", 0, "- -")]
    [InlineData("1 2 3", 23, "23")]
    [InlineData("1 2 3 D", 2, "2")]
    [InlineData("1 2 3 D D", 0, "- -")]
    [InlineData("D", 0, "- -")]
    [InlineData("0 0 7", 7, "7")]
    [InlineData("9 9 9 9", 99, "99")]
    [InlineData("4 0 D 5", 45, "45")]
    public void KeysKeepTheLastTwoDigitsAndDeleteDropsOne(string keys, int age, string text)
    {
        // An empty key string yields no keys at all, so the first row checks the untouched keypad.
        // D is passed as -1, the keypad's delete code.
        foreach (var key in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            keypad.CalculatorSetAge(key == "D" ? -1 : int.Parse(key));
        Assert.Equal(age, keypad.ageInt);
        Assert.Equal(text, shown.text);
        Assert.Equal(age > 0, ok.activeSelf);
    }

    /// <summary>
    /// 15 and 16 lie on either side of the limit for minors, and 99 shows the upper clamp to 65. A
    /// minor must also end up with extra privacy.
    /// </summary>
    [Theory]
    [InlineData(15, 15, true)]
    [InlineData(16, 16, false)]
    [InlineData(99, 65, false)]
    [InlineData(1, 1, true)]
    public void OkStoresTheAgeClampedAndHidesTheGate(int typed, int stored, bool minor)
    {
        foreach (char digit in typed.ToString()) keypad.CalculatorSetAge(digit - '0');
        keypad.SetAgeAndClose();
        Assert.True(EM.KnowsAge);
        Assert.Equal(stored, EM.PlayerAge);
        Assert.Equal(minor, EM.IsMinor);
        Assert.Equal(minor, EM.HasExtraPrivacy);
        Assert.False(keypad.gameObject.activeSelf);
    }

    /// <summary>
    /// 3 followed by delete leaves 0, which is no age: confirming it must neither store anything
    /// nor close the gate.
    /// </summary>
    [Fact]
    public void AClearedKeypadStoresNothingAndTheAgeStaysUnknown()
    {
        keypad.CalculatorSetAge(3);
        keypad.CalculatorSetAge(-1);
        keypad.SetAgeAndClose();
        Assert.False(EM.KnowsAge);
        Assert.False(EM.IsMinor);
        Assert.True(keypad.gameObject.activeSelf);
    }
}

/// <summary>The consent form and the stricter-privacy offer in a headless shell.</summary>
public class ConsentTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly ConsentController consent = new();

    public ConsentTests()
    {
        SaveManager.InitInMemory();
        EM.Prefs = new MemoryPreferenceStore();
        EM.Consent = consent;
        // An adult age is the starting point, because a minor is never shown the form. The test
        // for minors overrides it before the shell starts.
        EM.SetAge(30);
        SceneManager.ClearRegistrations();
    }

    public void Dispose() => ShellWorld.TearDown(host);

    /// <summary>
    /// The region is written to the preferences before SetGDPR and the start, so both run with it
    /// in place. The short loading time keeps the splash from lasting longer than a test needs.
    /// </summary>
    private void StartIn(string region)
    {
        EM.Prefs.SetString(RegionChecker.RegionKey, region);
        EM.SetGDPR();
        ShellStartup.Start(new ShellStartupOptions { assetsRoot = RepoFiles.Assets(), sound = false, loadingTime = 0.2f });
    }

    /// <summary>
    /// Null when there is no popup manager or no form under it. A form that is found may still be
    /// inactive, so waiting tests check activeSelf too.
    /// </summary>
    private GameObject? Form() => PopupManager.Instance?.transform.Find(ConsentController.FormPopup + PopupManager.CloneSuffix)?.gameObject;

    private bool SplashGone() => SceneManager.GetSceneByName(ShellStartup.SplashScene) == null;

    [Theory]
    [InlineData(true, "11111111111")]
    [InlineData(false, "00000000000")]
    public void InEuropeTheFormHoldsTheStartUntilAnsweredAndStoresTheAnswer(bool agree, string purposes)
    {
        StartIn("Europe");
        Assert.True(host.RunUntil(() => Form()?.activeSelf == true, 300));
        // Two seconds is ten times the loading time of 0.2 s, so a splash that is still there is
        // held by the open form and not by loading.
        host.StepSeconds(2f);
        Assert.False(SplashGone());
        Assert.Equal(ConsentStatus.Required, consent.Status);
        Assert.Equal("", CurrentChoiceShown());

        Form()!.GetComponentsInChildren<BasicButton>().First(b => b.gameObject.name == (agree ? "Agree" : "Decline")).Tap();
        Assert.True(host.RunUntil(SplashGone, 600));
        Assert.Equal(ConsentStatus.Obtained, consent.Status);
        Assert.Equal(purposes, EM.Prefs.GetString("IABTCF_PurposeConsents", ""));

        // Reopened from the settings, the form says what was answered.
        host.StepSeconds(0.8f);
        consent.OpenPrivacyOptions();
        Assert.True(host.RunUntil(() => Form()?.activeSelf == true, 60));
        Assert.Equal(agree ? "Your current answer: you agreed." : "Your current answer: you did not agree.", CurrentChoiceShown());
    }

    /// <summary>
    /// Inactive children are searched too, so the text can be read even when its object is hidden.
    /// The form must exist, or this throws.
    /// </summary>
    private string CurrentChoiceShown() => Form()!.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == "Current").text;

    [Fact]
    public void ElsewhereNoFormIsShownAndConsentIsNotRequired()
    {
        StartIn("Rest of the World");
        Assert.True(host.RunUntil(SplashGone, 600));
        Assert.Null(Form());
        Assert.Equal(ConsentStatus.NotRequired, consent.Status);
        Assert.Equal("", consent.PurposeConsents);
    }

    /// <summary>
    /// The status stays Undetermined rather than NotRequired: for a minor the flow ends without
    /// deciding whether consent is needed.
    /// </summary>
    [Fact]
    public void AMinorSeesNoFormEvenInEurope()
    {
        EM.SetAge(15);
        StartIn("Europe");
        Assert.True(host.RunUntil(SplashGone, 600));
        Assert.Null(Form());
        Assert.Equal(ConsentStatus.Undetermined, consent.Status);
    }

    /// <summary>
    /// Closing the popup without a button releases the start, but the status stays Required because
    /// no answer was given.
    /// </summary>
    [Fact]
    public void TheBackKeyOnTheFormEndsTheFlowWithoutAnAnswer()
    {
        StartIn("Europe");
        Assert.True(host.RunUntil(() => Form()?.activeSelf == true, 300));
        PopupManager.Instance!.ClosePopup(ConsentController.FormPopup);
        Assert.True(host.RunUntil(SplashGone, 600));
        Assert.Equal(ConsentStatus.Required, consent.Status);
    }

    [Fact]
    public void StricterPrivacyFromTheSettingsHidesTheConsentControlAndTurnsPrivacyOn()
    {
        // Answering beforehand keeps the form from holding up the start, although the region is
        // Europe.
        consent.Answer(true);
        StartIn("Europe");
        Assert.True(host.RunUntil(SplashGone, 600));
        Assert.Null(Form());
        EM.Transition.TransitionExit();
        PopupManager.Instance!.CallForPopup(SettingsScreens.Full);
        Assert.True(host.RunUntil(() => PopupManager.Instance!.IsPopupOpen(SettingsScreens.Full), 30));
        var settings = PopupManager.Instance!.transform.Find(SettingsScreens.Full + PopupManager.CloneSuffix)!.gameObject;
        // Includes inactive buttons, since the last two checks look up buttons that are hidden by
        // then.
        BasicButton Button(string name) => settings.GetComponentsInChildren<BasicButton>(true).First(b => b.gameObject.name == name);
        Assert.True(Button("ConsentSettings").gameObject.activeInHierarchy);

        Button("StricterPrivacy").Tap();
        Assert.True(host.RunUntil(() => PopupManager.Instance!.IsPopupOpen(Privacy_Popup.Name), 30));
        PopupManager.Instance!.transform.Find(Privacy_Popup.Name + PopupManager.CloneSuffix)!.gameObject
            .GetComponentsInChildren<BasicButton>().First(b => b.gameObject.name == "Confirm").Tap();
        Assert.True(EM.HasExtraPrivacy);
        Assert.True(host.RunUntil(() => PopupManager.Instance!.IsPopupOpen(Privacy_Popup.ClosedName), 60));

        // The settings are closed and opened again before the buttons are checked, with time in
        // between for the close to run.
        PopupManager.Instance!.ClosePopup(SettingsScreens.Full);
        host.StepSeconds(0.7f);
        PopupManager.Instance!.CallForPopup(SettingsScreens.Full);
        host.Step(3);
        // activeSelf reads the button's own flag, so a hidden parent could not make these checks
        // pass.
        Assert.False(Button("ConsentSettings").gameObject.activeSelf);
        Assert.False(Button("StricterPrivacy").gameObject.activeSelf);
    }
}
