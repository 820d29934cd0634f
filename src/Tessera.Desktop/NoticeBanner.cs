/*
 * Builds a hidden text panel on a canvas of its own and shows one message on it at a time. Create
 * has to run first, because it fills the label and panel that Show and Update use. Show wraps the
 * text, reveals the panel and sets a hide time, and Update hides the panel once Time.time reaches
 * it.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Desktop;

/// <summary>Shows player notices as a banner over the screen for a few seconds.</summary>
public sealed class NoticeBanner : MonoBehaviour, IPlayerNotice
{
    private const float ShowSeconds = 5f;
    private Text label = null!;
    private GameObject panel = null!;
    /// <summary>
    /// The Time.time value at which the panel goes; it means something only while the panel is
    /// active.
    /// </summary>
    private float hideAt;

    public static NoticeBanner Create(Transform parent)
    {
        var root = new GameObject("Notice", parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.sortingOrder = 100;
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(1080, 1920);
        scaler.matchWidthOrHeight = 0.5f;
        var banner = root.AddComponent<NoticeBanner>();

        banner.panel = new GameObject("Panel", root.transform);
        var rect = banner.panel.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0.05f, 0.58f);
        rect.anchorMax = new Vector2(0.95f, 0.76f);
        rect.sizeDelta = Vector2.Zero;
        var back = banner.panel.AddComponent<Image>();
        back.color = new Color(0.12f, 0.13f, 0.18f, 0.92f);
        back.raycastTarget = false;
        var textObject = new GameObject("Text", banner.panel.transform);
        var textRect = textObject.AddComponent<RectTransform>();
        textRect.Stretch();
        textRect.sizeDelta = new Vector2(-40, -20);
        banner.label = textObject.AddComponent<Text>();
        banner.label.fontSize = 38;
        banner.label.color = Color.white;
        banner.panel.SetActive(false);
        return banner;
    }

    /// <summary>
    /// A second message replaces the one on screen and restarts the full ShowSeconds; nothing is
    /// queued.
    /// </summary>
    public void Show(string message)
    {
        DLog.LogWarning(message);
        label.text = Wrap(message, 42);
        panel.SetActive(true);
        hideAt = Time.time + ShowSeconds;
    }

    /// <summary>Breaks a message into lines of at most <paramref name="width"/> characters at blanks.</summary>
    public static string Wrap(string message, int width)
    {
        var lines = new List<string>();
        var line = new System.Text.StringBuilder();
        foreach (var word in message.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The extra 1 is the joining blank. With width 10, "hello big world" gives "hello big"
            // (9), then 9 + 1 + 5 exceeds 10, so "world" starts a new line. A single word longer
            // than the width is kept whole on its own line.
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line.ToString());
                line.Clear();
            }
            if (line.Length > 0) line.Append(' ');
            line.Append(word);
        }
        if (line.Length > 0) lines.Add(line.ToString());
        return string.Join('\n', lines);
    }

    protected override void Update()
    {
        if (panel.activeSelf && Time.time >= hideAt) panel.SetActive(false);
    }
}
