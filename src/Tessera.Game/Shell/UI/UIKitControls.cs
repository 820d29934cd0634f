using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Shell;

/// <summary>The settings screens' controls: sliders, switches, a drop-down, and cards that fit any window.</summary>
public static partial class UIKit
{
    public static readonly Color Track = new(0.85f, 0.83f, 0.8f);

    /// <summary>Places by fractions of the parent: the rect spans (x0, y0) to (x1, y1), so it grows and shrinks with it.</summary>
    public static RectTransform Span(this Component c, float x0, float y0, float x1, float y1)
    {
        var rect = c.gameObject.GetComponent<RectTransform>() ?? c.gameObject.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(x0, y0);
        rect.anchorMax = new Vector2(x1, y1);
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        return rect;
    }

    /// <summary>A 0..1 slider: a track, its fill and a round handle.</summary>
    public static Slider Slider(string name, Transform parent)
    {
        var track = Panel(name, parent, Track, stretch: false);
        var slider = track.gameObject.AddComponent<Slider>();
        var fill = Panel("Fill", track.transform, Accent);
        fill.type = ImageType.Filled;
        fill.raycastTarget = false;
        var knob = Panel("Handle", track.transform, Accent, stretch: false);
        knob.sprite = BoardSprites.Round;
        knob.raycastTarget = false;
        // a disc on a track about eighteen times as wide as high
        knob.Span(-0.055f, -0.5f, 0.055f, 1.5f);
        var knobRect = knob.gameObject.GetComponent<RectTransform>()!;
        slider.fill = fill;
        slider.handle = knobRect;
        slider.value = 1f;
        return slider;
    }

    /// <summary>An on/off switch: a track that turns the accent colour when on and a knob that slides.</summary>
    public static Switch Switch(string name, Transform parent)
    {
        var track = Panel(name, parent, Track, stretch: false);
        track.sprite = null;
        var knob = Panel("Knob", track.transform, Card, stretch: false);
        knob.sprite = BoardSprites.Round;
        knob.raycastTarget = false;
        var animator = track.gameObject.AddComponent<Animator>();
        // a disc on a track about twice as wide as high
        void Show(float on)
        {
            float x = 0.2f + 0.6f * on;
            knob.Span(x - 0.16f, 0.12f, x + 0.16f, 0.88f);
            track.color = Color.Lerp(Track, Accent, on);
        }
        animator.AddState(new AnimatorState("On", 0.15f, t => Show(t)));
        animator.AddState(new AnimatorState("Off", 0.15f, t => Show(1 - t)));
        animator.AddState(new AnimatorState("On Init", 0.01f, _ => Show(1)));
        animator.AddState(new AnimatorState("Off Init", 0.01f, _ => Show(0)));
        var control = track.gameObject.AddComponent<Switch>();
        control.animator = animator;
        return control;
    }

    /// <summary>A drop-down: a button naming the chosen option that opens the list of all options.</summary>
    public static DropDown DropDown(string name, Transform parent, IReadOnlyList<string> options)
    {
        var header = Button(name, parent, "", () => { }, Muted);
        var drop = header.gameObject.AddComponent<DropDown>();
        drop.caption = Plain("Caption", header.transform, "", ButtonSize, Paper);
        drop.caption.InsideButton();
        header.onClick += drop.ToggleList;

        var list = Panel("List", header.transform, Track, stretch: false);
        var listRect = list.gameObject.GetComponent<RectTransform>()!;
        listRect.anchorMin = new Vector2(0, 0);
        listRect.anchorMax = new Vector2(1, 0);
        listRect.pivot = new Vector2(0.5f, 1);
        listRect.sizeDelta = new Vector2(0, 0);
        drop.list = list.gameObject;
        drop.listRect = listRect;
        for (int i = 0; i < options.Count; i++)
        {
            int number = i;
            var option = Button("Option" + i, list.transform, "", () => drop.Choose(number), Card);
            option.Span(0.02f, 1f - (i + 1f) / options.Count, 0.98f, 1f - (float)i / options.Count).sizeDelta = new Vector2(0, -6);
            Plain("Name", option.transform, options[i], ButtonSize, Ink).InsideButton();
        }
        drop.options = options.ToList();
        list.gameObject.SetActive(false);
        return drop;
    }

    /// <summary>A card of the given design size that shrinks, keeping its shape, to fit its canvas.</summary>
    public static Image FittedCard(Transform parent, float width, float height)
    {
        var card = Panel("Card", parent, Card, stretch: false);
        card.Place(0.5f, 0.5f, width, height);
        card.gameObject.AddComponent<FitToCanvas>().design = new Vector2(width, height);
        return card;
    }
}

/// <summary>
/// Keeps a rect at its design size, or smaller with the same shape when the canvas is smaller; the
/// texts inside shrink by the same factor.
/// </summary>
public sealed class FitToCanvas : MonoBehaviour
{
    private readonly List<(Text text, float size)> texts = new();
    private float shownFactor = 1f;
    public Vector2 design;
    public float margin = 30;
    /// <summary>An extra factor (the open and close animations).</summary>
    public float scale = 1f;

    protected override void Awake() => Fit();
    protected override void LateUpdate() => Fit();

    public void Fit()
    {
        var canvas = GetComponentInParent<Canvas>();
        var rect = GetComponent<RectTransform>();
        if (canvas == null || rect == null || design.X <= 0 || design.Y <= 0) return;
        var room = canvas.size - new Vector2(2 * margin);
        float k = Math.Clamp(Math.Min(room.X / design.X, room.Y / design.Y), 0.2f, 1f);
        rect.sizeDelta = design * k * scale;
        if (k == shownFactor) return;
        if (texts.Count == 0)
            foreach (var t in GetComponentsInChildren<Text>(true)) texts.Add((t, t.fontSize));
        if (texts.Count == 0) return; // built later: the first frame scales them
        foreach (var (t, size) in texts) t.fontSize = size * k;
        shownFactor = k;
    }
}

/// <summary>A list of options behind a button showing the chosen one; choosing closes the list.</summary>
public sealed class DropDown : MonoBehaviour
{
    public List<string> options = new();
    public Text? caption;
    public GameObject? list;
    public RectTransform? listRect;
    private int valueField;

    /// <summary>Raised with the chosen option's number when the player picks one.</summary>
    public event Action<int>? onValueChanged;

    public int value
    {
        get => valueField;
        set
        {
            SetValueWithoutNotify(value);
            onValueChanged?.Invoke(valueField);
        }
    }

    public bool expanded => list != null && list.activeSelf;

    public void SetValueWithoutNotify(int v)
    {
        valueField = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (caption != null) caption.text = options.Count > 0 ? options[valueField] + "  \u25BE" : "";
    }

    internal void ToggleList()
    {
        if (list == null) return;
        bool show = !list.activeSelf;
        if (show && listRect != null) listRect.sizeDelta = new Vector2(0, options.Count * 104);
        // drawn over (and hit before) the controls below it
        if (show) transform.SetAsLastSibling();
        list.SetActive(show);
    }

    public void Choose(int number)
    {
        list?.SetActive(false);
        value = number;
    }

    protected override void OnDisable() => list?.SetActive(false);
}
