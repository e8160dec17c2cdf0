/*
 * Downloads a text document under one deadline and one size limit. GetAsync works on a pool thread
 * and reports failures by throwing through its task; it does not call IsFetchable, which is the
 * caller's check.
 */
using System.Text;

namespace Tesmo;

/// <summary>One HTTP GET of a configuration document, with a timeout and a size bound; runs off the main thread.</summary>
internal static class RemoteConfigFetch
{
    public static bool IsFetchable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    public static Task<string> GetAsync(string url, TimeSpan timeout, int maxBytes) => Task.Run(async () =>
    {
        // This token bounds headers and body together, so the client's own timeout is switched
        // off.
        using var cancel = new CancellationTokenSource(timeout);
        using var client = new HttpClient { Timeout = Timeout.InfiniteTimeSpan };
        using var response = await client.GetAsync(url, HttpCompletionOption.ResponseHeadersRead, cancel.Token).ConfigureAwait(false);
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"HTTP {(int)response.StatusCode} {response.ReasonPhrase}");
        await using var body = await response.Content.ReadAsStreamAsync(cancel.Token).ConfigureAwait(false);
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        while (true)
        {
            int n = await body.ReadAsync(chunk, cancel.Token).ConfigureAwait(false);
            if (n == 0) break;
            // Tested before writing: with a limit of 20000, reads of 16384 and 3616 pass, one byte
            // more throws.
            if (buffer.Length + n > maxBytes) throw new InvalidDataException($"the answer is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        // The strict decoder throws on malformed UTF-8.
        return new UTF8Encoding(false, true).GetString(buffer.GetBuffer(), 0, (int)buffer.Length);
    });
}
