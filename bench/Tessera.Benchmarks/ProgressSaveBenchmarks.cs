using BenchmarkDotNet.Attributes;
using Tessera.Game.Levels;
using Tessera.Game.Persistence;

namespace Tessera.Benchmarks;

/// <summary>
/// Saving a level's progress at the end of a stroke (progress string, percentage, last level, played
/// list, flush) on the real encrypted SQLite store holding 200 started levels of <see cref="Side"/>²
/// cells (a 256² progress string is 65,536 characters).
/// </summary>
[MemoryDiagnoser]
public class ProgressSaveBenchmarks
{
    private string folder = "";
    private char[] progress = Array.Empty<char>();
    private int tick;

    [Params(180, 256)]
    public int Side { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Path.Combine(Path.GetTempPath(), "tessera-bench-" + Guid.NewGuid().ToString("N"));
        SaveManager.Open(folder);
        var rng = new Random(7);
        var played = new List<string>();
        for (int i = 0; i < 200; i++)
        {
            string key = LevelKeys.CategoryKey(1 + i / 50, i % 50);
            var cells = new char[Side * Side];
            for (int c = 0; c < cells.Length; c++) cells[c] = rng.Next(3) == 0 ? '1' : '0';
            SaveManager.SetString(key, new string(cells));
            SaveManager.SaveValue(LevelKeys.ProgressKey(key), 33);
            played.Add(key);
        }
        played.Add("");
        SaveManager.SetString(PlayedList.Key, string.Join(", ", played));
        SaveManager.SavePrefs();
        GameManager.allPlayedLevels = PlayedList.Parse(SaveManager.GetString(PlayedList.Key));
        // The level being painted is an older one, so the first save also reorders the played list.
        GameManager.nextLevel = LevelKeys.CategoryKey(2, 10);
        progress = SaveManager.GetString(GameManager.nextLevel).ToCharArray();
    }

    [Benchmark]
    public void SaveAtStrokeEnd()
    {
        // A stroke painted a few more cells since the last save.
        for (int i = 0; i < 12; i++) progress[(tick * 12 + i) % progress.Length] = '1';
        tick++;
        GameManager.levelData = new string(progress);
        GameManager.SaveLevelData(40);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        SaveManager.Shutdown();
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
}
