/*
 * Measures int writes to a SQLite store in a temporary folder, saved once per batch or once per
 * key, and string writes and repeated int reads through a SecurePreferences layer over the same
 * store. Setup opens the store before wrapping it, and every invocation sets the same keys to the
 * same values.
 */
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Tessera.Game.Persistence;

namespace Tessera.Benchmarks.Persistence;

/// <summary>Writes to the SQLite preference store: a batch saved once, against a save after every key.</summary>
[MemoryDiagnoser]
public class PreferenceStoreBenchmarks
{
    private string folder = "";
    private SqlitePreferenceStore store = null!;
    private SecurePreferences secure = null!;
    private string progress = "";

    /// <summary>
    /// The benchmark descriptions spell out 100, so they have to change along with this value.
    /// </summary>
    [Params(100)]
    public int Keys { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        folder = Directory.CreateTempSubdirectory("tessera-bench-").FullName;
        store = SqlitePreferenceStore.Open(Path.Combine(folder, SqlitePreferenceStore.FileName));
        store.AutoSaveDelay = TimeSpan.FromHours(1);
        secure = new SecurePreferences(store, RandomNumberGenerator.GetBytes(InstallationKey.Length));
        // Every third character, from index 0, is a '1': the string starts 100100 and holds 10,000
        // ones.
        progress = string.Create(30_000, 0, (span, _) => { for (int i = 0; i < span.Length; i++) span[i] = i % 3 == 0 ? '1' : '0'; });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store goes first because its database file lies in the folder deleted next.
        store.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    [Benchmark(Baseline = true, Description = "100 int sets, one save")]
    public void BatchThenSave()
    {
        for (int i = 0; i < Keys; i++) store.SetInt("k" + i, i);
        store.Save();
    }

    [Benchmark(Description = "100 int sets, save after each")]
    public void SaveEachKey()
    {
        for (int i = 0; i < Keys; i++)
        {
            store.SetInt("k" + i, i);
            store.Save();
        }
    }

    [Benchmark(Description = "secure 30k progress string set and save")]
    public void SecureProgressSave()
    {
        secure.SetString("1_1_progress", progress);
        store.Save();
    }

    [Benchmark(Description = "secure int read (cached)")]
    public int SecureIntRead()
    {
        secure.SetInt("SoftCurrency", 5);
        int sum = 0;
        // The sum comes to 5 × Keys, 500 for 100 keys; returning it keeps the reads from being
        // optimised away.
        for (int i = 0; i < Keys; i++) sum += secure.GetInt("SoftCurrency");
        return sum;
    }
}
