using System.Numerics;
using Tessera.Engine.Core;

namespace Tessera.Game.Palette;

/// <summary>
/// Reduces its configured picture to <see cref="totalColors"/> colours when it starts and writes
/// the result as "anyname.png" into the data folder.
/// </summary>
public class KMeansClustering : MonoBehaviour
{
    public const string OutputName = "anyname";

    public RgbaImage? inputTexture;
    public int totalColors = 12;

    /// <summary>The random source of the seeding; give it a seed to repeat a result.</summary>
    public Random random = new();

    /// <summary>Where <see cref="SaveTexture"/> writes.</summary>
    public string dataFolder = PaletteFolders.DefaultDataFolder();

    /// <summary>The latest result, kept for whoever shows it.</summary>
    public RgbaImage? Result { get; private set; }

    protected override void Start() => ReduceAndSave();

    /// <summary>Reduces <see cref="inputTexture"/> and writes the result; what the component does when it starts.</summary>
    public void ReduceAndSave()
    {
        if (inputTexture is null)
        {
            EngineLog.Error("KMeansClustering has no input picture.");
            return;
        }
        var result = PaletteReduction.Reduce(inputTexture, totalColors, random);
        if (result is null) return;
        Result = result.Image;
        SaveTexture(result.Image, OutputName);
    }

    /// <summary>Writes the picture as PNG to the data folder; logs the name only once the file exists.</summary>
    public bool SaveTexture(RgbaImage texture, string fileName)
    {
        string path = Path.Combine(dataFolder, fileName + ".png");
        try
        {
            texture.SavePng(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            EngineLog.Error($"Could not save texture {fileName}.png: {e.Message}");
            return false;
        }
        EngineLog.Log("Texture saved as " + fileName + ".png");
        return true;
    }

    public List<Vector3> GenerateRandomPoints(int count, float min, float max)
    {
        var points = new List<Vector3>(Math.Max(0, count));
        for (int i = 0; i < count; i++)
            points.Add(new Vector3(Draw(min, max), Draw(min, max), Draw(min, max)));
        return points;
    }

    private float Draw(float min, float max) => min + (float)random.NextDouble() * (max - min);

    public List<Vector3> InitializePoints(List<Vector3> inputPoints, int k) => KMeansOperations.InitializePoints(inputPoints, k, random);

    public List<Vector3> OptimizePoints(List<Vector3> inputPoints, List<Vector3> referencePoints, int maxIterations, float tolerance,
        out List<int> assignments) => KMeansOperations.OptimizePoints(inputPoints, referencePoints, maxIterations, tolerance, out assignments);

    public float CalculateTotalDistance(List<Vector3> inputPoints, List<Vector3> referencePoints, List<int> assignments) =>
        KMeansOperations.CalculateTotalDistance(inputPoints, referencePoints, assignments);

    public static Vector3 FindClosestPoint(Vector3 targetPoint, List<Vector3>? points) => KMeansOperations.FindClosestPoint(targetPoint, points);
}
