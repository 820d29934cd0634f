using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>The input state shared by the board, the painting and the power-ups, and the per-tick input.</summary>
public partial class PaintGameManager : IPaintBoard
{
    /// <summary>Cells painted and not yet added to the tiles-painted achievement.</summary>
    public static int tilesPainted { get => BoardInputFlags.Of.tilesPainted; set => BoardInputFlags.Of.tilesPainted = value; }
    /// <summary>The current touch began on a UI control; the board ignores it until released.</summary>
    public static bool isMouseOverUI { get => BoardInputFlags.Of.isMouseOverUI; set => BoardInputFlags.Of.isMouseOverUI = value; }
    /// <summary>The current press is painting (or aiming a power-up).</summary>
    public static bool isPainting { get => BoardInputFlags.Of.isPainting; set => BoardInputFlags.Of.isPainting = value; }
    /// <summary>A pinch or wheel zoom happened in the last tick.</summary>
    public static bool isZooming { get => BoardInputFlags.Of.isZooming; set => BoardInputFlags.Of.isZooming = value; }
    /// <summary>The current press is panning.</summary>
    public static bool isMoving { get => BoardInputFlags.Of.isMoving; set => BoardInputFlags.Of.isMoving = value; }
    /// <summary>A smooth camera move runs; all input is ignored.</summary>
    public static bool isAutoMoving { get => BoardInputFlags.Of.isAutoMoving; set => BoardInputFlags.Of.isAutoMoving = value; }
    /// <summary>The gesture handler; null until <see cref="SetupInput"/>.</summary>
    public BoardInput? input { get; private set; }

    /// <summary>Adds the cells painted since the last time to the tiles-painted achievement.</summary>
    public static void FlushTilesPainted()
    {
        if (tilesPainted <= 0) return;
        LevelServices.UpdateAchievement("TilesPainted", tilesPainted);
        tilesPainted = 0;
    }

    public static void ResetInputFlags()
    {
        tilesPainted = 0;
        isMouseOverUI = isPainting = isZooming = isMoving = isAutoMoving = false;
    }

    /// <summary>The pad's focus is on a control of the screen rather than the board (set by the screen).</summary>
    public Func<bool> padFocusElsewhere = () => false;

    /// <summary>Connects the board to the touches it reads each tick.</summary>
    public void SetupInput(IBoardTouches touches)
    {
        touchSource = touches;
        input = new BoardInput(this, camController, touches, () => Time.time);
        input.cursor.focusElsewhere = () => padFocusElsewhere();
        touchEffects ??= new GameObject("TouchEffects").AddComponent<TouchEffectsView>();
        touchEffects.Attach(input.particles);
    }

    /// <summary>Draws the taps and the trail of the board's input.</summary>
    public TouchEffectsView? touchEffects;

    /// <summary>
    /// Input runs only while the painting screen is shown; leaving it ends a stroke and list painting
    /// (both saved) and camera moves (a win move still opens the win popup).
    /// </summary>
    public void SetScreenShown(bool shown)
    {
        if (input is null) return;
        if (!shown)
        {
            input.EndStroke();
            DisarmPowerUps();
            paintManager.StopListPainting();
            paintManager.StopCameraMoves(completeWin: true);
            TutorialManager.Instance?.HideHints();
        }
        input.gameUIShown = shown;
        if (touchSource is BoardPointer target) target.gameObject.SetActive(shown);
    }

    private IBoardTouches? touchSource;

    protected override void Update()
    {
        NumberObj.StepAnimations(Time.deltaTime);
        paintManager.FollowWindow();
        TickAdBubble();
        input?.Tick();
        touchEffects?.ShowCursor(input is { gameUIShown: true, cursor.active: true } ? input.cursor.cell : null);
    }

    protected override void OnApplicationPause(bool pause)
    {
        if (pause) input?.EndStroke();
    }

    /// <summary>Stops the touch trail where the pointer is (the win popup opens).</summary>
    public void StopTouchEffects()
    {
        if (input is null) return;
        input.particles.SetParticle(camController.GetMouseToWorldPosition());
    }

    int IPaintBoard.gridWidth => PaintManager.gridWidth;
    int IPaintBoard.gridHeight => PaintManager.gridHeight;
    float IPaintBoard.minZoom => minZoom;
    float IPaintBoard.maxZoom => maxZoom;
    int IPaintBoard.colorIDSelected => PaintManager.colorIDSelected;
    bool IPaintBoard.PaintList(List<(int x, int y)> uniquePoints) => paintManager.PaintList(uniquePoints);

    bool IPaintBoard.TryGetCell(int x, int y, out int number, out bool completed)
    {
        if (paintManager.gridDictionary.TryGetValue((x, y), out var cell))
        {
            number = cell.number;
            completed = cell.isCompleted;
            return true;
        }
        number = -1;
        completed = false;
        return false;
    }

    void IPaintBoard.SetColor(int value, bool finished) => PaintManager.SetColor(value, finished);
    void IPaintBoard.SaveData() => paintManager.SaveData();
    int IPaintBoard.colorCount => paintManager.colorCount.Count;
    bool IPaintBoard.IsColorFinished(int value) =>
        !paintManager.colorCount.TryGetValue(value, out var counter) || counter.RemainingPercentage() == 0;
    (int x, int y)? IPaintBoard.FindColor(int value) => paintManager.FindColor(value);
    void IPaintBoard.ToggleHighlight() => PaintManager.SetHighlight(!PaintManager.highlightCells);

    void IPaintBoard.ToggleKeysHelp()
    {
        var popups = Tessera.Game.Shell.PopupManager.Instance;
        if (popups == null) return;
        if (!popups.ClosePopup(KeysPopup.PopupName)) popups.CallForPopup(KeysPopup.PopupName);
    }
}

/// <summary>The state of <see cref="PaintGameManager"/> in the current game context.</summary>
internal sealed class BoardInputFlags
{
    public static BoardInputFlags Of => GameContext.Current.Slot<BoardInputFlags>();

    public int tilesPainted;
    public bool isMouseOverUI;
    public bool isPainting;
    public bool isZooming;
    public bool isMoving;
    public bool isAutoMoving;

    public static void Reset() => GameContext.Current.Reset<BoardInputFlags>();
}
