using Tessera.Game.Economy;

namespace Tessera.Game.Shell;

public static partial class EM
{
    /// <summary>The flying-currency effect of the running scene.</summary>
    public static ParticleManager? Particles
    {
        get => particles != null && particles ? particles : null;
        set => particles = value;
    }

    private static ParticleManager? particles;
}
