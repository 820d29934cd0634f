using System.Diagnostics;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;

namespace Tessera.Engine.Hosting;

/// <summary>Settings of the window host.</summary>
public sealed class MonoGameHostOptions
{
    public required int width { get; set; }
    public required int height { get; set; }
    public required string title { get; set; }
    public bool resizable { get; set; } = true;
    /// <summary>The TTF font for text; null: TESSERA_FONT, then system fonts.</summary>
    public string? fontPath { get; set; }
    /// <summary>The asset root; null: TESSERA_ASSETS, then "assets" beside the program.</summary>
    public string? assetsRoot { get; set; }
    /// <summary>Folder for F12 screenshots; null: TESSERA_SCREENSHOT_DIR (unset: F12 does nothing).</summary>
    public string? screenshotDir { get; set; }
    public int targetFramesPerSecond { get; set; } = 60;
}

/// <summary>
/// The window: runs the world from MonoGame's game loop, draws it, maps focus loss and gain to
/// pause and resume and closing to quit, and saves screenshots of the back buffer.
/// </summary>
public sealed class MonoGameHost : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly MonoGameHostOptions options;
    private readonly Action<EngineHost> buildFirstScene;
    private readonly Stopwatch clock = new();
    private readonly List<(string path, Action<bool>? done)> screenshots = new();
    private SceneRenderer? renderer;
    private WindowEngine? engine;
    private bool quitSent;

    private sealed class WindowEngine : EngineHost
    {
        public WindowEngine(int w, int h) : base(w, h) { }
        public void Frame(float dt, float realtime) => StepWorld(dt, realtime);
    }

    public MonoGameHost(MonoGameHostOptions options, Action<EngineHost> buildFirstScene)
    {
        this.options = options;
        this.buildFirstScene = buildFirstScene;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = options.width,
            PreferredBackBufferHeight = options.height,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Max(1, options.targetFramesPerSecond));
        IsMouseVisible = true;
        Window.Title = options.title;
        Window.AllowUserResizing = options.resizable;
    }

    /// <summary>The engine side of the window (world, input); set once the window is initialised.</summary>
    public EngineHost Engine => engine ?? throw new InvalidOperationException("The window is not initialised yet");

    /// <summary>Sprites and texts drawn in the last frame.</summary>
    public int lastDrawnRenderers => renderer?.lastDrawn ?? 0;

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>; <paramref name="done"/> gets whether it worked.</summary>
    public void RequestScreenshot(string path, Action<bool>? done = null) => screenshots.Add((path, done));

    protected override void Initialize()
    {
        base.Initialize();
        engine = new WindowEngine(GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);
        engine.world.frameTiming.threadCpuSeconds = ThreadCpuClock.Seconds;
        var source = new DesktopInputSource(() => IsActive);
        engine.input.source = source;
        Window.KeyDown += (_, e) => source.OnKeyDown(e.Key);
        Window.TextInput += (_, e) => source.OnTextInput(e.Character);
        Window.FileDrop += (_, e) => engine.input.DropFiles(e.Files);
        engine.input.clipboard = SdlClipboard.TryOpen();
        if (options.assetsRoot != null) AssetLoader.Of(engine.world).root = options.assetsRoot;
        Window.ClientSizeChanged += (_, _) => OnResize();
        Activated += (_, _) => OnFocus(true);
        Deactivated += (_, _) => OnFocus(false);
        Exiting += (_, _) => SendQuit();

        string? font = null;
        try { font = FontLocator.Find(options.fontPath); }
        catch (FontNotFoundException e) { EngineLog.Error(e.Message + " Text will not be drawn."); }
        renderer = new SceneRenderer(GraphicsDevice, font);

        clock.Start();
        try { buildFirstScene(engine); }
        catch (Exception e) { EngineLog.Error($"Building the first scene failed: {e}"); }
    }

    private readonly FocusPauseFilter focusFilter = new();

    private void OnFocus(bool focused)
    {
        if (engine != null && focusFilter.OnFocusChanged(focused) is { } pause) engine.Pause(pause);
    }

    private void OnResize()
    {
        if (engine == null) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        if (graphics.PreferredBackBufferWidth != b.Width || graphics.PreferredBackBufferHeight != b.Height)
        {
            graphics.PreferredBackBufferWidth = b.Width;
            graphics.PreferredBackBufferHeight = b.Height;
            graphics.ApplyChanges();
        }
        engine.world.screenWidth = b.Width;
        engine.world.screenHeight = b.Height;
    }

    /// <summary>Clock reading at the frame's first update (a lagging loop runs several before one draw).</summary>
    private double frameWorkStart = double.NaN;

    protected override void Update(GameTime gameTime)
    {
        if (engine == null) return;
        if (double.IsNaN(frameWorkStart)) frameWorkStart = clock.Elapsed.TotalSeconds;
        // A screenshot shows the frame it was asked in: a lagging loop's catch-up updates wait for its draw.
        if (screenshots.Count > 0)
        {
            base.Update(gameTime);
            return;
        }
        engine.Frame((float)gameTime.ElapsedGameTime.TotalSeconds, (float)clock.Elapsed.TotalSeconds);
        if (engine.input.GetKeyDown(KeyCode.F12)) ScreenshotFromKey();
        base.Update(gameTime);
    }

    private void ScreenshotFromKey()
    {
        var dir = options.screenshotDir ?? Environment.GetEnvironmentVariable("TESSERA_SCREENSHOT_DIR");
        if (string.IsNullOrWhiteSpace(dir)) return;
        var name = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"screenshot-{engine!.world.frameCount:D6}.png");
        RequestScreenshot(Path.Combine(dir, name));
    }

    protected override void Draw(GameTime gameTime)
    {
        if (engine == null || renderer == null) return;
        renderer.Draw(engine.world);
        updateDrawEnd = clock.Elapsed.TotalSeconds;
        if (screenshots.Count > 0) SaveScreenshots();
        base.Draw(gameTime);
    }

    private double updateDrawEnd;

    protected override void EndDraw()
    {
        base.EndDraw();
        if (engine == null || double.IsNaN(frameWorkStart)) return;
        double now = clock.Elapsed.TotalSeconds;
        engine.world.frameTiming.Record(now, now - frameWorkStart, Math.Max(0, updateDrawEnd - frameWorkStart));
        frameWorkStart = double.NaN;
    }

    private void SaveScreenshots()
    {
        int w = GraphicsDevice.PresentationParameters.BackBufferWidth, h = GraphicsDevice.PresentationParameters.BackBufferHeight;
        byte[]? png = null;
        string? error = null;
        try
        {
            var pixels = new Microsoft.Xna.Framework.Color[w * h];
            GraphicsDevice.GetBackBufferData(pixels);
            var rgba = new byte[w * h * 4];
            for (int i = 0; i < pixels.Length; i++)
            {
                var c = pixels[i];
                rgba[i * 4] = c.R; rgba[i * 4 + 1] = c.G; rgba[i * 4 + 2] = c.B; rgba[i * 4 + 3] = 255;
            }
            png = Tessera.Engine.Graphics.Texture2D.FromRgbaTopDown(w, h, rgba).EncodeToPNG();
        }
        catch (Exception e) { error = e.Message; }
        foreach (var (path, done) in screenshots)
        {
            bool ok = false;
            if (png != null)
            {
                try
                {
                    var dir = Path.GetDirectoryName(Path.GetFullPath(path));
                    if (dir != null) Directory.CreateDirectory(dir);
                    File.WriteAllBytes(path, png);
                    ok = true;
                    EngineLog.Log($"Screenshot saved: {path}");
                }
                catch (Exception e) { error = e.Message; }
            }
            if (!ok) EngineLog.Error($"Screenshot failed: {path}: {error}");
            done?.Invoke(ok);
        }
        screenshots.Clear();
    }

    private void SendQuit()
    {
        if (quitSent || engine == null) return;
        quitSent = true;
        engine.Quit();
    }

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            SendQuit();
            renderer?.Dispose();
            engine?.Dispose();
        }
        base.Dispose(disposing);
    }
}

/// <summary>
/// Turns window focus events into pause and resume. A window that starts without focus (a virtual
/// screen, a busy desktop) has not lost it: pause only after it had focus once, and resume only
/// what was paused; repeated events change nothing.
/// </summary>
internal sealed class FocusPauseFilter
{
    private bool everFocused, paused;

    /// <summary>The pause state to send (true pause, false resume), or null for none.</summary>
    public bool? OnFocusChanged(bool focused)
    {
        if (focused)
        {
            everFocused = true;
            if (!paused) return null;
            paused = false;
            return false;
        }
        if (!everFocused || paused) return null;
        paused = true;
        return true;
    }
}
