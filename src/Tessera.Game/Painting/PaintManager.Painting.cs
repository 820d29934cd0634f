using System.Collections;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Game.Foundation;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>Told whenever a colour is selected.</summary>
public interface IColorSelectedListener
{
    void OnColorSelected(int value, bool finished);
}

/// <summary>
/// Painting on the board: the selected colour and its broadcast, painting under a stroke and painting
/// a list over time, tallies, progress, the next colour, the win sequence and the find button.
/// </summary>
public partial class PaintManager
{
    public const string WinPopup = "Win-Popup";
    public const float FindZoom = 12f;

    /// <summary>Who hears the selection and whether cells are highlighted, one per game context.</summary>
    private sealed class Listeners
    {
        public readonly Broadcast<IColorSelectedListener> colorSelected = new();
        public bool highlightCells = true;
    }

    private static Listeners Lis => GameContext.Current.Slot<Listeners>();

    /// <summary>Every active cell and palette button; joining and leaving are O(1).</summary>
    public static Broadcast<IColorSelectedListener> colorSelected => Lis.colorSelected;

    private readonly List<Coroutine> listRoutines = new();
    private readonly List<CameraMove> moves = new();
    private object? winBoard;

    /// <summary>Selects a colour and tells every cell and button; a new colour plays "ColorSwap".</summary>
    public static void SetColor(int value, bool finished = false)
    {
        if (value != colorIDSelected) LevelServices.PlaySound2D("ColorSwap");
        colorIDSelected = value;
        colorSelected.Invoke(static (l, a) => l.OnColorSelected(a.value, a.finished), (value, finished));
        if (!finished) PaintServices.TutorialColorPicked(value);
    }

    /// <summary>Whether the selected colour's unpainted cells are shaded lighter ("HighlightCells", on by default).</summary>
    public static bool highlightCells { get => Lis.highlightCells; set => Lis.highlightCells = value; }

    /// <summary>Reads the stored shading choice (a board is built).</summary>
    public static void LoadHighlight() => highlightCells = EM.Prefs.GetInt("HighlightCells", 1) == 1;

    /// <summary>Turns the shading on or off, stores the choice and redraws the cells at once.</summary>
    public static void SetHighlight(bool on)
    {
        highlightCells = on;
        EM.Prefs.SetInt("HighlightCells", on ? 1 : 0);
        colorSelected.Invoke(static (l, a) => l.OnColorSelected(a, false), colorIDSelected);
    }

    /// <summary>Paints the cells of the selected colour at the given points; true when at least one was painted.</summary>
    public bool PaintList(List<(int x, int y)> uniquePoints)
    {
        int selected = colorIDSelected;
        if (!colorCount.TryGetValue(selected, out var counter)) return false;
        bool animate = NumberObj.AnimationsOn();
        bool any = false;
        foreach (var p in uniquePoints)
        {
            if (!gridDictionary.TryGetValue(p, out var cell) || cell.number != selected || cell.isCompleted) continue;
            cell.Complete(animate);
            saveData[cell.nPosition] = '1';
            paintOrder.Add(cell.nPosition);
            counter.AddToFound();
            numPainted++;
            PaintGameManager.tilesPainted++;
            any = true;
        }
        if (!any) return false;
        UpdateProgress();
        float remaining = counter.RemainingPercentage();
        if (colorButtons.TryGetValue(selected, out var button)) button.UpdateCounter(remaining);
        if (remaining == 0) ChooseNextColor();
        return true;
    }

    /// <summary>
    /// Paints the cells in list order over <paramref name="deltaTime"/> seconds (at least one per tick),
    /// then saves. Stopped early (<see cref="StopListPainting"/>), it saves what it painted.
    /// </summary>
    public Coroutine PaintByList(List<NumberObj> numbersToPaint, float deltaTime = 1f)
    {
        listRoutines.RemoveAll(c => c.isDone);
        var co = StartCoroutine(PaintByListRoutine(numbersToPaint, deltaTime));
        if (!co.isDone) listRoutines.Add(co);
        return co;
    }

    /// <summary>
    /// Stops every running list painting (the board is replaced or the screen is left) and saves the
    /// cells they painted, so that the stored progress is what the player saw.
    /// </summary>
    public void StopListPainting()
    {
        bool stopped = false;
        foreach (var co in listRoutines)
        {
            if (co.isDone) continue;
            StopCoroutine(co);
            stopped = true;
        }
        listRoutines.Clear();
        if (!stopped) return;
        PaintGameManager.FlushTilesPainted();
        SaveData();
    }

    /// <summary>
    /// Ends the camera moves under way at their targets and gives input back (the screen is left, or
    /// the board replaced). The win camera goes off. With <paramref name="completeWin"/> the final
    /// action of a move still runs (the win popup opens), so that a finished picture always completes its win.
    /// </summary>
    public void StopCameraMoves(bool completeWin)
    {
        var running = moves.Where(m => !m.finished).ToList();
        moves.Clear();
        foreach (var move in running)
        {
            if (move.routine != null) StopCoroutine(move.routine);
            move.finished = true;
        }
        if (running.Count > 0)
        {
            var last = running[^1];
            camController.SetPosition(last.target.X, last.target.Y);
            camController.SetZoom(last.zoom);
            PaintGameManager.isMouseOverUI = false;
        }
        PaintGameManager.isAutoMoving = false;
        SetWinCamera(false);
        if (!completeWin) return;
        foreach (var move in running) move.finalAction?.Invoke();
    }

    /// <summary>A smooth camera move under way, with what it ends in.</summary>
    private sealed class CameraMove
    {
        public Coroutine? routine;
        public Vector3 target;
        public float zoom;
        public Action? finalAction;
        /// <summary>Its final step has run (or it was ended early).</summary>
        public bool finished;
    }

    private void StartMove(Vector3 target, float zoom, float timeToTake, Action? finalAction)
    {
        moves.RemoveAll(m => m.finished);
        var move = new CameraMove { target = target, zoom = zoom, finalAction = finalAction };
        moves.Add(move);
        move.routine = StartCoroutine(SmoothMovement(target, zoom, timeToTake, () =>
        {
            move.finished = true;
            finalAction?.Invoke();
        }));
    }

    private IEnumerator PaintByListRoutine(List<NumberObj> numbersToPaint, float deltaTime)
    {
        var board = gridDictionary;
        var keep = new HashSet<NumberObj>(numbersToPaint);
        foreach (var cell in objectsPainted)
            if (!keep.Contains(cell)) cell.ResetPOWColor();
        objectsPainted = new List<NumberObj>();
        float start = Time.time;
        int next = 0;
        int count = numbersToPaint.Count;
        bool animate = NumberObj.AnimationsOn();
        while (next < count && next < 2) PaintListedCell(numbersToPaint[next++], animate);
        while (next < count)
        {
            yield return null;
            if (!ReferenceEquals(board, gridDictionary)) yield break;
            float p = deltaTime > 0 ? Math.Clamp((Time.time - start) / deltaTime, 0f, 1f) : 1f;
            int b = (int)(p * count);
            animate = NumberObj.AnimationsOn();
            do PaintListedCell(numbersToPaint[next++], animate);
            while (next < count && next - 1 <= b);
        }
        yield return null;
        if (!ReferenceEquals(board, gridDictionary)) yield break;
        PaintGameManager.FlushTilesPainted();
        SaveData();
    }

    private void PaintListedCell(NumberObj cell, bool animate)
    {
        if (cell.isCompleted) return;
        cell.Complete(animate);
        saveData[cell.nPosition] = '1';
        paintOrder.Add(cell.nPosition);
        var counter = colorCount[cell.number];
        counter.AddToFound();
        numPainted++;
        PaintGameManager.tilesPainted++;
        UpdateProgress();
        float remaining = counter.RemainingPercentage();
        if (colorButtons.TryGetValue(cell.number, out var button)) button.UpdateCounter(remaining);
        // Finishing the selected colour moves on; so does finishing the last cell of the picture,
        // whichever colour is selected (or none).
        if (remaining == 0 && (cell.number == colorIDSelected || numPainted == saveData.Length)) ChooseNextColor();
    }

    /// <summary>Selects the next unfinished colour after the selected one, or runs the win sequence.</summary>
    public void ChooseNextColor()
    {
        int n = colorCount.Count;
        int s = colorIDSelected >= 1 && colorIDSelected <= n ? colorIDSelected : 0;
        for (int i = 0; i < n; i++)
        {
            int c = (s + i) % n + 1;
            if (colorCount.TryGetValue(c, out var counter) && counter.RemainingPercentage() != 0)
            {
                SetColor(c, true);
                return;
            }
        }
        StartWinSequence();
    }

    private void StartWinSequence()
    {
        if (ReferenceEquals(winBoard, gridDictionary)) return;
        winBoard = gridDictionary;
        // The finished progress, its counters and its owed reward reach the disk in one commit.
        using (SaveManager.SaveTogether())
        {
            SaveData();
            LevelServices.UpdateAchievement("CompletedLevels", 1);
            PaintGameManager.FlushTilesPainted();
            if (LevelKeys.IsDailyKey(GameManager.nextLevel)) LevelServices.UpdateAchievement("CompleteDailyLevels", 1);
            var (tiles, rewards) = WinRewards.Read();
            WinRewards.Owe(boardLevel, saveData.Length, tiles, rewards);
        }
        // Ends where the build framed the picture: the bar correction taken at the zoom the move goes to.
        var target = FramingPosition(pGameManager.maxZoom);
        StartMove(target, pGameManager.maxZoom, 0.75f, CallEndGamePopup);
        SetWinCamera(true);
        LevelServices.PlaySound2D("Win");
        LevelServices.LevelEnd(GameManager.nextLevel);
    }

    /// <summary>Moves and zooms the camera linearly over <paramref name="timeToTake"/> seconds; input waits meanwhile.</summary>
    public IEnumerator SmoothMovement(Vector3 targetPos, float targetOrtographicSize, float timeToTake, Action? finalAction = null)
    {
        PaintGameManager.isAutoMoving = true;
        Vector3 startPos = camController.GetPosition();
        float startZoom = camController.GetZoom();
        float start = Time.time;
        while (Time.time < start + timeToTake)
        {
            float t = Math.Clamp((Time.time - start) / timeToTake, 0f, 1f);
            camController.SetPosition(startPos.X + (targetPos.X - startPos.X) * t, startPos.Y + (targetPos.Y - startPos.Y) * t);
            camController.SetZoom(startZoom + (targetOrtographicSize - startZoom) * t);
            yield return null;
        }
        camController.SetPosition(targetPos.X, targetPos.Y);
        camController.SetZoom(targetOrtographicSize);
        PaintGameManager.isAutoMoving = false;
        PaintGameManager.isMouseOverUI = false;
        yield return new WaitForSeconds(0.5f);
        finalAction?.Invoke();
    }

    /// <summary>Opens the win popup; a finger still down neither paints nor pans behind it.</summary>
    public void CallEndGamePopup()
    {
        SetWinCamera(false);
        EM.Ads.HideBannerAd();
        DLog.LogError("Also hide personal banner");
        PopupManager.Instance?.CallForPopup(WinPopup);
        if (PaintGameManager.isPainting || PaintGameManager.isMoving)
        {
            PaintGameManager.isMoving = false;
            PaintGameManager.isPainting = false;
            PaintGameManager.isMouseOverUI = true;
        }
        pGameManager.StopTouchEffects();
    }

    /// <summary>Flies the camera to the nearest unpainted cell of a colour; that cell, or null when none is left.</summary>
    public (int x, int y)? FindColor(int value)
    {
        if (PaintServices.TutorialActive() && PaintServices.TutorialStep() <= 1) PaintServices.SetTutorial(2);
        var start = camController.GetIntPosition();
        var (x, y) = GridFormulas.FindClosest(gridDictionary, start, c => c.number == value && !c.isCompleted);
        if (x < 0) return null;
        // the cell in the middle of the room the bars and side columns leave, never wider than the widest zoom
        float zoom = Math.Min(FindZoom, pGameManager.maxZoom);
        var at = camController.PositionFor(new Vector2(x, y - BoardPlan.FramingLift(framedFor)), zoom);
        at = camController.LimitedPosition(at, zoom, gridWidth, gridHeight);
        StartMove(new Vector3(at.X, at.Y, 0), zoom, 0.3f, null);
        return (x, y);
    }

    private void SetWinCamera(bool on) => winCamera.enabled = on;

    /// <summary>Stores the progress string and the percentage (1 to 100, rounded down) through the level bookkeeping.</summary>
    public void SaveData()
    {
        int length = saveData.Length;
        if (length == 0) return;
        int k = 0;
        for (int i = 0; i < length; i++)
            if (saveData[i] == '1') k++;
        string data = saveData.ToString();
        // Saved under the board's own level: a stop that saves may come after the next level was chosen.
        if (boardLevel == GameManager.nextLevel) GameManager.levelData = data;
        // Kept past the finish (the progress string then goes) for the timelapse; stored first so
        // that the upload of a finished picture carries it.
        SaveManager.SetString(boardLevel + PaintOrder.Suffix, PaintOrder.Encode(paintOrder));
        GameManager.SaveLevelData(boardLevel, data, Percentage(k, length));
    }

    /// <summary>Percentage a progress string is saved with.</summary>
    public static int Percentage(int painted, int cells) => PictureProgress.Percentage(painted, cells);
}
