using System.Collections;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Joints;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;
using Color = Tessera.Engine.Core.Color;
using Vector2 = System.Numerics.Vector2;

namespace Tessera.Game.MiniGames;

/// <summary>A prize in the machine: its kind, its body and what winning it pays.</summary>
public sealed class CraneItem : MonoBehaviour
{
    public RewardConfig reward = new();
    public int type;
    public Body? body;
    public float radius;
    public Image? image;

    /// <summary>Pays the prize's reward (soft and hard currency), its coins flying from the prize when it is on show.</summary>
    public void Got() => reward.PayReward(image != null ? UIPoints.ScreenCenter(image.transform) : null);

    protected override void LateUpdate()
    {
        if (body == null || image == null || CraneGameManager.Instance is not { } owner) return;
        owner.Place(image.rectTransform, CraneMachine.V(body.Position), new Vector2(2 * radius, 2 * radius));
        image.rotation = CraneMachine.Degrees(body);
    }
}

/// <summary>
/// The claw: a grab puts it at the top, opens it and lets it sink while it follows the pointer
/// sideways; touching a prize or the floor closes it and it rises until it meets the top stop.
/// Moves on the time manager's fixed step.
/// </summary>
public sealed class Crane : MonoBehaviour
{
    public static readonly Vector2 StartPosition = new(0, 5);

    public Body? rb;
    public GameObject? pawClosed, pawOpen;
    public RevoluteJoint? leftArm, rightArm;
    /// <summary>x: the arms' motor speed (radians a second), y: their largest torque.</summary>
    public Vector2 maxSpeedForce = new(3f, 60f);
    public Vector2 targetPosition;
    public float xSpeed = 1, ySpeed = 1;
    public bool goingDown = true;
    public float stopUntil;
    public bool isPlaying;

    public CraneMachine? machine;
    /// <summary>The machine point under the pointer; the claw's own place when there is no pointer.</summary>
    public Func<Vector2?> pointer = () => null;
    /// <summary>Game time on the fixed step; replaced in tests.</summary>
    public Func<float> clock = () => Time.fixedTime;
    /// <summary>Called when a rise meets the top stop.</summary>
    public Action? onEndGame;

    public void Bind(CraneMachine m)
    {
        if (machine != null) machine.TriggerTouched -= OnTrigger;
        machine = m;
        rb = m.head;
        leftArm = m.leftHinge;
        rightArm = m.rightHinge;
        if (isActiveAndEnabled) m.TriggerTouched += OnTrigger;
    }

    protected override void OnEnable()
    {
        TimeManager.FixedUpdateEV += FixedUpdateAction;
        if (machine != null) machine.TriggerTouched += OnTrigger;
    }

    protected override void OnDisable()
    {
        TimeManager.FixedUpdateEV -= FixedUpdateAction;
        if (machine != null) machine.TriggerTouched -= OnTrigger;
    }

    public void StartGame()
    {
        if (machine == null) return;
        machine.PlaceClaw(StartPosition);
        goingDown = true;
        stopUntil = clock() + 0.5f;
        machine.DriveArms(maxSpeedForce.X, maxSpeedForce.Y);
        Show(open: true);
        isPlaying = true;
    }

    public void CloseClaws()
    {
        machine?.DriveArms(-maxSpeedForce.X, maxSpeedForce.Y);
        Show(open: false);
        goingDown = false;
        stopUntil = clock() + 1.5f;
    }

    public void FixedUpdateAction(float fixedWait)
    {
        if (!isPlaying || machine == null) return;
        var at = machine.HeadTarget;
        targetPosition = pointer() ?? at;
        if (clock() < stopUntil) return;
        float dx = Math.Clamp(targetPosition.X - at.X, -xSpeed, xSpeed) * fixedWait;
        if (MathF.Abs(dx) < 0.001f) dx = 0;
        float dy = ySpeed * fixedWait * (goingDown ? -1 : 1);
        machine.MoveClaw(new Vector2(dx, dy));
        // The top stop is the target's ceiling, so a rise that has got there without a reported touch ends too.
        if (!goingDown && machine.HeadPosition.Y + CraneMachine.TriggerTop >= CraneMachine.TopY + 0.02f) EndGrab();
    }

    private void OnTrigger(Category layer)
    {
        if (!isPlaying) return;
        if (goingDown && (layer & (CraneMachine.PrizeLayer | CraneMachine.FloorLayer)) != 0) CloseClaws();
        else if (!goingDown && (layer & CraneMachine.TopLayer) != 0) EndGrab();
    }

    private void EndGrab()
    {
        if (!isPlaying) return;
        if (onEndGame != null) onEndGame();
        else isPlaying = false;
    }

    private void Show(bool open)
    {
        pawOpen?.SetActive(open);
        pawClosed?.SetActive(!open);
    }
}

/// <summary>
/// One claw machine: fills it with prizes drawn by weight, keeps its content (every prize's
/// position, turn and type) in the secure store, refills it an hour of trusted time after the
/// last timed refill or at once when it is emptied, and runs the grabs.
/// </summary>
public sealed class CraneGameManager : MonoBehaviour
{
    public static readonly TimeSpan RefillEvery = TimeSpan.FromHours(1);

    private static CraneGameManager? instance
    {
        get => GameContext.Current.Instance<CraneGameManager>();
        set => GameContext.Current.SetInstance(value);
    }

    /// <summary>The controller of the machine on show.</summary>
    public static CraneGameManager? Instance => instance != null && instance ? instance : null;

    public MachineConfig machineData = new();
    public Crane crane = null!;
    public Vector2 leftSpawn = new(-1.4f, 4.6f), rightSpawn = new(1.4f, 4.6f);
    /// <summary>Prizes whose centre is above this height at the end of a grab are won.</summary>
    public Vector2 rewardLine = new(0, 3.6f);
    public bool spanwsLeft = true;
    public int totalSpawns = 20;
    public GameObject? startGameBTN;
    /// <summary>What the next grab costs: the free grabs left, or the price in coins.</summary>
    public Text? priceLabel;
    /// <summary>Free grabs left from the last refill; after them a grab costs <see cref="Prices.GrabCost"/> coins.</summary>
    public int freeGrabs;
    public readonly List<CraneItem> craneItems = new();
    public DateTime craneTime = DateTime.MinValue;
    public string machineHistoricValues = "";
    public readonly List<AsyncOperationHandle<Texture2D>> reference = new();

    private CraneMachine? built;
    public CraneMachine machine => built ?? Build();
    /// <summary>Where prizes are drawn (the machine's window on the page); null headless.</summary>
    public RectTransform? view;
    /// <summary>Sideways spread of a drop position, so that prizes dropped one after another do not start inside each other.</summary>
    public float spawnSpread = 0.35f;
    public Random random = new();
    /// <summary>The machine has its prizes and waits for, or runs, a grab.</summary>
    public bool ready;
    public bool refilling;
    /// <summary>The start (loading, then restoring or the first refill) has run to its end.</summary>
    public bool startDone;
    /// <summary>Prizes won since the page opened.</summary>
    public int won;
    /// <summary>Raised with each won prize, before it leaves.</summary>
    public event Action<CraneItem>? PrizeWon;

    private readonly List<Sprite?> sprites = new();

    internal static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        instance = this;
        _ = machine;
        startGameBTN?.SetActive(false);
    }

    /// <summary>Makes the machine and binds the claw to it, once (its builder may need it before the object wakes).</summary>
    private CraneMachine Build()
    {
        if (crane == null) crane = GetComponent<Crane>() ?? gameObject.AddComponent<Crane>();
        built = new CraneMachine(rewardLine.Y);
        crane.Bind(built);
        crane.onEndGame = EndGame;
        crane.pointer = PointerInMachine;
        return built;
    }

    protected override void OnEnable()
    {
        instance = this;
        TimeManager.FixedUpdateEV += PhysicsStep;
    }

    protected override void OnDisable()
    {
        TimeManager.FixedUpdateEV -= PhysicsStep;
        crane.isPlaying = false;
    }

    protected override void OnDestroy()
    {
        foreach (var handle in reference) handle.Release();
        reference.Clear();
        if (instance == this) instance = null;
    }

    private void PhysicsStep(float dt) => machine.Step(dt);

    protected override void Start() => StartCoroutine(StartMachine());

    private IEnumerator StartMachine()
    {
        ready = false;
        for (int i = 0; i < machineData.itemsdata.Count; i++) LoadItem(i, machineData.itemsdata[i].path);
        while (reference.Any(h => !h.IsDone)) yield return null;
        foreach (var failed in reference.Where(h => h.Status != AsyncOperationStatus.Succeeded))
            DLog.LogError($"Prize picture {failed.Key} not loaded: {failed.Error}");
        sprites.Clear();
        foreach (var h in reference) sprites.Add(h.Result is { } t ? Sprite.Create(t) : null);

        craneTime = SaveManager.Secure.GetDateTime(machineData.resetTime, DateTime.MinValue);
        while (EM.Time.GetCurrentTime().Year < 2001) yield return null;
        machineHistoricValues = SaveManager.Secure.GetString(machineData.saveData, "");
        // A machine stored before it counted free grabs has its refill's allowance.
        freeGrabs = Math.Max(0, SaveManager.Secure.GetInt(machineData.freeGrabsKey, Prices.FreeGrabs));
        RefreshPrice();
        var now = EM.Time.GetCurrentTime();
        if (craneTime > CastleTime.SafeAdd(now, RefillEvery))
        {
            // Only this machine writes the moment, never further ahead than an hour.
            DLog.LogError($"Machine refill moment {craneTime:O} lies beyond the next hour; refilled now");
            craneTime = DateTime.MinValue;
        }
        if (!EM.Time.HasTimePassed(craneTime) && !string.IsNullOrWhiteSpace(machineHistoricValues))
        {
            RestoreMachine();
            startDone = true;
            yield break;
        }
        yield return ResetMachine();
        craneTime = CastleTime.SafeAdd(EM.Time.GetCurrentTime(), RefillEvery);
        SaveManager.SetValue(craneTime, machineData.resetTime);
        startDone = true;
    }

    /// <summary>Starts loading the picture of prize kind <paramref name="iterator"/>.</summary>
    public void LoadItem(int iterator, string path)
    {
        var handle = Assets.LoadTextureAsync(path);
        if (iterator < reference.Count) reference[iterator] = handle;
        else reference.Add(handle);
    }

    /// <summary>The refill: draws the prizes by weight and drops them in turn on the left and the right.</summary>
    public IEnumerator ResetMachine()
    {
        refilling = true;
        ready = false;
        startGameBTN?.SetActive(false);
        freeGrabs = Prices.FreeGrabs;
        SaveManager.SetValue(freeGrabs, machineData.freeGrabsKey);
        RefreshPrice();
        var types = Extensions.GetRandomWeightedIndex(machineData.Weights(), totalSpawns);
        if (types.Count == 0 && totalSpawns > 0)
        {
            DLog.LogError($"Machine {machineData.saveData}: no prize kind has a weight; nothing to drop");
            refilling = false;
            yield break;
        }
        foreach (int type in types)
        {
            var at = spanwsLeft ? leftSpawn : rightSpawn;
            at.X += ((float)random.NextDouble() * 2 - 1) * spawnSpread;
            MakePrize(type, at, 0);
            yield return new WaitForSeconds(0.1f);
            spanwsLeft = !spanwsLeft;
        }
        yield return new WaitForSeconds(1f);
        ready = true;
        startGameBTN?.SetActive(true);
        refilling = false;
        yield return new WaitForSeconds(3f);
        SaveMachine();
    }

    /// <summary>Rebuilds the prizes from the stored content; a refill when it holds none.</summary>
    public void RestoreMachine()
    {
        var stored = MachineContent.Read(machineHistoricValues, machineData.itemsdata.Count);
        if (stored == null || stored.Count == 0)
        {
            StartCoroutine(ResetMachine());
            return;
        }
        ClearPrizes();
        foreach (var p in stored) MakePrize(p.w, new Vector2(p.x, p.y), p.z);
        ready = true;
        startGameBTN?.SetActive(true);
    }

    /// <summary>Stores every prize's position, turn and type under the machine's content key.</summary>
    public void SaveMachine()
    {
        var content = craneItems.Where(i => i.body != null)
            .Select(i => new MyVector4(i.body!.Position.X, i.body.Position.Y, CraneMachine.Degrees(i.body), i.type));
        SaveManager.SetString(machineData.saveData, MachineContent.Write(content));
    }

    /// <summary>
    /// The start button: a grab begins, using a free grab of the refill or, with none left, paid
    /// for in coins. Too few coins start nothing: the player is told, with the warning sound.
    /// </summary>
    public bool StartGame()
    {
        if (!ready || crane.isPlaying) return false;
        if (freeGrabs > 0)
        {
            freeGrabs--;
            SaveManager.SetValue(freeGrabs, machineData.freeGrabsKey);
        }
        // A grab is a price of play, not a purchase: it raises no store-purchase tier.
        else if (!EconomyManager.ChargeCurrency(CurrencyType.SoftCurrency, Prices.GrabCost, storePurchase: false))
        {
            EM.Audio?.PlaySound2D("Warning");
            EM.Notice.Show(Localization.Text(NotEnoughCoinsKey, Prices.GrabCost));
            return false;
        }
        RefreshPrice();
        startGameBTN?.SetActive(false);
        crane.StartGame();
        return true;
    }

    public const string NotEnoughCoinsKey = "Crane_NotEnoughCoins";

    /// <summary>Shows what the next grab costs.</summary>
    private void RefreshPrice()
    {
        if (priceLabel == null) return;
        priceLabel.text = freeGrabs > 0 ? Localization.Text("Crane_FreeGrabs", freeGrabs) : Localization.Text("Crane_GrabCost", Prices.GrabCost);
    }

    /// <summary>The end of a grab: prizes above the reward line are won and leave; an empty machine refills.</summary>
    public void EndGame()
    {
        foreach (var item in craneItems.Where(i => i.body != null && i.body.Position.Y > rewardLine.Y).ToList())
        {
            craneItems.Remove(item);
            won++;
            PrizeWon?.Invoke(item);
            item.Got();
            if (item.type < machineData.itemsdata.Count) Collection.Unlock(machineData.itemsdata[item.type].unlocksItem);
            RemovePrize(item);
        }
        crane.isPlaying = false;
        if (craneItems.Count == 0) StartCoroutine(ResetMachine());
        else startGameBTN?.SetActive(true);
        SaveMachine();
    }

    public CraneItem MakePrize(int type, Vector2 at, float degrees)
    {
        var data = machineData.itemsdata[type];
        var go = new GameObject("Prize" + type, view != null ? view.transform : transform);
        var item = go.AddComponent<CraneItem>();
        item.type = type;
        item.reward = data.reward;
        item.radius = data.radius;
        item.body = machine.AddPrize(data.radius, at, degrees, item);
        if (view != null)
        {
            item.image = go.AddComponent<Image>();
            item.image.raycastTarget = false;
            var sprite = type < sprites.Count ? sprites[type] : null;
            item.image.sprite = sprite;
            item.image.color = sprite != null ? Color.white : new Color(0.95f, 0.6f, 0.5f);
            item.image.rotation = degrees;
            Place(item.image.rectTransform, at, new Vector2(2 * data.radius, 2 * data.radius));
        }
        craneItems.Add(item);
        return item;
    }

    private void RemovePrize(CraneItem item)
    {
        if (item.body != null) machine.RemovePrize(item.body);
        item.body = null;
        Destroy(item.gameObject);
    }

    private void ClearPrizes()
    {
        foreach (var item in craneItems) RemovePrize(item);
        craneItems.Clear();
    }

    // ---- the machine on the page ----------------------------------------------------------------

    /// <summary>The machine's extent in metres: walls, floor and top stop included.</summary>
    public static readonly Rect Extent = new(-CraneMachine.HalfWidth - CraneMachine.WallThickness, -CraneMachine.FloorThickness,
        2 * (CraneMachine.HalfWidth + CraneMachine.WallThickness), CraneMachine.CeilingY + CraneMachine.FloorThickness);

    /// <summary>Canvas units per metre in the view.</summary>
    public float Scale => view == null ? 1 : view.rect.width / Extent.width;

    /// <summary>Puts a view rect (anchored at the view's centre) over a machine point with a size in metres.</summary>
    public void Place(RectTransform rect, Vector2 metres, Vector2 size)
    {
        float s = Scale;
        rect.anchoredPosition = (metres - Extent.center) * s;
        rect.sizeDelta = size * s;
    }

    /// <summary>The machine's window as a control (pointer and pad); null headless.</summary>
    public CraneControls? controls;
    private Vector2? pointedAt;

    /// <summary>The pointer moved to a screen point over the machine.</summary>
    public void PointAt(Vector2 screen) => pointedAt = screen;

    /// <summary>
    /// Where the claw heads: the machine point under the pointer, or while the pad steers, a point
    /// beside the claw that way (held still when it does not steer). Null without a view or a pointer.
    /// </summary>
    public Vector2? PointerInMachine()
    {
        if (controls is { padFocused: true } && Tessera.Engine.Input.Input.lastDevice == Tessera.Engine.Input.InputDevice.Pad)
            return machine.HeadTarget + new Vector2(controls.Steer() * crane.xSpeed, 0);
        if (view == null || pointedAt is not { } screen || view.GetComponentInParent<Canvas>() is not { } canvas) return null;
        var local = canvas.ScreenToCanvas(screen) - view.GetCanvasRect().center;
        return local / Scale + Extent.center;
    }
}
