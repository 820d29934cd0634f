using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Levels;

/// <summary>
/// "My pictures" on the works page: a tile that opens "New from picture…", then the player's own
/// pictures, newest first, in a strip that scrolls sideways. Each opens its board (a finished one
/// its dialog), shows its progress, and its "×" asks once ("?") and then deletes it.
/// </summary>
public sealed class OwnPicturesRow : MonoBehaviour
{
    public const float TitleHeight = 56, Thumb = 170, Gap = 18, Margin = 30;
    public const float Height = TitleHeight + Thumb + Gap;

    public GameManager gameManager = null!;
    public PicturePathPopup? picturePath;
    public ScrollRect strip = null!;
    public RectTransform content = null!;
    public BasicButton newPicture = null!;
    /// <summary>The own pictures shown, in the order of their keys.</summary>
    public readonly List<GameObject> items = new();
    private float width = 1080;
    /// <summary>The items were built again (a picture deleted).</summary>
    public event Action? Refreshed;

    /// <summary>Builds the row under a page; the path field is handed over once it exists.</summary>
    public static OwnPicturesRow Build(Transform parent, GameManager gameManager)
    {
        var go = new GameObject("OwnPictures", parent);
        var rect = go.AddComponent<RectTransform>();
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(0, Height);
        var row = go.AddComponent<OwnPicturesRow>();
        row.gameManager = gameManager;

        var title = UIKit.Label("Name", go.transform, "Menu_OwnPictures", UIKit.CaptionSize, UIKit.Slate);
        title.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        title.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(900, TitleHeight), new Vector2(Margin, 0), new Vector2(0, 1));

        var stripGo = new GameObject("Strip", go.transform);
        var stripRect = stripGo.AddComponent<RectTransform>();
        stripRect.anchorMin = new Vector2(0, 1);
        stripRect.anchorMax = new Vector2(1, 1);
        stripRect.pivot = new Vector2(0, 1);
        stripRect.sizeDelta = new Vector2(0, Thumb);
        stripRect.anchoredPosition = new Vector2(0, -TitleHeight);
        stripGo.AddComponent<Image>().color = new Color(0, 0, 0, 0);
        row.strip = stripGo.AddComponent<ScrollRect>();
        row.strip.vertical = false;
        row.strip.horizontal = true;
        row.content = new GameObject("Content", stripGo.transform).AddComponent<RectTransform>();
        row.content.anchorMin = row.content.anchorMax = row.content.pivot = new Vector2(0, 1);
        row.strip.content = row.content;

        row.newPicture = UIKit.Button("NewPicture", row.content.transform, "Works_NewPicture", () => row.picturePath?.Show());
        var label = row.newPicture.gameObject.GetComponentInChildren<Text>(true)!;
        label.fontSize = 34;
        label.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-20, -20);
        return row;
    }

    /// <summary>Builds the items again from the stored list and lays them out.</summary>
    public void Refresh()
    {
        foreach (var item in items) Destroy(item);
        items.Clear();
        foreach (var key in OwnPictures.Keys()) items.Add(Item(key));
        Layout(width);
        Refreshed?.Invoke();
    }

    /// <summary>Places the tile and the pictures for a page this wide; the strip scrolls past its right edge.</summary>
    public void Layout(float pageWidth)
    {
        width = pageWidth;
        Place(newPicture.gameObject, 0);
        for (int i = 0; i < items.Count; i++) Place(items[i], i + 1);
        int count = items.Count + 1;
        content.sizeDelta = new Vector2(Math.Max(pageWidth, 2 * Margin + count * Thumb + (count - 1) * Gap), Thumb);
        strip.ScrollBy(Vector2.Zero);
    }

    private static void Place(GameObject go, int slot) =>
        go.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(Thumb, Thumb), new Vector2(Margin + slot * (Thumb + Gap), 0), new Vector2(0, 1));

    private GameObject Item(string key)
    {
        var item = UIKit.Panel(key, content.transform, Color.white, stretch: false);
        var picture = UIKit.Panel("Picture", item.transform, Color.white, stretch: false);
        picture.raycastTarget = false;
        var texture = OwnPictures.Texture(key);
        if (texture != null) picture.sprite = Tessera.Engine.Graphics.Sprite.Create(texture, pixelsPerUnit: Math.Max(texture.width, texture.height));
        // The whole picture in its own proportions, as large as the tile allows.
        float inner = Thumb - 16, k = texture == null ? 0 : inner / Math.Max(texture.width, texture.height);
        picture.Place(0.5f, 0.5f, texture == null ? inner : texture.width * k, texture == null ? inner : texture.height * k);
        item.gameObject.AddComponent<BasicButton>().onClick += () => OwnPictures.Open(gameManager, key);

        string progress = ProgressText(SaveManager.GetIntValue(LevelKeys.ProgressKey(key)));
        var pill = UIKit.Panel("Pill", item.transform, new Color(1, 1, 1, 0.9f), stretch: false);
        pill.raycastTarget = false;
        pill.rectTransform.Anchor(new Vector2(1, 0), new Vector2(84, 38), new Vector2(-4, 4), new Vector2(1, 0));
        pill.gameObject.SetActive(progress.Length > 0);
        var badge = UIKit.Plain("Progress", pill.transform, progress, UIKit.BadgeSize, UIKit.Slate);
        badge.raycastTarget = false;
        badge.rectTransform.Stretch();

        var delete = UIKit.Button("Delete", item.transform, "", () => { }, UIKit.Muted);
        delete.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(52, 52), new Vector2(-2, -2), new Vector2(1, 1));
        var mark = delete.GetComponentInChildren<Text>(true)!;
        mark.gameObject.GetComponent<LocalizedText>()!.enabled = false;
        mark.text = "\u00d7";
        delete.onClick += () =>
        {
            if (mark.text != "?")
            {
                mark.text = "?";
                return;
            }
            OwnPictures.Delete(key);
            Refresh();
        };
        return item.gameObject;
    }

    public static string ProgressText(int p) => p switch
    {
        0 => "",
        100 => "\u2713",
        _ => Shown.Percent(p),
    };
}
