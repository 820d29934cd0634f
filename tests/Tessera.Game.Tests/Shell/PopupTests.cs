/*
 * Drives popups and screen transitions in a headless host, where the tests advance time by
 * stepping. PopupTests builds a manager with one popup placed under it and one registered as a
 * template, then calls, closes and offers popups by name and reads back their state, sounds and
 * background. TransitionTests follows the cover through its enter and exit. Audio and the
 * transition hang on the static EM, so the popup tests reset the static state both before and
 * after each run.
 */
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

public class PopupTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly FakeAudioBackend audio = new();
    private readonly TemplateRegistry templates = new();
    private readonly PopupManager manager;
    private readonly Popup settings;

    public PopupTests()
    {
        // Comes before EM.Audio is set, so that leftovers of an earlier test go and the new audio
        // manager stays.
        StaticState.ResetAll();
        EM.Audio = new AudioManager(audio, new MemoryPreferenceStore(), new AudioLibraryConfig
        {
            sfx = new[]
            {
                new AudioLibraryConfig.Effect { name = "Pop", address = new[] { "Pop.wav" } },
                new AudioLibraryConfig.Effect { name = "Close", address = new[] { "Close.wav" } },
            },
        });
        var root = new GameObject("Popups");
        // The root stays inactive until the manager has its loader and its popup list, so that
        // whatever it does on waking finds both in place.
        root.SetActive(false);
        settings = MakePopup("Settings-Popup", root.transform);
        settings.gameObject.SetActive(false);
        manager = root.AddComponent<PopupManager>();
        manager.loader = templates;
        manager.popupsGOs.Add(settings);
        root.SetActive(true);
        // The manager finds this one through the path built from the popup's name, so the
        // "Win-Popup" part must match what the tests call. It has no Animator, unlike the popups
        // from MakePopup.
        templates.Register("UI/Popups/Win-Popup.prefab", new Template("Win-Popup", go =>
        {
            var popup = go.AddComponent<Popup>();
            popup.isLoadable = true;
        }));
    }

    public void Dispose()
    {
        host.Dispose();
        StaticState.ResetAll();
    }

    /// <summary>
    /// Both states last 0.3 s, and the steps in the tests are measured against that and the longer
    /// time until a closed popup hides.
    /// </summary>
    private static Popup MakePopup(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        var animator = go.AddComponent<Animator>();
        animator.AddState(new AnimatorState("Open", 0.3f));
        animator.AddState(new AnimatorState("Close", 0.3f));
        return go.AddComponent<Popup>();
    }

    private IEnumerable<string> Sounds()
    {
        // A clip that is still loading has not been played yet, so pending loads are finished
        // before the one-shots are read.
        audio.CompleteLoads();
        return audio.OneShots.Select(s => s.clip);
    }

    /// <summary>
    /// Works only while the popup has its background, which is destroyed at the end of a close.
    /// </summary>
    private PopupBackground Background(Popup popup) => popup.m_background!.GetComponent<PopupBackground>()!;

    [Fact]
    public void OpenDimsInAndCloseFadesOutThenHidesAfterTheDestroyTime()
    {
        manager.CallForPopup("Settings-Popup");
        Assert.True(manager.IsPopupOpen("Settings-Popup"));
        Assert.Equal(new[] { "Audio/SFX/Pop.wav" }, Sounds());
        var background = Background(settings);
        Assert.Equal("PopupBackground", background.gameObject.name);
        Assert.Equal(0, background.transform.GetSiblingIndex());
        // The tint's own alpha stays at 0.6; the fade runs on the separate alpha value, from 0 to
        // 1.
        Assert.Equal(0.6f, background.color.a);
        // After 0.2 s the fade is about half done, so it takes about 0.4 s; at 0.45 s in total it
        // must have stopped at exactly 1.
        host.StepSeconds(0.2f);
        Assert.InRange(background.alpha, 0.4f, 0.6f);
        host.StepSeconds(0.25f);
        Assert.Equal(1f, background.alpha);

        Assert.True(manager.ClosePopup("Settings-Popup"));
        Assert.True(settings.animator!.IsInState("Close"));
        Assert.Equal("Audio/SFX/Close.wav", Sounds().Last());
        // Closing has two stages. By 0.21 s the background is clear and the popup no longer counts
        // as open, but its object stays active; by 0.51 s it is hidden too.
        host.StepSeconds(0.21f);
        Assert.Equal(0f, background.alpha);
        Assert.True(settings.gameObject.activeSelf);
        Assert.False(manager.IsPopupOpen("Settings-Popup"));
        host.StepSeconds(0.3f);
        Assert.False(settings.gameObject.activeSelf);
        // A destroyed component converts to false, so this asks for the background to be gone, not
        // just invisible.
        Assert.False(background);
        Assert.False(manager.ClosePopup("Settings-Popup"));
    }

    [Fact]
    public void ReopeningDuringTheCloseTimeKeepsThePopupOpen()
    {
        manager.CallForPopup("Settings-Popup");
        host.StepSeconds(0.5f);
        manager.ClosePopup("Settings-Popup");
        // At 0.3 s the fade out is over but the hide, due at about 0.5 s, is still pending. The 1
        // s step after the second call runs past that moment, so a hide that was not cancelled
        // would show up.
        host.StepSeconds(0.3f);
        manager.CallForPopup("Settings-Popup");
        host.StepSeconds(1f);
        Assert.True(settings.gameObject.activeSelf);
        Assert.True(manager.IsPopupOpen("Settings-Popup"));
        Assert.Equal(1f, Background(settings).alpha);
        Assert.True(settings.animator!.IsInState("Open"));
    }

    [Fact]
    public void TheBackgroundIsAPlainTintMadeOncePerShow()
    {
        for (int i = 0; i < 3; i++)
        {
            manager.CallForPopup("Settings-Popup");
            host.StepSeconds(0.3f);
            // The popup is still open here, so the second call must keep the background it has; a
            // new one would make two.
            manager.CallForPopup("Settings-Popup");
            host.StepSeconds(0.2f);
            var backgrounds = settings.GetComponentsInChildren<PopupBackground>();
            Assert.Single(backgrounds);
            Assert.Null(backgrounds[0].image!.sprite);
            Assert.Equal(0.6f, backgrounds[0].image!.color.a, 3);
            manager.ClosePopup("Settings-Popup");
            host.StepSeconds(0.6f);
            // The true argument includes inactive children, so a background that was only hidden
            // would fail here, and the next round would then find it again.
            Assert.Empty(settings.GetComponentsInChildren<PopupBackground>(true));
        }
    }

    [Fact]
    public void ClosingOutsideTheOpenStateHidesWithoutTheCloseAnimation()
    {
        manager.CallForPopup("Settings-Popup");
        // Idle is neither Open nor Close, so Close() leaves the animator alone. The popup still
        // hides by 0.51 s, which shows that the hiding runs on time and not on the end of the
        // animation.
        settings.animator!.AddState(new AnimatorState("Idle", 1f));
        settings.animator.Play("Idle");
        settings.Close();
        Assert.True(settings.animator.IsInState("Idle"));
        host.StepSeconds(0.51f);
        Assert.False(settings.gameObject.activeSelf);
    }

    [Fact]
    public void CallingAnOpenPopupAgainReplaysItsSoundAndKeepsItOnTop()
    {
        var other = MakePopup("Other", manager.transform);
        manager.CallForPopup("Settings-Popup");
        // Puts the other popup on top, so that the second call has to move the settings popup back
        // to the last place among its siblings.
        other.transform.SetAsLastSibling();
        manager.CallForPopup("Settings-Popup");
        Assert.Equal(2, Sounds().Count(s => s == "Audio/SFX/Pop.wav"));
        Assert.Equal(manager.transform.childCount - 1, settings.transform.GetSiblingIndex());
    }

    [Fact]
    public void TemplatesLoadOncePerRequestAndReleaseTheirHandleWhenDestroyed()
    {
        manager.CallForPopup("Win-Popup");
        // Comes before the first load has ended. Both calls must share one load, one entry in the
        // dictionary and one clone.
        manager.CallForPopup("Win-Popup");
        Assert.True(host.RunUntil(() => manager.IsPopupOpen("Win-Popup"), 10));
        host.Step(5);
        Assert.Equal(1, templates.loads);
        Assert.Single(manager.popupReferenceDict);
        var instance = manager.transform.Find("Win-Popup(Clone)")!;
        Assert.Equal(1, Enumerable.Range(0, manager.transform.childCount).Count(i => manager.transform.GetChild(i).name == "Win-Popup(Clone)"));

        // Destroying the instance has to give back its load handle: one step later the entry is
        // gone and the release count equals the load count of 1.
        instance.gameObject.GetComponent<Popup>()!.DestroyThis();
        host.Step();
        Assert.Empty(manager.popupReferenceDict);
        Assert.Equal(1, templates.releases);
    }

    [Fact]
    public void UnknownNamesShowNothingAndUnrecordedReleasesAreLogged()
    {
        using var log = new LogCapture();
        manager.CallForPopup("Nope");
        host.Step(5);
        // Nothing is registered under this name, yet the handle of the failed load is released
        // once, and the failure is not logged.
        Assert.Equal(1, templates.releases);
        Assert.Empty(log.Lines);

        // Releases are looked up by the instance's name, with its "(Clone)" ending. A name without
        // an entry logs an error instead of throwing.
        manager.ReleasePopup("Ghost(Clone)");
        Assert.Contains((Tessera.Engine.Core.LogLevel.Error, "Popup reference doesn't exist:: Ghost(Clone)"), log.Lines);
    }

    [Fact]
    public void APopupTheGameOffersWaitsUntilNoPopupIsOpenAndComesOnce()
    {
        var rate = MakePopup("RateMe_Popup", manager.transform);
        rate.gameObject.SetActive(false);
        // The popup was made after the manager woke, so it is handed over before it is offered by
        // name.
        manager.Place(rate);
        int shown = 0;
        manager.CallForPopup("Settings-Popup");
        host.Step();

        manager.Offer("RateMe_Popup", () => shown++);
        // The name is already waiting, so this offer is dropped together with its callback; shown
        // ends at 1, not 2.
        manager.Offer("RateMe_Popup", () => shown++);
        host.StepSeconds(1f);
        Assert.True(settings.isOpen);
        Assert.False(rate.isOpen);
        Assert.Equal(0, shown);

        // closing: it waits until the dialog is gone, then opens once
        manager.ClosePopup("Settings-Popup");
        // One step after the close call the dialog is still on its way out, and the offer must not
        // open over it.
        host.Step();
        Assert.False(rate.isOpen);
        host.StepSeconds(1f);
        Assert.True(rate.isOpen);
        Assert.Equal(1, shown);
        Assert.False(manager.IsOffered("RateMe_Popup"));

        // while a transition covers the screen it waits too
        manager.ClosePopup("RateMe_Popup");
        host.StepSeconds(1f);
        // Replaces the transition with one that stays covered, so the offer keeps waiting although
        // no popup is open.
        EM.Transition = new CoveringTransition();
        manager.Offer("RateMe_Popup");
        host.StepSeconds(1f);
        Assert.False(rate.isOpen);
    }

    /// <summary>
    /// Models a screen that is covered while nothing moves: isTransitionning is true and
    /// isTransitionRunning is false. The empty accessors take subscribers without keeping them, so
    /// the event never fires.
    /// </summary>
    private sealed class CoveringTransition : ITransition
    {
        public event Action? OnTransitionFinished { add { } remove { } }
        public bool isTransitionRunning => false;
        public bool isTransitionning => true;
        public void TransitionEnter(bool showHint = false) { }
        public void TransitionExit() { }
        public bool HasTransition() => true;
    }

    [Fact]
    public void TheBackKeyClosesTheTopPopup()
    {
        var other = MakePopup("Other", manager.transform);
        other.gameObject.SetActive(false);
        manager.CallForPopup("Settings-Popup");
        // Opened after the settings popup, so this one is on top and must close first. Each 0.6 s
        // step outlasts a close, and the third call finds nothing open and returns false.
        other.Open();
        Assert.True(manager.CloseTopPopup());
        host.StepSeconds(0.6f);
        Assert.False(other.gameObject.activeSelf);
        Assert.True(settings.gameObject.activeSelf);
        Assert.True(manager.CloseTopPopup());
        host.StepSeconds(0.6f);
        Assert.False(manager.CloseTopPopup());
    }

    [Fact]
    public void WaitAndCloseHidesItsObjectAfterEachShow()
    {
        var toast = new GameObject("toast");
        toast.AddComponent<WaitAndClose>().waitTime = 1f;
        host.StepSeconds(1.05f);
        Assert.False(toast.activeSelf);
        // Showing the object again restarts its wait from zero: it is still up after 0.5 s and
        // gone by 1.1 s.
        toast.SetActive(true);
        host.StepSeconds(0.5f);
        Assert.True(toast.activeSelf);
        host.StepSeconds(0.6f);
        Assert.False(toast.activeSelf);
    }
}

public class TransitionTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void EnterCoversExitUncoversAndEachEndRaisesTheEvent()
    {
        var transition = new GameObject("t").AddComponent<TransitionManager>();
        int finished = 0;
        transition.OnTransitionFinished += () => finished++;

        transition.TransitionEnter();
        Assert.True(transition.HasTransition());
        Assert.True(transition.isTransitionRunning);
        // Half a second covers the whole enter. Afterwards the running flag drops, but
        // isTransitionning stays true for as long as the screen is covered.
        host.StepSeconds(0.5f);
        Assert.Equal(1, finished);
        Assert.True(transition.isTransitionning);
        Assert.False(transition.isTransitionRunning);
        Assert.Equal(1f, transition.cover);

        transition.TransitionExit();
        Assert.True(transition.HasTransition());
        // The exit still counts as a transition while it uncovers; only at its end does
        // HasTransition turn false and the event fire a second time.
        host.StepSeconds(0.2f);
        Assert.True(transition.HasTransition());
        host.StepSeconds(0.3f);
        Assert.Equal(2, finished);
        Assert.False(transition.HasTransition());
        Assert.Equal(0f, transition.cover);
    }

    [Fact]
    public void AHintedEnterShowsOneHintWithItsFrame()
    {
        var go = new GameObject("t");
        var transition = go.AddComponent<TransitionManager>();
        transition.hints = Enumerable.Range(0, 3).Select(i => new GameObject("hint" + i, go.transform)).ToArray();
        transition.frames = Enumerable.Range(0, 3).Select(i => new GameObject("frame" + i, go.transform)).ToArray();
        // Repeats on the same objects, so a hint or frame left on by an earlier round would make
        // two active ones.
        for (int run = 0; run < 10; run++)
        {
            transition.TransitionEnter(true);
            Assert.True(transition.Animator!.IsInState("EnterWithHint"));
            var shown = transition.hints.Select((h, i) => (h, i)).Where(p => p.h.activeSelf).Select(p => p.i).ToList();
            Assert.Single(shown);
            // Compares positions in the arrays: if hint 2 is on, frame 2 and no other frame must
            // be on.
            Assert.Equal(shown, transition.frames.Select((f, i) => (f, i)).Where(p => p.f.activeSelf).Select(p => p.i));
            host.StepSeconds(0.5f);
            transition.TransitionExit();
            Assert.True(transition.Animator.IsInState("ExitWithHint"));
            host.StepSeconds(0.5f);
        }
    }
}
