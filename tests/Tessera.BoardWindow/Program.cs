using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.Hosting;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;

// Usage: Tessera.BoardWindow <output folder> [pad]
// Opens the gameplay screen with a striped picture, paints some cells after the board texture is
// on the GPU, then saves the board just past the zoom where the texture takes over ("texture.png")
// and just before it ("cells.png"), with "cells.tsv": per shot, the screen point sampled for each
// cell in view, the cell's colour and whether it is painted.
// With "pad" it plays the board with a virtual game pad instead (see PadPlay).
string output = Directory.CreateDirectory(args[0]).FullName;
bool pad = args.Length > 1 && args[1] == "pad";
SaveManager.InitInMemory();
// a returning player: no tutorial hint over the board
SaveManager.SetString(PlayedList.Key, "");
using var window = new MonoGameHost(new MonoGameHostOptions { width = 540, height = 960, title = "Tessera board" }, _ =>
{
    var screen = PaintingScreen.Build();
    if (pad)
    {
        screen.gameManager.SetupInput(screen.boardPointer);
        var player = screen.root.AddComponent<PadPlay>();
        player.screen = screen;
        player.output = output;
        return;
    }
    var driver = screen.root.AddComponent<BoardShots>();
    driver.screen = screen;
    driver.output = output;
});
BoardShots.window = PadPlay.window = window;
window.Run();
return 0;

internal sealed class BoardShots : MonoBehaviour
{
    public const int Width = 120, Height = 100;
    public static MonoGameHost? window;
    public PaintingScreen screen = null!;
    public string output = "";
    private readonly StringBuilder table = new("shot\tx\ty\tpx\tpy\tr\tg\tb\tpainted\n");

    protected override void Start() => StartCoroutine(Run());

    private IEnumerator Run()
    {
        var picture = new Texture2D(Width, Height);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int c = (x / 3 + y / 2) % 5;
                picture.SetPixel(x, y, Color.FromBytes((byte)(40 + c * 50), (byte)(220 - c * 40), (byte)(c * 60 % 256)));
            }
        LevelTextureCache.SetTexture("board-window", picture);
        // Every seventh cell in board order starts painted.
        var progress = new StringBuilder();
        for (int i = 0; i < Width * Height; i++) progress.Append(i % 7 == 0 ? '1' : '0');
        GameManager.levelData = progress.ToString();
        screen.gameManager.LoadGame("board-window", "board-window");
        var pm = screen.paintManager;
        while (pm.IsBuilding || pm.plan == null) yield return null;

        var cam = screen.camController;
        float threshold = Screen.height / (2f * CellDetail.PlainBelowPixels);
        cam.SetPosition(Width / 2f, Height / 2f);
        cam.SetZoom(threshold * 1.01f);
        PaintManager.SetColor(3);
        for (int i = 0; i < 5; i++) yield return null;   // the texture is drawn, so on the GPU

        // Painted now: only these texels change, and they reach the GPU as one small rectangle.
        var stroke = new List<(int x, int y)>();
        for (int x = 40; x < 80; x++) stroke.Add((x, 50));
        pm.PaintList(stroke);
        yield return new WaitForSeconds(1f);   // past the fill animation

        foreach (var (name, zoom) in new[] { ("texture", threshold * 1.01f), ("cells", threshold) })
        {
            cam.SetZoom(zoom);
            for (int i = 0; i < 3; i++) yield return null;
            Record(name, pm);
            bool done = false;
            window!.RequestScreenshot(Path.Combine(output, name + ".png"), _ => done = true);
            while (!done) yield return null;
        }
        File.WriteAllText(Path.Combine(output, "cells.tsv"), table.ToString());
        window!.Exit();
    }

    /// <summary>Screen points a little off each cell's centre (clear of its number) for the cells in the board's part of the screen.</summary>
    private void Record(string shot, PaintManager pm)
    {
        var cam = screen.camController;
        // below the counts' backdrop under the top bar, above the power-up strip
        float top = screen.canvas.CanvasToScreen(screen.layout.countsBackdrop.rectTransform.GetCanvasRect()).yMax + 2;
        foreach (var ((x, y), cell) in pm.gridDictionary)
        {
            var p = cam.GetWorldToScreenPosition(new Vector2(x + 0.3f, y + 0.3f));
            if (p.X < 2 || p.X > Screen.width - 3 || p.Y < top || p.Y > Screen.height - 240) continue;
            var (r, g, b, _) = cell.finalColor.ToBytes();
            table.Append(string.Create(CultureInfo.InvariantCulture, $"{shot}\t{x}\t{y}\t{(int)p.X}\t{(int)p.Y}\t{r}\t{g}\t{b}\t{(cell.isCompleted ? 1 : 0)}\n"));
        }
    }
}
