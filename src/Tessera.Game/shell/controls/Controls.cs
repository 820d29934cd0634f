using System.Collections;
using System.Globalization;
using System.Text.RegularExpressions;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Engine.UI;

namespace Tessera.Game.Shell;

/// <summary>
/// The standard button: a click sound, a light vibration, then its bound actions. Also carries the
/// game's small button actions (popups, links, scene changes, rating, help mail, quitting).
/// </summary>
public class BasicButton : MonoBehaviour, IPointerClickHandler
{
    public bool canMakeSound = true;
    public string sound = "Tap";
    public bool interactable = true;
    /// <summary>The ordinary click: the actions bound to this button.</summary>
    public event Action? onClick;

    /// <summary>Hooks into subsystems that own these actions.</summary>
    public static Func<int> CurrentWorld { get; set; } = () => 1;
    public static Action<int> GrantSoftCurrency { get; set; } = _ => { };
    public static Action TapMergeBoxAction { get; set; } = () => { };
    public static Action FoundCommunity { get; set; } = () => { };

    public void OnPointerClick(PointerEventData e) => Tap();

    public void Tap()
    {
        if (!interactable || !isActiveAndEnabled) return;
        if (canMakeSound) EM.Audio?.PlaySound2D(sound);
        EM.Haptics?.Shake(HapticsManager.strength.touch);
        onClick?.Invoke();
    }

    public void GoToScene(string value) => SceneChange.Start(this, value);

    public void GoToCrane() => GoToScene("Crane_W" + CurrentWorld().ToString("000", CultureInfo.InvariantCulture));

    public void CallPopup(string value) => PopupManager.Instance?.CallForPopup(value);
    public void ShowRateMePopup() => EM.Data.ShowNativeRateMe();
    public void GoToPrivacy() => EM.Data.GoToPrivacyPolicy();
    public void GoToTos() => EM.Data.GoToToS();

    public void GoToDiscord()
    {
        FoundCommunity();
        EM.Data.GoToDiscord();
    }

    public void RateGame() => EM.Data.RateGame();
    public void SendHelpEmail() => EM.Data.SendHelp();
    public void QuitGame() => Application.Quit();
    public void SetGDPR() => EM.SetGDPR();
    public void GiveSoftCurrency(int value) => GrantSoftCurrency(value);
    public void TapMergeBox() => TapMergeBoxAction();
}

/// <summary>Changes from the active scene to another one behind the transition.</summary>
public static class SceneChange
{
    /// <summary>Starts the change on <paramref name="owner"/>'s routine; a scene that does not exist is
    /// refused before the screen is covered. Returns whether the change started.</summary>
    public static bool Start(MonoBehaviour owner, string sceneName)
    {
        if (!SceneManager.Exists(sceneName))
        {
            DLog.LogError("Scene " + sceneName + " does not exist; staying here.");
            return false;
        }
        // The routine must outlive the scene it starts in, so it runs on a persistent runner.
        var runner = new GameObject("Scene change to " + sceneName).AddComponent<RoutineRunner>();
        runner.StartCoroutine(Change(runner, sceneName));
        return true;
    }

    private static IEnumerator Change(RoutineRunner runner, string sceneName)
    {
        var from = SceneManager.GetActiveScene();
        var load = SceneManager.LoadSceneAsync(sceneName)!;
        load.allowSceneActivation = false;
        EM.Transition.TransitionEnter(false);
        EM.Audio?.StopMusicFade(1f);
        while (EM.Transition.isTransitionRunning) yield return null;
        while (load.progress <= 0.89f) yield return null;
        load.allowSceneActivation = true;
        while (!load.isDone) yield return null;
        if (from != null) SceneManager.UnloadSceneAsync(from);
        SceneManager.SetActiveScene(load.scene);
        EM.Transition.TransitionExit();
        EngineObject.Destroy(runner.gameObject);
    }

    private sealed class RoutineRunner : MonoBehaviour { }
}

/// <summary>Sets the sound of a button each time it is shown.</summary>
public sealed class ChangeDefaultSound : MonoBehaviour
{
    public BasicButton? basicBtn;
    public string newSFX = "Tap";

    protected override void OnEnable()
    {
        basicBtn ??= GetComponent<BasicButton>();
        if (basicBtn != null) basicBtn.sound = newSFX;
    }
}

/// <summary>Silences a button each time it is shown.</summary>
public sealed class RemoveSoundFromBasicButton : MonoBehaviour
{
    public BasicButton? basicBtn;

    protected override void OnEnable()
    {
        basicBtn ??= GetComponent<BasicButton>();
        if (basicBtn != null) basicBtn.canMakeSound = false;
    }
}

/// <summary>Plays the light haptic preset (bound to controls).</summary>
public sealed class ButtonClick : MonoBehaviour
{
    public void OnButtonClick() => EM.Haptics?.Preset("LightImpact");
}

/// <summary>A tab-like toggle: its first child shows while on, and it can be tapped only while off.</summary>
public sealed class BasicToggle : MonoBehaviour, IPointerClickHandler
{
    public GameObject? graphicObject;
    public bool isOn { get; private set; }
    public bool interactable { get; private set; } = true;
    public event Action<bool>? onValueChanged;

    protected override void Awake()
    {
        graphicObject = transform.childCount > 0 ? transform.GetChild(0).gameObject : null;
        onValueChanged += SetGO;
        SetGO(isOn);
    }

    public void OnPointerClick(PointerEventData e) => Tap();

    public void Tap()
    {
        if (!interactable) return;
        EM.Audio?.PlaySound2D("Tap");
        EM.Haptics?.Shake(HapticsManager.strength.touch);
        SetIsOn(true);
    }

    public void SetIsOn(bool value)
    {
        if (isOn == value) return;
        isOn = value;
        onValueChanged?.Invoke(value);
    }

    public void SetGO(bool value)
    {
        graphicObject?.SetActive(value);
        interactable = !value;
    }
}

/// <summary>An on/off control with animated states and two events.</summary>
public sealed class Switch : MonoBehaviour, IPointerDownHandler
{
    public Animator? animator;
    public event Action? switchOn;
    public event Action? switchOff;
    private bool isOn;

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value) return;
            isOn = value;
            UpdateGUI(false);
        }
    }

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (animator == null)
        {
            animator = gameObject.AddComponent<Animator>();
            foreach (var state in new[] { "On", "Off" }) animator.AddState(new AnimatorState(state, 0.2f));
            foreach (var state in new[] { "On Init", "Off Init" }) animator.AddState(new AnimatorState(state, 0.2f));
        }
    }

    public void OnPointerDown(PointerEventData e) => OnPointerDown();

    /// <summary>Pointer down: flip.</summary>
    public void OnPointerDown()
    {
        isOn = !isOn;
        UpdateGUI(false);
    }

    /// <summary>Shows the value without the switch's sound or events.</summary>
    public void SetWithoutNotify(bool value)
    {
        isOn = value;
        UpdateGUI(true);
    }

    public void UpdateGUI(bool isInit)
    {
        if (isInit)
        {
            animator?.Play(isOn ? "On Init" : "Off Init", 1f);
            return;
        }
        animator?.Play(isOn ? "On" : "Off");
        if (isOn) switchOn?.Invoke();
        else switchOff?.Invoke();
        EM.Audio?.PlaySound2D("Switch");
    }
}

/// <summary>Opens the links embedded in a rich text (&lt;link="…"&gt;…&lt;/link&gt;).</summary>
public sealed class LinkOpener : MonoBehaviour
{
    private static readonly Regex linkTag = new("<link=\"?([^\">]+)\"?>(.*?)</link>", RegexOptions.Singleline);

    public string linkText = "";

    /// <summary>The link targets in the text, in order.</summary>
    public IReadOnlyList<string> Links() => linkTag.Matches(linkText).Select(m => m.Groups[1].Value).ToList();

    /// <summary>Opens the <paramref name="index"/>-th link (the one under the pointer); false when there is none.</summary>
    public bool OpenLink(int index)
    {
        var links = Links();
        return index >= 0 && index < links.Count && Application.OpenURL(links[index]);
    }
}
