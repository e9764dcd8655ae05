/*
 * Serves a random archive from a temporary folder and has both benchmarks fetch it through the
 * same URL. Each returns the length of its copy and deletes it, so every run starts without a
 * target file. Curl works in its own process, while the client's download is a routine that the
 * benchmark drives by stepping the host.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine;
using Morrowfenwick.Server.Patches;
using VarnClient.Manager;
using VarnClient.Utility;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// Downloading one 64 MB patch archive from the patch server on loopback with the hot update's
/// <see cref="UpdateManager.DownloadFile"/> on a headless host. The anchor fetches the same file from the same
/// server with Debian's <c>curl</c>.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkPatchDownload
{
    /// <summary>
    /// 64 &lt;&lt; 20 is 64 × 1,048,576 = 67,108,864 bytes.
    /// </summary>
    private const int ArchiveBytes = 64 << 20;
    private string _folder = string.Empty;
    private PatchServer? _server;
    private BenchClient? _client;

    /// <summary>
    /// Usable only after SetUp has started the server.
    /// </summary>
    private string Url => _server!.PatchUrl + "res_2_100.zip";

    [GlobalSetup]
    public async Task SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("bench-download-").FullName;
        Directory.CreateDirectory(Path.Combine(_folder, "patches", "patchs"));
        var bytes = new byte[ArchiveBytes];
        // The fixed seed repeats the same bytes each run, and random bytes hardly compress.
        new Random(3).NextBytes(bytes);
        await File.WriteAllBytesAsync(Path.Combine(_folder, "patches", "patchs", "res_2_100.zip"), bytes);
        _server = await PatchServer.StartAsync(new PatchServerOptions(Path.Combine(_folder, "patches")));
        _client = new BenchClient(_folder);
    }

    [GlobalCleanup]
    public async Task CleanUp()
    {
        // Client and server stop before the folder they were given is deleted.
        _client?.Dispose();
        if (_server is not null)
        {
            await _server.DisposeAsync();
        }

        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long Curl()
    {
        var file = Path.Combine(_folder, "curl.zip");
        // With -f an HTTP error leaves no file, so reading Length throws instead of timing an
        // error page.
        using var curl = Process.Start(new ProcessStartInfo("curl", ["-s", "-f", "-o", file, Url]))!;
        curl.WaitForExit();
        var length = new FileInfo(file).Length;
        File.Delete(file);
        return length;
    }

    [Benchmark]
    public long UpdateManagerDownload()
    {
        var file = UpdateManager.UpdateFolder + "res_2_100.zip";
        var routine = ManagementCenter.main!.StartRoutine(BaseBehaviour.updateMgr!.DownloadFile(Url, file));
        // The frame limit, about 1,667 s at 1/60 s each, turns a stalled download into an
        // exception.
        if (!_client!.Host.RunUntil(() => routine.IsDone, maxFrames: 100_000, deltaSeconds: 1f / 60f))
        {
            throw new InvalidOperationException("The download did not finish.");
        }

        var length = new FileInfo(file).Length;
        File.Delete(file);
        return length;
    }
}
