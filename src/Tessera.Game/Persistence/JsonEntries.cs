using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tessera.Game.Persistence;

/// <summary>
/// Reads JSON files the game keeps or ships so that one damaged entry costs that entry only: every
/// list and array is read entry by entry, and an entry that is null, of the wrong shape or lacking a
/// text it needs is logged and skipped while the others are kept.
/// </summary>
public static class JsonEntries
{
    /// <summary>
    /// The one set of options for JSON the game reads: refuses null for members not declared nullable
    /// and missing constructor values, skips bad list entries, allows comments and trailing commas,
    /// reads public fields as well as properties and enums by name (any case) or number.
    /// </summary>
    public static readonly JsonSerializerOptions Options = new()
    {
        RespectNullableAnnotations = true,
        RespectRequiredConstructorParameters = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        IncludeFields = true,
        Converters = { new SkipBadEntries(), new JsonStringEnumConverter(JsonNamingPolicy.CamelCase) },
    };

    /// <summary><see cref="Options"/> for a document walked by hand: comments and trailing commas allowed.</summary>
    public static readonly JsonDocumentOptions DocumentOptions = new()
    {
        CommentHandling = Options.ReadCommentHandling,
        AllowTrailingCommas = Options.AllowTrailingCommas,
    };

    /// <summary>
    /// The entries of a JSON list that read as <typeparamref name="T"/> and that <paramref name="problem"/>
    /// (when given) finds nothing wrong with. Text that is not a JSON list throws <see cref="JsonException"/>.
    /// </summary>
    /// <param name="what">Names the file in log lines.</param>
    /// <param name="problem">Why an entry that did read cannot be used, or null when it can.</param>
    public static List<T> ReadList<T>(string json, string what, Func<T, string?>? problem = null)
    {
        var list = JsonSerializer.Deserialize<List<T>>(json, Options) ?? throw new JsonException($"{what} is not a list");
        if (problem is null) return list;
        var kept = new List<T>();
        for (int i = 0; i < list.Count; i++)
        {
            if (problem(list[i]) is { } why) DLog.LogWarning($"{what}: entry {i} skipped ({why})");
            else kept.Add(list[i]);
        }
        return kept;
    }

    /// <summary>Reads one JSON value, a list or an array, keeping the entries that read.</summary>
    private sealed class SkipBadEntries : JsonConverterFactory
    {
        public override bool CanConvert(Type type) =>
            type.IsArray ? type.GetArrayRank() == 1 && type != typeof(byte[])
                         : type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>);

        public override JsonConverter CreateConverter(Type type, JsonSerializerOptions options)
        {
            Type element = type.IsArray ? type.GetElementType()! : type.GetGenericArguments()[0];
            Type converter = (type.IsArray ? typeof(ArrayOf<>) : typeof(ListOf<>)).MakeGenericType(element);
            return (JsonConverter)Activator.CreateInstance(converter)!;
        }
    }

    private sealed class ListOf<T> : JsonConverter<List<T>>
    {
        public override List<T> Read(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options) => ReadEntries<T>(ref reader, options);

        public override void Write(Utf8JsonWriter writer, List<T> value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize<IEnumerable<T>>(writer, value, options);
    }

    private sealed class ArrayOf<T> : JsonConverter<T[]>
    {
        public override T[] Read(ref Utf8JsonReader reader, Type type, JsonSerializerOptions options) => ReadEntries<T>(ref reader, options).ToArray();

        public override void Write(Utf8JsonWriter writer, T[] value, JsonSerializerOptions options) =>
            JsonSerializer.Serialize<IEnumerable<T>>(writer, value, options);
    }

    private static List<T> ReadEntries<T>(ref Utf8JsonReader reader, JsonSerializerOptions options)
    {
        if (reader.TokenType != JsonTokenType.StartArray) throw new JsonException($"a list was expected, not {reader.TokenType}");
        var kept = new List<T>();
        int index = 0;
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            using var entry = JsonDocument.ParseValue(ref reader);
            string? why;
            T? value = default;
            try
            {
                value = entry.RootElement.Deserialize<T>(options);
                why = value is null ? "empty" : null;
            }
            catch (JsonException e)
            {
                why = e.Message;
            }
            if (why is null) kept.Add(value!);
            else DLog.LogWarning($"List entry {index} skipped ({why})");
            index++;
        }
        return kept;
    }
}
