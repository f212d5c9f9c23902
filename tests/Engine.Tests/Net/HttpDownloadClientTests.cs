/*
 * Drives HttpDownloadClient against a local server that can send short, endless or misdirected
 * answers, and checks the outcome, the progress reports and what is left on disk. Each test maps a
 * route or picks an address, then calls Download, which turns the client's events into one
 * blocking call and returns an Outcome. The server and a temporary folder are created anew for
 * each test case and removed in Dispose. Deadline tests rely on real time, so their rates, sizes
 * and timeouts have to be changed together.
 */
using System.ComponentModel;
using TaigaEngine;
using Xunit;

namespace Engine.Tests;

public sealed class HttpDownloadClientTests : IDisposable
{
    readonly TestHttpServer server = new();
    readonly string dir = Directory.CreateTempSubdirectory("tt-http-").FullName;

    public void Dispose()
    {
        server.Dispose();
        Directory.Delete(dir, true);
    }

    /// <summary>
    /// The cast keeps the low byte, so index 37 gives 259, stored as 3. As 7 is odd, the pattern
    /// runs through all 256 values before it repeats, which makes lost or misplaced bytes show up
    /// in a comparison.
    /// </summary>
    static byte[] Body(int n) => Enumerable.Range(0, n).Select(i => (byte)(i * 7)).ToArray();

    sealed record Outcome(AsyncCompletedEventArgs Done, List<(long received, long total)> Progress, int? CompletionThread);

    /// <summary>
    /// Subscribes before starting, so no early event is missed, then blocks the calling thread for
    /// up to 20 seconds. The handlers are never removed, so a client passed in twice would also
    /// feed the first call's list; each call here gets its own client.
    /// </summary>
    static Outcome Download(HttpDownloadClient client, string url, string file, Action<HttpDownloadClient, List<(long, long)>>? onProgress = null)
    {
        var progress = new List<(long, long)>();
        var done = new TaskCompletionSource<AsyncCompletedEventArgs>();
        int? thread = null;
        client.DownloadProgressChanged += (_, e) =>
        {
            // Progress arrives on another thread than the one that copies the list below, hence
            // the lock on both sides.
            lock (progress) progress.Add((e.BytesReceived, e.TotalBytesToReceive));
            onProgress?.Invoke(client, progress);
        };
        // The thread id is stored before the result is set, so the waiting thread finds it filled
        // in once the wait ends.
        client.DownloadFileCompleted += (_, e) => { thread = Environment.CurrentManagedThreadId; done.TrySetResult(e); };
        client.DownloadFileAsync(url, file);
        Assert.True(done.Task.Wait(TimeSpan.FromSeconds(20)), "the download never completed");
        lock (progress) return new Outcome(done.Task.Result, progress.ToList(), thread);
    }

    [Fact]
    public void Download_WritesTheBody_AndReportsRisingProgressUpToTheTotal_OffTheCallingThread()
    {
        var body = Body(300_000);
        server.MapBytes("/pack_Android", body);
        var file = Path.Combine(dir, "pack");

        using var client = new HttpDownloadClient();


        var r = Download(client, server.Url("/pack_Android"), file);

        Assert.Null(r.Done.Error);
        Assert.False(r.Done.Cancelled);
        Assert.Equal(body, File.ReadAllBytes(file));
        Assert.True(r.Progress.Count >= 2);
        Assert.All(r.Progress, p => Assert.Equal(body.Length, p.total));
        // Comparing with the sorted sequence allows equal neighbours but no step back.
        Assert.Equal(r.Progress.Select(p => p.received).Order(), r.Progress.Select(p => p.received));
        Assert.Equal(body.Length, r.Progress[^1].received);
        // The calling thread is blocked inside Download while this event is raised, so a client
        // that needed that thread to complete would time out instead.
        Assert.NotEqual(Environment.CurrentManagedThreadId, r.CompletionThread);
    }

    [Fact]
    public void Download_WithoutALength_ReportsANegativeTotal_AndSucceeds()
    {
        var body = Body(50_000);
        // With -1 the server sends no Content-Length, and the closed connection marks the end of
        // the body.
        server.MapBytes("/nolength", body, announcedLength: -1);
        var file = Path.Combine(dir, "nolength");

        using var client = new HttpDownloadClient();


        var r = Download(client, server.Url("/nolength"), file);

        Assert.Null(r.Done.Error);
        Assert.Equal(body, File.ReadAllBytes(file));
        Assert.All(r.Progress, p => Assert.True(p.total < 0));
        Assert.Equal(body.Length, r.Progress[^1].received);
    }

    /// <summary>
    /// Pairs a kind, which the switch in the test below turns into a server setup or an address,
    /// with a part of the expected message. A kind without a case there would request the unmapped
    /// /x and get a 404.
    /// </summary>
    public static TheoryData<string, string> Failures => new()
    {
        { "server error", "answered 500" },
        { "not found", "answered 404" },
        { "short body", "broke off" },
        { "announced too large", "more than the limit" },
        { "unannounced too large", "beyond the limit" },
        { "ftp address", "not allowed" },
        { "nobody listening", "cannot reach" },
        { "file address", "not allowed" },
        { "redirect to a file", "redirected to a file address, which is not followed" },
        { "malformed redirect", "redirected to a malformed address" },
        { "redirect without a place", "without saying where to" },
        { "endless redirects", "redirected more than 5 times" },
        { "failing progress handler", "the download failed: InvalidOperationException" },
    };

    [Theory]
    [MemberData(nameof(Failures))]
    public void FailedDownload_ReportsAClearError_AndLeavesNoFile(string kind, string expected)
    {
        // The limit sits between the bodies: 20,000 bytes break it, while those of 100 and 4,000
        // stay under it and so fail for their own reason.
        using var client = new HttpDownloadClient { MaxBytes = 10_000 };
        string url = server.Url("/x");
        switch (kind)
        {
            case "server error": server.MapBytes("/x", Body(100), status: 500); break;
            case "not found": url = server.Url("/missing"); break;
            // Announces 4,000 bytes but closes the connection after 1,500.
            case "short body": server.MapBytes("/x", Body(4000), sendBytes: 1500); break;
            case "announced too large": server.MapBytes("/x", Body(20_000)); break;
            // Without a length the headers give nothing to refuse, so the limit can only be
            // noticed while bytes arrive.
            case "unannounced too large": server.MapBytes("/x", Body(20_000), announcedLength: -1); break;
            case "ftp address": url = "ftp://127.0.0.1/x"; break;
            // The test assembly is a file that exists, so the failure comes from the kind of
            // address and not from a missing file.
            case "file address": url = new Uri(typeof(HttpDownloadClientTests).Assembly.Location).AbsoluteUri; break;
            case "redirect to a file": server.MapRedirect("/x", "file:///etc/passwd"); break;
            case "malformed redirect": server.MapRedirect("/x", "http://[::1"); break;
            case "redirect without a place": server.MapRedirect("/x", " ", 301); break;
            // The route redirects to itself, so only the client's own count of hops can end it.
            case "endless redirects": server.MapRedirect("/x", "/x"); break;
            case "failing progress handler":
                server.MapBytes("/x", Body(100));
                client.DownloadProgressChanged += (_, _) => throw new InvalidOperationException("a handler broke");
                break;
            case "nobody listening":
            {
                // Port 0 lets the system pick a free port; stopping the listener then leaves an
                // address on which nobody answers.
                using var l = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
                l.Start();
                int port = ((System.Net.IPEndPoint)l.LocalEndpoint).Port;
                l.Stop();
                url = $"http://127.0.0.1:{port}/x";
                break;
            }
        }
        var file = Path.Combine(dir, "x");

        var r = Download(client, url, file);

        var e = Assert.IsType<DownloadException>(r.Done.Error);
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
        Assert.False(r.Done.Cancelled);
        Assert.False(File.Exists(file));
        Assert.False(client.IsBusy);
    }

    /// <summary>
    /// With a floor of 1 second and 1,000,000 bytes per second, an announced 1,000,000 bytes add 1
    /// second and give 2; an unknown length adds nothing and leaves 1.
    /// </summary>
    [Theory]
    [InlineData(1_000_000L, 2)]
    [InlineData(-1L, 1)]
    public void Trickle_OneByteInsideEveryIdleWindow_EndsAtTheTransfersDeadline_AsAFailure(long announced, int seconds)
    {
        server.MapTrickle("/trickle", announced, TimeSpan.FromMilliseconds(100));
        // A byte comes every 100 ms, far inside the 2-second idle timeout, so only the deadline
        // can end the transfer.
        using var client = new HttpDownloadClient { IdleTimeout = TimeSpan.FromSeconds(2), DeadlineFloor = TimeSpan.FromSeconds(1), MinBytesPerSecond = 1_000_000 };
        var file = Path.Combine(dir, "trickle");

        var r = Download(client, server.Url("/trickle"), file);

        var e = Assert.IsType<DownloadException>(r.Done.Error);
        // The floor, plus the announced size at the slowest rate allowed.
        Assert.Contains($"took longer than the {seconds} seconds allowed for it; try again", e.Message, StringComparison.Ordinal);
        Assert.True(r.Progress.Count > 2, "the trickle never got going");
        Assert.False(r.Done.Cancelled);
        Assert.False(File.Exists(file));
        Assert.False(client.IsBusy);
    }

    /// <summary>Trickles of any pace and size, from a fixed seed: each ends, as a deadline failure, by its floor plus its size's time.</summary>
    [Fact]
    public void Trickles_OfAnyPaceAndSize_AllEndAtTheirDeadline()
    {
        var m = new Mutator(11);
        for (int i = 0; i < 5; i++)
        {
            long announced = m.Next(3) == 0 ? -1 : 1_000 + m.Next(200_000);
            var every = TimeSpan.FromMilliseconds(10 + m.Next(150));
            server.MapTrickle("/t" + i, announced, every);
            // The deadline stays well below the 3-second idle timeout: the floor is under a second
            // and the largest size adds about half a second at 400,000 bytes per second. Raising
            // either could let another limit end the transfer first.
            using var client = new HttpDownloadClient
            {
                IdleTimeout = TimeSpan.FromSeconds(3), DeadlineFloor = TimeSpan.FromMilliseconds(200 + m.Next(600)), MinBytesPerSecond = 400_000,
            };
            var file = Path.Combine(dir, "t" + i);

            var r = Download(client, server.Url("/t" + i), file);

            var e = Assert.IsType<DownloadException>(r.Done.Error);
            // The message names the case, size and pace, since a loop does not show which round
            // failed.
            Assert.True(e.Message.Contains("allowed for it; try again", StringComparison.Ordinal), $"case {i} ({announced} bytes, a byte every {every.TotalMilliseconds} ms): {e.Message}");
            Assert.False(File.Exists(file));
        }
    }

    [Fact]
    public void Deadline_GrowsWithTheAnnouncedSize_SoASlowButSteadyLargeTransferFinishes()
    {
        var body = Body(40_000);
        // 1 000 bytes every 20 ms: about a second, past the floor but inside what its size allows.
        server.Map("/steady", async s =>
        {
            await TestHttpServer.WriteHead(s, 200, body.Length);
            for (int i = 0; i < body.Length; i += 1000)
            {
                await s.WriteAsync(body.AsMemory(i, 1000));
                await s.FlushAsync();
                await Task.Delay(20);
            }
        });
        // 40,000 bytes at 4,000 per second add 10 seconds to the 0.3-second floor, while the 40
        // pauses alone take 0.8 seconds. A deadline made of the floor only would fail this
        // download.
        using var client = new HttpDownloadClient { DeadlineFloor = TimeSpan.FromMilliseconds(300), MinBytesPerSecond = 4_000 };
        var file = Path.Combine(dir, "steady");

        var r = Download(client, server.Url("/steady"), file);

        Assert.Null(r.Done.Error);
        Assert.Equal(body, File.ReadAllBytes(file));
    }

    [Fact]
    public void Redirects_AreFollowed_ToHttpAddresses_RelativeOrNot()
    {
        var body = Body(2000);
        server.MapBytes("/real", body);
        // The chain covers both forms: /hop1 names a relative path with a 301, and /hop2 a full
        // address with a 307.
        server.MapRedirect("/hop2", server.Url("/real"), 307);
        server.MapRedirect("/hop1", "/hop2", 301);
        var file = Path.Combine(dir, "hops");

        using var client = new HttpDownloadClient();


        var r = Download(client, server.Url("/hop1"), file);

        Assert.Null(r.Done.Error);
        Assert.Equal(body, File.ReadAllBytes(file));
    }

    [Fact]
    public void Cancel_Midway_CompletesAsCancelled_AndDeletesThePartialFile()
    {
        // The server sends 200,000 bytes and then waits for this gate, so the download cannot
        // finish before the cancel takes effect.
        var gate = new TaskCompletionSource();
        server.MapStalling("/slow", Body(400_000), gate.Task);
        var file = Path.Combine(dir, "slow");
        bool cancelledOnce = false;

        using var client = new HttpDownloadClient();


        var r = Download(client, server.Url("/slow"), file, (c, progress) =>
        {
            // Cancels from inside the progress handler, once, as soon as some bytes have been
            // counted.
            if (!cancelledOnce && progress[^1].Item1 > 0) { cancelledOnce = true; c.CancelAsync(); }
        });
        // Opened only after the download has ended, to let the server's waiting handler run out.
        gate.SetResult();

        Assert.True(r.Done.Cancelled);
        Assert.Null(r.Done.Error);
        Assert.False(File.Exists(file));
        // At least one byte arrived, and the full 400,000 were never reported.
        Assert.InRange(r.Progress.Max(p => p.received), 1, 399_999);
    }

    [Fact]
    public void FileAddress_CopiesTheLocalFile_WithProgress()
    {
        var body = Body(120_000);
        var src = Path.Combine(dir, "AssetBundles_Editor", "pack");
        Directory.CreateDirectory(Path.GetDirectoryName(src)!);
        File.WriteAllBytes(src, body);
        var file = Path.Combine(dir, "copy");

        // File addresses have to be switched on; the failure cases above leave the setting alone
        // and are refused.
        using var client = new HttpDownloadClient { AllowFileAddresses = true };


        var r = Download(client, new Uri(src).AbsoluteUri, file);
        using var missingClient = new HttpDownloadClient { AllowFileAddresses = true };

        var missing = Download(missingClient, new Uri(src + "-none").AbsoluteUri, file + "2");

        Assert.Null(r.Done.Error);
        Assert.Equal(body, File.ReadAllBytes(file));
        Assert.Equal(body.Length, r.Progress[^1].received);
        Assert.Contains("there is no file", missing.Done.Error!.Message, StringComparison.Ordinal);
        Assert.False(File.Exists(file + "2"));
    }
}
