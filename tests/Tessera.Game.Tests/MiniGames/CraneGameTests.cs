/*
 * Checks the crane machine at three depths: the bare physics, whole grabs and refills through the
 * game manager, and the screen with its real configuration, pad and touch. CraneRig carries these
 * tests: it resets static state, puts in a memory store and a clock moved by hand, and opens
 * machines against that same store, so a second Open plays the part of coming back later. Two
 * stored values decide how a machine opens, the moment of the next refill and the list of prizes,
 * and tests write them before Open because the start reads them. RandomizeTests stands apart and
 * checks the shuffling of a parent's children.
 */
using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Input;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.MiniGames;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.MiniGames;

/// <summary>Raises the time manager's fixed-step event on the engine's fixed step, as the game's driver does.</summary>
internal sealed class FixedStepRelay : MonoBehaviour
{
    /// <summary>
    /// The relay owns this manager. The rig adds the relay once, before a machine opens, and Close
    /// leaves it alone, so a reopened machine goes on getting its fixed steps.
    /// </summary>
    private readonly TimeManager manager = new(new SaveManagerTimeStore());
    protected override void FixedUpdate() => manager.FixedTick(Tessera.Engine.Core.Time.fixedDeltaTime);
}

/// <summary>A machine in a headless world over a memory store and a hand-set trusted clock.</summary>
internal sealed class CraneRig : IDisposable
{
    /// <summary>
    /// Config gives these keys to the machine. Tests write to them before Open to choose between a
    /// restored and a refilled machine.
    /// </summary>
    public const string TimeKey = "ResetTimeMachine_001", ContentKey = "Machine_001_Values";

    public readonly HeadlessHost host;
    /// <summary>
    /// The time source reads this field whenever it is asked, so assigning it moves the clock at
    /// once, also for a machine already open.
    /// </summary>
    public DateTime now = new(2027, 3, 1, 12, 0, 0, DateTimeKind.Utc);
    public CraneGameManager game = null!;
    /// <summary>
    /// Made by a field initialiser, so it exists before the constructor body creates the host and
    /// can catch errors from then on.
    /// </summary>
    private readonly LogCapture log = new();

    public IEnumerable<string> errors => log.At(LogLevel.Error);
    private GameObject? machineObject;
    private readonly GameObject relay;

    public CraneRig(float frameSeconds = 1f / 60f)
    {
        host = new HeadlessHost(540, 960, frameSeconds);
        // The reset comes before the store and the clock are set, since it clears static state and
        // could undo them.
        StaticState.ResetAll();
        SaveManager.InitInMemory();
        EM.Time = new DeviceTimeSource { utcNow = () => now };
        relay = new GameObject("Relay");
        relay.AddComponent<FixedStepRelay>();
    }

    /// <summary>
    /// Makes one prize kind for each weight, in order, so the position of a weight is the kind
    /// number stored with a prize. Kind i pays 5 * (i + 1) soft coins: kind 0 pays 5 and kind 1
    /// pays 10.
    /// </summary>
    public static MachineConfig Config(params int[] weights) => new()
    {
        resetTime = TimeKey,
        saveData = ContentKey,
        itemsdata = weights.Select((w, i) => new CraneItemData
        {
            path = "missing/prize.png",
            weight = w,
            radius = 0.4f,
            reward = new RewardConfig { rewards = { new DailyRewardValues { currency = CurrencyType.SoftCurrency, amount = 5 * (i + 1) } } },
        }).ToList(),
    };

    /// <summary>Opens the machine (a fresh scene, as after leaving and coming back) and runs its start until it is filled or restored.</summary>
    public CraneGameManager Open(MachineConfig? config = null, int totalSpawns = 20, Random? random = null, Action<CraneGameManager>? setUp = null, Action? everyFrame = null)
    {
        // An earlier machine goes first, so that only one at a time works on the stored keys.
        Close();
        machineObject = new GameObject("Crane_W001");
        // The object is inactive while the component is added and set up. Its start runs on
        // activation, and on an active object it could run before the configuration and the random
        // source are in place.
        machineObject.SetActive(false);
        game = machineObject.AddComponent<CraneGameManager>();
        game.machineData = config ?? Config(1, 1);
        game.totalSpawns = totalSpawns;
        game.random = random ?? new Random(3);
        setUp?.Invoke(game);
        machineObject.SetActive(true);
        Assert.True(host.StepUntil(() =>
        {
            // Called before the check, so the callback also sees the frame in which the start is
            // done.
            everyFrame?.Invoke();
            return game.startDone;
        }), "the machine never finished its start");
        return game;
    }

    public void Close()
    {
        if (machineObject == null) return;
        // Destruction is carried out in a frame, hence the step; without it the old machine could
        // still be there when the next is made. Clearing the field makes a second Close do
        // nothing.
        EngineObject.Destroy(machineObject);
        host.Step();
        machineObject = null;
    }

    /// <summary>Steps until the content is stored after a refill (3 s after the last drop).</summary>
    public void SettleRefill()
    {
        // 720 frames are 12 s at the default rate. The 3.1 s after them pass the 3 s delay before
        // the content is written, so Stored then reads the settled places and not an older list.
        Assert.True(host.RunUntil(() => game.ready && !game.refilling, maxFrames: 60 * 12));
        host.StepSeconds(3.1f);
    }

    /// <summary>
    /// The number of kinds is the limit for a prize's kind, and it comes from the open machine's
    /// configuration, so Open has to come first. The result is taken as not null, which suits only
    /// content known to be readable.
    /// </summary>
    public List<MyVector4> Stored() => MachineContent.Read(SaveManager.Secure.GetString(ContentKey, ""), game.machineData.itemsdata.Count)!;

    public void Dispose()
    {
        log.Dispose();
        StaticState.ResetAll();
        host.Dispose();
    }
}

public sealed class CranePhysicsTests
{
    /// <summary>
    /// The length of the engine's fixed step as well; the comparison with a machine run by the rig
    /// holds only while the two agree.
    /// </summary>
    private const float Step = 0.02f;

    [Fact]
    public void A_prize_dropped_on_the_floor_comes_to_rest_on_it()
    {
        var machine = new CraneMachine();
        var prize = machine.AddPrize(0.4f, new Vector2(0.7f, 2.5f), 30);
        int steps = 0;
        // A prize that has just been added has no speed yet and could pass for resting, so ten
        // steps are made before rest is believed. The limit of 250 steps of 0.02 s is the 5 s in
        // the message.
        while (!machine.PrizesAtRest() || steps < 10)
        {
            machine.Step(Step);
            Assert.True(++steps < 250, "still moving after 5 s");
        }
        // The floor is at height 0, so a prize of radius 0.4 rests with its centre near 0.4.
        // Sideways it may drift up to 0.3 from its start at 0.7.
        Assert.InRange(prize.Position.Y, 0.39f, 0.41f);
        Assert.InRange(prize.Position.X, 0.4f, 1.0f);
        Assert.Empty(machine.overLine);
    }

    [Theory]
    [InlineData(1f / 30f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    public void The_physics_runs_on_the_fixed_step_whatever_the_frame_rate(float frame)
    {
        using var rig = new CraneRig(frame);
        // With no spawns the prize made by hand falls alone and meets nothing that the reference
        // machine lacks.
        var game = rig.Open(CraneRig.Config(1), totalSpawns: 0);
        var prize = game.MakePrize(0, new Vector2(0.2f, 3f), 0);
        // At 30 frames a second the 25 steps are spread over 15 frames, at 144 over 72, so some
        // frames hold several steps and others none.
        rig.host.StepSeconds(0.5f);
        // Half a second is 25 steps of 0.02 s however the frames fall, so the fall is the same to the last bit.
        var reference = new CraneMachine();
        var twin = reference.AddPrize(0.4f, new Vector2(0.2f, 3f), 0);
        for (int i = 0; i < 25; i++) reference.Step(Step);
        Assert.Equal(twin.Position.Y, prize.body!.Position.Y);
        Assert.Equal(twin.Position.X, prize.body.Position.X);
    }

    [Fact]
    public void The_reward_line_sensor_sees_a_prize_held_above_it()
    {
        var machine = new CraneMachine(rewardLine: 3.2f);
        var prize = machine.AddPrize(0.4f, new Vector2(-1.5f, 4f), 0);
        // The list of prizes over the line is brought up to date by a step, so one is made before
        // looking. The centre at 4 and the radius of 0.4 put the lower edge at 3.6, clear of the
        // line at 3.2.
        machine.Step(Step);
        Assert.Contains(prize, machine.overLine);
        // Two seconds of falling take the prize below the line, and the sensor has to let go of it
        // again.
        for (int i = 0; i < 100; i++) machine.Step(Step);
        Assert.DoesNotContain(prize, machine.overLine);
    }
}

public sealed class CraneGrabTests
{
    /// <summary>One prize resting on the floor at <paramref name="x"/>, restored from the store.</summary>
    private static CraneGameManager OneResting(CraneRig rig, float x)
    {
        // A refill 30 minutes ahead is not yet due and lies within the hour a machine can set, so
        // the stored content is restored and no refill starts.
        SaveManager.Secure.SetDateTime(CraneRig.TimeKey, rig.now.AddMinutes(30));
        // The four values are x, y, the angle in degrees and the kind. A height of 0.4 is where a
        // prize of that radius rests, so it has nowhere to fall.
        SaveManager.Secure.SetString(CraneRig.ContentKey, MachineContent.Write(new[] { new MyVector4(x, 0.4f, 0, 1) }));
        var game = rig.Open(CraneRig.Config(1, 1));
        Assert.Single(game.craneItems);
        return game;
    }

    /// <summary>A grab with the pointer held at <paramref name="pointerX"/>; returns when the claw is back at the top.</summary>
    private static void Grab(CraneRig rig, CraneGameManager game, float pointerX, List<string>? trace = null)
    {
        // The pointer keeps one place for the whole grab, so where the claw goes depends on
        // pointerX alone.
        game.crane.pointer = () => new Vector2(pointerX, 0);
        game.StartGame();
        Assert.True(game.crane.isPlaying);
        // 1800 frames are 30 s at the default rate. Arguments are evaluated from left to right, so
        // the failure text is put together after the run and holds the full trace, thinned to one
        // frame in fifteen; if the caller passed no list it is empty.
        Assert.True(rig.host.RunUntil(() =>
        {
            trace?.Add($"{game.crane.goingDown} head {game.machine.HeadPosition} prize {game.craneItems.FirstOrDefault()?.body?.Position}");
            return !game.crane.isPlaying;
        }, maxFrames: 60 * 30), "the grab never ended\n" + string.Join("\n", (trace ?? new()).Where((_, i) => i % 15 == 0)));
    }

    [Fact]
    public void A_claw_closing_on_a_prize_lifts_it_over_the_line_pays_it_and_the_empty_machine_refills()
    {
        using var rig = new CraneRig();
        var game = OneResting(rig, 0f);
        // Read before the grab so that only the gain is compared. The stored prize is of kind 1,
        // so the win adds 5 * (1 + 1) = 10 coins.
        int coins = EconomyManager.GetCurrency(CurrencyType.SoftCurrency);
        var trace = new List<string>();
        Grab(rig, game, 0f, trace);

        Assert.True(game.won == 1, string.Join("\n", trace.Where((_, i) => i % 20 == 0)));
        Assert.Equal(coins + 10, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        // The last prize is gone, so a refill starts at once without moving the timed one.
        Assert.True(game.refilling);
        Assert.Equal(rig.now.AddMinutes(30), SaveManager.Secure.GetDateTime(CraneRig.TimeKey, DateTime.MinValue));
        rig.SettleRefill();
        // Twenty is the default totalSpawns of Open: the refill brings a full load, not one prize
        // in place of the one won.
        Assert.Equal(20, rig.Stored().Count);
    }

    [Fact]
    public void A_refill_gives_three_free_grabs_then_each_costs_three_coins_and_too_few_coins_start_nothing()
    {
        using var rig = new CraneRig();
        var notices = new Tessera.Game.Tests.Shell.RecordingNotice();
        EM.Notice = notices;
        // Five coins pay for one grab at three and leave 2, one too few for another.
        EconomyManager.SetCurrency(CurrencyType.SoftCurrency, 5);
        var game = OneResting(rig, 1.8f);
        Assert.Equal(3, game.freeGrabs);
        // The prize lies at 1.8 and the claw is sent to -1.5, so these grabs win nothing. A win
        // would empty the machine and start a refill, and a refill gives free grabs back, which
        // would spoil the count.
        for (int i = 0; i < 3; i++) Grab(rig, game, -1.5f);
        Assert.Equal(0, game.freeGrabs);
        Assert.Equal(5, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Grab(rig, game, -1.5f);
        Assert.Equal(2, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        // a grab is a price of play, not a store purchase
        Assert.Equal(0, AchievementsManager.GetAchievementProgress(AchievementType.BuyitemsInStore));

        // The refusal is complete: StartGame returns false, the claw stays where it is, no coins
        // are taken and one notice appears.
        Assert.False(game.StartGame());
        Assert.False(game.crane.isPlaying);
        Assert.Equal(2, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Assert.Equal("[Crane_NotEnoughCoins]", Assert.Single(notices.shown));

        // The allowance is stored: coming back within the hour keeps it used up; a refill gives it again.
        game = rig.Open(CraneRig.Config(1, 1));
        Assert.Equal(0, game.freeGrabs);
        // The stored refill was due 30 minutes after the start, so an hour on it has passed, and
        // this Open refills the machine and gives the three grabs again.
        rig.now = rig.now.AddHours(1);
        game = rig.Open(CraneRig.Config(1, 1));
        Assert.Equal(3, game.freeGrabs);
    }

    [Fact]
    public void Winning_a_prize_whose_kind_unlocks_a_collection_item_unlocks_it_once_with_a_notice()
    {
        using var rig = new CraneRig();
        var notices = new Tessera.Game.Tests.Shell.RecordingNotice();
        EM.Notice = notices;
        EM.Data = new GameConfigData { worldItems = new[] { 0, 12 } };
        SaveManager.Secure.SetDateTime(CraneRig.TimeKey, rig.now.AddMinutes(30));
        SaveManager.Secure.SetString(CraneRig.ContentKey, MachineContent.Write(new[] { new MyVector4(0, 0.4f, 0, 1) }));
        var config = CraneRig.Config(1, 1);
        // The unlock belongs to the kind. The stored prize is of kind 1, so that entry gets it,
        // before Open hands the configuration to the machine.
        config.itemsdata[1].unlocksItem = 9;
        var game = rig.Open(config);
        Grab(rig, game, 0f);

        Assert.Equal(1, game.won);
        Assert.True(Collection.IsUnlocked(9));
        Assert.Equal(1, EM.Data.TotalItemsUnlocked());
        // No localisation is loaded in this test, so the text comes out as its key in brackets.
        Assert.Equal("[Collection_Unlocked]", Assert.Single(notices.shown));
        // Unlocking the same item again reports false and adds no second notice, so winning the
        // same kind twice announces it once.
        Assert.False(Collection.Unlock(9));
        Assert.Single(notices.shown);
    }

    [Fact]
    public void A_claw_sent_beside_the_prize_closes_on_the_floor_and_comes_back_empty()
    {
        using var rig = new CraneRig();
        var game = OneResting(rig, 1.8f);
        Grab(rig, game, -1.5f, new List<string>());

        Assert.Equal(0, game.won);
        Assert.Single(game.craneItems);
        // A grab without a win hands the machine back ready for the next one, with its single
        // prize still stored.
        Assert.True(game.ready);
        Assert.Single(rig.Stored());
        // A claw that never left its place would come back empty too, so the head must be shown to
        // have gone to the left.
        Assert.True(game.machine.HeadPosition.X < -0.5f, "the claw did not follow the pointer");
    }
}

public sealed class CraneRefillTests
{
    [Fact]
    public void A_first_visit_fills_the_machine_left_and_right_in_turn_and_sets_the_next_refill_an_hour_on()
    {
        using var rig = new CraneRig();
        var sides = new List<float>();
        CraneGameManager? game = null;
        // The frame callback needs the manager while Open is still running, so setUp hands it out
        // early. With spawnSpread at 0 the drop points have no random offset, and a prize's place
        // is noted as soon as it shows up in the list.
        rig.Open(setUp: g => { g.spawnSpread = 0; game = g; }, everyFrame: () =>
        {
            if (game!.craneItems.Count > sides.Count) sides.Add(game.craneItems[^1].body!.Position.X);
        });

        Assert.Equal(20, sides.Count);
        // Counted from 0, the even prizes drop at -1.4 and the odd ones at 1.4. The tolerance of
        // 0.05 leaves room for a little movement before the reading.
        Assert.All(sides.Where((_, i) => i % 2 == 0), x => Assert.Equal(-1.4f, x, 0.05f));
        Assert.All(sides.Where((_, i) => i % 2 == 1), x => Assert.Equal(1.4f, x, 0.05f));
        Assert.Equal(rig.now.AddHours(1), SaveManager.Secure.GetDateTime(CraneRig.TimeKey, DateTime.MinValue));
        // Besides holding the two values, the save manager has to list their keys, one among the
        // dates and one among the strings.
        Assert.Contains(CraneRig.TimeKey, SaveManager.dateKeys);
        Assert.Contains(CraneRig.ContentKey, SaveManager.stringKeys);
        Assert.Equal(20, rig.Stored().Count);
    }

    [Fact]
    public void Within_the_hour_the_same_prizes_come_back_where_they_lay_and_after_it_a_new_refill_starts()
    {
        using var rig = new CraneRig();
        rig.Open();
        rig.SettleRefill();
        var stored = rig.Stored();
        Assert.Equal(20, stored.Count);

        // The refill was set for 60 minutes, so at 59 it is still ahead and the content is
        // restored. The two minutes added further down make 61 and pass it.
        rig.now = rig.now.AddMinutes(59);
        var again = rig.Open();
        Assert.False(again.refilling);
        // Prizes are rebuilt in the order they were stored, which is what allows the comparison by
        // index below.
        Assert.Equal(stored.Select(p => p.w), again.craneItems.Select(i => i.type));
        for (int i = 0; i < stored.Count; i++)
        {
            var body = again.craneItems[i].body!;
            Assert.Equal(stored[i].x, body.Position.X, 1e-4f);
            Assert.Equal(stored[i].y, body.Position.Y, 1e-4f);
            // Degrees gives the body's angle in the unit of the stored z. Like the places, it is
            // compared with a small tolerance, since a restored body may have made some steps
            // already.
            Assert.Equal(stored[i].z, CraneMachine.Degrees(body), 0.01f);
        }

        rig.now = rig.now.AddMinutes(2);
        var later = rig.Open();
        Assert.True(later.ready);
        rig.SettleRefill();
        Assert.Equal(20, later.craneItems.Count);
        // Once settled, the whole load has to lie below 3.2, the height used as the reward line in
        // the sensor test.
        Assert.All(later.craneItems, i => Assert.True(i.body!.Position.Y < 3.2f));
        Assert.Equal(rig.now.AddHours(1), SaveManager.Secure.GetDateTime(CraneRig.TimeKey, DateTime.MinValue));
    }

    [Fact]
    public void A_refill_draws_the_kinds_by_weight()
    {
        using var rig = new CraneRig();
        // The draw's random range walks 0, 1, 2, 3 in turn: weights 1 and 3 give one of the first kind in four.
        int next = 0;
        // The weights add up to 4: a draw of 0 falls to kind 0, and 1, 2 and 3 fall to kind 1.
        // Twenty-four prizes are six such rounds, which gives 6 of the first kind and 18 of the
        // second.
        Extensions.RandomRange = (min, max) => min + next++ % (max - min);
        var config = CraneRig.Config(1, 3);
        foreach (var item in config.itemsdata) item.radius = 0.25f;
        var game = rig.Open(config, totalSpawns: 24);
        rig.SettleRefill();
        Assert.Equal(6, game.craneItems.Count(i => i.type == 0));
        Assert.Equal(18, game.craneItems.Count(i => i.type == 1));
    }

    [Fact]
    public void Weights_all_zero_are_logged_and_leave_the_machine_empty_without_a_grab()
    {
        using var rig = new CraneRig();
        // Open still returns, so the start comes to its end even when nothing can be drawn. The
        // five seconds after it give a late prize time to appear.
        var game = rig.Open(CraneRig.Config(0, 0));
        rig.host.StepSeconds(5);
        Assert.Empty(game.craneItems);
        Assert.False(game.ready);
        Assert.Contains(rig.errors, e => e.Contains("no prize kind has a weight", StringComparison.Ordinal));
        game.StartGame();
        Assert.False(game.crane.isPlaying);
    }

    /// <summary>
    /// The rows go from broken text through wrong shapes (an object, bare numbers, a prize lacking
    /// fields) to a kind of 0.5, which is no whole number. For the empty list and the blank text no
    /// error is demanded, but they lead to a refill all the same.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"x\":1}")]
    [InlineData("[1,2]")]
    [InlineData("[{\"x\":1,\"y\":1}]")]
    [InlineData("[{\"x\":1,\"y\":1,\"z\":0,\"w\":0.5}]")]
    [InlineData("[]")]
    [InlineData("   ")]
    public void Stored_content_that_is_not_a_list_of_prizes_gives_a_refilled_machine(string content)
    {
        using var rig = new CraneRig();
        // The timed refill is still half an hour away, so it is the content that makes the machine
        // refill.
        SaveManager.Secure.SetDateTime(CraneRig.TimeKey, rig.now.AddMinutes(30));
        SaveManager.Secure.SetString(CraneRig.ContentKey, content);
        var game = rig.Open();
        rig.SettleRefill();
        Assert.Equal(20, game.craneItems.Count);
        if (!string.IsNullOrWhiteSpace(content) && content != "[]") Assert.Contains(rig.errors, e => e.Contains("unreadable", StringComparison.Ordinal));
    }

    [Fact]
    public void Stored_prizes_of_an_unknown_kind_or_outside_the_machine_are_skipped()
    {
        using var rig = new CraneRig();
        SaveManager.Secure.SetDateTime(CraneRig.TimeKey, rig.now.AddMinutes(30));
        // The kinds here are 0 and 1, so the second and third prizes have a kind out of range, and
        // the fourth lies at x = 40, outside the machine. The first and last stay, in their order.
        // Unlike unreadable text, a bad prize neither costs the others their place nor starts a
        // refill.
        SaveManager.Secure.SetString(CraneRig.ContentKey, MachineContent.Write(new[]
        {
            new MyVector4(-1, 0.4f, 10, 0), new MyVector4(0, 0.4f, 0, 2), new MyVector4(1, 0.4f, 0, -1),
            new MyVector4(40, 0.4f, 0, 1), new MyVector4(1, 0.4f, 90, 1),
        }));
        var game = rig.Open();
        Assert.Equal(new[] { 0, 1 }, game.craneItems.Select(i => i.type));
        Assert.Equal(3, rig.errors.Count(e => e.Contains("skipped", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_content_round_trips_exactly()
    {
        // Values that are easily lost in text: a third, a tiny 1e-7 and an angle just short of a
        // full turn. Kinds count from 0, so 7 is the highest that the limit of 8 passed to Read
        // accepts.
        var prizes = new[] { new MyVector4(-2.25f, 0.3999f, 359.99f, 0), new MyVector4(1e-7f, 5.5f, 0, 7), new MyVector4(0.1f, 1f / 3, 180, 3) };
        string json = MachineContent.Write(prizes);
        Assert.StartsWith("[{\"x\":-2.25,\"y\":0.3999,\"z\":359.99,\"w\":0}", json);
        Assert.Equal(prizes, MachineContent.Read(json, 8));
    }

    [Fact]
    public void Refill_times_hold_at_the_far_past_and_the_largest_date()
    {
        using var rig = new CraneRig();
        // A stored moment beyond the next hour cannot be this machine's (it writes an hour ahead at most): refilled.
        SaveManager.Secure.SetDateTime(CraneRig.TimeKey, DateTime.MaxValue);
        SaveManager.Secure.SetString(CraneRig.ContentKey, MachineContent.Write(new[] { new MyVector4(0, 0.4f, 0, 0) }));
        // Only one prize was stored, so twenty in the machine show that it was refilled and not
        // restored.
        Assert.Equal(20, rig.Open().craneItems.Count);
        Assert.Equal(rig.now.AddHours(1), SaveManager.Secure.GetDateTime(CraneRig.TimeKey, DateTime.MinValue));

        // The far past (the unset minimum) has passed: refilled.
        SaveManager.Secure.SetDateTime(CraneRig.TimeKey, DateTime.MinValue);
        Assert.Equal(20, rig.Open().craneItems.Count);

        // Half an hour before the end of the calendar the next refill is held at the largest date.
        rig.now = DateTime.SpecifyKind(DateTime.MaxValue.AddMinutes(-30), DateTimeKind.Utc);
        // Set to the far past again so that a refill is due and a new moment is written. The clock
        // stands 30 minutes before DateTime.MaxValue, and adding an hour to it would throw, so the
        // moment has to be capped.
        SaveManager.Secure.SetDateTime(CraneRig.TimeKey, DateTime.MinValue);
        Assert.Equal(20, rig.Open().craneItems.Count);
        Assert.Equal(DateTime.MaxValue, SaveManager.Secure.GetDateTime(CraneRig.TimeKey, DateTime.MinValue));
    }

    /// <summary>
    /// The world number is padded to three digits, so 1 becomes 001 and 250 stays as it is. The
    /// screen tests use the same name for the popup and for the configuration file, so the format
    /// must not change alone.
    /// </summary>
    [Theory]
    [InlineData(1, "Crane_W001")]
    [InlineData(12, "Crane_W012")]
    [InlineData(250, "Crane_W250")]
    public void A_machine_scene_is_named_after_the_world(int world, string scene) =>
        Assert.Equal(scene, MachineConfig.SceneName(world));
}

public sealed class CraneScreenTests : IDisposable
{
    /// <summary>
    /// A field initialiser, so the rig's reset of static state is over before the constructor body
    /// sets the transition and the notice.
    /// </summary>
    private readonly CraneRig rig = new();
    private readonly Levels.ScriptedTransition transition = new();
    private readonly Tessera.Game.Tests.Shell.RecordingNotice recorder = new();
    private List<string> notices => recorder.shown;
    private readonly PopupManager popups;

    public CraneScreenTests()
    {
        Tessera.Engine.Assets.AssetLoader.Of(rig.host.world).root = RepoFiles.Assets();
        EM.Transition = transition;
        EM.Notice = recorder;
        var templates = new TemplateRegistry();
        popups = UIKit.Canvas("Popups", null, 5).AddComponent<PBNPopupManager>();
        popups.loader = templates;
        // The popup manager gets its screens from this registry. Register fills it from the
        // configuration folder, so a world with no machine there cannot be entered.
        CraneScreen.Register(templates, RepoFiles.Assets("config"));
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_world_without_a_machine_is_refused_before_the_screen_is_covered()
    {
        // The refusal comes before the transition begins: a cover lowered here would have no
        // screen to reveal.
        Assert.False(CraneScreen.Enter(7));
        Assert.Equal(0, transition.enters);
        Assert.Single(notices);
        Assert.Contains(rig.errors, e => e.Contains("Crane_W007", StringComparison.Ordinal));
    }

    [Fact]
    public void The_machine_of_the_current_world_opens_under_the_cover_with_its_prize_pictures()
    {
        Assert.True(CraneScreen.Enter(1));
        Assert.Equal(1, transition.enters);
        // Frames alone must not open the machine. The scripted transition is not over until Finish
        // is called, and until then the popup has to wait for the cover.
        rig.host.Step(3);
        Assert.False(popups.IsPopupOpen("Crane_W001"));
        transition.Finish();
        Assert.True(rig.host.StepUntil(() => popups.IsPopupOpen("Crane_W001") && transition.exits == 1));
        var manager = CraneGameManager.Instance!;
        Assert.True(rig.host.StepUntil(() => manager.ready));
        Assert.Equal(20, manager.craneItems.Count);
        // These prizes come from the real configuration, so a kind whose picture cannot be loaded
        // would show up here as a missing sprite.
        Assert.All(manager.craneItems, i => Assert.NotNull(i.image!.sprite));
        Assert.Empty(notices);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1280, 720)]
    [InlineData(400, 960)]
    public void The_machine_fits_between_the_title_and_the_button_in_any_window(int width, int height)
    {
        rig.host.Resize(width, height);
        var canvas = UIKit.Canvas("Canvas", null, 0);
        var page = CraneScreen.Build(new GameObject("Crane_W001", canvas.transform), MachineConfig.Load(RepoFiles.Assets("config/Crane_W001.json"))!);
        rig.host.Step(2);
        var size = canvas.GetComponent<Canvas>()!.size;
        var area = new Tessera.Engine.Core.Rect(0, 0, size.X, size.Y);
        var machine = page.machineView.GetCanvasRect();
        Assert.True(machine.x >= area.x && machine.xMax <= area.xMax, $"machine {machine} outside {area}");
        // Y grows upwards, so yMax is the edge under the title and y the edge above the button.
        // One unit either way is allowed for rounding.
        Assert.True(machine.yMax <= area.yMax - CraneGamePage.TopMargin + 1 && machine.y >= area.y + CraneGamePage.BottomMargin - 1, $"machine {machine} over the title or the button in {area}");
        // The machine has to be scaled evenly: whatever the window, its view keeps the width to
        // height ratio of the machine's own extent.
        Assert.Equal(CraneGameManager.Extent.width / CraneGameManager.Extent.height, machine.width / machine.height, 0.01f);
    }

    private CraneGamePage Page()
    {
        var canvas = UIKit.Canvas("Canvas", null, 0);
        var page = CraneScreen.Build(new GameObject("Crane_W001", canvas.transform), MachineConfig.Load(RepoFiles.Assets("config/Crane_W001.json"))!);
        // Both are awaited, because startDone also comes true for a machine that cannot be played,
        // as the test with zero weights shows. The limit of 600 frames is 10 s at the default
        // rate.
        Assert.True(rig.host.StepUntil(() => page.manager.ready && page.manager.startDone, 600));
        return page;
    }

    [Fact]
    public void The_pad_grabs_with_A_and_steers_the_sinking_claw_with_the_D_pad()
    {
        var page = Page();
        var game = page.manager;
        int free = game.freeGrabs;
        rig.host.Input.TapPad(PadButton.A);               // no focus yet: A goes to the machine, which grabs
        rig.host.Step(3);
        Assert.True(game.crane.isPlaying);
        Assert.Equal(free - 1, game.freeGrabs);
        Assert.True(game.controls!.padFocused);
        // Read after the grab has begun, so the distance compared below is only what the D-pad
        // adds.
        float x0 = game.machine.HeadPosition.X;
        rig.host.Input.PadDown(PadButton.DPadRight);
        rig.host.StepSeconds(1.5f);
        rig.host.Input.PadUp(PadButton.DPadRight);
        rig.host.Step();
        float x1 = game.machine.HeadPosition.X;
        Assert.True(x1 - x0 > 0.5f, $"the claw moved from {x0} to {x1}");
        rig.host.StepSeconds(0.5f);
        // The last argument is an int and so counts decimal places: both positions are rounded to
        // one decimal, and a claw still drifting sideways would differ.
        Assert.Equal(x1, game.machine.HeadPosition.X, 1);  // let go: it sinks straight on
        Assert.True(rig.host.StepUntil(() => !game.crane.isPlaying, 60 * 30), "the grab never ended");
    }

    [Fact]
    public void A_finger_on_the_machine_is_where_the_claw_heads()
    {
        var page = Page();
        var canvas = page.machineView.GetComponentInParent<Canvas>()!;
        // A point 60 screen units to the right of the machine's centre. PointerInMachine answers
        // in the machine's own units, with 0 in the middle, so a value above 0.3 also shows that
        // the conversion took place.
        var right = canvas.CanvasToScreen(page.machineView.GetCanvasRect()).center + new Vector2(60, 0);
        // Without a touch the answer is null and not 0, since 0 would be a real place in the
        // middle of the machine.
        Assert.Null(page.manager.PointerInMachine());
        rig.host.Input.Press(right);
        rig.host.Step(2);
        Assert.True(page.manager.PointerInMachine()!.Value.X > 0.3f, $"{page.manager.PointerInMachine()}");
        rig.host.Input.Release();
        rig.host.Step();
    }
}

public sealed class RandomizeTests
{
    [Fact]
    public void Space_shuffles_the_children_drawing_order_keeping_every_child_once()
    {
        using var host = new HeadlessHost();
        var parent = new GameObject("Prizes");
        var kids = Enumerable.Range(0, 6).Select(i => new GameObject("c" + i, parent.transform)).ToList();
        var shuffle = parent.AddComponent<Randomize>();
        // A fixed seed makes the shuffled order repeatable; with a free one the shuffle could now
        // and then give the old order back and fail the comparison below.
        shuffle.random = new Random(5);
        bool space = false;
        shuffle.pressed = () => space;
        host.Step();
        Assert.Equal(6, shuffle.children.Count);

        string Order() => string.Join(",", Enumerable.Range(0, parent.transform.childCount).Select(i => parent.transform.GetChild(i).name));
        string before = Order();
        host.Step(3);
        Assert.Equal(before, Order());

        EngineObject.Destroy(kids[2]);
        // This step carries out the destruction of c2, while the late child is added after it and
        // first meets a frame with the key down. The shuffle therefore has to work on the children
        // present at the press, not on the six found at the start.
        host.Step();
        new GameObject("late", parent.transform);
        space = true;
        host.Step();
        space = false;
        var after = Order().Split(',');
        Assert.NotEqual("c0,c1,c3,c4,c5,late", string.Join(",", after));
        // Sorting takes the order away and leaves the membership, so a child lost or doubled by
        // the shuffle would show here.
        Assert.Equal(new[] { "c0", "c1", "c3", "c4", "c5", "late" }, after.OrderBy(n => n, StringComparer.Ordinal));
    }
}
