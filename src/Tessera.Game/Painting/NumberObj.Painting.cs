using Tessera.Engine.Core;
using Tessera.Game.Foundation;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>A cell: follows the selected colour while on the board, paints itself with a short fill animation.</summary>
public partial class NumberObj
{
    /// <summary>How long the fill animation runs and in how many frames.</summary>
    public const float FillSeconds = 0.3f;
    public const int FillFrames = 9;

    /// <summary>The cells animating their fill, one per game context.</summary>
    private sealed class Animating
    {
        public readonly Broadcast<NumberObj> animating = new();
    }

    private static Animating Anim => GameContext.Current.Slot<Animating>();

    /// <summary>Cells whose fill animation runs; stepped once per frame tick.</summary>
    private static Broadcast<NumberObj> animating => Anim.animating;

    private BroadcastToken animationToken;
    /// <summary>Clock time of the paint; the animation's frames count from it.</summary>
    private float paintedAt;
    private int animationFrame;

    /// <summary>"ParticlesOn" at 1 plays the fill animation; any other value paints at once.</summary>
    public static bool AnimationsOn() => EM.Prefs.GetInt("ParticlesOn", 1) == 1;

    /// <summary>Cells animating right now.</summary>
    public static int AnimatingCount => animating.Count;

    /// <summary>Forgets every running animation (a fresh scene).</summary>
    public static void ClearAnimations() => animating.Clear();

    /// <summary>One step of every running fill animation.</summary>
    public static void StepAnimations(float deltaTime) => animating.Invoke(static (c, dt) => c.UpdateFrameAnimation(dt), deltaTime);

    public void OnSelected(int value, bool finished) => SetActive(value == number);

    /// <summary>A painted cell keeps its colour; an unpainted one is lighter while its colour is selected.</summary>
    public void SetActive(bool isActive)
    {
        if (isCompleted) return;
        SetSquareTint(isActive && PaintManager.highlightCells ? ActiveColor : UnusedColor);
    }

    public bool Paint(int value)
    {
        if (value != number || isCompleted) return false;
        Complete();
        return true;
    }

    public void Complete() => Complete(AnimationsOn());

    /// <summary>Paints the cell; with animations on, the fill plays over <see cref="FillSeconds"/> in <see cref="FillFrames"/> frames.</summary>
    public void Complete(bool animate)
    {
        ShowLabel(false);
        ShowFrame(true);
        isCompleted = true;
        ShowOnTexture();
        if (!animate)
        {
            ApplyFinalColor();
            return;
        }
        SetFrameTint(finalColor);
        animationFrame = 0;
        paintedAt = Time.time;
        UpdateFrameAnimation(0f);
        if (isCompleted && animationFrame < FillFrames && !animationToken.IsValid)
            animationToken = animating.Add(this);
    }

    /// <summary>One animation step from the game clock; the argument is not used.</summary>
    public void UpdateFrameAnimation(float timeLapsed)
    {
        // Counted from the paint time itself, so the first frame shows at once.
        int f = 1 + (int)MathF.Floor((Time.time - paintedAt) / (FillSeconds / FillFrames));
        if (f == animationFrame) return;
        animationFrame = f;
        if (f < FillFrames)
        {
            SetFrameIndex(f);
            return;
        }
        ApplyFinalColor();
        SetFrameIndex(0);
        StopAnimation();
    }

    internal void StopAnimation()
    {
        animating.Remove(animationToken);
        animationToken = default;
    }

    public void ApplyFinalColor()
    {
        SetSquareTint(finalColor);
        ShowFrame(false);
    }

    public Color GetNumberColor() => finalColor;

    public void POWColor(Color value) => SetSquareTint(value);

    public void ResetPOWColor()
    {
        if (isCompleted) SetSquareTint(finalColor);
        else SetActive(number == PaintManager.colorIDSelected);
    }

    private void SetSquareTint(Color c)
    {
        squareColor = c;
        ShowOnTexture();
    }
    private void ShowLabel(bool on) => labelShown = on;
    private void ShowFrame(bool on) => frameShown = on;
    private void SetFrameTint(Color c) => frameColor = c;

    /// <summary>The fill frame on show (0 when none).</summary>
    public int shownFrame { get; private set; }

    private void SetFrameIndex(int f)
    {
        shownFrame = f;
    }
}
