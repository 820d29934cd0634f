/*
 * Builds, in code, the object trees of the power-up buttons and their particle bursts, and wires
 * them to the components that run them. BuildStrip creates the manager first, because each
 * button's click handler captures it, then stores the buttons in the manager's fields.
 * BuildParticles fills an array that SetParticle indexes by effect number. No state is kept here
 * between calls; it lives in the returned components.
 */
using System.Numerics;
using Tessera.Engine.Animation;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>Builds the power-up buttons of the gameplay screen and their firing effects.</summary>
public static class PowerUpView
{
    /// <summary>
    /// The face, armed ring and icon scale with this value, but the badge and price tag have fixed
    /// sizes and need adjusting with it.
    /// </summary>
    public const float ButtonSize = 104f;
    private static readonly Color Face = new(0.93f, 0.94f, 0.97f);
    private static readonly Color BadgeColor = new(0.86f, 0.25f, 0.3f);

    /// <summary>A strip at the top of <paramref name="bar"/> with the wand, bucket and bomb buttons, and their manager.</summary>
    public static PowerUpManager BuildStrip(Transform bar, float height)
    {
        var strip = new GameObject("PowerUps", bar);
        var rect = strip.AddComponent<RectTransform>();
        // Anchored across the full width with a zero width delta, the strip is as wide as the bar;
        // the top pivot makes it hang down by the height.
        rect.anchorMin = new Vector2(0, 1);
        rect.anchorMax = new Vector2(1, 1);
        rect.pivot = new Vector2(0.5f, 1);
        rect.sizeDelta = new Vector2(0, height);
        var manager = strip.AddComponent<PowerUpManager>();
        manager.paintAllColor = Button(strip.transform, manager, PowerUpInfo.Wand, 0.3f);
        manager.paintFloodColor = Button(strip.transform, manager, PowerUpInfo.Bucket, 0.5f);
        manager.paintBombColor = Button(strip.transform, manager, PowerUpInfo.Bomb, 0.7f);
        return manager;
    }

    private static PowerUpBTN Button(Transform strip, PowerUpManager manager, PowerUpInfo info, float x)
    {
        var face = UIKit.Panel(info.kind.ToString(), strip, Face, stretch: false);
        face.sprite = BoardSprites.Round;
        face.Place(x, 0.5f, ButtonSize, ButtonSize);
        var go = face.gameObject;
        var click = go.AddComponent<BasicButton>();
        // The manager's button fields are still unset here but are read only on a click. All three
        // must be filled by then, since arming one power-up may disarm another through them.
        click.onClick += () => manager.Press(info.kind);

        var ring = UIKit.Panel("Armed", go.transform, UIKit.Accent, stretch: false);
        ring.sprite = BoardSprites.Ring;
        // The overlays ignore raycasts so that a click on them reaches the face, which carries the
        // BasicButton.
        ring.raycastTarget = false;
        ring.Place(0.5f, 0.5f, ButtonSize + 16, ButtonSize + 16);

        var icon = UIKit.Panel("Icon", go.transform, Color.white, stretch: false);
        // The stock's enum value is the index into the icon table, so the two must keep the same
        // order.
        var sprite = CurrencyIcons.Currencies[(int)info.stock];
        icon.sprite = sprite;
        icon.raycastTarget = false;
        icon.Place(0.5f, 0.5f, ButtonSize * 0.72f, ButtonSize * 0.72f);

        var badge = UIKit.Panel("Amount", go.transform, BadgeColor, stretch: false);
        badge.sprite = BoardSprites.Round;
        badge.raycastTarget = false;
        badge.Place(0.9f, 0.88f, 56, 56);
        var amount = UIKit.Plain("Count", badge.transform, "", 34, Color.white);
        amount.raycastTarget = false;
        amount.gameObject.GetComponent<RectTransform>()!.Stretch();

        var price = UIKit.Panel("Price", go.transform, UIKit.Ink, stretch: false);
        price.raycastTarget = false;
        price.Place(0.5f, 0.02f, 130, 46);
        var coin = UIKit.Panel("Coin", price.transform, Color.white, stretch: false);
        coin.sprite = CurrencyIcons.Currencies[(int)CurrencyType.SoftCurrency];
        coin.raycastTarget = false;
        coin.Place(0.17f, 0.5f, 38, 38);
        var cost = UIKit.Plain("Cost", price.transform, "", 30, Color.white);
        cost.raycastTarget = false;
        cost.Place(0.62f, 0.5f, 90, 46);

        // Configured before it is first shown: showing reads and follows its stock.
        go.SetActive(false);
        var button = go.AddComponent<PowerUpBTN>();
        button.currencyPOW = info.stock;
        button.img = icon;
        // Both states share one sprite, so arming shows through the ring and the pulse, not a
        // swapped picture.
        button.powOn = button.powOff = sprite;
        button.amountBG = badge.gameObject;
        button.priceGO = price.gameObject;
        button.bgInner = ring.gameObject;
        button.amountText = amount;
        button.costText = cost;
        button.priceIcon = coin;
        button.anim = go.AddComponent<Animator>();
        var iconRect = icon.gameObject.GetComponent<RectTransform>()!;
        // The rest size is captured once, so the pulse always scales from it and cannot
        // accumulate.
        var iconSize = iconRect.sizeDelta;
        // Writes the rest size back, which undoes a pulse cut short by disarming.
        button.anim.AddState(new AnimatorState("Idle", 0f, _ => iconRect.sizeDelta = iconSize));
        // The sine is 0 at t = 0 and 1 at t = 0.5, where the icon is 10% larger: 74.88 grows to
        // about 82.4.
        button.anim.AddState(new AnimatorState("Active", 0.8f, t => iconRect.sizeDelta = iconSize * (1f + 0.1f * MathF.Sin(t * MathF.PI)), loop: true));
        ring.gameObject.SetActive(false);
        // Activation runs OnEnable, which reads the stock, fills the labels, picks badge or price
        // and plays "Idle", so the fields and animator states must be set before it.
        go.SetActive(true);
        return button;
    }

    /// <summary>The firing effects on the board: gold sparks (wand), blue drops (bucket), fire and smoke (bomb).</summary>
    public static PowerUpParticles BuildParticles(Transform parent)
    {
        var go = new GameObject("PowerUpParticles", parent);
        var particles = go.AddComponent<PowerUpParticles>();
        // The order must match the PowerUpKind values: wand 0, bucket 1, bomb 2.
        particles.powParticles = new[]
        {
            Burst(go.transform, "WandBurst", 14, 5f, new Color(1f, 0.85f, 0.3f), new Color(1f, 1f, 0.85f), new Color(0.95f, 0.6f, 1f)),
            Burst(go.transform, "BucketBurst", 12, 4f, new Color(0.3f, 0.6f, 1f), new Color(0.55f, 0.85f, 1f)),
            Burst(go.transform, "BombBurst", 18, 7f, new Color(1f, 0.55f, 0.15f), new Color(1f, 0.85f, 0.3f), new Color(0.45f, 0.45f, 0.5f)),
        };
        return particles;
    }

    /// <summary>
    /// Builds one inactive burst, which SetParticle activates and plays. At least one colour is
    /// needed, because pieces take colours in turn by index modulo the colour count: 14 pieces over
    /// 3 colours gives 5, 5 and 4.
    /// </summary>
    private static PowerUpBurst Burst(Transform parent, string name, int count, float reach, params Color[] colors)
    {
        var go = new GameObject(name, parent);
        var burst = go.AddComponent<PowerUpBurst>();
        burst.sprite = BoardSprites.Round;
        burst.count = count;
        // Each piece heads for 0.6 to 1 times this distance, so a reach of 5 spreads pieces 3 to 5
        // local units before the effect's own scale.
        burst.reach = reach;
        burst.colors = colors;
        go.SetActive(false);
        return burst;
    }
}
