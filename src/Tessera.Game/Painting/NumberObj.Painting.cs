using Tessera.Engine.Core;
using Tessera.Game.Foundation;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>A cell: hears the selected colour while shown, paints itself with a short fill animation.</summary>
public partial class NumberObj : IColorSelectedListener
{
    /// <summary>The cells animating their fill, one per game context.</summary>
    private sealed class Animating
    {
        public readonly Broadcast<NumberObj> animating = new();
    }

    private static Animating Anim => GameContext.Current.Slot<Animating>();

    /// <summary>Cells whose fill animation runs; stepped once per frame tick.</summary>
    private static Broadcast<NumberObj> animating => Anim.animating;

    private BroadcastToken selectedToken;
    private BroadcastToken animationToken;
    /// <summary>Clock time of the paint; the animation's frames count from it.</summary>
    private float paintedAt;

    /// <summary>"ParticlesOn" at 1 plays the fill animation; any other value paints at once.</summary>
    public static bool AnimationsOn() => EM.Prefs.GetInt("ParticlesOn", 1) == 1;

    /// <summary>Cells animating right now.</summary>
    public static int AnimatingCount => animating.Count;

    /// <summary>Forgets every running animation (a fresh scene).</summary>
    public static void ClearAnimations() => animating.Clear();

    /// <summary>One step of every running fill animation.</summary>
    public static void StepAnimations(float deltaTime) => animating.Invoke(static (c, dt) => c.UpdateFrameAnimation(dt), deltaTime);

    protected override void OnEnable()
    {
        if (!selectedToken.IsValid) selectedToken = PaintManager.colorSelected.Add(this);
    }

    protected override void OnDisable()
    {
        PaintManager.colorSelected.Remove(selectedToken);
        selectedToken = default;
        StopAnimation();
    }

    public void OnColorSelected(int value, bool finished) => OnSelected(value, finished);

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

    /// <summary>Paints the cell; with animations on, the fill plays over <see cref="totalTime"/> in <see cref="totalFrames"/> frames.</summary>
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
        timePerFrame = totalTime / totalFrames;
        currentAnimationFrame = 0;
        paintedAt = Time.time;
        startingTime = paintedAt - timePerFrame;
        UpdateFrameAnimation(0f);
        if (isCompleted && currentAnimationFrame < totalFrames && !animationToken.IsValid)
            animationToken = animating.Add(this);
    }

    /// <summary>One animation step from the game clock; the argument is not used.</summary>
    public void UpdateFrameAnimation(float timeLapsed)
    {
        // Counted from the paint time itself: subtracting the rounded startingTime from the clock can
        // fall just short of one frame and hold the first frame back a tick.
        int f = 1 + (int)MathF.Floor((Time.time - paintedAt) / timePerFrame);
        if (f == currentAnimationFrame) return;
        currentAnimationFrame = f;
        if (f < totalFrames)
        {
            SetFrameIndex(f);
            return;
        }
        ApplyFinalColor();
        SetFrameIndex(0);
        StopAnimation();
    }

    private void StopAnimation()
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
