/*
 * Build puts the whole painting scene together in one call and returns an object whose fields
 * point at the parts other code needs. It makes the cameras and board objects first, then the
 * canvas through BuildUi, and last the managers, because their wiring reads controls that BuildUi
 * has stored. Positions written here are those of a tall window. BuildUi ends by having
 * PaintingLayout record them, and from then on that component moves things as the window changes.
 * Palette buttons are not built here: PaintManager receives a template that describes one.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>
/// The gameplay screen built in code: the board camera and the win camera, the board background,
/// the cell parent and cell template, and the UI with the top bar (progress) and the bottom bar
/// (palette), laid out for the window's shape by <see cref="PaintingLayout"/>.
/// </summary>
public sealed class PaintingScreen
{
    /// <summary>
    /// Also the offset for what hangs under the bar: the counts' row starts 170 units down and the
    /// tutorial hints 80 below that.
    /// </summary>
    public const float TopBarHeight = 170f;
    /// <summary>
    /// Tall windows only; a wide one uses PaintingLayout.WideBottomBarHeight. Of these 380 units
    /// the power-up strip takes 124, which leaves 256 for the palette.
    /// </summary>
    public const float BottomBarHeight = 380f;
    /// <summary>The strip of power-up buttons at the top of the bottom bar.</summary>
    public const float PowerUpStripHeight = 124f;
    /// <summary>What the board cameras clear to: the board background's white, so a window wider than
    /// the background shows no edge beside the picture.</summary>
    public static readonly Color Backdrop = Color.white;
    /// <summary>The bars' colour (white, barely see-through).</summary>
    public static readonly Color BarColor = new(1, 1, 1, 1);
    /// <summary>The side columns of a wide window and the counts' row of a tall one: the board passes under them when zoomed in.</summary>
    public static readonly Color ColumnColor = BarColor;
    /// <summary>The thin outline round every palette swatch.</summary>
    /// <summary>How far (canvas units) the board's pointer target reaches past each edge of the window.</summary>
    public const float BoardTargetMargin = 10_000f;
    public static readonly Color SwatchOutline = new(0.45f, 0.47f, 0.52f, 0.9f);

    /// <summary>
    /// Parent of the cameras, board, canvas and managers. This field and those below hold null
    /// until Build fills them, so get an instance from Build and not with new.
    /// </summary>
    public GameObject root = null!;
    public PaintGameManager gameManager = null!;
    public PaintManager paintManager = null!;
    public PaintCameraController camController = null!;
    public Camera boardCamera = null!;
    public Camera winCamera = null!;
    public Canvas canvas = null!;
    /// <summary>
    /// Filled image whose fillAmount, from 0 to 1, shows the progress; its rect keeps the full size
    /// of the track.
    /// </summary>
    public Image progressBar = null!;
    public Text progressText = null!;
    public RectTransform palette = null!;
    /// <summary>The back arrow in the top bar; whoever owns the menu decides what it does.</summary>
    public BasicButton backButton = null!;
    /// <summary>The board as a control of the screen's pad focus (the bar's buttons above it).</summary>
    public BoardPadFocus boardFocus = null!;
    public PowerUpManager powerUps = null!;
    public PowerUpParticles powerUpParticles = null!;
    public BubbleAd adBubble = null!;
    public TutorialManager tutorial = null!;
    public PaintingLayout layout = null!;
    /// <summary>The board's share of the UI events: a target behind every control of the screen.</summary>
    public BoardPointer boardPointer = null!;

    public static PaintingScreen Build(Transform? parent = null)
    {
        var s = new PaintingScreen();
        s.root = new GameObject("PaintingScreen", parent);

        var camObject = new GameObject("BoardCamera", s.root.transform);
        s.boardCamera = camObject.AddComponent<Camera>();
        s.boardCamera.backgroundColor = Backdrop;
        // A plain object, not a component. The camera rig, PaintManager and PaintGameManager must
        // all be given this same instance, or they would work from different views of the board.
        s.camController = new PaintCameraController();

        var winObject = new GameObject("WinCamera", s.root.transform);
        s.winCamera = winObject.AddComponent<Camera>();
        s.winCamera.backgroundColor = Backdrop;
        s.winCamera.depth = 1;
        // Off from the start, so the board camera alone shows the scene until the win camera is
        // enabled; PaintManager is handed the reference below.
        s.winCamera.enabled = false;

        var rig = camObject.AddComponent<BoardCameraRig>();
        rig.controller = s.camController;
        rig.view = s.boardCamera;
        rig.winView = s.winCamera;

        var board = new GameObject("Board", s.root.transform);
        var background = new GameObject("BoardBackground", board.transform).AddComponent<SpriteRenderer>();
        background.color = Backdrop;
        // Keeps the white background behind the picture and the numbers, which stay at their
        // default order.
        background.sortingOrder = -10;
        var picture = new GameObject("BoardPicture", board.transform).AddComponent<SpriteRenderer>();
        var numbers = new GameObject("Numbers", board.transform) { layer = BoardLayers.Cells };
        var cellsRenderer = numbers.AddComponent<BoardCellsRenderer>();

        // Must run before the managers are wired: the lines below read the palette, progress bar
        // and text, canvas, layout, board focus, power-ups and bubble that it stores in s.
        BuildUi(s);

        var manager = new GameObject("PaintManager", s.root.transform);
        s.paintManager = manager.AddComponent<PaintManager>();
        s.gameManager = manager.AddComponent<PaintGameManager>();

        var pm = s.paintManager;
        pm.pGameManager = s.gameManager;
        pm.camController = s.camController;
        // The palette object also carries PaletteLayout, which counts its active children to size
        // the grid, so anything added under it takes up a cell.
        pm.colorsParentTransform = s.palette.transform;
        pm.colorButton = ColorButtonTemplate();
        pm.boardTransform = background;
        pm.boardTexture = new BoardTexture(picture);
        // A function and not the texture itself, so the layout asks again each frame and picks up
        // a new board's texture. While it returns null, the overview stays hidden.
        s.layout.boardTexture = () => pm.boardTexture.Texture;
        pm.cellsRenderer = cellsRenderer;
        pm.progressBar = s.progressBar;
        pm.progressLabel = s.progressText;
        pm.winCamera = s.winCamera;

        var gm = s.gameManager;
        s.boardFocus.game = gm;
        var keys = s.canvas.gameObject.GetComponent<DialogKeys>()!;
        // True only when some control has the focus and it is not the board's. With nothing
        // focused it gives false, so the board does not count as left. It is worked out afresh on
        // each call.
        gm.padFocusElsewhere = () => keys.Focused is { } f && f != s.boardFocus.gameObject;
        gm.paintManager = pm;
        gm.camController = s.camController;
        gm.canvasScaler = s.canvas.gameObject.GetComponent<CanvasScaler>()!;
        // Found by name, so "TopBar" and "BottomBar" have to match the names given in BuildUi; a
        // renamed bar makes this line throw while the screen is being built. PaintingLayout looks
        // up "ProgressTrack" in the same way.
        gm.top = s.canvas.transform.Find("TopBar")!.gameObject.GetComponent<RectTransform>()!;
        gm.bottom = s.canvas.transform.Find("BottomBar")!.gameObject.GetComponent<RectTransform>()!;
        gm.bannerRoom = Services.Ads.AdOverlay.BannerHeight;
        gm.layout = s.layout;
        gm.powerUps = s.powerUps;
        gm.adPOW = s.adBubble;
        s.powerUpParticles = PowerUpView.BuildParticles(s.root.transform);
        gm.powerUpParticles = s.powerUpParticles;
        return s;
    }

    /// <summary>
    /// The order of creation matters, since later siblings are drawn over earlier ones. Each part
    /// is placed for a tall window and stored in s, and the layout component comes last because it
    /// needs references to nearly all of them.
    /// </summary>
    private static void BuildUi(PaintingScreen s)
    {
        var canvasObject = UIKit.Canvas("Canvas", s.root.transform, sortingOrder: 0);
        s.canvas = canvasObject.GetComponent<Canvas>()!;
        // first of all: every control and popup stands over the board's target; it reaches well past the
        // window's edges, so whatever point no control covers is the board's
        var target = UIKit.Panel("BoardTarget", canvasObject.transform, Color.clear);
        // On stretched anchors sizeDelta is added to the parent's size, half at each side, so
        // twice the margin gives 10,000 units beyond each edge.
        target.rectTransform.sizeDelta = new Vector2(BoardTargetMargin * 2, BoardTargetMargin * 2);
        s.boardPointer = target.gameObject.AddComponent<BoardPointer>();
        // drawn first: the bars and every control stand over them
        var leftBackdrop = UIKit.Panel("LeftColumn", canvasObject.transform, ColumnColor, stretch: false);
        // Neither column gets a size or place here; PaintingLayout.Apply sets both and enables
        // them in a wide window only.
        var rightBackdrop = UIKit.Panel("RightColumn", canvasObject.transform, ColumnColor, stretch: false);
        var countsBackdrop = Panel("CountsRow", canvasObject.transform, BarColor);
        countsBackdrop.anchorMin = new Vector2(0, 1);
        countsBackdrop.anchorMax = new Vector2(1, 1);
        countsBackdrop.pivot = new Vector2(0.5f, 1);
        // A width of 0 on anchors running from 0 to 1 means the full width of the canvas. With the
        // offset below, the row covers 170 to 266 units from the top, directly under the top bar.
        countsBackdrop.sizeDelta = new Vector2(0, PaintingLayout.CountsDrop);
        countsBackdrop.anchoredPosition = new Vector2(0, -TopBarHeight);

        var top = Panel("TopBar", canvasObject.transform, BarColor);
        top.anchorMin = new Vector2(0, 1);
        top.anchorMax = new Vector2(1, 1);
        top.pivot = new Vector2(0.5f, 1);
        top.sizeDelta = new Vector2(0, TopBarHeight);

        var track = Panel("ProgressTrack", top.transform, UIKit.BarTrack);
        track.anchorMin = new Vector2(0, 0.5f);
        track.anchorMax = new Vector2(1, 0.5f);
        // The track is 580 units narrower than the bar and its middle is 40 to the right, so it
        // begins 330 from the left edge and ends 250 from the right. That clears the back arrow
        // (30 to 150), the settings button (170 to 290) and the percentage (the last 240). Moving
        // any of these means working out both numbers again.
        track.sizeDelta = new Vector2(-580, 36);
        track.anchoredPosition = new Vector2(40, -10);

        var back = new GameObject("Back", top.transform);
        var backRect = back.AddComponent<RectTransform>();
        backRect.anchorMin = backRect.anchorMax = new Vector2(0, 0.5f);
        backRect.pivot = new Vector2(0, 0.5f);
        backRect.sizeDelta = new Vector2(120, 120);
        backRect.anchoredPosition = new Vector2(30, -10);
        var backImage = back.AddComponent<Image>();
        backImage.sprite = BoardSprites.Round;
        backImage.color = UIKit.Control;
        s.backButton = back.AddComponent<BasicButton>();
        UIKit.Plain("Arrow", back.transform, "\u2190", UIKit.ArrowSize, UIKit.Charcoal).rectTransform.Stretch();

        // the small settings window, right of the back arrow
        SettingsScreens.Gear(top.transform, SettingsScreens.Small).gameObject.GetComponent<RectTransform>()!
            .Anchor(new Vector2(0, 0.5f), new Vector2(120, 120), new Vector2(170, -10), new Vector2(0, 0.5f));

        var fillRect = Panel("ProgressFill", track.transform, UIKit.Progress);
        fillRect.Stretch();
        s.progressBar = fillRect.gameObject.GetComponent<Image>()!;
        // Filled draws just the fillAmount share of the image, so progress changes need no layout
        // work.
        s.progressBar.type = ImageType.Filled;
        s.progressBar.fillAmount = 0;

        s.progressText = UIKit.Plain("ProgressText", top.transform, "", UIKit.ProgressSize, UIKit.Charcoal);
        s.progressText.alignment = TextAnchor.MiddleRight;
        var textRect = s.progressText.rectTransform;
        textRect.anchorMin = textRect.anchorMax = new Vector2(1, 0.5f);
        textRect.pivot = new Vector2(1, 0.5f);
        textRect.sizeDelta = new Vector2(200, 80);
        textRect.anchoredPosition = new Vector2(-40, -10);

        var bottom = Panel("BottomBar", canvasObject.transform, BarColor);
        bottom.anchorMin = new Vector2(0, 0);
        bottom.anchorMax = new Vector2(1, 0);
        bottom.pivot = new Vector2(0.5f, 0);
        // The tall height, used until PaintingLayout.Apply first runs and sets the one for the
        // window's shape.
        bottom.sizeDelta = new Vector2(0, BottomBarHeight);

        s.powerUps = PowerUpView.BuildStrip(bottom.transform, PowerUpStripHeight);

        var paletteObject = new GameObject("Palette", bottom.transform);
        s.palette = paletteObject.AddComponent<RectTransform>();
        s.palette.Stretch();
        // Takes the strip's height off the top of the palette alone: it becomes 124 shorter, and
        // the shift of 62 down on the next line brings its lower edge back to the foot of the bar.
        // In a bar of 380 it covers 0 to 256. A wide window stretches it over the whole bar, as
        // the strip moves to the right column.
        s.palette.sizeDelta = new Vector2(0, -PowerUpStripHeight);
        s.palette.anchoredPosition = new Vector2(0, -PowerUpStripHeight / 2);
        var grid = paletteObject.AddComponent<GridLayoutGroup>();
        // Starting values only. PaletteLayout replaces the padding, columns and cell size whenever
        // the number of active buttons or the palette's size changes, and keeps at least its own
        // margin of 24.
        grid.padding = new RectOffset(24, 24, 24, 24);
        paletteObject.AddComponent<PaletteLayout>();

        s.adBubble = BubbleAd.Build(bottom.transform);
        s.tutorial = BuildTutorial(canvasObject.transform, out var hints);

        // The pad's focus: the board's cell cursor, and above the board's top row the bar's buttons.
        var keys = DialogKeys.Of(canvasObject);
        keys.menu = true;
        var boardFocus = new GameObject("BoardFocus", canvasObject.transform);
        boardFocus.AddComponent<RectTransform>().Stretch();
        // It spans the whole canvas, so it goes behind all its siblings, the board's target
        // included, and not over the controls built before it.
        boardFocus.transform.SetAsFirstSibling();
        s.boardFocus = boardFocus.AddComponent<BoardPadFocus>();

        // PaintingLayout uses these references without null checks every frame, so each must be
        // set before its first Update.
        s.layout = canvasObject.AddComponent<PaintingLayout>();
        s.layout.top = top;
        s.layout.bottom = bottom;
        s.layout.palette = s.palette;
        s.layout.strip = s.powerUps.gameObject.GetComponent<RectTransform>()!;
        s.layout.leftBackdrop = leftBackdrop;
        s.layout.rightBackdrop = rightBackdrop;
        s.layout.countsBackdrop = countsBackdrop.gameObject.GetComponent<Image>()!;
        // The order here is the order in the wide window's column, from the top down. With three
        // buttons, Apply places them at +1, 0 and -1 spacings from the middle, so paintAllColor is
        // highest and paintBombColor lowest.
        s.layout.powerUpButtons = new[] { s.powerUps.paintAllColor, s.powerUps.paintFloodColor, s.powerUps.paintBombColor }
            .Select(b => b.gameObject.GetComponent<RectTransform>()!).ToArray();
        s.layout.bubble = s.adBubble.gameObject.GetComponent<RectTransform>()!;
        s.layout.hints = hints;
        // Placed beside the left backdrop under the canvas, not inside it, and created later so
        // that it is drawn over it. PaintingLayout sizes it and shows it once no hint is active.
        var overview = UIKit.Panel("Overview", leftBackdrop.transform.parent!, Color.white, stretch: false);
        overview.raycastTarget = false;
        overview.gameObject.SetActive(false);
        s.layout.overview = overview;
        // Has to follow all placing above. The positions recorded now are what a tall window gets
        // back, so a palette, strip, bubble, power-up button or hint moved after this call would
        // return to its earlier place at the next tall layout.
        s.layout.CaptureTallLayout();
    }

    /// <summary>The tutorial's hints, hidden, under the counts; the first one's pointer marks colour 1.</summary>
    private static TutorialManager BuildTutorial(Transform canvas, out RectTransform[] hints)
    {
        var go = new GameObject("Tutorial", canvas);
        go.AddComponent<RectTransform>().Stretch();
        var tutorial = go.AddComponent<TutorialManager>();
        // The index is the step number, shared by the text key, the panel and its rect. Adding or
        // reordering keys must keep TutorialManager.FinishedHint on the closing hint, and the
        // pointer below belongs to index 0.
        string[] keys = { "Tutorial_Pick", "Tutorial_Find", "Tutorial_Paint", "Tutorial_Pan", "Tutorial_Done" };
        tutorial.tutorialSteps = new GameObject[keys.Length];
        hints = new RectTransform[keys.Length];
        for (int i = 0; i < keys.Length; i++)
        {
            var hint = UIKit.Panel("Step" + i, go.transform, UIKit.Banner, stretch: false);
            // Only the finishing hint takes the pointer, because a tap dismisses it. The others
            // let presses through, so the player can reach the board underneath while reading.
            hint.raycastTarget = i == TutorialManager.FinishedHint;
            hints[i] = hint.gameObject.GetComponent<RectTransform>()!;
            // The tall place: centred, with its top 250 units below the window's top. In a wide
            // window PaintingLayout changes both size and anchors to fit the left column.
            hints[i].Anchor(new Vector2(0.5f, 1), new Vector2(760, 100), new Vector2(0, -TopBarHeight - 80), new Vector2(0.5f, 1));
            var text = UIKit.Label("Text", hint.transform, keys[i], UIKit.BodySize, Color.white);
            text.raycastTarget = false;
            // Gives the prompt a second text key for pad play, such as "Tutorial_Pick_Pad". The
            // finishing hint has no such variant.
            if (i != TutorialManager.FinishedHint) DevicePrompt.On(text.GetComponent<LocalizedText>()!, keys[i] + "_Pad");
            var textRect = text.gameObject.GetComponent<RectTransform>()!;
            textRect.Stretch();
            // Leaves 20 units free at each side of the text and 8 above and below.
            textRect.sizeDelta = new Vector2(-40, -16);
            tutorial.tutorialSteps[i] = hint.gameObject;
            hint.gameObject.SetActive(false);
        }
        // a tap puts the finishing hint away
        tutorial.tutorialSteps[TutorialManager.FinishedHint].AddComponent<BasicButton>().onClick += tutorial.HideFinishedHint;

        // A child of the first hint, so it appears and disappears with it.
        var pointer = new GameObject("Pointer", tutorial.tutorialSteps[0].transform);
        // No size, so that its position is a single point to aim at; the hand is placed relative
        // to that point.
        pointer.AddComponent<RectTransform>().sizeDelta = Vector2.Zero;
        var hand = UIKit.Plain("Hand", pointer.transform, "\u25BC", 72, UIKit.Accent);
        hand.raycastTarget = false;
        // Lifts the down arrow 90 units above the point, so that it indicates the target without
        // covering it.
        hand.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(100, 100), new Vector2(0, 90));
        tutorial.pointers = new[] { pointer };
        return tutorial;
    }

    /// <summary>
    /// Returns the rect, since callers set the anchors themselves; those that need the image, such
    /// as the progress fill, fetch it from the game object.
    /// </summary>
    private static RectTransform Panel(string name, Transform parent, Color color) =>
        UIKit.Panel(name, parent, color, stretch: false).rectTransform;

    /// <summary>A palette button: swatch with its number, painted-fraction bar, highlight ring and find button.</summary>
    public static Template ColorButtonTemplate() => new("ColorButton", go =>
    {
        var cb = go.AddComponent<ColorButton>();
        var rect = go.AddComponent<RectTransform>();
        // Only a first size: the palette's grid sets the real one, up to 150 units. That is why
        // most parts below are anchored by fractions of the button and scale with it.
        rect.sizeDelta = new Vector2(120, 120);
        cb.button = go.AddComponent<BasicButton>();
        cb.button.canMakeSound = false;

        var swatch = new GameObject("Swatch", go.transform);
        var swatchRect = swatch.AddComponent<RectTransform>();
        // A square of 0.76 of the button, 114 units in a cell of 150. The space left under it
        // holds the painted-fraction bar, from 0.04 to 0.12 of the height.
        swatchRect.anchorMin = new Vector2(0.12f, 0.2f);
        swatchRect.anchorMax = new Vector2(0.88f, 0.96f);
        swatchRect.sizeDelta = Vector2.Zero;
        cb.colorImg = swatch.AddComponent<Image>();
        cb.colorImg.sprite = BoardSprites.Round;

        // Same rect as the swatch, drawn over its edge: near-white colours stay visible on the white bar.
        var outline = new GameObject("Outline", go.transform);
        var outlineRect = outline.AddComponent<RectTransform>();
        outlineRect.anchorMin = swatchRect.anchorMin;
        outlineRect.anchorMax = swatchRect.anchorMax;
        outlineRect.sizeDelta = Vector2.Zero;
        var outlineImage = outline.AddComponent<Image>();
        outlineImage.sprite = BoardSprites.Outline;
        outlineImage.color = SwatchOutline;
        // Parts laid over the swatch ignore the pointer, so a press goes to what lies under them.
        outlineImage.raycastTarget = false;

        // Made before the number, which is its sibling, so the number is drawn on top and stays
        // readable. It is inactive until a pattern is wanted.
        var pattern = new GameObject("Pattern", swatch.transform);
        pattern.AddComponent<RectTransform>().Stretch();
        cb.pattern = pattern.AddComponent<Image>();
        cb.pattern.raycastTarget = false;
        pattern.SetActive(false);

        cb.colorID = UIKit.Plain("Number", swatch.transform, "", UIKit.ButtonSize, Color.white);
        cb.colorID.rectTransform.Stretch();

        var barBack = new GameObject("CounterTrack", go.transform);
        var barRect = barBack.AddComponent<RectTransform>();
        barRect.anchorMin = new Vector2(0.15f, 0.04f);
        barRect.anchorMax = new Vector2(0.85f, 0.12f);
        barRect.sizeDelta = Vector2.Zero;
        barBack.AddComponent<Image>().color = UIKit.BarTrack;
        var bar = new GameObject("Counter", barBack.transform);
        bar.AddComponent<RectTransform>().Stretch();
        cb.colorCounter = bar.AddComponent<Image>();
        cb.colorCounter.type = ImageType.Filled;
        cb.colorCounter.color = UIKit.Counter;

        var active = new GameObject("Selected", go.transform);
        var activeRect = active.AddComponent<RectTransform>();
        // Centred on the swatch, both having their middle at 0.5 across and 0.58 up, and larger
        // all round. The top anchor of 1.03 lets the ring rise slightly above the button's own
        // rect.
        activeRect.anchorMin = new Vector2(0.04f, 0.13f);
        activeRect.anchorMax = new Vector2(0.96f, 1.03f);
        activeRect.sizeDelta = Vector2.Zero;
        var ring = active.AddComponent<Image>();
        ring.sprite = BoardSprites.Ring;
        ring.color = UIKit.Charcoal;
        ring.raycastTarget = false;
        // Switching this one object shows or hides the ring and the find button together, because
        // the find button is its child.
        cb.activeGO = active;

        var find = new GameObject("Find", active.transform);
        var findRect = find.AddComponent<RectTransform>();
        findRect.anchorMin = findRect.anchorMax = new Vector2(0.92f, 0.92f);
        // A fixed size, unlike the fractional parts, so it stays 46 units however small the
        // palette's cells become.
        findRect.sizeDelta = new Vector2(46, 46);
        var findImage = find.AddComponent<Image>();
        findImage.sprite = BoardSprites.Round;
        findImage.color = UIKit.Charcoal;
        UIKit.Plain("Label", find.transform, "?", UIKit.CaptionSize - 2, Color.white).rectTransform.Stretch();
        cb.buttonFind = find.AddComponent<BasicButton>();
        active.SetActive(false);

        cb.animator = go.AddComponent<Animator>();
        // Sets the scale back to full, which undoes the shrinking left by Out.
        var idle = new AnimatorState("Idle", 0f, _ => go.transform.localScale = Vector3.One);
        var outState = new AnimatorState("Out", 0.25f, t =>
        {
            // Starts at full size, the same as Idle, so there is no jump; at t = 1 the factor is
            // 0.85.
            float k = 1f - 0.15f * t;
            go.transform.localScale = new Vector3(k, k, 1);
        });
        // The tick replaces the number only once the shrinking has ended. Idle restores the scale
        // but not this text, so a button used again needs its number written anew.
        outState.onEnd = () => cb.colorID.text = "\u2713";
        cb.animator.AddState(idle);
        cb.animator.AddState(outState);
        cb.animator.AddTrigger(null, "Out", "Out");
        cb.animator.Play("Idle");
    });
}
