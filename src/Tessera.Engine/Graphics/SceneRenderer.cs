using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Xna = Microsoft.Xna.Framework;

namespace Tessera.Engine.Graphics;

/// <summary>
/// Draws a world with SpriteBatch: every enabled camera in depth order (culled, texts skipped when
/// too small), then the UI canvases. Only the window host creates one.
/// </summary>
internal sealed class SceneRenderer : IDisposable
{
    private const int ExactUpTo = 72, MaxFontSize = 160;
    /// <summary>
    /// Widths measured at this size are divided by its line height, which gives a ratio that fits
    /// any drawn height.
    /// </summary>
    private const int MeasureSize = 64;

    private readonly GraphicsDevice device;
    private readonly SpriteBatch batch;
    private readonly Xna.Graphics.Texture2D white;
    private readonly string? fontPath;
    private FontMeasure? measure;
    /// <summary>Fonts replaced while a frame was drawn: its batches may still draw from their atlases.</summary>
    private readonly List<FontMeasure> retired = new();
    private FontSystem? fonts;
    private Func<int, bool> hasGlyph = _ => false;
    /// <summary>The languages the fonts were chosen for.</summary>
    private IReadOnlyList<string> languages = Array.Empty<string>();
    /// <summary>The world's text languages when the fonts were last chosen.</summary>
    private IReadOnlyList<string> textLanguages = Array.Empty<string>();
    private readonly ScriptFaces scriptFaces = new();
    private readonly RenderCollector collector = new();
    private readonly DrawList pieces = new();
    /// <summary>Width per unit of line height of batch texts, measured once per string.</summary>
    private readonly Dictionary<string, float> pieceTextWidths = new();

    public SceneRenderer(GraphicsDevice device, string? fontPath)
    {
        this.device = device;
        batch = new SpriteBatch(device);
        white = new Xna.Graphics.Texture2D(device, 1, 1);
        white.SetData(new[] { Xna.Color.White });
        this.fontPath = fontPath;
        if (fontPath != null) LoadFonts(languages);
    }

    /// <summary>The main font and the script faces of <paramref name="wanted"/>; measured sizes start afresh.</summary>
    private void LoadFonts(IReadOnlyList<string> wanted)
    {
        languages = wanted;
        if (measure != null) retired.Add(measure);
        measure = FontMeasure.ForLanguages(fontPath!, wanted);
        fonts = measure.fonts;
        hasGlyph = measure.HasGlyph;
        scriptFaces.Loaded();
        lineHeightPerSize = 0;
        pieceTextWidths.Clear();
    }

    /// <summary>The fonts for the world's text languages: the shown one's script face, and the others' once a text needs them.</summary>
    private void ChooseFonts(World world)
    {
        if (ReferenceEquals(world.textLanguages, textLanguages)) return;
        textLanguages = world.textLanguages;
        var wanted = scriptFaces.Wanted(textLanguages);
        if (!wanted.SequenceEqual(languages)) LoadFonts(wanted);
    }

    /// <summary>Loads the face a text about to be drawn needs, when one of its characters has no glyph yet.</summary>
    private void Cover(string text)
    {
        if (fontPath != null && scriptFaces.Asks(text, textLanguages, hasGlyph)) LoadFonts(scriptFaces.Wanted(textLanguages));
    }

    public RenderCollector Collector => collector;

    /// <summary>Sprites and texts drawn in the last frame (all cameras).</summary>
    public int lastDrawn { get; private set; }

    public void Draw(World world)
    {
        DisposeRetired();
        if (fontPath != null) ChooseFonts(world);
        var full = new Viewport(0, 0, device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        device.Viewport = full;
        device.Clear(Xna.Color.Black);
        lastDrawn = 0;
        var cameras = RenderRegistry.Of(world).Cameras;
        for (int i = 0; i < cameras.Count; i++) DrawCamera(cameras[i], full);
        device.Viewport = full;
        DrawUI(world);
    }

    private void DrawCamera(Camera cam, Viewport full)
    {
        var pr = cam.pixelRect;
        int x = Math.Clamp((int)pr.x, 0, full.Width), y = Math.Clamp((int)pr.y, 0, full.Height);
        int w = Math.Clamp((int)pr.width, 0, full.Width - x), h = Math.Clamp((int)pr.height, 0, full.Height - y);
        if (w <= 0 || h <= 0 || cam.orthographicSize <= 0) return;
        device.Viewport = new Viewport(x, y, w, h);
        var view = cam.viewRect;
        float ppu = cam.pixelsPerUnit;

        Begin(SamplerState.PointClamp);
        if (cam.clearFlags == CameraClearFlags.SolidColor)
            batch.Draw(white, new Xna.Rectangle(0, 0, w, h), ToXna(cam.backgroundColor));
        var visible = collector.Collect(cam);
        for (int i = 0; i < visible.Count; i++)
        {
            var r = visible[i];
            var b = r.placedBounds;
            var topLeft = new Xna.Vector2((b.x - view.x) * ppu, (view.yMax - b.yMax) * ppu);
            if (r is SpriteRenderer s) DrawSprite(s.sprite, topLeft, b.width * ppu, b.height * ppu, s.color, 1f, 0);
            else if (r is TextMesh t) DrawWorldText(t, topLeft, b.height * ppu);
            else if (r is BatchRenderer batchRenderer) DrawPieces(batchRenderer, view, ppu);
        }
        lastDrawn += visible.Count;
        batch.End();
    }

    private SamplerState sampler = SamplerState.PointClamp;

    private void Begin(SamplerState state)
    {
        sampler = state;
        batch.Begin(SpriteSortMode.Deferred, BlendState.NonPremultiplied, state, null, RasterizerState.CullNone);
    }

    /// <summary>
    /// Pictures are drawn with point sampling (crisp cells); glyphs drawn at a scale other than their
    /// atlas size are sampled linearly, since point sampling would drop or double pixel columns.
    /// Switching flushes the batch, so drawing order stays as it was.
    /// </summary>
    private void Sample(float scale)
    {
        var wanted = TextScale.NeedsSmoothing(scale) ? SamplerState.LinearClamp : SamplerState.PointClamp;
        if (ReferenceEquals(wanted, sampler)) return;
        batch.End();
        Begin(wanted);
    }

    private void DrawSprite(Sprite? sprite, Xna.Vector2 topLeft, float widthPx, float heightPx, Core.Color color, float uFraction, int uFromRight, float vFraction = 1f, int vFromTop = 0)
    {
        if (widthPx <= 0 || heightPx <= 0) return;
        // A picture given back to the loader draws nothing until its holder shows another.
        if (Released(sprite)) return;
        Sample(1f);
        var (tex, src) = Source(sprite, uFraction, uFromRight, vFraction, vFromTop);
        batch.Draw(tex, topLeft, src, ToXna(color), 0f, Xna.Vector2.Zero,
            new Xna.Vector2(widthPx / src.Width, heightPx / src.Height), SpriteEffects.None, 0f);
    }

    /// <summary>A whole sprite filling screen rectangle <paramref name="r"/>, turned about its centre (degrees counter-clockwise).</summary>
    private void DrawTurned(Sprite? sprite, Rect r, Core.Color color, float degrees)
    {
        if (r.width <= 0 || r.height <= 0 || Released(sprite)) return;
        Sample(1f);
        var (tex, src) = Source(sprite, 1f, 0, 1f, 0);
        // Screen y points down, so a counter-clockwise turn is a negative angle here.
        batch.Draw(tex, new Xna.Vector2(r.x + r.width / 2, r.y + r.height / 2), src, ToXna(color), -degrees * MathF.PI / 180f,
            new Xna.Vector2(src.Width / 2f, src.Height / 2f), new Xna.Vector2(r.width / src.Width, r.height / src.Height), SpriteEffects.None, 0f);
    }

    /// <summary>
    /// Has to be checked before Source, because GetGpu would make a new GPU copy for a disposed
    /// texture. A null sprite does not count as released: it is drawn as a plain fill.
    /// </summary>
    private static bool Released(Sprite? sprite) => sprite != null && sprite.texture.disposed;

    /// <summary>The GPU texture and source rectangle of a sprite's shown part (a white pixel for none).</summary>
    private (Xna.Graphics.Texture2D tex, Xna.Rectangle src) Source(Sprite? sprite, float uFraction, int uFromRight, float vFraction, int vFromTop)
    {
        if (sprite == null) return (white, new Xna.Rectangle(0, 0, 1, 1));
        var r = sprite.rect;
        // At least one pixel is kept, since the callers divide by the source size.
        int sw = Math.Max(1, (int)MathF.Round(r.width * uFraction)), sh = Math.Max(1, (int)MathF.Round(r.height * vFraction));
        // For a region at x 32, 64 wide, a fraction of 0.25 takes 16 pixels from x 32, or from x
        // 80 when counted from the right.
        int sx = (int)r.x + (uFromRight == 1 ? (int)r.width - sw : 0);
        // A region 64 high at y 0 of a texture 256 high starts at GPU row 192. A quarter of it
        // then begins at row 192 when taken from the top, or at row 240 when taken from the
        // bottom.
        int syTop = sprite.texture.height - (int)(r.y + r.height); // rows top first on the GPU
        int sy = syTop + (vFromTop == 1 ? 0 : (int)r.height - sh);
        return (sprite.texture.GetGpu(device), new Xna.Rectangle(sx, sy, sw, sh));
    }

    private void DrawPieces(BatchRenderer r, Rect view, float ppu)
    {
        pieces.Clear();
        r.Emit(view, ppu, collector.minTextPixels, pieces);
        var items = pieces.Items;
        for (int i = 0; i < items.Count; i++)
        {
            var p = items[i];
            var b = p.rect;
            var topLeft = new Xna.Vector2((b.x - view.x) * ppu, (view.yMax - b.yMax) * ppu);
            if (p.text == null)
            {
                DrawSprite(p.sprite, topLeft, b.width * ppu, b.height * ppu, p.color, 1f, 0);
                continue;
            }
            if (fonts == null) continue;
            if (!pieceTextWidths.TryGetValue(p.text, out float perHeight))
            {
                Cover(p.text);
                var m = fonts.GetFont(MeasureSize);
                pieceTextWidths[p.text] = perHeight = m.MeasureString(p.text).X / Math.Max(1f, m.LineHeight);
            }
            float lineHeight = b.height * ppu;
            topLeft.X += (b.width * ppu - perHeight * lineHeight) / 2;
            DrawString(p.text, topLeft, lineHeight, p.color);
        }
        lastDrawn += items.Count - 1;
    }

    /// <summary>Line height per unit of font size, measured once.</summary>
    private float lineHeightPerSize;

    /// <summary>
    /// The font size whose line is <paramref name="px"/> pixels tall. Small text is rasterised at its
    /// own whole-pixel size, so glyphs are drawn unscaled and stay crisp; large text uses a few
    /// shared sizes, scaled down.
    /// </summary>
    private int Bucket(float px)
    {
        if (lineHeightPerSize <= 0) lineHeightPerSize = Math.Max(0.5f, fonts!.GetFont(100).LineHeight / 100f);
        float size = px / lineHeightPerSize;
        if (size <= ExactUpTo) return Math.Max(4, (int)MathF.Round(size));
        // Larger text shares sizes a sixteenth apart, scaled down by less than a fifth.
        return Math.Min(MaxFontSize, (int)MathF.Ceiling(size / 16) * 16);
    }

    private void DrawWorldText(TextMesh t, Xna.Vector2 topLeft, float lineHeightPx)
    {
        if (fonts == null) return;
        Cover(t.text);
        if (!t.measured)
        {
            var m = fonts.GetFont(MeasureSize);
            t.SetMeasured(m.MeasureString(t.text).X / Math.Max(1f, m.LineHeight));
        }
        DrawString(t.text, topLeft, lineHeightPx, t.color);
    }

    private void DrawString(string text, Xna.Vector2 topLeft, float lineHeightPx, Core.Color color)
    {
        var font = fonts!.GetFont(Bucket(lineHeightPx));
        float scale = lineHeightPx / Math.Max(1f, font.LineHeight);
        topLeft = new Xna.Vector2(MathF.Round(topLeft.X), MathF.Round(topLeft.Y));
        Sample(scale);
        font.DrawText(batch, text, topLeft, ToXna(color), 0f, Xna.Vector2.Zero, new Xna.Vector2(scale, scale));
    }

    private void DrawUI(World world)
    {
        var canvases = UIRegistry.Of(world).OrderedCanvases();
        if (canvases.Count == 0) return;
        Begin(SamplerState.PointClamp);
        for (int i = 0; i < canvases.Count; i++) DrawTree(canvases[i], canvases[i].gameObject);
        batch.End();
    }

    /// <summary>
    /// Draws an object before its children and siblings in order, so children and later siblings
    /// paint over it. An inactive object hides its whole subtree.
    /// </summary>
    private void DrawTree(Canvas canvas, GameObject go)
    {
        if (!go.activeInHierarchy) return;
        var comps = go.Components;
        for (int i = 0; i < comps.Length; i++)
        {
            // A disabled or fully transparent graphic skips only itself; its children are still
            // visited.
            if (comps[i] is not Graphic g || !g.isActiveAndEnabled || g.color.a <= 0) continue;
            if (g is Image img) DrawImage(canvas, img);
            else if (g is Text txt) DrawText(canvas, txt);
        }
        var t = go.transform;
        for (int i = 0; i < t.childCount; i++) DrawTree(canvas, t.GetChild(i).gameObject);
    }

    private void DrawImage(Canvas canvas, Image img)
    {
        var r = canvas.CanvasToScreen(img.GetVisibleRect());
        bool filled = img.type == ImageType.Filled;
        float u = filled && img.fillMethod == FillMethod.Horizontal ? img.fillAmount : 1f;
        float v = filled && img.fillMethod == FillMethod.Vertical ? img.fillAmount : 1f;
        if (u <= 0 || v <= 0) return;
        // Rotation applies only to images that are not filled.
        if (!filled && img.rotation != 0)
        {
            DrawTurned(img.sprite, r, img.color, img.rotation);
            return;
        }
        // The one origin can go to both axes because at most one fraction is below 1, and a full
        // axis starts at the same place from either end.
        DrawSprite(img.sprite, new Xna.Vector2(r.x, r.y), r.width, r.height, img.color, u, img.fillOrigin, v, img.fillOrigin);
    }

    private void DrawText(Canvas canvas, Text txt)
    {
        if (fonts == null || txt.text.Length == 0) return;
        if (txt.fontSize * canvas.scaleFactor < 2) return;
        Cover(txt.text);
        var (r, lines, fitted) = TextFit.Shown(txt, canvas, UnitWidth);
        var font = fonts.GetFont(Bucket(fitted));
        float scale = fitted / Math.Max(1f, font.LineHeight);
        float blockHeight = lines.Count == 1 ? font.MeasureString(lines[0]).Y * scale : font.MeasureString(string.Join('\n', lines)).Y * scale;
        var (ax, ay) = TextMesh.AnchorFactors(txt.alignment);
        // ay is the share below the anchor: 1 = upper (text hangs from the top), 0 = lower.
        float y = r.y + (r.height - blockHeight) * (1 - ay);
        var color = ToXna(txt.color);
        Sample(scale);
        var open = new Stack<Core.Color>();
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0) continue;
            float top = MathF.Round(y + i * font.LineHeight * scale);
            if (lines[i].IndexOf('<') < 0 && open.Count == 0)
            {
                float x = r.x + (r.width - font.MeasureString(lines[i]).X * scale) * ax;
                font.DrawText(batch, lines[i], new Xna.Vector2(MathF.Round(x), top), color, 0f, Xna.Vector2.Zero, new Xna.Vector2(scale, scale));
                continue;
            }
            var runs = TextMarkup.Runs(lines[i], open);
            float width = 0;
            foreach (var run in runs) width += font.MeasureString(run.text).X * scale;
            float left = r.x + (r.width - width) * ax;
            foreach (var run in runs)
            {
                // The run's colour keeps the text's own transparency (fades apply to every run).
                var c = run.color is { } rc ? ToXna(new Core.Color(rc.r, rc.g, rc.b, rc.a * txt.color.a)) : color;
                font.DrawText(batch, run.text, new Xna.Vector2(MathF.Round(left), top), c, 0f, Xna.Vector2.Zero, new Xna.Vector2(scale, scale));
                left += font.MeasureString(run.text).X * scale;
            }
        }
    }

    /// <summary>Width of a line of text at line height 1.</summary>
    private float UnitWidth(string line) => measure!.UnitWidth(line);

    private static Xna.Color ToXna(Core.Color c) => new(c.r, c.g, c.b, c.a);

    public void Dispose()
    {
        batch.Dispose();
        white.Dispose();
        measure?.Dispose();
        DisposeRetired();
    }

    private void DisposeRetired()
    {
        foreach (var m in retired) m.Dispose();
        retired.Clear();
    }
}
