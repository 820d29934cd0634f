using System.Collections;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Foundation;
using Tessera.Game.Palette;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>The share buttons' work: the finished picture or its timelapse written off the main thread, then a notice saying where.</summary>
public static class PictureShare
{
    public enum Kind { Picture, Timelapse }

    /// <summary>The data folder, where files go when the Pictures folder cannot be written; null for none.</summary>
    public static string? dataFolder { get => PictureShareHooks.Of.dataFolder; set => PictureShareHooks.Of.dataFolder = value; }
    /// <summary>The folder files are shared to (the user's Pictures folder; tests point it elsewhere).</summary>
    public static Func<string> PicturesFolder { get => PictureShareHooks.Of.PicturesFolder; set => PictureShareHooks.Of.PicturesFolder = value; }
    public static Func<DateTime> Today { get => PictureShareHooks.Of.Today; set => PictureShareHooks.Of.Today = value; }
    internal static void ResetHooks()
    {
        PicturesFolder = () => PictureExport.PicturesFolder();
        Today = () => GameClock.LocalNow;
    }

    /// <summary>Writes the file for a level's painted picture; the task's result is the notice to show.</summary>
    public static Task<(string? path, string notice)> Write(Kind kind, string levelKey, Texture2D texture)
    {
        var picture = RgbaImage.FromTexture(texture);
        var order = PaintOrder.Decode(SaveManager.GetString(levelKey + PaintOrder.Suffix));
        string folder = PicturesFolder(), extension = kind == Kind.Picture ? "png" : "gif";
        string name = PictureExport.FileName(levelKey, Today(), extension);
        string? data = dataFolder;
        return Task.Run(() => PictureExport.Save(name, path =>
        {
            if (kind == Kind.Picture) PictureExport.WritePng(picture, path);
            else PictureExport.WriteTimelapse(picture, order, path);
        }, folder, data));
    }

    /// <summary>A finished picture's painting order is kept until its timelapse was offered.</summary>
    public static bool HasOrder(string levelKey) => SaveManager.VarExists(levelKey + PaintOrder.Suffix);

    /// <summary>
    /// The player left a popup that offered a finished picture's timelapse (the win popup, or the
    /// finished picture's dialog): its painting order goes. A picture still being painted keeps it.
    /// </summary>
    public static void TimelapseOffered(string levelKey)
    {
        if (levelKey.Length > 0 && SaveManager.GetIntValue(LevelKeys.ProgressKey(levelKey)) == 100)
            SaveManager.DeleteData(levelKey + PaintOrder.Suffix);
    }

    /// <summary>A routine: writes the file and shows where it went.</summary>
    public static IEnumerator Share(Kind kind, string levelKey, Texture2D? texture)
    {
        if (texture == null) yield break;
        var work = Write(kind, levelKey, texture);
        yield return new WaitUntil(() => work.IsCompleted);
        EM.Notice.Show(work.IsFaulted ? "The picture could not be saved." : work.Result.notice);
    }
}

/// <summary>The state of <see cref="PictureShare"/> in the current game context.</summary>
internal sealed class PictureShareHooks
{
    public static PictureShareHooks Of => GameContext.Current.Slot<PictureShareHooks>();

    public Func<string> PicturesFolder = () => PictureExport.PicturesFolder();
    public Func<DateTime> Today = () => GameClock.LocalNow;
    public string? dataFolder;

    public static void Reset() => GameContext.Current.Reset<PictureShareHooks>();
}
