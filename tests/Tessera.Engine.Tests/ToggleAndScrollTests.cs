/*
 * Drives toggles, scroll views and a scrollbar with simulated mouse input and checks the state
 * they end in. Each test adds its controls to the shared canvas, and Click and Drag feed input
 * while stepping the host, so that each change gets a frame of its own. Input positions are screen
 * pixels with y running down from the top, whereas anchored positions run up. The canvas has no
 * scaler, and one of its units is one pixel here.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests;

public class ToggleAndScrollTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host is there when the canvas
    /// object is made.
    /// </summary>
    private readonly HeadlessHost host = new(540, 960);
    private readonly GameObject canvas;

    public ToggleAndScrollTests()
    {
        canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The pointer stays at this point after the release, which the wheel tests rely on to choose
    /// what the wheel acts on.
    /// </summary>
    private void Click(float x, float y)
    {
        host.Input.Press(x, y);
        host.Step();
        host.Input.Release();
        host.Step();
    }

    [Fact]
    public void AGroupKeepsOneToggleOnAndShowsItsGraphic()
    {
        var group = canvas.AddComponent<ToggleGroup>();
        var toggles = new List<Toggle>();
        var changes = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            var go = new GameObject("t" + i, canvas.transform);
            // Toggle i is 100 wide and centred at x = 100 + 150 * i, so toggle 1 spans 200 to 300
            // and a click at 250 hits its middle.
            go.AddComponent<Image>().rectTransform.Anchor(new Vector2(0, 0), new Vector2(100, 100), new Vector2(100 + 150 * i, 100), new Vector2(0.5f, 0.5f));
            var toggle = go.AddComponent<Toggle>();
            toggle.graphic = new GameObject("tick", go.transform);
            toggle.graphic.SetActive(false);
            toggle.group = group;
            // A for loop has one i for all its passes, so a handler that captured it would report
            // 3; n is new in each pass.
            int n = i;
            toggle.onValueChanged += v => changes.Add($"{n}:{v}");
            toggles.Add(toggle);
        }
        toggles[0].isOn = true;
        Click(250, 960 - 100);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.graphic!.activeSelf));
        Assert.Same(toggles[1], group.ActiveToggle());
        // Clicking the toggle that is on leaves it on and raises no change, so the list below
        // still ends with the first click.
        Click(250, 960 - 100);
        Assert.True(toggles[1].isOn);
        Assert.Equal(new[] { "0:True", "0:False", "1:True" }, changes);

        // With no group, nothing keeps the last toggle on; it works without a graphic too.
        var lone = new GameObject("lone", canvas.transform).AddComponent<Toggle>();
        lone.SetIsOnWithoutNotify(true);
        lone.isOn = false;
        Assert.False(lone.isOn);
    }

    /// <summary>
    /// Builds a 400 x 400 view in the middle of the 540 x 960 screen, covering x 70 to 470 and y
    /// 280 to 680. The content hangs from the view's top-left corner and is 1000 high, so its Y can
    /// run from 0 to 1000 - 400 = 600.
    /// </summary>
    private (ScrollRect scroll, RectTransform content) MakeScroll()
    {
        var view = new GameObject("view", canvas.transform);
        view.AddComponent<Image>().rectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(400, 400));
        var scroll = view.AddComponent<ScrollRect>();
        var content = new GameObject("content", view.transform).AddComponent<RectTransform>();
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0, 1);
        content.sizeDelta = new Vector2(400, 1000);
        scroll.content = content;
        return (scroll, content);
    }

    [Fact]
    public void DraggingMovesTheContentWithinItsBoundsAndGlidesAfterRelease()
    {
        var (scroll, content) = MakeScroll();
        host.Input.Press(270, 480);
        host.Step();
        host.Input.Move(270, 380);
        host.Step();
        Assert.Equal(100, content.anchoredPosition.Y, 3);

        // Another 80 pixels up gives the content speed just before the release; it then has to
        // glide past its release position without going beyond 600.
        host.Input.Move(270, 300);
        host.Step();
        host.Input.Release();
        host.Step();
        float released = content.anchoredPosition.Y;
        host.StepSeconds(2f);
        Assert.True(content.anchoredPosition.Y > released);
        Assert.True(content.anchoredPosition.Y <= 600);
        Assert.Equal(new Vector2(0, 600), scroll.ScrollRange());

        scroll.ScrollBy(new Vector2(0, -5000));
        Assert.Equal(0, content.anchoredPosition.Y);
    }

    [Fact]
    public void TheWheelScrollsOnlyOverTheView()
    {
        var (_, content) = MakeScroll();
        // Puts the pointer at x = 500, to the right of the view's edge at 470.
        Click(500, 900);
        host.Input.Scroll(-2);
        host.Step();
        Assert.Equal(0, content.anchoredPosition.Y);

        Click(270, 480);
        host.Input.Scroll(-2);
        host.Step();
        Assert.Equal(160, content.anchoredPosition.Y, 3);
    }

    [Fact]
    public void TheWheelOverAPopupDrawnAboveTheViewLeavesTheViewAlone()
    {
        var (_, content) = MakeScroll();
        var popups = new GameObject("popups");
        popups.AddComponent<Canvas>().sortingOrder = 500;
        var card = new GameObject("card", popups.transform).AddComponent<Image>();
        card.rectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(300, 300));
        // The card covers x 120 to 420 and y 330 to 630, so the pointer is over it and the wheel
        // goes no further, though the card handles no scrolling.
        Click(270, 480);
        host.Input.Scroll(-2);
        host.Step();
        Assert.Equal(0, content.anchoredPosition.Y);

        // a gap in the view, where its own background shows, still scrolls it
        card.gameObject.SetActive(false);
        // The row takes only y 280 to 380, so the pointer, still at 480, hits the view's own
        // Image.
        var row = new GameObject("row", content.transform).AddComponent<Image>();
        row.rectTransform.Anchor(new Vector2(0, 1), new Vector2(400, 100), Vector2.Zero, new Vector2(0, 1));
        host.Input.Scroll(-2);
        host.Step();
        Assert.Equal(160, content.anchoredPosition.Y, 3);
    }

    [Theory]
    [InlineData(1000f, 160f, 0f)] // the inner list can move: it takes the wheel, the page stays
    [InlineData(100f, 0f, 160f)]  // the inner list fits: the wheel goes on to the page
    public void The_wheel_over_a_list_in_a_page_moves_the_innermost_view_that_can_move(float innerHeight, float innerMoved, float pageMoved)
    {
        var (_, page) = MakeScroll();
        var listView = new GameObject("list", page.transform);
        listView.AddComponent<Image>().rectTransform.Anchor(new Vector2(0, 1), new Vector2(400, 200), Vector2.Zero, new Vector2(0, 1));
        var list = listView.AddComponent<ScrollRect>();
        var items = new GameObject("items", listView.transform).AddComponent<RectTransform>();
        items.anchorMin = items.anchorMax = items.pivot = new Vector2(0, 1);
        // Against the 200 high list view, 1000 leaves 800 to scroll and 100 leaves nothing.
        items.sizeDelta = new Vector2(400, innerHeight);
        list.content = items;
        new GameObject("item", items.transform).AddComponent<Image>().rectTransform.Stretch();

        // This point is 50 pixels below the list's top, so it lies on the item even when the item
        // is only 100 high.
        Click(200, 330);
        host.Input.Scroll(-2);
        host.Step();
        Assert.Equal(innerMoved, items.anchoredPosition.Y, 3);
        Assert.Equal(pageMoved, page.anchoredPosition.Y, 3);
    }

    /// <summary>A page (vertical) holding a sideways row whose content is a wide button.</summary>
    private (RectTransform page, RectTransform row, Scrollbar bar, Func<int> clicks) MakeNested()
    {
        var (pageScroll, page) = MakeScroll();
        var rowView = new GameObject("row", page.transform);
        rowView.AddComponent<Image>().rectTransform.Anchor(new Vector2(0, 1), new Vector2(400, 200), Vector2.Zero, new Vector2(0, 1));
        var rowScroll = rowView.AddComponent<ScrollRect>();
        rowScroll.vertical = false;
        rowScroll.horizontal = true;
        var row = new GameObject("strip", rowView.transform).AddComponent<RectTransform>();
        row.anchorMin = row.anchorMax = row.pivot = new Vector2(0, 1);
        row.sizeDelta = new Vector2(1200, 200);
        rowScroll.content = row;
        int clicked = 0;
        var item = new GameObject("item", row.transform);
        item.AddComponent<Image>().rectTransform.Stretch();
        item.AddComponent<Button>().onClick.AddListener(() => clicked++);
        var barObject = new GameObject("bar", page.transform);
        var track = barObject.AddComponent<Image>();
        // Sits right under the 200 high row, at screen y 480 to 500 while the page is unscrolled.
        track.rectTransform.Anchor(new Vector2(0, 1), new Vector2(400, 20), new Vector2(0, -200), new Vector2(0, 1));
        var bar = barObject.AddComponent<Scrollbar>();
        bar.scrollRect = rowScroll;
        bar.track = track;
        bar.handle = new GameObject("handle", barObject.transform).AddComponent<RectTransform>();
        _ = pageScroll;
        // The count goes out through a function because a plain int would be copied while still 0.
        return (page, row, bar, () => clicked);
    }

    private void Drag(float x, float y, float dx, float dy)
    {
        host.Input.Press(x, y);
        host.Step();
        // Four equal moves, one per frame, make the drag gradual: 100 pixels become steps of 25.
        for (int i = 1; i <= 4; i++)
        {
            host.Input.Move(x + dx * i / 4, y + dy * i / 4);
            host.Step();
        }
        host.Input.Release();
        host.Step();
    }

    [Fact]
    public void A_row_in_a_page_scrolls_sideways_and_hands_up_and_down_drags_to_the_page_and_a_drag_clicks_nothing()
    {
        var (page, row, _, clicks) = MakeNested();
        host.Step();
        // The row's top-left corner sits at the view's, 70 px from the left and 280 from the top.
        Drag(200, 330, -100, 0);
        Assert.True(row.anchoredPosition.X < -90);
        Assert.Equal(0, page.anchoredPosition.Y, 3);

        Drag(200, 330, 0, -100);
        Assert.True(page.anchoredPosition.Y > 90);

        // The first drag also ended over the button, so a release there is not enough for a click
        // once the press has dragged a view.
        Assert.Equal(0, clicks());
        // The button went up with the page, so the same spot on it is now that much higher on the
        // screen.
        Click(200, 330 - page.anchoredPosition.Y);
        Assert.Equal(1, clicks());
    }

    [Fact]
    public void The_wheel_scrolls_the_page_and_with_shift_the_row_and_a_press_on_the_bar_moves_the_row()
    {
        var (page, row, bar, _) = MakeNested();
        Click(200, 330);
        host.Input.Scroll(-1);
        host.Step(2);
        // The row scrolls only sideways, so a plain wheel turn passes on to the page that holds
        // it.
        Assert.Equal(0, row.anchoredPosition.X, 3);
        Assert.True(page.anchoredPosition.Y > 0);

        host.Input.KeyDown(Tessera.Engine.Input.KeyCode.LeftShift);
        float pageY = page.anchoredPosition.Y;
        host.Input.Scroll(-1);
        host.Step(2);
        host.Input.KeyUp(Tessera.Engine.Input.KeyCode.LeftShift);
        Assert.True(row.anchoredPosition.X < 0);
        Assert.Equal(pageY, page.anchoredPosition.Y, 3);

        // A press on the bar moves the row to that point of its range.
        Click(70 + 390, 280 + 210 - pageY);
        // The press is 390 along a 400 wide track, which is 0.975 of its length; pageY is
        // subtracted from its y because the bar moves with the page.
        Assert.True(bar.value > 0.9f);
        Assert.Equal(pageY, page.anchoredPosition.Y, 3);
    }
}
