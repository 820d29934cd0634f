/*
 * Checks the UI layer from layout to input: canvas scaling, rects from anchors, hit tests, image
 * fill, clicks, gestures, drags, wheel events and layout groups. Tests build their tree with
 * MakeCanvas and Element, then either read rects and hit tests or feed input and step the host.
 * Small recorder components placed on the objects list the events that reach them, and those lists
 * are compared with the expected ones. Canvas coordinates run up from the bottom-left corner,
 * screen coordinates down from the top-left. CanvasScalerTests works on a scaler alone, with no
 * host or canvas.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests;

public class UITests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// The default reference of 1080 x 1920 gives scale 0.5 on the 540 x 960 host. Tests that feed
    /// input pass 540 x 960, so that one unit is one pixel and pointer positions can be read
    /// straight off the layout.
    /// </summary>
    private static Canvas MakeCanvas(float match = 0, Vector2? reference = null)
    {
        var go = new GameObject("canvas");
        var canvas = go.AddComponent<Canvas>();
        var scaler = go.AddComponent<CanvasScaler>();
        scaler.referenceResolution = reference ?? new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = match;
        return canvas;
    }

    /// <summary>
    /// T has to leave a RectTransform on the object, because one is looked up right after T is
    /// added and the ! does no null check. No pivot is passed, and the rects expected below show
    /// that it then equals the anchor: an element anchored to the bottom edge grows up from it.
    /// </summary>
    private static T Element<T>(string name, Transform parent, Vector2 anchor, Vector2 size, Vector2? pos = null) where T : Component, new()
    {
        var go = new GameObject(name, parent);
        var c = go.AddComponent<T>();
        go.GetComponent<RectTransform>()!.Anchor(anchor, size, pos);
        return c;
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]     // same aspect: half size either way
    [InlineData(1080, 1080, 0f, 1f)]     // match width
    [InlineData(1080, 1080, 1f, 0.5625f)]// match height: 1080 / 1920
    [InlineData(1080, 1080, 0.5f, 0.75f)]// geometric blend of 1 and 0.5625
    public void ScalerMatchesWidthHeightOrBetween(int w, int h, float match, float expected)
    {
        host.Resize(w, h);
        var canvas = MakeCanvas(match);
        // Halfway between 1 and 0.5625 is the square root of their product, 0.75, where a plain
        // average would give 0.78125.
        Assert.Equal(expected, canvas.scaleFactor, 4);
        // The canvas measures the screen in its own units: 1080 / 0.75 = 1440 for the blended
        // case.
        Assert.Equal(w / expected, canvas.size.X, 2);
    }

    [Fact]
    public void HitTestFindsControlsByScreenPointAndIgnoresHiddenOrNonTargets()
    {
        var canvas = MakeCanvas();  // 540 x 960 screen: canvas 1080 x 1920, scale 0.5
        // A bottom bar 1080 x 200 units anchored to the bottom edge: screen y from 860 to 960.
        var bar = Element<Image>("bar", canvas.transform, new Vector2(0.5f, 0), new Vector2(1080, 200));
        var label = Element<Text>("label", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(400, 100));
        label.text = "Not a target";

        Assert.True(EventSystem.IsPointerOverUI(new Vector2(270, 900)));
        // 861 and 859 lie on either side of the bar's top edge at 860, so a wrong scale or a
        // flipped y would show.
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(0, 861)));
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(270, 859)));
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(270, 480))); // text does not catch by default

        bar.gameObject.SetActive(false);
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(270, 900)));
        // Shown again first, so that only raycastTarget can explain the next miss.
        bar.gameObject.SetActive(true);
        bar.raycastTarget = false;
        Assert.False(EventSystem.IsPointerOverUI(new Vector2(270, 900)));
    }

    [Fact]
    public void RectsFollowAnchorsPivotAndParent()
    {
        var canvas = MakeCanvas();
        var top = Element<Image>("top", canvas.transform, new Vector2(0.5f, 1), new Vector2(1080, 300));
        // The top edge of the canvas is at 1920 and the pivot sits on it, so the rect starts 1920
        // - 300 = 1620 up from the bottom.
        Assert.Equal(new Rect(0, 1620, 1080, 300), top.rectTransform.GetCanvasRect());
        Assert.Equal(300, top.rectTransform.rect.height);
        var inner = Element<Image>("inner", top.transform, new Vector2(0, 0), new Vector2(100, 50), new Vector2(10, 20));
        Assert.Equal(new Rect(10, 1640, 100, 50), inner.rectTransform.GetCanvasRect());
        // The y axis turns over, so the rect's upper edge becomes its screen y: (1920 - 1690) *
        // 0.5 = 115, and sizes are halved.
        var screen = canvas.CanvasToScreen(inner.rectTransform.GetCanvasRect());
        Assert.Equal(new Rect(5, 115, 50, 25), screen);
    }

    [Theory]
    [InlineData(0.25f, 0, 0f, 25f)]
    [InlineData(0.25f, 1, 75f, 25f)]
    [InlineData(1.5f, 0, 0f, 100f)]   // clamped to 1
    [InlineData(-1f, 0, 0f, 0f)]      // clamped to 0
    public void HorizontalFillShowsThatFractionFromItsOrigin(float amount, int origin, float x, float width)
    {
        var canvas = MakeCanvas(reference: new Vector2(540, 960));
        var bar = Element<Image>("progress", canvas.transform, new Vector2(0, 0), new Vector2(100, 10));
        bar.type = ImageType.Filled;
        bar.fillOrigin = origin;
        bar.fillAmount = amount;
        var visible = bar.GetVisibleRect();
        // Origin 0 fills from the left and 1 from the right, where a quarter of 100 begins at 100
        // - 25 = 75.
        Assert.Equal(x, visible.x, 4);
        Assert.Equal(width, visible.width, 4);
        Assert.Equal(10, visible.height, 4);
    }

    /// <summary>
    /// Placed on the page, not on its button, to show that a press taken by a child is heard
    /// further up.
    /// </summary>
    private sealed class GestureLog : MonoBehaviour, IPointerGestureHandler
    {
        public readonly List<PointerGestureData> heard = new();
        public void OnPointerGesture(PointerGestureData e) => heard.Add(e);
    }

    [Fact]
    public void A_page_hears_every_press_that_began_on_it_even_one_its_button_took_and_none_that_began_elsewhere()
    {
        var canvas = MakeCanvas(reference: new Vector2(540, 960));
        var page = Element<Image>("page", canvas.transform, new Vector2(0.5f, 1), new Vector2(540, 480)); // the top half
        var log = page.gameObject.AddComponent<GestureLog>();
        var button = Element<Button>("button", page.transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        button.gameObject.AddComponent<Image>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);

        // Began on the button, dragged off the page: the button clicks nothing, the page hears the whole press.
        host.Input.Press(270, 240);
        host.Step();
        host.Input.Move(20, 700);
        host.Step();
        host.Input.Release();
        host.Step();
        // The press, move and release make one entry, which holds both the first and the last
        // position.
        var drag = Assert.Single(log.heard);
        Assert.Equal((new Vector2(270, 240), new Vector2(20, 700), 0), (drag.startPosition, drag.position, drag.pointerId));
        Assert.Equal(0, clicks);

        // A tap on the button: it clicks, and the page hears that press too.
        host.Input.Press(270, 240);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Equal(1, clicks);
        Assert.Equal(2, log.heard.Count);
        Assert.True(log.heard[1].startTime >= drag.startTime);

        // Began below the page, released on it: not the page's.
        host.Input.Press(270, 700);
        host.Step();
        host.Input.Move(270, 100);
        host.Step();
        host.Input.Release();
        host.Step();
        // The release was over the page, but where the press began decides, and y = 700 is below
        // the page's edge at 480.
        Assert.Equal(2, log.heard.Count);
    }

    [Fact]
    public void ButtonClicksWhenPressAndReleaseAreOnItAndHandlersRunInOrder()
    {
        var canvas = MakeCanvas(reference: new Vector2(540, 960));
        var button = Element<Button>("select", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100));
        button.gameObject.AddComponent<Image>();
        var calls = new List<string>();
        button.onClick.AddListener(() => calls.Add("old"));
        button.onClick.RemoveAllListeners();
        button.onClick.AddListener(() => calls.Add("select"));
        button.onClick.AddListener(() => calls.Add("tutorial"));

        host.Input.Press(270, 480);
        host.Step();
        Assert.Empty(calls);            // a press alone is no click
        // The button covers x 220 to 320 and y 430 to 530, so this small move stays on it and the
        // release still clicks.
        host.Input.Move(280, 470);
        host.Input.Release(frame: null);
        host.Step(2);
        Assert.Equal(new[] { "select", "tutorial" }, calls);

        calls.Clear();
        host.Input.Press(270, 480);     // press on it, slide off, release: no click
        host.Step();
        host.Input.Move(10, 10);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Empty(calls);

        button.interactable = false;
        host.Input.Press(270, 480);
        host.Step();
        host.Input.Release();
        host.Step();
        Assert.Empty(calls);
        Assert.True(EventSystem.IsPointerOverUI(new Vector2(270, 480))); // still a UI control for hit tests
    }

    /// <summary>Notes every pointer event it gets.</summary>
    private sealed class Recorder : MonoBehaviour, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerMoveHandler
    {
        /// <summary>
        /// Each entry is the kind of event and its X, in order of arrival; Y is left out because
        /// the test moves the pointer along y = 480.
        /// </summary>
        public readonly List<string> seen = new();
        public void OnPointerDown(PointerEventData e) => seen.Add($"down {e.position.X}");
        public void OnDrag(PointerEventData e) => seen.Add($"drag {e.position.X}");
        public void OnPointerUp(PointerEventData e) => seen.Add($"up {e.position.X}");
        public void OnPointerMove(PointerEventData e) => seen.Add($"move {e.position.X}");
    }

    /// <summary>A desktop mouse that hovers: its position counts with no button held.</summary>
    private sealed class Mouse : Tessera.Engine.Input.IInputSource
    {
        public Vector2 at;
        public bool left;
        /// <summary>Notches for the next poll only.</summary>
        public float wheel;
        /// <summary>
        /// Position and button are states and are written on each poll. The wheel is an amount, so
        /// it is cleared once handed over; otherwise one turn would scroll again in each later
        /// frame.
        /// </summary>
        public void Poll(Tessera.Engine.Input.InputFrame frame, int frameCount)
        {
            frame.mousePosition = at;
            frame.mouseButtons[0] = left;
            frame.wheel = wheel;
            wheel = 0;
        }
    }

    private sealed class WheelRecorder : MonoBehaviour, IScrollHandler
    {
        public readonly List<(float x, float notches)> heard = new();
        public void OnScroll(PointerEventData e) => heard.Add((e.position.X, e.scrollDelta.Y));
    }

    [Fact]
    public void TheWheelReachesTheObjectUnderThePointerThroughItsChildrenButNotUnderACover()
    {
        var canvas = MakeCanvas(reference: new Vector2(540, 960));
        var board = Element<Image>("board", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(540, 400)).gameObject.AddComponent<WheelRecorder>();
        Element<Image>("piece", board.transform, new Vector2(0.5f, 0.5f), new Vector2(40, 40));   // no handler of its own
        var top = MakeCanvas(reference: new Vector2(540, 960));
        top.sortingOrder = 5;
        Element<Image>("cover", top.transform, new Vector2(0, 0.5f), new Vector2(200, 400));   // over the board's left edge
        var mouse = new Mouse { at = new(400, 480) };
        host.input.source = mouse;
        host.Step();
        // Moves the mouse and turns the wheel in one frame, so the event carries the new position.
        void Turn(float x, float notches)
        {
            mouse.at = new Vector2(x, 480);
            mouse.wheel = notches;
            host.Step();
        }
        Turn(400, 2);    // on the board
        Turn(270, -1);   // on its child
        Turn(50, 3);     // on the cover: nobody's scroll
        Turn(400, 0);    // no turn, no event
        // The piece has no scroll handler, so its turn climbs to its parent, the board. The cover
        // has none either, but its turn is not handed to what lies beneath it on another canvas.
        Assert.Equal(new[] { (400f, 2f), (270f, -1f) }, board.heard);
    }

    [Fact]
    public void APressDragsItsObjectWhereverItGoesAndMovesOverAnObjectReachIt()
    {
        var canvas = MakeCanvas(reference: new Vector2(540, 960));
        var board = Element<Image>("board", canvas.transform, new Vector2(0.5f, 0.5f), new Vector2(100, 100)).gameObject.AddComponent<Recorder>();
        Element<Image>("piece", board.transform, new Vector2(0.5f, 0.5f), new Vector2(20, 20));   // the press lands on a child
        var mouse = new Mouse { at = new(10, 10) };
        host.input.source = mouse;
        host.Step();
        void Frame(float x, bool left)
        {
            mouse.at = new Vector2(x, 480);
            mouse.left = left;
            host.Step();
        }
        Frame(5, false);        // moving elsewhere: nothing
        Frame(260, false);      // hovering over the board
        Frame(270, true);
        Frame(400, true);       // off the board, still pressed: a drag of the board
        Frame(400, true);       // held still: no drag
        Frame(400, false);
        Frame(500, false);      // off the board, released: nothing
        // At 270 the pointer both moved and was pressed, and the move comes before the down. From
        // then on the press belongs to the board: 400 is outside its 220 to 320, yet it gets the
        // drag and the up, and no plain move.
        Assert.Equal(new[] { "move 260", "move 270", "down 270", "drag 400", "up 400" }, board.seen);
    }

    [Fact]
    public void LayoutPlacesShownChildrenInCreationOrder()
    {
        var canvas = MakeCanvas(reference: new Vector2(540, 960));
        var palette = Element<HorizontalLayoutGroup>("palette", canvas.transform, new Vector2(0, 1), new Vector2(540, 100));
        palette.GetComponent<RectTransform>()!.pivot = new Vector2(0, 1);
        palette.spacing = 10;
        palette.padding = new RectOffset(5, 5, 0, 0);
        // Anchored at zero, the items would start in the palette's bottom-left corner at y = 860;
        // the group overrides that.
        var items = Enumerable.Range(0, 3).Select(i => Element<Image>($"b{i}", palette.transform, Vector2.Zero, new Vector2(50, 80))).ToArray();
        items[1].gameObject.SetActive(false);
        host.Step();
        Assert.Equal(new Rect(5, 880, 50, 80), items[0].rectTransform.GetCanvasRect());
        // The hidden item takes no width and no spacing: 5 + 50 + 10 = 65. Both shown items stand
        // at the palette's top, 960 - 80 = 880.
        Assert.Equal(new Rect(65, 880, 50, 80), items[2].rectTransform.GetCanvasRect());
    }
}

public class CanvasScalerTests
{
    [Theory]
    // screen → scale: the reference 1080x1920 matched halfway; at least 960x1880 units always fit
    [InlineData(540, 960, 0.5f)]        // tall windows keep their usual scale
    [InlineData(400, 900, 0.41667f)]
    [InlineData(1280, 720, 0.38298f)]   // 720 / 1880: the whole card height fits
    [InlineData(360, 960, 0.375f)]      // 360 / 960: the whole card width fits
    public void A_minimum_size_always_fits_and_leaves_roomy_screens_alone(float w, float h, float expected)
    {
        var scaler = new CanvasScaler
        {
            referenceResolution = new Vector2(1080, 1920),
            matchWidthOrHeight = 0.5f,
            minimumSize = new Vector2(960, 1880),
        };
        // The expected scales are the smallest of three numbers: the blend of width and height, w
        // / 960 and h / 1880. For 1280 x 720 the blend is the root of 1.1852 * 0.375, about 0.667,
        // which would leave only 720 / 0.667 = 1080 units of height, so 720 / 1880 = 0.383 wins.
        // For 540 x 960 the limits are 0.5625 and 0.5106, and the blend of 0.5 stands.
        Assert.Equal(expected, scaler.ComputeScale(new Vector2(w, h)), 4);
    }
}
