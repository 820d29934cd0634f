using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// "New from picture…": a path field that starts in the folder the last picture came from. Enter or
/// "Open" hands the path to the picture preview, the same way a file dropped onto the window goes;
/// a path that cannot be used gets the preview's notice and the field stays open to mend it.
/// </summary>
public sealed class PicturePathPopup : Popup
{
    public const string PopupName = "PicturePath-Popup";
    public const int MaxPathLength = 1024;
    /// <summary>Characters of the path the field shows; a longer path shows its end.</summary>
    public const int ShownCharacters = 46;

    public OwnPicturePopup preview = null!;
    public InputField field = null!;
    /// <summary>A path is being read: a second Enter waits for it.</summary>
    public bool reading { get; private set; }

    public static readonly Template Template = new(PopupName, go =>
    {
        var card = UIKit.Dialog<PicturePathPopup>(go, "Own_NewTitle", "", out var popup, height: 760);
        UIKit.Label("Hint", card.transform, "Own_PathHint", UIKit.BodySize * 0.85f, UIKit.Ink).Place(0.5f, 0.62f, 820, 110);
        var box = UIKit.Panel("Field", card.transform, UIKit.Paper, stretch: false);
        box.Place(0.5f, 0.43f, 820, 100);
        var selection = UIKit.Panel("Selection", box.transform, new Tessera.Engine.Core.Color(UIKit.Accent.r, UIKit.Accent.g, UIKit.Accent.b, 0.3f));
        selection.raycastTarget = false;
        selection.rectTransform.sizeDelta = new Vector2(-20, -20);
        selection.enabled = false;
        var text = UIKit.Plain("Text", box.transform, "", 36, UIKit.Ink);
        text.alignment = Tessera.Engine.Graphics.TextAnchor.MiddleLeft;
        var textRect = text.gameObject.GetComponent<RectTransform>()!;
        textRect.Stretch();
        textRect.sizeDelta = new Vector2(-36, 0);
        popup.field = box.gameObject.AddComponent<InputField>();
        popup.field.textComponent = text;
        popup.field.selection = selection;
        popup.field.characterLimit = MaxPathLength;
        popup.field.shownCharacters = ShownCharacters;
        popup.field.onSubmit.AddListener(popup.PressOpen);
        UIKit.DialogButtons(card.transform, ("Open", "Own_Open", popup.PressOpen), ("Cancel", "Button_Cancel", popup.Close));
    });

    /// <summary>Builds the popup hidden under a canvas and places it with the popup manager.</summary>
    public static PicturePathPopup Attach(OwnPicturePopup preview, Transform canvas)
    {
        var popup = LevelPopups.Place<PicturePathPopup>(Template, canvas);
        popup.preview = preview;
        return popup;
    }

    /// <summary>Opens the field on the remembered folder (at first the Pictures folder, else the home folder).</summary>
    public void Show()
    {
        PopupManager.Instance?.CallForPopup(PopupName);
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        // A read cut short by the close that opened the preview is over.
        reading = false;
        string folder = RecentFolder();
        field.text = folder.Length == 0 ? "" : Path.TrimEndingDirectorySeparator(folder) + Path.DirectorySeparatorChar;
        field.Focus(true);
    }

    /// <summary>The folder the field starts in.</summary>
    private static string RecentFolder()
    {
        string remembered = EM.Prefs.GetString(OwnPicturePopup.FolderKey);
        if (remembered.Length > 0 && Directory.Exists(remembered)) return remembered;
        string pictures = PictureShare.PicturesFolder();
        if (Directory.Exists(pictures)) return pictures;
        return Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
    }

    private void PressOpen()
    {
        if (!isOpen || reading) return;
        string path = Resolve(field.text, RecentFolder());
        reading = true;
        StartCoroutine(Read(path));
    }

    private System.Collections.IEnumerator Read(string path)
    {
        var show = preview.Show(path, opening: Close);
        while (show.MoveNext()) yield return show.Current;
        reading = false;
    }

    /// <summary>
    /// The file a typed path names: blanks and quotes around it (as a file manager copies it) go,
    /// a "file://" address becomes its path, "~" is the home folder, and a relative path is taken
    /// from <paramref name="folder"/>. An absolute path typed after the folder the field starts with
    /// stands on its own. An empty path stays empty.
    /// </summary>
    public static string Resolve(string typed, string folder, string? home = null)
    {
        string path = TypedAfterFolder(typed.Trim());
        if (path.Length >= 2 && (path[0] == '"' || path[0] == '\'') && path[^1] == path[0]) path = path[1..^1].Trim();
        if (path.Length == 0) return "";
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) && Uri.TryCreate(path, UriKind.Absolute, out var uri) && uri.IsFile)
            path = uri.LocalPath;
        home ??= Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (path == "~") path = home;
        else if (path.StartsWith("~/", StringComparison.Ordinal)) path = Path.Combine(home, path[2..]);
        try
        {
            return Path.GetFullPath(Path.IsPathRooted(path) ? path : Path.Combine(folder, path));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return path;
        }
    }

    /// <summary>
    /// The part of <paramref name="path"/> from the first absolute path that follows a separator
    /// ("/", "~", "file://", on Windows a drive letter; quoted or not); the whole path when none does.
    /// </summary>
    private static string TypedAfterFolder(string path)
    {
        int start = path.StartsWith("file://", StringComparison.OrdinalIgnoreCase) ? "file://".Length + 1 : 1;
        for (int i = start; i < path.Length; i++)
        {
            if (path[i - 1] is not ('/' or '\\')) continue;
            var rest = path.AsSpan(i);
            if (rest[0] is '"' or '\'') rest = rest[1..];
            if (StartsAbsolute(rest)) return path[i..];
        }
        return path;
    }

    private static bool StartsAbsolute(ReadOnlySpan<char> path)
    {
        if (path.StartsWith("file://", StringComparison.OrdinalIgnoreCase)) return true;
        if (path.Length > 0 && path[0] == '/') return true;
        if (path.Length > 0 && path[0] == '~' && (path.Length == 1 || path[1] is '/' or '\\')) return true;
        return Path.DirectorySeparatorChar == '\\' && path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '/' or '\\';
    }
}
