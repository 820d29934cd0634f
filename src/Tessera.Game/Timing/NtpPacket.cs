using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Tessera.Game.Timing;

/// <summary>Why a reply was not taken as the time.</summary>
public enum NtpRejection
{
    None,
    WrongLength,
    NotServerMode,
    Unsynchronised,
    BadStratum,
    ZeroTransmitTime,
    OriginMismatch,
}

/// <summary>Building NTP client requests and checking and decoding server replies.</summary>
public static class NtpPacket
{
    public const int NTPDataLength = 48;
    public const int offTransmitTimestamp = 40;
    public const int offOriginTimestamp = 24;
    public const byte ClientHeader = 0x1B; // leap indicator 0, version 3, mode 3 (client)

    /// <summary>The start of the NTP era: 1900-01-01 00:00 UTC.</summary>
    public static readonly DateTime Epoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A 48-byte client request whose transmit timestamp is random, so that a reply can be matched
    /// to it (the server echoes it as its origin timestamp).
    /// </summary>
    public static byte[] CreateRequest()
    {
        var data = new byte[NTPDataLength];
        data[0] = ClientHeader;
        RandomNumberGenerator.Fill(data.AsSpan(offTransmitTimestamp, 8));
        return data;
    }

    /// <summary>Checks that <paramref name="reply"/> is a sane server answer to <paramref name="request"/>.</summary>
    public static NtpRejection Check(ReadOnlySpan<byte> request, ReadOnlySpan<byte> reply)
    {
        if (reply.Length != NTPDataLength) return NtpRejection.WrongLength;
        int leap = reply[0] >> 6;
        int mode = reply[0] & 0x7;
        int stratum = reply[1];
        if (mode != 4) return NtpRejection.NotServerMode;
        if (leap == 3) return NtpRejection.Unsynchronised;
        if (stratum < 1 || stratum > 15) return NtpRejection.BadStratum;
        if (BinaryPrimitives.ReadUInt64BigEndian(reply.Slice(offTransmitTimestamp, 8)) == 0) return NtpRejection.ZeroTransmitTime;
        if (!reply.Slice(offOriginTimestamp, 8).SequenceEqual(request.Slice(offTransmitTimestamp, 8))) return NtpRejection.OriginMismatch;
        return NtpRejection.None;
    }

    /// <summary>The transmit timestamp of a reply as UTC, read as counting from 1900, to the millisecond.</summary>
    public static DateTime DecodeTransmitTime(ReadOnlySpan<byte> reply)
    {
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(offTransmitTimestamp, 4));
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(reply.Slice(offTransmitTimestamp + 4, 4));
        ulong milliseconds = seconds * 1000 + ((fraction * 1000) >> 32);
        return Epoch.AddTicks((long)milliseconds * TimeSpan.TicksPerMillisecond);
    }
}

/// <summary>The result of one exchange with a time server.</summary>
public readonly struct TimeCallback
{
    public readonly bool successful;
    public readonly DateTime utc;

    /// <summary>The monotonic clock reading (ms) when the reply arrived; −1 when not taken.</summary>
    public readonly long receivedAt;

    public TimeCallback(bool successful, DateTime utc, long receivedAt = -1)
    {
        this.successful = successful;
        this.utc = utc;
        this.receivedAt = receivedAt;
    }

    public static TimeCallback Failed(DateTime deviceUtc) => new(false, deviceUtc);
}
