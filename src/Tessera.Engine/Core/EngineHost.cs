using Tessera.Engine.Input;

namespace Tessera.Engine.Core;

/// <summary>
/// What every host shares: the world, the input system and the per-frame step. The MonoGame host
/// drives it from the window's game loop; <see cref="HeadlessHost"/> from a fake clock.
/// </summary>
public abstract class EngineHost : IDisposable
{
    private static readonly FlowCurrent<EngineHost> current = new();

    /// <summary>The host this code (or the code that started it) created last and has not disposed.</summary>
    public static EngineHost? Current => current.Value;

    protected EngineHost(int screenWidth, int screenHeight)
    {
        current.Set(this);
        world = new World(screenWidth, screenHeight);
        input = new InputSystem();
        world.AddEarlySystem(() => input.Update(world.frameCount));
        foreach (var hook in created) hook(this);
    }

    /// <summary>Run for every new host (subsystems attach their per-frame work here).</summary>
    internal static readonly List<Action<EngineHost>> created = new();

    public World world { get; }
    public InputSystem input { get; }

    /// <summary>A per-world service made on first use (kept with the world, disposed with it).</summary>
    internal T Service<T>(Func<T> create) where T : class => world.Service(create);

    /// <summary>Steps one frame of <paramref name="deltaSeconds"/>.</summary>
    protected void StepWorld(float deltaSeconds, float? realtime = null) => world.Frame(deltaSeconds, realtime);

    /// <summary>The application lost focus (true) or got it back (false).</summary>
    public void Pause(bool paused)
    {
        if (paused) input.CancelAll();
        world.SetPaused(paused);
    }

    /// <summary>The application is closing.</summary>
    public void Quit() => world.Quit();

    public virtual void Dispose()
    {
        world.Dispose();
        current.Clear(this);
    }
}

/// <summary>
/// A host without window or GPU: frames are stepped by the caller with a fake clock, input comes
/// from <see cref="Input"/> (scripted), the screen size is a setting.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(int screenWidth = 540, int screenHeight = 960, float frameSeconds = 1f / 60f)
        : base(screenWidth, screenHeight)
    {
        this.frameSeconds = frameSeconds;
        Input = new ScriptedInput();
        input.source = Input;
    }

    /// <summary>Length of one frame in seconds of the fake clock.</summary>
    public float frameSeconds { get; set; }

    /// <summary>Scripted presses, moves, releases, wheel and keys.</summary>
    public ScriptedInput Input { get; }

    /// <summary>Steps <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++) StepWorld(frameSeconds);
    }

    /// <summary>Steps one frame of a chosen length.</summary>
    public void StepFrame(float seconds) => StepWorld(seconds);

    /// <summary>Steps whole frames covering at least <paramref name="seconds"/> (game time, at time scale 1).</summary>
    public void StepSeconds(float seconds)
    {
        if (frameSeconds <= 0) return;
        int frames = (int)Math.Ceiling(seconds / frameSeconds - 1e-4);
        for (int i = 0; i < frames; i++) StepWorld(frameSeconds);
    }

    /// <summary>Steps until <paramref name="condition"/> holds; false when it still fails after <paramref name="maxFrames"/>.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            StepWorld(frameSeconds);
        }
        return condition();
    }

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, yielding the thread briefly between
    /// frames so background work (file loads) can finish; false after <paramref name="timeoutSeconds"/> of real time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, double timeoutSeconds = 10)
    {
        var deadline = DateTime.UtcNow.AddSeconds(timeoutSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            StepWorld(frameSeconds);
            if (!condition()) Thread.Sleep(1);
        }
        return true;
    }

    /// <summary>Changes the screen size (a window resize).</summary>
    public void Resize(int width, int height)
    {
        world.screenWidth = width;
        world.screenHeight = height;
    }
}
