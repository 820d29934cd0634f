using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Shell;

namespace Tessera.Game.Startup;

/// <summary>
/// The main scene: the painting screen under the menu, and what starts at once (a picture file
/// given at launch, or the menu's own start-up).
/// </summary>
public sealed class MainScene : MonoBehaviour
{
    public PaintingScreen screen = null!;
    public MenuScreen menu = null!;
    public OwnPicturePopup ownPicture = null!;
    /// <summary>A picture file to play instead of the menu's start-up; null for none.</summary>
    public string? levelFile;

    public static MainScene Build(Transform parent, string assetsRoot, string? levelFile = null)
    {
        var screen = PaintingScreen.Build(parent);
        var menu = BuildMenu(parent, screen, assetsRoot);
        menu.gameManager.startLevelsAtStartup = levelFile == null;
        var main = screen.root.AddComponent<MainScene>();
        main.screen = screen;
        main.menu = menu;
        main.levelFile = levelFile;
        main.ownPicture = menu.ownPicture;
        return main;
    }

    /// <summary>The menu over a painting screen: the board takes the engine's touches and its key help joins the menu's dialogs.</summary>
    public static MenuScreen BuildMenu(Transform parent, PaintingScreen painting, string assetsRoot)
    {
        painting.gameManager.SetupInput(painting.boardPointer);
        return MenuScreen.Build(parent, painting.gameManager, painting.backButton, assetsRoot, dialogs => KeysPopup.Attach(dialogs));
    }

    /// <summary>The first screen is up: a board built or the levels page shown, with nothing covering it.</summary>
    public bool IsSettled =>
        ((!screen.paintManager.IsBuilding && screen.paintManager.plan != null) || menu.levelsPage.activeSelf)
        && !EM.Transition.HasTransition();

    protected override void Start()
    {
        if (levelFile != null) StartCoroutine(PictureFileLevel.Open(menu.gameManager, levelFile));
        else if (menu.gameManager.GetCategories().All(c => c.levels.Count == 0)) EM.Notice.Show(Localization.Text("Notice_NoLevels"));
    }

    /// <summary>
    /// A file dropped onto the window opens the preview of the picture it makes; Ctrl+O, with no
    /// popup open, opens "New from picture…".
    /// </summary>
    protected override void Update()
    {
        var dropped = Input.droppedFiles;
        if (dropped.Count > 0)
        {
            if (menu.picturePath.isOpen) menu.picturePath.Close();
            StartCoroutine(ownPicture.Show(dropped[0]));
        }
        else if (Input.GetKeyDown(KeyCode.O) && (Input.GetKey(KeyCode.LeftControl) || Input.GetKey(KeyCode.RightControl))
                 && PopupManager.Instance?.AnyPopupOpen() != true && !EM.Transition.HasTransition())
            menu.picturePath.Show();
    }
}
