using System.Text.Json;

namespace Tessera.Game.Economy;

/// <summary>The reward server's answer: whether the code was accepted, its message and the rewards in the answer's order.</summary>
public sealed class RewardResponse
{
    public bool success;
    public string message = "";
    public List<KeyValuePair<string, int>> reward = new();

    /// <summary>
    /// Reads an answer; null when it is not a JSON object of the expected form (a member of the
    /// wrong type, an amount that is not a whole number in range). Other members are ignored.
    /// </summary>
    public static RewardResponse? Parse(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return null;
            var r = new RewardResponse();
            if (root.TryGetProperty("success", out var s))
            {
                if (s.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return null;
                r.success = s.GetBoolean();
            }
            if (root.TryGetProperty("message", out var m))
            {
                if (m.ValueKind == JsonValueKind.String) r.message = m.GetString() ?? "";
                else if (m.ValueKind != JsonValueKind.Null) return null;
            }
            return r.ParseReward(root) ? r : null;
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Fills <see cref="reward"/> from the answer's "reward" object; nothing when it is absent. False when it is malformed.</summary>
    public bool ParseReward(JsonElement root)
    {
        reward.Clear();
        if (!root.TryGetProperty("reward", out var rewards) || rewards.ValueKind == JsonValueKind.Null) return true;
        if (rewards.ValueKind != JsonValueKind.Object) return false;
        foreach (var member in rewards.EnumerateObject())
        {
            if (member.Value.ValueKind != JsonValueKind.Number || !member.Value.TryGetInt32(out int amount)) return false;
            reward.Add(new(member.Name, amount));
        }
        return true;
    }
}
