using Tessera.Engine.Core;
using Tessera.Game.Shell;

namespace Tessera.Game.Services;

/// <summary>
/// The one question whether the game may post reminders on the desktop. The back key is a
/// refusal, kept like an answer, so it is never asked again.
/// </summary>
public sealed class NotificationPermissionPopup : Popup
{
    public const string Name = "NotificationPermission-Popup";
    private bool answered;

    public void Reply(bool allowed)
    {
        if (answered) return;
        answered = true;
        DesktopNotifications.Answer(allowed);
        Close();
    }

    public override void Back() => Reply(false);

    protected override void OnEnable()
    {
        answered = false;
        base.OnEnable();
    }

    public static void RegisterTemplates(TemplateRegistry registry) =>
        registry.Register(ShellPopups.Address(Name), new Template(Name, go =>
        {
            var card = UIKit.Dialog<NotificationPermissionPopup>(go, "NotificationPermission_Title", "NotificationPermission_Body", out var popup);
            UIKit.DialogButtons(card.transform, ("Allow", "NotificationPermission_Allow", () => popup.Reply(true)),
                ("NotNow", "NotificationPermission_Refuse", () => popup.Reply(false)));
        }));
}
