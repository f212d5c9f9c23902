using System.Net;

namespace TaigaEngine;

/// <summary>
/// GET with redirects followed by hand: only to http or https, at most a few times, and a Location that is
/// missing or malformed is an answer of its own rather than an exception from inside the handler.
/// </summary>
public static class HttpRedirects
{
    public const int MaxRedirects = 5;

    /// <summary>A handler that leaves redirects to <see cref="GetAsync"/>.</summary>
    public static SocketsHttpHandler Handler(TimeSpan connectTimeout) => new()
    {
        AllowAutoRedirect = false,
        ConnectTimeout = connectTimeout,
        AutomaticDecompression = DecompressionMethods.None,
    };

    /// <summary>The final answer (headers read); throws DownloadException for a redirect it will not follow.</summary>
    public static async Task<HttpResponseMessage> GetAsync(HttpClient http, Uri uri, CancellationToken token)
    {
        for (int hop = 0; ; hop++)
        {
            var response = await http.GetAsync(uri, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
            int status = (int)response.StatusCode;
            if (status is < 300 or > 399 || status == 304) return response;
            using (response)
            {
                if (hop >= MaxRedirects) throw new DownloadException($"the server redirected more than {MaxRedirects} times");
                var location = response.Headers.TryGetValues("Location", out var values) ? values.FirstOrDefault() : null;
                if (string.IsNullOrWhiteSpace(location)) throw new DownloadException($"the server answered {status} without saying where to");
                if (!Uri.TryCreate(uri, location.Trim(), out var next))
                    throw new DownloadException($"the server redirected to a malformed address '{Printable(location)}'");
                if (next.Scheme is not ("http" or "https"))
                    throw new DownloadException($"the server redirected to a {next.Scheme} address, which is not followed (http and https only)");
                uri = next;
            }
        }
    }

    static string Printable(string s)
    {
        var clean = new string(s.Select(c => char.IsControl(c) ? '?' : c).ToArray());
        return clean.Length <= 100 ? clean : clean[..100] + "...";
    }
}
