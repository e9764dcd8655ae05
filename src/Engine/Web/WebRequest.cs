using System.Net;
using System.Net.Http.Headers;
using System.Text;

namespace Morrowfenwick.Engine.Web;

/// <summary>
/// One HTTP request: GET (optionally from a byte offset, into memory or onto the end of a file) or POST with a
/// body, with headers. It runs on a worker thread and completes on the main thread, with the response code,
/// whether the network or the server failed, and the body. Progress can be read at any time.
/// </summary>
/// <remarks>
/// The work counts as outstanding on the host's <see cref="MainThreadQueue"/> until it has handed its result
/// over, so a test that steps frames sees the answer on the frame after the request ends.
/// </remarks>
public sealed class WebRequest : AsyncOperation
{
    private const int BufferSize = 81_920;
    private long _received;
    private long _total = -1;

    private WebRequest(HttpMethod method, string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Method = method;
        Url = url;
    }

    public HttpMethod Method { get; }

    public string Url { get; }

    // What the request asks for is set before Send; the worker reads it from then on.

    /// <summary>Headers sent with the request.</summary>
    public Dictionary<string, string> Headers { get; } = new(StringComparer.OrdinalIgnoreCase);

    /// <summary>The body of a POST.</summary>
    public byte[]? Body { get; set; }

    /// <summary>The type of <see cref="Body"/>; "application/octet-stream" when not given.</summary>
    public string? ContentType { get; set; }

    /// <summary>When set, the body is written to this file instead of kept in memory.</summary>
    public string? DownloadPath { get; set; }

    /// <summary>Asks for the body from this byte on (a range request); a file download then appends when the server agrees.</summary>
    public long RangeFrom { get; set; }

    /// <summary>A body longer than this fails the request with a network-side error and is not kept.</summary>
    public long MaxBytes { get; set; } = long.MaxValue;

    /// <summary>How long the request may wait for the server without receiving anything; a long download that keeps moving never times out.</summary>
    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The HTTP status code; 0 when no response came.</summary>
    public int ResponseCode { get; private set; }

    /// <summary>No response came: the connection failed, timed out, or the body broke off or was too long.</summary>
    public bool IsNetworkError { get; private set; }

    /// <summary>A response came with a status of 400 or more.</summary>
    public bool IsHttpError => ResponseCode >= 400;

    /// <summary>True when a range request was answered with the part asked for (206), so a file was appended to.</summary>
    public bool IsPartial { get; private set; }

    /// <summary>The body kept in memory; empty for a file download.</summary>
    public byte[] Bytes { get; private set; } = [];

    /// <summary>The body as UTF-8 text.</summary>
    public string Text => Encoding.UTF8.GetString(Bytes);

    /// <summary>Bytes of the body received so far (for a resumed file download, not counting what the file held).</summary>
    public long BytesReceived => Interlocked.Read(ref _received);

    /// <summary>The body's length announced by the server, or -1 when it did not say.</summary>
    public long BytesExpected => Interlocked.Read(ref _total);

    public static WebRequest Get(string url) => new(HttpMethod.Get, url);

    public static WebRequest Post(string url, byte[] body, string contentType) =>
        new(HttpMethod.Post, url) { Body = body, ContentType = contentType };

    /// <summary>A GET whose body goes to a file: from <paramref name="from"/> on, appended when the server sends that part.</summary>
    public static WebRequest Download(string url, string path, long from, long maxBytes) =>
        new(HttpMethod.Get, url) { DownloadPath = path, RangeFrom = from, MaxBytes = maxBytes };

    /// <summary>Starts the request on a worker of <paramref name="host"/>; it completes on that host's main thread.</summary>
    public WebRequest Send(EngineHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var client = host.Http;
        host.MainThread.RunOnWorker(async () =>
        {
            var outcome = await RunAsync(client).ConfigureAwait(false);
            host.MainThread.Post(() => Finish(outcome));
        });
        return this;
    }

    private async Task<Outcome> RunAsync(HttpClient client)
    {
        using var timeout = new CancellationTokenSource(Timeout);
        try
        {
            using var message = new HttpRequestMessage(Method, Url);
            foreach (var (name, value) in Headers)
            {
                message.Headers.TryAddWithoutValidation(name, value);
            }

            if (RangeFrom > 0)
            {
                message.Headers.Range = new RangeHeaderValue(RangeFrom, null);
            }

            if (Body is not null)
            {
                message.Content = new ByteArrayContent(Body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(ContentType ?? "application/octet-stream");
            }

            using var response = await client.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeout.Token).ConfigureAwait(false);
            var code = (int)response.StatusCode;
            var partial = response.StatusCode == HttpStatusCode.PartialContent && RangeFrom > 0;
            var length = response.Content.Headers.ContentLength ?? -1;
            Interlocked.Exchange(ref _total, length);
            if (length > MaxBytes)
            {
                return Outcome.Broken(code, $"the body of {length} bytes is larger than the {MaxBytes} allowed");
            }

            await using var body = await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false);
            if (DownloadPath is not null && response.IsSuccessStatusCode)
            {
                await using var file = new FileStream(DownloadPath, partial ? FileMode.Append : FileMode.Create, FileAccess.Write,
                    FileShare.None, BufferSize, useAsync: true);
                var error = await CopyAsync(body, file, timeout).ConfigureAwait(false);
                await file.FlushAsync(timeout.Token).ConfigureAwait(false);
                return error is null ? new Outcome(code, partial, [], null) : Outcome.Broken(code, error);
            }

            using var memory = new MemoryStream(length is > 0 and < int.MaxValue ? (int)length : 0);
            var memoryError = await CopyAsync(body, memory, timeout).ConfigureAwait(false);
            return memoryError is null ? new Outcome(code, partial, memory.ToArray(), null) : Outcome.Broken(code, memoryError);
        }
        catch (OperationCanceledException)
        {
            return Outcome.Broken(0, $"nothing arrived for {Timeout.TotalSeconds:0} s");
        }
        catch (Exception e) when (e is HttpRequestException or IOException or UnauthorizedAccessException or InvalidOperationException)
        {
            return Outcome.Broken(0, e.Message);
        }
    }

    /// <summary>Copies the body, counting it, and stops once it passes the allowed length.</summary>
    private async Task<string?> CopyAsync(Stream body, Stream target, CancellationTokenSource timeout)
    {
        var buffer = new byte[BufferSize];
        long copied = 0;
        var cancel = timeout.Token;
        while (true)
        {
            var read = await body.ReadAsync(buffer, cancel).ConfigureAwait(false);

            // Every slice that arrives gives the server its full time again.
            timeout.CancelAfter(Timeout);
            if (read == 0)
            {
                return null;
            }

            copied += read;
            if (copied > MaxBytes)
            {
                return $"the body is longer than the {MaxBytes} bytes allowed";
            }

            await target.WriteAsync(buffer.AsMemory(0, read), cancel).ConfigureAwait(false);
            Interlocked.Exchange(ref _received, copied);
        }
    }

    private void Finish(Outcome outcome)
    {
        ResponseCode = outcome.Code;
        IsPartial = outcome.Partial;
        Bytes = outcome.Bytes;
        IsNetworkError = outcome.Error is not null;
        Complete(outcome.Error ?? (IsHttpError ? $"HTTP {ResponseCode} from {Url}" : null));
    }

    private sealed record Outcome(int Code, bool Partial, byte[] Bytes, string? Error)
    {
        public static Outcome Broken(int code, string error) => new(code, false, [], error);
    }
}
