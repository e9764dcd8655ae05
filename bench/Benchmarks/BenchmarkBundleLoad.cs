/*
 * Compares loading generated bundles through the engine with a plain read of the same files. SetUp
 * writes the set to a temporary folder and starts one host, which the iterations of LoadBundles
 * share, so each iteration unloads what it loaded before it returns.
 */
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;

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
    private string _folder = string.Empty;
    private BenchBundleSet _set = null!;
    private EngineHost? _host;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("bench-bundles-").FullName;
        _set = BenchBundleSet.Write(_folder, Bundles);
        _host = new EngineHost();
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        _host?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long ReadFiles() => _set.ReadAll();

    [Benchmark]
    public int LoadBundles()
    {
        var host = _host!;
        var manifestBundle = Await(host, AssetBundle.LoadAsync(_set.ManifestFile, host));
        var manifest = Await(host, manifestBundle.LoadAssetAsync<BundleManifest>(BundleManifest.AssetName));
        var loads = new Dictionary<string, AsyncOperation<AssetBundle>>(StringComparer.Ordinal);
        foreach (var bundle in manifest.AllBundles)
        {
            // Dependencies are started before the bundle itself. Bundle 6 needs bundles 5 and 3,
            // which others need as well, and the lookup by name starts each file only once.
            foreach (var needed in manifest.GetAllDependencies(bundle).Append(bundle))
            {
                if (!loads.ContainsKey(needed))
                {
                    loads.Add(needed, AssetBundle.LoadAsync(Path.Combine(_folder, needed), host));
                }
            }
        }

        // All loads are started by now, so frames spent waiting for one can also advance the
        // others, and a later wait may find its load done.
        foreach (var load in loads.Values)
        {
            Await(host, load).Unload(unloadLoadedObjects: true);
        }

        manifestBundle.Unload(unloadLoadedObjects: true);
        return loads.Count;
    }

    /// <summary>
    /// Steps the host until the operation is done. Running out of frames and a failed load both
    /// throw, so a broken run yields no timing.
    /// </summary>
    private static T Await<T>(EngineHost host, AsyncOperation<T> operation)
    {
        if (!host.RunUntil(() => operation.IsDone) || !operation.Succeeded)
        {
            throw new InvalidOperationException(operation.Error ?? "A bundle load did not finish.");
        }

        return operation.Result!;
    }
}
