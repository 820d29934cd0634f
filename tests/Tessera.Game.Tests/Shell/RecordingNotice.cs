using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Shell;

/// <summary>Keeps every notice the game shows the player.</summary>
internal sealed class RecordingNotice : IPlayerNotice
{
    public readonly List<string> shown = new();
    public void Show(string message) => shown.Add(message);
}
