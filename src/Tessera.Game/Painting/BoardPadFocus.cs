using Tessera.Engine.Core;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// The board as a control of the painting screen's pad focus. While it has the focus (or nothing
/// has) the cell cursor plays the pad; a step up from the board's top row leaves it for the top
/// bar's back arrow and gear, and a step down from there comes back.
/// </summary>
public sealed class BoardPadFocus : MonoBehaviour, IPadSurface
{
    public PaintGameManager? game;

    public bool padReady => isActiveAndEnabled && game?.input?.gameUIShown == true;

    public bool PadStep(int x, int y) => y <= 0 || game?.input is not { } input || !input.cursor.OnTopRow(Time.time);

    // A is the cursor's own (it paints).
    public void PadPress(bool down) { }

    public void PadFocus(bool focused) { }
}
