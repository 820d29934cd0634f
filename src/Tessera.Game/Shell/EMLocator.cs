using Tessera.Engine.Core;
using Tessera.Engine.Scenes;
using Tessera.Game.Foundation;

namespace Tessera.Game.Shell;

/// <summary>
/// The locator's component on the persistent manager object. A second one destroys its object;
/// the first survives scene changes.
/// </summary>
public sealed class EMLocator : MonoBehaviour
{
    internal static EMLocator? current
    {
        get => GameContext.Current.Instance<EMLocator>();
        set => GameContext.Current.SetInstance(value);
    }

    protected override void Awake()
    {
        var existing = EM.Instance;
        if (existing != null && existing != this)
        {
            Destroy(gameObject);
            return;
        }
        current = this;
        SceneManager.DontDestroyOnLoad(gameObject);
        EM.Data.CheckData();
        EM.Data.DataHasChanged();
    }

    protected override void Update()
    {
        float dt = Time.deltaTime;
        EM.Audio?.Update(dt);
        EM.Haptics?.Update(dt);
    }

    protected override void OnDestroy()
    {
        if (current == this) current = null;
    }
}
