using System.IO.Compression;
using System.Security.Cryptography;
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// One 1024×1024 texture (4 MB of pixels) loaded from its bundle: the file read, checked and the texture inflated
/// and made, on a headless host. The anchor does the least any loader must: read the file, take its SHA-256 and
/// inflate the same pixels with the base library.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkTextureLoad
{
    private const int Side = 1024;
    private string _folder = string.Empty;
    private string _bundle = string.Empty;
    private byte[] _deflated = [];
    private EngineHost? _host;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("bench-texture-").FullName;
        var pixels = new byte[Side * Side * 4];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = (byte)((i / 4 % Side) ^ (i / (4 * Side)) ^ (i % 4 * 60));
        }

        _bundle = Path.Combine(_folder, "atlas.ab");
        File.WriteAllBytes(_bundle, new BundleWriter().AddTexture("atlas", Side, Side, pixels).ToArray());
        using var memory = new MemoryStream();
        using (var deflate = new DeflateStream(memory, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(pixels);
        }

        _deflated = memory.ToArray();
        _host = new EngineHost();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public int InflateAndChecksum()
    {
        var file = File.ReadAllBytes(_bundle);
        var digest = SHA256.HashData(file);
        var pixels = new byte[Side * Side * 4];
        using var inflate = new DeflateStream(new MemoryStream(_deflated), CompressionMode.Decompress);
        inflate.ReadExactly(pixels);
        return pixels[^1] + digest[0];
    }

    [Benchmark]
    public int LoadTexture()
    {
        var host = _host!;
        var bundle = AssetBundle.LoadAsync(_bundle, host);
        host.RunUntil(() => bundle.IsDone, 1000);
        var texture = bundle.Result!.LoadAssetAsync<Texture>("atlas");
        host.RunUntil(() => texture.IsDone, 1000);
        var width = texture.Result!.Width;
        bundle.Result.Unload(unloadLoadedObjects: true);
        return width;
    }
}
