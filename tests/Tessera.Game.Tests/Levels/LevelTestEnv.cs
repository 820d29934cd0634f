/*
 * Gives level tests a GameManager over a small catalogue in a temp folder, plus doubles that
 * record calls instead of animating or painting. The LevelTestEnv constructor resets static state
 * before it creates the host and the popup canvas; MakeManager then writes the pictures, fills the
 * catalogue and attaches the popups. Tests hold the environment in a using declaration, because
 * static state outlives it and Dispose has to reset it.
 */
using Tessera.Engine.Core;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Levels;

/// <summary>A transition that covers on enter and finishes only when told to.</summary>
internal sealed class ScriptedTransition : ITransition
{
    public event Action? OnTransitionFinished;
    public bool isTransitionRunning { get; private set; }
    /// <summary>
    /// Stays true from enter until exit, so the screen still counts as covered after Finish;
    /// isTransitionRunning covers only the enter animation.
    /// </summary>
    public bool isTransitionning { get; private set; }
    public int enters;
    public int exits;

    public void TransitionEnter(bool showHint = false)
    {
        enters++;
        isTransitionRunning = true;
        isTransitionning = true;
    }

    public void TransitionExit()
    {
        exits++;
        isTransitionning = false;
    }

    public bool HasTransition() => isTransitionning;

    /// <summary>Ends the running enter animation: the screen is covered.</summary>
    public void Finish()
    {
        // Cleared before the event is raised, so handlers already see the animation as over.
        isTransitionRunning = false;
        OnTransitionFinished?.Invoke();
    }
}

internal sealed class RecordingBoard : ILevelBoard
{
    public readonly List<(string key, string? picture, string data)> loads = new();
    public readonly List<bool> shown = new();
    /// <summary>
    /// Reads the static levelData at the moment of the load, before a later start can change it.
    /// </summary>
    public void LoadGame(string saveValue, string? textureReference) => loads.Add((saveValue, textureReference, GameManager.levelData));
    public void SetScreenShown(bool value) => shown.Add(value);
}

/// <summary>Fresh static state, a temp assets folder with a few pictures and a log recorder.</summary>
internal sealed class LevelTestEnv : IDisposable
{
    private readonly TempFolder temp = new("tessera-levels-");
    public readonly string assets;
    /// <summary>The world the level popups live in.</summary>
    public readonly HeadlessHost host;
    private readonly Transform popups;
    public readonly LogCapture log = new();

    public LevelTestEnv(int screenWidth = 540)
    {
        assets = temp.Path;
        StaticState.ResetAll();
        host = new HeadlessHost(screenWidth, 960);
        popups = UIKit.Canvas("Popups", null, 500).transform;
    }

    public void AddPicture(string reference)
    {
        string path = Path.Combine(assets, reference);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Just the first four bytes of the PNG signature: the file exists, but no picture can be
        // decoded from it.
        File.WriteAllBytes(path, new byte[] { 0x89, 0x50, 0x4E, 0x47 });
    }

    /// <summary>A manager over a catalogue with category 1 (levels 0, 1, 2) and the month 2024-03 (30 days).</summary>
    public GameManager MakeManager(RecordingBoard board)
    {
        var gm = new GameManager { assetsRoot = assets, paintGM = board };
        var cat = new CategoryLevels { categoryID = 1 };
        for (int i = 0; i < 3; i++)
        {
            string r = $"levels/a/{i}.png";
            AddPicture(r);
            cat.levels.Add(new LevelAssetEntry { levelID = i, textureReference = r });
        }
        var month = new MonthlyLevels { categoryName = "2024-03" };
        // Days are found by position, so the picture of day d must be entry d - 1.
        for (int d = 1; d <= 30; d++)
        {
            string r = $"daily/2024-03/{d:00}.png";
            AddPicture(r);
            month.levels.Add(new LevelAssetEntry_Daily { textureReference = r });
        }
        gm.categories = new List<CategoryLevels> { cat };
        gm.dailyCalendar = new List<MonthlyLevels> { month };
        // Needs the canvas from the constructor; without this step the manager has no popups to
        // open.
        LevelPopups.Attach(gm, popups);
        return gm;
    }

    public bool Logged(string fragment) => log.Any(fragment);

    public void Dispose()
    {
        log.Dispose();
        host.Dispose();
        // Keeps the next test from inheriting what this one left in static fields.
        StaticState.ResetAll();
        temp.Dispose();
    }
}
