using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// Calls the board makes into services other subsystems own (vibration, the first-play tutorial).
/// Each defaults to doing nothing; the owners plug in here.
/// </summary>
public static class PaintServices
{
    public static Action<HapticsManager.strength> Shake { get => PaintHooks.Of.Shake; set => PaintHooks.Of.Shake = value; }
    /// <summary>Whether the first-play tutorial is running, and its step.</summary>
    public static Func<bool> TutorialActive { get => PaintHooks.Of.TutorialActive; set => PaintHooks.Of.TutorialActive = value; }
    public static Func<int> TutorialStep { get => PaintHooks.Of.TutorialStep; set => PaintHooks.Of.TutorialStep = value; }
    public static Action<int> SetTutorial { get => PaintHooks.Of.SetTutorial; set => PaintHooks.Of.SetTutorial = value; }
    public static Action EndTutorial { get => PaintHooks.Of.EndTutorial; set => PaintHooks.Of.EndTutorial = value; }
    /// <summary>A colour was picked, by its button or by key.</summary>
    public static Action<int> TutorialColorPicked { get => PaintHooks.Of.TutorialColorPicked; set => PaintHooks.Of.TutorialColorPicked = value; }

    public static void Reset() => PaintHooks.Reset();
}

/// <summary>The state of <see cref="PaintServices"/> in the current game context.</summary>
internal sealed class PaintHooks
{
    public static PaintHooks Of => GameContext.Current.Slot<PaintHooks>();

    public Action<HapticsManager.strength> Shake = _ => { };
    public Func<bool> TutorialActive = () => false;
    public Func<int> TutorialStep = () => 0;
    public Action<int> SetTutorial = _ => { };
    public Action EndTutorial = () => { };
    public Action<int> TutorialColorPicked = _ => { };

    public static void Reset() => GameContext.Current.Reset<PaintHooks>();
}
