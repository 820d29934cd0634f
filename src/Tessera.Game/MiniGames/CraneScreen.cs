using System.Collections;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.MiniGames;

/// <summary>A claw machine's page, opened as a popup named after its scene ("Crane_W001").</summary>
public sealed class CraneGamePage : MiniGamePage
{
    public CraneGameManager manager = null!;
    public RectTransform machineView = null!;
    public Image rewardLine = null!;
    public Text? wonLabel;
    /// <summary>The page area the machine keeps clear of (title above, the start button below).</summary>
    public const float TopMargin = 240, BottomMargin = 280;
    public static readonly Color LineIdle = new(1f, 0.85f, 0.3f, 0.55f), LineLit = new(1f, 0.78f, 0.1f, 1f);

    protected override void LateUpdate()
    {
        if (machineView.transform.parent?.gameObject.GetComponent<RectTransform>() is { } page)
        {
            var extent = CraneGameManager.Extent;
            float scale = Math.Max(10, Math.Min((page.size.X - 40) / extent.width, (page.size.Y - TopMargin - BottomMargin) / extent.height));
            machineView.sizeDelta = new Vector2(extent.width, extent.height) * scale;
            machineView.anchoredPosition = new Vector2(0, (BottomMargin - TopMargin) / 2);
        }
        rewardLine.color = manager.machine.overLine.Count > 0 ? LineLit : LineIdle;
    }
}

/// <summary>
/// The machine's window as a control: the pointer over it steers the claw (a mouse hovering, a finger
/// dragging); with the game pad's focus on it, A grabs and the D-pad or the left stick steers.
/// </summary>
public sealed class CraneControls : MonoBehaviour, IPointerMoveHandler, IPadSurface
{
    public CraneGameManager manager = null!;
    private GameObject? ring;

    /// <summary>The pad's focus is on the machine.</summary>
    public bool padFocused { get; private set; }

    public void OnPointerMove(PointerEventData e) => manager.PointAt(e.position);

    public bool padReady => isActiveAndEnabled;

    /// <summary>Sideways steps steer (read as held, see <see cref="Steer"/>); up and down leave the machine unless a grab runs.</summary>
    public bool PadStep(int x, int y) => x != 0 || manager.crane.isPlaying;

    public void PadPress(bool down)
    {
        if (down) manager.StartGame();
    }

    public void PadFocus(bool focused)
    {
        padFocused = focused;
        var shown = DialogKeys.Ring(ref ring);
        shown.transform.SetParent(transform, false);
        shown.SetActive(focused);
    }

    /// <summary>The pad's steering, -1 (left) to 1 (right): the D-pad, else the left stick; 0 without the pad's focus.</summary>
    public float Steer()
    {
        if (!padFocused || Input.lastDevice != InputDevice.Pad) return 0;
        int pad = (Input.GetPadButton(PadButton.DPadRight) ? 1 : 0) - (Input.GetPadButton(PadButton.DPadLeft) ? 1 : 0);
        return pad != 0 ? pad : Math.Clamp(Input.leftStick.X, -1, 1);
    }
}

/// <summary>Draws one part of a machine body: a rect over a point of the body, turned with it.</summary>
public sealed class BodyPartView : MonoBehaviour
{
    public Body body = null!;
    /// <summary>The part's centre in the body's own frame, in metres.</summary>
    public Vector2 local;
    public Vector2 size;
    public Image image = null!;

    protected override void LateUpdate()
    {
        if (CraneGameManager.Instance is not { } owner) return;
        owner.Place(image.rectTransform, CraneMachine.V(body.GetWorldPoint(CraneMachine.P(local))), size);
        image.rotation = CraneMachine.Degrees(body);
    }
}

/// <summary>The claw's cable: from the top stop down to the head.</summary>
public sealed class CableView : MonoBehaviour
{
    public Body head = null!;
    public Image image = null!;

    protected override void LateUpdate()
    {
        if (CraneGameManager.Instance is not { } owner) return;
        var top = CraneMachine.V(head.Position) + new Vector2(0, CraneMachine.HeadSize.Y / 2);
        float length = Math.Max(0, CraneMachine.TopY - top.Y);
        owner.Place(image.rectTransform, new Vector2(top.X, top.Y + length / 2), new Vector2(0.08f, length));
    }
}

public static class CraneScreen
{
    public const string NotFoundKey = "Crane_Missing";
    private static readonly Color Paper = new(0.93f, 0.91f, 0.97f);
    private static readonly Color Glass = new(0.82f, 0.9f, 0.96f);
    private static readonly Color Frame = new(0.42f, 0.3f, 0.62f);
    private static readonly Color Steel = new(0.62f, 0.65f, 0.72f);
    private static readonly Color SteelDark = new(0.4f, 0.43f, 0.5f);

    /// <summary>The crane's templates, one registry per game context.</summary>
    private sealed class Templates
    {
        public TemplateRegistry? registry;
    }

    private static Templates Tpl => GameContext.Current.Slot<Templates>();

    private static TemplateRegistry? registry { get => Tpl.registry; set => Tpl.registry = value; }

    /// <summary>Registers a page for every machine file ("Crane_WNNN.json") in <paramref name="configFolder"/>.</summary>
    public static void Register(TemplateRegistry? templates, string configFolder)
    {
        registry = templates;
        if (templates == null || !Directory.Exists(configFolder)) return;
        foreach (var file in Directory.GetFiles(configFolder, MachineConfig.FilePrefix + "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            string scene = Path.GetFileNameWithoutExtension(file);
            if (MachineConfig.Load(file) is not { } config) continue;
            foreach (var kind in config.itemsdata) Collection.RegisterHint(kind.unlocksItem, Collection.ClawHintKey);
            templates.Register(Address(scene), new Template(scene, go => Build(go, config)));
        }
    }

    private static string Address(string scene) => PopupManager.Folder + scene + TemplateRegistry.Extension;

    /// <summary>A machine scene of this name is registered.</summary>
    public static bool Exists(string scene) => registry?.Contains(Address(scene)) == true;

    internal static void ResetStatics() => registry = null;

    /// <summary>Enters the machine of <paramref name="world"/>.</summary>
    public static bool Enter(int world) => Enter(MachineConfig.SceneName(world));

    /// <summary>
    /// Enters machine <paramref name="scene"/>: refused (logged, and the player told) before the screen is
    /// covered when there is none; otherwise the transition covers the screen, the page opens under it and
    /// the transition uncovers it. Also refused while another transition runs.
    /// </summary>
    public static bool Enter(string scene)
    {
        if (!Exists(scene))
        {
            DLog.LogError($"No machine scene {scene}; not entered");
            EM.Notice.Show(Localization.Text(NotFoundKey));
            return false;
        }
        var transition = EM.Transition;
        if (transition.HasTransition() || PopupManager.Instance is not { } popups) return false;
        void Covered()
        {
            transition.OnTransitionFinished -= Covered;
            popups.StartCoroutine(OpenCovered(popups, scene, transition));
        }
        transition.OnTransitionFinished += Covered;
        transition.TransitionEnter();
        return true;
    }

    /// <summary>Opens the page under the cover and uncovers it once the page is up (or after two seconds).</summary>
    private static IEnumerator OpenCovered(PopupManager popups, string scene, ITransition transition)
    {
        popups.CallForPopup(scene);
        float until = Time.realtimeSinceStartup + 2;
        while (!popups.IsPopupOpen(scene) && Time.realtimeSinceStartup < until) yield return null;
        transition.TransitionExit();
    }

    public static CraneGamePage Build(GameObject go, MachineConfig config)
    {
        var popup = MiniGamePage.Build<CraneGamePage>(go, Paper, "Crane_Title", new Color(0.86f, 0.84f, 0.92f), out var page);
        EconomyScreens.Balances(page.transform, new Vector2(1, 1), new Vector2(-30, -150), new Vector2(1, 1), 220, 170);

        var frame = UIKit.Panel("Machine", page.transform, Frame, stretch: false);
        var view = frame.gameObject.GetComponent<RectTransform>()!;
        view.Anchor(new Vector2(0.5f, 0.5f), new Vector2(560, 680));
        popup.machineView = view;

        // Layers, back to front: the glass, the prize line, the prizes, the claw, the floor and the frame's front.
        var glass = Layer("Glass", frame.transform);
        var extent = CraneGameManager.Extent;
        var prizes = Layer("Prizes", frame.transform);
        var clawLayer = Layer("Claw", frame.transform);
        var front = Layer("Front", frame.transform);

        var machineGo = new GameObject("CraneGame", page.transform);
        machineGo.SetActive(false);
        var crane = machineGo.AddComponent<Crane>();
        var manager = machineGo.AddComponent<CraneGameManager>();
        manager.machineData = config;
        manager.totalSpawns = config.totalSpawns;
        manager.crane = crane;
        manager.view = prizes.GetComponent<RectTransform>();
        manager.controls = frame.gameObject.AddComponent<CraneControls>();
        manager.controls.manager = manager;
        popup.manager = manager;

        var start = UIKit.Button("Start", page.transform, "Crane_Start", () => manager.StartGame(), UIKit.Accent);
        start.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(360, 120), new Vector2(0, 40), new Vector2(0.5f, 0));
        manager.startGameBTN = start.gameObject;
        machineGo.SetActive(true);
        var machine = manager.machine;
        prizes.AddComponent<Randomize>();

        Part(glass.transform, "Back", machine.ground, new Vector2(0, (CraneMachine.CeilingY) / 2), new Vector2(2 * CraneMachine.HalfWidth, CraneMachine.CeilingY), Glass);
        popup.rewardLine = Part(glass.transform, "RewardLine", machine.ground, new Vector2(0, manager.rewardLine.Y), new Vector2(2 * CraneMachine.HalfWidth, 0.06f), CraneGamePage.LineIdle);

        var cable = UIKit.Panel("Cable", clawLayer.transform, SteelDark, stretch: false);
        cable.raycastTarget = false;
        var cableView = cable.gameObject.AddComponent<CableView>();
        cableView.head = machine.head;
        cableView.image = cable;
        foreach (var (arm, side) in new[] { (machine.leftArm, -1), (machine.rightArm, 1) })
        {
            Part(clawLayer.transform, "Arm", arm, new Vector2(0, -CraneMachine.ArmLength / 2), new Vector2(CraneMachine.ArmThickness, CraneMachine.ArmLength), Steel);
            Part(clawLayer.transform, "Finger", arm, new Vector2(-side * (CraneMachine.FingerLength - CraneMachine.ArmThickness) / 2, -CraneMachine.ArmLength + CraneMachine.FingerThickness / 2),
                new Vector2(CraneMachine.FingerLength, CraneMachine.FingerThickness), Steel);
        }
        Part(clawLayer.transform, "Head", machine.head, Vector2.Zero, CraneMachine.HeadSize, SteelDark);
        crane.pawOpen = Part(clawLayer.transform, "LampOpen", machine.head, new Vector2(0, 0.02f), new Vector2(0.2f, 0.2f), new Color(0.4f, 0.85f, 0.45f)).gameObject;
        crane.pawClosed = Part(clawLayer.transform, "LampClosed", machine.head, new Vector2(0, 0.02f), new Vector2(0.2f, 0.2f), new Color(0.95f, 0.55f, 0.2f)).gameObject;
        crane.pawOpen.SetActive(false);

        var ground = machine.ground;
        Part(front.transform, "Floor", ground, new Vector2(0, -CraneMachine.FloorThickness / 2), new Vector2(extent.width, CraneMachine.FloorThickness), Frame);
        Part(front.transform, "Top", ground, new Vector2(0, (CraneMachine.TopY + CraneMachine.CeilingY) / 2), new Vector2(extent.width, CraneMachine.CeilingY - CraneMachine.TopY), Frame);
        Part(front.transform, "LeftWall", ground, new Vector2(-CraneMachine.HalfWidth - CraneMachine.WallThickness / 2, (CraneMachine.CeilingY - CraneMachine.FloorThickness) / 2),
            new Vector2(CraneMachine.WallThickness, extent.height), Frame);
        Part(front.transform, "RightWall", ground, new Vector2(CraneMachine.HalfWidth + CraneMachine.WallThickness / 2, (CraneMachine.CeilingY - CraneMachine.FloorThickness) / 2),
            new Vector2(CraneMachine.WallThickness, extent.height), Frame);

        manager.priceLabel = UIKit.Plain("Price", page.transform, "", 30, UIKit.Ink);
        manager.priceLabel.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(900, 44), new Vector2(0, 168), new Vector2(0.5f, 0));
        var hint = UIKit.Label("Hint", page.transform, "Crane_Hint", 34, UIKit.Muted);
        DevicePrompt.On(hint.GetComponent<LocalizedText>()!, "Crane_Hint_Pad");
        hint.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(900, 56), new Vector2(0, 212), new Vector2(0.5f, 0));
        return popup;
    }

    private static GameObject Layer(string name, Transform parent)
    {
        var go = new GameObject(name, parent);
        go.AddComponent<RectTransform>().Stretch();
        return go;
    }

    private static Image Part(Transform layer, string name, Body body, Vector2 local, Vector2 size, Color color)
    {
        var image = UIKit.Panel(name, layer, color, stretch: false);
        image.raycastTarget = false;
        var part = image.gameObject.AddComponent<BodyPartView>();
        part.body = body;
        part.local = local;
        part.size = size;
        part.image = image;
        return image;
    }
}
