using Tessera.Engine.Core;

namespace Tessera.Game.Painting;

/// <summary>The first-play tutorial as the board sees it.</summary>
public interface ITutorial
{
    void StartTutorial(Transform firstPosition);
}

public static class TutorialManager
{
    public static ITutorial Instance { get; set; } = new PlaceholderTutorial();
}

/// <summary>No tutorial: the first play starts like any other.</summary>
public sealed class PlaceholderTutorial : ITutorial
{
    public void StartTutorial(Transform firstPosition) { }
}
