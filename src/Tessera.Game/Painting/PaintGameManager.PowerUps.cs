using System.Numerics;
using Tessera.Game.Levels;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>Aiming and firing the armed power-up.</summary>
public partial class PaintGameManager
{
    public PowerUpManager? powerUps;
    public PowerUpParticles? powerUpParticles;

    bool IPaintBoard.powerUpArmed => powerUps != null && powerUps.PowerUpActive();
    bool IPaintBoard.PreviewPowerUp(Vector2 point, bool twoPoints) => CheckPowerUp(point);
    void IPaintBoard.DoPowerups(Vector2 point) => DoPowerups(point);
    void IPaintBoard.ArmNextPowerUp() => powerUps?.ArmNext();

    /// <summary>Leaving the board (or replacing it) drops any aim: the preview goes, nothing stays armed.</summary>
    public void DisarmPowerUps()
    {
        paintManager.StopPrePaint();
        powerUps?.ResetPowerUps();
    }

    /// <summary>Previews the armed power-up at a point (shifted by half a cell); true when it previews.</summary>
    public bool CheckPowerUp(Vector2 endPoint)
    {
        var armed = powerUps?.Armed;
        var target = BoardInput.CellAt(endPoint);
        bool found = paintManager.gridDictionary.TryGetValue(target, out var cell);
        switch (armed)
        {
            case PowerUpKind.MagicWand when found && !cell!.isCompleted:
                paintManager.PrePaintAllColors(target, cell.number);
                return true;
            case PowerUpKind.Bucket when found && !cell!.isCompleted:
                paintManager.PrePaintFloodColor(target, cell.number);
                return true;
            case PowerUpKind.Bomb when found:
                paintManager.PrePaintBomb(target, cell!.number);
                return true;
        }
        paintManager.StopPrePaint();
        return false;
    }

    /// <summary>
    /// Fires the armed power-up at a point (shifted by half a cell) when the finger is lifted; on an
    /// unsuitable target, or with an empty stock, it only disarms.
    /// </summary>
    public void DoPowerups(Vector2 endPoint)
    {
        if (powerUps is null) return;
        var armed = powerUps.Armed;
        var target = BoardInput.CellAt(endPoint);
        bool found = paintManager.gridDictionary.TryGetValue(target, out var cell);
        bool suitable = armed switch
        {
            PowerUpKind.MagicWand or PowerUpKind.Bucket => found && !cell!.isCompleted,
            PowerUpKind.Bomb => found && paintManager.CheckPrePaintBomb(target, cell!.number),
            _ => false,
        };
        bool fired = suitable && armed switch
        {
            PowerUpKind.MagicWand => paintManager.PaintAllColors(target, cell!.number),
            PowerUpKind.Bucket => paintManager.PaintFloodColor(target, cell!.number),
            _ => paintManager.PaintBomb(target, cell!.number),
        };
        if (!fired)
        {
            paintManager.StopPrePaint();
            powerUps.ResetPowerUps();
            return;
        }
        var info = PowerUpInfo.Of(armed!.Value);
        powerUps.Press(info.kind);
        LevelServices.PlaySound2D(info.sound);
        LevelServices.UpdateAchievement(info.achievement, 1);
        EM.Analytics.PowerUpUse(info.analyticsName, GameManager.nextLevel);
        powerUpParticles?.SetParticle(new Vector2(endPoint.X - 0.5f, endPoint.Y - 0.5f), (int)info.kind, camController.GetZoom() / 5f);
        powerUps.ResetPowerUps();
    }
}
