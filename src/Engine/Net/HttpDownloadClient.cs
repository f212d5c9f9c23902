using System.ComponentModel;
using System.Net;

namespace TaigaEngine;

/// <summary>Progress of a download: bytes so far and the total (negative when the server gives no length).</summary>
public sealed class DownloadProgressChangedEventArgs(long bytesReceived, long totalBytesToReceive) : EventArgs
{
    public long BytesReceived { get; } = bytesReceived;
    public long TotalBytesToReceive { get; } = totalBytesToReceive;
    public int ProgressPercentage => TotalBytesToReceive > 0 ? (int)(BytesReceived * 100 / TotalBytesToReceive) : 0;
}

/// <summary>Why a download failed, in words a player's log can show.</summary>
public sealed class DownloadException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Downloads one address into a file in the background. Progress and completion are reported on worker
/// threads: handlers must only store what they get and let the main thread act on it. A failed or cancelled
/// download deletes what it wrote, so the file exists only after a complete transfer.
/// Accepts http and https addresses, and file addresses only where <see cref="AllowFileAddresses"/> says so.
/// Every transfer ends with exactly one completion, whatever went wrong.
/// </summary>
public sealed class HttpDownloadClient : IDisposable
{
    static readonly HttpClient http = new(HttpRedirects.Handler(TimeSpan.FromSeconds(15))) { Timeout = Timeout.InfiniteTimeSpan };

    CancellationTokenSource? cts;
    int busy;

    /// <summary>Larger bodies are refused: before the transfer when the length is announced, else once reached.</summary>
    public long MaxBytes { get; set; } = 256L << 20;
    /// <summary>How long the server may stay silent (for the headers or between two reads) before the download fails.</summary>
    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(30);
    /// <summary>
    /// The least time a whole transfer gets. Each transfer has an overall deadline of this plus its size at
    /// <see cref="MinBytesPerSecond"/> (the bytes so far while the size is not announced), so a server that
    /// trickles a byte now and then, never idle for long, still cannot keep a download going for ever.
    /// </summary>
    public TimeSpan DeadlineFloor { get; set; } = TimeSpan.FromSeconds(60);
    /// <summary>The slowest rate a transfer's deadline allows for, on top of <see cref="DeadlineFloor"/>.</summary>
    public long MinBytesPerSecond { get; set; } = 16_000;
    public bool IsBusy => Volatile.Read(ref busy) != 0;
    /// <summary>Only the development build's local pack folder is read through file addresses.</summary>
    public bool AllowFileAddresses { get; set; }

    public event EventHandler<DownloadProgressChangedEventArgs>? DownloadProgressChanged;
    /// <summary>Raised once per download: Cancelled, or Error (a DownloadException) or success.</summary>
    public event EventHandler<AsyncCompletedEventArgs>? DownloadFileCompleted;

    public static bool IsAllowedAddress(string address, out Uri? uri, out string? why, bool allowFile = true)
    {
        why = null;
        if (!Uri.TryCreate(address, UriKind.Absolute, out uri)) { why = $"'{address}' is not an absolute address"; return false; }
        if (uri.Scheme is "http" or "https" || (allowFile && uri.IsFile)) return true;
        why = $"address scheme '{uri.Scheme}' is not allowed (http or https only)";
        return false;
    }

    /// <summary>Starts downloading <paramref name="address"/> into <paramref name="fileName"/>; returns at once.</summary>
    public void DownloadFileAsync(string address, string fileName)
    {
        if (Interlocked.Exchange(ref busy, 1) != 0) throw new InvalidOperationException("This client is already downloading");
        var source = new CancellationTokenSource();
        // The last transfer has ended (the busy flag says so): its source goes.
        Interlocked.Exchange(ref cts, source)?.Dispose();
        _ = Task.Run(() => Run(address, fileName, source.Token));
    }

    public void CancelAsync()
    {
        try { cts?.Cancel(); }
        catch (ObjectDisposedException) { }
    }

    async Task Run(string address, string fileName, CancellationToken token)
    {
        Exception? error = null;
        bool cancelled = false;
        var deadline = new Deadline(this);
        try
        {
            if (!IsAllowedAddress(address, out var uri, out var why, AllowFileAddresses)) throw new DownloadException(why!);
            if (uri!.IsFile) await CopyLocal(uri, fileName, deadline, token).ConfigureAwait(false);
            else await Fetch(uri, fileName, deadline, token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested) { cancelled = true; }
        catch (OperationCanceledException e) when (deadline.Passed)
        {
            error = new DownloadException($"the transfer took longer than the {deadline.Seconds:0} seconds allowed for it; try again", e);
        }
        catch (DownloadException e) { error = e; }
        catch (OperationCanceledException e) { error = new DownloadException($"the server sent nothing for {IdleTimeout.TotalSeconds:0} seconds", e); }
        catch (HttpRequestException e) { error = new DownloadException(Describe(e), e); }
        catch (IOException e) { error = new DownloadException("the transfer broke off: " + e.Message, e); }
        catch (UnauthorizedAccessException e) { error = new DownloadException("cannot write the file: " + e.Message, e); }
        // Whatever else breaks (a handler, the platform's HTTP stack) still ends the transfer with an error.
        catch (Exception e) { error = new DownloadException($"the download failed: {e.GetType().Name}: {e.Message}", e); }
        deadline.Dispose();
        if (error != null || cancelled) TryDelete(fileName);
        Volatile.Write(ref busy, 0);
        try { DownloadFileCompleted?.Invoke(this, new AsyncCompletedEventArgs(error, cancelled, null)); }
        catch (Exception e) { Log.Error("A download's completion handler failed: {0}", e.Message); }
    }

    static string Describe(HttpRequestException e) =>
        e.HttpRequestError == HttpRequestError.ConnectionError ? "cannot reach the content server (" + e.Message + ")"
        : e.HttpRequestError == HttpRequestError.ResponseEnded ? "the transfer broke off before the end"
        : e.Message;

    /// <summary>The overall deadline of one transfer: the floor at first, then the floor plus the size at the slowest rate.</summary>
    sealed class Deadline(HttpDownloadClient client) : IDisposable
    {
        readonly CancellationTokenSource cts = new(client.DeadlineFloor);
        readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
        public CancellationToken Token => cts.Token;
        public bool Passed => cts.IsCancellationRequested;
        public double Seconds { get; private set; } = client.DeadlineFloor.TotalSeconds;

        /// <summary>Moves the deadline to what <paramref name="bytes"/> are allowed; it never comes closer.</summary>
        public void AllowFor(long bytes)
        {
            double s = client.DeadlineFloor.TotalSeconds + (double)Math.Max(bytes, 0) / Math.Max(client.MinBytesPerSecond, 1);
            if (s <= Seconds || Passed) return;
            Seconds = s;
            try { cts.CancelAfter(TimeSpan.FromSeconds(Math.Max(s - clock.Elapsed.TotalSeconds, 0))); }
            catch (ObjectDisposedException) { }
        }

        public void Dispose() => cts.Dispose();
    }

    async Task Fetch(Uri uri, string fileName, Deadline deadline, CancellationToken token)
    {
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(token, deadline.Token);
        idle.CancelAfter(IdleTimeout);
        using var response = await HttpRedirects.GetAsync(http, uri, idle.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new DownloadException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
        long total = response.Content.Headers.ContentLength ?? -1;
        if (total > MaxBytes) throw new DownloadException($"the download is {total} bytes, more than the limit of {MaxBytes}");
        deadline.AllowFor(total);
        using var body = await response.Content.ReadAsStreamAsync(idle.Token).ConfigureAwait(false);
        await Copy(body, total, fileName, idle, deadline, token).ConfigureAwait(false);
    }

    async Task CopyLocal(Uri uri, string fileName, Deadline deadline, CancellationToken token)
    {
        var path = uri.LocalPath;
        if (!File.Exists(path)) throw new DownloadException($"there is no file {path}");
        long total = new FileInfo(path).Length;
        if (total > MaxBytes) throw new DownloadException($"the download is {total} bytes, more than the limit of {MaxBytes}");
        deadline.AllowFor(total);
        using var idle = CancellationTokenSource.CreateLinkedTokenSource(token, deadline.Token);
        using var src = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, true);
        await Copy(src, total, fileName, idle, deadline, token).ConfigureAwait(false);
    }

    async Task Copy(Stream body, long total, string fileName, CancellationTokenSource idle, Deadline deadline, CancellationToken token)
    {
        var buf = new byte[81920];
        long received = 0;
        using (var file = new FileStream(fileName, FileMode.Create, FileAccess.Write, FileShare.None, 81920, true))
        {
            DownloadProgressChanged?.Invoke(this, new DownloadProgressChangedEventArgs(0, total));
            while (true)
            {
                token.ThrowIfCancellationRequested();
                idle.CancelAfter(IdleTimeout);
                int n = await body.ReadAsync(buf, idle.Token).ConfigureAwait(false);
                if (n == 0) break;
                received += n;
                // Without an announced size, what has come so far is the size the deadline allows for.
                if (total < 0) deadline.AllowFor(received);
                if (received > MaxBytes) throw new DownloadException($"the download grew beyond the limit of {MaxBytes} bytes");
                if (total >= 0 && received > total) throw new DownloadException($"the server sent more than the {total} bytes it announced");
                await file.WriteAsync(buf.AsMemory(0, n), token).ConfigureAwait(false);
                DownloadProgressChanged?.Invoke(this, new DownloadProgressChangedEventArgs(received, total));
            }
        }
        if (total >= 0 && received != total) throw new DownloadException($"the transfer broke off after {received} of {total} bytes");
    }

    static void TryDelete(string file)
    {
        try { if (File.Exists(file)) File.Delete(file); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    public void Dispose()
    {
        CancelAsync();
        Interlocked.Exchange(ref cts, null)?.Dispose();
    }
}
