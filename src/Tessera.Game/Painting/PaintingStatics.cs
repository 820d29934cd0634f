using System.Runtime.CompilerServices;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>The board's static state: the selected colour, input flags, running fill animations and the service hooks.</summary>
internal static class PaintingStatics
{
    [ModuleInitializer]
    internal static void Register() => StaticState.Register("painting", Reset);

    private static void Reset()
    {
        PaintServices.Reset();
        TutorialManager.ClearInstance();
        PaintGameManager.ResetInputFlags();
        PaintManager.colorIDSelected = -1;
        PaintManager.highlightCells = true;
        CellPatterns.Reset();
        PaintManager.colorSelected.Clear();
        NumberObj.ClearAnimations();
    }
}
