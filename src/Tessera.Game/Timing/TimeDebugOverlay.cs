using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Timing;

/// <summary>
/// A debug panel over the game (toggled by F3) with the frame rate and the main thread's time per
/// frame, the trusted time, where it comes from and the device's clock, so one can see that
/// changing the device clock does not move the trusted time.
/// </summary>
public sealed class TimeDebugOverlay : MonoBehaviour
{
    public const float RefreshSeconds = 0.25f;

    public TimeManager? manager;
    public KeyCode toggleKey = KeyCode.F3;
    public Text? label;
    public GameObject? panel;

    private float sinceRefresh;

    public bool visible => panel != null && panel.activeSelf;

    /// <summary>Builds the overlay on its own canvas above everything else; hidden until the key is pressed.</summary>
    public static TimeDebugOverlay Create(TimeManager manager, bool visible = false)
    {
        var root = new GameObject("TimeDebugOverlay");
        root.AddComponent<Canvas>().sortingOrder = 10_000;

        var panel = new GameObject("Panel", root.transform);
        var background = panel.AddComponent<Image>();
        background.color = new Color(0f, 0f, 0f, 0.75f);
        background.raycastTarget = false;
        background.rectTransform.Anchor(new Vector2(0, 1), new Vector2(560, 220), new Vector2(8, -8));

        var textObject = new GameObject("Text", panel.transform);
        var text = textObject.AddComponent<Text>();
        text.fontSize = 20;
        text.alignment = TextAnchor.UpperLeft;
        text.color = Color.white;
        text.rectTransform.Stretch();
        text.rectTransform.sizeDelta = new Vector2(-20, -20);

        var overlay = root.AddComponent<TimeDebugOverlay>();
        overlay.manager = manager;
        overlay.label = text;
        overlay.panel = panel;
        panel.SetActive(visible);
        if (visible) overlay.Refresh();
        return overlay;
    }

    public void Toggle()
    {
        if (panel == null) return;
        panel.SetActive(!panel.activeSelf);
        if (panel.activeSelf) Refresh();
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(toggleKey)) Toggle();
        if (!visible) return;
        sinceRefresh += Time.unscaledDeltaTime;
        if (sinceRefresh < RefreshSeconds) return;
        Refresh();
    }

    /// <summary>Writes the current clocks into the label.</summary>
    public void Refresh()
    {
        sinceRefresh = 0;
        if (label != null && manager != null) label.text = DescribeFrames(Tessera.Engine.Core.Time.frameTiming) + "\n" + Describe(manager);
    }

    /// <summary>The overlay's text for the manager's clocks now.</summary>
    public static string Describe(TimeManager manager)
    {
        var trusted = manager.GetTime();
        var device = manager.DeviceClock;
        var deviceUtc = device.UtcNow;
        var zone = device.TimeZone.GetUtcOffset(deviceUtc);
        bool ready = TimeManager.IsReady();
        var lines = new List<string>
        {
            "Trusted time (UTC): " + (ready ? Stamp(trusted) : "not ready"),
            "Source: " + TimeManager.SourceName(manager.Source) + (CastleTime.FetchingTime ? " (fetching)" : ""),
            "Device clock (UTC): " + Stamp(deviceUtc),
            "Device clock (local): " + Stamp(device.ToLocal(deviceUtc)) + " UTC" + (zone < TimeSpan.Zero ? "-" : "+") + zone.ToString(@"hh\:mm", CultureInfo.InvariantCulture),
            "Device minus trusted: " + (ready ? Difference(deviceUtc - trusted) : "-"),
        };
        return string.Join("\n", lines);
    }

    /// <summary>Two lines: the frame rate, and the main thread's time per frame with its update-and-draw part.</summary>
    private static string DescribeFrames(FrameTiming timing) => timing.windows == 0
        ? "Frames: measuring\nMain thread: -"
        : string.Create(CultureInfo.InvariantCulture,
            $"Frames: {timing.framesPerSecond:F1} fps\nMain thread: {timing.mainThreadMilliseconds:F2} ms/frame, {timing.updateDrawMilliseconds:F2} ms update+draw")
          + (double.IsFinite(timing.mainThreadCpuMilliseconds) ? string.Create(CultureInfo.InvariantCulture, $", {timing.mainThreadCpuMilliseconds:F2} ms CPU") : "");

    private static string Stamp(DateTime value) => value.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    private static string Difference(TimeSpan span)
    {
        string sign = span < TimeSpan.Zero ? "-" : "+";
        var d = span.Duration();
        return sign + (d.Days > 0 ? d.Days.ToString(CultureInfo.InvariantCulture) + "d " : "") + d.ToString(@"hh\:mm\:ss", CultureInfo.InvariantCulture);
    }
}
