using System.Numerics;

namespace Tessera.Game.Painting;

/// <summary>The board as the touch input sees it.</summary>
public interface IPaintBoard
{
    int gridWidth { get; }
    int gridHeight { get; }
    float minZoom { get; }
    float maxZoom { get; }
    int colorIDSelected { get; }
    /// <summary>Paints the cells of the selected colour at the points; true when one was painted.</summary>
    bool PaintList(List<(int x, int y)> uniquePoints);
    bool TryGetCell(int x, int y, out int number, out bool completed);
    void SetColor(int value, bool finished);
    /// <summary>Stores the level's progress string and percentage.</summary>
    void SaveData();
    /// <summary>A power-up is armed: presses aim and fire it instead of painting.</summary>
    bool powerUpArmed { get; }
    bool PreviewPowerUp(Vector2 point, bool twoPoints);
    void DoPowerups(Vector2 point);
    /// <summary>Colours are numbered 1 to <see cref="colorCount"/>.</summary>
    int colorCount { get; }
    bool IsColorFinished(int value);
    /// <summary>Flies the camera to the nearest unpainted cell of a colour; that cell, or null when none is left.</summary>
    (int x, int y)? FindColor(int value);
    /// <summary>Turns the shading of the selected colour's unpainted cells on or off (stored).</summary>
    void ToggleHighlight();
    /// <summary>Arms the next power-up in stock, or disarms after the last.</summary>
    void ArmNextPowerUp();
    /// <summary>Opens the list of keys, or closes it when it is open.</summary>
    void ToggleKeysHelp();
}
