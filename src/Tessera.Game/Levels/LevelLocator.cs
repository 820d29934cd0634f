using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>The level flow's member of the locator: <c>EM.GM</c>.</summary>
public static class LevelLocator
{
    extension(EM)
    {
        /// <summary>
        /// The main scene's level controller: cached; when the cache is empty or its object was destroyed
        /// with its scene, the first live one is found and cached.
        /// </summary>
        public static GameManager? GM
        {
            get
            {
                var slot = GameContext.Current.Slot<Cache>();
                if (!slot.gm) slot.gm = GameManager.FirstLive();
                return slot.gm;
            }
        }
    }

    private sealed class Cache
    {
        public GameManager? gm;
    }
}
