using System.Numerics;
using BenchmarkDotNet.Attributes;
using Morrowfenwick.Engine;
using Morrowfenwick.Engine.Platform;
using Morrowfenwick.Engine.Raylib;
using Morrowfenwick.Engine.Rendering;

namespace Morrowfenwick.Benchmarks;

/// <summary>
/// One frame of 10,000 objects with one component each: headless, and with a sprite each drawn through
/// the window backend (run under a display, e.g. <c>xvfb-run -a</c>). The anchor is a bare loop doing the
/// same per-object work through a virtual call.
/// </summary>
[MemoryDiagnoser]
public class BenchmarkEngineStep
{
    private const int Objects = 10_000;
    private const float Delta = 1f / 60f;
    private BareSpinner[] _bare = [];
    private EngineHost? _host;

    [GlobalSetup(Target = nameof(BareLoop))]
    public void SetUpBare() => _bare = [.. Enumerable.Range(0, Objects).Select(_ => new BareSpinner())];

    [GlobalSetup(Target = nameof(HeadlessStep))]
    public void SetUpHeadless() => _host = Populate(new EngineHost(), withSprites: false);

    [GlobalSetup(Target = nameof(WindowStepWithSprites))]
    public void SetUpWindow()
    {
        var window = new WindowOptions("Benchmark") { TargetFrameRate = 0 };
        _host = Populate(new EngineHost(new EngineHostOptions { Platform = new RaylibPlatform(), Window = window }), withSprites: true);
    }

    [GlobalCleanup]
    public void CleanUp() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void BareLoop()
    {
        foreach (var spinner in _bare)
        {
            spinner.Tick(Delta);
        }
    }

    [Benchmark]
    public void HeadlessStep() => _host!.Step(Delta);

    [Benchmark]
    public void WindowStepWithSprites() => _host!.Step(Delta);

    private static EngineHost Populate(EngineHost host, bool withSprites)
    {
        var camera = host.Scene.Create("Camera");
        camera.Tag = "MainCamera";
        camera.AddComponent<Camera>().Size = 50f;
        var texture = Texture.Solid("white", Color.White);
        var sprite = Sprite.Whole(texture, pixelsPerUnit: 1f);
        for (var i = 0; i < Objects; i++)
        {
            var node = host.Scene.Create("Object" + i);
            node.LocalPosition = new Vector3((i % 100) - 50f, (i / 100) - 50f, 0f);
            node.AddComponent<Spinner>();
            if (withSprites)
            {
                var renderer = node.AddComponent<SpriteRenderer>();
                renderer.Sprite = sprite;
                renderer.Color = new Color(i % 7 / 7f, i % 11 / 11f, 1f);
            }
        }

        // The first frame runs the first-frame hooks; measure steady frames.
        host.Step(Delta);
        return host;
    }
}
