using System.Net.Http.Headers;
using System.Text;
using Morrowfenwick.Engine;

namespace VarnClient.Network;

/// <summary>
/// One HTTP POST with a body and headers, sent on a worker thread and finished on the main thread with the response
/// code, whether the network or the server failed, and the body; a routine can wait for it.
/// </summary>
/// <remarks>
/// The client's only HTTP request of its own, kept to this one place so that the engine's web request can take its
/// place: it answers with the same code, error flags and body.
/// </remarks>
internal sealed class HttpPost : AsyncOperation
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(30);

    private HttpPost(string url)
    {
        Url = url;
    }

    public string Url { get; }

    /// <summary>The HTTP status code; 0 when no response came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>No response came: the connection failed or timed out.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>A response came with a status of 400 or more.</summary>
    public bool IsHttpError => ResponseCode >= 400;

    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as text, in the platform's default encoding.</summary>
    public string Text => Encoding.Default.GetString(Bytes);

    /// <summary>Sends <paramref name="body"/> to <paramref name="url"/> with the given headers; completes on <paramref name="host"/>'s main thread.</summary>
    public static HttpPost Send(EngineHost host, HttpClient client, string url, byte[] body, IReadOnlyDictionary<string, string> headers)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(client);
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(headers);
        var post = new HttpPost(url);
        host.MainThread.RunOnWorker(async () =>
        {
            var (code, bytes, failure) = await RunAsync(client, url, body, headers).ConfigureAwait(false);
            host.MainThread.Post(() =>
            {
                post.ResponseCode = code;
                post.Bytes = bytes;
                post.IsNetworkError = failure is not null;
                post.Complete(failure ?? (post.IsHttpError ? $"HTTP {code} from {url}" : null));
            });
        });
        return post;
    }

    private static async Task<(int Code, byte[] Bytes, string? Failure)> RunAsync(
        HttpClient client, string url, byte[] body, IReadOnlyDictionary<string, string> headers)
    {
        using var timeout = new CancellationTokenSource(Limit);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, url) { Content = new ByteArrayContent(body) };
            foreach (var (name, value) in headers)
            {
                if (string.Equals(name, "Content-Type", StringComparison.OrdinalIgnoreCase))
                {
                    request.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(value);
                }
                else
                {
                    request.Headers.TryAddWithoutValidation(name, value);
                }
            }

            using var response = await client.SendAsync(request, timeout.Token).ConfigureAwait(false);
            var bytes = await response.Content.ReadAsByteArrayAsync(timeout.Token).ConfigureAwait(false);
            return ((int)response.StatusCode, bytes, null);
        }
        catch (OperationCanceledException)
        {
            return (0, [], $"no answer within {Limit.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or InvalidOperationException or FormatException or UriFormatException)
        {
            return (0, [], e.Message);
        }
    }
}
