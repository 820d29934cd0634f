using System.Collections;
using System.Security.Cryptography;
using System.Text;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Palette;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>A picture file played as a level: imported off the main thread, kept under a level key of its own.</summary>
public static class PictureFileLevel
{
    public const string KeyPrefix = "file_";
    public const string ReferencePrefix = "file:";

    /// <summary>The level key of a picture file: from its full path, never ten characters like daily keys.</summary>
    public static string LevelKey(string path)
    {
        var hash = SHA256.HashData(Encoding.UTF8.GetBytes(Path.GetFullPath(path)));
        return KeyPrefix + Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
    }

    /// <summary>
    /// A routine: reduces the picture to a board on a worker thread, puts it in the picture cache and
    /// starts it. A picture that cannot be used, or takes longer than the importer's time limit, shows
    /// its message as a notice and leads to the levels page.
    /// </summary>
    public static IEnumerator Open(GameManager gameManager, string path)
    {
        using var limit = new CancellationTokenSource(LevelPictureImporter.TimeLimit);
        var import = Task.Run(() => LevelPictureImporter.Prepare(path, limit.Token));
        yield return new WaitUntil(() => import.IsCompleted);
        var (pixels, message) = import.Result;
        if (message != null) EM.Notice.Show(message);
        if (pixels == null)
        {
            gameManager.ShowLevelsPage();
            yield break;
        }
        string key = LevelKey(path);
        string reference = ReferencePrefix + key;
        if (!LevelTextureCache.DictExists(reference))
        {
            var texture = Texture2D.FromRgbaTopDown(pixels.Width, pixels.Height, pixels.Pixels);
            texture.name = Path.GetFileName(path);
            LevelTextureCache.SetTexture(reference, texture);
        }
        if (!gameManager.StartPictureGame(key, reference)) gameManager.ShowLevelsPage();
    }
}
