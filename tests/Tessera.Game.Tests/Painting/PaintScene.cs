using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Levels;
using Tessera.Game.Painting;

namespace Tessera.Game.Tests.Painting;

/// <summary>The game's painting screen, headless, ready to load pictures given as rows of colour digits.</summary>
internal sealed class PaintScene
{
    public readonly PaintingScreen screen;
    public PaintGameManager pgm => screen.gameManager;
    public PaintManager pm => screen.paintManager;

    public PaintScene()
    {
        screen = PaintingScreen.Build();
        pgm.SetupInput(screen.boardPointer);
    }

    /// <summary>A picture from rows of digits (top row first; '.' transparent), one colour per digit.</summary>
    public static Texture2D Picture(string[] rows)
    {
        int h = rows.Length, w = rows[0].Length;
        var rgba = new byte[w * h * 4];
        for (int r = 0; r < h; r++)
            for (int x = 0; x < w; x++)
            {
                char c = rows[r][x];
                int i = (r * w + x) * 4;
                if (!char.IsDigit(c)) continue;
                int d = c - '0';
                rgba[i] = (byte)(20 + d * 23);
                rgba[i + 1] = (byte)(200 - d * 17);
                rgba[i + 2] = (byte)(60 + d * 31 % 190);
                rgba[i + 3] = 255;
            }
        return Texture2D.FromRgbaTopDown(w, h, rgba);
    }

    private static int pictures;

    /// <summary>Loads a picture through the real build and waits until the board is in play.</summary>
    public void Load(HeadlessHost host, Texture2D picture, string levelKey = "1_1")
    {
        string reference = $"test/{levelKey}/{Interlocked.Increment(ref pictures)}.png";
        LevelTextureCache.SetTexture(reference, picture);
        bool built = false;
        void Built() => built = true;
        pm.BoardBuilt += Built;
        GameManager.nextLevel = levelKey;
        pgm.LoadGame(levelKey, reference);
        if (!host.RunUntil(() => built, 600)) throw new InvalidOperationException("board not built");
        pm.BoardBuilt -= Built;
    }
}
