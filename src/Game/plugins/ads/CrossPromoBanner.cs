using System.Collections;
using System.Globalization;
using TaigaEngine;

/// <summary>
/// Once per run, a banner for another game of the publisher: the list comes from a server as text lines,
/// the running game is dropped from it, one entry is drawn, its picture is shown, a tap opens its store page.
/// </summary>
public class CrossPromoBanner : Component
{
    /// <summary>One line of the list.</summary>
    public readonly record struct CrossGame(string img, string bundle, string iosId)
    {
        public string GetUrl() => string.Format(CultureInfo.InvariantCulture, "market://details?id={0}", bundle);
    }

    public bool showOnStart;
    public float delay;
    public bool removeThisApp;
    /// <summary>The list address: {0} the publisher part of the package identifier, {1} the platform word.</summary>
    public string bannerServerURL = "";
    public string bannerAppURL = "";
    public Image? uiBannerImg;
    /// <summary>The screen the banner belongs to: leaving it puts the banner away, so it never covers another screen's controls.</summary>
    public SceneObject? shownWith;
    /// <summary>Whether the banner has been up this run: it shows once.</summary>
    public static bool shown { get => RunRegistry.State<Shown>().done; set => RunRegistry.State<Shown>().done = value; }

    sealed class Shown
    {
        internal bool done;
    }

    public List<CrossGame> tempBase = new();

    internal static Random random { get => RunRandom<CrossPromoBanner>.Value; set => RunRandom<CrossPromoBanner>.Value = value; }
    const int MaxListBytes = 64 * 1024;
    const int MaxPictureBytes = 4 * 1024 * 1024;
    const int MaxPictureSide = 4096;
    static readonly HttpClient http = new(HttpRedirects.Handler(TimeSpan.FromSeconds(10))) { Timeout = TimeSpan.FromSeconds(10) };

    public Canvas? CanvasBanner => GetComponentInParent<Canvas>();

    public override void OnCreate()
    {
        // The list server is an operator's setting; scene data only gives the fallback.
        bannerServerURL = Settings.GetString("crossPromo.listUrl", bannerServerURL);
    }

    public override void OnFirstFrame()
    {
        if (showOnStart) Show();
        else delay = -1;
    }

    public override void OnFrame()
    {
        if (shownWith == null || shownWith.activeInHierarchy) return;
        var canvas = CanvasBanner;
        if (canvas != null && canvas.enabled)
        {
            canvas.enabled = false;
            bannerAppURL = "";
        }
    }

    public void Show()
    {
        if (shown) return;
        shown = true;
        StartSequence(ShowBanner());
    }

    IEnumerator ShowBanner()
    {
        const string platform = "android";
        yield return new WaitSeconds(delay > 0 ? delay : 0.15f);
        string url;
        try { url = string.Format(CultureInfo.InvariantCulture, bannerServerURL, GetCompanyName(), platform); }
        catch (FormatException)
        {
            Log.Warning("Cross-promotion list address '{0}' is not a valid format", bannerServerURL);
            yield break;
        }
        var list = Fetch(url, MaxListBytes);
        yield return new WaitUntil(() => list.IsCompleted);
        var text = list.Result == null ? "" : System.Text.Encoding.UTF8.GetString(list.Result);
        if (text.Length == 0) yield break;
        Init(text);
        if (tempBase.Count == 0) yield break;
        var game = tempBase[random.Next(tempBase.Count)];
        var picture = Fetch(game.img, MaxPictureBytes);
        yield return new WaitUntil(() => picture.IsCompleted);
        var texture = picture.Result == null ? null : ToTexture(game.img, picture.Result);
        if (texture == null) yield break;
        if (uiBannerImg != null) uiBannerImg.sprite = texture;
        // The player may have moved on while the picture came.
        if (shownWith != null && !shownWith.activeInHierarchy) yield break;
        var canvas = CanvasBanner;
        if (canvas != null) canvas.enabled = true;
        bannerAppURL = game.GetUrl();
    }

    /// <summary>The body of an http(s) answer up to a size; null (logged) on any failure.</summary>
    static async Task<byte[]?> Fetch(string address, int maxBytes)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            Log.Warning("Cross-promotion: '{0}' is not an http or https address", address);
            return null;
        }
        try
        {
            using var answer = await HttpRedirects.GetAsync(http, uri, CancellationToken.None).ConfigureAwait(false);
            if (!answer.IsSuccessStatusCode)
            {
                Log.Info("Cross-promotion: {0} answered {1}", address, (int)answer.StatusCode);
                return null;
            }
            await using var body = await answer.Content.ReadAsStreamAsync().ConfigureAwait(false);
            using var buffer = new MemoryStream();
            var chunk = new byte[16 * 1024];
            int n;
            while ((n = await body.ReadAsync(chunk).ConfigureAwait(false)) > 0)
            {
                if (buffer.Length + n > maxBytes)
                {
                    Log.Warning("Cross-promotion: {0} is larger than {1} bytes; ignored", address, maxBytes);
                    return null;
                }
                await buffer.WriteAsync(chunk.AsMemory(0, n)).ConfigureAwait(false);
            }
            return buffer.ToArray();
        }
        catch (Exception e)
        {
            // No list server is a normal state: no banner this run.
            Log.Info("Cross-promotion: {0} failed: {1}", address, e.Message);
            return null;
        }
    }

    /// <summary>A PNG of a sane size becomes a picture; anything else is refused (logged).</summary>
    static Texture? ToTexture(string address, byte[] bytes)
    {
        bool png = bytes.Length >= 24 && bytes[0] == 0x89 && bytes[1] == 'P' && bytes[2] == 'N' && bytes[3] == 'G';
        int w = png ? (bytes[16] << 24) | (bytes[17] << 16) | (bytes[18] << 8) | bytes[19] : 0;
        int h = png ? (bytes[20] << 24) | (bytes[21] << 16) | (bytes[22] << 8) | bytes[23] : 0;
        if (!png || w <= 0 || h <= 0 || w > MaxPictureSide || h > MaxPictureSide)
        {
            Log.Warning("Cross-promotion: the picture {0} is not a PNG up to {1} pixels a side; no banner", address, MaxPictureSide);
            return null;
        }
        return Texture.FromFileBytes("CrossPromo.png", bytes);
    }

    public void BtnBanner()
    {
        Log.Info("OPEN " + bannerAppURL);
        Platform.OpenURL(bannerAppURL);
        var canvas = CanvasBanner;
        if (canvas != null) canvas.enabled = false;
    }

    /// <summary>The banner's close control: hides it for the rest of the run without opening anything.</summary>
    public void CloseBanner()
    {
        Log.Info("Cross-promotion banner closed");
        var canvas = CanvasBanner;
        if (canvas != null) canvas.enabled = false;
    }

    public void Init(string text)
    {
        tempBase = Parse(text);
        RemoveThis();
    }

    /// <summary>Lines split at every carriage return or line feed, fields at ";" or ","; lines of fewer than two fields are skipped.</summary>
    public static List<CrossGame> Parse(string text)
    {
        var games = new List<CrossGame>();
        foreach (var line in text.Split(['\r', '\n'], StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split([';', ',']);
            if (f.Length < 2) continue;
            games.Add(new CrossGame(f[0], f[1], f.Length > 2 ? f[2] : ""));
        }
        return games;
    }

    public void RemoveThis()
    {
        if (!removeThisApp) return;
        var self = Platform.PackageId.ToLowerInvariant();
        int i = tempBase.FindIndex(g => g.bundle == self);
        if (i >= 0) tempBase.RemoveAt(i);
    }

    public static string GetCompanyName()
    {
        var parts = Platform.PackageId.Split('.');
        return parts.Length > 1 ? parts[1] : "";
    }
}
