using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Engine.Tests;

public class ToggleAndScrollTests : IDisposable
{
    private readonly HeadlessHost host = new(540, 960);
    private readonly GameObject canvas;

    public ToggleAndScrollTests()
    {
        canvas = new GameObject("canvas");
        canvas.AddComponent<Canvas>();
    }

    public void Dispose() => host.Dispose();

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
            go.AddComponent<Image>().rectTransform.Anchor(new Vector2(0, 0), new Vector2(100, 100), new Vector2(100 + 150 * i, 100), new Vector2(0.5f, 0.5f));
            var toggle = go.AddComponent<Toggle>();
            toggle.graphic = new GameObject("tick", go.transform);
            toggle.graphic.SetActive(false);
            toggle.group = group;
            int n = i;
            toggle.onValueChanged += v => changes.Add($"{n}:{v}");
            toggles.Add(toggle);
        }
        toggles[0].isOn = true;
        Click(250, 960 - 100);
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.isOn));
        Assert.Equal(new[] { false, true, false }, toggles.Select(t => t.graphic!.activeSelf));
        Assert.Same(toggles[1], group.ActiveToggle());
        Click(250, 960 - 100);
        Assert.True(toggles[1].isOn);
        Assert.Equal(new[] { "0:True", "0:False", "1:True" }, changes);

        var lone = new GameObject("lone", canvas.transform).AddComponent<Toggle>();
        lone.SetIsOnWithoutNotify(true);
        lone.isOn = false;
        Assert.False(lone.isOn);
    }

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
        Click(500, 900);
        host.Input.Scroll(-2);
        host.Step();
        Assert.Equal(0, content.anchoredPosition.Y);

        Click(270, 480);
        host.Input.Scroll(-2);
        host.Step();
        Assert.Equal(160, content.anchoredPosition.Y, 3);
    }
}
