using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Engine.UI;

/// <summary>
/// A horizontal slider over its own rect: a press sets the value under the pointer and dragging
/// follows the finger until it is lifted. <see cref="fill"/> (a filled image) and <see cref="handle"/>
/// (placed along the track) show the value.
/// </summary>
public sealed class Slider : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    private float valueField;
    private int? finger;

    public float minValue { get; set; }
    public float maxValue { get; set; } = 1f;
    public bool interactable { get; set; } = true;
    public Image? fill { get; set; }
    public RectTransform? handle { get; set; }
    /// <summary>Raised with the new value whenever a press or drag changes it.</summary>
    public event Action<float>? onValueChanged;

    public bool dragging => finger != null;

    public float value
    {
        get => valueField;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue => maxValue > minValue ? (valueField - minValue) / (maxValue - minValue) : 0f;

    internal override void OnAttached()
    {
        if (gameObject.GetComponent<RectTransform>() == null) gameObject.AddComponent<RectTransform>();
    }

    /// <summary>Shows a value without raising <see cref="onValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float v) => Set(v, notify: false);

    public void OnPointerDown(PointerEventData e)
    {
        if (!interactable || !isActiveAndEnabled) return;
        finger = e.pointerId;
        MoveTo(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (finger == e.pointerId) finger = null;
    }

    protected internal override void Update()
    {
        if (finger is not int id) return;
        foreach (var t in Input.Input.touches)
        {
            if (t.fingerId != id) continue;
            MoveTo(t.position);
            return;
        }
        finger = null;
    }

    /// <summary>The value under a screen point (pixels, y down), clamped to the range.</summary>
    public float ValueAt(Vector2 screen)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return valueField;
        var r = gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        if (r.width <= 0) return valueField;
        float t = Math.Clamp((canvas.ScreenToCanvas(screen).X - r.x) / r.width, 0f, 1f);
        return minValue + t * (maxValue - minValue);
    }

    private void MoveTo(Vector2 screen) => value = ValueAt(screen);

    private void Set(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        v = Math.Clamp(v, Math.Min(minValue, maxValue), Math.Max(minValue, maxValue));
        bool changed = v != valueField;
        valueField = v;
        Show();
        if (changed && notify) onValueChanged?.Invoke(v);
    }

    private void Show()
    {
        float t = normalizedValue;
        if (fill != null) fill.fillAmount = t;
        if (handle != null)
        {
            // keeps the handle's anchor span, so a handle sized by fractions of the track keeps its size
            float half = (handle.anchorMax.X - handle.anchorMin.X) / 2f;
            handle.anchorMin = new Vector2(t - half, handle.anchorMin.Y);
            handle.anchorMax = new Vector2(t + half, handle.anchorMax.Y);
            handle.anchoredPosition = Vector2.Zero;
        }
    }
}
