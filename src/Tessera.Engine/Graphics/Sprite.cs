using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.Graphics;

/// <summary>A region of a texture with a pivot and a pixels-per-unit scale.</summary>
public sealed class Sprite
{
    private Sprite(Texture2D texture, Rect rect, Vector2 pivot, float pixelsPerUnit)
    {
        this.texture = texture;
        this.rect = rect;
        this.pivot = pivot;
        this.pixelsPerUnit = pixelsPerUnit;
    }

    public Texture2D texture { get; }
    /// <summary>The region in texture pixels, (0, 0) bottom-left.</summary>
    public Rect rect { get; }
    /// <summary>Normalised pivot, (0.5, 0.5) the centre.</summary>
    public Vector2 pivot { get; }
    public float pixelsPerUnit { get; }
    public string name { get; set; } = "";

    /// <summary>Size in world units at scale one.</summary>
    public Vector2 size => new(rect.width / pixelsPerUnit, rect.height / pixelsPerUnit);

    public static Sprite Create(Texture2D texture, Rect? rect = null, Vector2? pivot = null, float pixelsPerUnit = 100f)
    {
        var r = rect ?? new Rect(0, 0, texture.width, texture.height);
        return new Sprite(texture, r, pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit <= 0 ? 100f : pixelsPerUnit) { name = texture.name };
    }
}
