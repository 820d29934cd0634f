using System.Collections;
using Tessera.Engine.Core;
using Tessera.Game.Economy;
using Tessera.Game.Shell;

namespace Tessera.Game.Painting;

/// <summary>The power-ups on the board: the pulsing preview while aiming, and firing.</summary>
public partial class PaintManager
{
    /// <summary>The bomb's radius in QA mode, when firing only.</summary>
    public const float QABombSize = 50f;

    /// <summary>The cells of the listed preview, for the "no longer listed" test of the next one.</summary>
    private readonly HashSet<NumberObj> previewSet = new();

    public void PrePaintAllColors((int x, int y) positionValue, int numberValue) =>
        StartPrePaint(GridFormulas.GetClosestObjects(gridDictionary, positionValue, numberValue));

    public void PrePaintFloodColor((int x, int y) positionValue, int numberValue) =>
        StartPrePaint(GridFormulas.GetConnectedGroup(gridDictionary, positionValue, numberValue));

    public void PrePaintBomb((int x, int y) positionValue, int numberValue) =>
        StartPrePaint(GridFormulas.GetCircularObjectsOrdered(gridDictionary, positionValue, bombSize));

    private void StartPrePaint(List<NumberObj> cells)
    {
        if (prePaint != null) StopCoroutine(prePaint);
        prePaint = StartCoroutine(PrePaintByList(cells));
    }

    /// <summary>
    /// Tints the listed cells for one tick with a wave pulsing out from the first one (five cells a
    /// second, period 2 s); cells of the previous preview that are not listed lose their tint.
    /// </summary>
    public IEnumerator PrePaintByList(List<NumberObj> numbersToPaint, float deltaTime = 1f)
    {
        TintPreview(numbersToPaint, Time.time);
        yield return null;
        foreach (var cell in numbersToPaint) cell.ResetPOWColor();
        prePaint = null;
    }

    /// <summary>The preview's tint at a time (its first step, also the benchmark's tick).</summary>
    public void TintPreview(List<NumberObj> numbersToPaint, float now)
    {
        previewSet.Clear();
        foreach (var cell in numbersToPaint) previewSet.Add(cell);
        foreach (var cell in objectsPainted)
            if (!previewSet.Contains(cell)) cell.ResetPOWColor();
        objectsPainted = numbersToPaint;
        if (numbersToPaint.Count == 0) return;
        var origin = numbersToPaint[0];
        var start = preColorPOWStart;
        var end = preColorPOWEnd;
        foreach (var cell in numbersToPaint)
        {
            float dx = cell.x - origin.x, dy = cell.y - origin.y;
            float d = MathF.Sqrt(dx * dx + dy * dy);
            float t = Math.Min(Math.Abs((now - d / 5f) % 2f - 1f), 1f);
            cell.POWColor(new Color(start.r + (end.r - start.r) * t, start.g + (end.g - start.g) * t,
                start.b + (end.b - start.b) * t, start.a + (end.a - start.a) * t));
        }
    }

    /// <summary>Ends any preview and removes its tint.</summary>
    public void StopPrePaint()
    {
        if (prePaint != null) StopCoroutine(prePaint);
        prePaint = null;
        foreach (var cell in objectsPainted) cell.ResetPOWColor();
        objectsPainted = new List<NumberObj>();
    }

    /// <summary>True when the bomb's disc around the cell holds at least one unpainted cell.</summary>
    public bool CheckPrePaintBomb((int x, int y) positionValue, int numberValue) =>
        GridFormulas.GetCircularObjectsOrdered(gridDictionary, positionValue, bombSize).Count > 0;

    public bool PaintAllColors((int x, int y) positionValue, int numberValue) =>
        Fire(PowerUpInfo.Wand, () => GridFormulas.GetClosestObjects(gridDictionary, positionValue, numberValue));

    public bool PaintFloodColor((int x, int y) positionValue, int numberValue) =>
        Fire(PowerUpInfo.Bucket, () => GridFormulas.GetConnectedGroup(gridDictionary, positionValue, numberValue));

    public bool PaintBomb((int x, int y) positionValue, int numberValue) =>
        Fire(PowerUpInfo.Bomb, () => GridFormulas.GetCircularObjectsOrdered(gridDictionary, positionValue, EM.IsQA ? QABombSize : bombSize));

    /// <summary>
    /// Charges one item of the power-up's stock and, only when that succeeded, paints its cells over
    /// its painting time. False (and nothing changed) when the stock was empty.
    /// </summary>
    private bool Fire(PowerUpInfo powerUp, Func<List<NumberObj>> cells)
    {
        if (!EconomyManager.ChargeCurrency(powerUp.stock, 1))
        {
            DLog.LogWarning($"No {powerUp.stock} in stock; the power-up does not fire.");
            return false;
        }
        var list = cells();
        if (prePaint != null) StopCoroutine(prePaint);
        prePaint = null;
        PaintByList(list, powerUp.paintSeconds);
        return true;
    }
}
