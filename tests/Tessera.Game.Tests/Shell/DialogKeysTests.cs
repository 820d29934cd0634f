/*
 * Sends key presses, pad buttons and mouse clicks through the headless host to dialogs raised over
 * a started shell, and checks the focus, which dialogs stay open and how often the game was asked
 * to exit. Start brings up the splash, StartToMenu goes on until the splash has gone, and Open
 * raises a dialog and waits for it, so they are called in that order before input is sent. Input
 * takes effect as the host steps, so Key, Pad and Click step it themselves. The exit callback only
 * counts in exits, so answering Yes does not end the run.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.Scenes;
using Tessera.Engine.UI;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Startup;

namespace Tessera.Game.Tests.Shell;

/// <summary>Dialogs with the keyboard and the mouse as a desktop player uses them, on the real shell start-up.</summary>
public class DialogKeysTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly MemoryPreferenceStore prefs = new();
    private int exits;

    public DialogKeysTests()
    {
        StaticState.ResetAll();
        EM.Prefs = prefs;
    }

    public void Dispose() => ShellWorld.TearDown(host);

    /// <summary>
    /// The region source is set before start-up, which uses it to decide whether the privacy notice
    /// appears: "Europe" brings it up in the test that needs it.
    /// </summary>
    private void Start(string region = "NAC")
    {
        EM.RegionSource = () => region;
        ShellStartup.Start(new ShellStartupOptions
        {
            assetsRoot = RepoFiles.Assets(),
            sound = false,
            loadingTime = 0.2f,
            exit = () => exits++,
        });
        // Registers the level dialogs with the default popup loader, so that Open can raise them
        // by name like the shell's own.
        LevelPopups.RegisterTemplates(PopupManager.DefaultLoader as TemplateRegistry);
    }

    /// <summary>
    /// The age is set beforehand because the splash would otherwise stop at the age gate and never
    /// unload. After it has gone, the covering transition is ended and given a second to clear, so
    /// that the menu is uncovered when a dialog opens.
    /// </summary>
    private void StartToMenu()
    {
        EM.SetAge(30);
        Start();
        Assert.True(host.RunUntil(() => SceneManager.GetSceneByName("Splash") == null, 600));
        EM.Transition.TransitionExit();
        host.StepSeconds(1f);
    }

    /// <summary>
    /// Shift is held through the tap and the steps that process it, and released only afterwards;
    /// letting go sooner could turn Shift+Tab into a plain Tab.
    /// </summary>
    private void Key(KeyCode key, bool shift = false)
    {
        if (shift) host.Input.KeyDown(KeyCode.LeftShift);
        host.Input.TapKey(key);
        host.Step(2);
        if (shift) host.Input.KeyUp(KeyCode.LeftShift);
        host.Step();
    }

    /// <summary>
    /// Being flagged open comes before the opening has finished, hence the extra half second before
    /// positions are measured or clicks sent. The clone is looked up under the manager, so this
    /// suits dialogs raised from templates.
    /// </summary>
    private GameObject Open(string name)
    {
        PopupManager.Instance!.CallForPopup(name);
        Assert.True(host.RunUntil(() => PopupManager.Instance!.IsPopupOpen(name), 30));
        host.StepSeconds(0.5f);
        return PopupManager.Instance!.transform.Find(name + PopupManager.CloneSuffix)!.gameObject;
    }

    /// <summary>
    /// Inactive buttons are searched too, so finding one does not show that it is visible. A
    /// missing name throws.
    /// </summary>
    private static BasicButton Button(GameObject dialog, string name) =>
        dialog.GetComponentsInChildren<BasicButton>(true).First(b => b.gameObject.name == name);

    /// <summary>
    /// The walk goes up to the top of the tree and keeps overwriting root, so the outermost canvas
    /// wins over nested ones; that canvas converts the rectangle to window pixels.
    /// </summary>
    private static Rect OnScreen(GameObject go)
    {
        Canvas? root = null;
        for (var t = go.transform; t != null; t = t.parent)
            if (t.gameObject.GetComponent<Canvas>() is { } c) root = c;
        return root!.CanvasToScreen(go.GetComponent<RectTransform>()!.GetCanvasRect());
    }

    /// <summary>
    /// Press and release fall in separate steps, so the interface sees the button go down and then
    /// come up.
    /// </summary>
    private void Click(Vector2 at)
    {
        host.Input.Press(at);
        host.Step();
        host.Input.Release();
        host.Step();
    }

    [Fact]
    public void TheAgeKeypadTakesDigitsKeypadDigitsBackspaceAndEnter()
    {
        Start();
        var splash = SceneManager.GetSceneByName("Splash")!.root;
        var gate = splash.GetComponentInChildren<SplashScreenController>()!.popup_AgeGate!;
        Assert.True(host.RunUntil(() => gate.activeSelf, 120));
        host.Step();
        var shown = gate.GetComponentInChildren<Tessera.Game.Services.AgeVerificationSetter>()!.input_age_text!;
        Key(KeyCode.Return);   // nothing typed: Enter waits
        Assert.True(gate.activeSelf);
        // Both rows of digits feed the same entry: 2 and 9 give "29", Backspace leaves "2", keypad
        // 5 makes "25", and Enter stores 25 as the player's age and closes the gate.
        Key(KeyCode.Alpha2);
        Key(KeyCode.Keypad9);
        Assert.Equal("29", shown.text);
        Key(KeyCode.Backspace);
        Assert.Equal("2", shown.text);
        Key(KeyCode.Keypad5);
        Key(KeyCode.Return);
        Assert.Equal(25, EM.PlayerAge);
        Assert.False(gate.activeSelf);
    }

    [Fact]
    public void EnterConfirmsThePrivacyNotice()
    {
        EM.SetAge(30);
        Start("Europe");
        // The age is already set, so this notice is what the splash waits on. It is held in the
        // field ESRB, and confirming it sets HasSetGDPR.
        var notice = SceneManager.GetSceneByName("Splash")!.root.GetComponentInChildren<SplashScreenController>()!.ESRB!;
        Assert.True(host.RunUntil(() => notice.activeSelf, 120));
        host.Step();
        Key(KeyCode.Return);
        Assert.True(EM.HasSetGDPR);
        Assert.False(notice.activeSelf);
    }

    /// <summary>The quit question over the menu, with its keys and its Yes and No buttons.</summary>
    private (GameObject dialog, DialogKeys keys, GameObject yes, GameObject no) QuitQuestionOnMenu()
    {
        StartToMenu();
        var dialog = Open(ShellPopups.QuitQuestion);
        return (dialog, dialog.GetComponent<DialogKeys>()!, Button(dialog, "Yes").gameObject, Button(dialog, "No").gameObject);
    }

    [Fact]
    public void TabAndTheArrowsMoveAVisibleRingAndEnterPressesTheFocusedButton()
    {
        var (dialog, keys, yes, no) = QuitQuestionOnMenu();
        // Opening a dialog focuses nothing and draws no ring; the ring first appears with the
        // first move.
        Assert.Null(keys.Focused);
        Assert.Null(dialog.GetComponentsInChildren<RectTransform>().FirstOrDefault(r => r.gameObject.name == "FocusRing"));

        Key(KeyCode.Tab);
        Assert.Equal(yes, keys.Focused);
        var ring = yes.GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.name == "FocusRing");
        var around = OnScreen(ring.gameObject);
        var button = OnScreen(yes);
        // The ring must lie strictly outside the button on all four sides, or it would be hidden
        // behind it or blend with its edge.
        Assert.True(around.xMin < button.xMin && around.xMax > button.xMax && around.yMin < button.yMin && around.yMax > button.yMax, $"ring {around}, button {button}");
        Key(KeyCode.Tab);
        Assert.Equal(no, keys.Focused);
        // The same ring object has moved under the other button, so there is one ring to follow
        // and not one per button.
        Assert.Equal(no.transform, ring.transform.parent);
        Key(KeyCode.Tab);
        Assert.Equal(yes, keys.Focused);   // round again
        // Going backwards wraps too: from Yes, the first button, Shift+Tab lands on No, the last.
        Key(KeyCode.Tab, shift: true);
        Assert.Equal(no, keys.Focused);
        Key(KeyCode.LeftArrow);
        Assert.Equal(yes, keys.Focused);
        Key(KeyCode.RightArrow);
        Assert.Equal(no, keys.Focused);

        // Enter presses the focused "No", not the primary "Yes"
        Key(KeyCode.Return);
        host.StepSeconds(0.6f);
        Assert.False(PopupManager.Instance!.IsPopupOpen(ShellPopups.QuitQuestion));
        Assert.Equal(0, exits);
    }

    /// <summary>
    /// Steps the host after the tap so that the press has been handled before the test looks at the
    /// result.
    /// </summary>
    private void Pad(PadButton button)
    {
        host.Input.TapPad(button);
        host.Step(3);
    }

    [Fact]
    public void ThePadsDPadMovesTheSameRingAndAPressesTheFocusedButton()
    {
        var (dialog, keys, yes, no) = QuitQuestionOnMenu();
        Pad(PadButton.DPadRight);
        Assert.Equal(yes, keys.Focused);                 // the first move lands on the primary button
        Pad(PadButton.DPadRight);
        Assert.Equal(no, keys.Focused);
        Assert.Equal(no.transform, dialog.GetComponentsInChildren<RectTransform>().Single(r => r.gameObject.name == "FocusRing").transform.parent);
        // A push held for two steps moves the focus once, from No to Yes. The stick is then
        // centred, so it has no part in the key press that follows.
        host.Input.PadSticks(new Vector2(-1, 0));        // the left stick moves it too
        host.Step(2);
        host.Input.PadSticks(Vector2.Zero);
        host.Step();
        Assert.Equal(yes, keys.Focused);
        Key(KeyCode.RightArrow);                         // the keyboard drives the same focus
        Assert.Equal(no, keys.Focused);
        Pad(PadButton.A);
        host.StepSeconds(0.6f);
        Assert.False(PopupManager.Instance!.IsPopupOpen(ShellPopups.QuitQuestion));
        Assert.Equal(0, exits);
    }

    [Theory]
    [InlineData(false)]   // Enter presses the language chooser's primary button, its Close
    [InlineData(true)]    // the pad's B backs out of it
    public void OnlyTheTopDialogTakesEnterOrTheBackButton(bool pad)
    {
        StartToMenu();
        Open(ShellPopups.QuitQuestion);
        Open(ShellPopups.Language);
        // Both inputs must reach only the language chooser: if the quit question beneath took them
        // as well, it would close or raise the exit count.
        if (pad) Pad(PadButton.B);
        else Key(KeyCode.Return);
        host.StepSeconds(0.6f);
        Assert.False(PopupManager.Instance!.IsPopupOpen(ShellPopups.Language));
        Assert.True(PopupManager.Instance!.IsPopupOpen(ShellPopups.QuitQuestion));
        Assert.Equal(0, exits);
        // The keyboard case ends here. The pad case goes on to show that, with the chooser gone,
        // the quit question takes input again.
        if (!pad) return;
        Pad(PadButton.A);                                // nothing focused: A is Enter, "Yes" quits
        Assert.Equal(1, exits);
    }

    [Fact]
    public void YesToQuittingClosesTheGameAtOnceThroughTheQuitHooks()
    {
        StartToMenu();
        var hooks = 0;
        var listener = new GameObject("Listener").AddComponent<QuitListener>();
        listener.quit = () => hooks++;
        Open(ShellPopups.QuitQuestion);
        // No wait follows the key: the exit and the quit hook must both have run within the few
        // steps that Key itself takes, without a closing animation in between.
        Key(KeyCode.Return);
        Assert.Equal(1, exits);
        Assert.Equal(1, hooks);
    }

    private sealed class QuitListener : MonoBehaviour
    {
        /// <summary>
        /// The empty default lets the hook run before a test has assigned its own action.
        /// </summary>
        public Action quit = () => { };
        protected override void OnApplicationQuit() => quit();
    }

    [Fact]
    public void DeletingProgressIsNeverThePrimaryButton()
    {
        StartToMenu();
        var dialog = Open(GameManager.WarningDeletePopup);
        var confirmed = 0;
        // Confirming is replaced by a counter, so the test can tell whether Enter chose deletion.
        dialog.GetComponent<QuestionPopup>()!.onConfirm = () => confirmed++;
        var delete = Button(dialog, "Confirm");
        Assert.NotEqual(UIKit.Accent, delete.GetComponent<Image>()!.color);
        Assert.Equal(UIKit.Danger, delete.GetComponent<Image>()!.color);
        // With nothing focused, Enter presses what Primary() returns. Here that is No, so Enter
        // closes the dialog and the confirm count stays at 0.
        Assert.Equal(Button(dialog, "No"), dialog.GetComponent<DialogKeys>()!.Primary());
        Assert.Equal(UIKit.Accent, Button(dialog, "No").GetComponent<Image>()!.color);
        Key(KeyCode.Return);
        host.StepSeconds(0.6f);
        Assert.Equal(0, confirmed);
        Assert.False(PopupManager.Instance!.IsPopupOpen(GameManager.WarningDeletePopup));
    }

    [Fact]
    public void AFinishedPicturesDialogHasAVisibleCloseAndAClickOutsideTakesTheWayBack()
    {
        StartToMenu();
        var dialog = Open(LevelSelection_Popup.PopupName);
        dialog.GetComponent<LevelSelection_Popup>()!.SetImage(null, 100, "1_1");
        var close = Button(dialog, "CloseCorner");
        Assert.True(close.gameObject.activeInHierarchy);
        Click(OnScreen(close.gameObject).center);
        host.StepSeconds(0.6f);
        Assert.False(PopupManager.Instance!.IsPopupOpen(LevelSelection_Popup.PopupName));

        var question = Open(ShellPopups.QuitQuestion);
        var card = OnScreen(question.transform.Find("Card")!.gameObject);
        // Thirty percent of the height up from the centre is still on the card, whose edge is at
        // fifty. A click there must not count as a click outside.
        Click(card.center + new Vector2(0, -card.height * 0.3f));   // on the card, between its texts
        host.StepSeconds(0.6f);
        Assert.True(PopupManager.Instance!.IsPopupOpen(ShellPopups.QuitQuestion));
        // Screen y grows downwards, so half of yMin lies midway between the window's top and the
        // card: a card starting at 300 is missed by a click at 150.
        Click(new Vector2(card.center.X, card.yMin / 2));             // the dimmed screen above it
        host.StepSeconds(0.6f);
        Assert.False(PopupManager.Instance!.IsPopupOpen(ShellPopups.QuitQuestion));
        Assert.Equal(0, exits);
    }
    [Fact]
    public void EscapeAndEnterGoToTheDialogDrawnOnTopWhereverEachIsPlaced()
    {
        StartToMenu();
        // a page's own dialog, placed late in a low canvas, under a loaded one
        var page = UIKit.Canvas("Page", SceneManager.GetSceneByName(ShellStartup.MainScene)!.root.transform, 10);
        // The fillers give the page's dialog a late place among its siblings, so a choice by
        // sibling position alone, ignoring the canvases, could take it for the top one.
        for (int i = 0; i < 5; i++) new GameObject("Filler" + i, page.transform);
        var own = LevelPopups.Place<QuestionPopup>(LevelPopups.WarningDelete, page.transform);
        own.Open();
        host.StepSeconds(0.5f);
        Open(ShellPopups.Language);
        host.Input.TapKey(KeyCode.Escape);
        host.StepSeconds(0.6f);
        // Escape closed the loaded dialog alone; the page's own dialog, drawn beneath it, is still
        // open and is next in line for keys.
        Assert.False(PopupManager.Instance!.IsPopupOpen(ShellPopups.Language));
        Assert.True(own.isOpen);
        // then the page's dialog takes Enter: its primary (the way back, beside a destructive choice)
        var confirmed = 0;
        own.onConfirm = () => confirmed++;
        host.Input.TapKey(KeyCode.Return);
        host.StepSeconds(0.6f);
        Assert.False(own.isOpen);
        Assert.Equal(0, confirmed);
    }
    [Fact]
    public void TheKeyboardReachesTheSettingsSwitchesAndSliders()
    {
        StartToMenu();
        var dialog = Open(SettingsScreens.Full);
        var keys = dialog.GetComponent<DialogKeys>()!;
        // Tabs until the focused object has the wanted component, or gives null after 30 presses.
        // It presses Tab before looking, so a call made while such a control is focused moves on
        // to the next one.
        GameObject? TabTo<T>() where T : class
        {
            for (int i = 0; i < 30; i++)
            {
                Key(KeyCode.Tab);
                if (keys.Focused?.GetComponent<T>() != null) return keys.Focused;
            }
            return null;
        }
        var toggle = TabTo<Switch>()!.GetComponent<Switch>()!;
        bool was = toggle.IsOn;
        // Space and Enter both flip the focused switch, so after the pair it is back at its first
        // value.
        Key(KeyCode.Space);
        Assert.Equal(!was, toggle.IsOn);
        Key(KeyCode.Return);
        Assert.Equal(was, toggle.IsOn);

        var slider = TabTo<Slider>()!.GetComponent<Slider>()!;
        float before = slider.value;
        // The slider is moved towards its far side so that the step of 0.1 is not cut short at an
        // end: 0.8 goes left to 0.7, and 0.5 goes right to 0.6.
        Key(before > 0.5f ? KeyCode.LeftArrow : KeyCode.RightArrow);
        Assert.Equal(before > 0.5f ? before - 0.1f : before + 0.1f, slider.value, 3);

        // the pad's D-pad moves the same slider, and A flips the same switch
        before = slider.value;
        Pad(before > 0.5f ? PadButton.DPadLeft : PadButton.DPadRight);
        Assert.Equal(before > 0.5f ? before - 0.1f : before + 0.1f, slider.value, 3);
        var focusedSlider = keys.Focused;
        // Left and right change a focused slider's value, so moving on to a switch takes the
        // D-pad's down. The loop stops at the first switch, or after 30 presses.
        for (int i = 0; i < 30 && keys.Focused?.GetComponent<Switch>() == null; i++) Pad(PadButton.DPadDown);
        Assert.NotEqual(focusedSlider, keys.Focused);
        var padSwitch = keys.Focused!.GetComponent<Switch>()!;
        was = padSwitch.IsOn;
        Pad(PadButton.A);
        Assert.Equal(!was, padSwitch.IsOn);
    }

    [Fact]
    public void TheKeyboardOpensADropDownAndPicksAnOptionOfItsList()
    {
        StartToMenu();
        var dialog = Open(SettingsScreens.Full);
        var keys = dialog.GetComponent<DialogKeys>()!;
        for (int i = 0; i < 30 && keys.Focused?.GetComponent<DropDown>() == null; i++) Key(KeyCode.Tab);
        var drop = keys.Focused!.GetComponent<DropDown>()!;
        int before = drop.value;
        Key(KeyCode.Return);
        Assert.True(drop.expanded);
        // while the list is open only the drop-down and its options take the focus
        for (int i = 0; i < drop.options.Count + 2; i++)
        {
            // The loop runs two presses more than there are options. A full round is the options
            // plus the drop-down itself, so with 2 options the 4 presses pass the wrap after 3 and
            // show that focus does not leak to the dialog behind.
            Key(KeyCode.Tab);
            Assert.True(keys.Focused!.transform == drop.transform || keys.Focused.transform.parent == drop.list!.transform, keys.Focused.name);
        }
        // Brings the focus back to the drop-down itself, a known start, so that the two Down
        // presses that follow land on the second option.
        for (int i = 0; i < drop.options.Count && keys.Focused != drop.gameObject; i++) Key(KeyCode.Tab);
        Key(KeyCode.DownArrow);
        Key(KeyCode.DownArrow);
        var option = keys.Focused!;
        Assert.Equal(drop.list!.transform, option.transform.parent);
        // An option's position under the list is its index, which makes it comparable with the
        // drop-down's value.
        int picked = option.transform.GetSiblingIndex();
        // The pick has to differ from the current value, or the later checks would pass without a
        // change having been made.
        Assert.NotEqual(before, picked);
        Key(KeyCode.Return);
        Assert.False(drop.expanded);
        Assert.Equal(picked, drop.value);
        // Picking does more than set the control: the game's language follows it.
        Assert.Equal(picked, Localization.Instance!.SelectedLanguage);
        Assert.Equal(drop.gameObject, keys.Focused);              // the focus goes back to the drop-down

        // the back key puts an open list away first, and only then closes the dialog
        Key(KeyCode.Return);
        Key(KeyCode.DownArrow);
        Assert.True(drop.expanded);
        // Focus is on an option when Escape is pressed, yet the value stays as picked: leaving the
        // list this way chooses nothing and returns the focus to the drop-down. Only the second
        // Escape reaches the dialog.
        Key(KeyCode.Escape);
        Assert.False(drop.expanded);
        Assert.True(PopupManager.Instance!.IsPopupOpen(SettingsScreens.Full));
        Assert.Equal(picked, drop.value);
        Assert.Equal(drop.gameObject, keys.Focused);
        Key(KeyCode.Escape);
        host.StepSeconds(0.6f);
        Assert.False(PopupManager.Instance!.IsPopupOpen(SettingsScreens.Full));
    }
}
