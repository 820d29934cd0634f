using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Foundation;

namespace Tessera.Game.Levels;

/// <summary>
/// Level pictures shared by every place that shows them: each is kept once, with the sprite made
/// from it, counted per user, and given back to the asset loader when the last user lets go.
/// Loads that are running are registered so a second user waits for them instead of loading again.
/// </summary>
public static class LevelTextureCache
{
    public sealed class TextureInt
    {
        public Sprite? textureSprite;
        public Texture2D? textureTexture2D;
        public int totalUses;
    }

    /// <summary>The loaded and loading pictures, one cache per game context.</summary>
    private sealed class Cache
    {
        public readonly Dictionary<string, TextureInt> assyncTexture = new();
        public readonly Dictionary<string, AsyncOperationHandle<Texture2D>> ongoingOperations = new();
    }

    private static Cache C => GameContext.Current.Slot<Cache>();

    private static Dictionary<string, TextureInt> assyncTexture => C.assyncTexture;
    private static Dictionary<string, AsyncOperationHandle<Texture2D>> ongoingOperations => C.ongoingOperations;

    public static bool DictExists(string reference) => assyncTexture.ContainsKey(reference);

    public static bool HasTexture(string reference) =>
        assyncTexture.TryGetValue(reference, out var e) && e.textureTexture2D != null;

    public static bool HasSprite(string reference) =>
        assyncTexture.TryGetValue(reference, out var e) && e.textureSprite != null;

    public static void SetTexture(string reference, Texture2D texture)
    {
        if (!assyncTexture.TryGetValue(reference, out var entry))
            assyncTexture[reference] = entry = new TextureInt();
        entry.totalUses++;
        entry.textureTexture2D = texture;
    }

    /// <summary>
    /// Stores the result of a finished load and takes one use of it. When another load of the same
    /// picture got there first, the duplicate is given back to the loader and the cached one is used.
    /// </summary>
    public static Texture2D StoreLoaded(string reference, AsyncOperationHandle<Texture2D> handle)
    {
        if (HasTexture(reference))
        {
            Assets.Release(handle);
            return GetTexture(reference)!;
        }
        SetTexture(reference, handle.Result!);
        return handle.Result!;
    }

    public static void SetSprite(string reference, Sprite sprite)
    {
        if (assyncTexture.TryGetValue(reference, out var entry)) entry.textureSprite = sprite;
    }

    public static Texture2D? GetTexture(string reference)
    {
        if (!assyncTexture.TryGetValue(reference, out var entry)) return null;
        entry.totalUses++;
        return entry.textureTexture2D;
    }

    public static Sprite? GetSprite(string reference)
    {
        if (!assyncTexture.TryGetValue(reference, out var entry)) return null;
        entry.totalUses++;
        return entry.textureSprite;
    }

    /// <summary>Gives back one use; the last one drops the entry and releases the asset.</summary>
    public static void ReleaseReference(string reference)
    {
        if (!assyncTexture.TryGetValue(reference, out var entry)) return;
        entry.totalUses--;
        if (entry.totalUses > 0) return;
        entry.textureSprite = null;
        entry.textureTexture2D = null;
        assyncTexture.Remove(reference);
        Assets.Release(reference);
    }

    internal static Sprite? GetSpriteWithoutUse(string reference) =>
        assyncTexture.TryGetValue(reference, out var e) ? e.textureSprite : null;

    public static int UsesOf(string reference) => assyncTexture.TryGetValue(reference, out var e) ? e.totalUses : 0;

    public static bool OnGoingTask(string reference) => ongoingOperations.ContainsKey(reference);

    public static void AddOnGoingTask(string reference, AsyncOperationHandle<Texture2D> handle) => ongoingOperations[reference] = handle;

    public static AsyncOperationHandle<Texture2D>? GetOnGoingTask(string reference) =>
        ongoingOperations.TryGetValue(reference, out var h) ? h : null;

    public static void RemoveOnGoingTask(string reference) => ongoingOperations.Remove(reference);

    /// <summary>Forgets everything without releasing (a new world, in tests).</summary>
    public static void Clear()
    {
        assyncTexture.Clear();
        ongoingOperations.Clear();
    }
}
