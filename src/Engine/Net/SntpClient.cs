using System.Buffers.Binary;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace TaigaEngine;

/// <summary>The answer to a time request: the UTC time on success, otherwise a text for the player.</summary>
public readonly record struct SntpResult(bool Success, string Error, DateTime UtcTime)
{
    public static SntpResult Ok(DateTime utc) => new(true, "", utc);
    public static SntpResult Fail(string error) => new(false, error, default);
}

/// <summary>
/// Asks a network time server for the current UTC time with one SNTP exchange over UDP. The server address
/// ("time.server", host or host:port) and the time-out ("time.timeoutSeconds") are settings.
/// </summary>
public sealed class SntpClient
{
    public const int DefaultPort = 123;
    const int PacketSize = 48;
    static readonly DateTime NtpEpoch = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);

    public string Host { get; }
    public int Port { get; }
    public TimeSpan Timeout { get; }
    /// <summary>The local clock the answer is corrected against (tests fix it).</summary>
    public Func<DateTime> UtcNow { get; set; } = () => DateTime.UtcNow;

    public SntpClient(string host, int port = DefaultPort, TimeSpan? timeout = null)
    {
        if (string.IsNullOrWhiteSpace(host)) throw new ArgumentException("a time server host is needed", nameof(host));
        if (port is < 1 or > 65535) throw new ArgumentOutOfRangeException(nameof(port));
        Host = host;
        Port = port;
        Timeout = timeout ?? TimeSpan.FromSeconds(3);
    }

    /// <summary>The client for the configured server; a malformed address falls back to the default (logged).</summary>
    public static SntpClient FromSettings()
    {
        const string fallback = "pool.ntp.org";
        var address = Settings.GetString("time.server", fallback);
        var seconds = Settings.GetFloat("time.timeoutSeconds", 3f);
        if (!(seconds > 0 && seconds <= 60))
        {
            Log.Warning("Setting time.timeoutSeconds {0} is out of range (0-60]; 3 s is used", seconds);
            seconds = 3f;
        }
        if (!TryParseAddress(address, out var host, out var port))
        {
            Log.Warning("Setting time.server '{0}' is not host or host:port; {1} is used", address, fallback);
            host = fallback;
            port = DefaultPort;
        }
        return new SntpClient(host, port, TimeSpan.FromSeconds(seconds));
    }

    public static bool TryParseAddress(string address, out string host, out int port)
    {
        host = address.Trim();
        port = DefaultPort;
        int colon = host.LastIndexOf(':');
        if (colon > 0 && host.IndexOf(':') == colon)
        {
            if (!int.TryParse(host[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out port) || port is < 1 or > 65535)
                return false;
            host = host[..colon];
        }
        return host.Length > 0 && Uri.CheckHostName(host) != UriHostNameType.Unknown;
    }

    /// <summary>One request; failures come back as a result with an error text (only the caller's cancel throws).</summary>
    public async Task<SntpResult> GetUtcTimeAsync(CancellationToken cancel = default)
    {
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        timeout.CancelAfter(Timeout);
        try
        {
            var addresses = await Dns.GetHostAddressesAsync(Host, timeout.Token).ConfigureAwait(false);
            var target = addresses.FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork) ?? addresses.FirstOrDefault();
            if (target == null) return SntpResult.Fail($"Time server {Host} has no address");
            using var udp = new UdpClient(target.AddressFamily);
            // Connecting makes the socket drop datagrams from any other peer.
            udp.Connect(new IPEndPoint(target, Port));
            var sent = UtcNow();
            var request = BuildRequest(sent);
            await udp.SendAsync(request, timeout.Token).ConfigureAwait(false);
            while (true)
            {
                var reply = await udp.ReceiveAsync(timeout.Token).ConfigureAwait(false);
                var received = UtcNow();
                var result = ReadReply(reply.Buffer, request, received);
                // A datagram that is not the answer to this request is ignored; the time-out still applies.
                if (result.Success || result.Error != NotOurs) return result;
            }
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            return SntpResult.Fail(string.Format(CultureInfo.InvariantCulture, "Time server {0} did not answer within {1:0.#} s", Host, Timeout.TotalSeconds));
        }
        catch (SocketException e)
        {
            return SntpResult.Fail($"Cannot reach time server {Host}: {e.Message}");
        }
    }

    /// <summary>Whether the time server answers at all.</summary>
    public async Task<bool> CheckConnectionAsync(CancellationToken cancel = default) =>
        (await GetUtcTimeAsync(cancel).ConfigureAwait(false)).Success;

    /// <summary>Runs a request and calls back on the main thread, at the start of the frame after the answer.</summary>
    public void RequestUtcTime(Action<SntpResult> callback) => DeliverOnMainThread(GetUtcTimeAsync(), callback);

    public void RequestConnection(Action<bool> callback) => DeliverOnMainThread(CheckConnectionAsync(), callback);

    static void DeliverOnMainThread<T>(Task<T> task, Action<T> callback)
    {
        var runtime = Runtime.Current;
        void Poll()
        {
            if (!task.IsCompleted) return;
            runtime.BeforeFrame -= Poll;
            callback(task.Result);
        }
        runtime.BeforeFrame += Poll;
    }

    const string NotOurs = "not an answer to this request";
    internal const string InvalidAnswer = "Time server sent an invalid answer";

    /// <summary>A client request (version 3, mode 3) whose transmit time the server must echo back.</summary>
    public static byte[] BuildRequest(DateTime sentUtc)
    {
        var p = new byte[PacketSize];
        p[0] = 0x1B;
        WriteTimestamp(p.AsSpan(40), sentUtc);
        return p;
    }

    /// <summary>Checks and reads a server's answer; the time is corrected for half the round trip.</summary>
    public static SntpResult ReadReply(ReadOnlySpan<byte> reply, ReadOnlySpan<byte> request, DateTime receivedUtc)
    {
        if (reply.Length < PacketSize) return SntpResult.Fail(InvalidAnswer);
        int leap = reply[0] >> 6, version = (reply[0] >> 3) & 7, mode = reply[0] & 7;
        // Only a server's answer (mode 4) answers us: a broadcast or a peer's packet is not for this request.
        if (mode != 4) return SntpResult.Fail(NotOurs);
        // The originate time must be our transmit time, or this is someone else's (or a forged) answer.
        if (!reply.Slice(24, 8).SequenceEqual(request.Slice(40, 8))) return SntpResult.Fail(NotOurs);
        int stratum = reply[1];
        if (version is < 1 or > 4 || leap == 3 || stratum is 0 or > 15) return SntpResult.Fail(InvalidAnswer);
        var t1 = ReadTimestamp(request.Slice(40));
        var t2 = ReadTimestamp(reply.Slice(32));
        var t3 = ReadTimestamp(reply.Slice(40));
        if (t2 == null || t3 == null || t1 == null) return SntpResult.Fail(InvalidAnswer);
        var offset = ((t2.Value - t1.Value) + (t3.Value - receivedUtc)) / 2;
        return SntpResult.Ok(receivedUtc + offset);
    }

    static void WriteTimestamp(Span<byte> dest, DateTime utc)
    {
        var ticks = (utc - NtpEpoch).Ticks;
        ulong seconds = (ulong)(ticks / TimeSpan.TicksPerSecond);
        ulong fraction = (ulong)(ticks % TimeSpan.TicksPerSecond) * 0x1_0000_0000UL / TimeSpan.TicksPerSecond;
        BinaryPrimitives.WriteUInt32BigEndian(dest, (uint)seconds);
        BinaryPrimitives.WriteUInt32BigEndian(dest[4..], (uint)fraction);
    }

    static DateTime? ReadTimestamp(ReadOnlySpan<byte> src)
    {
        uint seconds = BinaryPrimitives.ReadUInt32BigEndian(src);
        uint fraction = BinaryPrimitives.ReadUInt32BigEndian(src[4..]);
        if (seconds == 0 && fraction == 0) return null;
        // Era 1 starts in 2036: a small seconds count means the wrapped counter, not 1900.
        long era = seconds < 0x8000_0000u ? 1L << 32 : 0;
        long ticks = (era + seconds) * TimeSpan.TicksPerSecond + (long)((ulong)fraction * TimeSpan.TicksPerSecond >> 32);
        return NtpEpoch.AddTicks(ticks);
    }
}
