/*
 * Runs a PatchServer over a temporary folder and fetches from it with a real HttpClient. xUnit
 * awaits InitializeAsync before each test and DisposeAsync after it, so the files are in place
 * before the server starts, and it has stopped before they are deleted. The tests cover whole
 * files, ranges, paths the folder does not hold and the throttled rate.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Http.Headers;
using Morrowfenwick.Server.Patches;

namespace Morrowfenwick.Server.Tests;

public sealed class PatchServerTests : IAsyncLifetime
{
    private readonly string _folder = Directory.CreateTempSubdirectory("patch-server-").FullName;
    private readonly HttpClient _http = new();
    /// <summary>
    /// Filled by InitializeAsync, because starting the server is asynchronous and a constructor
    /// cannot await.
    /// </summary>
    private PatchServer _server = null!;

    public async Task InitializeAsync()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "version"));
        Directory.CreateDirectory(Path.Combine(_folder, "patchs"));
        await File.WriteAllTextAsync(Path.Combine(_folder, "version", "version.txt"), "1.0.7\n");
        // Each byte is its position modulo 256, so the content shows where a part was taken from:
        // position 600 holds 600 - 512 = 88.
        await File.WriteAllBytesAsync(Path.Combine(_folder, "patchs", "res_7_1.zip"), [.. Enumerable.Range(0, 1000).Select(i => (byte)i)]);
        // Lies beside the served folder, in the shared temporary directory. The folder's unique
        // name keeps it apart from other runs, and DisposeAsync has to delete it separately.
        await File.WriteAllTextAsync(Path.Combine(Path.GetDirectoryName(_folder)!, "outside-" + Path.GetFileName(_folder) + ".txt"), "secret");
        _server = await PatchServer.StartAsync(new PatchServerOptions(_folder));
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        _http.Dispose();
        File.Delete(Path.Combine(Path.GetDirectoryName(_folder)!, "outside-" + Path.GetFileName(_folder) + ".txt"));
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task TheVersionTextIsServedWhateverTheCacheBreaker()
    {
        // The query part must play no role in finding the file.
        var text = await _http.GetStringAsync(_server.VersionUrl + "version.txt?v=2512241230");

        Assert.Equal("1.0.7\n", text);
        Assert.StartsWith("http://127.0.0.1:", _server.BaseUrl.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task ARangeRequestGetsTheRestOfTheArchive()
    {
        using var request = new HttpRequestMessage(HttpMethod.Get, _server.PatchUrl + "res_7_1.zip");
        // An open range, from byte 600 to the end: 1000 - 600 = 400 bytes, answered with status
        // 206 rather than 200.
        request.Headers.Range = new RangeHeaderValue(600, null);

        using var response = await _http.SendAsync(request);
        var body = await response.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.PartialContent, response.StatusCode);
        Assert.Equal(Enumerable.Range(600, 400).Select(i => (byte)i), body);
    }

    [Theory]
    [InlineData("patchs/missing.zip")]
    [InlineData("..%2Foutside.txt")]
    [InlineData("patchs/..%2F..%2Foutside.txt")]
    public async Task WhatTheFolderDoesNotHoldIsNotFound(string path)
    {
        // A slash written as %2F is not a separator to the client's Uri, so the dots are not
        // folded away and the path reaches the server as given.
        using var response = await _http.GetAsync(new Uri(_server.BaseUrl + path));

        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [Fact]
    public async Task AThrottledServerSendsNoFasterThanItsRate()
    {
        // A second server over the same folder, while the first still runs.
        await using var slow = await PatchServer.StartAsync(new PatchServerOptions(_folder, BytesPerSecond: 4000));
        var clock = Stopwatch.StartNew();

        var body = await _http.GetByteArrayAsync(slow.PatchUrl + "res_7_1.zip");

        Assert.Equal(1000, body.Length);
        // 1000 bytes at 4000 a second take about 250 ms; the bound of 200 leaves room for timing.
        // Only a lower bound is checked, so a slow machine cannot fail the test.
        Assert.True(clock.Elapsed >= TimeSpan.FromMilliseconds(200), $"1000 bytes at 4000 bytes a second came in {clock.ElapsedMilliseconds} ms.");
    }
}
