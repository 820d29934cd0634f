using System.Globalization;
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>The power-ups, in the order of their firing effects.</summary>
public enum PowerUpKind { MagicWand = 0, Bucket = 1, Bomb = 2 }

/// <summary>What differs between the three power-ups.</summary>
public sealed record PowerUpInfo(PowerUpKind kind, CurrencyType stock, float paintSeconds, string sound, string analyticsName,
    string achievement, string priceKey)
{
    public static readonly PowerUpInfo Wand = new(PowerUpKind.MagicWand, CurrencyType.MagicWand, 1f, "PaintAll", "MagicWand", "WandUses", "POWCostMagicWands");
    public static readonly PowerUpInfo Bucket = new(PowerUpKind.Bucket, CurrencyType.Bucket, 1f, "PaintFlood", "Bucket", "BucketUses", "POWCostBuckets");
    public static readonly PowerUpInfo Bomb = new(PowerUpKind.Bomb, CurrencyType.Bomb, 0.5f, "Bomb", "Bomb", "BombUses", "POWCostBombs");

    public static PowerUpInfo Of(PowerUpKind kind) => kind switch
    {
        PowerUpKind.MagicWand => Wand,
        PowerUpKind.Bucket => Bucket,
        _ => Bomb,
    };

    /// <summary>The price of one item of a stock in soft currency, from remote configuration.</summary>
    public static int Price(CurrencyType stock) => stock switch
    {
        CurrencyType.Bucket => LevelServices.RemoteInt(Bucket.priceKey),
        CurrencyType.Bomb => LevelServices.RemoteInt(Bomb.priceKey),
        CurrencyType.MagicWand => LevelServices.RemoteInt(Wand.priceKey),
        _ => 100,
    };

    /// <summary>What buying one item of <paramref name="stock"/> would charge now: coins, or gems when the coins fall short; null when neither is enough.</summary>
    internal static (CurrencyType currency, int price)? PayWith(CurrencyType stock)
    {
        int coins = Price(stock), gems = Prices.PowerUpGems(stock);
        if (EconomyManager.CanSpendCurrency(CurrencyType.SoftCurrency, coins)) return (CurrencyType.SoftCurrency, coins);
        if (EconomyManager.CanSpendCurrency(CurrencyType.HardCurrency, gems)) return (CurrencyType.HardCurrency, gems);
        return null;
    }

    /// <summary>Buys one item of <paramref name="stock"/> as <see cref="PayWith"/> says; the currency paid, or null when nothing was bought.</summary>
    public static CurrencyType? Buy(CurrencyType stock)
    {
        if (PayWith(stock) is not var (currency, price) || !EconomyManager.ChargeCurrency(currency, price)) return null;
        EconomyManager.GrantCurrency(stock, 1);
        return currency;
    }
}

/// <summary>Which power-up is armed (at most one) and the handlers of their buttons.</summary>
public sealed class PowerUpManager : MonoBehaviour
{
    public bool isPaintAllActive, isPaintFloodActive, isPaintBombActive;
    public PowerUpBTN paintAllColor = null!, paintFloodColor = null!, paintBombColor = null!;

    public bool PowerUpActive() => isPaintAllActive || isPaintFloodActive || isPaintBombActive;

    /// <summary>The armed power-up, if any.</summary>
    public PowerUpKind? Armed =>
        isPaintAllActive ? PowerUpKind.MagicWand : isPaintFloodActive ? PowerUpKind.Bucket : isPaintBombActive ? PowerUpKind.Bomb : null;

    public void PowerUpPaintAllBtn()
    {
        isPaintAllActive = paintAllColor.ToggleActive();
        if (!isPaintAllActive) return;
        if (isPaintFloodActive) PowerUpPaintFloodBtn();
        if (isPaintBombActive) PowerUpPaintBombBtn();
    }

    public void PowerUpPaintFloodBtn()
    {
        isPaintFloodActive = paintFloodColor.ToggleActive();
        if (!isPaintFloodActive) return;
        if (isPaintAllActive) PowerUpPaintAllBtn();
        if (isPaintBombActive) PowerUpPaintBombBtn();
    }

    public void PowerUpPaintBombBtn()
    {
        isPaintBombActive = paintBombColor.ToggleActive();
        if (!isPaintBombActive) return;
        if (isPaintAllActive) PowerUpPaintAllBtn();
        if (isPaintFloodActive) PowerUpPaintFloodBtn();
    }

    /// <summary>Runs the handler of a power-up's button.</summary>
    public void Press(PowerUpKind kind)
    {
        switch (kind)
        {
            case PowerUpKind.MagicWand: PowerUpPaintAllBtn(); break;
            case PowerUpKind.Bucket: PowerUpPaintFloodBtn(); break;
            default: PowerUpPaintBombBtn(); break;
        }
    }

    /// <summary>
    /// Arms the next power-up in stock after the armed one (wand, bucket, bomb), or disarms after the
    /// last; unlike a click it never buys one.
    /// </summary>
    public void ArmNext()
    {
        var buttons = new[] { paintAllColor, paintFloodColor, paintBombColor };
        for (int i = Armed is { } armed ? (int)armed + 1 : 0; i < buttons.Length; i++)
            if (buttons[i].total > 0)
            {
                Press((PowerUpKind)i);   // arming one disarms the others
                return;
            }
        ResetPowerUps();
    }

    /// <summary>Disarms whatever is armed.</summary>
    public void ResetPowerUps()
    {
        if (isPaintAllActive) PowerUpPaintAllBtn();
        if (isPaintFloodActive) PowerUpPaintFloodBtn();
        if (isPaintBombActive) PowerUpPaintBombBtn();
    }
}

/// <summary>
/// A power-up's button: shows its stock (a badge) or, when the stock is empty, its price; a click
/// arms it, buying one item with soft currency when the stock is empty.
/// </summary>
public sealed class PowerUpBTN : MonoBehaviour
{
    public CurrencyType currencyPOW;
    public int cost = 100;
    public Animator? anim;
    public Image? img;
    public Sprite? powOn, powOff;
    public GameObject? amountBG, priceGO, bgInner;
    public Text? amountText, costText;
    public int total;
    public bool isActive;

    /// <summary>The price tag's icon: a coin, or a gem while the price in gems is the one a click would pay.</summary>
    public Image? priceIcon;
    private CurrencyEvent? balanceChanged;

    protected override void OnEnable()
    {
        total = EconomyManager.GetCurrency(currencyPOW);
        SetPOW(total);
        anim?.Play("Idle");
        if (img != null && powOff != null) img.sprite = powOff;
        EconomyManager.Subscribe(currencyPOW, SetPOW);
        balanceChanged ??= _ => ShowPrice();
        EconomyManager.Subscribe(CurrencyType.SoftCurrency, balanceChanged);
        EconomyManager.Subscribe(CurrencyType.HardCurrency, balanceChanged);
    }

    protected override void OnDisable()
    {
        EconomyManager.Unsubscribe(currencyPOW, SetPOW);
        if (balanceChanged == null) return;
        EconomyManager.Unsubscribe(CurrencyType.SoftCurrency, balanceChanged);
        EconomyManager.Unsubscribe(CurrencyType.HardCurrency, balanceChanged);
    }

    /// <summary>The tag shows the coin price, or the gem price when the coins fall short and the gems do not.</summary>
    private void ShowPrice()
    {
        cost = PowerUpInfo.Price(currencyPOW);
        bool gems = PowerUpInfo.PayWith(currencyPOW)?.currency == CurrencyType.HardCurrency;
        if (costText != null) costText.text = FormatPrice(gems ? Prices.PowerUpGems(currencyPOW) : cost);
        if (priceIcon != null) priceIcon.sprite = CurrencyIcons.Currencies[(int)(gems ? CurrencyType.HardCurrency : CurrencyType.SoftCurrency)];
    }

    /// <summary>Disarms an armed button; arms one with stock; otherwise tries to buy one item. True when armed after.</summary>
    public bool ToggleActive()
    {
        if (isActive)
        {
            SetAction(false);
            return false;
        }
        if (total > 0)
        {
            SetAction(true);
            return true;
        }
        if (PowerUpInfo.Buy(currencyPOW) is not { } paid)
        {
            EM.Notice.Show(Localization.Text("PowerUp_NotEnough", FormatPrice(cost), FormatPrice(Prices.PowerUpGems(currencyPOW))));
            return false;
        }
        if (paid == CurrencyType.HardCurrency) EM.Analytics.CleanAnalytic("PowerUpBuyGems_" + currencyPOW);
        SetPOW(1);
        SetAction(true);
        EM.Analytics.CleanAnalytic("PowerUpBuy_" + currencyPOW);
        return true;
    }

    public void SetPOW(int value)
    {
        total = value;
        ShowPrice();
        if (amountText != null) amountText.text = Shown.Number(total);
        if (isActive) return;
        amountBG?.SetActive(total > 0);
        priceGO?.SetActive(total <= 0);
        bgInner?.SetActive(false);
    }

    /// <summary>A price with group separators of the player's language; 0 shows as an empty label.</summary>
    public static string FormatPrice(int price) => Shown.Number(price, "#,#");

    public void SetAction(bool value)
    {
        isActive = value;
        amountBG?.SetActive(!value && total > 0);
        priceGO?.SetActive(!value && total <= 0);
        bgInner?.SetActive(value);
        if (img != null && (value ? powOn : powOff) is { } sprite) img.sprite = sprite;
        anim?.Play(value ? "Active" : "Idle");
    }
}

/// <summary>The firing effect of each power-up: a burst on the board where it fired.</summary>
public sealed class PowerUpParticles : MonoBehaviour
{
    public const float BurstSeconds = 0.6f;

    /// <summary>The wand's, the bucket's and the bomb's effect.</summary>
    public PowerUpBurst[] powParticles = Array.Empty<PowerUpBurst>();

    public void SetParticle(Vector2 newPosition, int whichParticle, float scale)
    {
        if (EM.Prefs.GetInt("ParticlesOn", 1) != 1) return;
        transform.position = new Vector3(newPosition.X, newPosition.Y, -8f);
        if (whichParticle < 0 || whichParticle >= powParticles.Length) return;
        var effect = powParticles[whichParticle];
        effect.transform.localScale = new Vector3(scale * 0.75f, scale * 0.75f, scale * 0.75f);
        effect.gameObject.SetActive(true);
        effect.Play();
    }
}

/// <summary>
/// One firing effect: sprites thrown out from the centre that grow and fade. Its sprites, colours
/// and count are set when it is built.
/// </summary>
public sealed class PowerUpBurst : MonoBehaviour
{
    public Sprite? sprite;
    public Color[] colors = { Color.white };
    public int count = 12;
    public float reach = 6f;
    /// <summary>How many times it has started (tests).</summary>
    public int plays { get; private set; }

    private readonly List<SpriteRenderer> pieces = new();
    private readonly List<Vector2> directions = new();
    private float started = -1;

    public void Play()
    {
        plays++;
        started = Time.time;
        var random = Random.Shared;
        while (pieces.Count < count)
        {
            var r = new GameObject("Piece", transform).AddComponent<SpriteRenderer>();
            r.sortingOrder = 60;
            pieces.Add(r);
            directions.Add(Vector2.Zero);
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            float angle = (float)(2 * Math.PI * (i + random.NextDouble() * 0.6) / pieces.Count);
            float speed = 0.6f + (float)random.NextDouble() * 0.4f;
            directions[i] = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            pieces[i].sprite = sprite;
            pieces[i].color = colors[i % colors.Length];
            pieces[i].gameObject.SetActive(true);
        }
        Step(0);
    }

    protected override void Update()
    {
        if (started < 0) return;
        float t = (Time.time - started) / PowerUpParticles.BurstSeconds;
        if (t >= 1f)
        {
            started = -1;
            gameObject.SetActive(false);
            return;
        }
        Step(t);
    }

    private void Step(float t)
    {
        float eased = 1f - (1f - t) * (1f - t);
        for (int i = 0; i < pieces.Count; i++)
        {
            var d = directions[i] * (reach * eased);
            pieces[i].transform.localPosition = new Vector3(d.X, d.Y, 0);
            float s = 1.2f * (1f - 0.6f * t);
            pieces[i].transform.localScale = new Vector3(s, s, 1);
            var c = colors[i % colors.Length];
            pieces[i].color = new Color(c.r, c.g, c.b, c.a * (1f - t));
        }
    }
}
