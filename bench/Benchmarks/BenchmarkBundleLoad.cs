using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// Loading 200 small bundles and their dependencies through <see cref="AssetBundle.LoadAsync"/>, stepping a
/// headless host until every load is done: the manifest first, then each bundle after the ones it needs.
/// The anchor reads the same files with <see cref="File.ReadAllBytes(string)"/>.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkBundleLoad
{
    private const int Bundles = 200;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);
    private string _folder = string.Empty;
    private string[] _files = [];
    private EngineHost? _host;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("bench-bundles-").FullName;
        var rows = new List<KeyValuePair<string, IReadOnlyList<string>>>();
        for (var i = 0; i < Bundles; i++)
        {
            // Each bundle needs its predecessor and one bundle further back, so chains and shared dependencies both occur.
            IReadOnlyList<string> dependencies = i == 0 ? [] : [.. new[] { Name(i - 1), Name(i / 2) }.Distinct()];
            rows.Add(new(Name(i), dependencies));
            var writer = new BundleWriter()
                .AddTemplate("Object" + i, $$"""{ "name": "Object{{i}}", "components": [ { "type": "SpriteRenderer", "sortingOrder": {{i}} } ] }""")
                .AddTexture("atlas", 16, 16, [.. Enumerable.Range(0, 16 * 16 * 4).Select(p => (byte)(p * i))])
                .AddSprite("icon", "atlas", new PixelRect(0, 0, 16, 16), new Vector2(0.5f, 0.5f))
                .AddText("notes", [.. Enumerable.Range(0, 256).Select(p => (byte)p)]);
            File.WriteAllBytes(Path.Combine(_folder, Name(i)), writer.ToArray());
        }

        File.WriteAllBytes(Path.Combine(_folder, "res"), new BundleWriter().AddManifest(new BundleManifest(rows)).ToArray());
        _files = [Path.Combine(_folder, "res"), .. rows.Select(r => Path.Combine(_folder, r.Key))];
        _host = new EngineHost();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long ReadFiles()
    {
        var total = 0L;
        foreach (var file in _files)
        {
            total += File.ReadAllBytes(file).Length;
        }

        return total;
    }

    [Benchmark]
    public int LoadBundles()
    {
        var host = _host!;
        var manifestBundle = Await(host, AssetBundle.LoadAsync(_files[0], host));
        var manifest = Await(host, manifestBundle.LoadAssetAsync<BundleManifest>(BundleManifest.AssetName));
        var loads = new Dictionary<string, AsyncOperation<AssetBundle>>(StringComparer.Ordinal);
        foreach (var bundle in manifest.AllBundles)
        {
            foreach (var needed in manifest.GetAllDependencies(bundle).Append(bundle))
            {
                if (!loads.ContainsKey(needed))
                {
                    loads.Add(needed, AssetBundle.LoadAsync(Path.Combine(_folder, needed), host));
                }
            }
        }

        foreach (var load in loads.Values)
        {
            Await(host, load).Unload(unloadLoadedObjects: true);
        }

        manifestBundle.Unload(unloadLoadedObjects: true);
        return loads.Count;
    }

    private static string Name(int index) => $"bundle{index:D3}.ab";

    private static T Await<T>(EngineHost host, AsyncOperation<T> operation)
    {
        if (!host.StepUntilDone(operation, Timeout) || !operation.Succeeded)
        {
            throw new InvalidOperationException(operation.Error ?? "A bundle load did not finish.");
        }

        return operation.Result!;
    }
}
