/*
 * Builds the reward-code form and opens it on a key press. RegisterTemplates files Build under the
 * popup's address, and RewardCodeKey later asks the popup manager for the same Name, so the two
 * must stay in step. Build puts a RewardManager on the popup's own object and routes both ways of
 * submitting a code to it.
 */
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Economy;

/// <summary>"RewardCode-Popup": the reward-code field with its redeem and close buttons.</summary>
public static class RewardCodePopup
{
    public const string Name = "RewardCode-Popup";

    public static void RegisterTemplates(TemplateRegistry? registry) =>
        registry?.Register(ShellPopups.Address(Name), new Template(Name, Build));

    private static void Build(GameObject go)
    {
        var card = UIKit.Dialog<Popup>(go, "Code_Title", "", out var popup, 640);
        var box = UIKit.Panel("Field", card.transform, UIKit.Paper, stretch: false);
        box.Place(0.5f, 0.56f, 760, 130);
        var text = UIKit.Plain("Text", box.transform, "", 46, UIKit.Ink);
        text.gameObject.GetComponent<RectTransform>()!.Stretch();
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.characterLimit = 40;

        var manager = go.AddComponent<RewardManager>();
        manager.settings = EM.Data.rewardCodes.WithEnvironment();
        manager.inputfield = field;
        // Submitting from the field and pressing Redeem end in the same RequestReward, so a change
        // there covers both.
        field.onSubmit.AddListener(manager.RequestReward);
        UIKit.DialogButtons(card.transform, ("Redeem", "Code_Redeem", manager.RequestReward), ("Close", "Button_Close", popup.Close));
        manager.ReturnCode(-1);
        field.Focus(true);
    }
}

/// <summary>Opens the reward-code form with a key (F6) until a settings page gives it a place.</summary>
public sealed class RewardCodeKey : MonoBehaviour
{
    public KeyCode key = KeyCode.F6;

    protected override void Update()
    {
        // With no popup manager the key press does nothing.
        if (Input.GetKeyDown(key)) PopupManager.Instance?.CallForPopup(RewardCodePopup.Name);
    }
}
