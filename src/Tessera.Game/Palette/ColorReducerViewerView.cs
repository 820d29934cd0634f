/*
 * Lays out a portrait canvas in code and keeps it in step with a ColorReducerViewer by polling.
 * Create attaches the viewer and builds the labels, frames and buttons; each button goes through
 * Press to one of the viewer's actions. Those actions only change the viewer's state, which
 * LateUpdate then copies into the texts and hands to Show for the two pictures. Complaints take
 * another way: they arrive as log messages through OnLog and stay in the status line until a new
 * picture or result appears.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Palette;

/// <summary>
/// Draws a <see cref="ColorReducerViewer"/> on a canvas: the picture before and after reduction,
/// the colour counts, the latest message and a row of buttons for its actions.
/// </summary>
public class ColorReducerViewerView : MonoBehaviour
{
    public const float Width = 540, Height = 960;
    /// <summary>
    /// Side of the square a picture is scaled to fit; the frame around it is 8 larger, which leaves
    /// a border of 4.
    /// </summary>
    private const float PictureBox = 320;

    public ColorReducerViewer? viewer;

    private readonly Dictionary<string, BasicButton> buttons = [];
    private Text? title, counts, status;
    private Image? before, after;
    /// <summary>
    /// The sprites last handed to Show, compared by reference so that a texture is built only when
    /// the viewer has replaced its sprite.
    /// </summary>
    private ViewerSprite? shownBefore, shownAfter;
    private RgbaImage? lastResult;
    /// <summary>
    /// Starts at −1 so that the first LateUpdate sees the viewer's initial index 0 as a change.
    /// </summary>
    private int lastLoaded = -1;
    /// <summary>
    /// Set by OnLog and cleared at the next LateUpdate, so a message outlives the very change it
    /// was logged with.
    /// </summary>
    private bool freshMessage;

    /// <summary>The button with the given label; tests and scripts press it.</summary>
    public BasicButton? ButtonFor(string label) => buttons.GetValueOrDefault(label);

    public Image? BeforeImage => before;
    public Image? AfterImage => after;
    public string StatusText => status?.text ?? "";
    public string CountsText => counts?.text ?? "";
    public string TitleText => title?.text ?? "";

    /// <summary>Builds the canvas for <paramref name="viewer"/>.</summary>
    public static ColorReducerViewerView Create(ColorReducerViewer viewer)
    {
        var root = new GameObject("ColorReducerViewerCanvas");
        root.AddComponent<Canvas>();
        var scaler = root.AddComponent<CanvasScaler>();
        scaler.referenceResolution = new Vector2(Width, Height);
        scaler.matchWidthOrHeight = 0.5f;
        var view = root.AddComponent<ColorReducerViewerView>();
        // The component exists before its viewer and labels do, which is why the handlers check
        // for null.
        view.viewer = viewer;
        view.Layout(root.transform);
        return view;
    }

    private void Layout(Transform root)
    {
        title = Label(root, "Title", new Vector2(0.5f, 1), new Vector2(520, 36), new Vector2(0, -10), 26);
        before = Picture(root, "Before", -52);
        // The second frame starts below the first, its height of 328 and a gap of 12: −52 − 320 −
        // 8 − 12 = −392.
        after = Picture(root, "After", -52 - PictureBox - 8 - 12);
        counts = Label(root, "Counts", new Vector2(0.5f, 0), new Vector2(520, 28), new Vector2(0, 196), 20);
        status = Label(root, "Status", new Vector2(0.5f, 0), new Vector2(520, 40), new Vector2(0, 140), 16);
        status.color = new Color(1f, 0.8f, 0.5f);

        string[][] rows =
        [
            ["Reduce", "Crop", "Centre", "Centre+crop"],
            ["Keep", "Next", "First", "Fewer", "More"],
        ];
        for (int r = 0; r < rows.Length; r++)
        {
            // Buttons share 520 units less the gaps of 8: four get (520 − 24) / 4 = 124 each, five
            // get 97.6. The rows sit at heights 64 and 12.
            float width = (520f - 8 * (rows[r].Length - 1)) / rows[r].Length;
            for (int i = 0; i < rows[r].Length; i++)
            {
                string label = rows[r][i];
                var button = MakeButton(root, label, new Vector2(10 + i * (width + 8), 64 - r * 52), new Vector2(width, 44));
                // The handler captures label, a fresh variable in each pass; capturing r and i
                // instead would leave every button with their final values.
                button.onClick += () => Press(label);
                buttons[label] = button;
            }
        }
    }

    private void Press(string label)
    {
        if (viewer is null) return;
        switch (label)
        {
            // Uses the default that refuses a count of 1 or less, or one not below the picture's
            // own. The crop and centre actions skip that check, so they also work with the
            // unchanged count.
            case "Reduce": viewer.Minimize(); break;
            case "Crop": viewer.CropOnly(); break;
            case "Centre": viewer.CenterOnly(); break;
            case "Centre+crop": viewer.CenterAndCrop(); break;
            case "Keep": viewer.KeepOriginal(); break;
            case "Next": viewer.SaveNew(); break;
            case "First": viewer.LoadBeforeImage(0); break;
            case "Fewer": Step(-1); break;
            case "More": Step(1); break;
        }
    }

    private void Step(int by)
    {
        if (viewer is null) return;
        // Text that is not a number counts as the picture's full colour count. The result stops at
        // 0 but has no upper limit here; Minimize judges the range.
        if (!int.TryParse(viewer.inputColors.Text, out int k)) k = viewer.totalTextureColors;
        viewer.inputColors.Text = Math.Max(0, k + by).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    protected override void OnEnable() => DLog.Listener += OnLog;

    /// <summary>
    /// Must mirror OnEnable: the listener is static, so a view left subscribed would be kept alive
    /// and go on receiving messages.
    /// </summary>
    protected override void OnDisable() => DLog.Listener -= OnLog;

    private void OnLog(LogLevel level, string message)
    {
        // LoadBeforeImage logs the picture's name at error level with a leading "::"; that is a
        // notice and must not appear as a complaint.
        if (level != LogLevel.Error || status is null || message.StartsWith("::", StringComparison.Ordinal)) return;
        status.text = message;
        freshMessage = true;
    }

    protected override void LateUpdate()
    {
        // Layout assigns every label and image in one run, so these checks also cover the status,
        // before and after used below.
        if (viewer is null || title is null || counts is null) return;
        var current = viewer.Current;
        // A new picture or a new result makes an older complaint stale.
        if (!freshMessage && (viewer.loaded != lastLoaded || (viewer.toSave is not null && !ReferenceEquals(viewer.toSave, lastResult))))
            status!.text = "";
        // Cleared only after the test above. Pressing Next on the last picture changes loaded and
        // logs a message together; the flag saves that message now, and the updated lastLoaded
        // saves it in later passes.
        freshMessage = false;
        lastLoaded = viewer.loaded;
        lastResult = viewer.toSave;
        title.text = current is null
            ? (viewer.textures.Count == 0 ? "No pictures" : "Finished, no more images")
            : $"{viewer.loaded + 1} of {viewer.textures.Count}: {current.Name} ({current.Width}×{current.Height})";
        string result = viewer.toSave is null ? "" : $"   result: {PaletteReduction.CountColors(viewer.toSave)} colours, {viewer.toSave.Width}×{viewer.toSave.Height}";
        counts.text = $"colours: {viewer.textColors.Text}   wanted: {viewer.inputColors.Text}_{result}";
        Show(before!, viewer.beforeIMG.Sprite, ref shownBefore);
        Show(after!, viewer.afterIMG.Sprite, ref shownAfter);
    }

    /// <summary>Swaps the drawn sprite when the viewer shows another picture; enlarges pixel art by whole steps.</summary>
    private static void Show(Image image, ViewerSprite? sprite, ref ViewerSprite? shown)
    {
        if (ReferenceEquals(sprite, shown)) return;
        // The texture was made by ToTexture below for this image alone, so it is released here,
        // before the reference to it is overwritten.
        image.sprite?.texture.Dispose();
        shown = sprite;
        // A picture without pixels is hidden like a missing one, which also keeps zero sizes out
        // of the divisions below.
        if (sprite is null || sprite.Texture.PixelCount == 0)
        {
            image.sprite = null;
            image.enabled = false;
            return;
        }
        var picture = sprite.Texture;
        var texture = picture.ToTexture();
        image.sprite = Sprite.Create(texture, pivot: sprite.Pivot);
        float scale = Math.Min(PictureBox / picture.Width, PictureBox / picture.Height);
        // A 100×64 picture could grow 3.2 times and is drawn at 3, as 300×192. A 640×480 one keeps
        // its 0.5, since rounding down would give 0.
        if (scale >= 1) scale = MathF.Floor(scale);
        image.rectTransform.sizeDelta = new Vector2(picture.Width * scale, picture.Height * scale);
        image.enabled = true;
    }

    private static Image Picture(Transform root, string name, float top)
    {
        var frame = new GameObject(name + "Frame", root);
        var back = frame.AddComponent<Image>();
        back.color = new Color(0.16f, 0.16f, 0.18f);
        back.raycastTarget = false;
        back.rectTransform.Anchor(new Vector2(0.5f, 1), new Vector2(PictureBox + 8, PictureBox + 8), new Vector2(0, top), new Vector2(0.5f, 1));
        var label = Label(frame.transform, name + "Label", new Vector2(0, 1), new Vector2(120, 20), new Vector2(6, -4), 16);
        label.alignment = TextAnchor.UpperLeft;
        label.text = name;

        var go = new GameObject(name, frame.transform);
        var image = go.AddComponent<Image>();
        image.raycastTarget = false;
        image.rectTransform.Anchor(new Vector2(0.5f, 0.5f), new Vector2(PictureBox, PictureBox));
        // Stays hidden until Show has a sprite for it.
        image.enabled = false;
        return image;
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 size, Vector2 position, float fontSize)
    {
        var go = new GameObject(name, parent);
        var text = go.AddComponent<Text>();
        text.fontSize = fontSize;
        // The anchor is passed twice, so a label at the top edge takes a negative y offset and one
        // at the bottom a positive one.
        text.rectTransform.Anchor(anchor, size, position, new Vector2(anchor.X, anchor.Y));
        return text;
    }

    private static BasicButton MakeButton(Transform root, string label, Vector2 bottomLeft, Vector2 size)
    {
        var go = new GameObject(label + "Button", root);
        // Unlike the picture images, this one leaves raycastTarget on its default, as it is the
        // surface to be pressed.
        var back = go.AddComponent<Image>();
        back.color = new Color(0.25f, 0.42f, 0.7f);
        back.rectTransform.Anchor(Vector2.Zero, size, bottomLeft, Vector2.Zero);
        var button = go.AddComponent<BasicButton>();
        var text = Label(go.transform, label + "Label", new Vector2(0.5f, 0.5f), size, Vector2.Zero, 18);
        text.text = label;
        return button;
    }
}
