using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;

using Clock = Tessera.Engine.Core.Time;

namespace Tessera.Game.Economy;

/// <summary>
/// Where reward icons fly: the counter of each currency shown most recently, else the anchor of
/// <see cref="UIPositionManager"/>.
/// </summary>
public static class CurrencyTargets
{
    /// <summary>The particles on screen, one list per currency and game context.</summary>
    private sealed class Shown
    {
        public readonly List<Transform>[] shown = Enum.GetValues<CurrencyType>().Select(_ => new List<Transform>()).ToArray();
    }

    private static Shown P => GameContext.Current.Slot<Shown>();

    private static List<Transform>[] shown => P.shown;

    public static void Add(CurrencyType type, Transform target)
    {
        var list = shown[(int)type];
        list.Remove(target);
        list.Add(target);
    }

    public static void Remove(CurrencyType type, Transform target) => shown[(int)type].Remove(target);

    public static Transform? Current(int type)
    {
        if (type >= 0 && type < shown.Length && shown[type].Count > 0) return shown[type][^1];
        var anchors = UIPositionManager.Instance?.currencyPosition;
        return anchors != null && type >= 0 && type < anchors.Length ? anchors[type] : null;
    }

    public static void ResetStatics()
    {
        foreach (var list in shown) list.Clear();
    }
}

/// <summary>Screen points of UI objects: the common space of reward flights (pixels, y down).</summary>
public static class UIPoints
{
    /// <summary>The centre of a UI object on screen; its position when it is no UI object.</summary>
    public static Vector2 ScreenCenter(Transform t)
    {
        var rect = t.gameObject.GetComponent<RectTransform>();
        var canvas = t.gameObject.GetComponentInParent<Canvas>();
        if (rect == null || canvas == null) return new Vector2(t.position.X, t.position.Y);
        return canvas.CanvasToScreen(rect.GetCanvasRect().center);
    }
}

/// <summary>
/// The flying-currency effect: up to ten icons fly, 0.1 s apart, from where a reward was earned
/// to its counter. Icons are pooled; launching and flying allocate nothing once the pool is warm.
/// </summary>
public sealed class ParticleManager : MonoBehaviour
{
    public const int MaxParticles = 10;

    public Template? particleTemplate;
    public List<EMParticleSystem> preloadedParticles = new();
    private readonly Queue<EMParticleSystem> particlePool = new();
    private Action<EMParticleSystem>? reset;

    private struct Launch
    {
        public Vector2 start, target;
        public int type;
        public Action? callback;
        public float at;
    }

    private Launch[] launches = new Launch[MaxParticles * 4];
    private int launchCount;

    /// <summary>Icons in flight.</summary>
    public int flying { get; private set; }
    public int pooled => particlePool.Count;
    /// <summary>Icons launched so far.</summary>
    public int launched { get; private set; }
    /// <summary>Icons made so far (the pool only grows).</summary>
    public int created { get; private set; }

    protected override void Awake() => reset = ResetParticle;

    protected override void Start() => StartCoroutine(Preload());

    private System.Collections.IEnumerator Preload()
    {
        foreach (var particle in preloadedParticles)
        {
            Adopt(particle);
            yield return null;
        }
    }

    private void Adopt(EMParticleSystem particle)
    {
        particle.gameObject.SetActive(false);
        particle.AnimationEnd += reset ??= ResetParticle;
        particlePool.Enqueue(particle);
    }

    /// <summary>Launches <paramref name="amount"/> icons (held to 1..10), 0.1 s apart.</summary>
    public void SpawnParticles(Vector2 start, Vector2 target, int amount, int particleType = 0, Action? firstActionCallback = null, Action? lastActionCallback = null) =>
        SpawnParticlesRoutine(start, target, Math.Clamp(amount, 1, MaxParticles), 0.1f, particleType, firstActionCallback, lastActionCallback);

    /// <summary>Launches <paramref name="amount"/> icons one by one, <paramref name="delay"/> seconds apart.</summary>
    public void SpawnParticlesRoutine(Vector2 start, Vector2 target, int amount, float delay = 0.1f, int particleType = 0, Action? firstActionCallback = null, Action? lastActionCallback = null)
    {
        float at = Clock.time;
        // A new reward queues behind the launches still waiting.
        if (launchCount > 0) at = Math.Max(at, launches[launchCount - 1].at + delay);
        for (int i = 0; i < amount; i++)
        {
            if (launchCount == launches.Length) Array.Resize(ref launches, launches.Length * 2);
            launches[launchCount++] = new Launch
            {
                start = start,
                target = target,
                type = particleType,
                callback = i == 0 ? firstActionCallback : i == amount - 1 ? lastActionCallback : null,
                at = at + i * delay,
            };
        }
        LaunchDue();
    }

    protected override void Update() => LaunchDue();

    private void LaunchDue()
    {
        int done = 0;
        float now = Clock.time;
        while (done < launchCount && launches[done].at <= now)
        {
            var l = launches[done++];
            SpawnParticle(l.start, l.target, l.type, l.callback);
        }
        if (done == 0) return;
        Array.Copy(launches, done, launches, 0, launchCount - done);
        Array.Clear(launches, launchCount - done, done);
        launchCount -= done;
    }

    public void SpawnParticle(Vector2 start, Vector2 target, int particleType = 0, Action? callback = null)
    {
        if (particlePool.Count == 0) CreateParticle();
        var particle = particlePool.Dequeue();
        var sprites = UIPositionManager.Instance?.currencySprite;
        Sprite? sprite = sprites is { Length: > 0 } ? sprites[((particleType % sprites.Length) + sprites.Length) % sprites.Length] : null;
        flying++;
        launched++;
        particle.StartParticle(start, target, particleType, sprite, callback);
    }

    public void CreateParticle()
    {
        var particle = particleTemplate != null
            ? particleTemplate.Instantiate(transform).GetComponent<EMParticleSystem>()
            : null;
        particle ??= EMParticleSystem.Create(transform);
        created++;
        Adopt(particle);
    }

    public void ResetParticle(EMParticleSystem particle)
    {
        particle.gameObject.SetActive(false);
        flying--;
        particlePool.Enqueue(particle);
    }
}

/// <summary>One flying icon: a straight line from start to target with a sideways bulge, about 0.6 s.</summary>
public sealed class EMParticleSystem : MonoBehaviour
{
    public const float FlightSeconds = 0.6f;
    public const float IconSize = 65f;

    public event Action<EMParticleSystem>? AnimationEnd;
    public int particleType;
    /// <summary>Weight of the bulge along the flight; 0 at both ends.</summary>
    public Func<float, float> animationCurve = t => 4f * t * (1f - t);
    public Image? imgRenderer;
    public Action? action;

    private Vector2 from, to, bulge;
    private float startTime;
    private bool landed, running;
    private Canvas? canvas;

    public static EMParticleSystem Create(Transform parent)
    {
        var go = new GameObject("CurrencyParticle", parent);
        var rect = go.AddComponent<RectTransform>();
        rect.Anchor(Vector2.Zero, new Vector2(IconSize, IconSize), Vector2.Zero, new Vector2(0.5f, 0.5f));
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        var particle = go.AddComponent<EMParticleSystem>();
        particle.imgRenderer = image;
        return particle;
    }

    /// <summary>Starts a flight between two screen points, drawn above the other icons of its layer.</summary>
    public void StartParticle(Vector2 startPosition, Vector2 targetPosition, int _particleType = 0, Sprite? particleSprite = null, Action? _action = null)
    {
        transform.SetAsLastSibling();
        imgRenderer ??= GetComponent<Image>();
        if (particleSprite != null && imgRenderer != null) imgRenderer.sprite = particleSprite;
        particleType = _particleType;
        action = _action;
        gameObject.SetActive(true);
        canvas = GetComponentInParent<Canvas>();
        from = ToLocal(startPosition);
        to = ToLocal(targetPosition);
        var direction = new Vector2((float)Random.Shared.NextDouble() * 2 - 1, (float)Random.Shared.NextDouble() * 2 - 1);
        direction = direction.Length() > 0.00001f ? Vector2.Normalize(direction) : Vector2.Zero;
        bulge = direction * (Vector2.Distance(from, to) / 5f);
        startTime = Clock.time;
        landed = false;
        running = true;
        Place(0);
    }

    private Vector2 ToLocal(Vector2 screen) => canvas != null ? canvas.ScreenToCanvas(screen) : screen;

    private void Place(float t)
    {
        var p = from + (to - from) * Math.Clamp(t, 0f, 1f) + bulge * animationCurve(Math.Clamp(t, 0f, 1f));
        var rect = gameObject.GetComponent<RectTransform>();
        if (rect != null) rect.anchoredPosition = p;
        else transform.localPosition = new Vector3(p, 0);
    }

    /// <summary>Where the icon is now, in its layer's units.</summary>
    public Vector2 localPoint => gameObject.GetComponent<RectTransform>()?.anchoredPosition ?? Vector2.Zero;

    protected override void Update()
    {
        if (!running) return;
        if (landed)
        {
            // One frame on the target, then back to the pool.
            running = false;
            AnimationEnd?.Invoke(this);
            var callback = action;
            action = null;
            callback?.Invoke();
            return;
        }
        float t = (Clock.time - startTime) / FlightSeconds;
        Place(t);
        if (t > 1f) landed = true;
    }
}
