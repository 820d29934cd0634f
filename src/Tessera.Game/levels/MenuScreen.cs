using System.Globalization;
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Painting;

namespace Tessera.Game.Levels;

/// <summary>
/// The menu side of the main scene built in code: the <see cref="GameManager"/> over the painting
/// screen, the catalogue, the plain popups, and a simple levels page listing the catalogue's levels
/// with their progress (a stand-in until the menu pages exist).
/// </summary>
public sealed class MenuScreen
{
    public const int MaxLevelsShown = 18;

    public GameManager gameManager = null!;
    public Canvas canvas = null!;
    public GameObject levelsPage = null!;
    public readonly List<(string key, string name, Text label)> levelLabels = new();

    /// <summary>
    /// Builds the menu over a painting screen. The catalogue is read from the assets folder; the
    /// manager's start-up then shows the levels page or starts a new player's first level.
    /// </summary>
    public static MenuScreen Build(Transform parent, PaintingScreen painting, string assetsRoot)
    {
        var m = new MenuScreen();
        painting.gameManager.SetupInput(new EngineBoardTouches());

        var canvasObject = new GameObject("MenuCanvas", parent);
        m.canvas = canvasObject.AddComponent<Canvas>();
        m.canvas.sortingOrder = 10;
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.referenceResolution = PaintingScreen.ReferenceResolution;
        scaler.matchWidthOrHeight = 0.5f;

        var gmObject = new GameObject("GameManager", parent);
        var gm = gmObject.AddComponent<GameManager>();
        m.gameManager = gm;
        gm.assetsRoot = assetsRoot;
        gm.paintGM = painting.gameManager;
        gm.SetCatalogue(LevelCatalogue.LoadFromFolder(assetsRoot));

        m.BuildLevelsPage(canvasObject.transform);
        PlainPopupView.CreateLevelPopups(canvasObject.transform, gm);
        gm.MenuChanged += index =>
        {
            m.levelsPage.SetActive(index != 0);
            if (index != 0) m.RefreshLabels();
        };
        m.levelsPage.SetActive(false);
        return m;
    }

    private void BuildLevelsPage(Transform canvas)
    {
        levelsPage = new GameObject("LevelsPage", canvas);
        levelsPage.AddComponent<RectTransform>().Stretch();
        levelsPage.AddComponent<Image>().color = new Color(0.95f, 0.94f, 0.91f, 1f);

        var title = new GameObject("Title", levelsPage.transform);
        title.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 1f), new Vector2(1000, 160), new Vector2(0, -60), new Vector2(0.5f, 1f));
        var titleText = title.AddComponent<Text>();
        titleText.text = "Tessera";
        titleText.fontSize = 96;
        titleText.color = new Color(0.25f, 0.27f, 0.35f, 1f);

        var gridObject = new GameObject("Levels", levelsPage.transform);
        var gridRect = gridObject.AddComponent<RectTransform>();
        gridRect.anchorMin = new Vector2(0, 0);
        gridRect.anchorMax = new Vector2(1, 1);
        gridRect.sizeDelta = new Vector2(-80, -300);
        gridRect.anchoredPosition = new Vector2(0, -110);
        var grid = gridObject.AddComponent<GridLayoutGroup>();
        grid.columns = 3;
        grid.cellSize = new Vector2(300, 200);
        grid.cellSpacing = new Vector2(30, 30);

        int shown = 0;
        foreach (var category in gameManager.categories)
        {
            foreach (var level in category.levels)
            {
                if (shown++ >= MaxLevelsShown) return;
                int categoryID = category.categoryID, levelID = level.levelID;
                var item = new GameObject(LevelKeys.CategoryKey(categoryID, levelID), gridObject.transform);
                item.AddComponent<RectTransform>();
                item.AddComponent<Image>().color = new Color(0.36f, 0.6f, 0.86f, 1f);
                item.AddComponent<Button>().onClick.AddListener(() => gameManager.StartCategoryGame(categoryID, levelID, null));
                var labelObject = new GameObject("Label", item.transform);
                labelObject.AddComponent<RectTransform>().Stretch();
                var label = labelObject.AddComponent<Text>();
                label.fontSize = 34;
                string name = category.categoryName + " " + levelID.ToString(CultureInfo.InvariantCulture);
                levelLabels.Add((LevelKeys.CategoryKey(categoryID, levelID), name, label));
                label.text = name;
            }
        }
    }

    /// <summary>Each level's name and its stored percentage.</summary>
    public void RefreshLabels()
    {
        foreach (var (key, name, label) in levelLabels)
        {
            int p = LevelPrefs.GetInt(LevelKeys.ProgressKey(key));
            label.text = p switch
            {
                0 => name,
                100 => name + "  done",
                _ => name + "  " + p.ToString(CultureInfo.InvariantCulture) + " %",
            };
        }
    }
}
