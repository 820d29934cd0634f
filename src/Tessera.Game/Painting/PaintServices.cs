namespace Tessera.Game.Painting;

public enum HapticStrength { touch, strong }

/// <summary>
/// Calls the board makes into services other subsystems own (vibration, the first-play tutorial).
/// Each defaults to doing nothing; the owners plug in here.
/// </summary>
public static class PaintServices
{
    public static Action<HapticStrength> Shake { get; set; } = _ => { };
    /// <summary>Whether the first-play tutorial is running, and its step.</summary>
    public static Func<bool> TutorialActive { get; set; } = () => false;
    public static Func<int> TutorialStep { get; set; } = () => 0;
    public static Action<int> SetTutorial { get; set; } = _ => { };
    public static Action EndTutorial { get; set; } = () => { };
    /// <summary>A colour was picked, by its button or by key.</summary>
    public static Action<int> TutorialColorPicked { get; set; } = _ => { };

    public static void Reset()
    {
        Shake = _ => { };
        TutorialActive = () => false;
        TutorialStep = () => 0;
        SetTutorial = _ => { };
        EndTutorial = () => { };
        TutorialColorPicked = _ => { };
    }
}
