using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.Levels;

/// <summary>
/// One picture thumbnail of a menu page: the picture shaded by the level's progress, markers for
/// started, new, finished and advert-locked levels, and a tap that starts the level. It holds at
/// most one use of the picture cache and gives back exactly that one.
/// </summary>
public sealed class LevelItem : MonoBehaviour
{
    public Image levelImage = null!;
    public GameObject? levelStarted, levelNew, check, adObj;
    /// <summary>The lock's gem price under the advert badge: a click unlocks the level for gems.</summary>
    public GameObject? gemUnlock;
    public Text? gemPrice;
    public Image? progressFill;
    public BasicButton workButton = null!;

    public int categoryID { get; private set; }
    public int levelID { get; private set; }
    public int percentage { get; private set; }
    public string? textureReference { get; private set; }
    public LevelShade shade { get; private set; }
    /// <summary>The item shows a works entry (it holds that entry's picture until reused).</summary>
    public bool mineUsed;

    private readonly LevelPicture picture = new();
    private GameManager? gManager;
    private bool canBeAd;

    /// <summary>The picture shown, once loaded.</summary>
    public Sprite? sprite => picture.sprite;
    public bool holdsPicture => picture.sprite != null;

    /// <summary>How much of the pale veil over the picture stands for each shade: washed out until painted, full colour when finished.</summary>
    private static float VeilOf(LevelShade shade) => shade switch
    {
        LevelShade.Obscure => 0.62f,
        LevelShade.Gray => 0.5f,
        LevelShade.Quarter => 0.34f,
        LevelShade.Half => 0.16f,
        _ => 0f,
    };

    public Image veil = null!;

    protected override void Awake() => picture.Shown += s =>
    {
        levelImage.sprite = s;
        levelImage.color = Color.white;
    };

    protected override void OnDestroy() => ReleaseTexture();

    public void InitLevelItem(bool isNew, int finishedPercentage, GameManager manager, int category, int level, bool ad = false, bool skipWarningPopup = false) =>
        Init(LevelKeys.CategoryKey(category, level), manager.GetAssetReferenceWithIDs(category, level), isNew, finishedPercentage, manager, ad, skipWarningPopup);

    /// <summary>The level key shown ("category_level", or "yyyy_MM_dd" for a daily picture).</summary>
    public string levelKey { get; private set; } = "";

    private void Init(string key, string? reference, bool isNew, int finishedPercentage, GameManager manager, bool ad, bool skipWarningPopup)
    {
        gManager = manager;
        levelKey = key;
        LevelKeys.TrySplitCategoryKey(key, out int category, out int level);
        categoryID = category;
        levelID = level;
        canBeAd = ad;
        percentage = finishedPercentage;
        levelStarted?.SetActive(finishedPercentage is > 0 and < 100);
        levelNew?.SetActive(isNew);
        check?.SetActive(finishedPercentage == 100);
        bool locked = AdvertLock.Locked(key, finishedPercentage, ad);
        adObj?.SetActive(locked);
        gemUnlock?.SetActive(locked);
        if (gemPrice != null) gemPrice.text = GemPriceText();
        if (progressFill != null) progressFill.fillAmount = finishedPercentage / 100f;
        SetMaterial(finishedPercentage);
        if (reference != textureReference) ReleaseTexture();
        textureReference = reference;
        startAutomatically = skipWarningPopup;
    }

    private bool startAutomatically;

    /// <summary>Sets the item to a works entry (a category or a daily key) and loads its picture.</summary>
    public void InitMineLevelItem(string levelValue, GameManager manager, bool skipWarningPopup = false)
    {
        mineUsed = true;
        Init(levelValue, manager.ReferenceOfKey(levelValue), false, Persistence.SaveManager.GetIntValue(LevelKeys.ProgressKey(levelValue)), manager, false, skipWarningPopup);
        SetSprite();
    }

    public void ReleaseMineAsset()
    {
        if (!mineUsed) return;
        ReleaseTexture();
        mineUsed = false;
    }

    public void SetMaterial(int finishedPercentage)
    {
        shade = CategoryOrder.ShadeFor(finishedPercentage);
        var paper = UIKit.Page;
        veil.color = new Color(paper.r, paper.g, paper.b, VeilOf(shade));
    }

    /// <summary>Loads the level's picture (shared with every other holder of it through the cache).</summary>
    public void SetSprite()
    {
        if (textureReference == null)
        {
            DLog.LogError("Texture reference is not assigned.");
            return;
        }
        picture.Request(textureReference);
    }

    /// <summary>Gives back this item's use of its picture and shows the placeholder again.</summary>
    public void ReleaseTexture()
    {
        picture.Release();
        levelImage.sprite = null;
        levelImage.color = Placeholder;
    }

    /// <summary>Sets the item to one day of the daily calendar; a never-painted day asks for its advert when <paramref name="ad"/> is set.</summary>
    public void InitDailyLevelItem(int year, int month, int day, GameManager manager, bool ad)
    {
        string key = LevelKeys.DailyKey(year, month, day);
        int p = Persistence.SaveManager.GetIntValue(LevelKeys.ProgressKey(key));
        Init(key, manager.GetAssetReferenceWithIDs(year, month, day), false, p, manager, ad, false);
        (dailyYear, dailyMonth, dailyDay) = (year, month, day);
    }

    private int dailyYear, dailyMonth, dailyDay;

    public void Tap()
    {
        if (gManager == null || levelKey.Length == 0) return;
        bool gated = !startAutomatically && AdvertLock.Locked(levelKey, percentage, canBeAd);
        if (gated && LevelKeys.IsDailyKey(levelKey)) gManager.AdDailyGame(dailyYear, dailyMonth, dailyDay);
        else if (gated) gManager.AdNormalGame(categoryID, levelID, sprite);
        else gManager.StartLevelKey(levelKey, startAutomatically, sprite);
    }

    public static string GemPriceText() => Shown.Number(Prices.UnlockGems);

    /// <summary>The gem price on the lock: pays it and starts the level as a watched advert would.</summary>
    public void UnlockWithGems()
    {
        if (gManager == null || levelKey.Length == 0 || !AdvertLock.Locked(levelKey, percentage, canBeAd)) return;
        if (!AdvertLock.UnlockWithGems(levelKey)) return;
        adObj?.SetActive(false);
        gemUnlock?.SetActive(false);
        if (LevelKeys.IsDailyKey(levelKey)) gManager.StartDailyGame(dailyYear, dailyMonth, dailyDay);
        else gManager.StartCategoryGame(categoryID, levelID, sprite, startAutomatically: true);
    }

    /// <summary>A thumbnail with its markers, sized by its parent's layout.</summary>
    public static LevelItem Build(Transform parent, string name = "Level")
    {
        var frame = UIKit.Panel(name, parent, new Color(1f, 1f, 1f), stretch: false);
        var item = frame.gameObject.AddComponent<LevelItem>();
        var picture = UIKit.Panel("Picture", frame.transform, Placeholder);
        picture.gameObject.GetComponent<RectTransform>()!.sizeDelta = new Vector2(-14, -14);
        picture.raycastTarget = false;
        item.levelImage = picture;
        item.veil = UIKit.Panel("Veil", picture.transform, new Color(1, 1, 1, 0));

        var bar = UIKit.Panel("Started", frame.transform, new Color(0.85f, 0.86f, 0.9f), stretch: false);
        Corner(bar, new Vector2(0.5f, 0), new Vector2(0, 12), new Vector2(0, 7), stretchX: true);
        item.levelStarted = bar.gameObject;
        item.progressFill = UIKit.Panel("Fill", bar.transform, UIKit.Accent);
        item.progressFill.type = ImageType.Filled;

        item.levelNew = Badge(frame.transform, "New", "Menu_New", new Color(0.91f, 0.36f, 0.33f), new Vector2(0, 1), new Vector2(96, 40));
        item.check = Badge(frame.transform, "Check", null, new Color(0.3f, 0.66f, 0.42f), new Vector2(1, 1), new Vector2(48, 48), "\u2713");
        item.adObj = Badge(frame.transform, "Ad", null, new Color(0.95f, 0.7f, 0.2f), new Vector2(1, 1), new Vector2(64, 40), "AD");
        foreach (var g in frame.gameObject.GetComponentsInChildren<Graphic>(includeInactive: true)) if (g != frame) g.raycastTarget = false;
        item.gemUnlock = GemPrice(frame.transform, out item.gemPrice);
        item.gemUnlock.AddComponent<BasicButton>().onClick += item.UnlockWithGems;

        item.workButton = frame.gameObject.AddComponent<BasicButton>();
        item.workButton.onClick += item.Tap;
        return item;
    }

    /// <summary>
    /// A dark pill with a gem and the unlock price at <paramref name="offset"/> from a top corner of
    /// <paramref name="frame"/> (under its advert badge); the pill takes clicks, hidden until a lock shows.
    /// </summary>
    public static GameObject GemPrice(Transform frame, out Text price, Vector2? corner = null, Vector2? offset = null)
    {
        var pill = UIKit.Panel("GemUnlock", frame, new Color(0.16f, 0.17f, 0.22f, 0.9f), stretch: false);
        Corner(pill, corner ?? new Vector2(1, 1), new Vector2(104, 44), offset ?? new Vector2(-4, -48));
        var gem = UIKit.Panel("Gem", pill.transform, Color.white, stretch: false);
        gem.sprite = CurrencyIcons.Currencies[(int)CurrencyType.HardCurrency];
        gem.raycastTarget = false;
        gem.Place(0.2f, 0.5f, 36, 36);
        price = UIKit.Plain("Price", pill.transform, "", 30, Color.white);
        price.raycastTarget = false;
        price.Place(0.64f, 0.5f, 66, 44);
        pill.gameObject.SetActive(false);
        return pill.gameObject;
    }

    /// <summary>Shown where a picture is not loaded yet.</summary>
    public static readonly Color Placeholder = new(0.88f, 0.87f, 0.84f);

    private static GameObject Badge(Transform parent, string name, string? key, Color color, Vector2 corner, Vector2 size, string? plain = null)
    {
        var badge = UIKit.Panel(name, parent, color, stretch: false);
        Corner(badge, corner, size, new Vector2(corner.X == 0 ? 4 : -4, corner.Y == 0 ? 4 : -4));
        var label = key != null ? UIKit.Label("Label", badge.transform, key, size.Y * 0.7f, Color.white) : UIKit.Plain("Label", badge.transform, plain!, size.Y * 0.8f, Color.white);
        label.gameObject.GetComponent<RectTransform>()!.Stretch();
        badge.gameObject.SetActive(false);
        return badge.gameObject;
    }

    private static void Corner(Component c, Vector2 corner, Vector2 size, Vector2 offset, bool stretchX = false)
    {
        var rect = c.gameObject.GetComponent<RectTransform>()!;
        rect.Anchor(corner, size, offset, corner);
        if (!stretchX) return;
        rect.anchorMin = new Vector2(0, corner.Y);
        rect.anchorMax = new Vector2(1, corner.Y);
        rect.sizeDelta = new Vector2(-14, size.Y);
    }
}
