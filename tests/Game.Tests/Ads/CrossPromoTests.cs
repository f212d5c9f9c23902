/*
 * Tests the cross-promotion banner over real HTTP: LocalWebServer serves a game list and pictures
 * on a loopback port, a setting points the banner at it, and the downloads decide whether anything
 * is shown. Serving starts in the server's constructor and runs beside the test, so pages and
 * redirects are filled in before Show is called. The server notes each path asked for, which lets
 * a test prove that a request was made, was made only once, or was never made.
 */
using System.Net;
using System.Net.Sockets;
using System.Text.Json.Nodes;
using Game.Tests.Rewards;
using TaigaEngine;
using Xunit;

namespace Game.Tests.Ads;

/// <summary>An HTTP server on 127.0.0.1 answering fixed paths.</summary>
sealed class LocalWebServer : IDisposable
{
    readonly HttpListener listener = new();
    public Dictionary<string, byte[]> Pages { get; } = new();
    /// <summary>Paths answered with a redirect to the given place, sent as it stands.</summary>
    public Dictionary<string, string> Redirects { get; } = new();
    /// <summary>
    /// Paths in the order they were asked for. Serve adds to it under a lock on the list itself,
    /// because the test reads it from another thread.
    /// </summary>
    public List<string> Asked { get; } = new();
    /// <summary>
    /// Ends with a slash, so addresses are built as Root + "one.png", while Pages and Redirects are
    /// keyed with the leading slash, "/one.png".
    /// </summary>
    public string Root { get; }

    public LocalWebServer()
    {
        // Port 0 lets the system pick a free port. The listener needs a definite number in its
        // prefix, so the port is read from this probe, which is stopped before the listener takes
        // it over.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        Root = $"http://127.0.0.1:{port}/";
        listener.Prefixes.Add(Root);
        listener.Start();
        // Not awaited: it runs beside the test until Dispose closes the listener.
        _ = Serve();
    }

    async System.Threading.Tasks.Task Serve()
    {
        try
        {
            // Answers one request at a time. A redirect wins over a page at the same path, and a
            // path found in neither gets 404.
            while (listener.IsListening)
            {
                var ctx = await listener.GetContextAsync();
                var path = ctx.Request.Url!.AbsolutePath;
                lock (Asked) Asked.Add(path);
                if (Redirects.TryGetValue(path, out var to))
                {
                    ctx.Response.StatusCode = 302;
                    ctx.Response.Headers["Location"] = to;
                }
                else if (Pages.TryGetValue(path, out var body))
                {
                    ctx.Response.StatusCode = 200;
                    await ctx.Response.OutputStream.WriteAsync(body);
                }
                else ctx.Response.StatusCode = 404;
                // Ends the reply; without it the client would go on waiting.
                ctx.Response.Close();
            }
        }
        catch (HttpListenerException) { }
        catch (ObjectDisposedException) { }
    }

    /// <summary>
    /// Closing makes the pending GetContextAsync throw, which Serve catches as its normal end.
    /// </summary>
    public void Dispose() => listener.Close();
}

public class CrossPromoTests
{
    /// <summary>
    /// A valid picture, one pixel wide, as the banner test checks on the sprite.
    /// </summary>
    static readonly byte[] Png = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8BQDwAEhQGAhKmMIQAAAABJRU5ErkJggg==");

    [Fact]
    public void List_SplitsAtEveryLineBreakAndBothSeparators_AndSkipsShortLines()
    {
        // Five breaks of different kinds and both separators. "lonely" and the empty lines have
        // fewer than two fields and are dropped, a missing third field becomes "", and a fourth
        // ("extra") is ignored.
        var games = CrossPromoBanner.Parse("a.png;com.x.one\r\nb.png,com.x.two,123\nlonely\n\n\rc.png;com.x.three;9;extra");
        Assert.Equal(
            [new("a.png", "com.x.one", ""), new("b.png", "com.x.two", "123"), new("c.png", "com.x.three", "9")],
            games);
        Assert.Equal("market://details?id=com.x.one", games[0].GetUrl());
    }

    static CrossPromoBanner Banner(RewardsGame g, LocalWebServer web)
    {
        // The banner fills in {0} and {1}; here they become taigatrail and android, which gives
        // ListPath.
        Settings.Set("crossPromo.listUrl", JsonValue.Create(web.Root + "{0}/{1}/games.txt"));
        return SceneObject.Instantiate("Templates/Rewards/CrossPromoBanner").GetComponent<CrossPromoBanner>()!;
    }

    // Generous: the answer comes from a worker thread that a loaded machine may start late.
    static bool WaitForNet(RewardsGame g, Func<bool> done) => g.Game.Host.StepUntilReal(done, 60);

    /// <summary>A tap on the picture opens the store page; its close control only hides it.</summary>
    [Theory]
    [InlineData("Banner", true)]
    [InlineData("BannerCloseButton", false)]
    public void Banner_ShowsAnotherGamesPicture_AndATapOpensItsStorePage_OrClosesIt(string tap, bool opensStore)
    {
        using var g = new RewardsGame();
        using var web = new LocalWebServer();
        // The first entry carries this game's own package id, so it must be passed over and the
        // second one shown; tempBase then holds a single game.
        web.Pages["/taigatrail/android/games.txt"] = System.Text.Encoding.UTF8.GetBytes(
            $"{web.Root}self.png;com.taigatrail.game\r\n{web.Root}one.png;com.x.one\n");
        web.Pages["/one.png"] = Png;
        var banner = Banner(g, web);
        g.Step();
        Assert.False(banner.CanvasBanner!.enabled);
        banner.Show();
        Assert.True(WaitForNet(g, () => banner.CanvasBanner!.enabled));
        // An advert for the mouse: the keys and pad stay on the screen's own controls.
        Assert.DoesNotContain(UiInput.FocusCandidates(), s => s.transform.IsChildOf(banner.transform));
        Assert.Equal("market://details?id=com.x.one", banner.bannerAppURL);
        Assert.Equal(1, banner.uiBannerImg!.sprite!.width);
        Assert.Single(banner.tempBase);

        var opened = new List<string>();
        // Catches the address instead of opening a browser. The override is static, so the finally
        // clears it even when the tap throws.
        Platform.UrlOpenerOverride = opened.Add;
        try { UiTest.TapOrThrow(tap); }
        finally { Platform.UrlOpenerOverride = null; }
        // The market address kept in bannerAppURL is opened as the matching web page of the store.
        Assert.Equal(opensStore ? ["https://play.google.com/store/apps/details?id=com.x.one"] : [], opened);
        Assert.False(banner.CanvasBanner.enabled);

        // Once per run, from any scene.
        var again = Banner(g, web);
        g.Step();
        again.Show();
        // Gives a second request time to turn up; the list must still have been asked for only
        // once.
        g.Step(20);
        Assert.Equal(1, web.Asked.Count(p => p.EndsWith("games.txt", StringComparison.Ordinal)));
    }

    [Fact]
    public void Banner_GoesAway_WhenItsScreenIsLeft_SoNoOtherScreensControlsAreCovered()
    {
        using var g = new RewardsGame();
        using var web = new LocalWebServer();
        web.Pages["/taigatrail/android/games.txt"] = System.Text.Encoding.UTF8.GetBytes($"{web.Root}one.png;com.x.one\n");
        web.Pages["/one.png"] = Png;
        var screen = new SceneObject("StartScreen");
        var banner = Banner(g, web);
        // Ties the banner to this object: once it is inactive, the next step hides the banner.
        banner.shownWith = screen;
        g.Step();
        banner.Show();
        Assert.True(WaitForNet(g, () => banner.CanvasBanner!.enabled));
        screen.SetActive(false);
        g.Step();
        Assert.False(banner.CanvasBanner!.enabled);
        screen.SetActive(true);
        g.Step();
        // Coming back to the screen does not bring the banner back, so hiding is final and does
        // not mirror the screen's state.
        Assert.False(banner.CanvasBanner.enabled);
    }

    /// <summary>Each case must get as far as the address it names (the list, or the picture it refuses) and then end with nothing shown.</summary>
    [Theory]
    [InlineData("self only", "{root}self.png;com.taigatrail.game\n", ListPath)]
    [InlineData("empty list", "", ListPath)]
    [InlineData("no list", null, ListPath)]
    [InlineData("not a picture", "{root}notes.png;com.x.one", "/notes.png")]
    [InlineData("a local file", "file:///etc/passwd;com.x.one", ListPath)]
    [InlineData("list redirected to a file", "redirect:file:///etc/passwd", ListPath)]
    [InlineData("list redirected nowhere", "redirect:http://[::1", ListPath)]
    [InlineData("picture redirected to a file", "{root}moved.png;com.x.one", "/moved.png")]
    public void NothingToShow_LeavesTheBannerHidden(string why, string? list, string reached)
    {
        using var g = new RewardsGame();
        using var web = new LocalWebServer();
        web.Redirects["/moved.png"] = "file:///etc/passwd";
        if (list != null && list.StartsWith("redirect:", StringComparison.Ordinal))
        {
            // The rest of the text becomes the redirect target. The list is then set to null so
            // that no page is registered; a null list without a redirect leaves the path at 404.
            web.Redirects[ListPath] = list["redirect:".Length..];
            list = null;
        }
        // Attribute arguments must be constants, so the cases write {root} for the server's
        // address, known only now.
        if (list != null) web.Pages[ListPath] = System.Text.Encoding.UTF8.GetBytes(list.Replace("{root}", web.Root, StringComparison.Ordinal));
        web.Pages["/notes.png"] = "just text"u8.ToArray();
        // Served so that a request for it would succeed; the last assert shows that the game's own
        // picture is not even asked for.
        web.Pages["/self.png"] = Png;
        var banner = Banner(g, web);
        g.Step();
        banner.Show();
        // Until the banner has asked for what this case is about and its attempt is over: a banner that never
        // asked, or is still waiting, proves nothing.
        bool Asked() { lock (web.Asked) return web.Asked.Contains(reached); }
        Assert.True(WaitForNet(g, () => Asked() && banner.sequences.Count == 0), $"{why}: the banner never asked for {reached}, or never finished");
        Assert.False(banner.CanvasBanner!.enabled, why);
        lock (web.Asked) Assert.DoesNotContain("/self.png", web.Asked);
    }

    const string ListPath = "/taigatrail/android/games.txt";
}
