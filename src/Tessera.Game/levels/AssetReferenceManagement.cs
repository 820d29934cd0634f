/*
 * Loads textures, sprites, atlases and UI templates by address behind one handle type.
 * GetReference returns its handle straight away, and the loader's callback later calls Finish with
 * the asset and the action that gives it back. A caller subscribes to Completed, checks Status,
 * and passes the handle to ReleaseReference when done. An atlas needs two files: its texture is
 * loaded first, then its JSON description is read and cut into sprites.
 */
using System.Text.Json;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>A load of one asset by address: one completion on the main thread, then an explicit release.</summary>
public sealed class AssetHandle<T> where T : class
{
    private Action<AssetHandle<T>>? handlers;
    /// <summary>
    /// Stays null until Finish supplies it, and after a failed texture load, where there is nothing
    /// to give back.
    /// </summary>
    internal Action? release;

    internal AssetHandle(string address) => this.address = address;

    public string address { get; }
    public AsyncOperationStatus Status { get; private set; }
    public T? Result { get; private set; }
    public bool IsDone { get; private set; }
    public bool released { get; private set; }

    /// <summary>Runs once when the load ends; at once when it has ended already.</summary>
    public event Action<AssetHandle<T>> Completed
    {
        add
        {
            // On an ended load the subscriber runs inside the += itself, before the next statement
            // of the caller.
            if (IsDone) value(this);
            else handlers += value;
        }
        remove => handlers -= value;
    }

    /// <summary>
    /// The first call wins, and a null result means Failed. State is set before the handlers run,
    /// so they can read Result, and one that subscribes again is called at once.
    /// </summary>
    internal void Finish(T? result, Action? releaseAction)
    {
        if (IsDone) return;
        Result = result;
        Status = result != null ? AsyncOperationStatus.Succeeded : AsyncOperationStatus.Failed;
        release = releaseAction;
        IsDone = true;
        var h = handlers;
        handlers = null;
        h?.Invoke(this);
    }

    internal void Release()
    {
        // Repeated releases stop here, so the underlying asset is given back no more than once.
        if (released) return;
        released = true;
        release?.Invoke();
    }
}

/// <summary>Named sprites cut from one texture: "NAME.png" with "NAME.json" listing the rectangles.</summary>
public sealed class SpriteAtlas
{
    private readonly Dictionary<string, Sprite> byName;

    public SpriteAtlas(IReadOnlyList<Sprite> sprites)
    {
        this.sprites = sprites;
        byName = new Dictionary<string, Sprite>(StringComparer.Ordinal);
        // When names repeat, the first sprite wins the lookup; later ones remain in the list and
        // still count in spriteCount.
        foreach (var s in sprites) byName.TryAdd(s.name, s);
    }

    public IReadOnlyList<Sprite> sprites { get; }
    public int spriteCount => sprites.Count;
    public Sprite? GetSprite(string name) => byName.GetValueOrDefault(name);

    /// <summary>
    /// Property names must match the JSON keys in case, as the default serializer options are
    /// case-sensitive. A missing number reads as 0, so an entry without w or h is left out by
    /// Parse.
    /// </summary>
    private sealed record Entry(string name, int x, int y, int w, int h);
    private sealed record Sheet(List<Entry>? sprites);

    /// <summary>Cuts the sprites of a sheet description; rectangles are in pixels with y counted from the top.</summary>
    public static SpriteAtlas? Parse(Texture2D texture, string json)
    {
        Sheet? sheet;
        // Malformed JSON yields null, whereas a description without a sprites list yields an empty
        // atlas.
        try { sheet = JsonSerializer.Deserialize<Sheet>(json); }
        catch (JsonException e)
        {
            DLog.LogError($"Sprite atlas description could not be read: {e.Message}");
            return null;
        }
        var list = new List<Sprite>();
        foreach (var e in sheet?.sprites ?? new List<Entry>())
        {
            if (e.w <= 0 || e.h <= 0 || e.x < 0 || e.y < 0 || e.x + e.w > texture.width || e.y + e.h > texture.height)
            {
                DLog.LogError($"Sprite atlas entry {e.name} lies outside its texture; left out.");
                continue;
            }
            // Turns y from the top into y from the bottom: in a texture 256 high, an entry with y
            // 10 and h 50 starts at 256 - 10 - 50 = 196.
            var rect = new Rect(e.x, texture.height - e.y - e.h, e.w, e.h);
            // The longer side sets the scale, so a 64 by 32 entry gets 64 pixels per unit.
            var s = Sprite.Create(texture, rect, pixelsPerUnit: Math.Max(e.w, e.h));
            s.name = e.name;
            list.Add(s);
        }
        return new SpriteAtlas(list);
    }
}

/// <summary>
/// The thin generic entry to the asset loader for textures, sprites, sprite atlases and UI templates.
/// </summary>
public static class AssetReferenceManagement
{
    public static AssetHandle<T> GetReference<T>(string address) where T : class
    {
        var handle = new AssetHandle<T>(address);
        if (typeof(T) == typeof(Template))
        {
            PopupManager.DefaultLoader.Load(address, loaded =>
                handle.Finish(loaded.template as T, () => PopupManager.DefaultLoader.Release(loaded)));
            return handle;
        }
        if (typeof(T) != typeof(Texture2D) && typeof(T) != typeof(Sprite) && typeof(T) != typeof(SpriteAtlas))
        {
            DLog.LogError($"Assets of type {typeof(T).Name} cannot be loaded ({address}).");
            // Posted rather than called directly, so an unsupported type still reports its failure
            // through the handle.
            MainThread.Post(() => handle.Finish(null, null));
            return handle;
        }
        // An atlas address carries no extension: "ui/icons" leads to "ui/icons.png" here and
        // "ui/icons.json" in LoadAtlas.
        string textureKey = typeof(T) == typeof(SpriteAtlas) ? address + ".png" : address;
        Assets.LoadTextureAsync(textureKey).Completed += loaded =>
        {
            if (loaded.Status != AsyncOperationStatus.Succeeded || loaded.Result == null)
            {
                handle.Finish(null, null);
                return;
            }
            var texture = loaded.Result;
            void Release() => Assets.Release(loaded);
            // The type check above lets just three types through, so what is neither texture nor
            // sprite is an atlas.
            object? asset = typeof(T) == typeof(Texture2D) ? texture
                : typeof(T) == typeof(Sprite) ? Sprite.Create(texture, pixelsPerUnit: Math.Max(texture.width, texture.height))
                : LoadAtlas(address, texture);
            // If the atlas description fails, the texture is given back now and the handle gets no
            // release action, which keeps it from being released twice.
            if (asset == null) Release();
            handle.Finish(asset as T, asset == null ? null : Release);
        };
        return handle;
    }

    public static void ReleaseReference<T>(AssetHandle<T>? handle) where T : class => handle?.Release();

    /// <summary>A UI template (popups, alerts) by address.</summary>
    public static AssetHandle<Template> GetPopupReference(string address) => GetReference<Template>(address);

    private static SpriteAtlas? LoadAtlas(string address, Texture2D texture)
    {
        string path = Path.Combine(Assets.root, address.Replace('/', Path.DirectorySeparatorChar) + ".json");
        string json;
        // Missing or unreadable files become a null atlas, and so a failed handle; other
        // exceptions pass through.
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogError($"Sprite atlas {address} has no description: {e.Message}");
            return null;
        }
        return SpriteAtlas.Parse(texture, json);
    }
}
