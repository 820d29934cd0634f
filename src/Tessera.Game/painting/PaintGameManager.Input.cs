namespace Tessera.Game.Painting;

/// <summary>The input state shared by the board, the painting and the power-ups.</summary>
public partial class PaintGameManager
{
    /// <summary>Cells painted and not yet added to the tiles-painted achievement.</summary>
    public static int tilesPainted;
    /// <summary>The current touch began on a UI control; the board ignores it until released.</summary>
    public static bool isMouseOverUI;
    /// <summary>The current press is painting (or aiming a power-up).</summary>
    public static bool isPainting;
    /// <summary>A pinch or wheel zoom happened in the last tick.</summary>
    public static bool isZooming;
    /// <summary>The current press is panning.</summary>
    public static bool isMoving;
    /// <summary>A smooth camera move runs; all input is ignored.</summary>
    public static bool isAutoMoving;

    public static void ResetInputFlags()
    {
        tilesPainted = 0;
        isMouseOverUI = isPainting = isZooming = isMoving = isAutoMoving = false;
    }
}
