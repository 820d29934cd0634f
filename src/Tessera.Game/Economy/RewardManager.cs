using System.Collections;
using System.Globalization;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Cloud;
using Tessera.Game.Foundation;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Economy;

/// <summary>
/// The reward-code form: checks a typed code (length, used on this device, too many tries), asks
/// the reward server what it is worth, pays it through the economy and remembers it. A few fixed
/// tester codes are handled on the device. Every result shows on the line under the field; the
/// typed code stays to try again (a paid one goes).
/// </summary>
public sealed class RewardManager : MonoBehaviour
{
    public const double BurstWindowSeconds = 60, CooldownSeconds = 300;
    public const int AttemptsBeforeCooldown = 4;
    public const string UsedCodesKey = "passwordsused", AttemptsKey = "RewardAttempts", LastAttemptKey = "LastRewardAttempt", CooldownEndKey = "CooldownEnd";
    /// <summary>"code request-id" of the redemption whose answer is not stored yet; its retry sends the same id.</summary>
    public const string PendingRequestKey = "RewardRequestPending";

    public RewardSettings settings = new();
    public InputField? inputfield;
    /// <summary>The line under the field that shows the prompt and each result.</summary>
    public Text? message;
    /// <summary>Sends the request; made from <see cref="settings"/> when first needed.</summary>
    public IRewardTransport? transport;
    /// <summary>Seconds on the clock the spam limit reads (UTC seconds since 1970 by default, the trusted clock when known).</summary>
    public Func<double> clock = TrustedSeconds;
    /// <summary>The id the server keeps redemptions under.</summary>
    public Func<string> playerId = () => SaveSyncManager.EnsurePlayerId(Random.Shared);

    private Task<RewardReply>? pending;

    /// <summary>A redemption request is on its way.</summary>
    public bool isPending => pending != null;

    private static double TrustedSeconds()
    {
        var now = EM.Time.GetCurrentTime();
        if (now.Year <= 2000) now = GameClock.UtcNow;
        return (now - DateTime.UnixEpoch).TotalSeconds;
    }

    protected override void OnEnable() => ReturnCode(-1);

    // A form closed while waiting drops the answer, so it is not stuck when shown again; the code is
    // not marked used then, and the server answers its repeat with the same reward.
    protected override void OnDisable() => pending = null;

    /// <summary>The submit control.</summary>
    public void RequestReward()
    {
        if (pending != null || inputfield == null) return;
        string typed = inputfield.text;
        string code = typed.ToLowerInvariant();
        if (code.Length > RewardProtocol.MaxCodeLength)
        {
            DLog.LogWarning("Failed: Code is too long.");
            ReturnCode(1);
            return;
        }
        if (IsDebugCode(typed))
        {
            RunDebugCode(typed);
            return;
        }
        if (code.Length == 0) return;
        if (!CheckSpam()) return;
        if (UsedCodes().Contains(code))
        {
            DLog.LogWarning("Failed: Code has already been used.");
            ReturnCode(5);
            return;
        }
        StartCoroutine(SendRewardRequest(code));
    }

    public bool IsDebugCode(string value) =>
        value == settings.wipeDeviceDataCode || value == settings.provokeSyncClashesCode || value == settings.turnTesterModeCode;

    private void RunDebugCode(string value)
    {
        var prefs = EM.Prefs;
        if (value == settings.wipeDeviceDataCode)
        {
            prefs.DeleteKey(LocalSaveHelper.LastSaveTimeKey);
            prefs.Flush();
            CloudSaveManager.canSave = false;
            Show("Cleaning local save");
        }
        else if (value == settings.provokeSyncClashesCode)
        {
            prefs.SetString(LocalSaveHelper.DeviceIdKey, SaveSyncManager.NewPlayerId(Random.Shared));
            CloudSaveManager.canSave = false;
            prefs.SetString(LocalSaveHelper.LastSaveTimeKey, DateText.Write(GameClock.UtcNow));
            prefs.Flush();
            Show("Changing User ID's");
        }
        else
        {
            prefs.SetInt("IsQA", (prefs.GetInt("IsQA", 0) + 1) % 2);
            prefs.Flush();
            EM.Analytics.SendEvent("BecameQA");
            Show("BecameQA");
        }
    }

    /// <summary>
    /// True when the submission may go on. Three submissions within a minute of each other pass; a
    /// fourth blocks for five minutes. A stored time later than now (the clock went back) starts a
    /// new burst, and a stored block never lasts longer than five minutes from now.
    /// </summary>
    public bool CheckSpam()
    {
        var prefs = EM.Prefs;
        double t = clock();
        double cooldownEnd = ReadSeconds(CooldownEndKey);
        if (cooldownEnd > t)
        {
            if (cooldownEnd - t > CooldownSeconds)
            {
                cooldownEnd = t + CooldownSeconds;
                WriteSeconds(CooldownEndKey, cooldownEnd);
                prefs.Flush();
            }
            DLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "Too many attempts! Please wait {0} seconds.", (int)Math.Ceiling(cooldownEnd - t)));
            ShowTooMany(cooldownEnd - t);
            return false;
        }
        double last = ReadSeconds(LastAttemptKey);
        if (last > t || t - last >= BurstWindowSeconds)
        {
            prefs.SetInt(AttemptsKey, 1);
            WriteSeconds(LastAttemptKey, t);
            prefs.Flush();
            return true;
        }
        int attempts = prefs.GetInt(AttemptsKey, 0) + 1;
        prefs.SetInt(AttemptsKey, attempts);
        WriteSeconds(LastAttemptKey, t);
        prefs.Flush();
        if (attempts < AttemptsBeforeCooldown) return true;
        WriteSeconds(CooldownEndKey, t + CooldownSeconds);
        prefs.Flush();
        DLog.LogWarning(string.Format(CultureInfo.InvariantCulture, "Too many attempts! User must wait {0} minutes.", (int)(CooldownSeconds / 60)));
        ReturnCode(4);
        return false;
    }

    // Times are kept as text with every digit of the double: a float cannot hold today's seconds since 1970 to the second.
    private static double ReadSeconds(string key) =>
        double.TryParse(EM.Prefs.GetString(key, ""), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && double.IsFinite(v) ? v : 0;

    private static void WriteSeconds(string key, double value) => EM.Prefs.SetString(key, value.ToString("R", CultureInfo.InvariantCulture));

    /// <summary>Asks the server about <paramref name="code"/> and pays what it grants; one at a time.</summary>
    public IEnumerator SendRewardRequest(string code)
    {
        transport ??= new HttpRewardTransport(settings);
        var task = pending = transport.Send(code, playerId(), RequestId(code));
        while (!task.IsCompleted) yield return null;
        if (pending != task) yield break;
        pending = null;
        var reply = task.IsCompletedSuccessfully ? task.Result : default;
        if (reply.TooManyRequests)
        {
            DLog.LogWarning("The reward server refused the request: too many requests.");
            ShowTooMany(RewardProtocol.RateWindowSeconds);
            yield break;
        }
        var response = reply.ok ? RewardResponse.Parse(reply.body) : null;
        if (response == null)
        {
            // The request id stays: the retry asks again as the same redemption.
            ReturnCode(3);
            DLog.LogError("No network available.");
            yield break;
        }
        DLog.Log(response.message);
        if (!response.success) ForgetRequest();
        if (!response.success)
        {
            ReturnCode(2);
            DLog.LogWarning("Failed: " + response.message);
            yield break;
        }
        DLog.Log("Reward received: " + reply.body);
        if (response.reward.Count == 0)
        {
            ReturnCode(2);
            DLog.LogWarning("No rewards found in response.");
            yield break;
        }
        ReturnCode(0);
        inputfield?.text = "";
        foreach (var (name, amount) in response.reward)
        {
            DLog.Log(string.Format(CultureInfo.InvariantCulture, "Reward: {0} - Amount: {1}", name, amount));
            ApplyReward(name, amount);
        }
        // The balances are on disk before the code is marked used: a stop in between leaves the code
        // unmarked, and the server answers its repeat with the same reward and no second use.
        SaveManager.Secure.Save();
        SaveUsedCode(code);
    }

    /// <summary>
    /// The id of this redemption of <paramref name="code"/>: the one kept from an attempt whose answer
    /// was lost, else a new one, kept (on disk) until the answer is stored.
    /// </summary>
    private static string RequestId(string code)
    {
        // The device's own store, not a registered key: a pending request never travels to another device.
        var kept = SaveManager.Secure.GetString(PendingRequestKey, "").Split(' ');
        if (kept.Length == 2 && kept[0] == code && kept[1].Length > 0) return kept[1];
        string id = Guid.NewGuid().ToString("N");
        SaveManager.Secure.SetString(PendingRequestKey, code + " " + id);
        SaveManager.Secure.Save();
        return id;
    }

    private static void ForgetRequest() => SaveManager.Secure.SetString(PendingRequestKey, "");

    public void ApplyReward(string rewardType, int amount)
    {
        if (Array.IndexOf(Enum.GetNames<CurrencyType>(), rewardType) >= 0)
        {
            var type = Enum.Parse<CurrencyType>(rewardType);
            if (amount <= 0)
            {
                DLog.LogWarning("Reward amount not positive: " + rewardType);
                return;
            }
            var target = CurrencyTargets.Current((int)type);
            if (EM.Particles != null && target != null && inputfield != null)
                EM.Particles!.SpawnParticlesRoutine(UIPoints.ScreenCenter(inputfield.transform), UIPoints.ScreenCenter(target), Math.Clamp(amount, 1, ParticleManager.MaxParticles), 0.1f, (int)type);
            EconomyManager.GrantCurrency(type, amount);
            return;
        }
        DLog.LogError("Anything else");
        // The ad-free flag is the RemoveAds balance: granted through the economy so its counter and subscribers follow.
        if (rewardType == "SkipAds" && EconomyManager.GetCurrency(CurrencyType.RemoveAds) == 0)
            EconomyManager.GrantCurrency(CurrencyType.RemoveAds, 1);
    }

    public static IReadOnlyList<string> UsedCodes()
    {
        string list = SaveManager.GetString(UsedCodesKey, "");
        return list.Length == 0 ? [] : list.Split(',');
    }

    public void SaveUsedCode(string code)
    {
        string list = SaveManager.GetString(UsedCodesKey, "");
        SaveManager.SetString(UsedCodesKey, list.Length == 0 ? code : list + "," + code);
        ForgetRequest();
        SaveManager.Secure.Save();
    }

    /// <summary>
    /// Shows the result of type <paramref name="type"/>: 0 paid, 1 too long, 2 refused by the server,
    /// 3 no connection, 4 too many tries (the full five-minute wait), 5 already used on this device,
    /// other the prompt.
    /// </summary>
    public void ReturnCode(int type)
    {
        if (type == 4)
        {
            ShowTooMany(CooldownSeconds);
            return;
        }
        Show(Localization.Text(type switch
        {
            0 => "Code_Success",
            1 or 2 => "Code_Fail",
            3 => "Code_NoInternet",
            5 => "Code_Used",
            _ => "Code_Start",
        }));
    }

    /// <summary>"Too many tries" with the whole minutes still to wait.</summary>
    private void ShowTooMany(double secondsLeft)
    {
        int minutes = (int)Math.Ceiling(secondsLeft / 60);
        Show(minutes <= 1 ? Localization.Text("Code_TooManyMinute") : Localization.Text("Code_TooMany", minutes));
    }

    private void Show(string text)
    {
        if (message != null) message.text = text;
    }

    protected override void OnDestroy() => (transport as IDisposable)?.Dispose();
}
