/*
 * Loads sprites and atlases by address through AssetReferenceManagement, puts them on renderers or
 * UI images, and releases the handles once they are no longer shown. Three independent components
 * follow one pattern: request a handle, wait for it to complete, check that the result is still
 * wanted, then show it. Because loads finish later than the calls that start them, a component may
 * be hidden or moved to another page first, so each keeps some state that tells a current load
 * from a stale one.
 */
using System.Collections;
using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;

namespace Tessera.Game.Levels;

/// <summary>Shows one sprite loaded by address while shown; gives it back when hidden.</summary>
public sealed class AssetSingleImage : MonoBehaviour
{
    public string assetPath = "";
    public AsyncOperationHandle<Sprite>? reference;
    public SpriteRenderer myRender = null!;

    /// <summary>
    /// The load still being waited for. Load moves it to reference on success, so OnDisable can
    /// tell a handle to release now from one to release on completion.
    /// </summary>
    private AsyncOperationHandle<Sprite>? pending;

    protected override void OnEnable() => StartCoroutine(Load());

    private IEnumerator Load()
    {
        var handle = pending = AssetReferenceManagement.GetReference<Sprite>(assetPath);
        yield return new WaitUntil(() => handle.IsDone);
        pending = null;
        if (handle.Status != AsyncOperationStatus.Succeeded) yield break;
        reference = handle;
        myRender.sprite = handle.Result;
    }

    protected override void OnDisable()
    {
        AssetReferenceManagement.ReleaseReference(reference);
        reference = null;
        // hidden before the load ended: give the asset back when it arrives
        pending?.Completed += AssetReferenceManagement.ReleaseReference;
        pending = null;
    }
}

/// <summary>Pages of images: the image slots under it show one page of addresses at a time.</summary>
public sealed class AssetImageLoader : MonoBehaviour
{
    public string[] imageFilenamesByPage = Array.Empty<string>();
    public Image[] albumPages = Array.Empty<Image>();
    public int currentPage = -1;
    public readonly List<AsyncOperationHandle<Sprite>> references = new();
    public Sprite? nullImage;

    /// <summary>Counts page changes so loads of a page that was left are dropped.</summary>
    private int pageGeneration;

    /// <summary>
    /// Rounds up so a partly filled last page counts: 10 addresses on 4 slots give (10 + 3) / 4 = 3
    /// pages. Without slots it is 0, which avoids dividing by zero.
    /// </summary>
    public int PageCount => albumPages.Length == 0 ? 0 : (imageFilenamesByPage.Length + albumPages.Length - 1) / albumPages.Length;

    protected override void Start()
    {
        albumPages = gameObject.GetComponentsInChildren<Image>(true);
        LoadPage(0);
    }

    public void LoadPage(int p)
    {
        // Page 0 is accepted even when there are no addresses; the slots are then only left empty.
        if (p < 0 || p >= Math.Max(1, PageCount)) return;
        ClearPage();
        currentPage = p;
        // Must change before the slot loads start, since each load carries this number and
        // compares it when it ends.
        pageGeneration++;
        int b = p * albumPages.Length;
        // The last page may run short: with 10 addresses and 4 slots, page 2 starts at 8 and fills
        // slots 0 and 1, and the others keep nullImage.
        for (int i = 0; b + i < imageFilenamesByPage.Length && i < albumPages.Length; i++)
            StartCoroutine(LoadSlot(i, imageFilenamesByPage[b + i], pageGeneration));
    }

    private void ClearPage()
    {
        if (currentPage < 0) return;
        // The slots let go of their sprites before the handles are released, so no slot still
        // shows a released asset.
        foreach (var slot in albumPages) slot.sprite = nullImage;
        foreach (var h in references) AssetReferenceManagement.ReleaseReference(h);
        references.Clear();
    }

    private IEnumerator LoadSlot(int slot, string address, int generation)
    {
        var handle = AssetReferenceManagement.GetReference<Sprite>(address);
        yield return new WaitUntil(() => handle.IsDone);
        if (handle.Status != AsyncOperationStatus.Succeeded) yield break;
        // The page changed during the load: the handle never entered references, so ClearPage
        // could not release it and it is given back here.
        if (generation != pageGeneration)
        {
            AssetReferenceManagement.ReleaseReference(handle);
            yield break;
        }
        references.Add(handle);
        albumPages[slot].sprite = handle.Result;
    }

    protected override void OnDestroy()
    {
        foreach (var h in references) AssetReferenceManagement.ReleaseReference(h);
        references.Clear();
    }
}

/// <summary>Dresses the parts under it with the sprites of a numbered atlas, matched by object name.</summary>
public sealed class SetCatAtlas : MonoBehaviour
{
    public int atlasNumber = 1;
    public AsyncOperationHandle<SpriteAtlas>? reference;
    public SpriteRenderer[] catParts = Array.Empty<SpriteRenderer>();

    /// <summary>
    /// Pads the number to four digits: 1 gives "Cat_0001".
    /// </summary>
    private static string AtlasAddress(int number) => "Cat_" + number.ToString("D4", CultureInfo.InvariantCulture);

    protected override void OnEnable()
    {
        catParts = gameObject.GetComponentsInChildren<SpriteRenderer>(true);
        var handle = AssetReferenceManagement.GetReference<SpriteAtlas>(AtlasAddress(atlasNumber));
        reference = handle;
        handle.Completed += h =>
        {
            // A handle that is no longer the current reference belongs to an earlier showing, so
            // its atlas is ignored.
            if (h != reference || h.Result is not { spriteCount: > 0 } atlas) return;
            foreach (var part in catParts)
            {
                var s = atlas.GetSprite(part.gameObject.name);
                // A part whose object name has no sprite in the atlas keeps the one it has.
                if (s != null) part.sprite = s;
            }
        };
    }

    protected override void OnDisable()
    {
        AssetReferenceManagement.ReleaseReference(reference);
        reference = null;
    }
}
