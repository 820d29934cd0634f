using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using nkast.Aether.Physics2D.Dynamics.Joints;
using PVector2 = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tessera.Game.MiniGames;

/// <summary>
/// The physics of one claw machine, in metres with y up and the floor's top at y = 0: side walls,
/// the floor, the stop at the top, the prizes and the claw (a head with two hinged, motor-driven
/// arms and a trigger between them). The head is a heavy body that ignores gravity and is steered
/// to a target point each step, so it pushes prizes aside and its trigger meets the static floor
/// and top stop. Nothing here knows the screen.
/// </summary>
public sealed class CraneMachine
{
    // Collision categories ("layers"): the descent stops on prizes and the floor, the top stop ends a grab.
    public const Category WallLayer = Category.Cat1;
    public const Category ClawLayer = Category.Cat2;
    public const Category LineLayer = Category.Cat3;
    public const Category PrizeLayer = Category.Cat7;
    public const Category FloorLayer = Category.Cat9;
    public const Category TopLayer = Category.Cat10;

    public const float HalfWidth = 2.5f;
    public const float WallThickness = 0.3f;
    public const float FloorThickness = 0.6f;
    /// <summary>Underside of the top stop; the claw's trigger reaching it ends a rise.</summary>
    public const float TopY = 5.6f;
    public const float CeilingY = 6.2f;

    // The claw, relative to the head's centre.
    public static readonly Vector2 HeadSize = new(0.9f, 0.4f);
    /// <summary>The trigger: from above the head down to the palm between the arms.</summary>
    public const float TriggerTop = 0.35f, TriggerBottom = -0.5f, TriggerWidth = 0.5f;
    public const float HingeX = 0.3f, HingeY = -0.15f;
    public const float ArmLength = 1.05f, ArmThickness = 0.12f, FingerLength = 0.26f, FingerThickness = 0.1f;
    /// <summary>How far an arm swings outward from hanging straight, and inward past it, in radians.</summary>
    public const float OpenLimit = 0.75f, CloseLimit = 0.12f;
    public const float HeadDensity = 40f, ArmDensity = 4f, PrizeDensity = 0.8f;

    public readonly World world = new(new PVector2(0, -9.81f));
    /// <summary>The static frame: floor, walls and top stop.</summary>
    public readonly Body ground;
    public readonly Body head;
    public readonly Body leftArm, rightArm;
    /// <summary>Hinges from each arm to the head: a positive motor speed on the left one, and a negative one on the right, opens the claw.</summary>
    public readonly RevoluteJoint leftHinge, rightHinge;
    public readonly Fixture trigger;
    public readonly float rewardLine;

    /// <summary>Raised after a step for every object the claw's trigger began to touch during it, with that object's layer.</summary>
    public event Action<Category>? TriggerTouched;

    /// <summary>Prizes whose shapes reach above the reward line now.</summary>
    public readonly HashSet<Body> overLine = new();

    private readonly List<Category> touched = new();
    private readonly List<Body> prizes = new();
    private Vector2 headTarget;

    public CraneMachine(float rewardLine = 3.6f, Vector2? clawAt = null)
    {
        this.rewardLine = rewardLine;
        ground = world.CreateBody(PVector2.Zero, 0, BodyType.Static);
        Solid(ground.CreateRectangle(2 * (HalfWidth + WallThickness), FloorThickness, 1, new PVector2(0, -FloorThickness / 2)), FloorLayer);
        Solid(ground.CreateRectangle(WallThickness, CeilingY + FloorThickness, 1, new PVector2(-HalfWidth - WallThickness / 2, (CeilingY - FloorThickness) / 2)), WallLayer);
        Solid(ground.CreateRectangle(WallThickness, CeilingY + FloorThickness, 1, new PVector2(HalfWidth + WallThickness / 2, (CeilingY - FloorThickness) / 2)), WallLayer);
        Solid(ground.CreateRectangle(2 * HalfWidth, CeilingY - TopY, 1, new PVector2(0, (TopY + CeilingY) / 2)), TopLayer);

        var line = world.CreateBody(PVector2.Zero, 0, BodyType.Static);
        var zone = line.CreateRectangle(2 * HalfWidth, TopY - rewardLine, 1, new PVector2(0, (rewardLine + TopY) / 2));
        zone.IsSensor = true;
        zone.CollisionCategories = LineLayer;
        zone.CollidesWith = PrizeLayer;
        zone.OnCollision += (_, other, _) => { overLine.Add(other.Body); return true; };
        zone.OnSeparation += (_, other, _) => overLine.Remove(other.Body);

        var at = clawAt ?? new Vector2(0, 5);
        headTarget = at;
        head = world.CreateBody(P(at), 0, BodyType.Dynamic);
        head.FixedRotation = true;
        head.IgnoreGravity = true;
        head.SleepingAllowed = false;
        var headShape = head.CreateRectangle(HeadSize.X, HeadSize.Y, HeadDensity, PVector2.Zero);
        Claw(headShape, PrizeLayer);
        trigger = head.CreateRectangle(TriggerWidth, TriggerTop - TriggerBottom, 0.001f, new PVector2(0, (TriggerTop + TriggerBottom) / 2));
        trigger.IsSensor = true;
        Claw(trigger, PrizeLayer | FloorLayer | TopLayer);
        trigger.OnCollision += (_, other, _) => { touched.Add(other.CollisionCategories); return true; };

        leftArm = Arm(at, -1);
        rightArm = Arm(at, 1);
        // Each joint turns the head against its arm, so a positive speed swings the left arm outward.
        leftHinge = Hinge(leftArm, at, -1);
        rightHinge = Hinge(rightArm, at, 1);
    }

    /// <summary>The prizes in the machine, in the order added.</summary>
    public IReadOnlyList<Body> Prizes => prizes;

    public Vector2 HeadPosition => V(head.Position);

    /// <summary>Where the head is being steered to.</summary>
    public Vector2 HeadTarget => headTarget;

    /// <summary>The head's centre goes at most this far to either side; near a wall the wall pushes the arms in.</summary>
    public const float ReachX = HalfWidth - HingeX - 0.2f;

    /// <summary>A prize of <paramref name="radius"/> metres at <paramref name="at"/>, turned by <paramref name="degrees"/> counter-clockwise.</summary>
    public Body AddPrize(float radius, Vector2 at, float degrees, object? tag = null)
    {
        var body = world.CreateBody(P(at), degrees * MathF.PI / 180f, BodyType.Dynamic);
        var f = body.CreateCircle(radius, PrizeDensity);
        f.Friction = 0.7f;
        f.Restitution = 0.05f;
        f.CollisionCategories = PrizeLayer;
        f.CollidesWith = Category.All;
        body.AngularDamping = 0.4f;
        body.LinearDamping = 0.05f;
        body.Tag = tag;
        prizes.Add(body);
        return body;
    }

    public void RemovePrize(Body body)
    {
        if (!prizes.Remove(body)) return;
        overLine.Remove(body);
        world.Remove(body);
    }

    /// <summary>Puts the claw, hanging straight and at rest, with its head at <paramref name="at"/>.</summary>
    public void PlaceClaw(Vector2 at)
    {
        headTarget = at;
        Still(head, at, 0);
        Still(leftArm, at + new Vector2(-HingeX, HingeY), 0);
        Still(rightArm, at + new Vector2(HingeX, HingeY), 0);
    }

    /// <summary>Moves the head's target by <paramref name="delta"/>, kept inside the machine (the top stop included, so a rise always reaches it).</summary>
    public void MoveClaw(Vector2 delta)
    {
        headTarget = new Vector2(
            Math.Clamp(headTarget.X + delta.X, -ReachX, ReachX),
            Math.Clamp(headTarget.Y + delta.Y, -TriggerBottom, TopY - TriggerTop + 0.05f));
    }

    /// <summary>Runs the arms' motors: the left at <paramref name="speed"/>, the right at −<paramref name="speed"/>, both with at most <paramref name="torque"/>.</summary>
    public void DriveArms(float speed, float torque)
    {
        foreach (var (hinge, sign) in new[] { (leftHinge, 1f), (rightHinge, -1f) })
        {
            hinge.MotorEnabled = true;
            hinge.MaxMotorTorque = torque;
            hinge.MotorSpeed = sign * speed;
        }
        leftArm.Awake = rightArm.Awake = true;
    }

    /// <summary>One fixed step of <paramref name="dt"/> seconds; the trigger's contacts are reported afterwards.</summary>
    public void Step(float dt)
    {
        if (dt <= 0) return;
        var gap = headTarget - HeadPosition;
        head.LinearVelocity = P(gap / dt);
        world.Step(dt);
        if (touched.Count == 0) return;
        var begun = touched.ToArray();
        touched.Clear();
        foreach (var layer in begun) TriggerTouched?.Invoke(layer);
    }

    /// <summary>True when every prize has come to rest (asleep, or barely moving).</summary>
    public bool PrizesAtRest(float speed = 0.02f) =>
        prizes.All(b => !b.Awake || (b.LinearVelocity.Length() < speed && MathF.Abs(b.AngularVelocity) < speed * 5));

    public static Vector2 V(PVector2 v) => new(v.X, v.Y);
    public static PVector2 P(Vector2 v) => new(v.X, v.Y);

    /// <summary>The rotation of <paramref name="body"/> in degrees, from 0 up to 360.</summary>
    public static float Degrees(Body body)
    {
        float d = body.Rotation * 180f / MathF.PI % 360f;
        return d < 0 ? d + 360f : d >= 360f ? 0 : d;
    }

    private static void Solid(Fixture f, Category layer)
    {
        f.CollisionCategories = layer;
        f.Friction = 0.6f;
    }

    /// <summary>Claw parts never touch each other.</summary>
    private static void Claw(Fixture f, Category collidesWith)
    {
        f.CollisionCategories = ClawLayer;
        f.CollidesWith = collidesWith;
        f.CollisionGroup = -1;
        f.Friction = 0.9f;
    }

    /// <summary>An arm hanging from its hinge (the body's origin), with a finger pointing inward at its foot; side −1 is the left arm.</summary>
    private Body Arm(Vector2 headAt, int side)
    {
        var arm = world.CreateBody(P(headAt + new Vector2(side * HingeX, HingeY)), 0, BodyType.Dynamic);
        arm.SleepingAllowed = false;
        // The arms pass into the floor (drawn in front of them), so at the bottom the fingers reach under a prize lying there.
        Claw(arm.CreateRectangle(ArmThickness, ArmLength, ArmDensity, new PVector2(0, -ArmLength / 2)), PrizeLayer | WallLayer);
        Claw(arm.CreateRectangle(FingerLength, FingerThickness, ArmDensity, new PVector2(-side * (FingerLength - ArmThickness) / 2, -ArmLength + FingerThickness / 2)), PrizeLayer | WallLayer);
        return arm;
    }

    private RevoluteJoint Hinge(Body arm, Vector2 headAt, int side)
    {
        var hinge = new RevoluteJoint(arm, head, PVector2.Zero, new PVector2(side * HingeX, HingeY));
        // The joint angle is the head's turn against the arm: the left arm swings outward as it grows, the right as it falls.
        if (side < 0) hinge.SetLimits(-CloseLimit, OpenLimit);
        else hinge.SetLimits(-OpenLimit, CloseLimit);
        hinge.LimitEnabled = true;
        hinge.MotorEnabled = true;
        hinge.MaxMotorTorque = 0;
        world.Add(hinge);
        return hinge;
    }

    private static void Still(Body body, Vector2 at, float angle)
    {
        body.SetTransform(P(at), angle);
        body.LinearVelocity = PVector2.Zero;
        body.AngularVelocity = 0;
        body.Awake = true;
    }
}
