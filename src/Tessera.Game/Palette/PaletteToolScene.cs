using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Input;

namespace Tessera.Game.Palette;

/// <summary>Builds the palette viewer's tool scene: the viewer with its pictures and its keyboard controls.</summary>
public static class PaletteToolScene
{
    private static readonly string[] PictureExtensions = [".png", ".jpg", ".jpeg"];

    /// <summary>
    /// Creates the tool scene in the current world: a camera, the viewer for the given picture
    /// files and folders (their PNG and JPEG files, by name), its keyboard controls and its canvas.
    /// The first picture loads when the scene starts. Returns the canvas view; its
    /// <see cref="ColorReducerViewerView.viewer"/> is the viewer.
    /// </summary>
    public static ColorReducerViewerView Build(IEnumerable<string> paths, int seed = 1)
    {
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.backgroundColor = new Color(0.1f, 0.1f, 0.12f);
        var go = new GameObject("ColorReducerViewer");
        var viewer = go.AddComponent<ColorReducerViewer>();
        viewer.random = new Random(seed);
        foreach (string file in PictureFiles(paths))
            if (RgbaImage.TryLoad(file) is { } picture) viewer.textures.Add(picture);
        if (viewer.textures.Count == 0) DLog.LogError("The palette viewer has no picture to show.");
        go.AddComponent<ColorReducerViewerKeys>().viewer = viewer;
        return ColorReducerViewerView.Create(viewer);
    }

    private static IEnumerable<string> PictureFiles(IEnumerable<string> paths)
    {
        foreach (string path in paths)
        {
            if (Directory.Exists(path))
            {
                foreach (string file in Directory.EnumerateFiles(path).Where(IsPicture).Order(StringComparer.Ordinal))
                    yield return file;
            }
            else yield return path;
        }
    }

    private static bool IsPicture(string file) => PictureExtensions.Contains(Path.GetExtension(file).ToLowerInvariant());
}

/// <summary>
/// Keyboard controls of the viewer: digits and Backspace edit the colour count, Return reduces,
/// C crops, X centres, Z centres and crops, K keeps the original, Space or Right arrow takes the
/// next picture, Home starts the list again.
/// </summary>
public class ColorReducerViewerKeys : MonoBehaviour
{
    public ColorReducerViewer? viewer;

    protected override void Start() => viewer?.LoadBeforeImage(0);

    protected override void Update()
    {
        if (viewer is null) return;
        for (var key = KeyCode.Alpha0; key <= KeyCode.Alpha9; key++)
        {
            if (!Input.GetKeyDown(key)) continue;
            var field = viewer.inputColors;
            if (field.CharacterLimit <= 0 || field.Text.Length < field.CharacterLimit)
                field.Text += (char)('0' + (key - KeyCode.Alpha0));
        }
        if (Input.GetKeyDown(KeyCode.Backspace) && viewer.inputColors.Text.Length > 0)
            viewer.inputColors.Text = viewer.inputColors.Text[..^1];
        if (Input.GetKeyDown(KeyCode.Return)) viewer.Minimize();
        if (Input.GetKeyDown(KeyCode.C)) viewer.CropOnly();
        if (Input.GetKeyDown(KeyCode.X)) viewer.CenterOnly();
        if (Input.GetKeyDown(KeyCode.Z)) viewer.CenterAndCrop();
        if (Input.GetKeyDown(KeyCode.K)) viewer.KeepOriginal();
        if (Input.GetKeyDown(KeyCode.Space) || Input.GetKeyDown(KeyCode.RightArrow)) viewer.SaveNew();
        if (Input.GetKeyDown(KeyCode.Home)) viewer.LoadBeforeImage(0);
    }
}
