/*
 * Builds the win popup's object tree once and wires it to Win_Popup, which later fills it with
 * data. Fill creates the card, the picture band, the reward line, the grid of offered levels and
 * the foot buttons, and stores the parts in the popup's fields. Win_Popup calls
 * ShowFinishedPicture when it is enabled, which passes the picture's shape to WinCardFit. From
 * then on two layout components work in LateUpdate: WinCardFit sizes the card and the picture from
 * the canvas, and WinGridFit sizes the thumbnails from the grid's rectangle. The open and close
 * animations change only WinCardFit's factor, never the card's size directly.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Shell;

namespace Tessera.Game.Levels;

/// <summary>Builds the win popup: the finished picture, the reward, the pictures offered next and the way back.</summary>
public static class WinPopupView
{
    /// <summary>
    /// Win_Popup.Suggest picks at most three levels, and a started one takes a continue slot
    /// instead of another. With the latest unfinished picture that makes up to four continue slots
    /// and three others.
    /// </summary>
    public const int ContinueSlots = 4, OtherSlots = 3, Columns = 4;
    /// <summary>
    /// Upper limits of the card's size before the animation factor; WinCardFit goes below them on a
    /// smaller canvas.
    /// </summary>
    public const float CardWidth = 940, CardHeight = 1500;

    /// <summary>Builds the popup's objects on its template's root.</summary>
    public static void Fill(GameObject go)
    {
        go.AddComponent<RectTransform>().Stretch();
        // The card is sized to the window (see WinCardFit); its parts are placed by fractions of it.
        var fit = new GameObject("Fit", go.transform);
        fit.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.5f), new Vector2(CardWidth, CardHeight));
        var card = UIKit.Panel("Card", fit.transform, UIKit.Card);
        var cardFit = go.AddComponent<WinCardFit>();
        // Must be set here: WinCardFit reads holder without a null check.
        cardFit.holder = fit.GetComponent<RectTransform>()!;
        // With gManager still null, the popup's OnEnable skips its set-up, so the slots can be
        // filled in after the component is added.
        var popup = go.AddComponent<Win_Popup>();
        var animator = go.AddComponent<Animator>();
        // OutBack overshoots, so the card grows from 85 % to slightly over its full size before it
        // settles at 100 %. Closing shrinks it evenly back to 85 %.
        animator.AddState(new AnimatorState("Open", 0.25f, t => cardFit.factor = 0.85f + 0.15f * Tween.Evaluate(Ease.OutBack, t)));
        animator.AddState(new AnimatorState("Close", 0.25f, t => cardFit.factor = 1f - 0.15f * t));
        popup.animator = animator;

        UIKit.Label("Title", card.transform, "Win_Title", 60, UIKit.Ink).Place(0.5f, 0.95f, 860, 90);
        var picture = UIKit.Panel("Picture", card.transform, Color.white, stretch: false);
        var pictureRect = picture.gameObject.GetComponent<RectTransform>()!;
        // The anchors span 0.69 to 0.91 of the card's height. WinCardFit repeats that 22 % as a
        // number, so change both together.
        pictureRect.anchorMin = new Vector2(0.5f, 0.69f);
        pictureRect.anchorMax = new Vector2(0.5f, 0.91f);
        pictureRect.sizeDelta = new Vector2(300, 0);
        cardFit.picture = pictureRect;
        picture.raycastTarget = false;
        picture.enabled = false;
        popup.finishedPicture = picture;

        var reward = new GameObject("Reward", card.transform);
        reward.AddComponent<RectTransform>().Anchor(new Vector2(0.5f, 0.655f), new Vector2(300, 100));
        var coin = UIKit.Panel("Coin", reward.transform, Color.white, stretch: false);
        coin.sprite = CurrencyIcons.Currencies[(int)CurrencyType.SoftCurrency];
        coin.raycastTarget = false;
        coin.Place(0.25f, 0.5f, 90, 90);
        popup.rewardText = UIKit.Plain("Amount", reward.transform, "", 64, UIKit.Ink);
        popup.rewardText.Place(0.65f, 0.5f, 180, 100);
        // The whole group, not just the coin: Win_Popup shows and hides coin and amount together,
        // and the flying coins start from its centre.
        popup.rewardIcon = reward.transform;
        reward.SetActive(false);

        UIKit.Label("Next", card.transform, "Win_Next", 42, UIKit.Ink).Place(0.5f, 0.585f, 860, 60);
        var grid = new GameObject("Levels", card.transform);
        var gridRect = grid.AddComponent<RectTransform>();
        gridRect.anchorMin = new Vector2(0, 0.14f);
        gridRect.anchorMax = new Vector2(1, 0.555f);
        gridRect.sizeDelta = new Vector2(-40, 0);
        var layout = grid.AddComponent<GridLayoutGroup>();
        layout.columns = Columns;
        layout.cellSpacing = new Vector2(16, 16);
        grid.AddComponent<WinGridFit>();

        // Creation order is child order in the grid: continue slots first, then the daily picture,
        // then the suggestions.
        popup.continueLevel = Enumerable.Range(0, ContinueSlots).Select(i => Item(grid.transform, "Continue" + i, popup, daily: false)).ToArray();
        popup.dailyLevel = Item(grid.transform, "Daily", popup, daily: true);
        popup.otherLevels = Enumerable.Range(0, OtherSlots).Select(i => Item(grid.transform, "Other" + i, popup, daily: false)).ToArray();
        popup.loading = BoardSprites.Round;

        var back = UIKit.Button("Back", card.transform, "Win_Continue", popup.GoBack);
        // Continue in the middle, the two saves beside it, each wide enough for its label at a readable size.
        back.Place(0.5f, 0.065f, 380, 120);
        popup.backButton = back.gameObject;
        var savePicture = UIKit.Button("SavePicture", card.transform, "Win_SavePicture", () => popup.Share(PictureShare.Kind.Picture), UIKit.Muted);
        savePicture.Place(0.154f, 0.065f, 250, 100);
        var saveTimelapse = UIKit.Button("SaveTimelapse", card.transform, "Win_SaveTimelapse", () => popup.Share(PictureShare.Kind.Timelapse), UIKit.Muted);
        saveTimelapse.Place(0.846f, 0.065f, 250, 100);

        // Over the pictures on offer while the reward is paid; the foot's buttons stay free.
        var blocker = UIKit.Panel("RaycastBlocker", card.transform, new Color(0, 0, 0, 0));
        // The blocker is invisible but catches input over every sibling before it. Moving the
        // three buttons behind it in the child order puts them on top, so GoBack can still cut the
        // paying short.
        foreach (var b in new[] { back, savePicture, saveTimelapse }) b.transform.SetAsLastSibling();
        popup.raycastBlocker = blocker.gameObject;
        blocker.gameObject.SetActive(false);

    }

    /// <summary>
    /// Builds one hidden slot, without a level. WinLevelItem.Init gives it a key and activates it,
    /// which requests its thumbnail.
    /// </summary>
    private static WinLevelItem Item(Transform grid, string name, Win_Popup popup, bool daily)
    {
        var frame = UIKit.Panel(name, grid, new Color(0.93f, 0.94f, 0.97f), stretch: false);
        var go = frame.gameObject;
        var thumb = UIKit.Panel("Picture", go.transform, Color.white);
        var thumbRect = thumb.gameObject.GetComponent<RectTransform>()!;
        thumbRect.sizeDelta = new Vector2(-24, -24);
        thumb.raycastTarget = false;
        var item = go.AddComponent<WinLevelItem>();
        item.picture = thumb;
        item.popup = popup;
        var ad = UIKit.Panel("Ad", go.transform, new Color(0.95f, 0.7f, 0.2f), stretch: false);
        ad.raycastTarget = false;
        ad.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0, 1), new Vector2(70, 40), new Vector2(6, -6), new Vector2(0, 1));
        var adText = UIKit.Plain("Label", ad.transform, "AD", 28, Color.white);
        adText.raycastTarget = false;
        adText.gameObject.GetComponent<RectTransform>()!.Stretch();
        item.adMarker = ad.gameObject;
        ad.gameObject.SetActive(false);
        // The advert tag starts 6 below the top edge and is 40 high, so it ends at 46; the offset
        // of 50 puts the gem price just under it.
        item.gemUnlock = LevelItem.GemPrice(go.transform, out item.gemPrice, new Vector2(0, 1), new Vector2(6, -50));
        item.gemUnlock.AddComponent<BasicButton>().onClick += item.UnlockWithGems;
        // Other slots keep a null countdown, which makes UpdateCountdown return at once.
        if (daily)
        {
            var band = UIKit.Panel("Countdown", go.transform, new Color(0.16f, 0.17f, 0.22f, 0.85f), stretch: false);
            band.raycastTarget = false;
            var bandRect = band.gameObject.GetComponent<RectTransform>()!;
            bandRect.anchorMin = new Vector2(0, 0);
            bandRect.anchorMax = new Vector2(1, 0);
            bandRect.pivot = new Vector2(0.5f, 0);
            bandRect.sizeDelta = new Vector2(0, 44);
            item.countdown = UIKit.Plain("Time", band.transform, "", 28, Color.white);
            item.countdown.raycastTarget = false;
            item.countdown.gameObject.GetComponent<RectTransform>()!.Stretch();
        }
        go.AddComponent<BasicButton>().onClick += item.Tap;
        go.SetActive(false);
        return item;
    }

    /// <summary>The finished picture as painted, its shape kept within its square.</summary>
    public static void ShowFinishedPicture(GameManager? gm, Image picture)
    {
        // One pattern covers a missing manager, a missing paint manager and a missing texture; the
        // image is then hidden.
        if (gm?.paintGM?.PictureTexture is not { } texture)
        {
            picture.enabled = false;
            return;
        }
        // The longer side becomes one unit: a 300 by 200 texture gives a sprite of 1 by 0.67.
        picture.sprite = Sprite.Create(texture, pixelsPerUnit: Math.Max(texture.width, texture.height));
        picture.enabled = true;
        if (picture.gameObject.GetComponentInParent<WinCardFit>() is { } fit) fit.pictureAspect = texture.width / (float)Math.Max(1, texture.height);
    }
}

/// <summary>
/// Sizes the win popup's card to the window (its full size where that fits, less where not) times
/// the open and close animation's factor, and keeps the finished picture's shape in its band.
/// </summary>
public sealed class WinCardFit : MonoBehaviour
{
    public RectTransform holder = null!;
    public RectTransform? picture;
    public float factor = 1f;
    /// <summary>Width over height of the finished picture.</summary>
    public float pictureAspect = 1f;

    protected override void LateUpdate()
    {
        var canvas = gameObject.GetComponentInParent<Canvas>();
        if (canvas == null) return;
        var size = canvas.size;
        // Leaves margins of 40 and 60 in total: a canvas of 800 by 1400 gives a card of 760 by
        // 1340. The lower limits win on a tiny canvas, where the card may be larger than the
        // window.
        float w = Math.Clamp(size.X - 40, 300, WinPopupView.CardWidth), h = Math.Clamp(size.Y - 60, 600, WinPopupView.CardHeight);
        var fitted = new Vector2(w, h) * factor;
        if (holder.sizeDelta != fitted) holder.sizeDelta = fitted;
        if (picture == null) return;
        // The band is 22 % of the card's height; a wide picture is held to the card's width.
        float band = fitted.Y * 0.22f;
        float width = Math.Min(band * pictureAspect, fitted.X - 80);
        // The height is relative to the anchored band, so 0 fills it. On a full card the band is
        // 330: aspect 2 gives 660 wide and 0, while aspect 4 is cut from 1320 to 860 wide, 215
        // high, so -115.
        var pictureSize = new Vector2(width, pictureAspect >= 1 ? width / pictureAspect - band : 0);
        if (picture.sizeDelta != pictureSize) picture.sizeDelta = pictureSize;
    }
}

/// <summary>Square thumbnails, four to a row, sized to the grid's width.</summary>
public sealed class WinGridFit : MonoBehaviour
{
    protected override void LateUpdate()
    {
        var rect = gameObject.GetComponent<RectTransform>()!;
        var grid = gameObject.GetComponent<GridLayoutGroup>()!;
        float width = rect.size.X, height = rect.size.Y;
        float gap = grid.cellSpacing.X;
        int shown = 0;
        for (int i = 0; i < transform.childCount; i++)
            if (transform.GetChild(i).gameObject.activeSelf) shown++;
        int columns = WinPopupView.Columns;
        // Rounds up: five shown items need (5 + 3) / 4 = 2 rows. At least one row is assumed when
        // none is shown.
        int rows = Math.Max(1, (shown + columns - 1) / columns);
        // The tighter of the two directions decides. In a grid of 900 by 622 with gaps of 16, two
        // rows allow 213 by width and 303 by height, so cells are 213.
        float cell = Math.Min((width - gap * (columns - 1)) / columns, (height - gap * (rows - 1)) / rows);
        // Keeps the cell positive while the rectangle has no usable size; a width of 0 would give
        // -12.
        cell = Math.Max(cell, 10);
        int used = Math.Min(Math.Max(shown, 1), columns);
        // Centres a row of fewer than four: two cells of 213 in a width of 900 leave 229 on each
        // side. A full row limited by width leaves 0.
        float side = Math.Max(0, (width - used * cell - (used - 1) * gap) / 2);
        var size = new Vector2(cell, cell);
        // Runs each frame, so the layout is rebuilt only when the cell size or the side padding
        // changed.
        if (grid.cellSize == size && grid.padding.left == side) return;
        grid.cellSize = size;
        grid.padding = new RectOffset(side, side, 0, 0);
        grid.SetLayout();
    }
}
