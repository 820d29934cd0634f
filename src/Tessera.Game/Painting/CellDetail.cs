using Tessera.Engine.Graphics;

namespace Tessera.Game.Painting;

/// <summary>
/// Level of detail for the board, per camera: below a few pixels per cell the numbers are unreadable
/// and the rounded squares alias into speckles, so the camera draws the board texture (one texel per
/// cell, point filtered: plain touching squares) instead of the cells; closer, it draws the cells.
/// The pick only sets the camera's culling mask, so it costs nothing per cell.
/// </summary>
public static class CellDetail
{
    /// <summary>Screen pixels per cell below which the board texture is drawn instead of the cells.</summary>
    public const float PlainBelowPixels = 12f;

    /// <summary>True when the camera draws the board texture at its zoom.</summary>
    public static bool DrawsTexture(Camera camera) => camera.pixelsPerUnit < PlainBelowPixels;

    /// <summary>Sets the camera's mask for its zoom now.</summary>
    public static void Apply(Camera camera)
    {
        int hide = DrawsTexture(camera) ? BoardLayers.Cells : BoardLayers.Picture;
        camera.cullingMask = ~(1 << hide);
    }
}
