using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.Graphics;
using Tessera.Engine.UI;
using Tessera.Game.Economy;
using Tessera.Game.Foundation;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.MiniGames;

/// <summary>The merge game's page, opened as a popup: the board of spots, the timer bar and the hurry button.</summary>
public sealed class MergeGamePage : MiniGamePage
{
    /// <summary>Plain preference set once the first visit's hint was closed.</summary>
    public const string HintSeenKey = "MergeGameHintSeen";

    public MergeGameManager manager = null!;
    public GameObject? hint;

    protected override void OnEnable()
    {
        ShowHintOnFirstVisit();
        base.OnEnable();
    }

    internal void ShowHintOnFirstVisit() => hint?.SetActive(EM.Prefs.GetInt(HintSeenKey, 0) == 0);

    /// <summary>Closes the first visit's hint for good.</summary>
    internal void CloseHint()
    {
        hint?.SetActive(false);
        EM.Prefs.SetInt(HintSeenKey, 1);
    }

    /// <summary>Escape closes the hint first, then the page.</summary>
    public override void Back()
    {
        if (hint != null && hint.activeSelf) CloseHint();
        else base.Back();
    }
}

public static class MergeGameScreen
{
    public const string PopupName = "MergeGame-Popup";
    public const int Columns = 3;
    public const float Cell = 280f;

    /// <summary>Where the page's tuning is read from; set at start-up.</summary>
    public static string ConfigFolder { get => MergeGameFolder.Of.ConfigFolder; set => MergeGameFolder.Of.ConfigFolder = value; }

    /// <summary>Registers the page, and the collection items its animal levels unlock.</summary>
    public static void Register(TemplateRegistry? registry)
    {
        registry?.Register(PopupManager.Folder + PopupName + TemplateRegistry.Extension, new Template(PopupName, go => Build(go, MergeConfig.Load(ConfigFolder))));
        if (registry != null) Collection.RegisterMergeHints(MergeConfig.Load(ConfigFolder).levelItems);
    }

    /// <summary>Builds the page on <paramref name="go"/>; the board gets one spot per entry of the tuning.</summary>
    public static MergeGamePage Build(GameObject go, MergeConfig config)
    {
        var popup = MiniGamePage.Build<MergeGamePage>(go, new Color(0.93f, 0.96f, 0.9f), "MergeGame_Title", new Color(0.86f, 0.9f, 0.84f), out var page);

        var boardGo = new GameObject("Board", page.transform);
        var board = boardGo.AddComponent<RectTransform>();
        board.Anchor(new Vector2(0.5f, 0.5f), new Vector2(Columns * Cell, Cell));
        boardGo.AddComponent<Image>().color = Color.clear;   // catches the pointer between the spots
        var manager = boardGo.AddComponent<MergeGameManager>();
        manager.mergeData = config;
        manager.board = board;
        manager.SpotSize = new Vector2(Cell - 24, Cell - 24);
        popup.manager = manager;
        for (int i = 0; i < config.fusionsPerSpace.Length; i++)
        {
            var spotImage = UIKit.Panel("Spot" + i, boardGo.transform, new Color(0.78f, 0.86f, 0.74f), stretch: false);
            spotImage.raycastTarget = false;
            spotImage.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), manager.SpotSize);
            manager.spots.Add(spotImage.gameObject.AddComponent<MergeSpot>());
        }

        // The timer bar and the hurry button under the board.
        var track = UIKit.Panel("TimerTrack", page.transform, new Color(0.8f, 0.83f, 0.78f), stretch: false);
        track.raycastTarget = false;
        track.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(560, 36), new Vector2(-150, 120), new Vector2(0.5f, 0));
        var fill = UIKit.Panel("Timer", track.transform, new Color(0.35f, 0.66f, 0.4f));
        fill.type = ImageType.Filled;
        fill.fillAmount = 0;
        fill.raycastTarget = false;
        manager.tabImg = fill;
        var tap = UIKit.Button("Hurry", page.transform, "MergeGame_Hurry", MergeGameData.TapBox, UIKit.Accent);
        tap.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(260, 110), new Vector2(300, 83), new Vector2(0.5f, 0));
        manager.tapButton = tap.gameObject;
        tap.gameObject.SetActive(false);
        EconomyScreens.Balances(page.transform, new Vector2(1, 1), new Vector2(-30, -150), new Vector2(1, 1), 220, 170);
        popup.hint = Hint(page.transform, popup);
        manager.inputBlocked = () => popup.hint.activeSelf;
        popup.ShowHintOnFirstVisit();
        return popup;
    }

    /// <summary>A dark tile in an item's lower right corner with the level number in white, a third of the item high.</summary>
    public static GameObject LevelBadge(Transform item, out Text label)
    {
        var disc = UIKit.Panel("LevelBadge", item, new Color(0.18f, 0.2f, 0.26f, 0.92f), stretch: false);
        disc.raycastTarget = false;
        var rect = disc.gameObject.GetComponent<RectTransform>()!;
        rect.anchorMin = new Vector2(0.64f, 0);
        rect.anchorMax = new Vector2(1, 0.36f);
        rect.sizeDelta = Vector2.Zero;
        rect.anchoredPosition = Vector2.Zero;
        label = UIKit.Plain("Level", disc.transform, "", 56, UIKit.Paper);
        label.raycastTarget = false;
        label.rectTransform.Stretch();
        disc.gameObject.SetActive(false);
        return disc.gameObject;
    }

    /// <summary>The first visit's card over the board: what boxes, merging, the bar and "Hurry!" do, and what a new level pays.</summary>
    private static GameObject Hint(Transform page, MergeGamePage popup)
    {
        var shade = UIKit.Panel("Hint", page, new Color(0, 0, 0, 0.45f));
        shade.gameObject.AddComponent<BasicButton>().onClick += popup.CloseHint;
        var card = UIKit.Panel("Card", shade.transform, UIKit.Card, stretch: false);
        card.raycastTarget = false;
        card.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0.5f), new Vector2(900, 760));
        var text = UIKit.Label("Text", card.transform, "MergeGame_HintText", 40, UIKit.Ink);
        DevicePrompt.On(text.GetComponent<LocalizedText>()!, "MergeGame_HintText_Pad");
        text.alignment = TextAnchor.MiddleLeft;
        text.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 1), new Vector2(800, 560), new Vector2(0, -40), new Vector2(0.5f, 1));
        var ok = UIKit.Button("Ok", card.transform, "MergeGame_HintOk", popup.CloseHint, UIKit.Accent);
        DialogKeys.Of(popup.gameObject).primary = ok;
        ok.gameObject.GetComponent<RectTransform>()!.Anchor(new Vector2(0.5f, 0), new Vector2(320, 110), new Vector2(0, 40), new Vector2(0.5f, 0));
        shade.gameObject.SetActive(false);
        return shade.gameObject;
    }
}

/// <summary>The state of <see cref="MergeGameScreen"/> in the current game context.</summary>
internal sealed class MergeGameFolder
{
    public static MergeGameFolder Of => GameContext.Current.Slot<MergeGameFolder>();

    public string ConfigFolder = "";

    public static void Reset() => GameContext.Current.Reset<MergeGameFolder>();
}
