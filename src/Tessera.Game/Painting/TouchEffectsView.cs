/*
 * Turns the tap events and trail flag of a TapAndTrailParticle into short-lived sprites, and
 * frames the game pad cursor's cell. Attach subscribes to the taps; taps and trail dots both go
 * through Spawn, which reuses a finished effect or adds one. Update then ages the active effects
 * and releases those whose time is over. The cursor frame stays outside this pool and changes only
 * through ShowCursor. The sprites are drawn in code and shared by all views through static fields.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Game.Painting;

/// <summary>
/// Draws the touch effects of a <see cref="TapAndTrailParticle"/>: an expanding ring for each tap
/// (brighter for a painting tap) and small fading dots behind a painting finger. Sprites are pooled.
/// </summary>
public sealed class TouchEffectsView : MonoBehaviour
{
    private const float TapSeconds = 0.35f;
    private const float DotSeconds = 0.3f;
    /// <summary>
    /// Seconds between trail dots. With a life of 0.3 s, at most 8 dots of one trail show at once.
    /// </summary>
    private const float DotEvery = 0.04f;

    public TapAndTrailParticle? source;
    /// <summary>
    /// Copied to a renderer when it is created, so a later change reaches only renderers made
    /// afterwards. The cursor sits one above.
    /// </summary>
    public int sortingOrder = 50;

    /// <summary>
    /// A pool slot. Slots are never removed from the list, so its length is the largest number of
    /// effects shown at once.
    /// </summary>
    private sealed class Effect
    {
        public SpriteRenderer renderer = null!;
        public float start, length, fromScale, toScale, alpha;
        public bool active;
    }

    private readonly List<Effect> effects = new();
    private static Sprite? ring, dot;
    private float lastDot;

    public void Attach(TapAndTrailParticle particles)
    {
        // Leaving the former source first means that attaching the same one twice still draws one
        // ring per tap.
        if (source is not null) source.TapPlayed -= OnTap;
        source = particles;
        source.TapPlayed += OnTap;
    }

    protected override void OnDestroy()
    {
        // The event holds a reference to this view, so without this a longer-lived source would
        // keep calling it after its destruction.
        if (source is not null) source.TapPlayed -= OnTap;
    }

    private void OnTap(Vector3 position, bool painting) =>
        Spawn(Ring(), position, TapSeconds, 0.4f, painting ? 2.2f : 1.5f, painting ? 0.9f : 0.6f);

    protected override void Update()
    {
        float now = Time.time;
        // The spacing is checked once per frame, so a slow frame yields one dot rather than
        // several to catch up.
        if (source is { trailEmitting: true } && now - lastDot >= DotEvery)
        {
            lastDot = now;
            Spawn(Dot(), source.position, DotSeconds, 0.5f, 0.2f, 0.7f);
        }
        // Spawning comes before this loop because adding to the list while it is enumerated would
        // throw.
        foreach (var e in effects)
        {
            if (!e.active) continue;
            float t = (now - e.start) / e.length;
            if (t >= 1f)
            {
                e.active = false;
                e.renderer.gameObject.SetActive(false);
                continue;
            }
            // Size and opacity change linearly with age: a plain tap halfway through has scale 0.4
            // + 1.1 × 0.5 = 0.95 and alpha 0.3.
            float s = e.fromScale + (e.toScale - e.fromScale) * t;
            e.renderer.transform.localScale = new Vector3(s, s, 1);
            e.renderer.color = new Color(1, 1, 1, e.alpha * (1f - t));
        }
    }

    private void Spawn(Sprite sprite, Vector3 position, float length, float fromScale, float toScale, float alpha)
    {
        var e = effects.Find(x => !x.active);
        if (e is null)
        {
            var go = new GameObject("TouchEffect", transform);
            e = new Effect { renderer = go.AddComponent<SpriteRenderer>() };
            e.renderer.sortingOrder = sortingOrder;
            effects.Add(e);
        }
        // A reused slot may have been a ring or a dot, so its sprite and all its timing and scale
        // values are overwritten.
        e.renderer.sprite = sprite;
        e.renderer.transform.position = new Vector3(position.X, position.Y, -1);
        e.start = Time.time;
        e.length = length;
        e.fromScale = fromScale;
        e.toScale = toScale;
        e.alpha = alpha;
        e.active = true;
        e.renderer.gameObject.SetActive(true);
    }

    private SpriteRenderer? cursor;
    private static Sprite? frame;

    /// <summary>Frames the game pad cursor's cell, or hides the frame (null).</summary>
    public void ShowCursor((int x, int y)? cell)
    {
        if (cell is not { } c)
        {
            cursor?.gameObject.SetActive(false);
            return;
        }
        // The frame is created on the first cell shown; later calls only move it and switch it on
        // or off.
        if (cursor is null)
        {
            cursor = new GameObject("PadCursor", transform).AddComponent<SpriteRenderer>();
            cursor.sprite = LazyInitializer.EnsureInitialized(ref frame, () => Frame(32, 4));
            cursor.sortingOrder = sortingOrder + 1;
            cursor.color = new Color(0.98f, 0.66f, 0.1f);
        }
        // Cell coordinates serve directly as world position, and CursorCell rounds them back, so
        // the two must change together.
        cursor.transform.position = new Vector3(c.x, c.y, -1);
        cursor.gameObject.SetActive(true);
    }

    /// <summary>The cell framed by the pad cursor, null while it is hidden (tests).</summary>
    public (int x, int y)? CursorCell => cursor is { } r && r.gameObject.activeSelf
        ? ((int)MathF.Round(r.transform.position.X), (int)MathF.Round(r.transform.position.Y)) : null;

    // A white square outline one cell wide, its border `width` pixels of `size`.
    private static Sprite Frame(int size, int width)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // For size 32 and width 4, columns and rows 0–3 and 28–31 are opaque, leaving a 24
                // × 24 hole.
                bool edge = x < width || y < width || x >= size - width || y >= size - width;
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = edge ? (byte)255 : (byte)0;
            }
        return Sprite.Create(Texture2D.FromRgbaTopDown(size, size, rgba), null, null, size);
    }

    /// <summary>Number of effects on show (tests).</summary>
    public int ActiveCount => effects.Count(e => e.active);

    /// <summary>
    /// Drawn on first use, then reused from the static field.
    /// </summary>
    private static Sprite Ring() => LazyInitializer.EnsureInitialized(ref ring, () => Circle(64, 0.78f));
    private static Sprite Dot() => LazyInitializer.EnsureInitialized(ref dot, () => Circle(16, 0f));

    // A white disc (inner = 0) or ring (inner = fraction of the radius left hollow), soft-edged.
    private static Sprite Circle(int size, float inner)
    {
        var rgba = new byte[size * size * 4];
        // For size 64 the centre is 31.5 and the radius 31.
        float c = (size - 1) * 0.5f, r = size * 0.5f - 1f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c));
                // Each clamp is a one-pixel ramp. For the 64-pixel ring, alpha rises from 0 at
                // distance 24.18 to 1 at 25.18, holds until 30 and falls to 0 at 31.
                float a = Math.Clamp(r - d, 0f, 1f) * (inner > 0 ? Math.Clamp(d - r * inner, 0f, 1f) : 1f);
                int i = (y * size + x) * 4;
                // Transparent pixels are white too, so bilinear filtering does not darken the soft
                // edge.
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                rgba[i + 3] = (byte)(a * 255);
            }
        var tex = Texture2D.FromRgbaTopDown(size, size, rgba);
        tex.filterMode = FilterMode.Bilinear;
        return Sprite.Create(tex, null, null, size);
    }
}
