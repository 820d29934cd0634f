/*
 * Pins down the 48-byte NTP packet: how a transmit time is decoded, what a request contains and
 * which replies Check accepts. The rejection cases start from a sane reply built by
 * CraftedNtpServer, and Spoil then breaks one thing in it, so the expected NtpRejection has a
 * single cause. Bytes 40 to 47 hold the transmit time, and bytes 24 to 31 echo the request's
 * stamp.
 */
using System.Buffers.Binary;
using Tessera.Game.Timing;

namespace Tessera.Game.Tests.Time;

public class NtpPacketTests
{
    [Fact]
    public void TransmitTimestampDecodesToTheMillisecond()
    {
        var reply = new byte[48];
        // Seconds count from 1900: 45,411 days of 86,400 seconds plus 43,200 give noon on 1 May
        // 2024.
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(40), 3_923_553_600);
        // The fraction is in units of 1/2^32 second, so 2^30 is a quarter second, or 250 ms.
        BinaryPrimitives.WriteUInt32BigEndian(reply.AsSpan(44), 1_073_741_824);
        var utc = NtpPacket.DecodeTransmitTime(reply);
        Assert.Equal(new DateTime(2024, 5, 1, 12, 0, 0, 250, DateTimeKind.Utc), utc);
        Assert.Equal(DateTimeKind.Utc, utc.Kind);
    }

    [Fact]
    public void RequestsAreClientPacketsWithUnpredictableTransmitStamps()
    {
        var a = NtpPacket.CreateRequest();
        var b = NtpPacket.CreateRequest();
        Assert.Equal(48, a.Length);
        // 0x1B is leap 0, version 3, mode 3 (client).
        Assert.Equal(0x1B, a[0]);
        Assert.All(a.AsSpan(1, 39).ToArray(), x => Assert.Equal(0, x));
        // The server echoes this stamp, and a stamp that differs per request is what lets Check
        // tell replies apart.
        Assert.False(a.AsSpan(40, 8).SequenceEqual(b.AsSpan(40, 8)));
    }

    public static TheoryData<string, NtpRejection> Replies => new()
    {
        { "sane", NtpRejection.None },
        { "52 bytes", NtpRejection.WrongLength },
        { "47 bytes", NtpRejection.WrongLength },
        { "mode 3 (a client)", NtpRejection.NotServerMode },
        { "mode 5 (broadcast)", NtpRejection.NotServerMode },
        { "leap 3 (unsynchronised)", NtpRejection.Unsynchronised },
        { "stratum 0 (kiss of death)", NtpRejection.BadStratum },
        { "stratum 16", NtpRejection.BadStratum },
        { "zero transmit time", NtpRejection.ZeroTransmitTime },
        { "origin of another request", NtpRejection.OriginMismatch },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void OnlyASaneAnswerToOurRequestPasses(string flaw, NtpRejection expected)
    {
        var request = NtpPacket.CreateRequest();
        var reply = CraftedNtpServer.Reply(request, CraftedNtpServer.DefaultTime);
        reply = Spoil(flaw, request, reply);
        Assert.Equal(expected, NtpPacket.Check(request, reply));
    }

    [Fact]
    public void LeapSecondWarningsAndStratumBoundsAreStillAnswers()
    {
        var request = NtpPacket.CreateRequest();
        // 0x64 and 0xA4 are leap 1 and leap 2 with version 4 and mode 4; 1 and 15 are the lowest
        // and highest stratum accepted.
        foreach (var (header, stratum) in new[] { ((byte)0x64, (byte)1), ((byte)0xA4, (byte)15) })
            Assert.Equal(NtpRejection.None, NtpPacket.Check(request, CraftedNtpServer.Reply(request, CraftedNtpServer.DefaultTime, header, stratum)));
    }

    /// <summary>Breaks one rule of a sane reply.</summary>
    internal static byte[] Spoil(string flaw, byte[] request, byte[] reply)
    {
        switch (flaw)
        {
            case "sane": break;
            // Resize makes a new array, so callers must use the returned one; the other cases
            // change the reply in place.
            case "52 bytes": Array.Resize(ref reply, 52); break;
            case "47 bytes": Array.Resize(ref reply, 47); break;
            case "mode 3 (a client)": reply[0] = 0x23; break;
            case "mode 5 (broadcast)": reply[0] = 0x25; break;
            // 0xE4 sets both leap bits and keeps version 4 and mode 4, so the leap value is the
            // only flaw.
            case "leap 3 (unsynchronised)": reply[0] = 0xE4; break;
            case "stratum 0 (kiss of death)": reply[1] = 0; break;
            case "stratum 16": reply[1] = 16; break;
            case "zero transmit time": Array.Clear(reply, 40, 8); break;
            case "origin of another request": reply[24] ^= 0xFF; break;
            default: throw new ArgumentException(flaw);
        }
        return reply;
    }
}
