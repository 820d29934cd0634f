using Tessera.Game.Shell;

namespace Tessera.Game.Economy;

/// <summary>The economy's member of the locator: <c>EM.Particles</c>.</summary>
public static class EconomyLocator
{
    extension(EM)
    {
        /// <summary>The flying-currency effect of the main scene, once built.</summary>
        public static ParticleManager? Particles
        {
            get => GameContext.Current.Slot<Slot>().particles;
            set => GameContext.Current.Slot<Slot>().particles = value;
        }
    }

    private sealed class Slot
    {
        public ParticleManager? particles;
    }
}
