using System.Collections;
using System.Globalization;
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Shell;
using Tessera.Game.Timing;

namespace Tessera.Game.Painting;

/// <summary>
/// The advert bubble of the gameplay screen: while it is up it offers a few items of one power-up
/// (drawn by the remote weights) for a rewarded advert; a paid advert grants them through the economy.
/// </summary>
public sealed class BubbleAd : MonoBehaviour
{
    public const float ExitSeconds = 0.11f;
    public const float LeaveAfterRewardSeconds = 0.5f;
    /// <summary>The offers by index: magic wand, bomb, bucket.</summary>
    public static readonly CurrencyType[] Offers = { CurrencyType.MagicWand, CurrencyType.Bomb, CurrencyType.Bucket };

    public Image image = null!;
    public Text amount = null!;
    public Sprite?[] powIMG = new Sprite?[3];
    public Animator animator = null!;
    public int[] chancePerPOW = { 33, 33, 33 };
    public int rewardAmount = 2;
    public int adLength = 120;
    public bool adClicked;
    public int pow;

    protected override void OnEnable() => StartAD();

    protected override void OnDisable() => StopAllCoroutines();

    public void StartAD()
    {
        for (int i = 0; i < chancePerPOW.Length; i++)
            chancePerPOW[i] = Math.Max(0, LevelServices.RemoteInt("AdPOWChance_" + i.ToString(CultureInfo.InvariantCulture)));
        rewardAmount = LevelServices.RemoteInt("AdPOWReward");
        adLength = LevelServices.RemoteInt("AdPOWLength");
        adClicked = false;
        pow = Extensions.GetRandomWeightedIndex(chancePerPOW);
        if (pow < 0)
        {
            // every weight is zero: nothing to offer
            gameObject.SetActive(false);
            return;
        }
        image.sprite = powIMG[pow];
        amount.text = "x" + Shown.Number(rewardAmount);
        animator.Play("Enter");
        StartCoroutine(RunAd());
    }

    private IEnumerator RunAd()
    {
        yield return new WaitForSeconds(adLength);
        while (adClicked) yield return null;
        yield return Leave();
    }

    private IEnumerator EndAd()
    {
        yield return new WaitForSeconds(LeaveAfterRewardSeconds);
        yield return Leave();
    }

    private IEnumerator Leave()
    {
        animator.Play("Exit");
        yield return new WaitForSeconds(ExitSeconds);
        gameObject.SetActive(false);
    }

    /// <summary>The bubble's tap: one rewarded advert at a time; one closed early leaves the bubble tappable for a new one.</summary>
    public void AdClick()
    {
        if (adClicked || advert.Pending) return;
        adClicked = true;
        advert.Show("POW_" + pow.ToString(CultureInfo.InvariantCulture), outcome =>
        {
            if (outcome == RewardedOutcome.ClosedEarly)
            {
                DLog.Log("The advert bubble's advert closed before its reward; the offer stays.");
                adClicked = false;
            }
            else Reward(outcome == RewardedOutcome.Watched);
        });
    }

    private readonly RewardedRequest advert = new();

    /// <summary>The rewarded advert's result: paid grants the offer and the bubble leaves; unpaid leaves it tappable.</summary>
    public void Reward(bool value)
    {
        adClicked = value;
        if (!value)
        {
            RewardedRequest.TellUnavailable();
            return;
        }
        var currency = Offers[pow];
        var target = UIPositionManager.Instance?.currencyPosition.ElementAtOrDefault((int)currency);
        if (EM.Particles != null && target != null)
            EM.Particles!.SpawnParticles(UIPoints.ScreenCenter(image.transform), UIPoints.ScreenCenter(target), rewardAmount, (int)currency);
        EconomyManager.GrantCurrency(currency, rewardAmount);
        StartCoroutine(EndAd());
    }

    /// <summary>The bubble standing on the bottom bar at its right end, hidden.</summary>
    public static BubbleAd Build(Transform bottomBar)
    {
        var back = UIKit.Panel("AdBubble", bottomBar, new Color(1f, 0.86f, 0.35f), stretch: false);
        back.sprite = BoardSprites.Round;
        var rect = back.gameObject.GetComponent<RectTransform>()!;
        rect.Anchor(new Vector2(1, 1), new Vector2(170, 170), new Vector2(-30, 30), new Vector2(1, 0));
        // Hidden before the bubble is added: its enabling starts an offer, which needs the parts below.
        back.gameObject.SetActive(false);
        var bubble = back.gameObject.AddComponent<BubbleAd>();
        back.gameObject.AddComponent<BasicButton>().onClick += bubble.AdClick;

        bubble.image = UIKit.Panel("Icon", back.transform, Color.white, stretch: false);
        bubble.image.raycastTarget = false;
        bubble.image.Place(0.5f, 0.58f, 96, 96);
        for (int i = 0; i < Offers.Length; i++) bubble.powIMG[i] = CurrencyIcons.Currencies[(int)Offers[i]];
        bubble.amount = UIKit.Plain("Amount", back.transform, "", 40, UIKit.Ink);
        bubble.amount.raycastTarget = false;
        bubble.amount.Place(0.5f, 0.2f, 150, 50);
        var play = UIKit.Plain("Play", back.transform, "\u25B6", 30, UIKit.Accent);
        play.raycastTarget = false;
        play.Place(0.85f, 0.85f, 40, 40);

        bubble.animator = back.gameObject.AddComponent<Animator>();
        bubble.animator.AddState(new AnimatorState("Enter", 0.2f, t => SetScale(back.transform, Tween.Evaluate(Ease.OutBack, t))));
        bubble.animator.AddState(new AnimatorState("Exit", ExitSeconds, t => SetScale(back.transform, 1f - t)));
        return bubble;
    }

    private static void SetScale(Transform t, float k) => t.localScale = new Vector3(k, k, 1);
}
