using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;

namespace Tessera.Game.Painting;

/// <summary>
/// Applies the board camera's position and zoom to the drawing camera every frame, and picks for it
/// and for the win camera whether they draw the cells or the board texture.
/// </summary>
public sealed class BoardCameraRig : MonoBehaviour
{
    public PaintCameraController controller = null!;
    public Camera view = null!;
    /// <summary>The win camera, drawn over the board while the picture is finished.</summary>
    public Camera? winView;

    protected override void LateUpdate()
    {
        controller.screenWidth = Screen.width;
        controller.screenHeight = Screen.height;
        view.orthographicSize = controller.GetZoom();
        var p = controller.GetPosition();
        view.transform.position = new Vector3(p.X, p.Y, p.Z);
        CellDetail.Apply(view);
        if (winView != null) CellDetail.Apply(winView);
    }
}
