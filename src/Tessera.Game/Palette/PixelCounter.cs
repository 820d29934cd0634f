using Tessera.Engine.Core;

namespace Tessera.Game.Palette;

/// <summary>Logs, when it starts, how many pixels with alpha above 0 each of its pictures has.</summary>
public class PixelCounter : MonoBehaviour
{
    public RgbaImage[] inputTexture = [];

    protected override void Start() => CountPixels();

    private void CountPixels()
    {
        foreach (var texture in inputTexture)
            DLog.LogError(texture.Name + "::" + KMeansSolver.CountOpaque(texture));
    }
}
