using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;

namespace Tessera.Engine.UI;

/// <summary>
/// A sideways bar under a <see cref="ScrollRect"/>: its handle shows which part of the content is in
/// view; pressing or dragging on the bar moves the content there, and the wheel over it scrolls
/// sideways. Hidden while everything fits.
/// </summary>
public sealed class Scrollbar : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public ScrollRect? scrollRect { get; set; }
    public RectTransform? handle { get; set; }
    /// <summary>The drawn bar; hidden (and not hit) while everything fits.</summary>
    public Graphic? track { get; set; }

    private int? finger;

    public void OnPointerDown(PointerEventData e)
    {
        finger = e.pointerId;
        MoveTo(e.position);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (finger == e.pointerId) finger = null;
    }

    /// <summary>Fraction of the range scrolled, 0 at the start.</summary>
    public float value
    {
        get
        {
            var range = scrollRect?.ScrollRange().X ?? 0;
            return range <= 0 || scrollRect?.content == null ? 0 : Math.Clamp(-scrollRect.content.anchoredPosition.X / range, 0, 1);
        }
        set
        {
            if (scrollRect?.content == null) return;
            var range = scrollRect.ScrollRange().X;
            var p = scrollRect.content.anchoredPosition;
            scrollRect.content.anchoredPosition = new Vector2(-Math.Clamp(value, 0, 1) * range, p.Y);
        }
    }

    private void MoveTo(Vector2 screen)
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (canvas == null || scrollRect == null) return;
        var bar = gameObject.GetComponent<RectTransform>()!.GetCanvasRect();
        float handleWidth = handle?.size.X ?? 0;
        float free = bar.width - handleWidth;
        if (free <= 0) return;
        float x = canvas.ScreenToCanvas(screen).X - bar.x - handleWidth / 2;
        value = x / free;
    }

    protected internal override void Update()
    {
        if (scrollRect == null) return;
        if (finger is int id)
        {
            foreach (var t in Input.Input.touches)
                if (t.fingerId == id) MoveTo(t.position);
        }
    }

    protected internal override void LateUpdate()
    {
        if (scrollRect?.content == null || handle == null) return;
        var view = scrollRect.gameObject.GetComponent<RectTransform>()!.size.X;
        var total = scrollRect.content.size.X;
        bool fits = total <= view + 0.5f;
        if (track != null) track.enabled = !fits;
        handle.gameObject.SetActive(!fits);
        if (fits) return;
        float width = gameObject.GetComponent<RectTransform>()!.size.X;
        float handleWidth = Math.Max(width * view / total, Math.Min(width, 60));
        handle.anchorMin = handle.anchorMax = handle.pivot = new Vector2(0, 0.5f);
        handle.sizeDelta = new Vector2(handleWidth, handle.sizeDelta.Y);
        handle.anchoredPosition = new Vector2((width - handleWidth) * value, 0);
    }
}
