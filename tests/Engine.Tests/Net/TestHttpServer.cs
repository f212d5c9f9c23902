using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Engine.Tests;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that writes raw responses, so tests can send what a real server
/// never would: a body shorter than its length, no length at all, a body that stops halfway.
/// </summary>
public sealed class TestHttpServer : IDisposable
{
    readonly TcpListener listener;
    /// <summary>
    /// Concurrent because tests add routes on their own thread while connection tasks look them up.
    /// Mapping a path again replaces its handler.
    /// </summary>
    readonly ConcurrentDictionary<string, Func<Stream, System.Threading.Tasks.Task>> routes = new();
    readonly CancellationTokenSource stop = new();

    public int Port { get; }
    public string BaseUrl => $"http://127.0.0.1:{Port}";
    public string Url(string path) => BaseUrl + path;
    public ConcurrentQueue<string> Requests { get; } = new();

    public TestHttpServer()
    {
        listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        Port = ((IPEndPoint)listener.LocalEndpoint).Port;
        _ = System.Threading.Tasks.Task.Run(AcceptLoop);
    }

    public void Map(string path, Func<Stream, System.Threading.Tasks.Task> handler) => routes[path] = handler;

    /// <summary>Serves bytes; announcedLength null sends the true length, -1 none (the end is the closed connection).</summary>
    public void MapBytes(string path, byte[] body, long? announcedLength = null, int status = 200, int sendBytes = -1) =>
        Map(path, async s =>
        {
            // The announced and the sent length are independent: a body of 4000 with sendBytes
            // 1500 promises 4000 and closes after 1500.
            var len = announcedLength ?? body.Length;
            await WriteHead(s, status, len);
            await s.WriteAsync(body.AsMemory(0, sendBytes < 0 ? body.Length : sendBytes));
        });

    /// <summary>Answers with a redirect to <paramref name="location"/> (sent as it stands, malformed or not).</summary>
    public void MapRedirect(string path, string location, int status = 302) =>
        Map(path, async s => await s.WriteAsync(Encoding.ASCII.GetBytes(
            $"HTTP/1.1 {status} Found\r\nLocation: {location}\r\nContent-Length: 0\r\nConnection: close\r\n\r\n")));

    /// <summary>Sends the first half, then waits for the gate before the rest (or until the client leaves).</summary>
    public void MapStalling(string path, byte[] body, System.Threading.Tasks.Task gate) =>
        Map(path, async s =>
        {
            await WriteHead(s, 200, body.Length);
            await s.WriteAsync(body.AsMemory(0, body.Length / 2));
            await s.FlushAsync();
            // Half of the body has been flushed by now, so the client has data in hand while it
            // waits. If it leaves meanwhile, the write below may fail, and Serve swallows the
            // resulting IOException.
            await gate;
            await s.WriteAsync(body.AsMemory(body.Length / 2));
        });

    /// <summary>
    /// Keeps a transfer alive without ever finishing it: one byte every <paramref name="every"/>, well inside any idle
    /// window, until the client leaves; the length is announced (and never reached) or not.
    /// </summary>
    public void MapTrickle(string path, long announcedLength, TimeSpan every) =>
        Map(path, async s =>
        {
            await WriteHead(s, 200, announcedLength);
            await s.FlushAsync();
            for (long sent = 0; announcedLength < 0 || sent < announcedLength - 1; sent++)
            {
                await s.WriteAsync(new byte[] { 42 });
                await s.FlushAsync();
                await System.Threading.Tasks.Task.Delay(every);
            }
        });

    public static async System.Threading.Tasks.Task WriteHead(Stream s, int status, long length)
    {
        var head = new StringBuilder();
        head.Append("HTTP/1.1 ").Append(status).Append(' ').Append(status == 200 ? "OK" : status == 404 ? "Not Found" : "Internal Server Error").Append("\r\n");
        // A negative length drops the header, and the client must then read until the connection
        // closes.
        if (length >= 0) head.Append("Content-Length: ").Append(length).Append("\r\n");
        head.Append("Content-Type: application/octet-stream\r\nConnection: close\r\n\r\n");
        await s.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
    }

    async System.Threading.Tasks.Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient c;
            // Cancelling the token or stopping the listener makes the accept throw, which is the
            // normal way out of the loop.
            try { c = await listener.AcceptTcpClientAsync(stop.Token); }
            catch (Exception) { return; }
            // Not awaited, so a stalled route does not keep other connections from being accepted.
            _ = System.Threading.Tasks.Task.Run(() => Serve(c));
        }
    }

    async System.Threading.Tasks.Task Serve(TcpClient c)
    {
        // Leaving this block closes the connection. Responses rely on it, since it marks the end
        // of a body that was sent short or without a length.
        using (c)
        {
            try
            {
                var s = c.GetStream();
                var path = await ReadRequestPath(s);
                if (path == null) return;
                Requests.Enqueue(path);
                // The lookup needs the exact request target, with case and any query string
                // included.
                if (routes.TryGetValue(path, out var h)) await h(s);
                else
                {
                    var body = Encoding.ASCII.GetBytes("not here");
                    await WriteHead(s, 404, body.Length);
                    await s.WriteAsync(body);
                }
                await s.FlushAsync();
            }
            catch (IOException) { }
            catch (SocketException) { }
            catch (ObjectDisposedException) { }
        }
    }

    static async System.Threading.Tasks.Task<string?> ReadRequestPath(Stream s)
    {
        var buf = new byte[8192];
        int len = 0;
        // A request may arrive in several pieces, so reading goes on until the blank line that
        // ends the headers. A client that closes early, or headers that fill 8192 bytes without
        // that line, give null and no response.
        while (len < buf.Length)
        {
            int n = await s.ReadAsync(buf.AsMemory(len));
            if (n == 0) return null;
            len += n;
            var text = Encoding.ASCII.GetString(buf, 0, len);
            if (text.Contains("\r\n\r\n", StringComparison.Ordinal))
            {
                // "GET /x HTTP/1.1" splits into the method, the path and the rest, so index 1 is
                // "/x".
                var parts = text.Split(' ', 3);
                return parts.Length >= 2 ? parts[1] : null;
            }
        }
        return null;
    }

    bool disposed;

    public void Dispose()
    {
        // Makes a second call harmless; without the flag, Cancel would throw on the disposed token
        // source.
        if (disposed) return;
        disposed = true;
        // Cancelling comes before the token source is disposed, so the accept loop is told to end
        // while the token still works. Handlers already running are not waited for.
        stop.Cancel();
        listener.Stop();
        listener.Dispose();
        stop.Dispose();
    }
}
