using System.Security.Cryptography;
using Tessera.Engine.Graphics;
using Tessera.Game.Foundation;
using Tessera.Game.Levels;
using Tessera.Game.Palette;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// The player's own pictures: a PNG or JPEG made into a level of a chosen size and number of
/// colours, kept as a PNG in the data folder under a level key of its own ("own_" and eight hex
/// digits of its pixels' hash) and listed under "OwnPictures", so its progress is kept like any level's.
/// </summary>
public static class OwnPictures
{
    public const string ListKey = "OwnPictures";
    public const string KeyPrefix = "own_";
    public const string ReferencePrefix = "own:";
    public const string FolderName = "own-pictures";
    /// <summary>Longer side of the small, medium, large and huge board, in cells.</summary>
    public static readonly int[] Sizes = { 48, 96, 128, LevelPictureImporter.MaxSide };
    public const int MinColors = 8, MaxColors = LevelPictureImporter.MaxColors, DefaultColors = 24;
    /// <summary>The data folder the pictures are kept in; null keeps them for this run only.</summary>
    public static string? dataFolder { get => OwnPicturesFolder.Of.dataFolder; set => OwnPicturesFolder.Of.dataFolder = value; }

    /// <summary>The damaged pictures already told, one set per game context.</summary>
    private sealed class Told
    {
        public readonly HashSet<string> damagedTold = new(StringComparer.Ordinal);
    }

    private static Told T => GameContext.Current.Slot<Told>();

    private static HashSet<string> damagedTold => T.damagedTold;

    internal static void ResetStatics() => damagedTold.Clear();

    private static string? Folder => dataFolder == null ? null : Path.Combine(dataFolder, FolderName);

    /// <summary>The board a picture makes at a size (longer side) and a number of colours; pixel art that fits is kept exactly.</summary>
    public static (RgbaImage? pixels, string? message) Prepare(RgbaImage source, string name, int side, int colors) =>
        LevelPictureImporter.Prepare(source, name, side, Math.Clamp(colors, MinColors, MaxColors));

    /// <summary>The own pictures' level keys, newest first.</summary>
    public static List<string> Keys() =>
        SaveManager.GetString(ListKey).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).ToList();

    public static bool IsOwnKey(string levelKey) => levelKey.StartsWith(KeyPrefix, StringComparison.Ordinal);

    /// <summary>Keeps a prepared picture and returns its level key (the same pixels give the same key).</summary>
    public static string Add(RgbaImage pixels)
    {
        using var sha = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        sha.AppendData(BitConverter.GetBytes(pixels.Width));
        sha.AppendData(pixels.Pixels);
        var hash = sha.GetHashAndReset();
        string key = KeyPrefix + Convert.ToHexString(hash, 0, 4).ToLowerInvariant();
        if (Folder is { } folder)
        {
            try
            {
                Directory.CreateDirectory(folder);
                AtomicFile.Write(Path.Combine(folder, key + ".png"), pixels.EncodePng());
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                DLog.LogError($"Own picture {key} could not be kept: {e.Message}");
            }
        }
        var texture = pixels.ToTexture();
        texture.filterMode = FilterMode.Point;
        LevelTextureCache.SetTexture(ReferencePrefix + key, texture);
        var keys = Keys();
        keys.Remove(key);
        keys.Insert(0, key);
        SaveManager.SetString(ListKey, string.Join(",", keys));
        return key;
    }

    /// <summary>An own picture's texture, read from its file into the picture cache once; null when it is gone or damaged (a notice says which).</summary>
    public static Texture2D? Texture(string key)
    {
        string reference = ReferencePrefix + key;
        if (LevelTextureCache.DictExists(reference)) return LevelTextureCache.GetTexture(reference);
        string? file = Folder == null ? null : Path.Combine(Folder, key + ".png");
        if (file == null || !(File.Exists(file) || Directory.Exists(file))) return null;
        var (picture, error) = LevelPictureImporter.Read(file);
        if (picture == null)
        {
            // Told once a run; the tile stays blank.
            if (damagedTold.Add(key)) EM.Notice.Show(Localization.Text("Notice_OwnPictureDamaged", error ?? file));
            return null;
        }
        var texture = picture.ToTexture();
        texture.filterMode = FilterMode.Point;
        LevelTextureCache.SetTexture(reference, texture);
        return texture;
    }

    /// <summary>
    /// Starts painting an own picture, or for a finished one opens its dialog (paint again, save);
    /// false when it is gone or a start is refused.
    /// </summary>
    public static bool Open(GameManager gameManager, string key)
    {
        if (Texture(key) is not { } texture) return false;
        if (SaveManager.GetIntValue(LevelKeys.ProgressKey(key)) == 100)
            return gameManager.AskFinishedPicture(key, ReferencePrefix + key, Sprite.Create(texture, pixelsPerUnit: Math.Max(texture.width, texture.height)));
        return gameManager.StartPictureGame(key, ReferencePrefix + key);
    }

    /// <summary>Forgets an own picture: its file, its progress and its place in the list.</summary>
    public static void Delete(string key)
    {
        if (!IsOwnKey(key)) return;
        var keys = Keys();
        keys.Remove(key);
        SaveManager.SetString(ListKey, string.Join(",", keys));
        SaveManager.DeleteData(key);
        SaveManager.DeleteData(key + LevelKeys.ProgressSuffix);
        SaveManager.DeleteData(key + PaintOrder.Suffix);
        if (Folder is { } folder)
        {
            try { File.Delete(Path.Combine(folder, key + ".png")); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { DLog.LogError($"Own picture {key} could not be deleted: {e.Message}"); }
        }
    }
}

/// <summary>The state of <see cref="OwnPictures"/> in the current game context.</summary>
internal sealed class OwnPicturesFolder
{
    public static OwnPicturesFolder Of => GameContext.Current.Slot<OwnPicturesFolder>();

    public string? dataFolder;

    public static void Reset() => GameContext.Current.Reset<OwnPicturesFolder>();
}
