using System.Globalization;
using System.Text.Json;
using Tessera.Game.Economy;
using Tessera.Game.Persistence;
using Tessera.Game.Shell;

namespace Tessera.Game.MiniGames;

/// <summary>One kind of prize: its picture, its chance in a refill, its size and what winning it pays.</summary>
public sealed class CraneItemData
{
    /// <summary>Asset key of the prize's picture.</summary>
    public string path { get; set; } = "";
    /// <summary>Relative chance of the kind in a refill.</summary>
    public int weight { get; set; }
    /// <summary>Radius of the prize in metres.</summary>
    public float radius { get; set; } = 0.38f;
    public RewardConfig reward { get; set; } = new();
    /// <summary>The collection item the first win of this kind unlocks; −1 for none.</summary>
    public int unlocksItem { get; set; } = -1;
}

/// <summary>One machine: its preference keys and prize kinds (the index of a kind is its type number), read from config/Crane_WNNN.json.</summary>
public sealed class MachineConfig
{
    public const string FilePrefix = "Crane_W";
    public const float MinRadius = 0.15f, MaxRadius = 0.8f;

    public string resetTime { get; set; } = "ResetTimeMachine_###";
    public string saveData { get; set; } = "Machine_###_Values";
    /// <summary>Preference key of the free grabs left from the last refill.</summary>
    public string freeGrabsKey { get; set; } = "Machine_###_FreeGrabs";
    public List<CraneItemData> itemsdata { get; set; } = new();
    /// <summary>Prizes per refill.</summary>
    public int totalSpawns { get; set; } = 20;

    /// <summary>The weights by type number; negative ones count as 0.</summary>
    public List<int> Weights() => itemsdata.Select(d => Math.Max(0, d.weight)).ToList();

    /// <summary>The scene name of world <paramref name="world"/>'s machine: "Crane_W" and the world in three digits.</summary>
    public static string SceneName(int world) => FilePrefix + world.ToString("000", CultureInfo.InvariantCulture);

    /// <summary>The machine in <paramref name="path"/>, with sizes held to what the machine can take; null (logged) when it cannot be read.</summary>
    public static MachineConfig? Load(string path)
    {
        var config = ConfigFile.Read<MachineConfig>(path, "Machine", "not offered", c =>
            c.itemsdata == null || string.IsNullOrEmpty(c.resetTime) || string.IsNullOrEmpty(c.saveData) || string.IsNullOrEmpty(c.freeGrabsKey)
                ? "it lacks its keys or prizes" : null);
        if (config == null) return null;
        config.totalSpawns = Math.Clamp(config.totalSpawns, 0, 60);
        foreach (var item in config.itemsdata)
        {
            item.radius = float.IsFinite(item.radius) ? Math.Clamp(item.radius, MinRadius, MaxRadius) : 0.38f;
            item.reward ??= new RewardConfig();
        }
        return config;
    }
}

/// <summary>One stored prize: position x and y in metres, rotation z in degrees, type number w.</summary>
public struct MyVector4
{
    public float x, y, z;
    public int w;

    public MyVector4(float x, float y, float z, int w) => (this.x, this.y, this.z, this.w) = (x, y, z, w);

    public readonly string Print() => string.Join(",", x.ToString(CultureInfo.InvariantCulture), y.ToString(CultureInfo.InvariantCulture), z.ToString(CultureInfo.InvariantCulture), w.ToString(CultureInfo.InvariantCulture));
}

/// <summary>The stored content of a machine: a JSON array of {"x","y","z","w"} objects.</summary>
public static class MachineContent
{
    private static readonly JsonSerializerOptions Fields = new() { IncludeFields = true };

    public static string Write(IEnumerable<MyVector4> prizes) => JsonSerializer.Serialize(prizes.ToList(), Fields);

    /// <summary>
    /// The prizes of stored <paramref name="json"/>; null when it is blank or not a list of prizes.
    /// Entries whose type is not below <paramref name="types"/>, or whose position is not inside
    /// the machine, are skipped and logged.
    /// </summary>
    public static List<MyVector4>? Read(string? json, int types)
    {
        if (string.IsNullOrWhiteSpace(json)) return null;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return Malformed("not a list");
            var list = new List<MyVector4>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.Object
                    || !e.TryGetProperty("x", out var x) || !e.TryGetProperty("y", out var y) || !e.TryGetProperty("z", out var z) || !e.TryGetProperty("w", out var w)
                    || x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number || z.ValueKind != JsonValueKind.Number
                    || !w.TryGetInt32(out int type))
                    return Malformed("an entry is not a prize");
                var p = new MyVector4((float)x.GetDouble(), (float)y.GetDouble(), (float)z.GetDouble(), type);
                if (type < 0 || type >= types)
                {
                    DLog.LogError($"Stored prize of type {type} is not one of the machine's {types}; skipped");
                    continue;
                }
                if (!Inside(p))
                {
                    DLog.LogError($"Stored prize at {p.Print()} lies outside the machine; skipped");
                    continue;
                }
                list.Add(p);
            }
            return list;
        }
        catch (JsonException e)
        {
            return Malformed(e.Message);
        }
    }

    private static bool Inside(MyVector4 p) =>
        float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z)
        && MathF.Abs(p.x) < CraneMachine.HalfWidth && p.y > 0 && p.y < CraneMachine.TopY;

    private static List<MyVector4>? Malformed(string why)
    {
        DLog.LogError("Stored machine content unreadable (" + why + "); the machine is refilled");
        return null;
    }
}
