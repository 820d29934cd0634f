using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

public enum CameraClearFlags { SolidColor, Nothing }

/// <summary>
/// An orthographic camera looking along +z at its transform's (x, y). <see cref="orthographicSize"/>
/// is half the visible height in world units. Enabled cameras draw in order of <see cref="depth"/>.
/// Screen points are pixels, top-left origin, y down; world y is up.
/// </summary>
public sealed class Camera : Behaviour
{
    internal BroadcastToken token;

    public float orthographicSize { get; set; } = 5f;
    private float depthField;
    public float depth
    {
        get => depthField;
        set { depthField = value; if (live) RenderRegistry.Of(gameObject.world).MarkCamerasDirty(); }
    }
    public Color backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);
    public CameraClearFlags clearFlags { get; set; } = CameraClearFlags.SolidColor;
    /// <summary>The object layers this camera draws, one bit per layer (all by default).</summary>
    public int cullingMask { get; set; } = -1;
    /// <summary>Viewport in normalised screen coordinates (0..1, top-left origin).</summary>
    public Rect rect { get; set; } = new(0, 0, 1, 1);

    internal override void EngineEnable() => RenderRegistry.Of(gameObject.world).AddCamera(this);
    internal override void EngineDisable() => RenderRegistry.Of(gameObject.world).RemoveCamera(this);

    /// <summary>The enabled camera with the lowest depth (the first enabled one on ties), or null.</summary>
    public static Camera? main => World.Current is { } w ? RenderRegistry.Of(w).MainCamera : null;

    /// <summary>Enabled cameras in drawing order.</summary>
    public static IReadOnlyList<Camera> allCameras => World.Current is { } w ? RenderRegistry.Of(w).Cameras : Array.Empty<Camera>();

    public Rect pixelRect
    {
        get
        {
            var w = gameObject.world;
            return new Rect(rect.x * w.screenWidth, rect.y * w.screenHeight, rect.width * w.screenWidth, rect.height * w.screenHeight);
        }
    }

    public float aspect => pixelRect.height <= 0 ? 1 : pixelRect.width / pixelRect.height;

    /// <summary>Screen pixels per world unit.</summary>
    public float pixelsPerUnit => orthographicSize <= 0 ? 0 : pixelRect.height / (2f * orthographicSize);

    /// <summary>The world rectangle the camera shows.</summary>
    public Rect viewRect
    {
        get
        {
            var p = transform.position;
            float h = orthographicSize * 2f, w = h * aspect;
            return new Rect(p.X - w / 2, p.Y - h / 2, w, h);
        }
    }

    /// <summary>World to screen; z of the result is the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var pr = pixelRect;
        var c = transform.position;
        float ppu = pixelsPerUnit;
        return new Vector3(pr.x + pr.width / 2 + (world.X - c.X) * ppu, pr.y + pr.height / 2 - (world.Y - c.Y) * ppu, world.Z - c.Z);
    }

    /// <summary>Screen to world; the screen point's z is the distance in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var pr = pixelRect;
        var c = transform.position;
        float ppu = pixelsPerUnit;
        if (ppu <= 0) return new Vector3(c.X, c.Y, c.Z + screen.Z);
        return new Vector3(c.X + (screen.X - pr.x - pr.width / 2) / ppu, c.Y - (screen.Y - pr.y - pr.height / 2) / ppu, c.Z + screen.Z);
    }

    public Vector2 ScreenToWorldPoint(Vector2 screen)
    {
        var w = ScreenToWorldPoint(new Vector3(screen, 0));
        return new Vector2(w.X, w.Y);
    }
}
