/*
 * Carries an unlocked achievement tier from the manager's event to a sliding toast, and fills the
 * rows of the achievements page. The controller queues each tier and hands the head of the queue
 * to the toast, whose animation then drives the rest: the end of "Enter" pays the reward through
 * the controller, the end of "Exit" reports back and the next tier starts. The head stays queued
 * until that report, because the payment still reads it. Page rows are separate from this path and
 * pull their tier and progress from the manager when UpdateData is called.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Shell;

using Clock = Tessera.Engine.Core.Time;

namespace Tessera.Game.Economy;

/// <summary>Shows one toast per unlocked tier, one after another, and sends each tier's reward icons flying.</summary>
public sealed class AchievementsController : MonoBehaviour
{
    public List<AchievementData> gameAchievements = new();
    public AchievementToast? toast;
    /// <summary>
    /// While toastRunning is true the head is the tier on the toast; it leaves only in
    /// ToastFinished, since PayReward peeks at it.
    /// </summary>
    public readonly Queue<AchievementData> toastAchievements = new();
    public bool toastRunning;
    /// <summary>Where reward icons are launched.</summary>
    public ParticleManager? particles;

    private Action<AchievementData>? handler;

    /// <summary>
    /// Subscribes last, so unlock events raised while the achievements load do not reach this
    /// controller as toasts.
    /// </summary>
    protected override void Start()
    {
        // Rewards a run that ended before their toasts were shown.
        int paid = AchievementsManager.PayAllPendingRewards();
        if (paid > 0) DLog.Log(paid + " achievement rewards owed from the last run were paid");
        AchievementsManager.LoadAchievements(gameAchievements);
        handler = ShowAchievementPop;
        AchievementsManager.OnAchievementUnlocked += handler;
    }

    protected override void OnDestroy()
    {
        // The event belongs to a type, not to a scene object, so a handler left on it would keep
        // the destroyed controller reachable. The handler is null if Start never ran.
        if (handler != null) AchievementsManager.OnAchievementUnlocked -= handler;
    }

    public void ShowAchievementPop(AchievementData tier)
    {
        toastAchievements.Enqueue(tier);
        ShowNextAchievement();
    }

    public void ShowNextAchievement()
    {
        // The payment call names no tier, so there must be one call for each tier taken off the
        // queue.
        if (toast == null)
        {
            // No toast to show it: the reward is paid at once.
            while (toastAchievements.Count > 0 && toastAchievements.Dequeue() != null) AchievementsManager.PayNextPendingReward();
            return;
        }
        // An unlock during a toast only joins the queue. With three tiers unlocked together, the
        // first is shown and the other two wait for ToastFinished to come back here.
        if (toastRunning || toastAchievements.Count == 0) return;
        toastRunning = true;
        toast.ShowToast(toastAchievements.Peek());
    }

    /// <summary>Pays the head tier's reward, owed since its unlock, with its icons flying from <paramref name="position"/> (a screen point) to its counter.</summary>
    public void PayReward(Vector2 position)
    {
        if (toastAchievements.Count == 0) return;
        // The payment does not depend on the icons: it is made even when there is no particle
        // manager or no counter to fly to.
        AchievementsManager.PayNextPendingReward();
        var reward = toastAchievements.Peek().reward;
        int type = reward.GetRewardTypeInt();
        var target = CurrencyTargets.Current(type);
        var p = particles ?? EM.Particles;
        if (p != null && target != null) p.SpawnParticles(position, UIPoints.ScreenCenter(target), reward.GetRewardAmount(), type);
    }

    public void ToastFinished()
    {
        // The flag must be cleared before the next call, which would otherwise return at its
        // toastRunning check and leave the queue standing.
        if (toastAchievements.Count > 0) toastAchievements.Dequeue();
        toastRunning = false;
        ShowNextAchievement();
    }
}

/// <summary>The unlock toast: slides in from the top, sends its reward flying, waits, slides out.</summary>
public sealed class AchievementToast : MonoBehaviour
{
    /// <summary>
    /// WaitStep is both the pause before the first check for a clear screen and the interval
    /// between checks. The three states then take 0.45 + 2.2 + 0.4 = 3.05 s.
    /// </summary>
    public const float EnterSeconds = 0.45f, ShowSeconds = 2.2f, ExitSeconds = 0.4f, WaitStep = 0.3f;

    public AchievementsController? achievementsController;
    public Animator? animator;
    public Image? typeImg, rewardImg;
    public Text? title, description, rewardText;
    public Sprite[] typesIMG = Array.Empty<Sprite>();
    /// <summary>
    /// The whole tier on show, not just its reward.
    /// </summary>
    public AchievementData? reward;
    /// <summary>The card that slides; its resting place is at the top of the screen.</summary>
    public RectTransform? card;

    /// <summary>The toast is on screen (entering, shown or leaving).</summary>
    public bool isShowing => animator != null && animator.currentStateName is "Enter" or "Show" or "Exit";

    public void ShowToast(AchievementData tier)
    {
        reward = tier;
        string n = tier.achievementType.ToString();
        // The remainder lets a short sprite list wrap round: with 10 sprites, type 12 takes sprite
        // 2.
        if (typeImg != null && typesIMG.Length > 0) typeImg.sprite = typesIMG[(int)tier.achievementType % typesIMG.Length];
        var sprites = UIPositionManager.Instance?.currencySprite;
        int rewardType = tier.reward.GetRewardTypeInt();
        if (rewardImg != null)
        {
            if (sprites != null && rewardType >= 0 && rewardType < sprites.Length) rewardImg.sprite = sprites[rewardType];
            // PayReward hid this image during the previous toast, so it has to be shown again.
            rewardImg.gameObject.SetActive(true);
        }
        if (rewardText != null) rewardText.text = "x" + Shown.Number(tier.reward.GetRewardAmount());
        if (title != null) title.text = Localization.Text(n + "_Title");
        if (description != null) description.text = Localization.Text(n + "_Description", GoalArgument(tier));
        if (tier.servicesAchievementID.Length > 0) AchievementsManager.Services.UnlockAchievement(tier.servicesAchievementID);
        gameObject.SetActive(true);
        // Parks the card out of sight before the wait in Enter; otherwise it would sit where the
        // last slide left it.
        if (card != null) card.anchoredPosition = new Vector2(0, Hidden);
        StartCoroutine(Enter());
    }

    /// <summary>The goal as the texts show it: hours for play time (1.5), else "###,###".</summary>
    internal static string GoalArgument(AchievementData tier) => tier.achievementType == AchievementType.TimePlayed
        ? Shown.Decimal(tier.goalValue / 60.0, 2)
        : Shown.Number(tier.goalValue);

    private IEnumerator Enter()
    {
        // A missing PopupManager counts as no popup open, because null == true is false. Play
        // needs the "Enter" state that BuildAnimator adds.
        yield return new WaitForSeconds(WaitStep);
        // never over a dialog (the finished picture's title, say): it comes once the screen is clear
        while (EM.Transition.HasTransition() || PopupManager.Instance?.AnyPopupOpen() == true) yield return new WaitForSeconds(WaitStep);
        animator?.Play("Enter");
    }

    /// <summary>Called by the animation once the toast is in.</summary>
    public void PayReward()
    {
        // The start point is read and the icons launched before the image is hidden, so the reward
        // seems to leave the card.
        var from = rewardImg != null ? UIPoints.ScreenCenter(rewardImg.transform) : Vector2.Zero;
        achievementsController?.PayReward(from);
        rewardImg?.gameObject.SetActive(false);
    }

    /// <summary>Called by the animation at its end.</summary>
    public void Finished()
    {
        // Must come before ToastFinished, which may show the next tier on this same object at
        // once; in the reverse order that new toast would be switched off.
        gameObject.SetActive(false);
        achievementsController?.ToastFinished();
    }

    private const float Hidden = 260f;

    /// <summary>The toast's states: "Enter" slides in and pays, "Show" waits, "Exit" slides out and finishes.</summary>
    public void BuildAnimator()
    {
        animator ??= gameObject.AddComponent<Animator>();
        // OutBack rises above 1 before it settles, so the hidden share dips below 0 and the card
        // overshoots its resting place slightly.
        animator.AddState(new AnimatorState("Enter", EnterSeconds, t => Slide(1 - Tween.Evaluate(Ease.OutBack, t)))
        {
            onEnd = PayReward,
            next = "Show",
        });
        animator.AddState(new AnimatorState("Show", ShowSeconds) { next = "Exit" });
        animator.AddState(new AnimatorState("Exit", ExitSeconds, t => Slide(Tween.Evaluate(Ease.InQuad, t))) { onEnd = Finished });
    }

    /// <summary>
    /// Takes the hidden share: 0 is the resting place, 1 is 260 units away, 0.5 is 130.
    /// </summary>
    private void Slide(float hidden)
    {
        if (card != null) card.anchoredPosition = new Vector2(0, Hidden * hidden);
    }
}

/// <summary>One row of the achievements page: the counter's next tier, its reward and progress.</summary>
public sealed class AchievementProgression : MonoBehaviour
{
    public AchievementType type;
    public Image? typeImg, rewardImg, backgroundNormal, backgroundDone, slider;
    public Text? title, description, reward, progress_achievements, progress_actualAchievement, doneLabel;
    public Sprite[] typesIMG = Array.Empty<Sprite>();
    public bool hide;
    public AchievementData? data;

    /// <summary>
    /// The instance subscribed to, kept so that OnDisable detaches from that one even if
    /// Localization.Instance has changed.
    /// </summary>
    private Localization? subscribed;

    public void UpdateData()
    {
        data = AchievementsManager.GetFinalOrNextAchievement(type);
        if (data == null || hide)
        {
            gameObject.SetActive(false);
            return;
        }
        gameObject.SetActive(true);
        if (typeImg != null && typesIMG.Length > 0) typeImg.sprite = typesIMG[(int)type % typesIMG.Length];
        var sprites = UIPositionManager.Instance?.currencySprite;
        int rewardType = data.reward.GetRewardTypeInt();
        if (rewardImg != null && sprites != null && rewardType >= 0 && rewardType < sprites.Length) rewardImg.sprite = sprites[rewardType];
        if (reward != null) reward.text = "x" + Shown.Number(data.reward.GetRewardAmount());
        Localize();
        // Repeated updates subscribe once. OnDisable clears the field, so a row that was disabled
        // follows language changes again only after another UpdateData.
        if (subscribed == null && Localization.Instance != null)
        {
            subscribed = Localization.Instance;
            subscribed.Localize += Localize;
        }

        int value = AchievementsManager.GetAchievementProgress(type);
        bool done = value >= data.goalValue;
        SetShown(backgroundDone, done);
        SetShown(doneLabel, done);
        SetShown(backgroundNormal, !done);
        // Hides the slider's parent image, and so the bar with it; a slider without a parent is
        // toggled itself.
        SetShown(slider?.transform.parent != null ? slider.transform.parent.gameObject.GetComponent<Image>() : slider, !done);
        SetShown(progress_achievements, !done);
        SetShown(progress_actualAchievement, !done);
        SetShown(rewardImg, !done);
        SetShown(reward, !done);
        if (done)
        {
            // Finished rows move behind their siblings, and the progress texts, now hidden, are
            // left unfilled.
            transform.SetAsLastSibling();
            return;
        }
        if (progress_achievements != null) progress_achievements.text = AchievementsManager.GetCurrentAndFinalAchievementIterators(type);
        // The cast comes before the division, which would otherwise drop the fraction: 25 of 100
        // gives 0.25, not 0.
        if (slider != null) slider.fillAmount = data.goalValue > 0 ? Math.Clamp((float)value / data.goalValue, 0f, 1f) : 1f;
        if (progress_actualAchievement != null) progress_actualAchievement.text = ProgressText(type, value, data.goalValue);
    }

    /// <summary>"value/goal": hours for play time ("###,##0.#" both), else "###,###,##0" and "###,###,###".</summary>
    public static string ProgressText(AchievementType type, int value, int goal)
    {
        // Play time is counted in minutes, so 30 of 90 reads as 0.5/1.5.
        if (type == AchievementType.TimePlayed) return Shown.Decimal(value / 60.0) + "/" + Shown.Decimal(goal / 60.0);
        return Shown.Fraction(value, goal);
    }

    public void Localize()
    {
        if (data == null) return;
        string n = type.ToString();
        if (title != null) title.text = Localization.Text(n + "_Title");
        if (description != null) description.text = Localization.Text(n + "_Description_Tab", AchievementToast.GoalArgument(data));
    }

    protected override void OnDisable()
    {
        if (subscribed != null) subscribed.Localize -= Localize;
        subscribed = null;
    }

    private static void SetShown(Component? c, bool shown)
    {
        // Skips objects already in the wanted state, so a refresh does not toggle them needlessly.
        if (c != null && c.gameObject.activeSelf != shown) c.gameObject.SetActive(shown);
    }
}
