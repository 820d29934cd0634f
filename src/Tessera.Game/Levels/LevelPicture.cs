using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>
/// One user's hold on a level picture shown as a sprite (a thumbnail): takes exactly one use of the
/// cache while it shows the picture, shares a load that is already running, and gives the use back
/// on <see cref="Release"/>.
/// </summary>
public sealed class LevelPicture
{
    private string? held;
    private string? wanted;

    /// <summary>The picture shown, once it is there.</summary>
    public Sprite? sprite { get; private set; }

    /// <summary>Raised with the sprite when the picture is ready to show.</summary>
    public event Action<Sprite>? Shown;

    /// <summary>Asks for the picture; <see cref="Shown"/> is raised now or when its load completes.</summary>
    public void Request(string reference)
    {
        if (held == reference || wanted == reference) return;
        Release();
        wanted = reference;
        SetSprite(reference);
    }

    private void SetSprite(string reference)
    {
        if (wanted != reference) return;
        if (LevelTextureCache.HasSprite(reference))
        {
            if (LevelTextureCache.OnGoingTask(reference)) LevelTextureCache.RemoveOnGoingTask(reference);
            Show(reference, LevelTextureCache.GetSprite(reference)!);
        }
        else if (LevelTextureCache.HasTexture(reference))
        {
            if (LevelTextureCache.OnGoingTask(reference)) LevelTextureCache.RemoveOnGoingTask(reference);
            var texture = LevelTextureCache.GetTexture(reference)!;
            var made = MakeSprite(texture);
            LevelTextureCache.SetSprite(reference, made);
            Show(reference, made);
        }
        else if (LevelTextureCache.GetOnGoingTask(reference) is { } running)
        {
            running.Completed += handle =>
            {
                if (handle.Status == AsyncOperationStatus.Succeeded) SetSprite(reference);
            };
        }
        else
        {
            var handle = Assets.LoadTextureAsync(reference);
            LevelTextureCache.AddOnGoingTask(reference, handle);
            handle.Completed += h => OnTextureLoaded(reference, h);
        }
    }

    private void OnTextureLoaded(string reference, AsyncOperationHandle<Texture2D> handle)
    {
        LevelTextureCache.RemoveOnGoingTask(reference);
        if (handle.Status != AsyncOperationStatus.Succeeded || handle.Result == null)
        {
            DLog.LogError("Failed to load texture.");
            return;
        }
        // The loader's count now belongs to the cache entry: the cache releases it with the last use.
        var texture = LevelTextureCache.StoreLoaded(reference, handle);
        var made = LevelTextureCache.HasSprite(reference) ? LevelTextureCache.GetSpriteWithoutUse(reference)! : MakeSprite(texture);
        LevelTextureCache.SetSprite(reference, made);
        if (wanted == reference) Show(reference, made);
        else LevelTextureCache.ReleaseReference(reference);
    }

    private void Show(string reference, Sprite s)
    {
        held = reference;
        wanted = null;
        sprite = s;
        Shown?.Invoke(s);
    }

    /// <summary>Gives back the use this holder took (if any) and forgets a pending request.</summary>
    public void Release()
    {
        wanted = null;
        if (held == null) return;
        LevelTextureCache.ReleaseReference(held);
        held = null;
        sprite = null;
    }

    private static Sprite MakeSprite(Texture2D texture) =>
        Sprite.Create(texture, pixelsPerUnit: Math.Max(texture.width, texture.height));
}
