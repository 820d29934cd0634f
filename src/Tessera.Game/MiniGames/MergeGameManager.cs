/*
 * Runs the merge board from loading its pictures to saving each change. Start loads the sprites,
 * waits for a plausible clock, then restores counters, spots and timer before play is allowed.
 * After that PointerFrame opens boxes and drags animals, while a one-second tick adds boxes.
 * Openings and merges go through the counters in MergeGameData, whose events call back into
 * OpenBox and Merge before the raising call returns, so activeItem and the spots must already be
 * up to date when a counter is raised. A spot's item field is the record of who sits where, and
 * the saved board is built from it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Assets;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.MiniGames;

/// <summary>A place on the merge board, holding at most one item.</summary>
public sealed class MergeSpot : MonoBehaviour
{
    public MergeItem? item;
    public Vector2 myPosition;
    public bool isMoving;
    /// <summary>
    /// Whether the pointer was inside at the last hover check. This can be false while the spot is
    /// still in activeSpot, because the start of a drag stays listed after the pointer leaves it.
    /// </summary>
    public bool isOver;
}

/// <summary>A box (level −1), a special gift box (−2) or an animal (level 0 and above).</summary>
public sealed class MergeItem : MonoBehaviour
{
    public const int Box = -1;
    public const int GiftBox = -2;
    public const int GiftLevel = 3;

    public int level;
    public Image? spriteRenderer;
    public Text? label;
    /// <summary>The tile behind the level number; hidden on a box.</summary>
    public GameObject? badge;

    /// <summary>
    /// Looks its picture up through MergeGameManager.instance, so a manager must be registered
    /// before items are made. The label is one higher than the level: level 0 shows "1", and a box
    /// shows nothing.
    /// </summary>
    public void SetLevel(int value)
    {
        level = value;
        if (spriteRenderer != null)
        {
            spriteRenderer.sprite = MergeGameManager.instance?.GetAnimalSpriteLevel(value);
            // White leaves the picture's own colours alone; without a picture the image is a plain
            // tan tile.
            spriteRenderer.color = spriteRenderer.sprite != null ? Color.white : new Color(0.8f, 0.7f, 0.55f);
        }
        if (label != null) label.text = value >= 0 ? (value + 1).ToString(CultureInfo.InvariantCulture) : "";
        badge?.SetActive(value >= 0);
    }

    public void LevelUp() => SetLevel(level + 1);
    public void SuperLevelUp() => SetLevel(GiftLevel);
}

/// <summary>
/// The merge game's controller: boxes arrive on the board over trusted time, a tap opens a box
/// into an animal, dragging an animal onto its equal merges them into the next level. The board,
/// the box timer and the counters live in the secure store.
/// </summary>
public sealed class MergeGameManager : PointerBoard
{
    public const string BoardKey = MergeBoard.BoardKey;
    public const string TimerKey = "HatTimer";
    public const string LevelKey = "MergeGameActualLevel";
    public const string SpacesKey = "MergeGameActualSpaces";
    public const int EmptySpot = MergeBoard.EmptySpot;
    public const string SpriteFolder = "MergeGame/";

    public static MergeGameManager? instance
    {
        get => GameContext.Current.Instance<MergeGameManager>();
        set => GameContext.Current.SetInstance(value);
    }
    public static bool dragging { get => MergeState.Of.dragging; set => MergeState.Of.dragging = value; }
    /// <summary>
    /// Number of animal pictures to load, and the index in loads where the box pictures begin.
    /// Higher levels are allowed and reuse the pictures.
    /// </summary>
    public int totalAnimals = 8;
    public MergeConfig mergeData = new();
    public readonly List<MergeSpot> spots = new();
    public Vector2 outsideSpot = new(0, -5000);
    public GameObject? tapButton;
    public Image? tabImg;
    /// <summary>
    /// Items in play. CheckTimer compares its count with totalSpaces to see whether there is room,
    /// so TakeItem and Park must keep it in step with the board.
    /// </summary>
    public readonly List<MergeItem> items = new();
    /// <summary>
    /// Parked, inactive items, which TakeItem reuses before it makes a new one.
    /// </summary>
    public readonly Queue<MergeItem> disabledItems = new();
    /// <summary>
    /// Spots under the pointer in the order it entered them. During a drag entry 0 is the spot the
    /// item came from and entry 1 the spot it would drop on.
    /// </summary>
    public readonly List<MergeSpot> activeSpot = new();
    public bool canPlay;
    /// <summary>
    /// The item last pressed. It is not cleared after a drop, so test dragging as well before
    /// treating it as held.
    /// </summary>
    public MergeItem? activeItem;
    public Vector2 dragOffset;
    public int totalSpaces;
    /// <summary>
    /// Seconds taken off the current wait by taps. It is not saved, and goes back to 0 when the
    /// timer delivers a box.
    /// </summary>
    public int tapTimer;
    public int maxActualLevel = -1;
    public int maxActualSpaces = 6;
    /// <summary>
    /// When the next box is due; MaxValue until the first merge starts the timer.
    /// </summary>
    public DateTime hatTime = DateTime.MaxValue;

    private readonly List<AsyncOperationHandle<Texture2D>> loads = new();
    private readonly List<Sprite?> animalSprites = new();
    private readonly List<Sprite?> boxSprites = new();

    internal static void ResetStatics()
    {
        instance = null;
        dragging = false;
    }

    // ---- lifecycle ----------------------------------------------------------------------------

    protected override void OnEnable()
    {
        MergeGameData.BoxOpenChange += OpenBox;
        MergeGameData.MergeChange += OnMergeChange;
        MergeGameData.BoxTapsChange += TapBox;
        TimeManager.OneSecondEV += CheckTimer;
    }

    protected override void OnDisable()
    {
        MergeGameData.BoxOpenChange -= OpenBox;
        MergeGameData.MergeChange -= OnMergeChange;
        MergeGameData.BoxTapsChange -= TapBox;
        TimeManager.OneSecondEV -= CheckTimer;
        base.OnDisable();
        // base.OnDisable has let go of a button held on the pad, which can end its drag as an
        // ordinary drop. A drag by mouse or finger is still open here, so its item goes back to
        // its spot.
        if (activeItem != null && dragging) ReturnDragged();
        dragging = false;
    }

    /// <summary>
    /// Locked spots are included; PointerBoard skips targets that are inactive.
    /// </summary>
    protected override IEnumerable<RectTransform> PadTargets() => spots.Select(s => s.GetComponent<RectTransform>()!);

    public override bool padReady => base.padReady && canPlay && !inputBlocked();

    protected override void OnDestroy()
    {
        foreach (var handle in loads) handle.Release();
        loads.Clear();
        // Another manager may have registered itself since, and its entry must stay.
        if (instance == this) instance = null;
    }

    private void OnMergeChange(int value) => Merge(value);

    protected override void Start() => StartCoroutine(StartGame());

    private IEnumerator StartGame()
    {
        instance = this;
        canPlay = false;
        // The order matters: animals first, then the two boxes. The pictures are split by position
        // below, and GetAnimalSpriteLevel picks a box by its place in this list.
        var keys = new List<string>();
        for (int i = 0; i < totalAnimals; i++) keys.Add(SpriteFolder + "animal_" + i.ToString("000", CultureInfo.InvariantCulture) + ".png");
        keys.Add(SpriteFolder + "box_special.png");
        keys.Add(SpriteFolder + "box_world.png");
        foreach (var key in keys) loads.Add(Assets.LoadTextureAsync(key));
        while (loads.Any(l => !l.IsDone)) yield return null;
        // A missing picture is logged and its items drawn as plain tiles, rather than locking the game.
        foreach (var failed in loads.Where(l => l.Status != AsyncOperationStatus.Succeeded))
            DLog.LogError($"Merge game sprite {failed.Key} not loaded: {failed.Error}");
        for (int i = 0; i < loads.Count; i++)
        {
            // A failed load still adds a null, so the pictures after it keep their index.
            var sprite = loads[i].Result is { } t ? Sprite.Create(t) : null;
            (i < totalAnimals ? animalSprites : boxSprites).Add(sprite);
        }
        while (EM.Time.GetCurrentTime().Year < 2001) yield return null;
        // Runs only once the clock gives a year from 2001 on, since the boxes owed for time away
        // are worked out from the current time.
        Restore();
    }

    /// <summary>Steps 4 to 8 of the start: counters, board and timer from the store.</summary>
    private void Restore()
    {
        instance = this;
        maxActualLevel = SaveManager.Secure.GetInt(LevelKey, -1);
        maxActualSpaces = SaveManager.Secure.GetInt(SpacesKey, 6);
        int m = MergeGameData.Merges;
        // Must come before the board is loaded: it sets totalSpaces, without which
        // LoadMergeGameData returns at once. With no merges yet it also puts out the starting
        // boxes, and the saved board is then left unread.
        Merge(m, initializing: true);
        hatTime = SaveManager.Secure.GetDateTime(TimerKey, DateTime.MaxValue);
        if (m > 0) LoadMergeGameData();
        canPlay = true;
        foreach (var item in items) item.SetLevel(item.level);
    }

    // ---- counters' handlers -------------------------------------------------------------------

    public void Merge(int value, bool initializing = false)
    {
        // With the default tuning 0 merges give 6 spots, 3 give 7 and 10 give 8. The board's own
        // number of spots is the upper limit.
        totalSpaces = Math.Min(mergeData.GetTotalSpaces(value), spots.Count);
        if (totalSpaces > maxActualSpaces)
        {
            maxActualSpaces = totalSpaces;
            SaveManager.SetValue(totalSpaces, SpacesKey);
        }
        for (int i = 0; i < spots.Count; i++) spots[i].gameObject.SetActive(i < totalSpaces);
        // Lays out now rather than in LateUpdate, so that a box created below lands on an
        // up-to-date position.
        if (board?.transform.parent?.gameObject.GetComponent<RectTransform>() is { } page) Layout(page.size);
        tapButton?.SetActive(value != 0);
        if (value == 0)
        {
            CreateBox(MergeItem.Box, save: false);
            // The first opening's extra box was given in an earlier run, but the board before the
            // first merge is not restored: a second box keeps a merge within reach.
            if (initializing && MergeGameData.BoxOpen > 0) CreateBox(MergeItem.Box, save: false);
            return;
        }
        // On a restart only the spots need setting up. Starting the timer and giving a gift box
        // belong to the moment of the merge and must not be repeated.
        if (initializing) return;
        if (value == 1)
        {
            hatTime = CastleTime.SafeAdd(EM.Time.GetCurrentTime(), mergeData.secondsPerNewBox);
            SaveManager.SetValue(hatTime, TimerKey);
            return;
        }
        // With the default 25, gifts come at 25, 50, 75 merges. With a setting of 5, the merges 5
        // and 10 give none and 15 is the first. FinishDrag has already emptied the start spot, so
        // there is room, and it saves the board afterwards.
        if (value >= 11 && value % mergeData.specialGiftEveryXFusions == 0) CreateBox(MergeItem.GiftBox, save: false);
    }

    /// <summary>
    /// Handler of the opened-box counter; value is the total including this box. The box itself is
    /// not passed: it is activeItem, set by PointerFrame just before it raises the counter.
    /// </summary>
    public void OpenBox(int value)
    {
        if (activeItem != null)
        {
            if (activeItem.level == MergeItem.Box) activeItem.LevelUp();
            else if (activeItem.level == MergeItem.GiftBox) activeItem.SuperLevelUp();
            if (activeItem.level > maxActualLevel)
            {
                int before = maxActualLevel;
                maxActualLevel = activeItem.level;
                // On the first opening the key is written further down instead.
                if (value != 1) SaveManager.SetValue(maxActualLevel, LevelKey);
                ReachedLevels(before, maxActualLevel, activeItem);
            }
        }
        // One animal alone cannot merge, so the first opening brings a second box.
        if (value == 1)
        {
            CreateBox(MergeItem.Box);
            SaveManager.SetValue(0, LevelKey);
        }
        SaveMergeGameData();
    }

    /// <summary>
    /// Each animal level above <paramref name="before"/> up to <paramref name="reached"/> reached for the
    /// first time pays its coins (flying from <paramref name="item"/>) and unlocks its collection item.
    /// </summary>
    private void ReachedLevels(int before, int reached, MergeItem item)
    {
        // A gift box can skip levels: with a best of 0, opening one reaches level 3 and pays for
        // 1, 2 and 3. Starting at 1 or higher leaves out level 0 and keeps the index level - 1
        // from going negative.
        for (int level = Math.Max(1, before + 1); level <= reached; level++)
        {
            var reward = new DailyRewardValues { currency = CurrencyType.SoftCurrency, amount = Prices.MergeLevelReward(level) };
            if (reward.amount > 0) reward.Grant(item.GetComponent<RectTransform>() != null ? UIPoints.ScreenCenter(item.transform) : null);
            if (level - 1 < mergeData.levelItems.Length) Collection.Unlock(mergeData.levelItems[level - 1]);
        }
    }

    public void TapBox(int value)
    {
        // Each tap shortens the wait by one second, and the check right after shows it without
        // waiting for the next tick.
        tapTimer++;
        CheckTimer(0);
    }

    /// <summary>The box timer: fills the image, and adds a box when the wait is over and there is room.</summary>
    public void CheckTimer(float value)
    {
        if (!canPlay || MergeGameData.Merges == 0) return;
        var now = EM.Time.GetCurrentTime();
        // Whole seconds, rounded down, less the taps. With 7.4 seconds to go and 2 taps, 5 are
        // left, and an 11-second wait shows the bar at 6/11.
        long left = (long)Math.Floor((hatTime - now).TotalSeconds) - tapTimer;
        if (left > 0)
        {
            if (tabImg != null) tabImg.fillAmount = Math.Clamp((mergeData.secondsPerNewBox - left) / (float)mergeData.secondsPerNewBox, 0, 1);
            return;
        }
        // On a full board the due time and the taps are left as they are, so the box arrives at
        // the first check after a spot becomes free.
        if (items.Count < totalSpaces)
        {
            tapTimer = 0;
            CreateBox();
            // The new wait counts from now, not from the old due time, so time spent on a full
            // board earns no extra boxes here.
            hatTime = CastleTime.SafeAdd(now, mergeData.secondsPerNewBox);
            SaveManager.SetValue(hatTime, TimerKey);
            if (tabImg != null) tabImg.fillAmount = 0;
        }
        else if (tabImg != null) tabImg.fillAmount = 1;
    }

    // ---- the board ----------------------------------------------------------------------------

    public MergeItem? CreateBox(int value = MergeItem.Box, bool save = true)
    {
        // Takes the first free usable spot by index. On a full board nothing is made and null is
        // returned, though the board is still saved if asked.
        MergeItem? made = null;
        for (int i = 0; i < totalSpaces; i++)
        {
            if (spots[i].item != null) continue;
            made = TakeItem(value);
            Place(made, spots[i]);
            break;
        }
        if (save) SaveMergeGameData();
        return made;
    }

    private MergeItem TakeItem(int level)
    {
        var item = disabledItems.Count > 0 ? disabledItems.Dequeue() : MakeItem();
        item.gameObject.SetActive(true);
        items.Add(item);
        item.SetLevel(level);
        return item;
    }

    private MergeItem MakeItem()
    {
        var go = new GameObject("Item", board != null ? board.transform : transform);
        var rect = go.AddComponent<RectTransform>();
        rect.sizeDelta = SpotSize * 0.86f;
        var item = go.AddComponent<MergeItem>();
        item.spriteRenderer = go.AddComponent<Image>();
        // Lets presses through to the board underneath, which handles the pointer for all items.
        item.spriteRenderer.raycastTarget = false;
        item.badge = MergeGameScreen.LevelBadge(go.transform, out item.label);
        return item;
    }

    public Vector2 SpotSize = new(240, 240);
    /// <summary>Width of a board column in canvas units; the largest one the page has room for.</summary>
    public float cell = MergeGameScreen.Cell;
    /// <summary>The page area the board keeps clear of (title above, timer and button below).</summary>
    public const float TopMargin = 180, BottomMargin = 230;
    /// <summary>
    /// Page size and spot count of the last layout; LateUpdate lays out again only when one of them
    /// differs.
    /// </summary>
    private (Vector2 page, int spaces) laidOutFor;

    protected override void LateUpdate()
    {
        if (board?.transform.parent?.gameObject.GetComponent<RectTransform>() is not { } page) return;
        var key = (page.size, totalSpaces);
        if (key != laidOutFor) Layout(page.size);
    }

    /// <summary>Lays the usable spots out in rows of <see cref="MergeGameScreen.Columns"/>, centred, with cells that fit the page.</summary>
    public void Layout(Vector2 pageSize)
    {
        if (board == null) return;
        laidOutFor = (pageSize, totalSpaces);
        // The spots move under a pointer that stays put: the drag keeps the spot it is over.
        if (dragging) holdTarget = true;
        const int columns = MergeGameScreen.Columns;
        // Rounds up, so 7 spots need 3 rows; at least one row even with no spots.
        int rows = Math.Max(1, (totalSpaces + columns - 1) / columns);
        var area = new Vector2(pageSize.X - 40, pageSize.Y - TopMargin - BottomMargin);
        // The tightest of three limits. A page of 800 by 1000 with 3 rows leaves 760 by 590, so
        // the height decides: about 197 per cell. Below 40 the cells stop shrinking, even if the
        // board no longer fits.
        cell = Math.Max(40, Math.Min(MergeGameScreen.Cell, Math.Min(area.X / columns, area.Y / rows)));
        SpotSize = new Vector2(cell * 0.92f, cell * 0.92f);
        board.sizeDelta = new Vector2(columns * cell, rows * cell);
        board.anchoredPosition = new Vector2(0, (BottomMargin - TopMargin) / 2);
        for (int i = 0; i < spots.Count; i++)
        {
            var spot = spots[i];
            // Offsets from the board's centre, filled row by row from the top left. With 3 rows,
            // spot 0 is at (-cell, cell) and spot 4 at (0, 0).
            spot.myPosition = new Vector2((i % columns - (columns - 1) / 2f) * cell, ((rows - 1) / 2f - i / columns) * cell);
            var rect = spot.GetComponent<RectTransform>()!;
            rect.anchoredPosition = spot.myPosition;
            rect.sizeDelta = SpotSize;
            // The dragged item keeps following the pointer instead of jumping back to its spot.
            if (spot.item != null && !(dragging && spot.item == activeItem)) Place(spot.item, spot);
        }
        // Parked items are resized too, because TakeItem reuses them without setting a size.
        foreach (var item in items.Concat(disabledItems))
            if (item.GetComponent<RectTransform>() is { } r) r.sizeDelta = SpotSize * 0.86f;
    }

    /// <summary>
    /// Writes only the new spot. The caller must clear or refill the spot the item came from, or
    /// the item would be recorded twice.
    /// </summary>
    private static void Place(MergeItem item, MergeSpot spot)
    {
        spot.item = item;
        if (item.GetComponent<RectTransform>() is { } r) r.anchoredPosition = spot.myPosition;
    }

    /// <summary>
    /// Does not touch the spot that held the item; the caller clears that reference.
    /// </summary>
    private void Park(MergeItem item)
    {
        if (item.GetComponent<RectTransform>() is { } r) r.anchoredPosition = outsideSpot;
        items.Remove(item);
        item.gameObject.SetActive(false);
        disabledItems.Enqueue(item);
    }

    public void LoadMergeGameData()
    {
        var levels = MergeBoard.Load();
        if (levels == null || totalSpaces == 0) return;
        int free = 0;
        for (int i = 0; i < totalSpaces; i++)
        {
            if (spots[i].item != null) Park(spots[i].item!);
            spots[i].item = null;
            // Spots beyond the end of the saved array count as empty.
            if (i >= levels.Length || levels[i] <= EmptySpot) { free++; continue; }
            Place(TakeItem(levels[i]), spots[i]);
        }
        var (boxes, timer) = MergeBoard.Owed(hatTime, EM.Time.GetCurrentTime(), mergeData.secondsPerNewBox, free);
        if (boxes == 0) return;
        hatTime = timer;
        SaveManager.SetValue(hatTime, TimerKey);
        // Saved once after the loop instead of once per box.
        for (long i = 0; i < boxes; i++) CreateBox(MergeItem.Box, save: false);
        SaveMergeGameData();
    }

    /// <summary>
    /// A dragged item is still recorded on its start spot, so a save in the middle of a drag, such
    /// as when the timer adds a box, stores it there.
    /// </summary>
    public void SaveMergeGameData() => MergeBoard.Save(Levels());

    /// <summary>The board's levels, spot by spot, <see cref="EmptySpot"/> for an empty one.</summary>
    public int[] Levels() => spots.Take(totalSpaces).Select(s => s.item?.level ?? EmptySpot).ToArray();

    public Sprite? GetAnimalSpriteLevel(int value)
    {
        if (value < 0)
        {
            if (boxSprites.Count == 0) return null;
            // The complement turns -1 into 0 and -2 into 1, so Box takes the first box picture and
            // GiftBox the second. The remainder keeps any other negative level in range.
            return boxSprites[(int)((uint)~value % (uint)boxSprites.Count)];
        }
        // Levels past the last picture start over: with 8 pictures, level 9 uses number 1.
        return animalSprites.Count == 0 ? null : animalSprites[value % animalSprites.Count];
    }

    // ---- pointer ------------------------------------------------------------------------------

    public void SetActiveSpot(MergeSpot spot)
    {
        spot.isOver = true;
        if (!activeSpot.Contains(spot)) activeSpot.Add(spot);
    }

    public void RemoveActiveSpot(MergeSpot spot)
    {
        spot.isOver = false;
        // Entry 0 is how FinishDrag knows where the drag began, so it stays although the pointer
        // has left.
        if (dragging && activeSpot.Count > 0 && activeSpot[0] == spot) return;
        activeSpot.Remove(spot);
    }

    public static bool isDragging() => dragging;

    // Set when the board was laid out again during a drag; the hover follows the pointer again once it moves.
    private bool holdTarget;
    private Vector2 lastPoint;

    /// <summary>True while something over the board (the first visit's hint) takes the pointer.</summary>
    public Func<bool> inputBlocked = () => false;

    public override void PointerFrame(Vector2 canvasPoint, bool pressed, bool released)
    {
        // A drag already under way is let through when input is blocked, so that its release still
        // arrives.
        if (!canPlay || board == null || (inputBlocked() && !dragging)) return;
        if (!dragging || canvasPoint != lastPoint) holdTarget = false;
        lastPoint = canvasPoint;
        for (int i = 0; i < totalSpaces && !holdTarget; i++)
        {
            var spot = spots[i];
            bool over = spot.GetComponent<RectTransform>()!.GetCanvasRect().Contains(canvasPoint);
            if (over && !spot.isOver) SetActiveSpot(spot);
            else if (!over && spot.isOver) RemoveActiveSpot(spot);
        }
        while (activeSpot.Count > 0 && (!activeSpot[0] || !activeSpot[0].gameObject.activeInHierarchy)) activeSpot.RemoveAt(0);

        // Measured from the board's centre, like the positions of spots and items.
        var local = canvasPoint - board.GetCanvasRect().center;
        if (activeSpot.Count > 0 && !dragging && pressed)
        {
            var start = activeSpot[0];
            if (start.isOver && start.item != null)
            {
                activeItem = start.item;
                EM.Haptics?.Shake(HapticsManager.strength.touch);
                start.isMoving = true;
                if (activeItem.level < 0)
                {
                    // Boxes open on the press itself and are never dragged. The call comes back
                    // through OpenBox, which changes activeItem and saves the board.
                    MergeGameData.OpenBox();
                    start.isMoving = false;
                }
                else
                {
                    dragging = true;
                    // Keeps the grabbed point of the item under the pointer, so it does not jump
                    // to centre itself there.
                    dragOffset = start.myPosition - local;
                    activeItem.transform.SetAsLastSibling();
                }
            }
            else activeSpot.RemoveAt(0);
        }
        if (dragging && released)
        {
            // Cleared before the drop, because a merge can unlock spots and run Layout, which
            // would otherwise treat the item as still held.
            dragging = false;
            FinishDrag();
            if (activeSpot.Count > 0)
            {
                var start = activeSpot[0];
                EM.Haptics?.Shake(HapticsManager.strength.touch);
                start.isMoving = false;
                // With the start gone from the front, the spot now under the pointer becomes entry
                // 0, ready for the next press.
                if (!start.isOver) activeSpot.RemoveAt(0);
            }
        }
        if (dragging && activeItem != null && activeItem.GetComponent<RectTransform>() is { } r) r.anchoredPosition = local + dragOffset;
    }

    private void FinishDrag()
    {
        if (activeItem == null || activeSpot.Count == 0) return;
        var start = activeSpot[0];
        // Spots the pointer has left were removed, so none remains when the item is released
        // outside them, and it goes home.
        var target = activeSpot.Count > 1 ? activeSpot[1] : null;
        if (target == null || target == start)
        {
            ReturnDragged();
            return;
        }
        var dragged = start.item!;
        switch (MergeBoard.Resolve(dragged.level, target.item?.level))
        {
            case MergeBoard.Drop.Merge:
                // The start spot must be empty before the counter is raised below, since the
                // handler may put a gift box on the board.
                start.item = null;
                Park(dragged);
                target.item!.LevelUp();
                if (target.item.level > maxActualLevel)
                {
                    int before = maxActualLevel;
                    maxActualLevel = target.item.level;
                    SaveManager.SetValue(maxActualLevel, LevelKey);
                    ReachedLevels(before, maxActualLevel, target.item);
                }
                MergeGameData.Merge();
                break;
            case MergeBoard.Drop.Swap:
                // Both spots get a new item, so neither needs clearing first.
                Place(target.item!, start);
                Place(dragged, target);
                break;
            default:
                // Place overwrites whatever the target records, so this branch relies on the
                // target being empty.
                start.item = null;
                Place(dragged, target);
                break;
        }
        // Comes last so that the saved board includes a gift box added by the merge handler.
        SaveMergeGameData();
    }

    private void ReturnDragged()
    {
        if (activeItem == null) return;
        // Found through the spots' records, which a drag leaves unchanged until the drop, so it
        // does not depend on activeSpot.
        var home = spots.FirstOrDefault(s => s.item == activeItem);
        if (home != null) Place(activeItem, home);
    }
}

/// <summary>The state of <see cref="MergeGameManager"/> in the current game context.</summary>
internal sealed class MergeState
{
    public static MergeState Of => GameContext.Current.Slot<MergeState>();

    public bool dragging;

    public static void Reset() => GameContext.Current.Reset<MergeState>();
}
