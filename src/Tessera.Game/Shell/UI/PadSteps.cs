using Tessera.Engine.Input;

namespace Tessera.Game.Shell;

/// <summary>
/// Steps from the D-pad or the left stick: one on the press, then repeats while held, faster the
/// longer it is held. Directions are x right and y up, each -1, 0 or 1.
/// </summary>
public sealed class PadSteps
{
    public const float FirstRepeat = 0.35f, Repeat = 0.11f, FastRepeat = 0.035f, FastAfter = 1.0f;
    /// <summary>How far the stick is pushed before it steps.</summary>
    public const float StickThreshold = 0.5f;

    private (int x, int y) held;
    private float heldSince, nextAt;

    /// <summary>This frame's step from the engine's pad, (0, 0) for none.</summary>
    public (int x, int y) Tick(float now, bool diagonals) => Tick(now, Input.GetPadButton, Input.leftStick, diagonals);

    /// <summary>This frame's step from a pad's held buttons and left stick, (0, 0) for none.</summary>
    public (int x, int y) Tick(float now, Func<PadButton, bool> isHeld, System.Numerics.Vector2 stick, bool diagonals)
    {
        var d = Direction(isHeld, stick, diagonals);
        if (d == (0, 0))
        {
            held = d;
            return d;
        }
        if (d != held)
        {
            held = d;
            heldSince = now;
            nextAt = now + FirstRepeat;
            return d;
        }
        if (now < nextAt) return (0, 0);
        nextAt = now + (now - heldSince >= FastAfter ? FastRepeat : Repeat);
        return d;
    }

    private static (int x, int y) Direction(Func<PadButton, bool> held, System.Numerics.Vector2 s, bool diagonals)
    {
        int x = (held(PadButton.DPadRight) ? 1 : 0) - (held(PadButton.DPadLeft) ? 1 : 0);
        int y = (held(PadButton.DPadUp) ? 1 : 0) - (held(PadButton.DPadDown) ? 1 : 0);
        if (x == 0 && y == 0)
        {
            if (s.Length() < StickThreshold) return (0, 0);
            // within 22.5 degrees of an axis the stick moves along it
            x = MathF.Abs(s.X) > MathF.Abs(s.Y) * 0.414f ? Math.Sign(s.X) : 0;
            y = MathF.Abs(s.Y) > MathF.Abs(s.X) * 0.414f ? Math.Sign(s.Y) : 0;
        }
        if (!diagonals && x != 0 && y != 0) x = 0;
        return (x, y);
    }
}
