using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;

namespace Tessera.Game.Shell;

/// <summary>
/// Shows player notices as a banner above everything (popups and the transition's cover too), each
/// for a few seconds, one after the other.
/// </summary>
public sealed class NoticeBanner : MonoBehaviour, IPlayerNotice
{
    public const int SortingOrder = 2000;
    private const float ShowSeconds = 5f;
    private Text label = null!;
    private GameObject panel = null!;
    private float hideAt;
    private readonly Queue<string> waiting = new();

    /// <summary>The notice on screen, or null.</summary>
    public string? shown => panel.activeSelf ? label.text : null;

    public static NoticeBanner Create(Transform parent)
    {
        var root = UIKit.Canvas("Notice", parent, sortingOrder: SortingOrder);
        var banner = root.AddComponent<NoticeBanner>();
        var back = UIKit.Panel("Panel", root.transform, UIKit.Banner, stretch: false);
        back.raycastTarget = false;
        var rect = back.gameObject.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(0.05f, 0.58f);
        rect.anchorMax = new Vector2(0.95f, 0.76f);
        rect.sizeDelta = Vector2.Zero;
        banner.panel = back.gameObject;
        banner.label = UIKit.Plain("Text", banner.panel.transform, "", UIKit.BodySize - 2, Color.white);
        var textRect = banner.label.gameObject.GetComponent<RectTransform>()!;
        textRect.Stretch();
        textRect.sizeDelta = new Vector2(-40, -20);
        banner.panel.SetActive(false);
        return banner;
    }

    /// <summary>Queues a notice; one already on screen or waiting is not queued again (quick repeated clicks).</summary>
    public void Show(string message)
    {
        if (message == shown || waiting.Contains(message)) return;
        DLog.LogWarning(message);
        waiting.Enqueue(message);
        if (!panel.activeSelf) ShowNext();
    }

    private void ShowNext()
    {
        bool any = waiting.TryDequeue(out string? message);
        if (any) label.text = message!;
        panel.SetActive(any);
        hideAt = Time.time + ShowSeconds;
    }

    protected override void Update()
    {
        if (panel.activeSelf && Time.time >= hideAt) ShowNext();
    }
}
