using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Foundation;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// The first-play tutorial of the gameplay screen: one hint per step (0 pick a colour, 1 find it,
/// 2 paint, 3 pan the board) and a finishing hint (4). The board moves the step on as the player
/// acts (through <see cref="PaintServices"/>); hints and step analytics appear only while a
/// tutorial runs.
/// </summary>
public sealed class TutorialManager : MonoBehaviour
{
    public const int FinishedHint = 4;

    public GameObject[] tutorialSteps = Array.Empty<GameObject>();
    public GameObject[] pointers = Array.Empty<GameObject>();
    public int step = -1;
    public bool isTutorialRunning;
    /// <summary>What the pointers mark; followed every frame, since the palette is laid out after the board is built.</summary>
    private Transform? pointerTarget;

    public static TutorialManager? Instance
    {
        get => GameContext.Current.Instance<TutorialManager>();
        private set => GameContext.Current.SetInstance(value);
    }

    public static void ClearInstance() => Instance = null;

    protected override void OnEnable()
    {
        if (Instance != null && Instance != this && Instance)
        {
            Destroy(gameObject);
            return;
        }
        Instance = this;
        PaintServices.TutorialActive = () => isActiveAndEnabled;
        PaintServices.TutorialStep = () => step;
        PaintServices.SetTutorial = MoveTo;
        PaintServices.EndTutorial = EndTutorial;
        PaintServices.TutorialColorPicked = ColorPicked;
    }

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        PaintServices.Reset();
    }

    /// <summary>Flies the camera to a colour's cells (the board's find).</summary>
    private Action<int>? findColor;

    /// <summary>The board of the first level ever is built: step 0, the pointers on colour 1's button.</summary>
    public void StartTutorial(Transform firstPosition, Action<int>? find = null)
    {
        findColor = find;
        isTutorialRunning = true;
        step = 0;
        SetTutorial(0);
        pointerTarget = firstPosition;
        PlacePointers();
    }

    protected override void LateUpdate()
    {
        if (isTutorialRunning) PlacePointers();
    }

    /// <summary>Each pointer's pivot on the centre of the target's rectangle on the canvas.</summary>
    private void PlacePointers()
    {
        var target = pointerTarget?.gameObject.GetComponent<RectTransform>();
        if (target == null) return;
        var centre = target.GetCanvasRect().center;
        foreach (var pointer in pointers)
        {
            var rect = pointer.GetComponent<RectTransform>();
            var parent = pointer.transform.parent?.gameObject.GetComponent<RectTransform>();
            if (rect == null || parent == null) continue;
            rect.anchorMin = rect.anchorMax = System.Numerics.Vector2.Zero;
            rect.anchoredPosition = centre - parent.GetCanvasRect().min;
        }
    }

    /// <summary>Shows hint <paramref name="value"/> alone (−1 hides every hint) and logs the step; nothing unless running.</summary>
    public void SetTutorial(int value)
    {
        if (!isTutorialRunning) return;
        for (int i = 0; i < tutorialSteps.Length; i++) tutorialSteps[i].SetActive(i == value);
        EM.Analytics.CleanAnalytic("TutorialStep_" + value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>A pan ended: at step 3 the tutorial finishes with its closing hint.</summary>
    public void EndTutorial()
    {
        if (step != 3 || !isTutorialRunning) return;
        SetTutorial(-1);
        isTutorialRunning = false;
        if (tutorialSteps.Length > FinishedHint) tutorialSteps[FinishedHint].SetActive(true);
        LevelServices.UpdateAchievement(nameof(AchievementType.FinishTutorial), 1);
    }

    /// <summary>The save was replaced: every hint hidden, the tutorial stopped.</summary>
    public void CleanTutorial()
    {
        SetTutorial(-1);
        isTutorialRunning = false;
        HideFinishedHint();
    }

    /// <summary>The board is replaced or left: every hint hidden and the tutorial stopped, without a step logged.</summary>
    public void HideHints()
    {
        foreach (var hint in tutorialSteps) hint.SetActive(false);
        isTutorialRunning = false;
        step = -1;
        pointerTarget = null;
    }

    public void HideFinishedHint()
    {
        if (tutorialSteps.Length > FinishedHint) tutorialSteps[FinishedHint].SetActive(false);
    }

    public void TutorialFind()
    {
        if (step == 0) MoveTo(1);
    }

    /// <summary>Picking a colour at step 0, by its button or its number key, shows where its cells are and moves on to painting.</summary>
    private void ColorPicked(int value)
    {
        if (!isTutorialRunning || step != 0) return;
        findColor?.Invoke(value);
        if (step == 0) MoveTo(2);
    }

    public void TutorialPaint()
    {
        if (step <= 1) MoveTo(2);
    }

    public void TutorialZoomAndMove()
    {
        if (step <= 2) MoveTo(3);
    }

    private void MoveTo(int value)
    {
        step = value;
        SetTutorial(value);
    }
}
