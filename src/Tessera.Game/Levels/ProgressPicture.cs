using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Game.Levels;

/// <summary>A started picture as the player left it: painted cells in their colour, the others as the board shows them unpainted.</summary>
public static class ProgressPicture
{
    /// <summary>The grey of a cell not painted yet, on the board and in the progress picture.</summary>
    public static readonly Color UnusedColor = new(0.4f, 0.4f, 0.4f, 1f);

    /// <summary>
    /// The picture with <paramref name="progress"/> laid over it (one '1' or '0' per cell, in board
    /// order: rows from the top, opaque pixels only); null when the progress does not fit the picture.
    /// </summary>
    public static Texture2D? Make(Texture2D picture, string progress)
    {
        int w = picture.width, h = picture.height, cell = 0;
        var result = new Texture2D(w, h) { name = picture.name + " progress", filterMode = FilterMode.Point };
        for (int y = h - 1; y >= 0; y--)
            for (int x = 0; x < w; x++)
            {
                var (r, g, b, a) = picture.GetPixel32(x, y);
                if (a != 255)
                {
                    result.SetPixel(x, y, new Color(0, 0, 0, 0));
                    continue;
                }
                bool painted = cell < progress.Length && progress[cell] == '1';
                result.SetPixel(x, y, painted ? Color.FromBytes(r, g, b, a) : UnusedColor);
                cell++;
            }
        if (cell != progress.Length)
        {
            result.Dispose();
            return null;
        }
        result.Apply();
        return result;
    }
}
