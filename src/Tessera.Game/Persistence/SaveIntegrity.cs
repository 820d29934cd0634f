namespace Tessera.Game.Persistence;

/// <summary>
/// The record's checksum: MD5 of its text form with an empty checksum, as 32 upper-case hex digits.
/// It recognises damage and careless edits; it is not a signature.
/// </summary>
public static class SaveIntegrity
{
    /// <summary>The checksum of <paramref name="data"/>; its own <see cref="SaveFile.Checksum"/> is left as it was.</summary>
    public static string CalculateChecksum(SaveFile data) => ToHexString(SaveFileText.UnsealedDigest(data));

    /// <summary>False when there is no record or its checksum is empty; else whether it matches, letter case included.</summary>
    public static bool IsValid(SaveFile? data) =>
        data is not null && !string.IsNullOrEmpty(data.Checksum) && string.Equals(data.Checksum, CalculateChecksum(data), StringComparison.Ordinal);

    /// <summary>Two upper-case hex digits per byte, high nibble first.</summary>
    public static string ToHexString(byte[] bytes) => Convert.ToHexString(bytes);
}
