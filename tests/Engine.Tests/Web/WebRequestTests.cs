/*
 * Exercises WebRequest against a real HTTP server on loopback. The constructor starts the listener
 * and leaves Serve running in the background, where it answers requests one after another by their
 * path. A test sends a request with _host and then turns the host's frames with RunUntil until the
 * request is done, since completion is delivered on those frames. The paths are a contract between
 * tests and server: "echo" returns what was sent, "body" returns _body or its tail, and anything
 * else gets a 404.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Morrowfenwick.Engine.Web;
using WebRequest = Morrowfenwick.Engine.Web.WebRequest;

namespace Morrowfenwick.Engine.Tests.Web;

/// <summary>Web requests against a small HTTP server on loopback, completed on the host's frames.</summary>
public sealed class WebRequestTests : IDisposable
{
    private readonly EngineHost _host = new();
    private readonly HttpListener _listener = new();
    private readonly string _root;
    /// <summary>
    /// The values run from 0 to 255 and start over. As 1200 is not a multiple of 256, a download
    /// resumed at the wrong place would show up as different bytes.
    /// </summary>
    private readonly byte[] _body = [.. Enumerable.Range(0, 5000).Select(i => (byte)i)];
    private readonly string _folder = Directory.CreateTempSubdirectory("web-request-").FullName;

    public WebRequestTests()
    {
        var port = FreePort();
        _root = $"http://127.0.0.1:{port}/";
        _listener.Prefixes.Add(_root);
        _listener.Start();
        // Not awaited, as it runs until the listener closes. It starts after Start, because the
        // loop ends at once when the listener is not listening.
        _ = Serve();
    }

    public void Dispose()
    {
        // Closing the listener makes the pending GetContextAsync throw, which is how Serve comes
        // to its end.
        _listener.Close();
        _host.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void APostCarriesItsBodyAndHeadersAndCompletesOnTheMainThreadWithTheAnswer()
    {
        var request = WebRequest.Post(_root + "echo", "注册"u8.ToArray(), "text/plain; charset=utf-8");
        request.Headers["X-Client"] = "Morrowfenwick";
        request.Send(_host);

        // Still open right after sending, however fast the server is, because no frame has run
        // yet.
        Assert.False(request.IsDone);
        Assert.True(_host.RunUntil(() => request.IsDone));

        Assert.True(request.Succeeded);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("POST Morrowfenwick 注册", request.Text);
    }

    [Fact]
    public void ADownloadFromAnOffsetAppendsTheRestToTheFile()
    {
        var file = Path.Combine(_folder, "archive.part");
        File.WriteAllBytes(file, _body[..1200]);

        // The file already holds the first 1200 bytes, so the request asks only for what follows
        // and appends it.
        var request = WebRequest.Download(_root + "body", file, 1200, long.MaxValue).Send(_host);
        Assert.True(_host.RunUntil(() => request.IsDone));

        Assert.True(request.IsPartial);
        // Counts what came over the wire, 5000 − 1200, without the bytes that were there before.
        Assert.Equal(3800, request.BytesReceived);
        Assert.Equal(_body, File.ReadAllBytes(file));
    }

    [Theory]
    [InlineData("missing", false, 404)]
    [InlineData("body", true, 200)]
    public void AnErrorStatusIsAnHttpErrorWithItsPageAndABodyPastItsBoundANetworkError(string path, bool network, int code)
    {
        var request = WebRequest.Get(_root + path);
        // The 404 page of 8 bytes fits within this bound, while the 5000 bytes of "body" do not.
        // The second case still reports code 200, since the status had arrived before the body was
        // cut off.
        request.MaxBytes = 1000;
        request.Send(_host);
        Assert.True(_host.RunUntil(() => request.IsDone));

        Assert.False(request.Succeeded);
        Assert.Equal(network, request.IsNetworkError);
        Assert.Equal(!network, request.IsHttpError);
        Assert.Equal(code, request.ResponseCode);

        // An error page is kept for whoever wants to show it; a body cut off at its bound is not.
        Assert.Equal(network ? string.Empty : "not here", request.Text);
    }

    [Fact]
    public void NoServerIsANetworkErrorWithoutACode()
    {
        // FreePort has closed its own listener by now, so nobody answers on that port. Without an
        // answer there is no status, hence the code 0.
        var request = WebRequest.Get($"http://127.0.0.1:{FreePort()}/version.txt").Send(_host);
        Assert.True(_host.RunUntil(() => request.IsDone));

        Assert.True(request.IsNetworkError);
        Assert.Equal(0, request.ResponseCode);
        Assert.NotNull(request.Error);
    }

    private async Task Serve()
    {
        while (_listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException)
            {
                return;
            }

            var response = context.Response;
            switch (context.Request.Url!.AbsolutePath)
            {
                case "/echo":
                    using (var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8))
                    {
                        var text = $"{context.Request.HttpMethod} {context.Request.Headers["X-Client"]} {await reader.ReadToEndAsync()}";
                        await Write(response, 200, Encoding.UTF8.GetBytes(text));
                    }

                    break;
                // Must come before the plain "/body" case, which would otherwise take requests
                // with a range too.
                case "/body" when context.Request.Headers["Range"] is { } range:
                    // Understands only an open range: "bytes=1200-" loses its prefix and the final
                    // dash, leaving 1200.
                    var from = int.Parse(range["bytes=".Length..^1], System.Globalization.CultureInfo.InvariantCulture);
                    // The last position is inclusive, so the answer to an offset of 1200 reads
                    // "bytes 1200-4999/5000".
                    response.AddHeader("Content-Range", $"bytes {from}-{_body.Length - 1}/{_body.Length}");
                    await Write(response, 206, _body[from..]);
                    break;
                case "/body":
                    await Write(response, 200, _body);
                    break;
                default:
                    await Write(response, 404, "not here"u8.ToArray());
                    break;
            }
        }
    }

    private static async Task Write(HttpListenerResponse response, int code, byte[] bytes)
    {
        // Status and length go out ahead of the body, so both have to be set before the first
        // write. Close then completes the answer.
        response.StatusCode = code;
        response.ContentLength64 = bytes.Length;
        await response.OutputStream.WriteAsync(bytes);
        response.Close();
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port, which can be read only after Start. The
        // listener is disposed of on return, leaving the number for the caller to use.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
