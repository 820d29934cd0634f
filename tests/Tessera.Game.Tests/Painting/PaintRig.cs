using Tessera.Engine.Core;
using Tessera.Game.Levels;
using Tessera.Game.Painting;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.Tests.Painting;

/// <summary>
/// A headless painting screen with a board loaded through the real build from rows of colour digits
/// (top row first, '.' empty board), and a recorder for sounds, achievements, popups and the log.
/// The player counts as returning, so colour 1 is selected when the board is in play.
/// </summary>
internal sealed class PaintRig : IDisposable
{
    public readonly HeadlessHost host;
    public World world => host.world;
    public readonly PaintScene scene;
    public PaintManager pm => scene.pm;
    public PaintGameManager pgm => scene.pgm;
    public readonly List<string> sounds = new();
    public readonly List<(string name, int amount)> achievements = new();
    public readonly Win_Popup winPopup;
    private readonly LogCapture capture = new();

    /// <summary>What the game logged so far.</summary>
    public string[] log => capture.Messages;
    public PaintRig(string[] rows, string? progress = null, string levelKey = "1_1", int screenWidth = 540, int screenHeight = 960)
    {
        host = new HeadlessHost(screenWidth, screenHeight);
        StaticState.ResetAll();
        SaveManager.SetString(PlayedList.Key, "1_0, ");
        GameManager.allPlayedLevels = PlayedList.Parse("1_0, ");
        LevelServices.PlaySound2D = sounds.Add;
        LevelServices.UpdateAchievement = (n, a) => achievements.Add((n, a));
        scene = new PaintScene();
        winPopup = LevelPopups.Place<Win_Popup>(LevelPopups.Win, UIKit.Canvas("Popups", null, 500).AddComponent<PBNPopupManager>().transform);
        host.Step();
        Build(rows, progress, levelKey);
    }

    /// <summary>Loads a picture; the progress string plays the stored one.</summary>
    public void Build(string[] rows, string? progress, string levelKey = "1_1")
    {
        GameManager.levelData = progress ?? "";
        scene.Load(host, PaintScene.Picture(rows), levelKey);
        sounds.Clear();
        achievements.Clear();
        // Start the clock-dependent tests from a settled camera.
        PaintGameManager.isAutoMoving = false;
    }

    public NumberObj Cell(int x, int y) => pm.gridDictionary[(x, y)];

    public bool PlayedOut(int colour) => pm.colorButtons[colour].animator.IsInState("Out");

    public void Step(int frames = 1, float seconds = 1f / 60f)
    {
        for (int i = 0; i < frames; i++) host.StepFrame(seconds);
    }

    public void StepSeconds(float seconds) => host.StepSeconds(seconds);

    /// <summary>The board reads the engine's scripted input (it always does in this rig).</summary>
    public void UseEngineInput() { }

    /// <summary>Screen point of a board point.</summary>
    public System.Numerics.Vector2 Screen(float x, float y) => pgm.camController.GetWorldToScreenPosition(new(x, y));

    public void Dispose()
    {
        capture.Dispose();
        host.Dispose();
    }
}
