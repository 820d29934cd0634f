/*
 * Stores typed preferences in an IPreferenceStore so that neither names nor values appear in clear
 * text. A setter packs its value into a Decoded, and Write seals it with Encode and puts the
 * resulting Base64 text under the hashed name from RowKey. A getter goes through TryRead, which
 * finds the same row, uses the cached value while the stored text is unchanged, and otherwise runs
 * Decode. VerifyAll decodes the secure rows straight from the store and shares the table of
 * reported failures with TryRead, so one damaged text is announced once. Setters do not call Save
 * on the store; callers do that through Save.
 */
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;

namespace Tessera.Game.Persistence;

/// <summary>What was wrong with a secure value.</summary>
public enum PreferenceIntegrityProblem
{
    /// <summary>The value was changed outside the game, or damaged.</summary>
    Altered,
    /// <summary>The value was written by another installation (copied in).</summary>
    Foreign,
}

/// <summary>
/// A report of secure data that failed its integrity check. <see cref="Key"/> is the key name when a
/// read found the problem, null when the check of the whole store did (names are not recoverable);
/// <see cref="Count"/> is the number of stored values concerned.
/// </summary>
public readonly record struct PreferenceIntegrityReport(PreferenceIntegrityProblem Problem, string? Key, int Count);

/// <summary>The types of secure values.</summary>
public enum SecureValueKind : byte
{
    /// <summary>
    /// These numbers are written into the header of stored values and authenticated with them, so
    /// renumbering a member would make existing values read as another type or fail to decode.
    /// </summary>
    Int = 1,
    Bool = 2,
    Double = 3,
    String = 4,
    DateTime = 5,
}

/// <summary>
/// The encrypting wrapper over a preference store. Key names are replaced by a keyed hash and values
/// are sealed with AES-GCM under the installation key, bound to their key and type. A value that
/// fails authentication reads as its default and raises <see cref="IntegrityFailed"/> once.
/// </summary>
public sealed class SecurePreferences
{
    /// <summary>Stored keys of secure values start with this; plain keys never do.</summary>
    public const string RowPrefix = "#";

    /// <summary>
    /// Decode rejects any other first byte as Altered, so raising this number makes values already
    /// stored unreadable unless Decode also learns the old layout.
    /// </summary>
    private const byte FormatVersion = 1;
    private const int IdLength = 8;
    /// <summary>
    /// Version byte, installation id and kind byte: 1 + 8 + 1 = 10 bytes, stored unencrypted but
    /// covered by the authentication tag.
    /// </summary>
    private const int HeaderLength = 1 + IdLength + 1;
    private const int NonceLength = 12;
    private const int TagLength = 16;
    /// <summary>
    /// A multiple of three, so the Base64 form has no padding: 18 bytes give 24 characters, and a
    /// row key is 25 with its prefix.
    /// </summary>
    private const int NameHashLength = 18;

    private readonly IPreferenceStore store;
    private readonly AesGcm aes;
    private readonly byte[] nameKey;
    private readonly byte[] installationId;
    /// <summary>
    /// Maps names to row keys to save repeated hashing. Entries stay valid after a delete because
    /// the hash depends only on the name and the key.
    /// </summary>
    private readonly Dictionary<string, string> rowKeys = new(StringComparer.Ordinal);
    /// <summary>
    /// Keyed by plain name. Raw is the stored text the value was decoded from, and an entry counts
    /// only while the store still returns that same text.
    /// </summary>
    private readonly Dictionary<string, (string Raw, Decoded Value)> cache = new(StringComparer.Ordinal);
    /// <summary>
    /// Maps a row key to the failing text last reported for it. The same text stays quiet
    /// afterwards, while a different failing text in that row is reported again.
    /// </summary>
    private readonly Dictionary<string, string> reported = new(StringComparer.Ordinal);

    /// <summary>Raised for secure data that was altered or copied from another installation.</summary>
    public event Action<PreferenceIntegrityReport>? IntegrityFailed;

    public IPreferenceStore Store => store;

    public SecurePreferences(IPreferenceStore store, ReadOnlySpan<byte> installationKey)
    {
        if (installationKey.Length != InstallationKey.Length)
            throw new ArgumentException($"installation key must be {InstallationKey.Length} bytes", nameof(installationKey));
        this.store = store;
        byte[] master = installationKey.ToArray();
        // Each derived key has its own info label, which keeps the value key, name key and id
        // independent. Derivation is deterministic, so the same installation key reopens existing
        // data; changing a label would orphan it.
        aes = new AesGcm(HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "tessera prefs values"u8.ToArray()), TagLength);
        nameKey = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, 32, info: "tessera prefs names"u8.ToArray());
        installationId = HKDF.DeriveKey(HashAlgorithmName.SHA256, master, IdLength, info: "tessera installation id"u8.ToArray());
        // Clears only the local copy made above; the caller's span is left as it was.
        CryptographicOperations.ZeroMemory(master);
    }

    public int GetInt(string name, int defaultValue = 0) =>
        TryRead(name, SecureValueKind.Int, out var v) ? (int)v.Integer : defaultValue;

    public bool GetBool(string name, bool defaultValue = false) =>
        TryRead(name, SecureValueKind.Bool, out var v) ? v.Integer != 0 : defaultValue;

    public double GetDouble(string name, double defaultValue = 0.0) =>
        TryRead(name, SecureValueKind.Double, out var v) ? v.Real : defaultValue;

    public string GetString(string name, string defaultValue = "") =>
        TryRead(name, SecureValueKind.String, out var v) ? v.Text ?? "" : defaultValue;

    /// <summary>
    /// Ticks travel in Integer and the DateTimeKind in Real, so a UTC time has Real = 1 and comes
    /// back as UTC.
    /// </summary>
    public DateTime GetDateTime(string name, DateTime defaultValue) =>
        TryRead(name, SecureValueKind.DateTime, out var v) ? new DateTime(v.Integer, (DateTimeKind)(int)v.Real) : defaultValue;

    public void SetInt(string name, int value) => Write(name, new Decoded(SecureValueKind.Int, value, 0, null));
    public void SetBool(string name, bool value) => Write(name, new Decoded(SecureValueKind.Bool, value ? 1 : 0, 0, null));
    public void SetDouble(string name, double value) => Write(name, new Decoded(SecureValueKind.Double, 0, value, null));
    public void SetString(string name, string value) => Write(name, new Decoded(SecureValueKind.String, 0, 0, value ?? ""));
    public void SetDateTime(string name, DateTime value) =>
        Write(name, new Decoded(SecureValueKind.DateTime, value.Ticks, (int)value.Kind, null));

    /// <summary>True when a value of any type that passes the integrity check is stored under the name.</summary>
    public bool HasKey(string name) => TryRead(name, null, out _);

    /// <summary>
    /// Removing a row needs no decryption, so it also works for a value that fails the check. A
    /// null name is ignored.
    /// </summary>
    public void DeleteKey(string name)
    {
        if (name is null) return;
        store.DeleteKey(RowKey(name));
        cache.Remove(name);
    }

    public void Save() => store.Save();

    /// <summary>
    /// Checks every secure value in the store and reports those that were altered or written by
    /// another installation and not reported yet (one report per kind of problem). Returns how
    /// many values fail the check.
    /// </summary>
    public int VerifyAll()
    {
        int failed = 0, altered = 0, foreign = 0;
        // Takes a snapshot of the matching keys first, so the loop does not run over a live view
        // of the store. Plain keys are skipped by the prefix.
        foreach (string rowKey in store.Keys.Where(k => k.StartsWith(RowPrefix, StringComparison.Ordinal)).ToArray())
        {
            string raw = store.GetString(rowKey, "");
            var problem = Decode(rowKey, raw, out _);
            if (problem is null) continue;
            // Counted before the test for earlier reports, so the result covers old failures too.
            // With three altered values, one of them already reported, the method returns 3 and
            // the report's Count is 2.
            failed++;
            if (reported.TryGetValue(rowKey, out var seen) && seen == raw) continue;
            reported[rowKey] = raw;
            if (problem == PreferenceIntegrityProblem.Foreign) foreign++; else altered++;
        }
        if (altered > 0) Report(new PreferenceIntegrityReport(PreferenceIntegrityProblem.Altered, null, altered));
        if (foreign > 0) Report(new PreferenceIntegrityReport(PreferenceIntegrityProblem.Foreign, null, foreign));
        return failed;
    }

    private void Report(PreferenceIntegrityReport report)
    {
        DLog.LogWarning(report.Key is null
            ? $"Secure preferences: {report.Count} stored value(s) failed the integrity check ({report.Problem}); they read as defaults"
            : $"Secure preference \"{report.Key}\" failed the integrity check ({report.Problem}); it reads as its default");
        IntegrityFailed?.Invoke(report);
    }

    /// <summary>
    /// Returns false for a null name, a missing row, a failed check or a value of another type. A
    /// type mismatch raises no report, since the data itself is intact; a null kind accepts any
    /// type.
    /// </summary>
    private bool TryRead(string name, SecureValueKind? kind, out Decoded value)
    {
        value = default;
        if (name is null) return false;
        string rowKey = RowKey(name);
        if (!store.HasKey(rowKey)) return false;
        string raw = store.GetString(rowKey, "");

        // Comparing the text catches a row changed directly in the store, which is then decoded
        // afresh.
        if (cache.TryGetValue(name, out var hit) && (ReferenceEquals(hit.Raw, raw) || hit.Raw == raw))
        {
            value = hit.Value;
        }
        else
        {
            var problem = Decode(rowKey, raw, out value);
            if (problem is { } p)
            {
                cache.Remove(name);
                if (!(reported.TryGetValue(rowKey, out var seen) && seen == raw))
                {
                    // Recorded before the event is raised, so a handler that reads the same name
                    // again gets the default instead of triggering another report.
                    reported[rowKey] = raw;
                    Report(new PreferenceIntegrityReport(p, name, 1));
                }
                return false;
            }
            cache[name] = (raw, value);
        }
        return kind is null || value.Kind == kind;
    }

    private void Write(string name, Decoded value)
    {
        if (name is null)
        {
            DLog.LogError("Secure preference write with no key ignored");
            return;
        }
        string rowKey = RowKey(name);
        string raw = Encode(rowKey, value);
        // The store is updated before the cache, so if SetString throws, the cache does not hold a
        // value that was never stored.
        store.SetString(rowKey, raw);
        cache[name] = (raw, value);
    }

    private string RowKey(string name)
    {
        if (rowKeys.TryGetValue(name, out var known)) return known;
        Span<byte> hash = stackalloc byte[32];
        HMACSHA256.HashData(nameKey, Encoding.UTF8.GetBytes(name), hash);
        // Swaps the two Base64 characters '+' and '/' for '-' and '_'. The row key is also part of
        // the authenticated data, so changing its form would both lose rows and break their tags.
        string rowKey = RowPrefix + Convert.ToBase64String(hash[..NameHashLength]).Replace('+', '-').Replace('/', '_');
        rowKeys[name] = rowKey;
        return rowKey;
    }

    /// <summary>
    /// Builds header, nonce, ciphertext and tag in one array. An int takes 10 + 12 + 4 + 16 = 42
    /// bytes, which is 56 Base64 characters.
    /// </summary>
    private string Encode(string rowKey, Decoded value)
    {
        byte[] plain;
        switch (value.Kind)
        {
            case SecureValueKind.Int:
                plain = new byte[4];
                BinaryPrimitives.WriteInt32LittleEndian(plain, (int)value.Integer);
                break;
            case SecureValueKind.Bool:
                plain = [(byte)value.Integer];
                break;
            case SecureValueKind.Double:
                plain = new byte[8];
                // Stores the raw bit pattern, so the double comes back exactly, with no text
                // rounding.
                BinaryPrimitives.WriteInt64LittleEndian(plain, BitConverter.DoubleToInt64Bits(value.Real));
                break;
            case SecureValueKind.String:
                plain = Encoding.UTF8.GetBytes(value.Text ?? "");
                break;
            default:
                plain = new byte[9];
                BinaryPrimitives.WriteInt64LittleEndian(plain, value.Integer);
                plain[8] = (byte)(int)value.Real;
                break;
        }

        byte[] blob = new byte[HeaderLength + NonceLength + plain.Length + TagLength];
        blob[0] = FormatVersion;
        installationId.CopyTo(blob, 1);
        blob[1 + IdLength] = (byte)value.Kind;
        var nonce = blob.AsSpan(HeaderLength, NonceLength);
        // AES-GCM must not reuse a nonce under one key, so every write draws a new one. Writing an
        // equal value twice therefore gives different stored text.
        RandomNumberGenerator.Fill(nonce);
        // The header must be complete by now, because AssociatedData copies it out of the blob.
        aes.Encrypt(nonce, plain, blob.AsSpan(HeaderLength + NonceLength, plain.Length),
            blob.AsSpan(HeaderLength + NonceLength + plain.Length, TagLength), AssociatedData(blob, rowKey));
        return Convert.ToBase64String(blob);
    }

    /// <summary>
    /// Returns null on success and otherwise the problem, with value left at its default. It
    /// neither reports nor caches; the callers do that.
    /// </summary>
    private PreferenceIntegrityProblem? Decode(string rowKey, string raw, out Decoded value)
    {
        value = default;
        // Base64 decodes to fewer bytes than it has characters, so this buffer is large enough and
        // false means malformed text.
        byte[] blob = new byte[raw.Length];
        if (!Convert.TryFromBase64String(raw, blob, out int length)) return PreferenceIntegrityProblem.Altered;
        // The shortest valid blob is 10 + 12 + 16 = 38 bytes, an empty string value. The check
        // also keeps the slices below in range, and empty text fails here with length 0.
        if (length < HeaderLength + NonceLength + TagLength || blob[0] != FormatVersion) return PreferenceIntegrityProblem.Altered;
        var span = blob.AsSpan(0, length);
        // A differing id does not reject the value by itself; it only selects which problem is
        // named when authentication fails.
        bool foreign = !span.Slice(1, IdLength).SequenceEqual(installationId);

        int plainLength = length - HeaderLength - NonceLength - TagLength;
        byte[] plain = new byte[plainLength];
        try
        {
            aes.Decrypt(span.Slice(HeaderLength, NonceLength), span.Slice(HeaderLength + NonceLength, plainLength),
                span.Slice(HeaderLength + NonceLength + plainLength, TagLength), plain, AssociatedData(span, rowKey));
        }
        catch (AuthenticationTagMismatchException)
        {
            return foreign ? PreferenceIntegrityProblem.Foreign : PreferenceIntegrityProblem.Altered;
        }

        var kind = (SecureValueKind)span[1 + IdLength];
        // The kind must agree with the payload length, so a pair such as Int with 8 bytes gives
        // null and is treated as Altered. Strings may have any length, including zero.
        Decoded? decoded = (kind, plainLength) switch
        {
            (SecureValueKind.Int, 4) => new Decoded(kind, BinaryPrimitives.ReadInt32LittleEndian(plain), 0, null),
            (SecureValueKind.Bool, 1) => new Decoded(kind, plain[0] != 0 ? 1 : 0, 0, null),
            (SecureValueKind.Double, 8) => new Decoded(kind, 0, BitConverter.Int64BitsToDouble(BinaryPrimitives.ReadInt64LittleEndian(plain)), null),
            (SecureValueKind.String, _) => new Decoded(kind, 0, 0, Encoding.UTF8.GetString(plain)),
            (SecureValueKind.DateTime, 9) => DecodeDate(plain),
            _ => null,
        };
        if (decoded is null) return PreferenceIntegrityProblem.Altered;
        value = decoded.Value;
        return null;
    }

    private static Decoded? DecodeDate(byte[] plain)
    {
        long ticks = BinaryPrimitives.ReadInt64LittleEndian(plain);
        // The DateTime constructor throws for ticks or a kind outside these ranges, so they are
        // refused here, before GetDateTime builds the value. Kinds 0 to 2 pass.
        if (ticks < DateTime.MinValue.Ticks || ticks > DateTime.MaxValue.Ticks || plain[8] > (byte)DateTimeKind.Local) return null;
        return new Decoded(SecureValueKind.DateTime, ticks, plain[8], null);
    }

    /// <summary>
    /// Binds the ciphertext to its header and row. A sealed value copied to another row, or given
    /// another kind byte, fails authentication. Encode and Decode must build these bytes
    /// identically.
    /// </summary>
    private static byte[] AssociatedData(ReadOnlySpan<byte> blob, string rowKey)
    {
        byte[] name = Encoding.UTF8.GetBytes(rowKey);
        byte[] ad = new byte[HeaderLength + name.Length];
        blob[..HeaderLength].CopyTo(ad);
        name.CopyTo(ad, HeaderLength);
        return ad;
    }

    /// <summary>
    /// One shape for the five types: Integer holds an int, a bool as 0 or 1, or ticks; Real holds a
    /// double or a DateTimeKind; Text is set only for strings.
    /// </summary>
    private readonly record struct Decoded(SecureValueKind Kind, long Integer, double Real, string? Text);
}
