using System.Numerics;
using Tessera.Engine.Core;
using Tessera.Engine.UI;
using Tessera.Game.Shell;
using Color = Tessera.Engine.Core.Color;

namespace Tessera.Game.MiniGames;

/// <summary>The merge game's page, opened as a popup: the board of spots, the timer bar and the hurry button.</summary>
public sealed class MergeGamePage : MiniGamePage
{
    public MergeGameManager manager = null!;
}

public static class MergeGameScreen
{
    public const string PopupName = "MergeGame-Popup";
    public const int Columns = 3;
    public const float Cell = 280f;

    /// <summary>Where the page's tuning is read from; set at start-up.</summary>
    public static string ConfigFolder { get; set; } = "";

    public static void Register(TemplateRegistry? registry) =>
        registry?.Register(PopupManager.Folder + PopupName + TemplateRegistry.Extension, new Template(PopupName, go => Build(go, MergeConfig.Load(ConfigFolder))));

    /// <summary>Builds the page on <paramref name="go"/>; the board gets one spot per entry of the tuning.</summary>
    public static MergeGamePage Build(GameObject go, MergeConfig config)
    {
        var popup = MiniGamePage.Build<MergeGamePage>(go, new Color(0.93f, 0.96f, 0.9f), "MergeGame_Title", new Color(0.86f, 0.9f, 0.84f), out var page);

        var boardGo = new GameObject("Board", page.transform);
        var board = boardGo.AddComponent<RectTransform>();
        board.Anchor(new Vector2(0.5f, 0.5f), new Vector2(Columns * Cell, Cell));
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
        return popup;
    }
}
