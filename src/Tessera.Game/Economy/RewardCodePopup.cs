using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Economy;

/// <summary>The reward-code form (field and redeem button), in the settings' code section and in "RewardCode-Popup".</summary>
public static class RewardCodePopup
{
    public const string Name = "RewardCode-Popup";

    public static void RegisterTemplates(TemplateRegistry? registry) =>
        registry?.Register(ShellPopups.Address(Name), new Template(Name, BuildPopup));

    /// <summary>Share of the form's height the field and button take; the result line is under them.</summary>
    private const float RowShare = 0.6f;

    /// <summary>
    /// Fills <paramref name="parent"/> with the field (its left <paramref name="fieldShare"/>), the
    /// redeem button beside it and the result line under both; the form's manager lives on the parent.
    /// </summary>
    public static RewardManager BuildForm(Transform parent, float fieldShare, float textSize)
    {
        var box = UIKit.Panel("Field", parent, UIKit.Paper, stretch: false);
        var rect = box.gameObject.GetComponent<RectTransform>()!;
        rect.Stretch();
        rect.anchorMin = new Vector2(0, 1 - RowShare);
        rect.anchorMax = new Vector2(fieldShare, 1);
        var text = UIKit.Plain("Text", box.transform, "", textSize, UIKit.Ink);
        text.gameObject.GetComponent<RectTransform>()!.Stretch();
        var field = box.gameObject.AddComponent<InputField>();
        field.textComponent = text;
        field.characterLimit = 40;

        var manager = parent.gameObject.AddComponent<RewardManager>();
        manager.settings = EM.Data.rewardCodes.WithEnvironment();
        manager.inputfield = field;
        field.onSubmit.AddListener(manager.RequestReward);
        var redeem = UIKit.Button("Redeem", parent, "Code_Redeem", manager.RequestReward);
        var r = redeem.gameObject.GetComponent<RectTransform>()!;
        r.Stretch();
        r.anchorMin = new Vector2(fieldShare + 0.03f, 1 - RowShare);
        manager.message = UIKit.Plain("Result", parent, "", textSize * 0.8f, UIKit.Ink);
        var m = manager.message.gameObject.GetComponent<RectTransform>()!;
        m.Stretch();
        m.anchorMax = new Vector2(1, 1 - RowShare);
        manager.ReturnCode(-1);
        return manager;
    }

    private static void BuildPopup(GameObject go)
    {
        var card = UIKit.Dialog<Popup>(go, "Code_Title", "", out var popup, 640);
        var form = new GameObject("Form", card.transform);
        form.AddComponent<RectTransform>();
        form.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.52f), new Vector2(800, 210), pivotPoint: new Vector2(0.5f, 0.5f));
        var manager = BuildForm(form.transform, 0.66f, 46);
        UIKit.Button("Close", card.transform, "Button_Close", popup.Close, UIKit.Muted).Place(0.5f, 0.15f, 340, 110);
        manager.inputfield!.Focus(true);
    }
}

/// <summary>Opens the reward-code form with a key (F6), a tester's way past the settings' hidden taps.</summary>
public sealed class RewardCodeKey : MonoBehaviour
{
    public KeyCode key = KeyCode.F6;

    protected override void Update()
    {
        if (Input.GetKeyDown(key)) PopupManager.Instance?.CallForPopup(RewardCodePopup.Name);
    }
}
