namespace Tessera.Game.Shell;

/// <summary>The covering screen transition.</summary>
public interface ITransition
{
    /// <summary>Raised when an enter or exit animation ends.</summary>
    event Action? OnTransitionFinished;
    /// <summary>An enter or exit animation is playing.</summary>
    bool isTransitionRunning { get; }
    /// <summary>The overlay covers the screen (after an enter, until the next exit has finished).</summary>
    bool isTransitionning { get; }
    void TransitionEnter(bool showHint = false);
    void TransitionExit();
    bool HasTransition();
}
