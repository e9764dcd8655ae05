using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Bundles;
using Morrowfenwick.Engine.Rendering;
using Morrowfenwick.Engine.Resources;
using VarnClient.Manager;
using VarnClient.Utility;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// Loading 200 small bundles with their dependencies through the resource facade: the manifest, then one request
/// per bundle, all made in one frame, answered on later frames of a headless host; then every bundle released.
/// The anchor reads the same files with <see cref="File.ReadAllBytes(string)"/>.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkResourceFacade
{
    private const int Bundles = 200;
    private const int MaxFrames = 100_000;
    private static readonly TimeSpan WorkerWait = TimeSpan.FromMilliseconds(1);
    private string _folder = string.Empty;
    private string[] _files = [];
    private string[] _names = [];
    private EngineHost? _host;

    [GlobalSetup]
    public void SetUp()
    {
        _folder = Directory.CreateTempSubdirectory("bench-facade-").FullName;
        var bundleFolder = Path.Combine(_folder, Util.PackagedContentFolder, "res");
        Directory.CreateDirectory(bundleFolder);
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
            File.WriteAllBytes(Path.Combine(bundleFolder, Name(i)), writer.ToArray());
        }

        File.WriteAllBytes(Path.Combine(bundleFolder, "res"), new BundleWriter().AddManifest(new BundleManifest(rows)).ToArray());
        _files = [Path.Combine(bundleFolder, "res"), .. rows.Select(r => Path.Combine(bundleFolder, r.Key))];
        _names = [.. rows.Select(r => r.Key)];
        Util.ApplicationDataPath = _folder;
        Util.WritableRoot = _folder;
        _host = new EngineHost();
        var entry = _host.Scene.Create("GameManager");
        entry.Tag = ManagementCenter.ManagerTag;
        entry.AddComponent<Main>();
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
    public int LoadThroughFacade()
    {
        var resources = new ResourceManager();
        resources.Initialize();
        var ready = false;
        resources.InitResManifest("res", () => ready = true);
        StepUntil(() => ready);
        var answered = 0;
        foreach (var name in _names)
        {
            resources.LoadAssetAsync<TextAsset>(name, ["notes"], _ => answered++);
        }

        StepUntil(() => answered == _names.Length);
        var loaded = resources.GetABCount();
        foreach (var name in _names)
        {
            resources.BundleManager!.UnloadAssetBundle(name, isThorough: true);
        }

        return loaded;
    }

    private void StepUntil(Func<bool> condition)
    {
        var host = _host!;
        for (var frame = 0; !condition(); frame++)
        {
            if (frame == MaxFrames)
            {
                throw new InvalidOperationException("The facade did not answer every request.");
            }

            if (host.MainThread.Pending == 0)
            {
                host.MainThread.WaitForWork(WorkerWait);
            }

            host.Step(1f / 60f);
        }
    }

    private static string Name(int index) => $"bundle{index:D3}.ab";
}
