/*
 * Tests SntpClient against a fake UDP time server on the loopback address. FakeTimeServer starts
 * listening in its constructor, answers one request in the manner its Reply value selects, and
 * then stops serving. The tests cover the computed time, rejected or ignored packets, time-outs,
 * delivery of a callback on an engine frame, and parsing of the server setting. As a server
 * answers just once, a second query to it gets silence.
 */
using System.Buffers.Binary;
using System.Net;
using System.Net.Sockets;
using TaigaEngine;
using Xunit;

namespace Engine.Tests.Net;

/// <summary>A one-shot time server on 127.0.0.1 that answers the first request as told.</summary>
public sealed class FakeTimeServer : IDisposable
{
    public enum Reply { Valid, Garbage, Short, WrongOriginate, Unsynchronised, Silence, OtherModeFirst, OtherPeerFirst }
    /// <summary>
    /// Port 0 lets the system pick a free port, which Port then reads back, so servers in parallel
    /// tests do not collide.
    /// </summary>
    readonly UdpClient udp = new(new IPEndPoint(IPAddress.Loopback, 0));
    public int Port => ((IPEndPoint)udp.Client.LocalEndPoint!).Port;
    public DateTime ServerUtc { get; set; } = new(2026, 3, 14, 15, 9, 26, DateTimeKind.Utc);

    /// <summary>
    /// The task is not awaited. The socket is bound by the field initializer before this runs, so a
    /// request sent early waits in its buffer.
    /// </summary>
    public FakeTimeServer(Reply reply) => _ = Serve(reply);

    async Task Serve(Reply reply)
    {
        try
        {
            var req = await udp.ReceiveAsync();
            var p = new byte[48];
            if (reply == Reply.OtherModeFirst)
            {
                // A broadcast (mode 5) echoing the request, sent before the real answer.
                var broadcast = new byte[48];
                broadcast[0] = 0x1D;
                broadcast[1] = 2;
                // Copies the request's transmit timestamp (bytes 40 to 47) into the originate
                // field (24 to 31), where an SNTP client looks for its own value. The packet
                // therefore passes that check and differs by its mode.
                req.Buffer.AsSpan(40, 8).CopyTo(broadcast.AsSpan(24));
                // Twenty years off, so a client that took the broadcast for the answer would fail
                // the date comparison in the test.
                Write(broadcast.AsSpan(32), ServerUtc.AddYears(-20));
                Write(broadcast.AsSpan(40), ServerUtc.AddYears(-20));
                await udp.SendAsync(broadcast, req.RemoteEndPoint);
            }
            if (reply == Reply.OtherPeerFirst)
            {
                // A separate socket has another source port, so the packet does not come from the
                // address the client asked.
                using var stranger = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
                await stranger.SendAsync(new byte[48], req.RemoteEndPoint);
            }
            switch (reply)
            {
                case Reply.Silence: return;
                // The fixed seed gives the same bytes on each run, so the outcome does not vary.
                case Reply.Garbage: new Random(7).NextBytes(p); break;
                // The first byte is that of a normal server reply, which leaves the length of 12
                // instead of 48 bytes as the fault to detect.
                case Reply.Short: p = new byte[12]; p[0] = 0x1C; break;
                default:
                    // 0xDC is binary 11 011 100: leap indicator 3, which means an unsynchronised
                    // clock, then version 3 and mode 4. 0x1C differs only in a leap indicator of
                    // 0.
                    p[0] = reply == Reply.Unsynchronised ? (byte)0xDC : (byte)0x1C; // LI, version 3, mode 4
                    p[1] = 2;
                    if (reply != Reply.WrongOriginate) req.Buffer.AsSpan(40, 8).CopyTo(p.AsSpan(24));
                    else p[24] = 1;
                    Write(p.AsSpan(32), ServerUtc);
                    Write(p.AsSpan(40), ServerUtc);
                    break;
            }
            await udp.SendAsync(p, req.RemoteEndPoint);
        }
        catch (ObjectDisposedException) { }
        catch (SocketException) { }
    }

    static void Write(Span<byte> d, DateTime utc)
    {
        // NTP counts seconds from 1900. The default ServerUtc gives 3,982,489,766, which still
        // fits in 32 bits. The fraction after it stays zero, so only times on a full second
        // survive exactly.
        var ticks = (utc - new DateTime(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc)).Ticks;
        BinaryPrimitives.WriteUInt32BigEndian(d, (uint)(ticks / TimeSpan.TicksPerSecond));
    }

    public void Dispose() => udp.Dispose();
}

public class SntpClientTests
{
    // Generous, so a loaded machine still gets its answers in time; only silence waits it out.
    static SntpClient ClientFor(FakeTimeServer s, double timeoutSeconds = 2) =>
        new("127.0.0.1", s.Port, TimeSpan.FromSeconds(timeoutSeconds));

    [Fact]
    public async Task ValidAnswer_GivesServerTime_CorrectedAgainstTheLocalClock()
    {
        using var server = new FakeTimeServer(FakeTimeServer.Reply.Valid);
        var client = ClientFor(server, 20);
        // The local clock is an hour behind and does not move: the answer is the server's time.
        var local = server.ServerUtc.AddHours(-1);
        // With a frozen clock the measured round trip is zero, so the result can be compared
        // exactly. The hour of difference has to come from the server's timestamps.
        client.UtcNow = () => local;
        var r = await client.GetUtcTimeAsync();
        Assert.True(r.Success, r.Error);
        Assert.Equal(server.ServerUtc, r.UtcTime);
    }

    [Theory]
    // Garbage answers nothing we asked: it is dropped like a stranger's packet.
    [InlineData(FakeTimeServer.Reply.Garbage, "did not answer")]
    [InlineData(FakeTimeServer.Reply.Short, "invalid answer")]
    [InlineData(FakeTimeServer.Reply.Unsynchronised, "invalid answer")]
    [InlineData(FakeTimeServer.Reply.Silence, "did not answer within 2 s")]
    // An answer that does not echo our request is dropped, so the request runs into its time-out.
    [InlineData(FakeTimeServer.Reply.WrongOriginate, "did not answer")]
    public async Task BadOrMissingAnswer_FailsWithAnErrorText(FakeTimeServer.Reply reply, string error)
    {
        using var server = new FakeTimeServer(reply);
        var r = await ClientFor(server).GetUtcTimeAsync();
        Assert.False(r.Success);
        Assert.Contains(error, r.Error, StringComparison.Ordinal);
        // The server has already used up its single answer, so this check meets silence for each
        // Reply value. The short time-out keeps that wait small.
        Assert.False(await ClientFor(server, 0.2).CheckConnectionAsync());
    }

    [Theory]
    [InlineData(FakeTimeServer.Reply.OtherModeFirst)]
    [InlineData(FakeTimeServer.Reply.OtherPeerFirst)]
    public async Task PacketsThatAreNotTheAnswer_AreIgnored_AndTheAnswerStillCounts(FakeTimeServer.Reply reply)
    {
        using var server = new FakeTimeServer(reply);
        var r = await ClientFor(server, 20).GetUtcTimeAsync();
        Assert.True(r.Success, r.Error);
        // The real clock runs here and adds a small shift, so only the date is compared; that is
        // enough to tell the answer from the broadcast.
        Assert.Equal(server.ServerUtc.Date, r.UtcTime.Date);
    }

    [Fact]
    public void Callback_ComesOnAFrame_AfterTheAnswer()
    {
        using var engine = new TestEngine();
        using var server = new FakeTimeServer(FakeTimeServer.Reply.Valid);
        SntpResult? got = null;
        ClientFor(server, 20).RequestUtcTime(r => got = r);
        Assert.Null(got);
        // The callback needs engine frames to be delivered, so the host is stepped until it has
        // come or the limit of 60 runs out.
        engine.Host.StepUntilReal(() => got != null, 60);
        Assert.True(got?.Success);
    }

    [Theory]
    [InlineData("pool.ntp.org", true, "pool.ntp.org", 123)]
    [InlineData("127.0.0.1:1123", true, "127.0.0.1", 1123)]
    [InlineData("time.local:0", false, "", 0)]
    [InlineData("bad host!", false, "", 0)]
    [InlineData("", false, "", 0)]
    public void ServerSetting_IsHostOrHostAndPort(string text, bool ok, string host, int port)
    {
        Assert.Equal(ok, SntpClient.TryParseAddress(text, out var h, out var p));
        // Host and port are compared for accepted texts only. Without a port in the text, 123 is
        // expected.
        if (ok) Assert.Equal((host, port), (h, p));
    }
}
