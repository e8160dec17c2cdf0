using System.Text;

namespace Tesmo;

/// <summary>One HTTP GET of a configuration document, with a timeout and a size bound; runs off the main thread.</summary>
internal static class RemoteConfigFetch
{
    public static bool IsFetchable(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>The fetch; <paramref name="abandon"/> drops it (the game is closing).</summary>
    public static Task<string> GetAsync(string url, TimeSpan timeout, int maxBytes, CancellationToken abandon) => Task.Run(async () =>
    {
        using var cancel = CancellationTokenSource.CreateLinkedTokenSource(abandon);
        cancel.CancelAfter(timeout);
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
            if (buffer.Length + n > maxBytes) throw new InvalidDataException($"the answer is larger than {maxBytes} bytes");
            buffer.Write(chunk, 0, n);
        }
        return DecodeText(buffer.GetBuffer().AsSpan(0, (int)buffer.Length));
    });

    /// <summary>Strict UTF-8, a leading byte-order mark dropped (editors and some servers write one).</summary>
    public static string DecodeText(ReadOnlySpan<byte> bytes)
    {
        var bom = Encoding.UTF8.Preamble;
        if (bytes.StartsWith(bom)) bytes = bytes[bom.Length..];
        return new UTF8Encoding(false, true).GetString(bytes);
    }

    /// <summary>Why a fetch ended without an answer, for the log: a timeout says so, anything else gives its own message.</summary>
    public static string FailureReason(Task fetch, TimeSpan timeout)
    {
        var e = fetch.Exception?.GetBaseException();
        if (fetch.IsCanceled || e is OperationCanceledException)
            return $"timed out after {timeout.TotalSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)} s";
        if (e == null) return "no answer";
        var message = e.InnerException is { Message.Length: > 0 } inner && e.Message.Length == 0 ? inner.Message : e.Message;
        return message.Length > 0 ? message : e.GetType().Name;
    }
}
