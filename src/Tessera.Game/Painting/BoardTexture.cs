using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Game.Painting;

/// <summary>Drawing layers of the board: the cells' own renderers, and the whole picture as one quad.</summary>
public static class BoardLayers
{
    public const int Cells = 8;
    public const int Picture = 9;
}

/// <summary>
/// The board as one texture with a texel per cell, drawn as a single quad with point filtering where
/// the cells are too small for their numbers: transparent where the picture has no cell, otherwise
/// the colour the cell shows (unpainted or selected grey, or its colour once painted). Cells write
/// their texel whenever what they show changes; only the changed texels reach the GPU.
/// </summary>
public sealed class BoardTexture
{
    private readonly SpriteRenderer quad;
    private Texture2D? texture;

    public BoardTexture(SpriteRenderer quad)
    {
        this.quad = quad;
        quad.gameObject.layer = BoardLayers.Picture;
    }

    /// <summary>The texture of the board being played (null before the first build).</summary>
    public Texture2D? Texture => texture;

    /// <summary>Starts a board of <paramref name="width"/> × <paramref name="height"/> cells with every texel transparent.</summary>
    public void Reset(int width, int height)
    {
        if (texture == null || texture.width != width || texture.height != height)
        {
            texture?.Dispose();
            texture = new Texture2D(width, height) { name = "board", filterMode = FilterMode.Point };
            quad.sprite = Sprite.Create(texture, pixelsPerUnit: 1f);
        }
        else texture.Clear();
        texture.Apply();
        // Cell (x, y) is centred on (x, y), so the quad spans -0.5 .. size - 0.5.
        quad.transform.localPosition = new Vector3(width * 0.5f - 0.5f, height * 0.5f - 0.5f, 0f);
    }

    /// <summary>Writes the texel of the cell at (x, y).</summary>
    public void Show(int x, int y, Color shown)
    {
        if (texture == null) return;
        texture.SetPixel(x, y, shown);
        texture.Apply();
    }
}
