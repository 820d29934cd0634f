using System.Globalization;
using System.Numerics;
using StbImageSharp;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.MiniGames;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Services;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Benchmarks.Economy;

/// <summary>
/// A week of scripted sessions for three kinds of player, played headless through the game's own
/// economy: balances, win rewards, achievements, the weekly calendar and the daily chest, the gem
/// buttons, power-up purchases, advert locks, a real claw machine (its physics and pay) and a real
/// merge board. Every change of coins and gems is booked to the source or sink that made it, and the
/// table gives each per hour of the player's play and, for the sources with play of their own, per
/// minute of that play. Nothing random is left unseeded, so a run gives the same table.
/// </summary>
public static class EconomyWeek
{
    public enum Style { Painter, MiniGamer, AdvertWatcher }

    /// <summary>Minutes of each activity in one session; two sessions a day, at 09:00 and 19:00.</summary>
    private sealed record Plan(Style style, int painting, int claw, int merge, bool watchesAdverts, float cellsPerMinute);

    private static readonly Plan[] Plans =
    {
        new(Style.Painter, painting: 25, claw: 0, merge: 0, watchesAdverts: false, cellsPerMinute: 60),
        new(Style.MiniGamer, painting: 5, claw: 10, merge: 10, watchesAdverts: false, cellsPerMinute: 60),
        new(Style.AdvertWatcher, painting: 15, claw: 5, merge: 0, watchesAdverts: true, cellsPerMinute: 60),
    };

    public const int Days = 7;
    private static readonly DateTime Start = new(2027, 3, 1, 9, 0, 0, DateTimeKind.Utc);

    public static void Run(string[] args)
    {
        string assets = RepoAssets.Folder();
        var results = Plans.Select(p => Play(p, assets)).ToList();
        Console.Write(Table(results));
    }

    // ---- the ledger ---------------------------------------------------------------------------

    private sealed class Ledger
    {
        public readonly Style style;
        public string label = "";
        public int day;
        /// <summary>The first day (1-based) each sink was used, and the first on which the player could afford it.</summary>
        public readonly Dictionary<string, int> firstUsed = new(), firstAffordable = new();
        public readonly Dictionary<string, (long coins, long gems)> earned = new(), spent = new();
        /// <summary>Minutes of play of each activity ("painting", "claw", "merge", "adverts", "rewards").</summary>
        public readonly Dictionary<string, double> minutes = new();
        private readonly int[] last = new int[2];

        public Ledger(Style style) => this.style = style;

        public void Watch()
        {
            last[0] = EconomyManager.GetCurrency(CurrencyType.SoftCurrency);
            last[1] = EconomyManager.GetCurrency(CurrencyType.HardCurrency);
            EconomyManager.Subscribe(CurrencyType.SoftCurrency, v => Book(0, v));
            EconomyManager.Subscribe(CurrencyType.HardCurrency, v => Book(1, v));
        }

        private void Book(int currency, int value)
        {
            int delta = value - last[currency];
            last[currency] = value;
            if (delta == 0) return;
            var book = delta > 0 ? earned : spent;
            string name = label.Length > 0 ? label : "other";
            if (delta < 0) firstUsed.TryAdd(name, day + 1);
            var (c, g) = book.GetValueOrDefault(name);
            long amount = Math.Abs((long)delta);
            book[name] = currency == 0 ? (c + amount, g) : (c, g + amount);
        }

        /// <summary>Books every change made by <paramref name="action"/> to <paramref name="name"/>.</summary>
        public void As(string name, Action action)
        {
            string before = label;
            label = name;
            try { action(); }
            finally { label = before; }
        }

        public void Played(string activity, double m) => minutes[activity] = minutes.GetValueOrDefault(activity) + m;

        public double TotalMinutes => minutes.Values.Sum();
    }

    // Sources and sinks, as the table names them.
    private const string Pictures = "finished pictures", PaintingTiers = "painting tiers", PlayTiers = "days and minutes tiers",
        PurchaseTiers = "purchase tiers", ClawTiers = "claw grabs' purchase tiers", Weekly = "weekly calendar",
        Chest = "daily chest", FreeGems = "free gems button", AdGems = "gems for an advert", ClawPrizes = "claw prizes",
        MergeLevels = "merge levels", PowerUpsCoins = "power-ups (coins)", PowerUpsGems = "power-ups (gems)",
        Unlocks = "locked pictures (gems)", ClawGrabs = "claw grabs";

    /// <summary>The activity whose minutes a source's pay is measured against; null for rewards that take no play.</summary>
    private static string? ActivityOf(string source) => source switch
    {
        Pictures or PaintingTiers => "painting",
        ClawPrizes or ClawTiers => "claw",
        MergeLevels => "merge",
        AdGems => "adverts",
        _ => null,
    };

    // ---- one player's week --------------------------------------------------------------------

    private sealed class World : IDisposable
    {
        /// <summary>Frames as long as a physics step: every frame runs exactly one, so the claw's steps never
        /// depend on how many frames came before (other pages' loads take a varying number).</summary>
        public const float Frame = 0.02f;
        public readonly HeadlessHost host = new(540, 960, Frame);
        public DateTime now = Start;
        public readonly Clock device;

        public World()
        {
            StaticState.ResetAll();
            SaveManager.InitInMemory();
            EM.Time = new DeviceTimeSource { utcNow = () => now };
            device = new Clock(this);
            DailyClock.Device = device;
            EM.Data = new GameConfigData { worldItems = new[] { 0, 12 } };
            EM.Ads = new WatchedAds();
            // The remote document is absent: every read takes the built-in value, as the game does.
            LevelServices.GetRemoteInt = (key, fallback) => RemoteDefaults.Ints.TryGetValue(key, out var v) ? v.value : fallback;
            new GameObject("FixedStep").AddComponent<FixedStepRelay>();
            var draws = new Random(5);
            Extensions.RandomRange = (min, max) => draws.Next(min, max);
        }

        public void Advance(double seconds) => now = now.AddSeconds(seconds);

        public void Dispose()
        {
            Extensions.RandomRange = (min, max) => Random.Shared.Next(min, max);
            StaticState.ResetAll();
            EM.ResetToPlaceholders();
            SaveManager.Shutdown();
            host.Dispose();
        }
    }

    private sealed class Clock : IDeviceClock
    {
        private readonly World world;
        public Clock(World world) => this.world = world;
        public DateTime UtcNow => world.now;
        public TimeZoneInfo TimeZone => TimeZoneInfo.Utc;
    }

    /// <summary>Every rewarded advert is watched to its end at once.</summary>
    private sealed class WatchedAds : IAds
    {
        public bool initialized => true;
        public void Initialize() { }
        public bool IsRewardedVideoAvailable() => true;
        public void ShowRewardedVideo(Action<bool> result, string placement) => result(true);
        public void ShowInterstitialVideo(Action<bool> shown, string placement) => shown(false);
        public void ShowBannerAd() { }
        public void HideBannerAd() { }
    }

    /// <summary>Raises the time manager's fixed step on the engine's fixed step, as the game's driver does (the claw moves on it).</summary>
    private sealed class FixedStepRelay : MonoBehaviour
    {
        private readonly TimeManager manager = new(new SaveManagerTimeStore());
        protected override void FixedUpdate() => manager.FixedTick(Tessera.Engine.Core.Time.fixedDeltaTime);
    }

    private sealed record Picture(string key, int cells, bool isAd);

    private static Ledger Play(Plan plan, string assets)
    {
        using var world = new World();
        minuteCarry = 0;
        var ledger = new Ledger(plan.style);
        ledger.Watch();
        AchievementsManager.LoadAchievements(AchievementTiers.Load(Path.Combine(assets, "config", "achievements.json")));
        EconomyManager.SetCurrency(CurrencyType.MagicWand, LevelServices.GetRemoteInt("StartingMagicWands", 3));
        EconomyManager.SetCurrency(CurrencyType.Bomb, LevelServices.GetRemoteInt("StartingBombs", 3));
        EconomyManager.SetCurrency(CurrencyType.Bucket, LevelServices.GetRemoteInt("StartingBuckets", 3));
        var weekly = new WeeklyCalendar(WeeklyRewardsConfig.Load(Path.Combine(assets, "config", WeeklyRewardsConfig.FileName)));
        var chest = new DailyRewardWindowState(DailyRewardConfig.Load(Path.Combine(assets, "config", DailyRewardConfig.FileName)));
        var freeGems = GemButton("FreeGems", ChargeType.Free, 1440, "FreeDailyGems");
        var adGems = GemButton("GemsAd", ChargeType.Ad, RemoteDefaults.Int(RewardButton.AdWaitTimeKey), "GemsAd");
        var pictures = Catalogue(assets);
        var painter = new PainterState(pictures, plan.cellsPerMinute);
        var claw = plan.claw > 0 ? new ClawPlayer(world, assets) : null;
        var merge = plan.merge > 0 ? new MergePlayer(world, assets) : null;

        for (int day = 0; day < Days; day++)
        {
            ledger.day = day;
            foreach (int hour in new[] { 9, 19 })
            {
                world.now = Start.Date.AddDays(day).AddHours(hour);
                ledger.As(PlayTiers, () =>
                {
                    PlayCounters.CheckDailyLogin();
                    AchievementsManager.PayAllPendingRewards();
                });
                ledger.As(Weekly, () => { if (WeeklyCalendar.IsClaimable()) weekly.PayReward(); });
                ledger.As(Chest, () =>
                {
                    chest.Load();
                    chest.SetData();
                    if (chest.canClaim) chest.ClaimDailyReward();
                });
                ledger.As(FreeGems, freeGems.OnButtonPressed);
                ledger.Played("rewards", 1);
                world.Advance(60);
                if (plan.watchesAdverts)
                {
                    bool before = adGems.waitingForAd;
                    ledger.As(AdGems, adGems.OnButtonPressed);
                    if (!before) { ledger.Played("adverts", 0.5); world.Advance(30); }
                }
                Paint(plan, world, ledger, painter);
                if (claw != null) claw.Play(plan.claw, ledger);
                if (merge != null) merge.Play(plan.merge, ledger);
                ledger.As(PlayTiers, () => AchievementsManager.PayAllPendingRewards());
                Affordable(ledger);
            }
        }
        claw?.Dispose();
        merge?.Dispose();
        return ledger;
    }

    private static void Affordable(Ledger l)
    {
        int coins = EconomyManager.GetCurrency(CurrencyType.SoftCurrency), gems = EconomyManager.GetCurrency(CurrencyType.HardCurrency);
        if (coins >= PowerUps.Min(PowerUpInfo.Price)) l.firstAffordable.TryAdd(PowerUpsCoins, l.day + 1);
        if (gems >= PowerUps.Min(Prices.PowerUpGems)) l.firstAffordable.TryAdd(PowerUpsGems, l.day + 1);
        if (gems >= Prices.UnlockGems) l.firstAffordable.TryAdd(Unlocks, l.day + 1);
        if (coins >= Prices.GrabCost) l.firstAffordable.TryAdd(ClawGrabs, l.day + 1);
    }

    /// <summary>The weekly popup's gem button, configured as the popup configures it.</summary>
    private static RewardButton GemButton(string key, ChargeType charge, int cooldown, string remoteValue)
    {
        var go = new GameObject(key);
        go.SetActive(false);
        var b = DailyRewardScreens.GemButton(go, key, charge, cooldown, remoteValue);
        go.SetActive(true);
        return b;
    }

    // ---- painting -----------------------------------------------------------------------------

    private sealed class PainterState
    {
        public readonly List<Picture> pictures;
        public readonly float cellsPerMinute;
        public int next;
        /// <summary>Cells of the picture on the board still to paint; 0 when none is started.</summary>
        public double left;
        public int powerUp;

        public PainterState(List<Picture> pictures, float cellsPerMinute) => (this.pictures, this.cellsPerMinute) = (pictures, cellsPerMinute);
    }

    private static readonly CurrencyType[] PowerUps = { CurrencyType.Bucket, CurrencyType.Bomb, CurrencyType.MagicWand };

    /// <summary>
    /// Paints for the plan's minutes: pictures in catalogue order, one power-up used on each (bought
    /// when the stock is empty, with coins or else gems); a locked picture is unlocked with gems, by an
    /// advert for a player who watches them, and otherwise skipped. The advert bubble comes every
    /// "AdPOWWait_1" seconds of painting; a player who watches adverts takes it.
    /// </summary>
    private static void Paint(Plan plan, World world, Ledger ledger, PainterState p)
    {
        double minutes = plan.painting, bubbleEvery = LevelServices.GetRemoteInt("AdPOWWait_1", 300) / 60.0, sinceBubble = 0;
        while (minutes > 1e-9 && p.next < p.pictures.Count)
        {
            var picture = p.pictures[p.next];
            if (p.left <= 0)
            {
                if (picture.isAd && AdvertLock.Locked(picture.key, 0, true))
                {
                    bool open = false;
                    ledger.As(Unlocks, () => open = EconomyManager.CanSpendCurrency(CurrencyType.HardCurrency, Prices.UnlockGems) && AdvertLock.UnlockWithGems(picture.key));
                    if (!open && plan.watchesAdverts)
                    {
                        AdvertLock.Unlock(picture.key);
                        ledger.Played("adverts", 0.5);
                        minutes -= 0.5;
                        open = true;
                    }
                    if (!open)
                    {
                        p.next++;
                        continue;
                    }
                }
                p.left = picture.cells;
                var stock = PowerUps[p.powerUp++ % PowerUps.Length];
                if (EconomyManager.GetCurrency(stock) == 0)
                {
                    ledger.As(EconomyManager.CanSpendCurrency(CurrencyType.SoftCurrency, PowerUpInfo.Price(stock)) ? PowerUpsCoins : PowerUpsGems, () => PowerUpInfo.Buy(stock));
                    ledger.As(PurchaseTiers, () => AchievementsManager.PayAllPendingRewards());
                }
                if (EconomyManager.ChargeCurrency(stock, 1))
                    AchievementsManager.UpdateAchievement(stock switch { CurrencyType.Bucket => AchievementType.BucketUses, CurrencyType.Bomb => AchievementType.BombUses, _ => AchievementType.WandUses }, 1);
                ledger.As(PaintingTiers, () => AchievementsManager.PayAllPendingRewards());
            }
            double take = Math.Min(minutes, p.left / p.cellsPerMinute);
            p.left -= take * p.cellsPerMinute;
            minutes -= take;
            ledger.Played("painting", take);
            world.Advance(take * 60);
            sinceBubble += take;
            TickMinutes(take, ledger);
            if (plan.watchesAdverts && sinceBubble >= bubbleEvery)
            {
                sinceBubble -= bubbleEvery;
                EconomyManager.GrantCurrency(PowerUps[p.powerUp % PowerUps.Length], LevelServices.GetRemoteInt("AdPOWReward", 2));
                ledger.Played("adverts", 0.5);
                world.Advance(30);
            }
            if (p.left > 1e-6) continue;
            p.left = 0;
            var (tiles, rewards) = WinRewards.Read();
            ledger.As(Pictures, () => WinRewards.Pay(picture.key, picture.cells, tiles, rewards));
            AchievementsManager.UpdateAchievement(AchievementType.TilesPainted, picture.cells);
            AchievementsManager.UpdateAchievement(AchievementType.CompletedLevels, 1);
            ledger.As(PaintingTiers, () => AchievementsManager.PayAllPendingRewards());
            p.next++;
        }
    }

    private static double minuteCarry;

    /// <summary>The play-time counter, one tick per whole minute played; the tiers it reaches are paid at once.</summary>
    private static void TickMinutes(double minutes, Ledger ledger)
    {
        minuteCarry += minutes;
        while (minuteCarry >= 1)
        {
            minuteCarry -= 1;
            ledger.As(PlayTiers, () =>
            {
                PlayCounters.MinutePlay();
                AchievementsManager.PayAllPendingRewards();
            });
        }
    }

    /// <summary>The catalogue's category pictures in order, with their cell counts (opaque pixels).</summary>
    private static List<Picture> Catalogue(string assets)
    {
        var catalogue = LevelCatalogue.LoadFromFolder(assets);
        var list = new List<Picture>();
        foreach (var category in catalogue.categories)
            foreach (var level in category.levels)
            {
                var image = ImageResult.FromMemory(File.ReadAllBytes(Path.Combine(assets, level.textureReference)), ColorComponents.RedGreenBlueAlpha);
                int cells = 0;
                for (int i = 3; i < image.Data.Length; i += 4) if (image.Data[i] == 255) cells++;
                list.Add(new Picture(LevelKeys.CategoryKey(category.categoryID, level.levelID), cells, level.isAd));
            }
        return list;
    }

    // ---- the claw -----------------------------------------------------------------------------

    /// <summary>The real claw machine of world 1 in the headless world: each grab aims at a prize on top of the pile, 3 s of thought between grabs.</summary>
    private sealed class ClawPlayer : IDisposable
    {
        private readonly World world;
        private readonly MachineConfig config;
        private GameObject? machine;
        private CraneGameManager game = null!;
        private readonly Random random = new(7);

        public ClawPlayer(World world, string assets)
        {
            this.world = world;
            config = MachineConfig.Load(Path.Combine(assets, "config", MachineConfig.SceneName(1) + ".json"))!;
            // No pictures headless: an empty key fails on the next frame, where a file read would finish
            // after a varying number of frames and shift the physics steps against the frames.
            foreach (var kind in config.itemsdata) kind.path = "";
        }

        private void Open()
        {
            Close();
            machine = new GameObject("Crane_W001");
            machine.SetActive(false);
            game = machine.AddComponent<CraneGameManager>();
            game.machineData = config;
            game.totalSpawns = config.totalSpawns;
            game.random = new Random(random.Next());
            machine.SetActive(true);
            Steps(() => game.startDone && game.ready && !game.refilling, 50 * 30);
        }

        private void Close()
        {
            if (machine == null) return;
            EngineObject.Destroy(machine);
            world.host.Step();
            machine = null;
        }

        /// <summary>Steps frames until <paramref name="done"/>, moving the trusted clock with them; the frames' seconds.</summary>
        private double Steps(Func<bool> done, int max)
        {
            int frames = 0;
            while (!done() && frames < max)
            {
                world.host.Step();
                world.Advance(World.Frame);
                frames++;
            }
            return frames * (double)World.Frame;
        }

        public void Play(int minutes, Ledger ledger)
        {
            Open();
            double seconds = 0;
            while (seconds < minutes * 60)
            {
                if (!game.ready || game.refilling) seconds += Steps(() => game.ready && !game.refilling, 50 * 30);
                var top = game.craneItems.Where(i => i.body != null).OrderByDescending(i => i.body!.Position.Y).Take(4).ToList();
                if (top.Count == 0) break;
                float aim = top[random.Next(top.Count)].body!.Position.X;
                game.crane.pointer = () => new Vector2(aim, 0);
                bool started = false;
                ledger.As(ClawGrabs, () => started = game.StartGame());
                if (!started) break;
                // each coin charge counts a store purchase, so paid grabs raise those tiers
                ledger.As(ClawTiers, () => AchievementsManager.PayAllPendingRewards());
                ledger.As(ClawPrizes, () => seconds += Steps(() => !game.crane.isPlaying, 50 * 40));
                seconds += 3;
                world.Advance(3);
            }
            ledger.Played("claw", seconds / 60);
            TickMinutes(seconds / 60, ledger);
            Close();
        }

        public void Dispose() => Close();
    }

    // ---- the merge game -----------------------------------------------------------------------

    /// <summary>The real merge page: opens every box, merges the lowest equal pair, and taps Hurry! while waiting; a move takes 2 s.</summary>
    private sealed class MergePlayer : IDisposable
    {
        private readonly World world;
        private readonly MergeConfig config;
        private GameObject? canvas;
        private MergeGameManager game = null!;

        public MergePlayer(World world, string assets)
        {
            this.world = world;
            config = MergeConfig.Load(Path.Combine(assets, "config"));
            EM.Prefs.SetInt(MergeGamePage.HintSeenKey, 1);
        }

        private void Open()
        {
            Close();
            canvas = UIKit.Canvas("Canvas", null, 0);
            var go = new GameObject("Merge", canvas.transform);
            game = MergeGameScreen.Build(go, config).manager;
            // The sprites load on other threads: the page gets a fixed number of frames, so the game
            // clock (and the claw's steps after it) come out the same whatever the loads took.
            int frames = 0;
            for (; frames < LoadFrames; frames++)
            {
                world.host.Step();
                if (!game.canPlay) Thread.Sleep(2);
            }
            for (; !game.canPlay && frames < 10 * LoadFrames; frames++)
            {
                world.host.Step();
                Thread.Sleep(2);
            }
            if (frames > LoadFrames) Console.Error.WriteLine($"The merge page took {frames} frames to load (not {LoadFrames}); this run's figures may differ from others");
        }

        private const int LoadFrames = 250;

        private void Close()
        {
            if (canvas == null) return;
            EngineObject.Destroy(canvas);
            world.host.Step();
            canvas = null;
        }

        private Vector2 Centre(int spot) => game.spots[spot].GetComponent<RectTransform>()!.GetCanvasRect().center;

        private void Tap(int spot)
        {
            var a = Centre(spot);
            game.PointerFrame(a, false, false);
            game.PointerFrame(a, true, false);
            game.PointerFrame(a, false, true);
        }

        private void Drag(int from, int to)
        {
            var a = Centre(from);
            var b = Centre(to);
            game.PointerFrame(a, false, false);
            game.PointerFrame(a, true, false);
            game.PointerFrame(b, false, false);
            game.PointerFrame(b, false, true);
        }

        public void Play(int minutes, Ledger ledger)
        {
            Open();
            ledger.As(MergeLevels, () =>
            {
                for (double seconds = 0; seconds < minutes * 60; seconds += 2)
                {
                    world.host.Step();
                    var levels = game.Levels();
                    int box = Array.FindIndex(levels, l => l < 0 && l != MergeGameManager.EmptySpot);
                    if (box >= 0) Tap(box);
                    else if (Pair(levels) is var (a, b) && a >= 0) Drag(a, b);
                    else MergeGameData.TapBox();
                    world.Advance(2);
                    game.CheckTimer(0);
                }
            });
            ledger.Played("merge", minutes);
            TickMinutes(minutes, ledger);
            Close();
        }

        /// <summary>The two spots of the lowest level that stands twice on the board; (−1, −1) when none.</summary>
        private static (int, int) Pair(int[] levels)
        {
            foreach (int level in levels.Where(l => l >= 0).Distinct().OrderBy(l => l))
            {
                int first = Array.IndexOf(levels, level), second = Array.IndexOf(levels, level, first + 1);
                if (second > 0) return (first, second);
            }
            return (-1, -1);
        }

        public void Dispose() => Close();
    }

    // ---- the table ----------------------------------------------------------------------------

    private static string Table(List<Ledger> results)
    {
        var c = CultureInfo.InvariantCulture;
        var w = new System.Text.StringBuilder();
        w.AppendLine(string.Create(c, $"A week ({Days} days, sessions at 09:00 and 19:00) with the built-in remote values; per hour of the player's play."));
        w.AppendLine();
        foreach (var l in results)
        {
            double hours = l.TotalMinutes / 60;
            w.AppendLine(string.Create(c, $"### {l.style}: {hours:F1} h played ({string.Join(", ", l.minutes.OrderByDescending(m => m.Value).Select(m => string.Create(c, $"{m.Key} {m.Value:F0} min")))})"));
            w.AppendLine();
            w.AppendLine("| source / sink | coins / h | gems / h | coins / min of its play |");
            w.AppendLine("|---|---:|---:|---:|");
            foreach (var (name, (coins, gems)) in l.earned.OrderByDescending(e => e.Value.coins).ThenByDescending(e => e.Value.gems))
            {
                string perMinute = coins > 0 && ActivityOf(name) is { } a && l.minutes.GetValueOrDefault(a) > 0 ? (coins / l.minutes[a]).ToString("F2", c) : "";
                w.AppendLine(string.Create(c, $"| + {name} | {coins / hours:F0} | {gems / hours:F0} | {perMinute} |"));
            }
            foreach (var (name, (coins, gems)) in l.spent.OrderByDescending(e => e.Value.coins).ThenByDescending(e => e.Value.gems))
                w.AppendLine(string.Create(c, $"| − {name} | {coins / hours:F0} | {gems / hours:F0} | |"));
            long inCoins = l.earned.Values.Sum(v => v.coins), outCoins = l.spent.Values.Sum(v => v.coins);
            long inGems = l.earned.Values.Sum(v => v.gems), outGems = l.spent.Values.Sum(v => v.gems);
            w.AppendLine(string.Create(c, $"| = earned − spent | {(inCoins - outCoins) / hours:F0} | {(inGems - outGems) / hours:F0} | |"));
            w.AppendLine();
        }
        w.Append(Goals(results));
        return w.ToString();
    }

    private static string Goals(List<Ledger> results)
    {
        var c = CultureInfo.InvariantCulture;
        var w = new System.Text.StringBuilder("Goals:\n");
        var painter = results.Single(r => r.style == Style.Painter);
        long painterCoins = painter.earned.Values.Sum(v => v.coins);
        double share = painterCoins == 0 ? 0 : (double)PaintingCoins(painter) / painterCoins;
        w.AppendLine(string.Create(c, $"- Painter: painting (finished pictures and painting tiers) is {share:P0} of coin income (goal: at least 50 %) — {(share >= 0.5 ? "met" : "NOT met")}"));
        foreach (var l in results)
        {
            double paint = l.minutes.GetValueOrDefault("painting") > 0 ? PaintingCoins(l) / l.minutes["painting"] : 0;
            foreach (string a in new[] { "claw", "merge", "adverts" })
            {
                var sources = l.earned.Where(e => ActivityOf(e.Key) == a).ToList();
                long coins = sources.Sum(e => e.Value.coins);
                if (l.minutes.GetValueOrDefault(a) <= 0 || coins == 0) continue;
                double rate = coins / l.minutes[a];
                w.AppendLine(string.Create(c, $"- {l.style}: {a} ({string.Join(", ", sources.Select(e => e.Key))}) pays {rate:F2} coins a minute, painting {paint:F2} (goal: at most twice) — {(rate <= 2 * paint ? "met" : "NOT met")}"));
            }
        }
        string[] sinks = { PowerUpsCoins, PowerUpsGems, Unlocks, ClawGrabs };
        foreach (string sink in sinks)
        {
            string Day(Dictionary<string, int> days, Style style) => days.TryGetValue(sink, out int d) ? "day " + d.ToString(c) : "never";
            var used = results.Select(r => $"{r.style} {Day(r.firstAffordable, r.style)} / {Day(r.firstUsed, r.style)}");
            bool reachable = results.Any(r => r.firstAffordable.GetValueOrDefault(sink, 99) <= Days);
            w.AppendLine($"- sink \"{sink}\" first affordable / first used: {string.Join(", ", used)} — {(reachable ? "reachable in the first week" : "NOT reachable")}");
        }
        return w.ToString();
    }

    private static long PaintingCoins(Ledger l) => l.earned.GetValueOrDefault(Pictures).coins + l.earned.GetValueOrDefault(PaintingTiers).coins;
}
