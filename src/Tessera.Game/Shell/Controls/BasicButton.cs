using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Foundation;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Shell;

/// <summary>
/// The standard button: a click sound, a light vibration, then its bound actions. Also carries the
/// game's small button actions (popups, links, scene changes, rating, help mail, quitting).
/// </summary>
public class BasicButton : MonoBehaviour, IPointerClickHandler
{
    public bool canMakeSound = true;
    public string sound = "Tap";
    private bool interactableField = true;
    private GameObject? veil;

    /// <summary>Whether a tap acts. A button that shows its disabled state is veiled while it cannot act.</summary>
    public bool interactable
    {
        get => interactableField;
        set
        {
            interactableField = value;
            if (showsDisabled) ShowDisabled(!value);
        }
    }

    /// <summary>The button is drawn paler while it cannot act (the labelled buttons of the UI kit).</summary>
    public bool showsDisabled;

    /// <summary>The veil that pales the button while it cannot act (null until first needed).</summary>
    public GameObject? disabledVeil => veil;
    /// <summary>The ordinary click: the actions bound to this button.</summary>
    public event Action? onClick;

    /// <summary>Hooks into subsystems that own these actions.</summary>
    public static Func<int> CurrentWorld { get => BasicButtonHooks.Of.CurrentWorld; set => BasicButtonHooks.Of.CurrentWorld = value; }
    public static Action<int> GrantSoftCurrency { get => BasicButtonHooks.Of.GrantSoftCurrency; set => BasicButtonHooks.Of.GrantSoftCurrency = value; }
    public static Action TapMergeBoxAction { get => BasicButtonHooks.Of.TapMergeBoxAction; set => BasicButtonHooks.Of.TapMergeBoxAction = value; }
    public static Action FoundCommunity { get => BasicButtonHooks.Of.FoundCommunity; set => BasicButtonHooks.Of.FoundCommunity = value; }
    public static readonly Action<BasicButton, string> ChangeScene = (button, scene) => button.GoToScene(scene);
    /// <summary>Enters the machine scene of a world ("Crane_W" and the world in three digits); a plain scene change unless the mini-games take it over.</summary>
    public static Action<BasicButton, string> EnterCrane { get => BasicButtonHooks.Of.EnterCrane; set => BasicButtonHooks.Of.EnterCrane = value; }
    public void OnPointerClick(PointerEventData e) => Tap();

    /// <summary>Drops every action bound to the click (a reused button bound afresh).</summary>
    public void RemoveAllListeners() => onClick = null;

    public void Tap()
    {
        if (!interactable || !isActiveAndEnabled) return;
        if (canMakeSound) EM.Audio?.PlaySound2D(sound);
        EM.Haptics?.Shake(HapticsManager.strength.touch);
        onClick?.Invoke();
    }

    private void ShowDisabled(bool disabled)
    {
        if (veil == null)
        {
            if (!disabled) return;
            var image = UIKit.Panel("DisabledVeil", transform, DisabledVeil);
            image.raycastTarget = false;
            veil = image.gameObject;
        }
        veil.transform.SetAsLastSibling();
        veil.SetActive(disabled);
    }

    /// <summary>The paper-coloured veil over a button that cannot act.</summary>
    public static readonly Color DisabledVeil = new(0.97f, 0.95f, 0.91f, 0.6f);

    public void GoToScene(string value) => SceneChange.Start(this, value);

    public void GoToCrane() => EnterCrane(this, "Crane_W" + CurrentWorld().ToString("000", CultureInfo.InvariantCulture));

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

/// <summary>The state of <see cref="BasicButton"/> in the current game context.</summary>
internal sealed class BasicButtonHooks
{
    public static BasicButtonHooks Of => GameContext.Current.Slot<BasicButtonHooks>();

    public Func<int> CurrentWorld = () => 1;
    public Action<int> GrantSoftCurrency = _ => { };
    public Action TapMergeBoxAction = () => { };
    public Action FoundCommunity = () => { };
    public Action<BasicButton, string> EnterCrane = BasicButton.ChangeScene;

    public static void Reset() => GameContext.Current.Reset<BasicButtonHooks>();
}

/// <summary>Makes a whole area press a button inside it (a card whose picture is the button).</summary>
public sealed class PressesButton : MonoBehaviour, IPointerClickHandler
{
    public BasicButton? target;

    /// <summary>Turns <paramref name="area"/> into a click target for <paramref name="button"/>.</summary>
    public static PressesButton Attach(GameObject area, BasicButton button)
    {
        var hit = area.GetComponent<Image>() ?? area.AddComponent<Image>();
        hit.color = new Color(0, 0, 0, 0);
        var forward = area.AddComponent<PressesButton>();
        forward.target = button;
        return forward;
    }

    public void OnPointerClick(PointerEventData e) => target?.Tap();
}
