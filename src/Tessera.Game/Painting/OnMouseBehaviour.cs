using Tessera.Engine.Core;

namespace Tessera.Game.Painting;

/// <summary>
/// Forwards pointer events on a scene object to configured handlers. An event whose repeat flag is
/// off is raised only the first time.
/// </summary>
public sealed class OnMouseBehaviour : MonoBehaviour
{
    public bool canRepeatOnMouseEnter = true, canRepeatOnMouseExit = true, canRepeatOnMouseDown = true, canRepeatOnMouseUp = true;
    public event Action? onMouseEnter, onMouseExit, onMouseDown, onMouseUp;
    public bool hasRundOnMouseEnter, hasRundOnMouseExit, hasRundOnMouseDown, hasRundOnMouseUp;

    public void OnMouseEnter() => Raise(onMouseEnter, canRepeatOnMouseEnter, ref hasRundOnMouseEnter);
    public void OnMouseExit() => Raise(onMouseExit, canRepeatOnMouseExit, ref hasRundOnMouseExit);
    public void OnMouseDown() => Raise(onMouseDown, canRepeatOnMouseDown, ref hasRundOnMouseDown);
    public void OnMouseUp() => Raise(onMouseUp, canRepeatOnMouseUp, ref hasRundOnMouseUp);

    private static void Raise(Action? handler, bool canRepeat, ref bool hasRun)
    {
        if (!canRepeat && hasRun) return;
        handler?.Invoke();
        hasRun = true;
    }
}
