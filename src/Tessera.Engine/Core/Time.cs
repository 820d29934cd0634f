namespace Tessera.Engine.Core;

/// <summary>The running world's clock (game time in seconds; scaled, clamped per frame).</summary>
public static class Time
{
    private static World W => World.Current ?? throw new InvalidOperationException("No engine world is running");

    public static float time => W.time;
    /// <summary>Seconds since the previous frame (the fixed step inside FixedUpdate).</summary>
    public static float deltaTime => W.inFixedStep ? W.fixedDeltaTime : W.deltaTime;
    public static float unscaledDeltaTime => W.unscaledDeltaTime;
    public static float fixedDeltaTime { get => W.fixedDeltaTime; set => W.fixedDeltaTime = value; }
    public static float fixedTime => W.fixedTime;
    public static int frameCount => W.frameCount;
    public static float realtimeSinceStartup => W.realtimeSinceStartup;
    public static float timeScale { get => W.timeScale; set => W.timeScale = value; }
    /// <summary>Frame rate and main-thread milliseconds per frame (recorded by the window host).</summary>
    public static FrameTiming frameTiming => W.frameTiming;
}

/// <summary>The size of the screen (window back buffer) in pixels.</summary>
public static class Screen
{
    private static World W => World.Current ?? throw new InvalidOperationException("No engine world is running");
    public static int width => W.screenWidth;
    public static int height => W.screenHeight;
}
