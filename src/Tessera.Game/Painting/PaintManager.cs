using System.Collections;
using System.Numerics;
using System.Text;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Foundation;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// The owner of the board: builds the cells, the palette and the tallies of each picture and
/// replays the saved progress onto them.
/// </summary>
public partial class PaintManager : MonoBehaviour, IColorSelectedListener
{
    public delegate void PaintNumber(int value, bool finished);

    /// <summary>The selected colour, the board's size and the percent texts, one per game context.</summary>
    private sealed class Selection
    {
        public int colorIDSelected = -1;
        public int gridWidth;
        public int gridHeight;
        public (System.Globalization.CultureInfo culture, string[] texts) percentTexts;
    }

    private static Selection Sel => GameContext.Current.Slot<Selection>();

    public static int colorIDSelected { get => Sel.colorIDSelected; set => Sel.colorIDSelected = value; }
    public static int gridWidth { get => Sel.gridWidth; set => Sel.gridWidth = value; }
    public static int gridHeight { get => Sel.gridHeight; set => Sel.gridHeight = value; }

    public PaintGameManager pGameManager = null!;
    public PaintCameraController camController = null!;
    public readonly NumberPool pool = new();
    public Transform colorsParentTransform = null!;
    public Template colorButton = null!;
    public SpriteRenderer boardTransform = null!;
    /// <summary>The board drawn as one texel per cell at far zooms.</summary>
    public BoardTexture boardTexture = null!;
    /// <summary>Draws the cells in view at closer zooms.</summary>
    public BoardCellsRenderer cellsRenderer = null!;
    public Image progressBar = null!;
    /// <summary>The painted percentage shown beside the bar (optional).</summary>
    public Text? progressLabel;
    public Camera winCamera = null!;
    public Color preColorPOWStart = new(0.95f, 0.85f, 0.3f), preColorPOWEnd = new(1f, 1f, 1f);

    public Dictionary<(int x, int y), NumberObj> gridDictionary = new();
    public Dictionary<int, ColorButton> colorButtons = new();
    public Dictionary<int, ColorCounter> colorCount = new();
    public StringBuilder saveData = new();
    /// <summary>The level key <see cref="saveData"/> belongs to.</summary>
    private string boardLevel = "";
    /// <summary>Board-order indices of the cells in the order they were painted (for the timelapse).</summary>
    public readonly List<int> paintOrder = new();
    public float paddingCenterX, paddingCenterY;
    public float extraYPadding;
    public List<NumberObj> objectsPainted = new();
    public Coroutine? prePaint;
    public int numPainted;
    public const float bombSize = 9.25f;

    /// <summary>The plan of the board being built or played.</summary>
    public BoardPlan? plan;
    /// <summary>The running build, stopped when another board is asked for.</summary>
    private Coroutine? building;
    /// <summary>Raised when a build has placed every cell and framed the picture.</summary>
    public event Action? BoardBuilt;

    public Dictionary<(int x, int y), NumberObj> GetGridDict() => gridDictionary;

    private BroadcastToken selectedToken;

    protected override void OnEnable()
    {
        DeviceSettings.SwitchChanged += CellPatterns.OnSwitchChanged;
        if (!selectedToken.IsValid) selectedToken = colorSelected.Add(this);
    }

    protected override void OnDisable()
    {
        DeviceSettings.SwitchChanged -= CellPatterns.OnSwitchChanged;
        colorSelected.Remove(selectedToken);
        selectedToken = default;
        // A hidden board's fills stop where they are.
        foreach (var cell in gridDictionary.Values) cell.StopAnimation();
    }

    /// <summary>The board's cells follow the selected colour (the palette buttons hear it themselves).</summary>
    public void OnColorSelected(int value, bool finished)
    {
        foreach (var cell in gridDictionary.Values)
            if (cell.inUse) cell.OnSelected(value, finished);
    }

    public void LoadBoard()
    {
        if (building != null) StopCoroutine(building);
        LoadHighlight();
        CellPatterns.Load();
        building = StartCoroutine(LoadBoardRoutine(0));
    }

    private IEnumerator LoadBoardRoutine(int _)
    {
        yield return null;
        pGameManager.maxZoom = BoardPlan.MaxZoom(gridWidth, gridHeight, Screen.width, Screen.height, pGameManager.minZoom);
        camController.SetZoom(pGameManager.maxZoom);
        winCamera.orthographicSize = Math.Max(gridWidth, gridHeight) * 0.5f;
        winCamera.transform.position = new Vector3(gridWidth * 0.5f - 0.5f, gridHeight * 0.5f - 0.5f, -10f);
        yield return Set();
    }

    /// <summary>Clears the previous board and builds the new one.</summary>
    public IEnumerator Set()
    {
        gridDictionary = new Dictionary<(int x, int y), NumberObj>();
        foreach (var old in colorButtons.Values)
            if (old) Destroy(old.gameObject);
        colorButtons = new Dictionary<int, ColorButton>();
        colorCount = new Dictionary<int, ColorCounter>();
        boardTransform.size = new Vector2(gridWidth + 82.03f, gridHeight + 202.03f);
        boardTransform.transform.localPosition = new Vector3(gridWidth * 0.5f - 0.5f, gridHeight * 0.5f - 0.5f, 1f);
        yield return CreateGrid();
    }

    private IEnumerator CreateGrid()
    {
        var texture = pGameManager.gameTexture!;
        var board = BoardPlan.Scan(texture);
        plan = board;
        if (board.Cells.Count == 0)
        {
            DLog.LogError("The picture has no opaque pixel; there is nothing to paint.");
            building = null;
            pGameManager.FailBuild();
            yield break;
        }
        for (int n = 1; n <= board.ColorCount; n++)
        {
            var counter = new ColorCounter();
            counter.AddToTotal(board.ColorTotals[n - 1]);
            colorCount[n] = counter;
        }
        int totalItems = board.Cells.Count;

        GameManager.levelData = board.RestoreProgress(GameManager.levelData);
        saveData = new StringBuilder(GameManager.levelData);
        boardLevel = GameManager.nextLevel;
        // The recorded order, kept to the cells the progress has painted (a restart forgets it).
        paintOrder.Clear();
        foreach (int c in PaintOrder.Decode(SaveManager.GetString(boardLevel + PaintOrder.Suffix)))
            if ((uint)c < (uint)saveData.Length && saveData[c] == '1') paintOrder.Add(c);

        pool.TrimFor(totalItems);
        pool.GrowTo(totalItems);

        if (board.ColorCount > 0)
        {
            var buttons = colorButton.InstantiateAsync(board.ColorCount, colorsParentTransform);
            yield return buttons;
            for (int k = 1; k <= board.ColorCount; k++)
            {
                var cb = buttons.Result![k - 1].GetComponent<ColorButton>()!;
                colorButtons[k] = cb;
                cb.Initialize(ToColor(board.Colors[k - 1]), k, this);
            }
        }

        pool.Reset();
        bool started = false;
        numPainted = 0;
        var colors = new Color[board.ColorCount + 1];
        for (int n = 1; n <= board.ColorCount; n++) colors[n] = ToColor(board.Colors[n - 1]);
        string levelData = GameManager.levelData;
        boardTexture.Reset(gridWidth, gridHeight);
        cellsRenderer.Reset(gridWidth, gridHeight);
        foreach (var cell in board.Cells)
        {
            var obj = pool.GiveNumber();
            obj.boardTexture = boardTexture;
            bool painted = levelData[cell.Index] != '0';
            obj.Initialize(cell.ColorNumber, colors[cell.ColorNumber], cell.X, cell.Y, cell.Index, painted);
            if (painted)
            {
                colorCount[cell.ColorNumber].AddToFound();
                started = true;
                numPainted++;
            }
            gridDictionary[(cell.X, cell.Y)] = obj;
            cellsRenderer.Place(obj, cell.X, cell.Y);
        }
        PaintGameManager.tilesPainted = 0;
        UpdateProgress();
        for (int i = totalItems; i < pool.TotalPoolItems(); i++) pool.GiveNumber().NotUsed();

        yield return null;

        (paddingCenterX, paddingCenterY) = board.CenterPadding();
        FrameBoard();

        if (SaveManager.VarExists("AllLevelsPlayed"))
        {
            SetColor(1, false);
            if (started)
            {
                for (int n = 1; n <= board.ColorCount; n++)
                {
                    float remaining = colorCount[n].RemainingPercentage();
                    colorButtons[n].UpdateCounter(remaining);
                    if (remaining == 0 && colorIDSelected == n) ChooseNextColor();
                }
            }
        }
        else if (colorButtons.TryGetValue(1, out var first))
        {
            TutorialManager.Instance?.StartTutorial(first.transform, number => FindColor(number));
        }

        building = null;
        BoardBuilt?.Invoke();
        EM.Transition.OnTransitionFinished += ShowBanner;
        EM.Transition.TransitionExit();
    }

    /// <summary>The window the board was last framed for.</summary>
    private BoardWindow framedFor;

    /// <summary>The camera over the picture at the widest zoom, <paramref name="zoom"/> taken for the bars' and side columns' correction.</summary>
    public Vector3 FramingPosition(float zoom) =>
        new(gridWidth * 0.5f - paddingCenterX + framedFor.SideShift * zoom,
            gridHeight * 0.5f + paddingCenterY - (1f - BoardPlan.FramingLift(framedFor)) - 0.75f * extraYPadding * zoom, 0);

    /// <summary>Sets the zoom range and the win camera for the window, then frames the whole picture.</summary>
    private void FrameBoard()
    {
        FitZoomRange();
        camController.SetZoom(pGameManager.maxZoom);
        var at = FramingPosition(pGameManager.maxZoom);
        camController.SetPosition(at.X, at.Y);
    }

    private void FitZoomRange()
    {
        var window = pGameManager.Window();
        extraYPadding = pGameManager.BarPadding();
        pGameManager.maxZoom = plan!.WidestZoom(window, extraYPadding, pGameManager.minZoom);
        winCamera.orthographicSize = plan.WinCameraSize(window);
        camController.roomShift = PaintCameraController.RoomShiftFor(window);
        framedFor = window;
        camController.framing = (pGameManager.minZoom, pGameManager.maxZoom, zoom =>
        {
            var at = FramingPosition(zoom);
            return new Vector2(at.X, at.Y) - camController.roomShift * zoom;
        }
        );
    }

    /// <summary>
    /// Follows a resized window: the zoom range is fitted again; a view at the widest zoom is framed
    /// again, a closer one keeps its zoom (within the new range) and the board point in the middle of
    /// the free room, kept within the limits of the new layout.
    /// </summary>
    public void FollowWindow()
    {
        if (plan is null || plan.Cells.Count == 0 || building != null || PaintGameManager.isAutoMoving) return;
        if ((Screen.width, Screen.height) == (framedFor.Width, framedFor.Height) || Screen.width <= 0 || Screen.height <= 0) return;
        float zoom = camController.GetZoom();
        if (zoom >= pGameManager.maxZoom - 0.001f)
        {
            FrameBoard();
            return;
        }
        var focus = camController.GetFocus();
        FitZoomRange();
        zoom = Math.Clamp(zoom, pGameManager.minZoom, pGameManager.maxZoom);
        var at = camController.PositionFor(focus, zoom);
        camController.SetZoom(zoom);
        camController.SetPosition(at.X, at.Y);
        camController.Limit(gridWidth, gridHeight);
    }

    public void ShowBanner()
    {
        EM.Transition.OnTransitionFinished -= ShowBanner;
        if (EM.Ads.initialized) EM.Ads.ShowBannerAd();
        else DLog.LogError("Should show personal banner, a cute one");
    }

    /// <summary>Stops a build that is still running (a new level was asked for).</summary>
    public void CancelBuild()
    {
        if (building == null) return;
        StopCoroutine(building);
        building = null;
    }

    public bool IsBuilding => building != null;

    /// <summary>The 101 percentage texts of the language they were made for; painting frames allocate none.</summary>
    private static (System.Globalization.CultureInfo culture, string[] texts) percentTexts { get => Sel.percentTexts; set => Sel.percentTexts = value; }

    /// <summary>Whole percent of painted cells, rounded down in integers so that 100 % means every cell.</summary>
    public static string PercentText(int painted, int cells)
    {
        var culture = Shown.Culture;
        if (percentTexts.culture != culture) percentTexts = (culture, Enumerable.Range(0, 101).Select(Shown.Percent).ToArray());
        return percentTexts.texts[cells <= 0 ? 0 : Math.Clamp((int)((long)painted * 100 / cells), 0, 100)];
    }

    private static Color ToColor(uint rgba) =>
        Color.FromBytes((byte)rgba, (byte)(rgba >> 8), (byte)(rgba >> 16), (byte)(rgba >> 24));

    /// <summary>Progress bar fill: painted cells over all cells.</summary>
    public void UpdateProgress()
    {
        float fraction = saveData.Length == 0 ? 0f : (float)numPainted / saveData.Length;
        progressBar.fillAmount = fraction;
        if (progressLabel != null) progressLabel.text = PercentText(numPainted, saveData.Length);
    }
}
