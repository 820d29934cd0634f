/*
 * Times writing, hashing, reading back and rebuilding a save record, with System.Text.Json on the
 * same record as the yardstick. Setup fills an in-memory store, builds the record from it and
 * derives both texts from the record, so those steps must keep their order. The benchmarks share
 * these results, and Build reads the store again.
 */
using System.Globalization;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Tessera.Game.Persistence;

namespace Tessera.Benchmarks.Persistence;

/// <summary>
/// The save record of a player with 200 started levels: building it from the store, writing it
/// with its checksum and checking a received text, against System.Text.Json on the same data.
/// </summary>
[MemoryDiagnoser]
public class SaveRecordBenchmarks
{
    /// <summary>
    /// System.Text.Json skips public fields by default, so without this option any such fields of
    /// SaveFile would drop out of the comparison.
    /// </summary>
    private static readonly JsonSerializerOptions Stj = new() { IncludeFields = true };
    private SaveFile record = null!;
    private byte[] sealedText = [];
    private byte[] stjText = [];

    [Params(200)]
    public int Levels { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        SaveManager.InitInMemory();
        var played = new List<string>();
        for (int i = 0; i < Levels; i++)
        {
            // Twenty levels to a group, both numbers counted from 1: i = 19 gives 1_20, i = 20
            // gives 2_1 and i = 199 gives 10_20.
            string key = (i / 20 + 1).ToString(CultureInfo.InvariantCulture) + "_" + (i % 20 + 1).ToString(CultureInfo.InvariantCulture);
            played.Add(key);
            SaveManager.SetValue(i * 7 % 101, key);
            // 31 is odd, so the digits alternate, starting with 0 for an even i and with 1 for an
            // odd one.
            SaveManager.SetString(key + "_progress", string.Create(400, i, (span, seed) => { for (int c = 0; c < span.Length; c++) span[c] = (char)('0' + (c * 31 + seed) % 2); }));
        }
        SaveManager.SetString("AllLevelsPlayed", string.Join(",", played));
        foreach (string name in new[] { "SoftCurrency", "HardCurrency", "MagicWand", "Bucket", "Bomb", "total_CompletedLevels", "total_TimePlayed" })
            SaveManager.SetValue(123, name);
        SaveManager.SetDateValue("DailyStart", new DateTime(2026, 5, 1, 8, 0, 0, DateTimeKind.Utc));
        record = LocalSaveHelper.CreateSaveFile(true);
        // Sealing a clone keeps the record as built for the serialisation that follows, whatever
        // Seal does to its argument.
        sealedText = SaveFileText.Seal(record.Clone());
        stjText = JsonSerializer.SerializeToUtf8Bytes(record, Stj);
    }

    [Benchmark(Baseline = true, Description = "System.Text.Json: serialise")]
    public byte[] StjWrite() => JsonSerializer.SerializeToUtf8Bytes(record, Stj);

    [Benchmark(Description = "ours: write with checksum")]
    public byte[] Write() => SaveFileText.Seal(record);

    [Benchmark(Description = "ours: write without checksum")]
    public byte[] WriteOnly() => SaveFileText.ToUtf8(record);

    [Benchmark(Description = "MD5 of the text alone")]
    public byte[] Md5() => System.Security.Cryptography.MD5.HashData(sealedText);

    [Benchmark(Description = "System.Text.Json: deserialise")]
    public SaveFile? StjRead() => JsonSerializer.Deserialize<SaveFile>(stjText, Stj);

    /// <summary>
    /// A text that does not parse gives false, and so does one that parses but is not reported
    /// valid.
    /// </summary>
    [Benchmark(Description = "ours: parse and check")]
    public bool Check() => SaveFileText.Parse(sealedText, out _, out bool valid) is not null && valid;

    [Benchmark(Description = "ours: build from the store")]
    public SaveFile Build() => LocalSaveHelper.CreateSaveFile(true);
}
