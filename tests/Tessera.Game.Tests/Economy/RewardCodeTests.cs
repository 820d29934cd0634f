/*
 * Follows a typed code through RewardManager: local checks, at most one transport request, then
 * payment into EconomyManager or an error text. A typical test scripts the server's answer, calls
 * Submit, and reads the message, the recorded requests and the stored preferences. Submit steps
 * the headless host until nothing is pending, because replies are handled over frames; tests that
 * hold a reply open call RequestReward and step the host themselves. Save and economy state are
 * static, so each test builds a fixture and disposes it.
 */
using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Cloud;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Economy;

/// <summary>The reward-code form over a scripted server and a clock the test moves.</summary>
public class RewardCodeTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the host and the save store exist
    /// before the form's objects are created.
    /// </summary>
    private readonly EconomyFixture f = new();
    private readonly FakeServer server = new();
    private readonly RewardManager manager;
    private readonly InputField field;
    private readonly Text message;
    private readonly LogCapture log = new();
    /// <summary>
    /// Counted in seconds, so a five-minute block is 300.
    /// </summary>
    private double now = 1_000_000;

    /// <summary>
    /// Collects the names from SendEvent and CleanAnalytic in one list, in call order, and drops
    /// the other calls.
    /// </summary>
    private sealed class Events(List<string> sent) : IAnalytics
    {
        public void Initialize() { }
        public void SendEvent(string name) => sent.Add(name);
        public void InstalationSource() { }
        public void CleanAnalytic(string name) => sent.Add(name);
        public void PowerUpUse(string type, string levelName) { }
        public void DailyReward(int value) { }
    }

    private sealed class FakeServer : IRewardTransport
    {
        public readonly List<(string code, string player)> sent = new();
        public readonly List<string> requests = new();
        /// <summary>
        /// Invoked once per Send, so a test can swap the answer between submits, or return a task
        /// that faults or stays open. Until replaced it is a well-formed refusal over a successful
        /// connection.
        /// </summary>
        public Func<Task<RewardReply>> answer = () => Task.FromResult(new RewardReply(true, """{"success":false,"message":"Unknown code.","reward":{}}"""));

        /// <summary>
        /// Records the request before asking for the answer, so a reply that faults or never
        /// arrives still shows up as sent.
        /// </summary>
        public Task<RewardReply> Send(string code, string player, string requestId)
        {
            sent.Add((code, player));
            requests.Add(requestId);
            return answer();
        }
    }

    public RewardCodeTests()
    {
        var localization = Localization.Load(RepoFiles.Assets("localisation"), null, "en");
        // Made current before the form is built, since both the form and the expected values look
        // their texts up by key.
        localization.MakeCurrent();
        var go = new GameObject("Form");
        field = go.AddComponent<InputField>();
        field.textComponent = go.AddComponent<Text>();
        manager = go.AddComponent<RewardManager>();
        manager.inputfield = field;
        message = new GameObject("Result", go.transform).AddComponent<Text>();
        manager.message = message;
        manager.transport = server;
        // The lambda reads the field on each call, so assigning now moves the manager's time.
        manager.clock = () => now;
        manager.playerId = () => "player-1";
    }

    public void Dispose()
    {
        log.Dispose();
        f.Dispose();
    }

    private static string Text(string key) => Localization.Text(key);

    /// <summary>
    /// Leaving out the time keeps the clock where it is; NaN marks that case because 0 is a time
    /// the tests use. After the request has settled, one further frame runs before the caller
    /// asserts.
    /// </summary>
    private void Submit(string typed, double at = double.NaN)
    {
        if (!double.IsNaN(at)) now = at;
        field.text = typed;
        manager.RequestReward();
        f.host.StepUntil(() => !manager.isPending, 5);
        f.host.Step();
    }

    /// <summary>
    /// In this raw string double braces insert values and single braces are literal JSON. The
    /// reward argument must itself be a JSON object. The extra array is a field the reply reader
    /// has to tolerate.
    /// </summary>
    private static string Answer(string reward, bool success = true) => $$"""{"success":{{(success ? "true" : "false")}},"message":"m","reward":{{reward}},"extra":[1]}""";

    /// <summary>
    /// The limit is inclusive: 21 characters are stopped locally, with the attempt counter still at
    /// 0, while 20 reach the transport.
    /// </summary>
    [Fact]
    public void A_code_past_twenty_characters_is_refused_without_a_request_or_a_count_and_twenty_is_sent()
    {
        Submit(new string('x', 21));
        Assert.Equal(Text("Code_Fail"), message.text);
        Assert.Empty(server.sent);
        Assert.Equal(0, EM.Prefs.GetInt(RewardManager.AttemptsKey, 0));
        Assert.Contains("Failed: Code is too long.", log.At(LogLevel.Warning));

        Submit(new string('x', 20));
        Assert.Equal([(new string('x', 20), "player-1")], server.sent);
    }

    [Fact]
    public void Codes_are_sent_in_invariant_lower_case_whatever_the_system_culture()
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = new CultureInfo("tr-TR");
            Submit("WINTER-IGLOO");
        }
        finally { CultureInfo.CurrentCulture = culture; }
        Assert.Equal("winter-igloo", server.sent.Single().code);
    }

    /// <summary>
    /// The tries at 0, 10, 20 and 30 seconds make four, the second being an already used code that
    /// never reaches the server. The fourth starts a block that runs from 30 to 330.
    /// </summary>
    [Fact]
    public void A_fourth_try_within_a_minute_blocks_for_five_minutes_and_used_codes_count_as_tries()
    {
        SaveManager.SetString(RewardManager.UsedCodesKey, "old,older");
        Submit("a", 0);
        Submit("OLD", 10);
        Assert.Equal("You have already used this code", message.text);
        Submit("b", 20);
        Submit("c", 30);
        Assert.Equal("Too many tries: wait 5 minutes", message.text);
        Assert.Contains("Too many attempts! User must wait 5 minutes.", log.At(LogLevel.Warning));
        Submit("d", 100);
        // At 100 seconds 330 - 100 = 230 remain. The message rounds 3.83 minutes up to 4, and at
        // 290 the remaining 40 seconds read as a minute.
        Assert.Contains("Too many attempts! Please wait 230 seconds.", log.At(LogLevel.Warning));
        Assert.Equal("Too many tries: wait 4 minutes", message.text);
        Submit("d", 290);
        Assert.Equal("Too many tries: wait a minute", message.text);
        Submit("WipeDeviceData", 200); // tester codes are not counted nor blocked
        Assert.Equal("Cleaning local save", message.text);
        // Half a second before the end the block still holds, so the wipe code entered in between
        // did not lift it. At 330 exactly the next code goes through.
        Submit("e", 329.5);
        Assert.Equal(["a", "b"], server.sent.Select(s => s.code));

        Submit("e", 330);
        Submit("f", 400);
        Submit("g", 450);
        Assert.Equal(["a", "b", "e", "f", "g"], server.sent.Select(s => s.code));
    }

    /// <summary>
    /// Guards against stored times that the current clock cannot have produced, for example after
    /// the device clock was set back. Such values must not lock the player out for longer than a
    /// normal block.
    /// </summary>
    [Fact]
    public void Stored_times_past_the_clock_start_a_new_burst_and_a_block_lasts_at_most_five_minutes()
    {
        // Three stored tries would make the next one the fourth, but their last time lies 5000
        // seconds ahead, so the count restarts and ends at 1.
        EM.Prefs.SetInt(RewardManager.AttemptsKey, 3);
        EM.Prefs.SetString(RewardManager.LastAttemptKey, (now + 5000).ToString(CultureInfo.InvariantCulture));
        Submit("a");
        Assert.Single(server.sent);
        Assert.Equal(1, EM.Prefs.GetInt(RewardManager.AttemptsKey, 0));

        // A block end a billion seconds away is cut to 300 seconds from now, and the submit 300
        // seconds later is sent.
        EM.Prefs.SetString(RewardManager.CooldownEndKey, (now + 1e9).ToString(CultureInfo.InvariantCulture));
        Submit("b");
        Assert.Contains("Too many attempts! Please wait 300 seconds.", log.At(LogLevel.Warning));
        Submit("c", now + 300);
        Assert.Equal(["a", "c"], server.sent.Select(s => s.code));
    }

    [Fact]
    public void A_granted_reward_is_paid_with_flying_icons_and_the_code_is_remembered_once_paid()
    {
        var particles = new GameObject("Particles").AddComponent<ParticleManager>();
        EM.Particles = particles;
        var coins = new GameObject("Coins");
        var wands = new GameObject("Wands");
        // The flying icons need a target on screen for each currency that is paid.
        CurrencyTargets.Add(CurrencyType.SoftCurrency, coins.transform);
        CurrencyTargets.Add(CurrencyType.MagicWand, wands.transform);
        server.answer = () => Task.FromResult(new RewardReply(true, Answer("""{"SoftCurrency":250,"MagicWand":2}""")));

        Submit("Spring25");
        f.host.StepUntil(() => field.text == Text("Code_Success") && particles.launched >= 12);

        Assert.Equal(Text("Code_Success"), message.text);
        Assert.Equal(250, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Assert.Equal(2, EconomyManager.GetCurrency(CurrencyType.MagicWand));
        Assert.Equal(12, particles.launched);
        Assert.Equal(["spring25"], RewardManager.UsedCodes());

        // Codes are remembered in lower case, so a different spelling of the same code is
        // recognised locally: no second request goes out and the balance stays at 250.
        Submit("SPRING25");
        Assert.Equal("You have already used this code", message.text);
        Assert.Single(server.sent);
        Assert.Equal(250, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
    }

    [Fact]
    public void Ad_removal_goes_through_the_economy_and_unknown_names_change_nothing()
    {
        // SkipAds is the reply's name for what the economy announces as RemoveAds. Gold matches no
        // currency, and "5" checks that a number is not taken for an enum value, which
        // Enum.TryParse would accept.
        server.answer = () => Task.FromResult(new RewardReply(true, Answer("""{"SkipAds":1,"Gold":500,"5":7}""")));
        int announced = -1;
        EconomyManager.Subscribe(CurrencyType.RemoveAds, v => announced = v);
        Submit("noads");
        Assert.True(EM.IsSkipAds);
        Assert.Equal(1, announced);
        Assert.All(EconomyManager.Members.Where(m => m != CurrencyType.RemoveAds), m => Assert.Equal(0, EconomyManager.GetCurrency(m)));
        Assert.Equal(["noads"], RewardManager.UsedCodes());
    }

    /// <summary>
    /// A readable reply that refuses or carries no reward gives Code_Fail. A failed HTTP status or
    /// a body that does not have the expected shape gives Code_NoInternet, even if it claims
    /// success. The types are strict: success must be a JSON boolean, and amounts must be whole
    /// numbers that fit an int, which 99999999999 does not. The first column only labels the case.
    /// </summary>
    public static TheoryData<string, bool, string, string> Failures => new()
    {
        { "refused", true, """{"success":false,"message":"Unknown code.","reward":{"SoftCurrency":5}}""", "Code_Fail" },
        { "no rewards", true, """{"success":true,"message":"ok","reward":{}}""", "Code_Fail" },
        { "reward absent", true, """{"success":true,"message":"ok"}""", "Code_Fail" },
        { "http error", false, """{"success":true,"message":"ok","reward":{"SoftCurrency":5}}""", "Code_NoInternet" },
        { "not json", true, "<html>502 Bad Gateway</html>", "Code_NoInternet" },
        { "an array", true, "[1,2]", "Code_NoInternet" },
        { "empty body", true, "", "Code_NoInternet" },
        { "success as text", true, """{"success":"true","message":"ok","reward":{"SoftCurrency":5}}""", "Code_NoInternet" },
        { "amount too big", true, """{"success":true,"message":"ok","reward":{"SoftCurrency":99999999999}}""", "Code_NoInternet" },
        { "amount a fraction", true, """{"success":true,"message":"ok","reward":{"SoftCurrency":1.5}}""", "Code_NoInternet" },
    };

    /// <summary>
    /// Status 429 gets its own text rather than the no-connection one used for other failed
    /// replies.
    /// </summary>
    [Fact]
    public void The_servers_rate_limit_says_to_wait_and_leaves_the_code_free()
    {
        server.answer = () => Task.FromResult(new RewardReply(false, "", 429));
        Submit("code1");
        Assert.Equal("Too many tries: wait a minute", message.text);
        Assert.Empty(RewardManager.UsedCodes());
    }

    [Theory]
    [MemberData(nameof(Failures))]
    public void Every_failed_answer_shows_its_text_pays_nothing_and_leaves_the_code_free(string _, bool ok, string body, string key)
    {
        server.answer = () => Task.FromResult(new RewardReply(ok, body, ok ? 200 : 503));
        Submit("code1");
        Assert.Equal(Text(key), message.text);
        // The typed code stays in the field after a failure, so the player can submit it again
        // without retyping.
        Assert.Equal("code1", field.text);
        Assert.Equal(0, EconomyManager.GetCurrency(CurrencyType.SoftCurrency));
        Assert.Empty(RewardManager.UsedCodes());
    }

    [Fact]
    public void A_transport_that_faults_shows_the_no_connection_text_under_the_code_kept_to_try_again()
    {
        // The task itself faults here, unlike the failure rows, where a reply object does arrive.
        // The manager has to turn the exception into a message and stop being pending.
        server.answer = () => Task.FromException<RewardReply>(new HttpRequestException("reset"));
        Submit("code1");
        Assert.Equal(Text("Code_NoInternet"), message.text);
        Assert.Equal("code1", field.text);
        Assert.Empty(RewardManager.UsedCodes());

        // Redeem again without typing it anew: paid, and the spent code leaves the field.
        server.answer = () => Task.FromResult(new RewardReply(true, Answer("""{"Bomb":2}""")));
        manager.RequestReward();
        f.host.StepUntil(() => !manager.isPending, 5);
        f.host.Step();
        Assert.Equal(Text("Code_Success"), message.text);
        Assert.Equal("", field.text);
        Assert.Equal(2, EconomyManager.GetCurrency(CurrencyType.Bomb));
    }

    /// <summary>
    /// The second call comes in the same frame and the third a frame later, so the pending guard
    /// has to hold from the moment of the first call. Only that call may raise the attempt counter.
    /// </summary>
    [Fact]
    public void A_submit_while_one_is_pending_sends_and_counts_nothing()
    {
        var reply = new TaskCompletionSource<RewardReply>();
        server.answer = () => reply.Task;
        field.text = "slow";
        manager.RequestReward();
        manager.RequestReward();
        f.host.Step();
        manager.RequestReward();
        Assert.Single(server.sent);
        Assert.Equal(1, EM.Prefs.GetInt(RewardManager.AttemptsKey, 0));

        // Completing the task by hand releases the held reply, and the three bombs show that the
        // ignored calls did not disturb the first one.
        reply.SetResult(new RewardReply(true, Answer("""{"Bomb":3}""")));
        f.host.StepUntil(() => !manager.isPending);
        f.host.Step();
        Assert.Equal(3, EconomyManager.GetCurrency(CurrencyType.Bomb));
    }

    /// <summary>
    /// Hiding the form abandons the request in flight, so the form must not stay pending when it is
    /// shown again.
    /// </summary>
    [Fact]
    public void A_form_closed_while_waiting_takes_a_new_code_when_shown_again()
    {
        var never = new TaskCompletionSource<RewardReply>();
        server.answer = () => never.Task;
        field.text = "first";
        manager.RequestReward();
        f.host.Step();
        manager.gameObject.SetActive(false);
        manager.gameObject.SetActive(true);
        Assert.Equal(Text("Code_Start"), message.text);

        server.answer = () => Task.FromResult(new RewardReply(true, Answer("""{"Bucket":2}""")));
        Submit("second");
        // The abandoned reply arrives after the second code was paid. It must neither add its 50
        // to the balance of 2 nor mark the first code as used.
        never.SetResult(new RewardReply(true, Answer("""{"Bucket":50}""")));
        f.host.StepFor(0.2);
        Assert.Equal(["first", "second"], server.sent.Select(s => s.code));
        Assert.Equal(2, EconomyManager.GetCurrency(CurrencyType.Bucket));
        Assert.Equal(["second"], RewardManager.UsedCodes());
    }

    [Fact]
    public void Tester_codes_work_only_exactly_as_written()
    {
        EM.Prefs.SetString(LocalSaveHelper.LastSaveTimeKey, "2026-01-01 10:00:00");
        EM.Prefs.SetString(LocalSaveHelper.DeviceIdKey, "old-id");
        CloudSaveManager.canSave = true;
        var events = new List<string>();
        EM.Analytics = new Events(events);

        // In lower case this is an ordinary code: it is sent and counted, and it wipes nothing. It
        // is the single request and the single attempt that the last two assertions expect.
        Submit("wipedevicedata");
        Assert.Single(server.sent);
        Assert.True(EM.Prefs.HasKey(LocalSaveHelper.LastSaveTimeKey));

        Submit("WipeDeviceData");
        Assert.False(EM.Prefs.HasKey(LocalSaveHelper.LastSaveTimeKey));
        Assert.False(CloudSaveManager.canSave);

        // Saving is switched back on because the wipe turned it off, and the clash code has to be
        // seen turning it off by itself.
        CloudSaveManager.canSave = true;
        Submit("ProvokeSyncClashes");
        Assert.Equal("Changing User ID's", message.text);
        Assert.NotEqual("old-id", EM.Prefs.GetString(LocalSaveHelper.DeviceIdKey, ""));
        // The clash code replaces the save time with another readable date, where the wipe removed
        // the key.
        Assert.True(DateText.TryParse(EM.Prefs.GetString(LocalSaveHelper.LastSaveTimeKey, ""), out _));
        Assert.False(CloudSaveManager.canSave);

        Submit("TurnTesterMode");
        Assert.True(EM.IsQA);
        Assert.Equal("BecameQA", message.text);
        // The same code toggles the mode, and both directions send the event BecameQA.
        Submit("TurnTesterMode");
        Assert.False(EM.IsQA);
        Assert.Equal(["BecameQA", "BecameQA"], events);
        Assert.Single(server.sent);
        Assert.Equal(1, EM.Prefs.GetInt(RewardManager.AttemptsKey, 0));
    }

    [Fact]
    public void The_prompt_shows_beside_an_empty_field_and_typing_goes_into_the_field()
    {
        // The prompt belongs in the message text; in the field it would be submitted as a code.
        // The request that follows has an empty field and sends nothing.
        manager.ReturnCode(-1);
        Assert.Equal(Text("Code_Start"), message.text);
        Assert.Equal("", field.text);
        manager.RequestReward();
        Assert.Empty(server.sent);
        field.onSubmit.AddListener(manager.RequestReward);
        // Typed as a, b, backspace, c, Enter: the backspace removes the b, and Enter fires
        // onSubmit with "ac".
        field.Type("ab\bc\r");
        f.host.Step();
        Assert.Equal("ac", server.sent.Single().code);
    }

    /// <summary>
    /// The request id lets a repeated request be recognised as the same redemption. It is kept
    /// while the outcome is unknown and dropped once the server has answered. The submits lie 100
    /// seconds apart, so the limit on tries does not interfere.
    /// </summary>
    [Fact]
    public void A_retry_after_a_lost_answer_sends_the_same_request_id_and_a_new_redemption_a_new_one()
    {
        server.answer = () => Task.FromResult(new RewardReply(false, ""));
        Submit("spring", 0);
        Submit("spring", 100);
        server.answer = () => Task.FromResult(new RewardReply(true, Answer("""{"Bomb":1}""")));
        Submit("spring", 200);
        server.answer = () => Task.FromResult(new RewardReply(true, """{"success":false,"message":"Unknown code.","reward":{}}"""));
        Submit("autumn", 300);
        Submit("autumn", 400);

        Assert.Equal(5, server.requests.Count);
        Assert.All(server.requests, id => Assert.Matches("^[0-9a-f]{32}$", id));
        // The lost answers and the paid one are one redemption; each answered refusal ends its redemption.
        Assert.Equal(server.requests[0], server.requests[1]);
        Assert.Equal(server.requests[0], server.requests[2]);
        // Five requests carry three ids: one shared by the three spring submits, and one for each
        // refused autumn submit.
        Assert.Equal(3, server.requests.Distinct().Count());
        Assert.Equal(1, EconomyManager.GetCurrency(CurrencyType.Bomb));
        Assert.Equal("", SaveManager.Secure.GetString(RewardManager.PendingRequestKey, ""));
    }
}
