/*
 * Loads an asset by address and hands back a handle at once, which the load's callback later
 * completes with a result or an error. Templates go through the popup loader; textures, sprites
 * and atlases all start as a texture load, the latter two being built on top of it. A successful
 * handle carries the action that gives the underlying load back, so callers release the handle
 * they were given.
 */
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// The thin generic entry to the asset loader for textures, sprites, sprite atlases and UI templates.
/// </summary>
public static class AssetReferenceManagement
{
    public static AsyncOperationHandle<T> GetReference<T>(string address) where T : class
    {
        var handle = new AsyncOperationHandle<T>(address);
        if (typeof(T) == typeof(Template))
        {
            PopupManager.DefaultLoader.Load(address, loaded =>
            {
                if (loaded.template is T template) handle.Succeed(template, () => PopupManager.DefaultLoader.Release(loaded));
                else
                {
                    // Given back here because a failed handle gets no release action.
                    PopupManager.DefaultLoader.Release(loaded);
                    handle.Fail("no template at " + address);
                }
            });
            return handle;
        }
        // Refused before any load starts, so there is nothing to give back.
        if (typeof(T) != typeof(Texture2D) && typeof(T) != typeof(Sprite) && typeof(T) != typeof(SpriteAtlas))
        {
            DLog.LogError($"Assets of type {typeof(T).Name} cannot be loaded ({address}).");
            MainThread.Post(() => handle.Fail("unsupported asset type " + typeof(T).Name));
            return handle;
        }
        // An atlas address has no extension: "ui/icons" reads the picture "ui/icons.png" and the
        // description "ui/icons.json".
        string textureKey = typeof(T) == typeof(SpriteAtlas) ? address + ".png" : address;
        Assets.LoadTextureAsync(textureKey).Completed += loaded =>
        {
            if (loaded.Status != AsyncOperationStatus.Succeeded || loaded.Result == null)
            {
                handle.Fail(loaded.Error ?? "load failed");
                return;
            }
            var texture = loaded.Result;
            void Release() => Assets.Release(loaded);
            // The larger side sets the scale: a 200 x 100 texture gets 200 pixels per unit, so it
            // measures 1 x 0.5 units.
            object? asset = typeof(T) == typeof(Texture2D) ? texture
                : typeof(T) == typeof(Sprite) ? Sprite.Create(texture, pixelsPerUnit: Math.Max(texture.width, texture.height))
                : LoadAtlas(address, texture);
            if (asset is T result) handle.Succeed(result, Release);
            else
            {
                // Reached when LoadAtlas returned null: the texture did load, so it is released
                // before failing.
                Release();
                handle.Fail("not a " + typeof(T).Name);
            }
        };
        return handle;
    }

    public static void ReleaseReference<T>(AsyncOperationHandle<T>? handle) where T : class => handle?.Release();

    /// <summary>A UI template (popups, alerts) by address.</summary>
    public static AsyncOperationHandle<Template> GetPopupReference(string address) => GetReference<Template>(address);

    private static SpriteAtlas? LoadAtlas(string address, Texture2D texture)
    {
        string path = Path.Combine(Assets.root, address.Replace('/', Path.DirectorySeparatorChar) + ".json");
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            DLog.LogError($"Sprite atlas {address} has no description: {e.Message}");
            return null;
        }
        return SpriteAtlas.Parse(texture, json);
    }
}
