using System.Collections;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Palette;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// The preview of a picture file becoming a level: the board it makes at the chosen size (small,
/// medium, large) and number of colours (8 to 40), remade off the main thread whenever a choice
/// changes; "Paint" keeps it as an own picture and starts it. A file that cannot be used gets a
/// notice and the preview does not open.
/// </summary>
public sealed class OwnPicturePopup : Popup
{
    public const string PopupName = "OwnPicture-Popup";
    public const string SizeKey = "OwnPictureSize", ColorsKey = "OwnPictureColors";
    /// <summary>The folder the last picture was opened from.</summary>
    public const string FolderKey = "OwnPictureFolder";
    private const float Height = 1200;
    private const float PictureSide = 440;

    public GameManager? gameManager;
    public Image picture = null!;
    public Text info = null!;
    public readonly List<BasicButton> sizeButtons = new();
    public BasicButton fewer = null!, more = null!;

    public RgbaImage? source;
    public string sourceName = "";
    /// <summary>The board as last prepared for the current choices; null while it is being made.</summary>
    public RgbaImage? prepared;
    public int sizeIndex = 1;
    public int colors = OwnPictures.DefaultColors;
    private int generation;

    public static readonly Template Template = new(PopupName, go =>
    {
        var card = UIKit.Dialog<OwnPicturePopup>(go, "Own_Title", "", out var popup, height: Height);
        popup.picture = UIKit.Panel("Picture", card.transform, Color.white, stretch: false);
        popup.picture.raycastTarget = false;
        popup.picture.Place(0.5f, 0.67f, PictureSide, PictureSide);
        popup.info = UIKit.Plain("Info", card.transform, "", UIKit.BodySize * 0.85f, UIKit.Ink);
        popup.info.Place(0.5f, 0.445f, 820, 70);
        string[] sizeKeys = { "Own_Small", "Own_Medium", "Own_Large", "Own_Huge" };
        for (int i = 0; i < sizeKeys.Length; i++)
        {
            int index = i;
            var b = UIKit.Button("Size" + i, card.transform, sizeKeys[i], () => popup.ChooseSize(index));
            b.Place(0.14f + 0.24f * i, 0.365f, 210, 90);
            popup.sizeButtons.Add(b);
        }
        popup.fewer = UIKit.Button("Fewer", card.transform, "Own_Fewer", () => popup.ChooseColors(popup.colors - 4));
        popup.fewer.Place(0.28f, 0.27f, 300, 90);
        popup.more = UIKit.Button("More", card.transform, "Own_More", () => popup.ChooseColors(popup.colors + 4));
        popup.more.Place(0.72f, 0.27f, 300, 90);
        UIKit.DialogButtons(card.transform, ("Paint", "Own_Paint", popup.PressPaint), ("Cancel", "Button_Cancel", popup.Close));
    });

    /// <summary>Builds the popup hidden under a canvas and places it with the popup manager.</summary>
    public static OwnPicturePopup Attach(GameManager gameManager, Transform canvas)
    {
        var popup = LevelPopups.Place<OwnPicturePopup>(Template, canvas);
        popup.gameManager = gameManager;
        return popup;
    }

    /// <summary>Seconds of reading after which the preview opens with its progress mark, before the picture is ready.</summary>
    public const float ProgressAfter = 0.1f;

    /// <summary>
    /// A routine: reads the file off the main thread with the one check every picture file gets; a
    /// usable picture opens the preview (after <paramref name="opening"/>, when given), any other a
    /// notice. A file still being read after <see cref="ProgressAfter"/> (a large photo) opens the
    /// preview at once with its progress mark; it closes again if the file cannot be used. The
    /// folder of a picture that opened is remembered for "New from picture…".
    /// </summary>
    public IEnumerator Show(string path, Action? opening = null)
    {
        using var limit = new CancellationTokenSource(LevelPictureImporter.TimeLimit);
        var read = Task.Run(() => LevelPictureImporter.Read(path, limit.Token));
        sizeIndex = Math.Clamp(EM.Prefs.GetInt(SizeKey, 1), 0, OwnPictures.Sizes.Length - 1);
        colors = Math.Clamp(EM.Prefs.GetInt(ColorsKey, OwnPictures.DefaultColors), OwnPictures.MinColors, OwnPictures.MaxColors);
        float progressAt = Time.realtimeSinceStartup + ProgressAfter;
        bool openedEarly = false;
        while (!read.IsCompleted)
        {
            if (!openedEarly && Time.realtimeSinceStartup >= progressAt)
            {
                openedEarly = true;
                source = prepared = null;
                generation++;
                picture.sprite = null;
                info.text = "\u2026";
                ShowChoices();
                CallUp();
            }
            yield return null;
        }
        var (image, error) = read.Result;
        if (image == null)
        {
            if (openedEarly) Close();
            EM.Notice.Show(error ?? $"{Path.GetFileName(path)} could not be used.");
            yield break;
        }
        if (Path.GetDirectoryName(Path.GetFullPath(path)) is { Length: > 0 } folder) EM.Prefs.SetString(FolderKey, folder);
        opening?.Invoke();
        source = image;
        sourceName = Path.GetFileName(path);
        if (!isOpen) CallUp();
        Remake();
    }

    private void CallUp()
    {
        PopupManager.Instance?.CallForPopup(PopupName);
        if (!gameObject.activeSelf) gameObject.SetActive(true);
    }

    public void ChooseSize(int index)
    {
        sizeIndex = Math.Clamp(index, 0, OwnPictures.Sizes.Length - 1);
        EM.Prefs.SetInt(SizeKey, sizeIndex);
        Remake();
    }

    public void ChooseColors(int value)
    {
        colors = Math.Clamp(value, OwnPictures.MinColors, OwnPictures.MaxColors);
        EM.Prefs.SetInt(ColorsKey, colors);
        Remake();
    }

    private void Remake()
    {
        ShowChoices();
        if (source == null) return;
        prepared = null;
        int g = ++generation;
        var image = source;
        int side = OwnPictures.Sizes[sizeIndex], count = colors;
        info.text = "\u2026";
        var work = Task.Run(() => OwnPictures.Prepare(image, sourceName, side, count));
        StartCoroutine(Finish(work, g));
    }

    /// <summary>The chosen size stands out; the colour buttons are off at the ends of the range.</summary>
    private void ShowChoices()
    {
        fewer.interactable = colors > OwnPictures.MinColors;
        more.interactable = colors < OwnPictures.MaxColors;
        for (int i = 0; i < sizeButtons.Count; i++)
            sizeButtons[i].gameObject.GetComponent<Image>()!.color = i == sizeIndex ? UIKit.Accent : UIKit.Muted;
    }

    private IEnumerator Finish(Task<(RgbaImage? pixels, string? message)> work, int g)
    {
        yield return new WaitUntil(() => work.IsCompleted);
        if (g != generation) yield break;
        var (pixels, message) = work.Result;
        if (pixels == null)
        {
            EM.Notice.Show(message ?? $"{sourceName} could not be used.");
            Close();
            yield break;
        }
        prepared = pixels;
        var texture = pixels.ToTexture();
        texture.filterMode = FilterMode.Point;
        picture.sprite = Sprite.Create(texture);
        float k = PictureSide / Math.Max(pixels.Width, pixels.Height);
        picture.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(pixels.Width * k, pixels.Height * k);
        info.text = Shown.Number(pixels.Width) + " \u00d7 " + Shown.Number(pixels.Height) + " \u00b7 " + Shown.Fraction(PaletteReduction.CountColors(pixels), colors, " / ");
    }

    /// <summary>Keeps the previewed board as an own picture and starts painting it.</summary>
    public void PressPaint()
    {
        if (prepared == null || gameManager == null) return;
        string key = OwnPictures.Add(prepared);
        Close();
        OwnPictures.Open(gameManager, key);
    }
}
