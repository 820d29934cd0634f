/*
 * Turns a save record into checksummed JSON bytes and back. Each path out, and the check on the
 * way in, goes through Write, which fills a per-thread Sink and reports where the checksum's
 * characters begin; Seal and Parse use that offset to insert the checksum or cut it out. Parse
 * reads strictly in member order, then writes the result again and compares it with the input, so
 * Write and ReadRecord must change together. Because the Sink is shared by all calls on a thread,
 * its bytes must be copied or hashed before another call starts.
 */
using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tessera.Game.Persistence;

/// <summary>
/// The text form of a <see cref="SaveFile"/>: compact JSON in UTF-8 without a byte-order mark,
/// members in declaration order, strings escaped only for quotes, backslashes and control
/// characters. The checksum is taken over these exact bytes, so the writer is our own: general
/// serialisers escape more (non-ASCII, &lt; &gt; &amp; ' +) and may change how they do it.
/// </summary>
public static class SaveFileText
{
    /// <summary>
    /// Holds the quote, the backslash and U+0000 to U+001F, the characters JSON forbids raw inside
    /// a string. Escaping one more character would change the text of records that contain it, so
    /// their stored form would no longer match in Parse.
    /// </summary>
    private static readonly SearchValues<char> NeedsEscape = SearchValues.Create(
        "\"\\\u0000\u0001\u0002\u0003\u0004\u0005\u0006\u0007\u0008\u0009\u000A\u000B\u000C\u000D\u000E\u000F" +
        "\u0010\u0011\u0012\u0013\u0014\u0015\u0016\u0017\u0018\u0019\u001A\u001B\u001C\u001D\u001E\u001F");

    /// <summary>
    /// This encoder replaces an unpaired surrogate with U+FFFD instead of throwing, so a malformed
    /// string in a record cannot make writing fail.
    /// </summary>
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>The record's text form as UTF-8 bytes.</summary>
    public static byte[] ToUtf8(SaveFile record)
    {
        // Writes the checksum as it stands, without computing it; after a change to the record
        // only Seal brings the two back in line.
        var sink = Sink.Shared();
        Write(record, record.Checksum, sink, out _);
        return sink.ToArray();
    }

    public static string ToText(SaveFile record) => Utf8.GetString(ToUtf8(record));

    /// <summary>
    /// Computes the record's checksum, stores it in <see cref="SaveFile.Checksum"/> and returns the
    /// sealed text form, writing the record once.
    /// </summary>
    public static byte[] Seal(SaveFile record)
    {
        var sink = Sink.Shared();
        // The record's old checksum is left out of the hashed text, so sealing an unchanged record
        // twice gives the same bytes.
        Write(record, "", sink, out int at);
        // This span views the thread's shared buffer. Nothing may call Sink.Shared on this thread
        // until the last copy below is done, or the bytes would be overwritten.
        ReadOnlySpan<byte> unsealed = sink.Written;
        string checksum = SaveIntegrity.ToHexString(System.Security.Cryptography.MD5.HashData(unsealed));
        record.Checksum = checksum;
        // The unsealed text holds "Checksum":"" and the offset points between the two quotes, so
        // the 32 hex digits are slotted in there and the result is exactly 32 bytes longer. Hex
        // digits need no escaping, which is why this equals a second full write.
        var sealedBytes = new byte[unsealed.Length + checksum.Length];
        unsealed[..at].CopyTo(sealedBytes);
        Encoding.ASCII.GetBytes(checksum, sealedBytes.AsSpan(at));
        unsealed[at..].CopyTo(sealedBytes.AsSpan(at + checksum.Length));
        return sealedBytes;
    }

    /// <summary>The MD5 digest of the record's text form with an empty checksum.</summary>
    internal static byte[] UnsealedDigest(SaveFile record)
    {
        // Leaves the record untouched, unlike Seal, so a caller can compare the digest with the
        // checksum the record carries.
        var sink = Sink.Shared();
        Write(record, "", sink, out _);
        return System.Security.Cryptography.MD5.HashData(sink.Written);
    }

    /// <summary>
    /// Reads a record from its text form. Anything else (not JSON, other members, another order,
    /// blanks between tokens, other escapes or number forms) gives null and the reason: only the
    /// exact form can carry a checksum that verifies. Never throws.
    /// </summary>
    public static SaveFile? Parse(ReadOnlySpan<byte> utf8, out string? error) => Parse(utf8, out error, out _);

    /// <summary>
    /// <see cref="Parse(ReadOnlySpan{byte}, out string?)"/>, also telling whether the record's
    /// checksum verifies (the same answer as <see cref="SaveIntegrity.IsValid"/>, without writing
    /// the record once more).
    /// </summary>
    public static SaveFile? Parse(ReadOnlySpan<byte> utf8, out string? error, out bool valid)
    {
        // Stays false on each failure path and also for a record that parses but has an empty or
        // null checksum, so a non-null result alone doesn't mean the checksum verified.
        valid = false;
        SaveFile record;
        // The reader reports bad syntax, numbers out of range, invalid UTF-8 and wrong members by
        // throwing; those exceptions are turned into the null result and its reason here.
        try
        {
            record = ReadRecord(utf8);
        }
        catch (Exception e) when (e is JsonException or FormatException or InvalidOperationException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
        // Reading alone is more lenient than the format: it lets through blanks between members,
        // and 1.0 as a float. Written again, that float becomes 1, so the bytes differ and the
        // text is refused.
        var sink = Sink.Shared();
        Write(record, record.Checksum, sink, out int at);
        if (!sink.Written.SequenceEqual(utf8))
        {
            error = "the text is not in the record's compact form";
            return null;
        }
        error = null;
        if (!string.IsNullOrEmpty(record.Checksum))
        {
            // The text without the checksum's characters is the record's text with an empty checksum.
            int length = System.Text.Encoding.UTF8.GetByteCount(record.Checksum);
            // Hashes the input in two pieces around the checksum, which saves building the
            // unsealed text. The offset from Write is valid for the input because both byte
            // sequences were just found equal. A checksum containing escaped characters gets a
            // shorter length than it occupies, but it can't equal 32 hex digits, so the answer is
            // still false.
            using var md5 = System.Security.Cryptography.IncrementalHash.CreateHash(System.Security.Cryptography.HashAlgorithmName.MD5);
            md5.AppendData(utf8[..at]);
            md5.AppendData(utf8[(at + length)..]);
            valid = string.Equals(record.Checksum, SaveIntegrity.ToHexString(md5.GetHashAndReset()), StringComparison.Ordinal);
        }
        return record;
    }

    /// <summary>
    /// A null text becomes zero bytes, which is not JSON, so it gives null and a reason like other
    /// bad input.
    /// </summary>
    public static SaveFile? Parse(string text, out string? error) => Parse(Utf8.GetBytes(text ?? ""), out error);

    // ---- writing ------------------------------------------------------------------------------

    private static void Write(SaveFile r, string? checksum, Sink w, out int checksumAt)
    {
        // Member names and their order here are the format itself: ReadRecord expects the same
        // sequence, and a different one changes each checksum. Map entries are written in the
        // map's own order, so two records with equal entries in another order have different
        // checksums.
        w.Raw("{\"LastPlayerDeviceID\":"u8); w.String(r.LastPlayerDeviceID);
        w.Raw(",\"SaveDate\":"u8); w.String(r.SaveDate);
        w.Raw(",\"TotalLevelsBeaten\":"u8); w.Int(r.TotalLevelsBeaten);
        w.Raw(",\"PlayTime\":"u8); w.Int(r.PlayTime);
        w.Raw(",\"TotalWands\":"u8); w.Int(r.TotalWands);
        w.Raw(",\"TotalBuckets\":"u8); w.Int(r.TotalBuckets);
        w.Raw(",\"TotalBombs\":"u8); w.Int(r.TotalBombs);
        w.Raw(",\"TotalSoftCurrency\":"u8); w.Int(r.TotalSoftCurrency);
        w.Raw(",\"TotalHardCurrency\":"u8); w.Int(r.TotalHardCurrency);
        w.Raw(",\"Objects\":{"u8);
        // Tells Key whether a comma is due; it is set again before each map, otherwise the next
        // map would open with a comma.
        bool first = true;
        // The value is already JSON text and is copied without quotes or escaping, so whoever
        // fills this map must supply valid JSON.
        foreach (var (key, raw) in r.Objects) { w.Key(key, ref first); w.Text(raw ?? "null"); }
        w.Raw("},\"Ints\":{"u8);
        first = true;
        foreach (var (key, value) in r.Ints) { w.Key(key, ref first); w.Int(value); }
        w.Raw("},\"Floats\":{"u8);
        first = true;
        // "R" gives the shortest text that reads back to the same value, so 0.1f is written as 0.1
        // and survives the rewrite in Parse. JSON has no NaN or infinity, so those are stored as
        // 0.
        foreach (var (key, value) in r.Floats) { w.Key(key, ref first); w.Number(float.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : "0"); }
        w.Raw("},\"Doubles\":{"u8);
        first = true;
        foreach (var (key, value) in r.Doubles) { w.Key(key, ref first); w.Number(double.IsFinite(value) ? value.ToString("R", CultureInfo.InvariantCulture) : "0"); }
        w.Raw("},\"Strings\":{"u8);
        first = true;
        foreach (var (key, value) in r.Strings) { w.Key(key, ref first); w.String(value); }
        w.Raw("},\"Bools\":{"u8);
        first = true;
        foreach (var (key, value) in r.Bools) { w.Key(key, ref first); w.Raw(value ? "true"u8 : "false"u8); }
        w.Raw("},\"Dates\":{"u8);
        first = true;
        foreach (var (key, value) in r.Dates) { w.Key(key, ref first); w.String(value); }
        w.Raw("},\"Checksum\":"u8);
        // The member name has just been written and the opening quote comes next; adding 1 skips
        // it, giving the index of the first checksum character, or of the closing quote when the
        // checksum is empty.
        checksumAt = w.Length + 1;
        w.String(checksum);
        w.Raw(",\"GameServicesUserID\":"u8); w.String(r.GameServicesUserID);
        w.Raw(",\"GameServicesUserName\":"u8); w.String(r.GameServicesUserName);
        w.Raw(",\"isDeleted\":"u8); w.Int(r.isDeleted);
        w.Raw("}"u8);
    }

    /// <summary>A growing byte buffer with the few JSON writes the record needs.</summary>
    private sealed class Sink
    {
        /// <summary>
        /// One instance per thread needs no lock. It has no initialiser because one would run for a
        /// single thread only; Shared creates the instance on first use.
        /// </summary>
        [ThreadStatic] private static Sink? shared;
        private byte[] buffer = new byte[4096];
        public int Length { get; private set; }

        /// <summary>This thread's buffer, emptied; what it holds is valid until the next call.</summary>
        public static Sink Shared()
        {
            var sink = shared ??= new Sink();
            // Only the length is reset: the array keeps its grown size and old bytes, so whoever
            // calls Take must fill the whole span or give the rest back.
            sink.Length = 0;
            return sink;
        }
        public ReadOnlySpan<byte> Written => buffer.AsSpan(0, Length);
        public byte[] ToArray() => Written.ToArray();

        private Span<byte> Take(int count)
        {
            // Grows to double the size or to what is needed, whichever is larger: with 100 bytes
            // used of 4096, a request for 10000 gives 10100. Growing swaps the array, so a span
            // taken earlier must be filled before the next Take.
            if (Length + count > buffer.Length) Array.Resize(ref buffer, Math.Max(buffer.Length * 2, Length + count));
            var span = buffer.AsSpan(Length, count);
            Length += count;
            return span;
        }

        public void Raw(ReadOnlySpan<byte> bytes) => bytes.CopyTo(Take(bytes.Length));

        public void Int(int value)
        {
            // The longest int, -2147483648, takes 11 characters, so 11 bytes are reserved and the
            // unused ones returned. For 42, 2 are written and 9 given back.
            value.TryFormat(Take(11), out int written, default, CultureInfo.InvariantCulture);
            Length -= 11 - written;
        }

        public void Number(string text) => Text(text);

        public void Key(string key, ref bool first)
        {
            if (!first) Raw(","u8);
            first = false;
            String(key);
            Raw(":"u8);
        }

        /// <summary>Text copied as it is, encoded as UTF-8.</summary>
        public void Text(ReadOnlySpan<char> text)
        {
            int count = Utf8.GetByteCount(text);
            Utf8.GetBytes(text, Take(count));
        }

        public void String(string? value)
        {
            // Null and the empty string are written differently, null against "", and StringValue
            // keeps them apart when reading.
            if (value is null)
            {
                Raw("null"u8);
                return;
            }
            Raw("\""u8);
            ReadOnlySpan<char> rest = value;
            while (rest.Length > 0)
            {
                // Copies the longest run that needs no escape in one go, then escapes the single
                // character that ended it. The escaped characters are never surrogates, so a
                // surrogate pair is not split between two runs.
                int at = rest.IndexOfAny(NeedsEscape);
                if (at < 0)
                {
                    Text(rest);
                    break;
                }
                Text(rest[..at]);
                Escape(rest[at]);
                rest = rest[(at + 1)..];
            }
            Raw("\""u8);
        }

        private void Escape(char c)
        {
            switch (c)
            {
                case '"': Raw("\\\""u8); break;
                case '\\': Raw("\\\\"u8); break;
                case '\b': Raw("\\b"u8); break;
                case '\f': Raw("\\f"u8); break;
                case '\n': Raw("\\n"u8); break;
                case '\r': Raw("\\r"u8); break;
                case '\t': Raw("\\t"u8); break;
                default:
                    var span = Take(6);
                    "\\u00"u8.CopyTo(span);
                    span[4] = HexDigit(c >> 4);
                    span[5] = HexDigit(c & 0xF);
                    break;
            }
        }

        private static byte HexDigit(int nibble) => (byte)(nibble < 10 ? '0' + nibble : 'A' + nibble - 10);
    }

    // ---- reading ------------------------------------------------------------------------------

    private static SaveFile ReadRecord(ReadOnlySpan<byte> utf8)
    {
        var reader = new Utf8JsonReader(utf8, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 64 });
        var r = new SaveFile();
        Next(ref reader, JsonTokenType.StartObject);
        r.LastPlayerDeviceID = ReadString(ref reader, "LastPlayerDeviceID");
        r.SaveDate = ReadString(ref reader, "SaveDate");
        r.TotalLevelsBeaten = ReadInt(ref reader, "TotalLevelsBeaten");
        r.PlayTime = ReadInt(ref reader, "PlayTime");
        r.TotalWands = ReadInt(ref reader, "TotalWands");
        r.TotalBuckets = ReadInt(ref reader, "TotalBuckets");
        r.TotalBombs = ReadInt(ref reader, "TotalBombs");
        r.TotalSoftCurrency = ReadInt(ref reader, "TotalSoftCurrency");
        r.TotalHardCurrency = ReadInt(ref reader, "TotalHardCurrency");
        ReadMap(ref reader, "Objects", r.Objects, static (ref Utf8JsonReader rd) =>
        {
            // Leaves the reader on the value's last token, so the closing brace of a nested object
            // is already consumed and ReadMap doesn't take it for the end of the map.
            using var doc = JsonDocument.ParseValue(ref rd);
            return doc.RootElement.GetRawText();
        });
        ReadMap(ref reader, "Ints", r.Ints, static (ref Utf8JsonReader rd) => rd.TokenType == JsonTokenType.Number ? rd.GetInt32() : throw Bad("an int"));
        ReadMap(ref reader, "Floats", r.Floats, static (ref Utf8JsonReader rd) => rd.TokenType == JsonTokenType.Number ? rd.GetSingle() : throw Bad("a number"));
        ReadMap(ref reader, "Doubles", r.Doubles, static (ref Utf8JsonReader rd) => rd.TokenType == JsonTokenType.Number ? rd.GetDouble() : throw Bad("a number"));
        ReadMap(ref reader, "Strings", r.Strings, StringValue);
        ReadMap(ref reader, "Bools", r.Bools, static (ref Utf8JsonReader rd) => rd.TokenType switch
        {
            JsonTokenType.True => true,
            JsonTokenType.False => false,
            _ => throw Bad("true or false"),
        });
        ReadMap(ref reader, "Dates", r.Dates, StringValue);
        r.Checksum = ReadString(ref reader, "Checksum");
        r.GameServicesUserID = ReadString(ref reader, "GameServicesUserID");
        r.GameServicesUserName = ReadString(ref reader, "GameServicesUserName");
        r.isDeleted = ReadInt(ref reader, "isDeleted");
        Next(ref reader, JsonTokenType.EndObject);
        // Trailing blanks pass this check, since the reader finds no further token, and are caught
        // later by the byte comparison.
        if (reader.Read()) throw Bad("the end of the text");
        return r;
    }

    /// <summary>
    /// The reader is a ref struct that moves as it reads, so it has to be passed by reference; a
    /// Func delegate can't declare that.
    /// </summary>
    private delegate T ValueReader<T>(ref Utf8JsonReader reader);

    private static string? StringValue(ref Utf8JsonReader rd) => rd.TokenType switch
    {
        JsonTokenType.String => rd.GetString(),
        JsonTokenType.Null => null,
        _ => throw Bad("a string"),
    };

    private static void Next(ref Utf8JsonReader reader, JsonTokenType expected)
    {
        if (!reader.Read() || reader.TokenType != expected) throw Bad(expected.ToString());
    }

    private static void Member(ref Utf8JsonReader reader, string name)
    {
        Next(ref reader, JsonTokenType.PropertyName);
        // Members can't be skipped, missing or reordered: the next name must be this one. On
        // return the reader stands on the value, where ReadString, ReadInt and ReadMap pick it up.
        if (!reader.ValueTextEquals(name)) throw Bad("member \"" + name + "\"");
        if (!reader.Read()) throw Bad("a value of " + name);
    }

    private static string? ReadString(ref Utf8JsonReader reader, string name)
    {
        Member(ref reader, name);
        return StringValue(ref reader);
    }

    private static int ReadInt(ref Utf8JsonReader reader, string name)
    {
        Member(ref reader, name);
        if (reader.TokenType != JsonTokenType.Number) throw Bad("an int for " + name);
        // Throws FormatException for a number such as 1.5 or 3000000000 that doesn't fit an int,
        // which Parse reports as a failure.
        return reader.GetInt32();
    }

    private static void ReadMap<T>(ref Utf8JsonReader reader, string name, OrderedDictionary<string, T> map, ValueReader<T> value)
    {
        Member(ref reader, name);
        if (reader.TokenType != JsonTokenType.StartObject) throw Bad("an object for " + name);
        while (true)
        {
            if (!reader.Read()) throw Bad("the end of " + name);
            if (reader.TokenType == JsonTokenType.EndObject) return;
            string key = reader.GetString()!;
            if (!reader.Read()) throw Bad("a value in " + name);
            // A repeated key fails the whole record instead of one entry silently winning.
            if (!map.TryAdd(key, value(ref reader))) throw Bad("one entry per key in " + name);
        }
    }

    private static FormatException Bad(string expected) => new("save record: expected " + expected);
}
