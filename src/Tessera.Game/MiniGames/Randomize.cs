using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Game.MiniGames;

/// <summary>
/// Shuffles the drawing order of its object's children: it records them when it starts, and each press of
/// the space bar gives every recorded child still there a random key (0 to 1) and moves them, in key order,
/// to the end of the child list. Children added after the start (prizes dropped into the machine) are
/// recorded at the next press.
/// </summary>
public sealed class Randomize : MonoBehaviour
{
    public readonly List<Transform> children = new();
    public Random random = new();
    /// <summary>Whether the space bar went down this frame; replaced in tests.</summary>
    public Func<bool> pressed = () => Input.GetKeyDown(KeyCode.Space);

    protected override void Start()
    {
        children.Clear();
        for (int i = 0; i < transform.childCount; i++) children.Add(transform.GetChild(i));
    }

    protected override void Update()
    {
        if (pressed()) Shuffle();
    }

    public void Shuffle()
    {
        children.RemoveAll(c => !c.gameObject || c.parent != transform);
        for (int i = 0; i < transform.childCount; i++)
            if (!children.Contains(transform.GetChild(i))) children.Add(transform.GetChild(i));
        foreach (var (child, _) in children.Select(c => (c, key: random.NextDouble())).OrderBy(e => e.key).ToList())
            child.SetAsLastSibling();
    }
}
