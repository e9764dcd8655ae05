using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Diagnostics;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using VarnClient.Manager;
using VarnClient.Utility;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// Loading 200 small bundles with their dependencies through the resource facade: the manifest, then one request
/// per bundle, all made in one frame, answered on later frames of a headless host; then every bundle released.
/// The anchor reads the same files with <see cref="File.ReadAllBytes(string)"/>. The log is off, as in a build with
/// the log switch off: the facade writes a line for every bundle it unloads.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkResourceFacade
{
    private const int Bundles = 200;
    private const int MaxFrames = 100_000;
    private string _folder = string.Empty;
    private BenchBundleSet _set = null!;
    private BenchClient? _client;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("bench-facade-").FullName;
        var bundleFolder = Path.Combine(_folder, Util.PackagedContentFolder, "res");
        _set = BenchBundleSet.Write(bundleFolder, Bundles);
        Log.Enabled = false;
        _client = new BenchClient(_folder);
    }

    [GlobalCleanup]
    public void CleanUp()
    {
        Log.Enabled = true;
        _client?.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public long ReadFiles() => _set.ReadAll();

    [Benchmark]
    public int LoadThroughFacade()
    {
        var resources = new ResourceManager();
        resources.Initialize();
        var ready = false;
        resources.InitResManifest("res", () => ready = true);
        StepUntil(() => ready);
        var answered = 0;
        foreach (var name in _set.BundleNames)
        {
            resources.LoadAssetAsync<TextAsset>(name, ["notes"], _ => answered++);
        }

        StepUntil(() => answered == _set.BundleNames.Count);
        var loaded = resources.GetABCount();
        foreach (var name in _set.BundleNames)
        {
            resources.BundleManager!.UnloadAssetBundle(name, isThorough: true);
        }

        return loaded;
    }

    private void StepUntil(Func<bool> condition)
    {
        if (!_client!.Host.RunUntil(condition, MaxFrames))
        {
            throw new InvalidOperationException("The facade did not answer every request.");
        }
    }
}
