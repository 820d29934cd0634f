using Tessera.Game.Persistence;
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Painting;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// The menu side of the main scene built in code: the <see cref="GameManager"/> over the painting
/// screen, the catalogue, the plain popups, and a simple levels page listing the catalogue's levels
/// with their progress (a stand-in until the menu pages exist).
/// </summary>
public sealed class MenuScreen
{
    public const int MaxLevelsShown = 48;

    public GameManager gameManager = null!;
    /// <summary>The preview that turns a picture file into an own picture.</summary>
    public OwnPicturePopup ownPicture = null!;
    /// <summary>"New from picture…": the path field that leads to the same preview.</summary>
    public PicturePathPopup picturePath = null!;
    public Canvas canvas = null!;
    public GameObject levelsPage = null!;
    /// <summary>The strip at the top of the levels page, above the categories.</summary>
    public Transform levelsTopBar = null!;
    public readonly List<(string key, string name, Text label)> levelLabels = new();

    /// <summary>
    /// Builds the menu over a painting screen. The catalogue is read from the assets folder; the
    /// manager's start-up then shows the levels page or starts a new player's first level.
    /// </summary>
    public static MenuScreen Build(Transform parent, PaintingScreen painting, string assetsRoot)
    {
        var m = new MenuScreen();
        painting.gameManager.SetupInput(new EngineBoardTouches());

        var canvasObject = UIKit.Canvas("MenuCanvas", parent, sortingOrder: 10);
        m.canvas = canvasObject.GetComponent<Canvas>()!;

        var gmObject = new GameObject("GameManager", parent);
        var gm = gmObject.AddComponent<GameManager>();
        m.gameManager = gm;
        gm.assetsRoot = assetsRoot;
        gm.paintGM = painting.gameManager;
        gm.SetCatalogue(LevelCatalogue.LoadFromFolder(assetsRoot));

        painting.backButton.onClick.AddListener(() => gm.OnBackKey());
        m.BuildLevelsPage(canvasObject.transform);
        LevelPopups.Attach(gm, canvasObject.transform);
        Painting.KeysPopup.Attach(canvasObject.transform);
        m.ownPicture = OwnPicturePopup.Attach(gm, canvasObject.transform);
        m.picturePath = PicturePathPopup.Attach(m.ownPicture, canvasObject.transform);
        gm.MenuChanged += index =>
        {
            m.levelsPage.SetActive(index != 0);
            if (index != 0)
            {
                m.RefreshLabels();
                m.RefreshOwnPictures();
            }
            Services.InAppReviewManager.OfferOnMenuPage(index, GameManager.allPlayedLevels.Count(k => k.Length > 0), LevelServices.GetRemoteInt);
        };
        m.levelsPage.SetActive(false);
        return m;
    }

    /// <summary>Height of the levels page's top strip (the title, the balance and the achievements button).</summary>
    public const float TopBarHeight = 200f;

    /// <summary>Levels shown per category row.</summary>
    public const int LevelsPerRow = 6;

    private void BuildLevelsPage(Transform canvas)
    {
        levelsPage = UIKit.Panel("LevelsPage", canvas, UIKit.Page).gameObject;

        var top = new GameObject("TopBar", levelsPage.transform);
        var topRect = top.AddComponent<RectTransform>();
        topRect.anchorMin = new Vector2(0, 1);
        topRect.anchorMax = new Vector2(1, 1);
        topRect.pivot = new Vector2(0.5f, 1);
        topRect.sizeDelta = new Vector2(0, TopBarHeight);
        levelsTopBar = top.transform;

        var title = UIKit.Label("Title", levelsPage.transform, "Menu_Levels", UIKit.HeadingSize, UIKit.Slate);
        title.rectTransform.Anchor(new Vector2(0.5f, 1f), new Vector2(1000, 140), new Vector2(0, -40), new Vector2(0.5f, 1f));

        // left of the top-right corner, which the achievements button takes
        SettingsScreens.Gear(levelsPage.transform).gameObject.GetComponent<RectTransform>()!
            .Anchor(new Vector2(1, 1), new Vector2(110, 110), new Vector2(-160, -55), new Vector2(1, 1));

        var rows = new GameObject("Categories", levelsPage.transform);
        var rowsRect = rows.AddComponent<RectTransform>();
        rowsRect.Stretch();
        rowsRect.sizeDelta = new Vector2(-60, -TopBarHeight);
        rowsRect.anchoredPosition = new Vector2(0, -TopBarHeight / 2);
        var list = rows.AddComponent<VerticalLayoutGroup>();
        list.spacing = 8;

        ownRow = new GameObject("OwnPictures", rows.transform);
        ownRow.AddComponent<RectTransform>().sizeDelta = new Vector2(1020, 196);
        var ownName = UIKit.Label("Name", ownRow.transform, "Menu_OwnPictures", UIKit.CaptionSize, UIKit.Slate);
        ownName.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        ownName.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(1000, 44), Vector2.Zero, new Vector2(0, 1));
        var ownStripObject = new GameObject("Levels", ownRow.transform);
        ownStripObject.AddComponent<RectTransform>().Anchor(new Vector2(0, 0), new Vector2(1020, 148), Vector2.Zero, new Vector2(0, 0));
        ownStripObject.AddComponent<HorizontalLayoutGroup>().spacing = 26;
        ownStrip = ownStripObject.transform;
        ownRow.SetActive(false);

        int shown = 0;
        foreach (var category in gameManager.categories)
        {
            if (category.levels.Count == 0) continue;
            if (shown + Math.Min(LevelsPerRow, category.levels.Count) > MaxLevelsShown) break;
            var row = new GameObject("Category" + category.categoryID.ToString(CultureInfo.InvariantCulture), rows.transform);
            row.AddComponent<RectTransform>().sizeDelta = new Vector2(1020, 196);

            var name = UIKit.Label("Name", row.transform, "Category_" + category.categoryID.ToString(CultureInfo.InvariantCulture), UIKit.CaptionSize, UIKit.Slate);
            name.rectTransform.Anchor(new Vector2(0, 1), new Vector2(1000, 44), Vector2.Zero, new Vector2(0, 1));
            name.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
            var nameLabel = name.gameObject.GetComponent<LocalizedText>()!;
            nameLabel.fallback = category.categoryName;
            nameLabel.Localize();

            var strip = new GameObject("Levels", row.transform);
            strip.AddComponent<RectTransform>().Anchor(new Vector2(0, 0), new Vector2(1020, 148), Vector2.Zero, new Vector2(0, 0));
            var items = strip.AddComponent<HorizontalLayoutGroup>();
            items.spacing = 26;
            foreach (var level in category.levels.Take(LevelsPerRow))
            {
                shown++;
                AddLevelItem(strip.transform, category.categoryID, level);
            }
        }
    }

    /// <summary>The row of the player's own pictures, newest first, shown while there are any.</summary>
    public GameObject ownRow = null!;
    private Transform ownStrip = null!;

    /// <summary>Rebuilds the own pictures' row: each opens its board; its "×" asks once ("?") and then deletes it.</summary>
    public void RefreshOwnPictures()
    {
        for (int i = ownStrip.childCount - 1; i >= 0; i--) EngineObject.Destroy(ownStrip.GetChild(i).gameObject);
        var keys = OwnPictures.Keys();
        ownRow.SetActive(keys.Count > 0);
        foreach (var key in keys.Take(LevelsPerRow))
        {
            var item = new GameObject(key, ownStrip);
            item.AddComponent<RectTransform>().sizeDelta = new Vector2(148, 148);
            item.AddComponent<Image>().color = Color.white;
            var picture = UIKit.Panel("Picture", item.transform, Color.white);
            picture.rectTransform.sizeDelta = new Vector2(-16, -16);
            picture.raycastTarget = false;
            if (OwnPictures.Texture(key) is { } texture)
                picture.sprite = Tessera.Engine.Graphics.Sprite.Create(texture, pixelsPerUnit: Math.Max(texture.width, texture.height));
            string levelKey = key;
            item.AddComponent<Button>().onClick.AddListener(() => OwnPictures.Open(gameManager, levelKey));

            var badge = UIKit.Plain("Progress", item.transform, ProgressText(SaveManager.GetIntValue(LevelKeys.ProgressKey(key))), UIKit.BadgeSize, UIKit.Slate);
            badge.raycastTarget = false;
            badge.rectTransform.Anchor(new Vector2(1, 0), new Vector2(84, 38), new Vector2(-4, 4), new Vector2(1, 0));

            var delete = UIKit.Button("Delete", item.transform, "", () => { }, UIKit.Muted);
            delete.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(1, 1), new Vector2(48, 48), new Vector2(-2, -2), new Vector2(1, 1));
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
                OwnPictures.Delete(levelKey);
                RefreshOwnPictures();
            };
        }
    }

    private static string ProgressText(int p) => p switch
    {
        0 => "",
        100 => "\u2713",
        _ => p.ToString(CultureInfo.InvariantCulture) + " %",
    };

    private void AddLevelItem(Transform strip, int categoryID, LevelAssetEntry level)
    {
        string key = LevelKeys.CategoryKey(categoryID, level.levelID);
        int levelID = level.levelID;
        var item = new GameObject(key, strip);
        item.AddComponent<RectTransform>().sizeDelta = new Vector2(148, 148);
        item.AddComponent<Image>().color = Color.white;

        var thumb = new GameObject("Picture", item.transform);
        var thumbRect = thumb.AddComponent<RectTransform>();
        thumbRect.Stretch();
        thumbRect.sizeDelta = new Vector2(-16, -16);
        var image = thumb.AddComponent<Image>();
        image.enabled = false;
        image.raycastTarget = false;
        var thumbnail = thumb.AddComponent<LevelThumbnail>();
        thumbnail.image = image;
        thumbnail.reference = level.textureReference;
        item.AddComponent<Button>().onClick.AddListener(() => gameManager.StartCategoryGame(categoryID, levelID, thumbnail.sprite));

        var badge = new GameObject("Progress", item.transform);
        badge.AddComponent<RectTransform>().Anchor(new Vector2(1, 0), new Vector2(84, 38), new Vector2(-4, 4), new Vector2(1, 0));
        var pill = badge.AddComponent<Image>();
        pill.color = new Color(1, 1, 1, 0.9f);
        pill.raycastTarget = false;
        var label = UIKit.Plain("Label", badge.transform, "", UIKit.BadgeSize, UIKit.Slate);
        label.rectTransform.Stretch();
        levelLabels.Add((key, key, label));
    }

    /// <summary>Each level's stored percentage under its picture ("✓" when finished).</summary>
    public void RefreshLabels()
    {
        foreach (var (key, _, label) in levelLabels)
        {
            int p = SaveManager.GetIntValue(LevelKeys.ProgressKey(key));
            label.transform.parent!.gameObject.SetActive(p > 0);
            label.text = ProgressText(p);
        }
    }
}

/// <summary>Shows a level's picture on a UI image while shown, holding one use of the picture cache.</summary>
public sealed class LevelThumbnail : MonoBehaviour
{
    public Image image = null!;
    public string reference = "";
    private readonly LevelPicture picture = new();

    /// <summary>The picture shown, once loaded (the continue dialog shows it too).</summary>
    public Tessera.Engine.Graphics.Sprite? sprite => picture.sprite;

    protected override void Awake() => picture.Shown += sprite =>
    {
        image.sprite = sprite;
        image.enabled = true;
    };

    protected override void OnEnable() => picture.Request(reference);

    protected override void OnDisable() => picture.Release();
}
