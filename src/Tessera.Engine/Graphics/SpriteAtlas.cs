/*
 * Cuts one texture into named sprites from a JSON list and finds them by exact name; unreadable
 * JSON gives null, while a bad rectangle costs only its own sprite.
 */
using System.Text.Json;
using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

/// <summary>Named sprites cut from one texture: "NAME.png" with "NAME.json" listing the rectangles.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> byName;

    public SpriteAtlas(IReadOnlyList<Sprite> sprites)
    {
        this.sprites = sprites;
        byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // The first sprite of a name wins; later duplicates are reachable only through the list.
        foreach (var s in sprites) byName.TryAdd(s.name, s);
    }

    public IReadOnlyList<Sprite> sprites { get; }
    public int spriteCount => sprites.Count;
    public Sprite? GetSprite(string name) => byName.GetValueOrDefault(name);

    private sealed record Entry(string name, int x, int y, int w, int h);
    private sealed record Sheet(List<Entry>? sprites);

    /// <summary>Cuts the sprites of a sheet description; rectangles are in pixels with y counted from the top.</summary>
    public static SpriteAtlas? Parse(Texture2D texture, string json)
    {
        Sheet? sheet;
        try { sheet = JsonSerializer.Deserialize<Sheet>(json); }
        catch (JsonException e)
        {
            EngineLog.Error($"Sprite atlas description could not be read: {e.Message}");
            return null;
        }
        var list = new List<Sprite>();
        // A description without a list gives an empty atlas, not null.
        foreach (var e in sheet?.sprites ?? new List<Entry>())
        {
            if (e.w <= 0 || e.h <= 0 || e.x < 0 || e.y < 0 || e.x + e.w > texture.width || e.y + e.h > texture.height)
            {
                EngineLog.Error($"Sprite atlas entry {e.name} lies outside its texture; left out.");
                continue;
            }
            // Turns y to count from the bottom: in a texture 256 high, y 16 with h 32 becomes 208.
            var rect = new Rect(e.x, texture.height - e.y - e.h, e.w, e.h);
            // The longer side becomes one world unit, so a 64 by 32 entry measures 1 by 0.5.
            var s = Sprite.Create(texture, rect, pixelsPerUnit: Math.Max(e.w, e.h));
            s.name = e.name;
            list.Add(s);
        }
        return new SpriteAtlas(list);
    }
}
